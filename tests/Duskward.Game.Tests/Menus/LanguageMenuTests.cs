/*
 * Checks the language menu on a bare canvas instead of in the game's own scenes: which buttons it
 * builds, what they say, and what a click does to the stored choice, the log and the texts.
 * StartMenu sets up the scene and leaves the menu object in _menu, which Buttons and Title read
 * afterwards. Each test ticks the engine once before it looks at the menu, and Click feeds the
 * pointer through two further ticks.
 */
using System.Numerics;
using Duskward.Game.Menus;
using Duskward.Game.Scenes;
using Duskward.Game.Translation;
using Duskward.Game.Tests.Translation;
using Duskward.Platform;
using Languages = Duskward.Game.Translation.Localization.Languages;

namespace Duskward.Game.Tests.Menus;

public class LanguageMenuTests
{
    private readonly List<(LogLevel level, string text)> _log = new();
    private GameObject _menu = null!;

    public LanguageMenuTests()
    {
        // Pointer positions come from the layout, so the screen size is fixed before any canvas is
        // built.
        GameSetup.RegisterResources();
        Screen.width = 1920;
        Screen.height = 1080;
    }

    /// <summary>
    /// _menu is assigned inside the build callback, so when the scene is built again after a
    /// language change, the helpers read the new menu and not the destroyed one.
    /// </summary>
    private Engine StartMenu(Languages defaultLang = Languages.english)
        => TestEngine.Start(() =>
        {
            Log.Capture = _log;
            new GameObject("Localization").AddComponent<Localization>().defaultLang = defaultLang;
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            _menu = LanguageMenu.Build(canvas.transform);
        });

    /// <summary>
    /// Kept in the order of the Languages values, because the tests compare it with the buttons
    /// position by position.
    /// </summary>
    private static readonly string[] OwnNames =
        ["English", "Français", "Deutsch", "Magyar", "Bahasa Indonesia", "Italiano", "Português", "Español"];

    private ChangeLanguage[] Buttons() => _menu.GetComponentsInChildren<ChangeLanguage>();

    private string Title() => _menu.transform.Find("Title")!.gameObject.GetComponent<Text>()!.text;

    /// <summary>
    /// Press and release need a tick each, and the position must be fed first so that the press
    /// lands on the element.
    /// </summary>
    private static void Click(Engine e, Component element)
    {
        Input.Feed.MousePosition(EventSystem.PointerPositionOf(element));
        Input.Feed.MouseButton(0, true);
        e.Tick();
        Input.Feed.MouseButton(0, false);
        e.Tick();
    }

    [Fact]
    public void Each_language_has_one_button_with_its_own_name_that_a_pointer_can_reach()
    {
        using var e = StartMenu();
        e.Tick();

        var buttons = Buttons();
        Assert.Equal(Enum.GetValues<Languages>(), buttons.Select(b => b.newLanguage));
        Assert.Equal(OwnNames, buttons.Select(b => b.GetComponentInChildren<Text>()!.text));
        Assert.Equal("Choose a language", Title());
        foreach (var b in buttons)
        {
            Assert.NotNull(b.GetComponent<Button>());
            // Topmost at its centre: nothing (title, another button, its label) takes the press.
            Assert.Same(b.GetComponent<Image>(), EventSystem.Raycast(EventSystem.PointerPositionOf(b)));
        }
    }

    [Fact]
    public void Clicking_a_language_keeps_the_choice_and_the_menu_comes_back_in_it()
    {
        using var e = StartMenu();
        e.Tick();
        var german = Buttons().Single(b => b.newLanguage == Languages.german);

        Click(e, german);   // the release frame ends with the menu reloaded
        e.Tick();

        Assert.Equal("german", PlayerPrefs.GetString("CurrentLanguage"));
        Assert.Equal(["Language changed to : german"], _log.Where(l => l.level == LogLevel.Warning).Select(l => l.text));
        Assert.True(german.IsDestroyed);
        Assert.Equal("Sprache wählen", Title());
        Assert.Equal(OwnNames, Buttons().Select(b => b.GetComponentInChildren<Text>()!.text));
    }

    [Fact]
    public void With_no_texts_loaded_the_buttons_still_name_their_languages_and_work()
    {
        // 99 is no Languages value, so no texts can be found for it and the menu has to name its
        // buttons without them.
        using var e = StartMenu((Languages)99);
        e.Tick();
        Assert.False(Localization.Instance.isLoaded);

        Assert.Equal(OwnNames, Buttons().Select(b => b.GetComponentInChildren<Text>()!.text));
        Click(e, Buttons().Single(b => b.newLanguage == Languages.italian));
        e.Tick();

        Assert.Equal("italian", PlayerPrefs.GetString("CurrentLanguage"));
        // The click must also load the texts, which shows that a failed first load does not stop a
        // later one.
        Assert.Equal(TestTexts.Shipped("italian"), Localization.Fields);
    }
}
