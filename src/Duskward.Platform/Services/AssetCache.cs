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
/// removed when the first entry of a new one is written. Each entry is written to a temporary file of its own
/// and renamed into place, so two copies of the game never read a torn file; an entry whose length does not
/// match its header counts as missing. A cache that cannot be read or written costs nothing but the time to
/// make the asset again.
/// </para>
/// </summary>
public static class AssetCache
{
    private const uint Magic = 0x43415744;   // "DWAC"
    private const int HeaderBytes = 16;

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
        string? dir;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            string? home = Environment.GetEnvironmentVariable("HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) dir = xdg;
            else if (!string.IsNullOrEmpty(home) && Path.IsPathRooted(home) && Directory.Exists(home)) dir = Path.Combine(home, ".cache");
            else dir = null;
        }
        else
        {
            dir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(dir) || !Path.IsPathRooted(dir)) dir = null;
        }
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

    /// <summary>The floats stored under <paramref name="name"/> with the tag they were stored with; null when
    /// there are none (or the cache is off, or the entry is damaged).</summary>
    public static float[]? ReadFloats(string name, out int tag)
    {
        tag = 0;
        string? path = PathOf(name);
        if (path is null) return null;
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (f.Read(header) != HeaderBytes) return null;
            var ints = MemoryMarshal.Cast<byte, int>(header);
            if ((uint)ints[0] != Magic || ints[1] < 0 || (long)ints[1] * sizeof(float) != f.Length - HeaderBytes) return null;
            var data = new float[ints[1]];
            var bytes = MemoryMarshal.AsBytes(data.AsSpan());
            int read = 0;
            while (read < bytes.Length)
            {
                int n = f.Read(bytes[read..]);
                if (n <= 0) return null;
                read += n;
            }
            tag = ints[2];
            lock (Gate) Hits++;
            return data;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Stores <paramref name="data"/> under <paramref name="name"/> with a tag of the caller's (a sample rate, say).
    /// Does nothing while the cache is off; a failure to write is not reported (the asset is simply made again next time).</summary>
    public static void WriteFloats(string name, ReadOnlySpan<float> data, int tag)
    {
        string? path = PathOf(name);
        if (path is null) return;
        string temp = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            string dir = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(dir);
            RemoveOlderStamps(dir);
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                Span<int> header = [unchecked((int)Magic), data.Length, tag, 0];
                f.Write(MemoryMarshal.AsBytes(header));
                f.Write(MemoryMarshal.AsBytes(data));
            }
            File.Move(temp, path, overwrite: true);
            lock (Gate) Writes++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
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

    /// <summary>Once per run, before the first write: the folders of other builds go.</summary>
    private static void RemoveOlderStamps(string current)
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
    }
}
