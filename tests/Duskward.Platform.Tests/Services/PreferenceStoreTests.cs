using System.Text;
using System.Text.Json;
using Duskward.Platform;

namespace Duskward.Platform.Tests.Services;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "duskward-prefs-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, "prefs.json");

    public PreferenceStoreTests()
    {
        Directory.CreateDirectory(_dir);
        Log.Reset();
        Log.Capture = new();
    }

    public void Dispose()
    {
        Log.Reset();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static void AssertJsonObject(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
    }

    public static TheoryData<string> Texts => new()
    {
        "",
        "plain",
        "with \"double\" and 'single' quotes, a back\\slash and a / slash",
        "line one\nline two\r\n\ttabbed",
        "Ünïcødé: árvíztűrő tükörfúrógép, Straße, 日本語, emoji 🎃",
        "<?xml version=\"1.0\" encoding=\"utf-16\"?>\n<GameData xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\">\n  <TotalMeat>1</TotalMeat>\n</GameData>",
        "control \u0001 and nul \0 chars",
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Strings_come_back_unchanged_from_the_file(string text)
    {
        var store = PreferenceStore.Open(FilePath);
        store.SetString("key with spaces \"and quotes\"", text);
        var again = PreferenceStore.Open(FilePath);
        Assert.Equal(text, again.GetString("key with spaces \"and quotes\""));
        AssertJsonObject(FilePath);
        Assert.Empty(Log.Capture!);
    }

    [Fact]
    public void Integers_round_trip_reads_take_defaults_for_missing_keys_and_writes_replace()
    {
        var store = PreferenceStore.Open(FilePath);
        Assert.False(File.Exists(FilePath)); // nothing written before the first change
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetInt("zero", 0);
        store.SetString("text", "7");
        store.SetInt("replaced", 1);
        store.SetInt("replaced", 2);
        store.SetString("kind", "text");
        store.SetInt("kind", 5);

        var again = PreferenceStore.Open(FilePath);
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(int.MaxValue, again.GetInt("max"));
        Assert.Equal(0, again.GetInt("zero", 99));
        Assert.Equal(2, again.GetInt("replaced"));
        Assert.Equal(5, again.GetInt("kind"));
        Assert.True(again.HasKey("zero"));
        Assert.False(again.HasKey("missing"));
        Assert.Equal(42, again.GetInt("missing", 42));
        Assert.Equal(0, again.GetInt("missing"));
        Assert.Equal("fallback", again.GetString("missing", "fallback"));
        Assert.Equal("", again.GetString("missing"));
        Assert.Equal(-1, again.GetInt("text", -1));      // a string is not read as a number
        Assert.Equal("x", again.GetString("max", "x"));  // nor a number as a string

        again.DeleteKey("max");
        Assert.False(PreferenceStore.Open(FilePath).HasKey("max"));
        again.DeleteAll();
        Assert.Empty(PreferenceStore.Open(FilePath).Keys);
    }

    [Fact]
    public void Every_write_leaves_one_valid_file_and_no_temporary_file()
    {
        // a temporary file left by an earlier, interrupted write does not get in the way
        File.WriteAllText(FilePath + ".tmp", "{ torn");
        var store = PreferenceStore.Open(FilePath);
        for (int i = 0; i < 20; i++)
        {
            store.SetInt("count", i);
            store.SetString("s" + i, new string('x', i * 50));
            AssertJsonObject(FilePath);
            Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        }
        Assert.Equal(19, PreferenceStore.Open(FilePath).GetInt("count"));
    }

    [Fact]
    public void A_store_whose_file_cannot_be_written_logs_an_error_keeps_its_values_and_leaves_no_temporary_file()
    {
        string blocked = Path.Combine(_dir, "blocked");
        Directory.CreateDirectory(blocked); // a folder where the file should be
        var store = PreferenceStore.Open(blocked);
        store.SetInt("a", 1);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Single(Log.Capture!, l => l.level == LogLevel.Error);
        Assert.True(Directory.Exists(blocked));
        Assert.Empty(Directory.GetFiles(_dir));
    }

    public static TheoryData<string> Corrupt => new()
    {
        "not json at all {",
        "",
        "[1, 2, 3]",
        "\"just a string\"",
        "{\"ok\": 1, \"nested\": {\"a\": 1}}",
        "{\"list\": [1]}",
        "{\"fraction\": 1.5}",
        "{\"huge\": 12345678901}",
        "{\"nothing\": null}",
        "{\"flag\": true}",
        "{\"cut\": \"off",
    };

    [Theory]
    [MemberData(nameof(Corrupt))]
    public void A_file_that_is_not_a_store_is_kept_aside_logged_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content, new UTF8Encoding(false));
        var store = PreferenceStore.Open(FilePath);
        Assert.Empty(store.Keys);
        Assert.False(store.HasKey("ok"));
        Assert.False(File.Exists(FilePath));
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt"));
        var error = Assert.Single(Log.Capture!);
        Assert.Equal(LogLevel.Error, error.level);
        Assert.Contains(".corrupt", error.text);

        store.SetInt("fresh", 1);
        Assert.Equal(1, PreferenceStore.Open(FilePath).GetInt("fresh"));
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt"));
    }

    [Fact]
    public void A_second_corrupt_file_does_not_replace_the_first_one_kept_aside()
    {
        File.WriteAllText(FilePath, "first");
        PreferenceStore.Open(FilePath);
        File.WriteAllText(FilePath, "second");
        PreferenceStore.Open(FilePath);
        Assert.Equal("first", File.ReadAllText(FilePath + ".corrupt"));
        Assert.Equal("second", File.ReadAllText(FilePath + ".corrupt-2"));
        Assert.Equal(2, Log.Capture!.Count);
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_reads()
    {
        File.WriteAllText(FilePath, "{\"a\": \"é\", \"n\": 3}", new UTF8Encoding(true));
        var store = PreferenceStore.Open(FilePath);
        Assert.Equal("é", store.GetString("a"));
        Assert.Equal(3, store.GetInt("n"));
        Assert.Empty(Log.Capture!);
    }

    [Fact]
    public void The_default_location_follows_XDG_DATA_HOME_when_it_is_an_absolute_path()
    {
        if (!OperatingSystem.IsLinux()) return;
        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", _dir);
            Assert.Equal(Path.Combine(_dir, "Duskward", "prefs.json"), PreferenceStore.DefaultPath());

            string home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "Duskward", "prefs.json");
            foreach (var ignored in new[] { "", "relative/data" })
            {
                Environment.SetEnvironmentVariable("XDG_DATA_HOME", ignored);
                Assert.Equal(home, PreferenceStore.DefaultPath());
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
        Assert.False(Directory.Exists(Path.Combine(_dir, "Duskward"))); // asking for the path creates nothing
    }

    [Fact]
    public void PlayerPrefs_reads_and_writes_the_store_it_is_given()
    {
        var saved = PlayerPrefs.Store;
        try
        {
            PlayerPrefs.Store = PreferenceStore.Open(FilePath);
            PlayerPrefs.SetString("DataKey", "<GameData/>");
            PlayerPrefs.SetInt("Language", 3);
            PlayerPrefs.Save();
            var again = PreferenceStore.Open(FilePath);
            Assert.Equal("<GameData/>", again.GetString("DataKey"));
            Assert.Equal(3, again.GetInt("Language"));
            Assert.True(PlayerPrefs.HasKey("Language"));
            PlayerPrefs.DeleteKey("Language");
            Assert.Equal(-1, PlayerPrefs.GetInt("Language", -1));
        }
        finally
        {
            PlayerPrefs.Store = saved;
        }
    }

    [Fact]
    public void An_in_memory_store_writes_no_file()
    {
        var store = PreferenceStore.InMemory();
        store.SetString("a", "b");
        Assert.Equal("b", store.GetString("a"));
        Assert.Null(store.FilePath);
        Assert.Empty(Directory.GetFiles(_dir));
    }
}
