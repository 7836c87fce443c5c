using System.Reflection;
using System.Runtime.InteropServices;

namespace Duskward.Platform;

/// <summary>
/// Assets made by the game's own code (synthesized sounds, for instance) kept on disk between runs, so a
/// later start reads them instead of making them again. The cache is off until the executable gives it a
/// folder (<see cref="Open"/>); tests and tools leave it off and make everything afresh.
/// <para>
/// Entries live in a folder named after a stamp of the builds of the given assemblies: any change to the code
/// that makes the assets gives a new stamp, so a stale entry is never read, and the folders of older stamps are
/// removed when the first entry of a new one is written. Each entry also names its layout and the version of the
/// recipe that made it, and carries a checksum: an entry of another layout or version, or one whose length or
/// checksum does not match, counts as missing and is made and written again. Each entry is written to a
/// temporary file of its writer's own and renamed into place, so two copies of the game never read a torn file. A cache that cannot be read or written costs nothing but the time to
/// make the asset again.
/// </para>
/// </summary>
public static class AssetCache
{
    private const uint Magic = 0x43415744;   // "DWAC"
    /// <summary>The layout of an entry: magic, layout, recipe version, float count, checksum (8 bytes), tag, spare.</summary>
    private const int Layout = 2;
    private const int HeaderBytes = 32;

    private static string? _folder;
    private static bool _cleaned;
    private static readonly object Gate = new();

    /// <summary>The folder of this build's entries, or null while the cache is off.</summary>
    public static string? Folder => _folder;

    /// <summary>Entries read from disk and written to it since the cache was opened.</summary>
    public static int Hits { get; private set; }
    public static int Writes { get; private set; }

    /// <summary>The player's cache folder for the game: $XDG_CACHE_HOME/Duskward (else ~/.cache/Duskward;
    /// the local application-data folder on other systems); null when there is none.</summary>
    public static string? DefaultRoot()
    {
        string? dir = UserFolders.Base("XDG_CACHE_HOME", ".cache", Environment.SpecialFolder.LocalApplicationData);
        return dir is null ? null : Path.Combine(dir, "Duskward");
    }

    /// <summary>Turns the cache on in <paramref name="root"/>, for assets made by the code of <paramref name="makers"/>.
    /// A null root turns it off. The root is made at once: other users of the cache folder above it (the GL
    /// driver's shader cache) may not cope with a folder that is not there.</summary>
    public static void Open(string? root, params Assembly[] makers)
    {
        if (root is not null)
        {
            try { Directory.CreateDirectory(root); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { root = null; }
        }
        lock (Gate)
        {
            _cleaned = false;
            Hits = Writes = 0;
            _folder = root is null ? null : Path.Combine(root, "assets-" + Stamp(makers));
        }
    }

    /// <summary>Turns the cache off.</summary>
    public static void Close() => Open(null);

    /// <summary>A short stamp of the assemblies' builds: their module version ids, which change with every build.</summary>
    public static string Stamp(params Assembly[] makers)
    {
        ulong h = 14695981039346656037UL;
        foreach (var a in makers)
            foreach (byte b in a.ManifestModule.ModuleVersionId.ToByteArray())
                h = (h ^ b) * 1099511628211UL;
        return h.ToString("x16");
    }

    /// <summary>The floats stored under <paramref name="name"/> by the same <paramref name="version"/> of their
    /// recipe, with the tag they were stored with; null when there are none, or the cache is off, or the entry is
    /// of another layout or version, cut short, grown, or damaged anywhere (its checksum does not match).</summary>
    public static float[]? ReadFloats(string name, int version, out int tag)
    {
        tag = 0;
        string? path = PathOf(name);
        if (path is null) return null;
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (f.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) != HeaderBytes) return null;
            var ints = MemoryMarshal.Cast<byte, int>(header);
            ulong sum = MemoryMarshal.Read<ulong>(header[16..]);
            if ((uint)ints[0] != Magic || ints[1] != Layout || ints[2] != version || ints[3] < 0 ||
                (long)ints[3] * sizeof(float) != f.Length - HeaderBytes) return null;
            var data = new float[ints[3]];
            var bytes = MemoryMarshal.AsBytes(data.AsSpan());
            if (f.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false) != bytes.Length) return null;
            int storedTag = MemoryMarshal.Read<int>(header[24..]);
            if (Checksum(bytes, version, storedTag) != sum) return null;
            tag = storedTag;
            lock (Gate) Hits++;
            return data;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Stores <paramref name="data"/> under <paramref name="name"/>, made by <paramref name="version"/> of its
    /// recipe, with a tag of the caller's (a sample rate, say). Does nothing while the cache is off; a failure to
    /// write is not reported (the asset is simply made again next time). Written whole to a file of this writer's
    /// own, then renamed over the entry: a reader sees the old entry or the new one, never a mix.</summary>
    public static void WriteFloats(string name, ReadOnlySpan<float> data, int version, int tag)
    {
        string? path = PathOf(name);
        if (path is null) return;
        try
        {
            string dir = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(dir);
            RemoveLeftovers(dir);
            var bytes = MemoryMarshal.AsBytes(data);
            Span<byte> header = stackalloc byte[HeaderBytes];
            var ints = MemoryMarshal.Cast<byte, int>(header);
            ints[0] = unchecked((int)Magic);
            ints[1] = Layout;
            ints[2] = version;
            ints[3] = data.Length;
            MemoryMarshal.Write(header[16..], Checksum(bytes, version, tag));
            MemoryMarshal.Write(header[24..], tag);
            ints[7] = 0;
            AtomicFile.Replace(path, $"{path}.{Guid.NewGuid():N}.tmp", header, bytes);
            lock (Gate) Writes++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Not kept: the asset is made again next time.
        }
    }

    /// <summary>A 64-bit hash of the entry's data, its recipe's version and its tag, eight bytes at a step.</summary>
    private static ulong Checksum(ReadOnlySpan<byte> bytes, int version, int tag)
    {
        const ulong Prime = 0x100000001b3UL;
        ulong h = 0xcbf29ce484222325UL ^ (uint)version ^ ((ulong)(uint)tag << 32);
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        foreach (ulong w in words) h = (h ^ w) * Prime;
        for (int i = words.Length * 8; i < bytes.Length; i++) h = (h ^ bytes[i]) * Prime;
        return h ^ (ulong)bytes.Length;
    }

    private static string? PathOf(string name)
    {
        string? folder = _folder;
        if (folder is null) return null;
        // Entry names are the game's own; anything that could leave the folder is refused all the same.
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')) return null;
        if (name.Length == 0 || name[0] == '.') return null;
        return Path.Combine(folder, name + ".bin");
    }

    /// <summary>Once per run, before the first write: the folders of other builds go, and so do this build's
    /// temporary files of writers that were stopped before they finished (an hour old: none still writing).</summary>
    private static void RemoveLeftovers(string current)
    {
        lock (Gate)
        {
            if (_cleaned) return;
            _cleaned = true;
        }
        string? root = Path.GetDirectoryName(current);
        if (root is null) return;
        foreach (var dir in Directory.EnumerateDirectories(root, "assets-*"))
        {
            if (string.Equals(Path.GetFullPath(dir), Path.GetFullPath(current), StringComparison.Ordinal)) continue;
            try { Directory.Delete(dir, recursive: true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        var stale = DateTime.UtcNow - TimeSpan.FromHours(1);
        foreach (var file in Directory.EnumerateFiles(current, "*.tmp"))
        {
            try { if (File.GetLastWriteTimeUtc(file) < stale) File.Delete(file); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }
}
