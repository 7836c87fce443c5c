using System.Runtime.InteropServices;

namespace Duskward.Host;

/// <summary>
/// The cache folders a window run writes to: the game's own sound cache and the graphics driver's shader cache,
/// which Mesa keeps in the same folder unless told otherwise. Mesa writes its cache through a mapping of the file
/// in memory, and a write that finds the disk full ends the process with SIGBUS, without a word; so before the
/// first OpenGL context, each folder is checked for writing and for room, and one that fails is not used for the
/// run: the driver is told to keep no cache, the game makes its sounds afresh, and one line says so.
/// </summary>
internal static class CacheFolders
{
    /// <summary>Room a cache folder must have: more than a run of the game and its driver write in it.</summary>
    internal const long MinFreeBytes = 64L << 20;

    /// <summary>
    /// Checks the game's cache root (<paramref name="gameRoot"/>, null when there is none) and the driver's cache
    /// folder; switches the driver's cache off when its folder cannot take it. Returns the root the game may keep
    /// its sounds in (null: none) and the line to say, or null when all is well.
    /// </summary>
    public static (string? root, string? line) Check(string? gameRoot)
    {
        string? gameProblem = gameRoot is null ? null : Unusable(gameRoot);
        string? driverDir = DriverCacheOff() ? null : DriverFolder();
        string? driverProblem = driverDir is null ? null : Unusable(driverDir);
        if (driverProblem is not null) SwitchDriverCacheOff();
        string? root = gameProblem is null ? gameRoot : null;

        if (gameProblem is not null && driverProblem is not null && driverDir == Path.GetDirectoryName(gameRoot))
            return (root, $"the cache folder {driverProblem}: the game makes its sounds afresh and the graphics driver keeps no shader cache in this run (the start is slower)");
        var parts = new List<string>();
        if (gameProblem is not null) parts.Add($"the game's cache folder {gameProblem}: the game makes its sounds afresh in this run (the start is slower)");
        if (driverProblem is not null) parts.Add($"the graphics driver's cache folder {driverProblem}: the driver keeps no shader cache in this run");
        return (root, parts.Count == 0 ? null : string.Join("; ", parts));
    }

    /// <summary>Why <paramref name="folder"/> cannot take a cache ("… is read-only"), or null when it can. A folder
    /// that is not there yet is judged by the nearest one above it that is.</summary>
    internal static string? Unusable(string folder)
    {
        string? probe = folder;
        while (probe is not null && !Directory.Exists(probe)) probe = Path.GetDirectoryName(probe);
        if (probe is null) return null;
        string test = Path.Combine(probe, $".duskward-write-test-{Environment.ProcessId}");
        try
        {
            using (new FileStream(test, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            string why = ex.Message.Split(" : '")[0];
            return $"\"{folder}\" cannot be written ({why})";
        }
        try
        {
            long free = new DriveInfo(probe).AvailableFreeSpace;
            if (free < MinFreeBytes) return $"\"{folder}\" is nearly full ({free >> 20} MB free)";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException) { }
        return null;
    }

    /// <summary>Where Mesa keeps its shader cache: $MESA_SHADER_CACHE_DIR, else $XDG_CACHE_HOME, else ~/.cache
    /// (null on other systems, or without a home).</summary>
    private static string? DriverFolder()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        foreach (string variable in new[] { "MESA_SHADER_CACHE_DIR", "XDG_CACHE_HOME" })
            if (Environment.GetEnvironmentVariable(variable) is { Length: > 0 } dir && Path.IsPathRooted(dir)) return dir;
        return Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } home && Path.IsPathRooted(home) ? Path.Combine(home, ".cache") : null;
    }

    private static bool DriverCacheOff()
        => Environment.GetEnvironmentVariable("MESA_SHADER_CACHE_DISABLE") is "true" or "1" or "yes";

    /// <summary>Mesa and NVIDIA's driver read these from the process's environment when the first context is made;
    /// .NET's own copy of the environment does not reach native code, so they are set through the C library.</summary>
    private static void SwitchDriverCacheOff()
    {
        foreach (var (name, value) in new[] { ("MESA_SHADER_CACHE_DISABLE", "true"), ("__GL_SHADER_DISK_CACHE", "0") })
        {
            Environment.SetEnvironmentVariable(name, value);
            try { setenv(name, value, 1); }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);
}
