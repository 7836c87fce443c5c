/*
 * Checks the components that bring translations to the screen: the translators that fill labels
 * and the button that switches language. Scenes are built in a callback and frames are run by
 * hand, because a translator does its work in a frame, not when it is added. Once the service's
 * table is loaded it writes its label a single time and disables itself. A language switch
 * therefore goes through a stored preference and a reload of the scene, where the service refills
 * the table and new translators read it.
 */
using Duskward.Game.Scenes;
using Duskward.Game.Translation;
using Duskward.Game.UI;
using Duskward.Platform;
using Languages = Duskward.Game.Translation.Localization.Languages;

namespace Duskward.Game.Tests.Translation;

public class TextBindingTests
{
    private readonly List<(LogLevel level, string text)> _log = new();

    public TextBindingTests()
    {
        GameSetup.RegisterResources();
    }

    private IEnumerable<string> Lines(LogLevel level) => _log.Where(l => l.level == level).Select(l => l.text);

    /// <summary>Scene 0 as the menu would have it: the service, a language button and a translated label.</summary>
    private sealed class MenuScene
    {
        /// <summary>
        /// Counts the runs of the scene callback: 1 after the start, 2 after a reload.
        /// </summary>
        public int builds;
        /// <summary>
        /// Each build overwrites these references, so a test that needs the objects of the old menu
        /// must copy them before the reload.
        /// </summary>
        public Localization service = null!;
        public ChangeLanguage button = null!;
        public Text label = null!;
    }

    private Engine StartMenu(MenuScene scene, Languages buttonLanguage)
        => TestEngine.Start(() =>
        {
            Log.Capture = _log;
            scene.builds++;
            scene.service = new GameObject("Localization").AddComponent<Localization>();
            var go = new GameObject("Language button");
            // ChangeLanguage responds to the onClick of the Button on its own object, so the
            // Button is added first.
            go.AddComponent<Button>();
            scene.button = go.AddComponent<ChangeLanguage>();
            scene.button.newLanguage = buttonLanguage;
            var label = new GameObject("Door label");
            scene.label = label.AddComponent<Text>();
            // The key may be set after AddComponent, since the translator looks it up only in its
            // first frame.
            label.AddComponent<TextTranslator>().key = TextKeys.Door;
        });

    [Theory]
    [InlineData(null, Languages.spanish)]
    [InlineData("french", Languages.german)]
    [InlineData("english", Languages.english)]   // the language in use still reloads the menu
    public void A_language_button_stores_the_choice_and_the_reloaded_menu_reads_it(string? before, Languages chosen)
    {
        if (before is not null) PlayerPrefs.SetString("CurrentLanguage", before);
        var scene = new MenuScene();
        using var e = StartMenu(scene, chosen);
        // Gives the translator the frame in which it writes the label.
        e.Tick();
        var service = scene.service;
        var oldLabel = scene.label;
        // With nothing stored the menu comes up in English, as the callback leaves the service's
        // default untouched.
        Assert.Equal(TestTexts.Shipped(before ?? "english")[TextKeys.Door], oldLabel.text);

        // Raises the click directly, so the test needs neither a pointer nor a layout.
        scene.button.GetComponent<Button>()!.onClick.Invoke();

        string name = chosen.ToString();
        Assert.Equal(name, PlayerPrefs.GetString("CurrentLanguage"));
        // The notice of a switch is logged as a warning although nothing went wrong, and it has to
        // be the only one.
        Assert.Equal(["Language changed to : " + name], Lines(LogLevel.Warning));
        Assert.Equal(1, scene.builds);   // the switch waits for the end of the frame

        e.Tick();   // ends with the switch to the new menu
        e.Tick();   // the new menu's first frame

        Assert.Equal(2, scene.builds);
        // The service from the first build is still the shared one, while scene.service now refers
        // to the copy made by the reload.
        Assert.Same(service, Localization.Instance);
        Assert.True(oldLabel.IsDestroyed);
        Assert.Equal(TestTexts.Shipped(name)[TextKeys.Door], scene.label.text);
        Assert.Equal(TestTexts.Shipped(name)[TextKeys.Door], Localization.GetTranslatedText(TextKeys.Door));
        Assert.Empty(Lines(LogLevel.Error));
    }

    /// <summary>
    /// An empty expected text stands for two cases: a missing key, which blanks the label, and an
    /// object that has no label.
    /// </summary>
    public static TheoryData<string, string, string> Labels => new()
    {
        // translator on: "text" a plain label, "rich" a rich-text label, "none" an object without a label
        { "text", TextKeys.Door, "The door will not give. Something still holds it shut." },
        { "rich", TextKeys.Escape4, "The door slams shut behind you.\nA long scream echoes through the empty rooms.\nIt was not yours." },
        { "text", "NoSuchKey", "" },
        { "rich", "NoSuchKey", "" },
        { "none", TextKeys.Door, "" },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void A_translator_fills_its_label_once_then_leaves_it_alone(string kind, string key, string expected)
    {
        TextGraphic? label = null;
        LabelTranslator translator = null!;
        using var e = TestEngine.Start(() =>
        {
            Log.Capture = _log;
            new GameObject("Localization").AddComponent<Localization>();
            var go = new GameObject("Label");
            label = kind switch { "text" => go.AddComponent<Text>(), "rich" => go.AddComponent<RichText>(), _ => null };
            // The placeholder tells a label that was blanked from one that was never touched.
            if (label is not null) label.text = "as laid out";
            // The kind of translator has to match the kind of label. The object without a label
            // gets a TextTranslator, which must cope with finding nothing to fill.
            translator = kind == "rich" ? go.AddComponent<QuilloTranslator>() : go.AddComponent<TextTranslator>();
            translator.key = key;
        });

        e.Tick();
        // The translator switches itself off even when the key or the label is missing, so the
        // problem is not reported again in each frame.
        Assert.False(translator.enabled);
        Assert.Equal(expected, label?.text ?? "");
        // The row without a label also expects an empty text, but its key exists, so no error may
        // be logged there.
        if (expected.Length == 0 && label is not null)
            Assert.Equal(["There is no key with name: [" + key + "] in your text files"], Lines(LogLevel.Error));
        else
            Assert.Empty(Lines(LogLevel.Error));

        // Later changes by other code stay, and the translator does not look the key up again.
        int lines = _log.Count;
        // A text that no key produces, so a second write by the translator would show.
        if (label is not null) label.text = "Your Lucky # 7";
        e.RunFrames(3);
        if (label is not null) Assert.Equal("Your Lucky # 7", label.text);
        Assert.Equal(lines, _log.Count);
    }

    [Fact]
    public void A_translator_waits_for_the_table_to_be_loaded()
    {
        Text label = null!;
        TextTranslator translator = null!;
        using var e = TestEngine.Start(() =>
        {
            new GameObject("Localization").AddComponent<Localization>();
            var go = new GameObject("Label");
            label = go.AddComponent<Text>();
            label.text = "as laid out";
            translator = go.AddComponent<TextTranslator>();
            translator.key = TextKeys.PauseTitle;
        });
        // Cleared after the start but before the first frame, so the translator never meets a
        // loaded table until the flag is set again.
        Localization.Instance.isLoaded = false;

        e.RunFrames(3);
        Assert.Equal("as laid out", label.text);
        // It has to stay enabled while it waits, or it would miss the moment the table is ready.
        Assert.True(translator.enabled);

        Localization.Instance.isLoaded = true;
        e.Tick();
        Assert.Equal("Paused", label.text);
        Assert.False(translator.enabled);
    }

    [Fact]
    public void Without_the_service_a_translator_reports_an_error_each_frame_and_leaves_the_label()
    {
        Text label = null!;
        TextTranslator translator = null!;
        using var e = TestEngine.Start(() =>
        {
            var go = new GameObject("Label");
            label = go.AddComponent<Text>();
            label.text = "as laid out";
            translator = go.AddComponent<TextTranslator>();
            translator.key = TextKeys.PauseTitle;
        });

        e.RunFrames(3);

        // Three frames give three errors: the translator never reaches the point where it disables
        // itself, so it tries again in each frame.
        Assert.Equal(3, e.ErrorCount);
        Assert.Equal("as laid out", label.text);
        Assert.True(translator.enabled);
    }

    /// <summary>A screen built hidden (the game over screen) has its buttons translated as well as its labels:
    /// the button's label is found although nothing of the screen is active yet.</summary>
    [Fact]
    public void A_button_on_a_screen_built_hidden_shows_its_translation_once_the_screen_shows()
    {
        PlayerPrefs.SetString(Localization.LanguageKey, "indonesian");
        GameObject screen = null!;
        Button button = null!;
        using var e = TestEngine.Start(() =>
        {
            new GameObject("Localization").AddComponent<Localization>();
            screen = new GameObject("Screen");
            var rect = screen.AddComponent<RectTransform>();
            // Hidden before the button is made, so Translate has to find the label among inactive
            // objects.
            screen.SetActive(false);
            button = Ui.Button(rect, "Retry", "Retry", System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero,
                               new System.Numerics.Vector2(100, 40), null);
            TextTranslator.Translate(button, TextKeys.ButtonRetry);
        });
        e.Tick();
        screen.SetActive(true);
        // The screen is active only from here on, so this is the frame in which the translation
        // can be relied on to appear.
        e.Tick();
        Assert.Equal(TestTexts.Shipped("indonesian")[TextKeys.ButtonRetry], button.GetComponentInChildren<Text>()!.text);
    }
}
