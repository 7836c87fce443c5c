using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>Tells the player where a share went on the desktop: a notice over the menu with the link that is now on the clipboard.</summary>
public class ShareNotice : Component
{
    protected override void OnEnable() => DesktopShare.Shared += OnShared;
    protected override void OnDisable() => DesktopShare.Shared -= OnShared;

    private void OnShared(ShareContent share)
    {
        // An engine shut down without unloading its scene leaves the subscription behind.
        if (!this.IsAlive())
        {
            DesktopShare.Shared -= OnShared;
            return;
        }
        if (WidgetManager.Instance.Push(WidgetName.PopUp, false, true, false, false) is not wPopUp notice) return;
        notice.SetMessage(Localization.GetTranslatedText(TextKeys.WidgetPopUpTitle) ?? "",
                          (Localization.GetTranslatedText(TextKeys.ShareCopied) ?? "") + "\n" + share.Text);
    }
}
