using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>
/// Opens the game's page in the store on the desktop and says so: a notice over the menu that the page opens
/// in the web browser, with the address, or, when no browser could be started, the address to go to by hand.
/// </summary>
public static class StoreNotice
{
    public static void Open(string url)
    {
        bool opened = Application.OpenURL(url);
        if (WidgetManager.Instance?.Push(WidgetName.PopUp, false, true, false, false) is not wPopUp notice) return;
        string line = Localization.GetTranslatedText(opened ? TextKeys.StoreOpening : TextKeys.StoreFailed) ?? "";
        notice.SetMessage(Localization.GetTranslatedText(TextKeys.WidgetPopUpTitle) ?? "", line + "\n" + Application.WebAddressOf(url));
    }
}
