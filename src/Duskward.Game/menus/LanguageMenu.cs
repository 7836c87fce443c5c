using System.Numerics;
using Duskward.Game.Translation;
using Duskward.Game.UI;
using Duskward.Platform;

namespace Duskward.Game.Menus;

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
        var panelObject = new GameObject("Language Menu");
        panelObject.transform.SetParent(parent, false);
        var panel = panelObject.AddComponent<RectTransform>();
        panel.Stretch();

        var languages = Enum.GetValues<Localization.Languages>();
        int rows = (languages.Length + 1) / 2;
        float gridHeight = rows * ButtonHeight + (rows - 1) * Gap;
        float top = gridHeight / 2f;

        var centre = new Vector2(0.5f);
        var title = Ui.Label(panel, "Title", "", centre, new Vector2(0f, top + Gap + 60f), new Vector2(2 * ButtonWidth + Gap, 120f),
                             TitleFontSize, TextAnchor.MiddleCenter, Ui.Ink, FontStyle.Bold);
        title.gameObject.AddComponent<TextTranslator>().key = TextKeys.LanguageTitle;

        for (int i = 0; i < languages.Length; i++)
        {
            int row = i / 2, column = i % 2;
            float x = (column - 0.5f) * (ButtonWidth + Gap);
            float y = top - ButtonHeight / 2f - row * (ButtonHeight + Gap);
            string name = NativeName(languages[i]);
            var button = Ui.Button(panel, name, name, centre, new Vector2(x, y), new Vector2(ButtonWidth, ButtonHeight), null, FontSize);
            button.gameObject.AddComponent<ChangeLanguage>().newLanguage = languages[i];
            button.gameObject.AddComponent<ChosenLanguage>();
        }
        return panelObject;
    }
}
