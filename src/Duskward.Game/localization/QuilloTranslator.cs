using Duskward.Platform;

namespace Duskward.Game.Translation;

/// <summary>Translates a rich-text label; tags in the translation style the text.</summary>
public class QuilloTranslator : LabelTranslator
{
    private protected override void Fill()
    {
        var label = GetComponent<RichText>();
        if (label is not null) label.text = Localization.GetTranslatedText(key)!;
    }
}
