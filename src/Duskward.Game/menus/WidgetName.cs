using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>The ids of the game's widget screens; the numbers are those of the screen database's entries.</summary>
public static class WidgetName
{
    public static readonly WidgetId MainMenu = new(0, nameof(MainMenu));
    public static readonly WidgetId Setting = new(1, nameof(Setting));
    public static readonly WidgetId AudioSetting = new(2, nameof(AudioSetting));
    public static readonly WidgetId GameSetting = new(3, nameof(GameSetting));
    public static readonly WidgetId SaveSetting = new(4, nameof(SaveSetting));
    public static readonly WidgetId MiniGame = new(5, nameof(MiniGame));
    /// <summary>The notice screen (<see cref="wPopUp"/>), pushed over whatever is open.</summary>
    public static readonly WidgetId PopUp = new(6, nameof(PopUp));
    /// <summary>The window and the picture (<see cref="wDisplaySettings"/>).</summary>
    public static readonly WidgetId DisplaySetting = new(7, nameof(DisplaySetting));
    /// <summary>The actions and their keys and pad buttons (<see cref="wControlsSettings"/>).</summary>
    public static readonly WidgetId ControlsSetting = new(8, nameof(ControlsSetting));
    /// <summary>The pause menu's question before quitting to the desktop (<see cref="wQuitConfirm"/>).</summary>
    public static readonly WidgetId QuitConfirm = new(9, nameof(QuitConfirm));
}
