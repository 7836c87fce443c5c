using Duskward.Game.Core;
using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>
/// The save prompt. Settings are kept the moment they change, so "yes" keeps them as they are now, and "no" puts
/// back the ones the settings screen found when it opened; both then close the prompt.
/// </summary>
public class wSaveChanges : WidgetBase
{
    internal Button? m_yesButton;
    internal Button? m_noButton;

    protected override void Awake()
    {
        base.Awake();
        m_noButton!.onClick.AddListener(OnNoButtonClick);
        m_yesButton!.onClick.AddListener(OnYesButtonClick);
    }

    protected override void OnDestroy()
    {
        m_noButton?.onClick.RemoveListener(OnNoButtonClick);
        m_yesButton?.onClick.RemoveListener(OnYesButtonClick);
        DestroyWidget();
    }

    private void OnYesButtonClick()
    {
        // What is kept now is what a later "no" goes back to.
        if (WidgetManager.Instance.GetWidget(WidgetName.Setting) is wSetting settings) settings.opened = SettingsSnapshot.Take();
        WidgetManager.Instance.Pop(WidgetName.SaveSetting, false);
    }

    private void OnNoButtonClick()
    {
        if (WidgetManager.Instance.GetWidget(WidgetName.Setting) is wSetting { opened: { } opened }) opened.Restore();
        WidgetManager.Instance.Pop(WidgetName.SaveSetting, false);
    }
}
