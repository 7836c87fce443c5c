using System.Numerics;
using Duskward.Platform;

namespace Duskward.Game;

/// <summary>
/// The main menu's language panel: a translated title over one button per language, two columns of four.
/// Each button names its language in that language, so a player who cannot read the current one still finds
/// their own, and its <see cref="ChangeLanguage"/> stores the choice and reloads the menu.
/// </summary>
public static class LanguageMenu
{
    public const float ButtonWidth = 520f;
    public const float ButtonHeight = 110f;
    public const float Gap = 30f;
    public const int FontSize = 44;
    public const int TitleFontSize = 60;

    static readonly Color Ink = new(0.86f, 0.82f, 0.74f);
    static readonly Color ButtonFace = new(0.08f, 0.07f, 0.07f, 0.85f);

    /// <summary>Each language's name in that language, indexed by <see cref="Localization.Languages"/>. The names
    /// are fixed rather than translated: they read the same whatever language is loaded, even when none is.</summary>
    static readonly string[] NativeNames =
    [
        "English", "Français", "Deutsch", "Magyar", "Bahasa Indonesia", "Italiano", "Português", "Español",
    ];

    public static string NativeName(Localization.Languages language) => NativeNames[(int)language];

    /// <summary>Builds the panel under <paramref name="parent"/> (a UI object; the panel fills it) and returns its object.</summary>
    public static GameObject Build(Transform parent)
    {
        var panel = new GameObject("Language Menu");
        panel.transform.SetParent(parent, false);
        panel.AddComponent<RectTransform>().Stretch();

        var languages = Enum.GetValues<Localization.Languages>();
        int rows = (languages.Length + 1) / 2;
        float gridHeight = rows * ButtonHeight + (rows - 1) * Gap;
        float top = gridHeight / 2f;

        var title = Label(panel, "Title", "", TitleFontSize);
        title.fontStyle = FontStyle.Bold;
        Place(title.rectTransform, new Vector2(0f, top + Gap + 60f), new Vector2(2 * ButtonWidth + Gap, 120f));
        title.gameObject.AddComponent<TextTranslator>().key = TextKeys.LanguageTitle;

        for (int i = 0; i < languages.Length; i++)
        {
            int row = i / 2, column = i % 2;
            float x = (column - 0.5f) * (ButtonWidth + Gap);
            float y = top - ButtonHeight / 2f - row * (ButtonHeight + Gap);
            LanguageButton(panel, languages[i], new Vector2(x, y));
        }
        return panel;
    }

    static void LanguageButton(GameObject panel, Localization.Languages language, Vector2 centre)
    {
        var go = new GameObject(NativeName(language));
        go.transform.SetParent(panel.transform, false);
        Place(go.AddComponent<RectTransform>(), centre, new Vector2(ButtonWidth, ButtonHeight));
        var face = go.AddComponent<Image>();
        face.color = ButtonFace;
        go.AddComponent<Button>().targetGraphic = face;
        go.AddComponent<ChangeLanguage>().newLanguage = language;

        var label = Label(go, "Text", NativeName(language), FontSize);
        label.rectTransform.Stretch();
    }

    static Text Label(GameObject parent, string name, string text, int fontSize)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>();
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Ink;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>Centres a rectangle of <paramref name="size"/> at <paramref name="offset"/> from the parent's centre.</summary>
    static void Place(RectTransform rt, Vector2 offset, Vector2 size)
    {
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f);
        rt.anchoredPosition = offset;
        rt.sizeDelta = size;
    }
}
