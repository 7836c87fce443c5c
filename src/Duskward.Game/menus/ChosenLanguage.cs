using Duskward.Game.Translation;
using Duskward.Game.UI;
using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>
/// Marks the language button of the language in use: a tick in a column of its own at the left edge and a red
/// face. The name moves over into the rest of the button, so even the widest name keeps clear of the tick.
/// </summary>
public class ChosenLanguage : Component
{
    public static readonly Color Face = new(0.36f, 0.06f, 0.05f, 0.92f);
    /// <summary>Width of the tick's column at the button's left edge, and the margin kept at its right edge.</summary>
    public const float MarkColumn = 76f, EndMargin = 12f;

    protected override void Start()
    {
        var choice = GetComponent<ChangeLanguage>();
        if (choice is null || choice.newLanguage != Current()) return;
        if (GetComponent<Image>() is not { } face) return;
        face.color = Face;
        if (GetComponent<Button>() is { } button)
        {
            // Over a red face the usual lift would glare; a gentler one still shows.
            var c = button.colors;
            c.highlightedColor = c.selectedColor = new Color(1.6f, 1.45f, 1.4f, 1.05f);
            c.pressedColor = new Color(2.2f, 1.2f, 1.1f, 1.05f);
            button.colors = c;
        }
        Ui.Label(face, "Chosen", "✓", new System.Numerics.Vector2(0f, 0.5f), new System.Numerics.Vector2(14, 0),
                 new System.Numerics.Vector2(MarkColumn - 20, 80), 46, TextAnchor.MiddleCenter, RatePanel.Gold, FontStyle.Bold);
        if (transform.Find("Text")?.gameObject.GetComponent<RectTransform>() is { } name)
        {
            name.offsetMin = new System.Numerics.Vector2(MarkColumn, name.offsetMin.Y);
            name.offsetMax = new System.Numerics.Vector2(-EndMargin, name.offsetMax.Y);
        }
    }

    /// <summary>The language whose texts are loaded: the stored choice when it has a file, else the default.</summary>
    public static Localization.Languages Current()
    {
        var fallback = Localization.Instance?.defaultLang ?? Localization.Languages.english;
        string stored = PlayerPrefs.GetString(Localization.LanguageKey, fallback.ToString());
        return Enum.TryParse(stored, ignoreCase: false, out Localization.Languages l) && Enum.IsDefined(l)
               && Resources.Load<TextAsset>(Localization.ResourceFolder + stored) is not null ? l : fallback;
    }
}
