using Duskward.Game.Core;
using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>
/// The save prompt. Settings are kept the moment they change, so "yes" keeps them as they are now, and "no" puts
/// back the ones the settings screen found when it opened; both then close the prompt.
/// </summary>
public class wSaveChanges : QuestionWidget
{
    protected override void OnYesButtonClick()
    {
        // What is kept now is what a later "no" goes back to.
        if (WidgetManager.Instance.GetWidget(WidgetName.Setting) is wSetting settings) settings.opened = SettingsSnapshot.Take();
        WidgetManager.Instance.Pop(WidgetName.SaveSetting, false);
    }

    protected override void OnNoButtonClick()
    {
        if (WidgetManager.Instance.GetWidget(WidgetName.Setting) is wSetting { opened: { } opened }) opened.Restore();
        WidgetManager.Instance.Pop(WidgetName.SaveSetting, false);
    }
}
