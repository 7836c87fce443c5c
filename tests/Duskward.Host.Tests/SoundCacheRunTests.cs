using System.Runtime.InteropServices;

namespace Duskward.Host.Tests;

/// <summary>The window run's sound cache, damaged from outside between two runs of the executable.</summary>
public sealed class SoundCacheRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "duskward-soundcache-" + Guid.NewGuid().ToString("N"))).FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private (int status, string stdout, string stderr) Run()
        => CommandLineTests.RunGameIn(_dir, ["--frames", "90", "--screenshot", Path.Combine(_dir, "shot.png"), "--prefs", Path.Combine(_dir, "p.json")],
            ("XDG_CACHE_HOME", Path.Combine(_dir, "cache")));

    /// <summary>The folder of this build's entries, after a first run filled it.</summary>
    private string Entries()
    {
        var (status, _, stderr) = Run();
        Assert.True(status == 0, stderr);
        string folder = Assert.Single(Directory.GetDirectories(Path.Combine(_dir, "cache", "Duskward"), "assets-*"));
        Assert.True(File.Exists(Path.Combine(folder, "sound-UiClick.bin")), "the first run kept the menu's click");
        return folder;
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int mkfifo(string path, int mode);

    [GameWindowFact]
    public void A_FIFO_in_place_of_a_sound_is_left_alone_and_said_once_and_the_game_starts()
    {
        // The background maker used to block opening it, and the menu waited for the click for ever: no window,
        // nothing on standard error, no save.
        string click = Path.Combine(Entries(), "sound-UiClick.bin");
        File.Delete(click);
        Assert.Equal(0, mkfifo(click, 0x180));
        var (status, _, stderr) = Run();
        Assert.True(status == 0, stderr);
        Assert.Single(stderr.Split('\n'), l => l.Contains("Asset cache:"));
        Assert.Contains($"\"{click}\" is not a regular file", stderr);
        Assert.True(File.Exists(Path.Combine(_dir, "p.json")), "the save was written");
    }

    [GameWindowFact]
    public void Another_sounds_entry_copied_in_place_of_the_click_is_not_played_as_the_click()
    {
        string folder = Entries();
        string click = Path.Combine(folder, "sound-UiClick.bin"), music = Path.Combine(folder, "sound-MenuMusic.bin");
        File.Copy(music, click, overwrite: true);
        var (status, _, stderr) = Run();
        Assert.True(status == 0, stderr);
        Assert.NotEqual(File.ReadAllBytes(music), File.ReadAllBytes(click));   // made again as the click, and kept
        Assert.True(new FileInfo(click).Length < new FileInfo(music).Length / 10);
    }
}
