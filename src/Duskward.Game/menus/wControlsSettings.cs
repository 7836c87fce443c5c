using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>The controls screen: every action with its key (and its pad button), each rebindable.</summary>
public class wControlsSettings : ClosableWidget
{
    protected override void OnCloseButtonClick() => WidgetManager.Instance.Pop(Id, false);
}
