/*
 * Checks PreferenceStore, a JSON file of string and integer preferences that is saved on every
 * change, and the PlayerPrefs front that passes calls to it. Most tests prepare a file in a folder
 * of their own, open a store on it, change a value, then open a second store to see what really
 * reached the disk. Log.Capture collects the log lines, so tests can also count what was reported.
 * The later tests cover locking by Claim, the default path taken from environment variables, and
 * stores that write no file.
 */
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Duskward.Platform;

namespace Duskward.Platform.Tests.Services;

/// <summary>
/// Log.Capture, PlayerPrefs.Store and the environment variables changed below belong to the whole
/// process, so these tests must not overlap with others that use them.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// A new instance, and so a new folder, is made for each theory case. Several tests list the
    /// complete folder and rely on nothing else being in it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "duskward-prefs-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, "prefs.json");
    private readonly Engine _engine = new();   // the store's lines go to this run's log

    public PreferenceStoreTests()
    {
        // The folder has to exist beforehand because many tests write the preference file
        // directly, before any store is opened.
        Directory.CreateDirectory(_dir);
        // A new list for each case, so the counts of log lines below start from zero.
        Log.Capture = new();
    }

    public void Dispose()
    {
        // The catch covers IOException but not UnauthorizedAccessException. A folder left without
        // write permission would therefore fail here, which is why the read-only case restores its
        // rights in its own check.
        _engine.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Parse throws on torn or malformed text, so this proves that the file is whole as well as
    /// that its root is an object.
    /// </summary>
    private static void AssertJsonObject(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
    }

    /// <summary>
    /// Each text strains the escaping in its own way: quotes and backslashes, line breaks, a
    /// surrogate pair (the emoji), markup, and control characters including nul.
    /// </summary>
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

    /// <summary>
    /// The key holds spaces and quotes too, so names are escaped as well as values. The second Open
    /// matters: asking the first store would only show what it has in memory.
    /// </summary>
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

    /// <summary>
    /// Covers both ends of the int range, and a key that changes its type from string to integer.
    /// </summary>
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
        // A stored 0 must win over the default 99; a store that took 0 for missing would return 99
        // here.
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

        // Deleting saves at once, as setting does, so a fresh store no longer sees the key.
        again.DeleteKey("max");
        Assert.False(PreferenceStore.Open(FilePath).HasKey("max"));
        again.DeleteAll();
        Assert.Empty(PreferenceStore.Open(FilePath).Keys);
    }

    /// <summary>
    /// The listing is checked after each pass, so the torn leftover must already be gone by the
    /// first one.
    /// </summary>
    [Fact]
    public void Every_write_leaves_one_valid_file_and_no_temporary_file()
    {
        // a temporary file left by an earlier, interrupted write does not get in the way
        File.WriteAllText(FilePath + ".tmp", "{ torn");
        var store = PreferenceStore.Open(FilePath);
        for (int i = 0; i < 20; i++)
        {
            store.SetInt("count", i);
            // The strings grow by 50 characters a pass, from none up to 950, so the file changes
            // its length between writes.
            store.SetString("s" + i, new string('x', i * 50));
            AssertJsonObject(FilePath);
            Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        }
        Assert.Equal(19, PreferenceStore.Open(FilePath).GetInt("count"));
    }

    /// <summary>
    /// With a folder in the file's place the final step of a save cannot succeed. The store must
    /// not throw: the value stays readable in memory.
    /// </summary>
    [Fact]
    public void A_store_whose_file_cannot_be_written_logs_an_error_keeps_its_values_and_leaves_no_temporary_file()
    {
        string blocked = Path.Combine(_dir, "blocked");
        Directory.CreateDirectory(blocked); // a folder where the file should be
        var store = PreferenceStore.Open(blocked);
        store.SetInt("a", 1);
        Assert.Equal(1, store.GetInt("a"));
        // The filter counts errors alone, so lines of other levels would not fail the test.
        Assert.Single(Log.Capture!, l => l.level == LogLevel.Error);
        Assert.True(Directory.Exists(blocked));
        // GetFiles does not list folders, so "blocked" itself is not counted and an empty result
        // means no temporary file remains.
        Assert.Empty(Directory.GetFiles(_dir));
    }

    /// <summary>
    /// Each row is a case name and the raw JSON put in as the value of "Volume". -2147483649 is one
    /// below int.MinValue, and 1e3 equals 1000 but is still not accepted as an integer.
    /// </summary>
    public static TheoryData<string, string> OddValues => new()
    {
        { "fraction", "1.5" },
        { "flag", "true" },
        { "nothing", "null" },
        { "object", "{\"a\": [1, 2], \"b\": {\"c\": null}}" },
        { "list", "[]" },
        { "beyond 32 bits", "12345678901" },
        { "just below 32 bits", "-2147483649" },
        { "exponent", "1e3" },
        // valid JSON but no text: the whole save used to be reset for it
        { "a lone surrogate", "\"\\ud800\"" },
        { "a lone surrogate inside a list", "[\"a\", \"\\udfff\"]" },
    };

    /// <summary>
    /// Such a key exists for HasKey, yet both typed reads fall back to the default. Its raw text
    /// travels through later saves until the key itself is written.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddValues))]
    public void A_value_the_store_does_not_understand_is_kept_as_it_was_and_costs_no_other_key(string _, string odd)
    {
        const string record = "<GameData><TotalMeat>7</TotalMeat><TotalClock>5</TotalClock></GameData>";
        // Doubled braces stand for single ones here, so the "flag" row gives {"DataKey": "...",
        // "Volume": true, "Count": 3}. The odd value sits between two good keys, to show that
        // reading goes on after it.
        string content = $"{{\"DataKey\": \"{record}\", \"Volume\": {odd}, \"Count\": 3}}";
        File.WriteAllText(FilePath, content, new UTF8Encoding(false));

        var store = PreferenceStore.Open(FilePath);
        Assert.Equal(record, store.GetString("DataKey"));
        Assert.Equal(3, store.GetInt("Count"));
        Assert.True(store.HasKey("Volume"));
        Assert.Equal(-7, store.GetInt("Volume", -7));
        Assert.Equal("x", store.GetString("Volume", "x"));
        Assert.False(store.TryGetString("Volume", out _));
        Assert.Equal(content, File.ReadAllText(FilePath));          // reading alone changes nothing
        Assert.False(File.Exists(FilePath + ".corrupt"));
        // One warning for the key, although it has been asked for several times by now.
        var warning = Assert.Single(Log.Capture!);
        Assert.Equal(LogLevel.Warning, warning.level);
        Assert.Contains("\"Volume\"", warning.text);

        store.SetString("CurrentLanguage", "french");                // written back unchanged
        using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
        // GetRawText compares character by character, so even the spaces inside the object row
        // must survive. An equal value formatted in another way would fail.
        Assert.Equal(odd, doc.RootElement.GetProperty("Volume").GetRawText());
        Assert.Equal(record, doc.RootElement.GetProperty("DataKey").GetString());
        var again = PreferenceStore.Open(FilePath);
        Assert.Equal("french", again.GetString("CurrentLanguage"));
        Assert.Equal(3, again.GetInt("Count"));

        store.SetInt("Volume", 1);                                   // a write of the key replaces it
        Assert.Equal(1, PreferenceStore.Open(FilePath).GetInt("Volume"));
    }

    /// <summary>
    /// 65 is the first depth beyond the JSON reader's default limit of 64. The larger depths would
    /// show code that recurses once per level and runs out of stack.
    /// </summary>
    [Theory]
    [InlineData(65)]
    [InlineData(1000)]
    [InlineData(100_000)]
    public void A_value_nested_however_deep_is_kept_as_it_was_and_costs_no_other_key(int depth)
    {
        // Past 64 levels the reader's limit made the file count as damaged whole: the language and the record lived
        // on only in the copy kept aside.
        const string record = "<GameData><TotalMeat>7</TotalMeat></GameData>";
        // Depth 65 gives 65 opening and 65 closing brackets, which is valid JSON with nothing
        // inside.
        string deep = new string('[', depth) + new string(']', depth);
        string content = $"{{\"CurrentLanguage\": \"french\", \"Deep\": {deep}, \"DataKey\": \"{record}\"}}";
        File.WriteAllText(FilePath, content, new UTF8Encoding(false));

        var store = PreferenceStore.Open(FilePath);
        Assert.Equal(("french", record), (store.GetString("CurrentLanguage"), store.GetString("DataKey")));
        Assert.False(File.Exists(FilePath + ".corrupt"));
        store.SetInt("Count", 1);
        // Searches the text and does not parse it, since JsonDocument with its default options
        // would itself refuse this depth.
        Assert.Contains($"\"Deep\": {deep}", File.ReadAllText(FilePath));
        Assert.Equal(record, PreferenceStore.Open(FilePath).GetString("DataKey"));
    }

    [Fact]
    public void A_key_that_is_no_text_is_kept_with_its_value_and_costs_no_other_key()
    {
        File.WriteAllText(FilePath, "{\"CurrentLanguage\": \"french\", \"\\ud800\": [1, {\"a\": 2}], \"Count\": 3}", new UTF8Encoding(false));
        var store = PreferenceStore.Open(FilePath);
        Assert.Equal(("french", 3), (store.GetString("CurrentLanguage"), store.GetInt("Count")));
        Assert.False(File.Exists(FilePath + ".corrupt"));
        store.SetInt("Count", 4);
        string written = File.ReadAllText(FilePath);
        Assert.Contains("\"\\ud800\": [1, {\"a\": 2}]", written);
        var again = PreferenceStore.Open(FilePath);
        Assert.Equal(("french", 4), (again.GetString("CurrentLanguage"), again.GetInt("Count")));
        // Reading the written file and serialising it again gives the same text, so repeated saves
        // do not slowly alter the odd entry.
        Assert.Equal(written, again.ToJson());
    }

    /// <summary>
    /// The content is valid JSON, so its size is the one reason to refuse it. The opening text adds
    /// 38 bytes and the closing 2, which puts the file 40 bytes over MaxFileBytes.
    /// </summary>
    [Fact]
    public void A_file_far_larger_than_any_the_game_writes_is_left_untouched_and_saving_is_off()
    {
        // The block closes the file before the store opens it, so its full length is on disk by
        // then.
        using (var f = File.Create(FilePath))
        {
            f.Write("{\"CurrentLanguage\": \"french\", \"Big\": \""u8);
            f.Write(new byte[PreferenceStore.MaxFileBytes].AsSpan().ToArray().Select(_ => (byte)'x').ToArray());
            f.Write("\"}"u8);
        }
        long length = new FileInfo(FilePath).Length;
        var store = PreferenceStore.Open(FilePath);
        string line = Assert.Single(Log.Capture!).text;
        Assert.Contains("far larger than any preference file the game writes", line);
        // A reason here means that saving is off for this store: each change then counts as a
        // failed write, and the file on disk keeps its length.
        Assert.NotNull(store.WritesOffReason);
        store.SetInt("Count", 1);                               // a failed save, the value kept in memory
        Assert.Equal((1, 1), (store.GetInt("Count"), store.FailedWrites));
        Assert.Equal(length, new FileInfo(FilePath).Length);
        Assert.False(File.Exists(FilePath + ".corrupt"));
    }

    /// <summary>
    /// The failure belongs to one save, not to the store. Once the huge value is deleted, saves
    /// work again and the file holds the other keys.
    /// </summary>
    [Fact]
    public void A_value_too_large_to_write_is_a_failed_save_and_the_store_goes_on()
    {
        // The JSON writer takes no string of more than about 166 million characters; its exception escaped every
        // save, and the callers failed after it.
        var store = PreferenceStore.Open(FilePath);
        store.SetString("CurrentLanguage", "french");
        store.SetString("Huge", new string('x', 170_000_000));
        Assert.Equal(1, store.FailedWrites);
        Assert.Contains("could not be put into words", store.LastWriteError);
        store.DeleteKey("Huge");
        store.SetInt("Count", 2);
        // Still 1: the count adds up failures and is not reset by the successful saves after it.
        Assert.Equal(1, store.FailedWrites);
        var again = PreferenceStore.Open(FilePath);
        Assert.Equal(("french", 2), (again.GetString("CurrentLanguage"), again.GetInt("Count")));
    }

    /// <summary>
    /// Each row is the file's content and the keys that must survive. A key counts once its value
    /// is complete, so "cut" with its unfinished string is lost. The deep row has 100 opening
    /// brackets but 99 closing ones, and \q is no JSON escape.
    /// </summary>
    public static TheoryData<string, string[]> Damaged => new()
    {
        // nothing a store can be read from
        { "not json at all {", [] },
        { "", [] },
        { "[1, 2, 3]", [] },
        { "\"just a string\"", [] },
        { "{\"cut\": \"off", [] },
        // a store torn or spoilt part way: the keys before the damage are kept
        { "{\"a\": 1, \"b\": \"two\", \"c\": [1, {", ["a", "b"] },
        { "{\"a\": 1, \"b\": \"two\"} and more", ["a", "b"] },
        // (a value nested deep but whole is no damage: it is kept as it was)
        { "{\"a\": 1, \"b\": \"two\", \"deep\": " + new string('[', 100) + new string(']', 99) + "}", ["a", "b"] },
        { "{\"a\": 1, \"b\": \"two\", \"bad\": \"\\q\"}", ["a", "b"] },
    };

    /// <summary>
    /// Opening does the whole repair: it copies the damaged file aside, then rewrites the file with
    /// the keys it could read.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_copied_aside_and_the_keys_read_before_the_damage_are_kept(string content, string[] kept)
    {
        File.WriteAllText(FilePath, content, new UTF8Encoding(false));
        var store = PreferenceStore.Open(FilePath);
        // The store's keys are sorted before comparing, so the rows of Damaged must list theirs in
        // sorted order.
        Assert.Equal(kept, store.Keys.Order());
        if (kept.Length > 0) Assert.Equal((1, "two"), (store.GetInt("a"), store.GetString("b")));
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt"));
        var error = Assert.Single(Log.Capture!);
        Assert.Equal(LogLevel.Error, error.level);
        Assert.Contains(".corrupt", error.text);
        // Unlike a file that cannot be read at all, a damaged one leaves saving on, because its
        // content is kept in the copy.
        Assert.Null(store.WritesOffReason);

        // The file holds what was kept; later writes go on as usual and never touch the copy.
        Assert.Equal(kept, PreferenceStore.Open(FilePath).Keys.Order());
        store.SetInt("fresh", 1);
        Assert.Equal(1, PreferenceStore.Open(FilePath).GetInt("fresh"));
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt"));
        // Still the single error from the first Open: the stores opened since then found a valid
        // file.
        Assert.Single(Log.Capture!);
    }

    /// <summary>
    /// Each row is a case name, the names already taken, and the suffix the copy must get. A
    /// trailing "/" asks for a folder and a trailing "@" for a link whose target does not exist;
    /// anything else becomes a plain file.
    /// </summary>
    public static TheoryData<string, string[], string> TakenNames => new()
    {
        { "nothing there yet", [], ".corrupt" },
        { "an earlier copy", [".corrupt"], ".corrupt-2" },
        { "two earlier copies", [".corrupt", ".corrupt-2"], ".corrupt-3" },
        { "a folder of that name", [".corrupt/"], ".corrupt-2" },
        { "a link to nowhere", [".corrupt@"], ".corrupt-2" },
    };

    /// <summary>
    /// With ".corrupt" and ".corrupt-2" taken, the copy goes to ".corrupt-3". A dangling link
    /// counts as taken too, since writing through it would create a file elsewhere.
    /// </summary>
    [Theory]
    [MemberData(nameof(TakenNames))]
    public void A_copy_kept_aside_takes_the_first_free_name_and_never_replaces_what_is_there(string _, string[] taken, string expected)
    {
        foreach (string t in taken)
        {
            if (t.EndsWith('/')) Directory.CreateDirectory(FilePath + t.TrimEnd('/'));
            else if (t.EndsWith('@')) File.CreateSymbolicLink(FilePath + t.TrimEnd('@'), Path.Combine(_dir, "nowhere"));
            else File.WriteAllText(FilePath + t, "earlier " + t);
        }
        File.WriteAllText(FilePath, "damaged");
        // The store itself is not needed; opening it is what makes the copy.
        PreferenceStore.Open(FilePath);
        Assert.Equal("damaged", File.ReadAllText(FilePath + expected));
        // Folders and links hold no text to compare, so only the plain files are read back.
        foreach (string t in taken.Where(t => !t.EndsWith('/') && !t.EndsWith('@')))
            Assert.Equal("earlier " + t, File.ReadAllText(FilePath + t));
        Assert.Single(Log.Capture!, l => l.level == LogLevel.Error);
    }

    /// <summary>
    /// The first Open leaves a valid file behind, so the test spoils it anew before the second one.
    /// Each damage gets its own copy and its own log line.
    /// </summary>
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

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    // Each case makes a preference file the store must not read, move or replace, and says how to tell it is
    // untouched. Mode 000 is no barrier to root: as root, the kernel's own files give the same failures.
    public static TheoryData<string> LeftAlone => new() { "unreadable", "damaged in a read-only folder", "fifo", "device" };

    /// <summary>
    /// Returns the path to open and a check to run once the store is done with it. The check may
    /// change permissions to look inside, so running it earlier would undo the case being tested.
    /// </summary>
    private (string path, Func<bool> untouched) MakeLeftAlone(string kind)
    {
        bool root = Environment.IsPrivilegedProcess;
        string path = FilePath;
        switch (kind)
        {
            // The guarded label has to stand before the plain one of the same name: labels are
            // tried in order, and the plain one would match root as well.
            case "unreadable" when root:
                return ("/proc/self/mem", () => true);   // a regular file whose reading fails with an I/O error
            case "unreadable":
                File.WriteAllText(path, "{\"DataKey\": \"kept\"}");
                Chmod(path, UnixFileMode.None);
                // The rights must come back before the text is read, or the check would fail on
                // the very barrier it set up.
                return (path, () => { Chmod(path, UnixFileMode.UserRead | UnixFileMode.UserWrite); return File.ReadAllText(path) == "{\"DataKey\": \"kept\"}"; });
            case "damaged in a read-only folder" when root:
                return ("/proc/self/cmdline", () => !File.Exists("/proc/self/cmdline.corrupt"));   // not JSON; nothing can be made beside it
            case "damaged in a read-only folder":
                string folder = Path.Combine(_dir, "locked");
                Directory.CreateDirectory(folder);
                path = Path.Combine(folder, "prefs.json");
                File.WriteAllText(path, "{ torn");
                // Read and execute let the store list the folder and open the file, but without
                // write permission it can neither create a copy nor rename anything there.
                Chmod(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                // Gives back the write permission before looking, which also lets Dispose delete
                // the folder. A single file in the listing means that neither a copy nor a
                // temporary file was made.
                return (path, () =>
                {
                    Chmod(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                    return File.ReadAllText(path) == "{ torn" && Directory.GetFiles(folder).Length == 1;
                });
            case "fifo":
                Assert.Equal(0, mkfifo(path, 0x180));
                // Looks at the kind of file and never opens it, as opening a FIFO to read would
                // block the test.
                return (path, () => FileKinds.Of(path) == FileKind.Other && Directory.GetFiles(_dir).Length == 1);
            // Handles the "device" case. The link must still be a link to the device: a save that
            // renamed a new file over it would leave no link target.
            default:
                File.CreateSymbolicLink(path, "/dev/null");   // the device itself stays out of the test's reach
                return (path, () => new FileInfo(path).LinkTarget == "/dev/null" && Directory.GetFiles(_dir).Length == 1);
        }
    }

    /// <summary>
    /// SetUnixFileMode is not supported on Windows and throws there, so the call is skipped.
    /// </summary>
    private static void Chmod(string path, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
    }

    /// <summary>
    /// Opening runs on another thread with a ten-second limit, so a store that blocks on the FIFO
    /// fails with a TimeoutException and does not hang the run.
    /// </summary>
    [Theory]
    [MemberData(nameof(LeftAlone))]
    public async Task A_file_that_cannot_be_read_or_must_not_be_touched_keeps_the_store_in_memory_and_is_left_as_it_is(string kind)
    {
        var (path, untouched) = MakeLeftAlone(kind);
        // A FIFO blocks whoever opens it to read; the store must not even try.
        var store = await Task.Run(() => PreferenceStore.Open(path)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.NotNull(store.WritesOffReason);
        var error = Assert.Single(Log.Capture!);
        Assert.Equal(LogLevel.Error, error.level);
        Assert.Contains(path, error.text);

        store.SetString("CurrentLanguage", "german");   // the game goes on with its values in memory
        store.SetInt("n", 2);
        Assert.Equal(("german", 2), (store.GetString("CurrentLanguage"), store.GetInt("n")));
        // Both changes count as failed saves, but the log keeps the one error from opening, so a
        // long session does not fill it.
        Assert.Equal(2, store.FailedWrites);
        Assert.Single(Log.Capture!);
        // Comes last because the check lifts the permissions that protected the file from the
        // saves above.
        Assert.True(untouched(), $"the {kind} file was changed");
    }

    /// <summary>
    /// Both stores save to the same path 300 times from their own threads. A clash over a shared
    /// temporary file would show as a failed write, a log line or a leftover.
    /// </summary>
    [Fact]
    public void Two_writers_on_one_file_never_lose_it_nor_leave_temporary_files()
    {
        var a = PreferenceStore.Open(FilePath);
        var b = PreferenceStore.Open(FilePath);
        var writers = new[] { a, b }.Select((store, n) => new Thread(() =>
        {
            for (int i = 0; i < 300; i++) store.SetInt("writer" + n, i);
        })).ToList();
        writers.ForEach(t => t.Start());
        writers.ForEach(t => t.Join());

        Assert.Empty(Log.Capture!);
        Assert.Equal((0, 0), (a.FailedWrites, b.FailedWrites));
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        var last = PreferenceStore.Open(FilePath);
        // Each store knows its own key and not the other's, so the last save may leave just one of
        // them, for example 299 and -1. Whichever store saved last had reached 299.
        Assert.Contains(299, new[] { last.GetInt("writer0", -1), last.GetInt("writer1", -1) });
    }

    /// <summary>
    /// Each row is a file name and whether it must survive. The number after "prefs.json." is the
    /// writer's process id: 2147483646 stands for a process that is not running, while this test's
    /// own id is certainly alive.
    /// </summary>
    public static TheoryData<string, bool> TemporaryFiles => new()
    {
        { "prefs.json.tmp", false },                                        // an older build's
        { "prefs.json.2147483646-0123abcd.tmp", false },                    // its writer is gone
        { $"prefs.json.{Environment.ProcessId}-0123abcd.tmp", true },       // its writer is still writing
        { "prefs.json.notes.tmp", true },                                   // not one of ours
    };

    [Theory]
    [MemberData(nameof(TemporaryFiles))]
    public void Opening_clears_the_temporary_files_of_writers_that_are_gone(string name, bool stays)
    {
        // The preference file itself is valid, so opening has no repair to do and the clearing is
        // seen on its own.
        File.WriteAllText(FilePath, "{\"a\": 1}");
        File.WriteAllText(Path.Combine(_dir, name), "{ torn");
        Assert.Equal(1, PreferenceStore.Open(FilePath).GetInt("a"));
        Assert.Equal(stays, File.Exists(Path.Combine(_dir, name)));
    }

    /// <summary>
    /// Claim guards the file with a ".lock" beside it, while Open takes no lock and still reads.
    /// </summary>
    [Fact]
    public void A_claimed_store_refuses_a_second_claim_until_it_is_released()
    {
        var first = PreferenceStore.Claim(FilePath);
        first.SetInt("a", 1);
        var refused = Assert.Throws<PreferenceStoreInUseException>(() => PreferenceStore.Claim(FilePath));
        Assert.Contains(FilePath, refused.Message);
        Assert.Contains("another copy of the game", refused.Message);
        Assert.Equal(1, PreferenceStore.Open(FilePath).GetInt("a"));   // reading is not claiming

        first.Release();
        Assert.False(File.Exists(FilePath + ".lock"));                 // the lock goes with its holder
        var second = PreferenceStore.Claim(FilePath);
        Assert.Equal(1, second.GetInt("a"));
        second.Release();
        // The file's mere presence must not refuse a claim; what counts is whether a running
        // holder has it. Otherwise one crash would shut the player out for good.
        File.WriteAllText(FilePath + ".lock", "");                     // one left behind by a copy that crashed
        PreferenceStore.Claim(FilePath).Release();
        Assert.Empty(Log.Capture!);
    }

    /// <summary>
    /// A blocked lock has its own exception type, apart from the one for a store in use, because no
    /// other copy is known to be running.
    /// </summary>
    [Theory]
    [InlineData("a folder")]
    [InlineData("not a regular file")]
    public void Something_other_than_a_file_in_the_way_of_the_lock_refuses_the_claim(string what)
    {
        // A folder there used to switch the guard off without a word: two copies then ran on one save.
        string lockPath = FilePath + ".lock";
        if (what == "a folder") Directory.CreateDirectory(lockPath);
        else AssetCacheTests.MakeFifo(lockPath);
        var refused = Assert.Throws<PreferenceStoreLockBlockedException>(() => PreferenceStore.Claim(FilePath));
        Assert.Contains($"\"{lockPath}\"", refused.Message);
        Assert.Contains($"is {what}, so this copy cannot make sure no other copy of the game uses them", refused.Message);
        // A refused claim must not have created the preference file either.
        Assert.False(File.Exists(FilePath));
    }

    /// <summary>
    /// UTF8Encoding(true) makes WriteAllText put the three bytes EF BB BF in front. They are not
    /// JSON, so the store has to skip them and must not report damage.
    /// </summary>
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
        // Null when the variable is not set; handing null back in the finally block removes it
        // again.
        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", _dir);
            Assert.Equal(Path.Combine(_dir, "Duskward", "prefs.json"), PreferenceStore.DefaultPath());

            string home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "Duskward", "prefs.json");
            // An empty value and a relative path are both ignored, so the result is the folder
            // under the user's home.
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

    // (XDG_DATA_HOME, HOME) → where the save goes; "<dir>" is this test's folder, which exists.
    public static TheoryData<string?, string?, string?> Homes => new()
    {
        { null, "<dir>", "<dir>/.local/share/Duskward/prefs.json" },
        { "<dir>/data", "/nonexistent-home", "<dir>/data/Duskward/prefs.json" },   // XDG_DATA_HOME is made when needed
        // no home: nowhere to save, rather than the folder the game was started from
        { null, "/nonexistent-home", null },
        { null, null, null },
        { null, "", null },
        { "relative/data", "relative/home", null },
    };

    /// <summary>
    /// In the first row HOME is the test's folder, so the save goes to .local/share below it. In
    /// the second an absolute XDG_DATA_HOME wins, although the home does not exist.
    /// </summary>
    [Theory]
    [MemberData(nameof(Homes))]
    public void Without_a_home_folder_there_is_no_default_location(string? xdg, string? home, string? expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        string? savedXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string? savedHome = Environment.GetEnvironmentVariable("HOME");
        try
        {
            // A null row stays null through the ?. and removes the variable, which is a different
            // case from the empty string.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg?.Replace("<dir>", _dir));
            Environment.SetEnvironmentVariable("HOME", home?.Replace("<dir>", _dir));
            Assert.Equal(expected?.Replace("<dir>", _dir), PreferenceStore.DefaultPath());
        }
        finally
        {
            // Both variables go back even when the assertion fails, since tests that run later in
            // this process look up the same folders.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", savedXdg);
            Environment.SetEnvironmentVariable("HOME", savedHome);
        }
    }

    /// <summary>
    /// WritesOff makes a store that has no path from the start. Its values work in memory, and the
    /// reason given must appear in the one error logged.
    /// </summary>
    [Fact]
    public void A_store_without_a_place_to_write_says_so_once_and_counts_every_write_as_failed()
    {
        var store = PreferenceStore.WritesOff("no home folder was found");
        store.SetString("CurrentLanguage", "french");
        store.SetInt("n", 1);
        Assert.Equal(("french", 1), (store.GetString("CurrentLanguage"), store.GetInt("n")));
        Assert.Equal(2, store.FailedWrites);
        var error = Assert.Single(Log.Capture!);
        Assert.Contains("no home folder was found", error.text);
        Assert.Empty(Directory.GetFiles(_dir));
    }

    [Fact]
    public void PlayerPrefs_reads_and_writes_the_store_it_is_given()
    {
        // The store is static and shared with everything else that uses PlayerPrefs, so it is put
        // back in the finally block.
        var saved = PlayerPrefs.Store;
        try
        {
            PlayerPrefs.Store = PreferenceStore.Open(FilePath);
            PlayerPrefs.SetString("DataKey", "<GameData/>");
            PlayerPrefs.SetInt("Language", 3);
            PlayerPrefs.Save();
            // Opens the file separately, to show that the calls reached the given store and its
            // file and not just PlayerPrefs.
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

    /// <summary>
    /// Unlike a store with its writes off, this one has no file by design, which its null FilePath
    /// tells callers.
    /// </summary>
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
