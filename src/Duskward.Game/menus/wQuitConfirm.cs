using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>Asks before quitting to the desktop from the pause menu: yes quits, no (or going back) closes the question.</summary>
public class wQuitConfirm : QuestionWidget
{
    protected override void OnYesButtonClick() => Application.Quit();
    protected override void OnNoButtonClick() => WidgetManager.Instance.Pop(Id, false);
}
