using System.Diagnostics;

namespace Duskward.Host.Tests;

/// <summary>
/// A window run on a cache folder that is full or read-only. The graphics driver keeps its shader cache in the
/// same folder, and a full one ended the run with SIGBUS (exit 135) and no message. Each case mounts a small
/// file system of its own, which needs root: where it cannot be mounted the case is left out.
/// </summary>
public sealed class CacheFolderRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "duskward-cachefs-" + Guid.NewGuid().ToString("N"))).FullName;
    private string Mount => Path.Combine(_dir, "cache");
    private bool _mounted;

    public void Dispose()
    {
        if (_mounted) Sh("umount", Mount);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static int Sh(string file, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }

    /// <summary>A 1 MB file system at <see cref="Mount"/>, filled or read-only; false where none can be mounted.</summary>
    private bool MountSmall(bool full)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return false;
        Directory.CreateDirectory(Mount);
        if (Sh("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", Mount) != 0) return false;
        _mounted = true;
        if (full)
        {
            try
            {
                using var f = File.Create(Path.Combine(Mount, "filler"));
                f.Write(new byte[2 << 20]);
            }
            catch (IOException) { }   // no space left: as meant
        }
        else Assert.Equal(0, Sh("mount", "-o", "remount,ro", Mount));
        return true;
    }

    [GameWindowFact]
    public void A_full_cache_folder_is_left_out_of_the_run_said_once_and_the_game_plays() => Play(full: true, "is nearly full (0 MB free)");

    [GameWindowFact]
    public void A_read_only_cache_folder_is_left_out_of_the_run_said_once_and_the_game_plays() => Play(full: false, "cannot be written (Read-only file system)");

    private void Play(bool full, string said)
    {
        if (!MountSmall(full)) return;
        var (status, _, stderr) = CommandLineTests.RunGameIn(_dir,
            ["--frames", "30", "--screenshot", Path.Combine(_dir, "shot.png"), "--prefs", Path.Combine(_dir, "p.json")], ("XDG_CACHE_HOME", Mount));
        Assert.True(status == 0, $"status {status}: {stderr}");
        string line = Assert.Single(stderr.Split('\n'), l => l.Contains("cache"));
        Assert.Equal($"Duskward: the cache folder \"{Mount}\" {said}: the game makes its sounds afresh and the graphics driver keeps no shader cache in this run (the start is slower).", line);
        Assert.True(File.Exists(Path.Combine(_dir, "shot.png")));
    }
}
