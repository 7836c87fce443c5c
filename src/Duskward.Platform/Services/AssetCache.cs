using System.Reflection;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Duskward.Platform;

/// <summary>
/// Assets made by the game's own code (synthesized sounds, for instance) kept on disk between runs, so a
/// later start reads them instead of making them again. The cache is off until the executable gives it a
/// folder (<see cref="Open"/>); tests and tools leave it off and make everything afresh.
/// <para>
/// Entries live in a folder named after a stamp of the builds of the given assemblies: any change to the code
/// that makes the assets gives a new stamp, so a stale entry is never read, and the folders of older stamps are
/// removed when the first entry of a new one is written. Each entry names what it holds (its own name: the sound
/// and recipe it was made for), its layout, the version of the recipe that made it and the kind of its values, and
/// carries a SHA-256 digest of all of that and of every value: an entry of another name, layout, version or kind,
/// or one whose length or digest does not match, counts as missing and is made and written again. A copy of one
/// entry put in another's place, or values changed anywhere, are never read as the asset.
/// </para>
/// <para>
/// Only a regular file is ever opened as an entry: a FIFO would block its reader until someone wrote to it. Each
/// entry is written to a temporary file of its writer's own and renamed into place, so two copies of the game never
/// read a torn file. A cache that cannot be read or written costs the time to make the asset again, and one
/// warning for the run.
/// </para>
/// </summary>
public static class AssetCache
{
    private const uint Magic = 0x43415744;   // "DWAC"
    /// <summary>The layout of an entry: magic, layout, recipe version, tag, value kind, value count, name length,
    /// spare, the digest (32 bytes); then the name in UTF-8 and the values.</summary>
    private const int Layout = 3;
    private const int HeaderBytes = 64;
    /// <summary>The most bytes of values an entry may hold: far more than any asset, so a damaged count cannot
    /// have a reader take the memory of the machine.</summary>
    private const long MaxValueBytes = 256L << 20;

    private enum ValueKind { Float32 = 1, Int16 = 2 }

    private static string? _folder;
    private static bool _cleaned;
    private static bool _warned;
    private static readonly object Gate = new();

    /// <summary>The folder of this build's entries, or null while the cache is off.</summary>
    public static string? Folder => _folder;

    /// <summary>Entries read from disk and written to it since the cache was opened.</summary>
    public static int Hits { get; private set; }
    public static int Writes { get; private set; }

    /// <summary>The warning said for this run about a cache that could not be used, or null.</summary>
    public static string? Problem { get; private set; }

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
        string? why = null;
        if (root is not null)
        {
            try { Directory.CreateDirectory(root); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                why = $"\"{root}\" could not be made ({ex.Message})";
                root = null;
            }
        }
        lock (Gate)
        {
            _cleaned = false;
            _warned = false;
            Problem = null;
            Hits = Writes = 0;
            _folder = root is null ? null : Path.Combine(root, "assets-" + Stamp(makers));
        }
        if (why is not null) Warn(why);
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
    /// of another name, layout, version or kind, cut short, grown, or changed anywhere (its digest does not match).</summary>
    public static float[]? ReadFloats(string name, int version, out int tag) => Read<float>(name, version, ValueKind.Float32, out tag);

    /// <summary>As <see cref="ReadFloats"/>, for 16-bit values (a sound's samples as it plays them).</summary>
    public static short[]? ReadShorts(string name, int version, out int tag) => Read<short>(name, version, ValueKind.Int16, out tag);

    /// <summary>Stores <paramref name="data"/> under <paramref name="name"/>, made by <paramref name="version"/> of its
    /// recipe, with a tag of the caller's (a sample rate, say). Does nothing while the cache is off; a failure to
    /// write costs one warning for the run (the asset is simply made again next time). Written whole to a file of
    /// this writer's own, then renamed over the entry: a reader sees the old entry or the new one, never a mix.</summary>
    public static void WriteFloats(string name, ReadOnlySpan<float> data, int version, int tag)
        => Write(name, MemoryMarshal.AsBytes(data), data.Length, version, ValueKind.Float32, tag);

    /// <summary>As <see cref="WriteFloats"/>, for 16-bit values.</summary>
    public static void WriteShorts(string name, ReadOnlySpan<short> data, int version, int tag)
        => Write(name, MemoryMarshal.AsBytes(data), data.Length, version, ValueKind.Int16, tag);

    private static T[]? Read<T>(string name, int version, ValueKind kind, out int tag) where T : unmanaged
    {
        tag = 0;
        string? path = PathOf(name);
        if (path is null) return null;
        switch (FileKinds.Of(path))
        {
            case FileKind.Missing: return null;
            case FileKind.Regular: break;
            default:
                // Never opened: a FIFO would hold its reader until someone wrote to it.
                Warn($"\"{path}\" is not a regular file; it is left alone and the asset is made afresh");
                return null;
        }
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (f.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) != HeaderBytes) return null;
            var ints = MemoryMarshal.Cast<byte, int>(header[..32]);
            byte[] expectedName = Encoding.UTF8.GetBytes(name);
            int count = ints[5], nameLength = ints[6];
            long valueBytes = (long)count * Marshal.SizeOf<T>();
            if ((uint)ints[0] != Magic || ints[1] != Layout || ints[2] != version || ints[4] != (int)kind || count < 0 ||
                valueBytes > MaxValueBytes || nameLength != expectedName.Length ||
                HeaderBytes + nameLength + valueBytes != f.Length) return null;
            var storedName = new byte[nameLength];
            if (f.ReadAtLeast(storedName, nameLength, throwOnEndOfStream: false) != nameLength || !storedName.AsSpan().SequenceEqual(expectedName)) return null;
            var data = new T[count];
            var bytes = MemoryMarshal.AsBytes(data.AsSpan());
            if (f.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false) != bytes.Length) return null;
            if (!Digest(header[..32], storedName, bytes).SequenceEqual(header[32..64])) return null;
            tag = ints[3];
            lock (Gate) Hits++;
            return data;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Warn($"\"{path}\" could not be read ({ex.Message}); the asset is made afresh");
            return null;
        }
    }

    private static void Write(string name, ReadOnlySpan<byte> bytes, int count, int version, ValueKind kind, int tag)
    {
        string? path = PathOf(name);
        if (path is null) return;
        try
        {
            string dir = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(dir);
            RemoveLeftovers(dir);
            byte[] nameBytes = Encoding.UTF8.GetBytes(name);
            var head = new byte[HeaderBytes + nameBytes.Length];
            var ints = MemoryMarshal.Cast<byte, int>(head.AsSpan(0, 32));
            ints[0] = unchecked((int)Magic);
            ints[1] = Layout;
            ints[2] = version;
            ints[3] = tag;
            ints[4] = (int)kind;
            ints[5] = count;
            ints[6] = nameBytes.Length;
            ints[7] = 0;
            nameBytes.CopyTo(head, HeaderBytes);
            Digest(head.AsSpan(0, 32), nameBytes, bytes).CopyTo(head.AsSpan(32, 32));
            AtomicFile.Replace(path, $"{path}.{Guid.NewGuid():N}.tmp", head, bytes);
            lock (Gate) Writes++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Warn($"\"{path}\" could not be written ({ex.Message}); the asset is made again next time");
        }
    }

    /// <summary>SHA-256 of the header's fields, the name and every value.</summary>
    private static byte[] Digest(ReadOnlySpan<byte> fields, ReadOnlySpan<byte> name, ReadOnlySpan<byte> values)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(fields);
        sha.AppendData(name);
        sha.AppendData(values);
        return sha.GetHashAndReset();
    }

    /// <summary>Says once a run that the cache could not be used, and why (the first reason).</summary>
    private static void Warn(string why)
    {
        lock (Gate)
        {
            if (_warned) return;
            _warned = true;
            Problem = why;
        }
        Log.AlwaysWarning($"Asset cache: {why}. Further problems with the cache are not said in this run.");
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
