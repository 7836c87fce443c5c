using System.Globalization;
using Duskward.Game.Core;
using Duskward.Platform;

namespace Duskward.Game.Translation;

/// <summary>
/// Keys by the names the player reads in the settings and in hints, in the language in use: letters, digits and
/// function keys as printed on them, the others (Space, Tab, Esc, the modifiers and their sides) from the
/// language table, in English when no table is loaded.
/// </summary>
public static class KeyNames
{
    public static string Of(KeyCode key) => key switch
    {
        KeyCode.Escape => Named(TextKeys.KeyEscape, "Esc"),
        KeyCode.Space => Named(TextKeys.KeySpace, "Space"),
        KeyCode.Tab => Named(TextKeys.KeyTab, "Tab"),
        KeyCode.LeftShift => Side(TextKeys.KeyLeftSide, "Left {0}", TextKeys.KeyShift, "Shift"),
        KeyCode.RightShift => Side(TextKeys.KeyRightSide, "Right {0}", TextKeys.KeyShift, "Shift"),
        KeyCode.LeftControl => Side(TextKeys.KeyLeftSide, "Left {0}", TextKeys.KeyControl, "Ctrl"),
        KeyCode.RightControl => Side(TextKeys.KeyRightSide, "Right {0}", TextKeys.KeyControl, "Ctrl"),
        KeyCode.LeftAlt => Side(TextKeys.KeyLeftSide, "Left {0}", TextKeys.KeyAlt, "Alt"),
        KeyCode.RightAlt => Side(TextKeys.KeyRightSide, "Right {0}", TextKeys.KeyAlt, "Alt"),
        _ => Bindings.KeyName(key),
    };

    private static string Named(string textKey, string english)
        => Localization.GetTranslatedText(textKey) is { Length: > 0 } t ? t : english;

    private static string Side(string sideKey, string sideEnglish, string nameKey, string nameEnglish)
        => string.Format(CultureInfo.InvariantCulture, Named(sideKey, sideEnglish), Named(nameKey, nameEnglish));
}
