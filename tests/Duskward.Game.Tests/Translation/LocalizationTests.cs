/*
 * Checks which language table the Localization service loads and how its key lookups behave. A
 * test may first store a choice under "CurrentLanguage" in PlayerPrefs, then starts an engine
 * whose scene 0 builds the service, and compares the static table Localization.Fields with one
 * parsed directly from the language file. The choice has to be stored before the engine starts,
 * because the tests expect the table to be ready when the start returns. Log output is collected
 * in a list, so that the exact wording and number of warnings and errors can be asserted.
 */
using Duskward.Game.Scenes;
using Duskward.Game.Translation;
using Duskward.Platform;
using Languages = Duskward.Game.Translation.Localization.Languages;

namespace Duskward.Game.Tests.Translation;

public class LocalizationTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the list starts empty every
    /// time.
    /// </summary>
    private readonly List<(LogLevel level, string text)> _log = new();

    public LocalizationTests()
    {
        // TestTexts.Shipped reads the expected tables through Resources, so the game's resources
        // must be registered before a test body runs.
        GameSetup.RegisterResources();
    }

    /// <summary>Starts an engine whose scene 0 carries a <see cref="Localization"/> with <paramref name="defaultLang"/>.</summary>
    private Engine Launch(Languages defaultLang, Action<Localization>? made = null)
        => TestEngine.Start(() =>
        {
            // Set before the component is added, so that whatever the service logs while loading
            // lands in the list.
            Log.Capture = _log;
            var loc = new GameObject("Localization").AddComponent<Localization>();
            // The default is assigned only after AddComponent has returned and the tests still see
            // it used, so the service must not settle on a language during AddComponent.
            loc.defaultLang = defaultLang;
            made?.Invoke(loc);
        });

    private IEnumerable<string> Lines(LogLevel level) => _log.Where(l => l.level == level).Select(l => l.text);

    /// <summary>
    /// A dictionary promises no order, so both sides are sorted by ordinal key and compared pair by
    /// pair; a missing, extra or changed entry fails.
    /// </summary>
    private static void AssertTableIs(Dictionary<string, string> expected)
        => Assert.Equal(expected.OrderBy(p => p.Key, StringComparer.Ordinal),
                        Localization.Fields.OrderBy(p => p.Key, StringComparer.Ordinal));

    /// <summary>
    /// A null first value means that nothing is stored. Spanish is tried against two defaults to
    /// show that the stored name wins whatever the default is.
    /// </summary>
    public static TheoryData<string?, Languages, string> Choices => new()
    {
        { null, Languages.english, "english" },
        { null, Languages.german, "german" },
        { "spanish", Languages.english, "spanish" },
        { "spanish", Languages.italian, "spanish" },
        { "hungarian", Languages.hungarian, "hungarian" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_stored_language_is_loaded_else_the_default(string? stored, Languages defaultLang, string expected)
    {
        if (stored is not null) PlayerPrefs.SetString("CurrentLanguage", stored);
        Localization? loc = null;

        using var e = Launch(defaultLang, l => loc = l);

        Assert.True(loc!.isLoaded);
        AssertTableIs(TestTexts.Shipped(expected));
        Assert.Empty(Lines(LogLevel.Warning));
        Assert.Empty(Lines(LogLevel.Error));
    }

    /// <summary>
    /// Names are matched exactly, so a capital letter, a leading space or a relative path counts as
    /// a name without a file, just like an unknown language.
    /// </summary>
    public static TheoryData<string, Languages> BadChoices => new()
    {
        { "klingon", Languages.english },
        { "English", Languages.german },          // names are lower case
        { "", Languages.french },
        { " spanish", Languages.italian },
        { "../english", Languages.portuguese },
    };

    [Theory]
    [MemberData(nameof(BadChoices))]
    public void A_stored_name_without_a_file_falls_back_to_the_default_with_a_warning(string stored, Languages defaultLang)
    {
        PlayerPrefs.SetString("CurrentLanguage", stored);
        Localization? loc = null;

        using var e = Launch(defaultLang, l => loc = l);

        Assert.True(loc!.isLoaded);
        AssertTableIs(TestTexts.Shipped(defaultLang.ToString()));
        // The stored name is quoted as it stands, so "klingon" with an English default gives: No
        // language file for "klingon" stored under "CurrentLanguage"; using english.
        Assert.Equal([$"No language file for \"{stored}\" stored under \"CurrentLanguage\"; using {defaultLang}."],
                     Lines(LogLevel.Warning));
        Assert.Empty(Lines(LogLevel.Error));
        Assert.Equal(stored, PlayerPrefs.GetString("CurrentLanguage"));   // the choice itself is left as it was
    }

    [Fact]
    public void With_no_file_at_all_the_table_stays_empty_and_not_loaded()
    {
        PlayerPrefs.SetString("CurrentLanguage", "klingon");
        Localization? loc = null;

        // An enum value without a name turns into its number as text, so the default asks for
        // "Languages/99", which has no file either.
        using var e = Launch((Languages)99, l => loc = l);

        Assert.False(loc!.isLoaded);
        Assert.Empty(Localization.Fields);
        // Both steps report: the failed stored name as a warning, then the failed default as an
        // error.
        Assert.Single(Lines(LogLevel.Warning));
        Assert.Equal(["There is no language file \"Languages/99\"; no texts are loaded."], Lines(LogLevel.Error));
    }

    [Fact]
    public void A_duplicate_key_stops_the_reload_keeping_only_the_entries_before_it()
    {
        // The second A stands between B and C, so the result shows that reading stops at the
        // duplicate and that the first value of A is kept.
        TestTexts.Put("Languages/test-duplicate", "# made-up file\nA=1\nB=2\nA=3\nC=4\n");
        var copies = new List<Localization>();
        using var e = TestEngine.Start(() =>
        {
            Log.Capture = _log;
            // The callback runs again on each load of scene 0, so the list ends up with one
            // service per load: the first in copies[0], the reloaded one in copies[1].
            copies.Add(new GameObject("Localization").AddComponent<Localization>());
        });
        Assert.True(copies[0].isLoaded);
        Assert.Equal(TestTexts.Shipped("english")[TextKeys.Door], Localization.GetTranslatedText(TextKeys.Door));

        // The next load of the scene: its copy of the service reloads the shared table before it goes.
        PlayerPrefs.SetString("CurrentLanguage", "test-duplicate");
        // The load takes effect only when a frame ends, so the Tick has to follow before the
        // second copy exists.
        SceneManager.LoadScene(0);
        e.Tick();

        Assert.Equal(2, copies.Count);
        // The first service outlives the scene change and stays the shared instance; the second
        // only refills the table, and its own isLoaded stays false.
        Assert.Same(copies[0], Localization.Instance);
        Assert.False(copies[1].isLoaded);
        AssertTableIs(new() { ["A"] = "1", ["B"] = "2" });      // the English texts are gone, C was never read
        var error = Assert.Single(Lines(LogLevel.Error));
        Assert.Contains("Duplicate key [A]", error);

        // A failed lookup logs an error of its own, so it must come after the check for a single
        // error.
        Assert.Null(Localization.GetTranslatedText("C"));
    }

    /// <summary>
    /// A null second value marks a key that must not be found.
    /// </summary>
    public static TheoryData<string, string?> Lookups => new()
    {
        { "DoorID", "The door will not give. Something still holds it shut." },
        { "EscID_4", "The door slams shut behind you.\nA long scream echoes through the empty rooms.\nIt was not yours." },
        // Keys are exact: no trimming, no folding of case.
        { "NoSuchKey", null },
        { " DoorID", null },
        { "DoorID ", null },
        { "doorid", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Lookup_gives_the_text_or_null_with_the_missing_key_error(string key, string? expected)
    {
        using var e = Launch(Languages.english);

        Assert.Equal(expected, Localization.GetTranslatedText(key));

        // The key is reported unaltered between the brackets, so " DoorID" appears as [ DoorID]
        // and a stray space can be seen.
        if (expected is null)
            Assert.Equal(["There is no key with name: [" + key + "] in your text files"], Lines(LogLevel.Error));
        else
            Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void Drawing_from_the_closing_texts_gives_each_of_the_six_alone_about_equally_often()
    {
        using var e = Launch(Languages.german);
        var texts = TextKeys.Escape.Select(k => Localization.Fields[k]).ToArray();
        // A fixed seed makes the draws repeatable, and seeding after the launch keeps anything
        // drawn during the start from shifting them.
        Rand.InitState(20261222);

        const int draws = 6000;
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < draws; i++)
        {
            string text = Localization.GetTranslatedText(TextKeys.Escape)!;
            counts[text] = counts.GetValueOrDefault(text) + 1;
        }

        // The distinct texts drawn must equal the texts listed, so a joined text, or one that is
        // never drawn, fails here.
        Assert.Equal(texts.Order(), counts.Keys.Order());                    // only whole single texts, every one
        // 6000 draws over 6 texts give 1000 each, with a standard deviation of sqrt(6000 * 1/6 *
        // 5/6), about 29. The limits lie 200 away, nearly seven deviations, so an even draw
        // practically never fails.
        Assert.All(counts.Values, n => Assert.InRange(n, 800, 1200));         // 1000 expected, about 29 either way
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void Drawing_from_one_key_gives_it_and_a_missing_key_reports_it()
    {
        using var e = Launch(Languages.english);

        Assert.Equal(Localization.Fields["KeyID"], Localization.GetTranslatedText(["KeyID"]));
        Assert.Null(Localization.GetTranslatedText(["Nope"]));
        Assert.Equal(["There is no key with name: [Nope] in your text files"], Lines(LogLevel.Error));
        // Assert.Throws accepts only this exact type, so a subclass such as
        // ArgumentOutOfRangeException would fail the test.
        Assert.Throws<ArgumentException>(() => Localization.GetTranslatedText(Array.Empty<string>()));
    }
}
