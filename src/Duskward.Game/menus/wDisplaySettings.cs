using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>The display screen: the window and the picture.</summary>
public class wDisplaySettings : ClosableWidget
{
    protected override void OnCloseButtonClick() => WidgetManager.Instance.Pop(Id, false);
}
