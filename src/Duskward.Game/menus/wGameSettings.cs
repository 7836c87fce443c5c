/*
 * Answers the close button by popping whichever widget its inherited Id names.
 */
using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>The game settings screen.</summary>
public class wGameSettings : ClosableWidget
{
    protected override void OnCloseButtonClick() => WidgetManager.Instance.Pop(Id, false);
}
