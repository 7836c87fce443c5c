/*
 * Checks the on-disk cache of float arrays behind AssetCache: exact round trips, damaged entries
 * read as missing, failed and racing writes, refused names, and the clearing of another build's
 * entries. The cache is static, so the constructor opens it on a folder of the test's own and
 * Dispose closes it before deleting that folder. A test writes through the cache, spoils or
 * inspects the file that EntryPath names, then reads again. Truncate, Poke and MakeFifo do the
 * spoiling.
 */
using Duskward.Platform;

namespace Duskward.Platform.Tests.Services;

/// <summary>
/// AssetCache holds one open folder for the whole process. Tests that share a collection run one
/// after another, so no other test of this collection reopens or closes the cache midway.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class AssetCacheTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory case, so the GUID gives each case
    /// an empty root.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "duskward-cache-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Values that a lossy format would change: float.Epsilon is the smallest positive float, and
    /// 0.9999999f would round to 1 in 16 bits. The seven floats take 28 bytes, which the offsets in
    /// Damaged count on.
    /// </summary>
    private static readonly float[] Data = [0f, -1f, 0.25f, float.Epsilon, 1e-7f, 0.9999999f, 0.5f];

    public AssetCacheTests() => AssetCache.Open(_root, typeof(AssetCacheTests).Assembly);

    /// <summary>
    /// Closes first, so the cache no longer points at the folder being deleted. A test that wrote
    /// nothing has no root, and the DirectoryNotFoundException this raises is an IOException, so it
    /// is swallowed.
    /// </summary>
    public void Dispose()
    {
        AssetCache.Close();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Follows the cache's own file naming, and must be called after Open because Folder changes
    /// with the stamp.
    /// </summary>
    private static string EntryPath(string name) => Path.Combine(AssetCache.Folder!, name + ".bin");

    [Fact]
    public void What_is_stored_is_read_back_exactly_with_its_tag_and_leaves_no_temporary_file()
    {
        // The 1 is the recipe version, which the reader has to pass as well; 44100 is the tag
        // handed back through the out parameter.
        AssetCache.WriteFloats("sound-Test", Data, 1, 44100);
        Assert.Equal(Data, AssetCache.ReadFloats("sound-Test", 1, out int tag));
        Assert.Equal(44100, tag);
        Assert.Null(AssetCache.ReadFloats("sound-Other", 1, out _));
        AssetCache.WriteFloats("sound-Empty", [], 1, 7);
        // An empty entry reads as no samples, not as a missing one.
        var empty = AssetCache.ReadFloats("sound-Empty", 1, out tag);
        Assert.NotNull(empty);
        Assert.Empty(empty);
        Assert.Equal(7, tag);
        // Compares the complete listing, so a leftover temporary file or one made by the failed
        // read of "sound-Other" would show. Sorting is needed because GetFiles promises no order.
        Assert.Equal(["sound-Empty.bin", "sound-Test.bin"], Directory.GetFiles(AssetCache.Folder!).Select(Path.GetFileName).Order());
    }

    /// <summary>Where the values of "sound-Test" begin: the header, then the entry's name.</summary>
    private const int Values = 64 + 10;

    /// <summary>Ways an entry on disk can go wrong: each is read as missing, and the next write puts it right.</summary>
    public static TheoryData<string, Action<string>> Damaged => new()
    {
        { "empty", p => File.WriteAllBytes(p, []) },
        { "cut inside the header", p => Truncate(p, 10) },
        { "cut inside the data (a writer killed, a full disk)", p => Truncate(p, new FileInfo(p).Length - 2) },
        { "longer than its header says", p => File.AppendAllText(p, "xx") },
        { "a sample's bit flipped", p => Poke(p, Values + 9, b => (byte)(b ^ 0x10)) },
        { "two bytes changed so that a sum of the bytes stays", p => { Poke(p, Values + 11, b => (byte)(b + 1)); Poke(p, Values + 15, b => (byte)(b - 1)); } },
        { "the tag changed", p => Poke(p, 12, b => (byte)(b ^ 1)) },
        { "the count changed with the length", p => { Poke(p, 20, b => (byte)(b - 1)); Truncate(p, new FileInfo(p).Length - 4); } },
        { "the name it holds changed", p => Poke(p, 64 + 6, b => (byte)(b ^ 0x20)) },
        { "another entry copied into its place", p => { AssetCache.WriteFloats("sound-Tesu", Data, 1, 44100); File.Copy(EntryPath("sound-Tesu"), p, true); } },
        { "its values kept as 16 bits", p => { AssetCache.WriteShorts("sound-Test", [1, 2, 3, 4, 5, 6, 7], 1, 44100); } },
        { "not an entry at all", p => File.WriteAllText(p, new string('#', 80)) },
        { "an older layout", p => Poke(p, 4, _ => 2) },
        { "made by another version of its recipe", p => Poke(p, 8, _ => 2) },
        { "a folder in its place", p => { File.Delete(p); Directory.CreateDirectory(p); } },
        // opened, a FIFO would hold the reader until something wrote to it
        { "a FIFO in its place", p => { File.Delete(p); MakeFifo(p); } },
    };

    /// <summary>
    /// Each case starts from a good entry, spoils it, and expects null with a tag of 0, not an
    /// exception. The write that follows must then succeed over whatever the damage left behind.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_truncated_or_stale_entry_counts_as_missing_and_is_written_again(string what, Action<string> damage)
    {
        AssetCache.WriteFloats("sound-Test", Data, 1, 44100);
        damage(EntryPath("sound-Test"));
        Assert.True(AssetCache.ReadFloats("sound-Test", 1, out int tag) is null, what);
        Assert.Equal(0, tag);

        // Needed for the folder case alone: a write ends in a rename, which cannot replace a
        // folder.
        if (Directory.Exists(EntryPath("sound-Test"))) Directory.Delete(EntryPath("sound-Test"));
        AssetCache.WriteFloats("sound-Test", Data, 1, 44100);
        Assert.Equal(Data, AssetCache.ReadFloats("sound-Test", 1, out _));
        Assert.Empty(Directory.GetFiles(AssetCache.Folder!, "*.tmp"));
    }

    /// <summary>
    /// Problem keeps the first obstacle met, so the second FIFO must not replace the message about
    /// "sound-B".
    /// </summary>
    [Fact]
    public void A_cache_that_cannot_be_used_is_said_once_for_the_run_naming_the_first_entry_in_the_way()
    {
        AssetCache.WriteFloats("sound-A", Data, 1, 1);
        Assert.Null(AssetCache.Problem);
        foreach (var name in new[] { "sound-B", "sound-C" })
        {
            Directory.CreateDirectory(AssetCache.Folder!);
            MakeFifo(EntryPath(name));
            Assert.Null(AssetCache.ReadFloats(name, 1, out _));
        }
        Assert.Contains("sound-B.bin\" is not a regular file", AssetCache.Problem);
        AssetCache.Open(_root, typeof(AssetCacheTests).Assembly);   // a new run says its own
        Assert.Null(AssetCache.Problem);
    }

    /// <summary>
    /// The failed write throws nothing; it shows only in the entry reading as missing. Its
    /// temporary file has to go although the rename never happened.
    /// </summary>
    [Fact]
    public void A_write_that_fails_leaves_the_old_entry_and_no_temporary_file()
    {
        AssetCache.WriteFloats("sound-Test", Data, 1, 1);
        Directory.CreateDirectory(EntryPath("sound-Busy"));   // the rename cannot replace a folder
        AssetCache.WriteFloats("sound-Busy", Data, 1, 1);
        Assert.Null(AssetCache.ReadFloats("sound-Busy", 1, out _));
        Assert.Equal(Data, AssetCache.ReadFloats("sound-Test", 1, out _));
        Assert.Empty(Directory.GetFiles(AssetCache.Folder!, "*.tmp"));
    }

    [Fact]
    public void Writers_racing_on_one_entry_each_use_a_file_of_their_own_and_a_reader_sees_one_whole_entry()
    {
        // Even turns write a with tag 0 and odd turns b with tag 1, so the tag read back tells
        // which array must follow it in full. A file mixed from two writers would match neither.
        var a = Enumerable.Repeat(0.25f, 50_000).ToArray();
        var b = Enumerable.Repeat(-0.5f, 50_000).ToArray();
        Parallel.For(0, 16, i => AssetCache.WriteFloats("sound-Race", i % 2 == 0 ? a : b, 1, i % 2));
        var read = AssetCache.ReadFloats("sound-Race", 1, out int tag)!;
        Assert.Equal(tag == 0 ? a : b, read);
        Assert.Empty(Directory.GetFiles(AssetCache.Folder!, "*.tmp"));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("/etc/passwd")]
    [InlineData(".hidden")]
    [InlineData("")]
    public void Names_that_could_leave_the_folder_are_neither_written_nor_read(string name)
    {
        AssetCache.WriteFloats(name, [1f], 1, 1);
        Assert.Null(AssetCache.ReadFloats(name, 1, out _));
        // The folder is made by the first accepted write, not by Open, so its absence shows that
        // the name was refused before anything touched the disk.
        Assert.False(Directory.Exists(AssetCache.Folder));   // nothing was written anywhere under the root
    }

    [Fact]
    public void Another_build_reads_nothing_of_an_older_one_and_its_first_write_clears_the_older_entries_and_old_leftovers()
    {
        AssetCache.WriteFloats("sound-Test", [1f, 2f], 1, 1);
        string older = AssetCache.Folder!;

        // Adding a second assembly changes the stamp and with it the folder's name, which stands
        // in for a new build.
        AssetCache.Open(_root, typeof(AssetCacheTests).Assembly, typeof(AssetCache).Assembly);   // a different stamp
        Assert.NotEqual(older, AssetCache.Folder);
        Assert.Null(AssetCache.ReadFloats("sound-Test", 1, out _));
        // A writer of this build stopped mid-write long ago, and one writing now.
        Directory.CreateDirectory(AssetCache.Folder!);
        string abandoned = EntryPath("sound-New") + ".dead.tmp", fresh = EntryPath("sound-New") + ".live.tmp";
        File.WriteAllText(abandoned, "");
        // Age decides here: the leftover dated a day back is cleared, while the one just made may
        // belong to a running writer and stays.
        File.SetLastWriteTimeUtc(abandoned, DateTime.UtcNow.AddDays(-1));
        File.WriteAllText(fresh, "");
        // The first write after Open triggers the clearing, so both leftovers must be in place
        // before it.
        AssetCache.WriteFloats("sound-New", [3f], 1, 1);
        Assert.False(Directory.Exists(older));
        Assert.False(File.Exists(abandoned));
        Assert.True(File.Exists(fresh));
        var written = AssetCache.ReadFloats("sound-New", 1, out _);
        Assert.NotNull(written);
        Assert.Equal([3f], written);
    }

    /// <summary>
    /// Reads and writes after Close do nothing and do not throw. Dispose then closes a second time,
    /// which has to work too.
    /// </summary>
    [Fact]
    public void A_closed_cache_keeps_nothing()
    {
        AssetCache.Close();
        AssetCache.WriteFloats("sound-Test", [1f], 1, 1);
        Assert.Null(AssetCache.ReadFloats("sound-Test", 1, out _));
        // Builds the folder's path from the stamp, so the check does not depend on what Folder
        // returns once the cache is closed.
        Assert.False(Directory.Exists(Path.Combine(_root, "assets-" + AssetCache.Stamp(typeof(AssetCacheTests).Assembly))));
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int mkfifo(string path, int mode);

    /// <summary>
    /// Also used by the preference store's tests. Mode 0x180 is octal 600, read and write for the
    /// owner. Off Linux an empty regular file takes the FIFO's place.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        if (!OperatingSystem.IsLinux()) { File.WriteAllText(path, ""); return; }
        Assert.Equal(0, mkfifo(path, 0x180));
    }

    /// <summary>
    /// Dropping 4 bytes removes one float: 28 bytes of values become 24, which agrees with a count
    /// poked from 7 to 6, so the length alone cannot give that damage away.
    /// </summary>
    private static void Truncate(string path, long length)
    {
        using var f = new FileStream(path, FileMode.Open);
        f.SetLength(length);
    }

    /// <summary>
    /// Rewrites one byte and keeps the length. For example, offset 64 + 6 is the "T" of
    /// "sound-Test", and flipping 0x20 turns it into "t".
    /// </summary>
    private static void Poke(string path, int at, Func<byte, byte> change)
    {
        var bytes = File.ReadAllBytes(path);
        bytes[at] = change(bytes[at]);
        File.WriteAllBytes(path, bytes);
    }
}
