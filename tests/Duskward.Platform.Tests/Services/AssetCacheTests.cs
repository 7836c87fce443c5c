using Duskward.Platform;

namespace Duskward.Platform.Tests.Services;

public sealed class AssetCacheTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "duskward-cache-" + Guid.NewGuid().ToString("N"));

    public AssetCacheTests() => AssetCache.Open(_root, typeof(AssetCacheTests).Assembly);

    public void Dispose()
    {
        AssetCache.Close();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Fact]
    public void What_is_stored_is_read_back_exactly_and_a_damaged_entry_counts_as_missing()
    {
        float[] data = [0f, -1f, 0.25f, float.Epsilon, 1e-7f, 0.9999999f];
        AssetCache.WriteFloats("sound-Test", data, 44100);
        Assert.Equal(data, AssetCache.ReadFloats("sound-Test", out int tag));
        Assert.Equal(44100, tag);
        Assert.Null(AssetCache.ReadFloats("sound-Other", out _));

        // Cut short (a copy of the game killed while it wrote, a full disk): not read, and written again next time.
        string path = Path.Combine(AssetCache.Folder!, "sound-Test.bin");
        using (var f = new FileStream(path, FileMode.Open)) f.SetLength(f.Length - 2);
        Assert.Null(AssetCache.ReadFloats("sound-Test", out _));
        AssetCache.WriteFloats("sound-Test", data, 44100);
        Assert.Equal(data, AssetCache.ReadFloats("sound-Test", out _));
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
        AssetCache.WriteFloats(name, [1f], 1);
        Assert.Null(AssetCache.ReadFloats(name, out _));
        Assert.False(Directory.Exists(AssetCache.Folder));   // nothing was written anywhere under the root
    }

    [Fact]
    public void Another_build_reads_nothing_of_an_older_one_and_its_first_write_clears_the_older_entries()
    {
        AssetCache.WriteFloats("sound-Test", [1f, 2f], 1);
        string older = AssetCache.Folder!;

        AssetCache.Open(_root, typeof(AssetCacheTests).Assembly, typeof(AssetCache).Assembly);   // a different stamp
        Assert.NotEqual(older, AssetCache.Folder);
        Assert.Null(AssetCache.ReadFloats("sound-Test", out _));
        AssetCache.WriteFloats("sound-New", [3f], 1);
        Assert.False(Directory.Exists(older));
        Assert.Equal([3f], AssetCache.ReadFloats("sound-New", out _));
    }

    [Fact]
    public void A_closed_cache_keeps_nothing()
    {
        AssetCache.Close();
        AssetCache.WriteFloats("sound-Test", [1f], 1);
        Assert.Null(AssetCache.ReadFloats("sound-Test", out _));
        Assert.False(Directory.Exists(Path.Combine(_root, "assets-" + AssetCache.Stamp(typeof(AssetCacheTests).Assembly))));
    }
}
