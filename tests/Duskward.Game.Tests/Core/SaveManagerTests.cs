/*
 * Tests how SaveManager loads, repairs and stores the three counts kept as an XML document under
 * the preference key DataKey. Most tests put a document into PlayerPrefs, launch an engine whose
 * scene holds a SaveManager, then compare the loaded counts, the stored keys and the captured log.
 * A readable document loads as it stands. An unreadable one is copied to a key of its own,
 * whatever can be salvaged is kept, and the repaired record is stored at once. The last test
 * covers two SaveManagers in one scene.
 */
using System.Text.Json;
using Duskward.Game.Core;
using Duskward.Platform;

namespace Duskward.Game.Tests.Core;

public class SaveManagerTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the list starts empty, but launches within one
    /// test add to the same list.
    /// </summary>
    private readonly List<(LogLevel level, string text)> _log = new();

    /// <summary>
    /// The SaveManager is added while the scene is being built, and the record is loaded by the
    /// time this returns. The tests can therefore read gameData without running a frame.
    /// </summary>
    private Engine LaunchCapturing(int copies = 1)
    {
        return TestEngine.Start(() =>
        {
            Log.Capture = _log;   // the new engine's log, from its first scene's first line
            for (int i = 0; i < copies; i++) new GameObject("Save").AddComponent<SaveManager>();
        });
    }

    /// <summary>
    /// The whole text must match, so a reworded warning counts as none.
    /// </summary>
    private int Warnings(string text) => _log.Count(l => l.level == LogLevel.Warning && l.text == text);

    [Fact]
    public void First_launch_makes_and_stores_a_first_run_record_with_one_warning()
    {
        using var e = LaunchCapturing();
        var data = SaveManager.Instance.gameData;
        Assert.Equal((0, 1, 1), (data.TotalCoins, data.TotalMeat, data.TotalClock));
        Assert.Equal(1, Warnings("Creating New Save File"));

        string doc = PlayerPrefs.GetString("DataKey");
        string[] lines = doc.Split('\n');
        // Six lines are the declaration, the opening root tag, three counts and the closing tag.
        // The split is on the line feed alone, so a carriage return would stay on the lines and
        // fail the exact comparisons.
        Assert.Equal(6, lines.Length);
        Assert.Equal("<?xml version=\"1.0\" encoding=\"utf-16\"?>", lines[0]);
        Assert.StartsWith("<GameData ", lines[1]);
        // The two namespace declarations are looked for separately, so either order passes.
        Assert.Contains("xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\"", lines[1]);
        Assert.Contains("xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\"", lines[1]);
        Assert.Equal(new[] { "  <TotalCoins>0</TotalCoins>", "  <TotalMeat>1</TotalMeat>", "  <TotalClock>1</TotalClock>", "</GameData>" }, lines[2..]);
    }

    [Fact]
    public void Second_launch_reads_what_was_saved_without_a_warning()
    {
        // The block disposes the first engine before the second starts, so the values can only
        // come back through the stored record.
        using (var first = LaunchCapturing())
        {
            var d = SaveManager.Instance.gameData;
            // A negative count and the largest int must both come back unchanged, which rules out
            // clamping on the way out or in.
            d.TotalMeat = 4; d.TotalClock = -2; d.TotalCoins = int.MaxValue;
            SaveManager.Instance.Save();
            d.TotalMeat = 9; // changed without saving: lost
        }
        // The first launch logged its own first-run warning to this list; left there, it would be
        // counted against the second launch.
        _log.Clear();
        using var second = LaunchCapturing();
        var data = SaveManager.Instance.gameData;
        Assert.Equal((int.MaxValue, 4, -2), (data.TotalCoins, data.TotalMeat, data.TotalClock));
        Assert.Equal(0, Warnings("Creating New Save File"));
    }

    /// <summary>
    /// After the document come the expected coins, meat and clock. The first row stores clock, meat
    /// and coins as 3, 2 and 1, so a reader that went by position would put 3 into the coins.
    /// </summary>
    public static TheoryData<string, int, int, int> StoredDocuments => new()
    {
        // reordered, with extra elements, attributes and no namespace declarations
        { "<GameData><TotalClock>3</TotalClock><Extra>x</Extra><TotalMeat a=\"1\">2</TotalMeat><TotalCoins>1</TotalCoins></GameData>", 1, 2, 3 },
        // a missing child stays at 0, not at the first-run 1
        { "<?xml version=\"1.0\" encoding=\"utf-16\"?><GameData><TotalCoins>5</TotalCoins><TotalClock>7</TotalClock></GameData>", 5, 0, 7 },
        // whitespace around the number, any declared encoding
        { "<?xml version=\"1.0\" encoding=\"iso-8859-1\"?><GameData><TotalMeat>\n  12 </TotalMeat></GameData>", 0, 12, 0 },
        // a later duplicate overwrites the earlier value
        { "<GameData><TotalMeat>1</TotalMeat><TotalMeat>8</TotalMeat></GameData>", 0, 8, 0 },
        // a byte-order mark before the document (it was refused, and nothing read back)
        { "\uFEFF<?xml version=\"1.0\" encoding=\"utf-16\"?><GameData><TotalMeat>4</TotalMeat></GameData>", 0, 4, 0 },
        { "\uFEFF<GameData><TotalClock>2</TotalClock></GameData>", 0, 0, 2 },
    };

    [Theory]
    [MemberData(nameof(StoredDocuments))]
    public void Stored_documents_load_field_by_field(string doc, int coins, int meat, int clock)
    {
        PlayerPrefs.SetString("DataKey", doc);
        using var e = LaunchCapturing();
        var d = SaveManager.Instance.gameData;
        Assert.Equal((coins, meat, clock), (d.TotalCoins, d.TotalMeat, d.TotalClock));
        Assert.DoesNotContain(_log, l => l.level != LogLevel.Info);
    }

    /// <summary>
    /// The counts are again coins, meat and clock; the last column tells whether any count could be
    /// salvaged. Here a missing count falls back to its first-run value: the torn row yields 2 and
    /// 7 from the text and 1 for the clock, where a readable document would leave 0. 4294967296 is
    /// 2 to the power 32 and would wrap to 0 in 32 bits, so the expected 1 shows that it was
    /// refused.
    /// </summary>
    public static TheoryData<string, int, int, int, bool> UnreadableRecords => new()
    {
        // nothing can be read back: a first-run record
        { "<Other><TotalMeat>3</TotalMeat></Other>", 0, 1, 1, false },                                       // another root
        { "<GameData xmlns=\"urn:x\"><TotalMeat>3</TotalMeat></GameData>", 0, 1, 1, false },              // in a namespace
        { "<!DOCTYPE GameData [<!ENTITY e \"5\">]><GameData><TotalMeat>&e;</TotalMeat></GameData>", 0, 1, 1, false },
        { "<GameData xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xsi:nil=\"true\" />", 0, 1, 1, false },  // no record
        { "<GameData><TotalMeat>many</TotalMeat></GameData>", 0, 1, 1, false },                              // not an integer
        { "<GameData><TotalMeat>4294967296</TotalMeat></GameData>", 0, 1, 1, false },                        // beyond 32 bits
        { "", 0, 1, 1, false },
        // the counts that can still be read are kept; the others start as on a first run
        { "<GameData><TotalCoins>2</TotalCoins><TotalMeat>7</TotalMeat><TotalClo", 2, 7, 1, true },       // torn
        { "<GameData><TotalMeat>7</TotalMeat><TotalClock>5</TotalClock>", 0, 7, 5, true },                 // not closed
        { "<GameData><TotalMeat>many</TotalMeat><TotalClock>5</TotalClock></GameData>", 0, 1, 5, true },
        { "<GameData><TotalMeat><b>3</b></TotalMeat><TotalClock> 5 </TotalClock></GameData>", 0, 1, 5, true },
        { "<GameData xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xsi:nil=\"true\"><TotalMeat>4</TotalMeat></GameData>", 0, 4, 1, true },
        { "<GameData><TotalMeat>7</TotalMeat>" + string.Concat(Enumerable.Repeat("<a>", 40)), 0, 7, 1, true },
    };

    [Theory]
    [MemberData(nameof(UnreadableRecords))]
    public void An_unreadable_record_is_kept_aside_and_what_can_be_read_from_it_is_kept(string doc, int coins, int meat, int clock, bool readBack)
    {
        PlayerPrefs.SetString("DataKey", doc);
        using var e = LaunchCapturing();
        var d = SaveManager.Instance.gameData;
        Assert.Equal((coins, meat, clock), (d.TotalCoins, d.TotalMeat, d.TotalClock));
        Assert.Equal(doc, PlayerPrefs.GetString("DataKey.corrupt"));
        // The test never calls Save, so the load itself must have replaced the unreadable text.
        // Otherwise the next launch would meet the same document and set it aside again.
        var stored = SaveManager.Deserialize<GameData>(PlayerPrefs.GetString("DataKey"));   // the live record is stored
        Assert.Equal((coins, meat, clock), (stored.TotalCoins, stored.TotalMeat, stored.TotalClock));
        // Exactly one error is allowed, and it must name the key under which the old text can be
        // found.
        var error = Assert.Single(_log, l => l.level == LogLevel.Error);
        Assert.Contains("DataKey.corrupt", error.text);
        // The first-run warning belongs only to a record from which nothing was salvaged; a partly
        // read one logs the error alone.
        Assert.Equal(readBack ? 0 : 1, Warnings("Creating New Save File"));
    }

    /// <summary>
    /// Each entry is raw JSON, written unquoted as the value of DataKey. The object and the array
    /// look as if they held a record, yet the test expects first-run counts, so neither may be
    /// unpacked.
    /// </summary>
    public static TheoryData<string> OddDataKeys => new() { "5", "12345678901", "true", "null", "{\"TotalMeat\": 7}", "[\"<GameData/>\"]" };

    [Theory]
    [MemberData(nameof(OddDataKeys))]
    public void A_record_stored_as_something_other_than_text_is_kept_aside_as_it_was(string json)
    {
        string dir = Path.Combine(Path.GetTempPath(), "duskward-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "prefs.json");
            // Doubled braces stand for literal ones in an interpolated string. The language entry
            // is there to show that setting the record aside leaves other preferences alone.
            File.WriteAllText(file, $"{{\"CurrentLanguage\": \"german\", \"DataKey\": {json}}}");
            // The store is opened only after the file is written, so that it finds the odd value
            // there.
            PlayerPrefs.Store = PreferenceStore.Open(file);
            using var e = LaunchCapturing();
            var d = SaveManager.Instance.gameData;
            Assert.Equal((0, 1, 1), (d.TotalCoins, d.TotalMeat, d.TotalClock));
            // The engine is still running here, so the changed preferences must have reached the
            // disk without waiting for it to shut down.
            using var saved = JsonDocument.Parse(File.ReadAllText(file));
            // The raw text keeps the JSON type and spacing: 5 must come back as the number 5 and
            // not as the string "5".
            Assert.Equal(json, saved.RootElement.GetProperty("DataKey.corrupt").GetRawText());
            Assert.Equal("german", saved.RootElement.GetProperty("CurrentLanguage").GetString());
            Assert.Contains("<TotalMeat>1</TotalMeat>", saved.RootElement.GetProperty("DataKey").GetString());
        }
        finally
        {
            // The store is static and would outlive this test, so later tests get a store in
            // memory again before the folder goes. The engine has been disposed by now, as its
            // scope ends with the try block.
            PlayerPrefs.Store = PreferenceStore.InMemory();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Each_unreadable_record_is_kept_under_a_key_of_its_own()
    {
        // The plain key is taken from the start, so the three documents must move on to the
        // suffixes 2, 3 and 4. Writing over a used key would lose an earlier record.
        PlayerPrefs.SetString("DataKey.corrupt", "kept by hand");
        foreach (string doc in new[] { "<GameData><TotalMeat>7", "<GameData><TotalClock>", "<Other/>" })
        {
            PlayerPrefs.SetString("DataKey", doc);
            // The engine is disposed at the end of each pass, so every document meets a launch of
            // its own.
            using var e = LaunchCapturing();
        }
        Assert.Equal("kept by hand", PlayerPrefs.GetString("DataKey.corrupt"));
        Assert.Equal("<GameData><TotalMeat>7", PlayerPrefs.GetString("DataKey.corrupt-2"));
        Assert.Equal("<GameData><TotalClock>", PlayerPrefs.GetString("DataKey.corrupt-3"));
        Assert.Equal("<Other/>", PlayerPrefs.GetString("DataKey.corrupt-4"));
    }

    [Fact]
    public void A_record_nested_far_too_deep_is_refused_at_once()
    {
        // Every tag is closed, so depth alone makes this document unreadable. The meat count
        // stands before the nesting and can still be salvaged.
        string doc = "<GameData><TotalMeat>6</TotalMeat>" + string.Concat(Enumerable.Repeat("<a>", 200_000))
                     + string.Concat(Enumerable.Repeat("</a>", 200_000)) + "</GameData>";
        PlayerPrefs.SetString("DataKey", doc);
        // The clock starts after the document is built and stored, so only the launch is timed.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var e = LaunchCapturing();
        // About a tenth of a second; building the document took minutes. The bound leaves room for a loaded machine.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"loading took {clock.Elapsed}");
        Assert.Equal(6, SaveManager.Instance.gameData.TotalMeat);
        Assert.Equal(doc, PlayerPrefs.GetString("DataKey.corrupt"));
    }

    [Fact]
    public void A_duplicate_service_reads_the_record_once_more_and_goes()
    {
        PlayerPrefs.SetString("DataKey", SaveManager.Serialize(new GameData { TotalMeat = 3 }));
        var made = new List<SaveManager>();
        using var e = TestEngine.Start(() =>
        {
            // Both copies are collected as they are made, because the search at the end finds only
            // the one that survives.
            made.Add(new GameObject("Save A").AddComponent<SaveManager>());
            made.Add(new GameObject("Save B").AddComponent<SaveManager>());
        });
        Assert.All(made, s => Assert.Equal(3, s.gameData.TotalMeat)); // the doomed copy still loaded
        Assert.True(made[1].IsDestroyed);
        Assert.Same(made[0], SaveManager.Instance);
        Assert.Same(made[0], Assert.Single(EngineObject.FindObjectsOfType<SaveManager>()));
    }
}
