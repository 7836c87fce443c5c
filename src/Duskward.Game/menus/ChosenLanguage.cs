using Duskward.Platform;

namespace Duskward.Game;

/// <summary>Marks the language button of the language in use: a tick at its left edge and a red face.</summary>
public class ChosenLanguage : Component
{
    public static readonly Color Face = new(0.36f, 0.06f, 0.05f, 0.92f);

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
        Ui.Label(face, "Chosen", "✓", new System.Numerics.Vector2(0f, 0.5f), new System.Numerics.Vector2(20, 0),
                 new System.Numerics.Vector2(60, 80), 46, TextAnchor.MiddleCenter, RatePanel.Gold, FontStyle.Bold);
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
