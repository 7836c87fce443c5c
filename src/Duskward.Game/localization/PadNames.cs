using System.Globalization;
using Duskward.Platform;

namespace Duskward.Game.Translation;

/// <summary>
/// Pad buttons by the names the player reads in the settings and in hints: the face buttons by the letters most
/// pads print on them (A at the bottom, B on the right, X on the left, Y at the top), the shoulders and triggers
/// as LB, RB, LT, RT, the sticks' clicks as L3 and R3, the d-pad by its arrows, and Start and Select from the
/// language table.
/// </summary>
public static class PadNames
{
    /// <summary>The way of the left stick a walking action is ("L ↑" walks forward).</summary>
    public static string Walking(Core.GameAction action) => action switch
    {
        Core.GameAction.Forward => "L ↑",
        Core.GameAction.Back => "L ↓",
        Core.GameAction.Left => "L ←",
        Core.GameAction.Right => "L →",
        _ => "",
    };

    public static string Of(GamepadButton b) => b switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.LeftStick => "L3",
        GamepadButton.RightStick => "R3",
        GamepadButton.Start => Named(TextKeys.PadStart, "Start"),
        GamepadButton.Select => Named(TextKeys.PadSelect, "Select"),
        GamepadButton.DpadUp => Dpad("↑"),
        GamepadButton.DpadDown => Dpad("↓"),
        GamepadButton.DpadLeft => Dpad("←"),
        GamepadButton.DpadRight => Dpad("→"),
        _ => "",
    };

    private static string Named(string key, string english) => Localization.GetTranslatedText(key) is { Length: > 0 } t ? t : english;

    private static string Dpad(string arrow) => string.Format(CultureInfo.InvariantCulture, Named(TextKeys.PadDpad, "D-pad {0}"), arrow);
}
