using Duskward.Platform;

namespace Duskward.Game.Translation;

/// <summary>Translates a plain text label.</summary>
public class TextTranslator : LabelTranslator
{
    private protected override void Fill()
    {
        var label = GetComponent<Text>();
        if (label is not null) label.text = Localization.GetTranslatedText(key)!;
    }

    /// <summary>Has the button's label filled from the language table; the button may be on a screen that is
    /// built hidden.</summary>
    public static void Translate(Button button, string key)
    {
        var label = button.GetComponentInChildren<Text>(includeInactive: true);
        if (label is not null) label.gameObject.AddComponent<TextTranslator>().key = key;
    }
}
