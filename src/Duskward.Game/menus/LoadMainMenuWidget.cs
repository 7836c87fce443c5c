using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>
/// Opens the widget stack with its main screen on its first frame. The main menu keeps its object switched
/// off until the player asks for the options, and asks again through <see cref="Open"/>.
/// </summary>
public class LoadMainMenuWidget : Component
{
    private bool _started;

    protected override void Start()
    {
        _started = true;
        PushMainMenu();
    }

    /// <summary>Shows the main screen: the first time by switching this object on (its first frame pushes it), later at once.</summary>
    public void Open()
    {
        if (!_started) gameObject.SetActive(true);
        else PushMainMenu();
    }

    private static void PushMainMenu()
    {
        if (WidgetManager.Instance.GetWidget(WidgetName.MainMenu) is not null) return;
        WidgetManager.Instance.Push(WidgetName.MainMenu, true, false, false, false);
    }
}
