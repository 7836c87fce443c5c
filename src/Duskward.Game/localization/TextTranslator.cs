using Duskward.Platform;

namespace Duskward.Game;

/// <summary>Translates a plain text label.</summary>
public class TextTranslator : LabelTranslator
{
    private protected override void Fill()
    {
        var label = GetComponent<Text>();
        if (label is not null) label.text = Localization.GetTranslatedText(key)!;
    }
}
