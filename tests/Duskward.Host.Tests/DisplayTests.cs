using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Duskward.Host.Tests;

/// <summary>A test that starts an X server of its own: skipped where there is no Xvfb.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "X11 on Linux only";
        else if (!(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "Xvfb"))))
            Skip = "Xvfb (Debian's xvfb) is not installed";
    }
}

/// <summary>The question whether a display answers, against a private Xvfb that resets itself whenever its
/// last client leaves, as the one xvfb-run starts does.</summary>
[Collection(ProcessWide.Name)]
public sealed class DisplayTests : IDisposable
{
    private Process? _server;

    public void Dispose()
    {
        Display.Release();
        if (_server is { HasExited: false }) _server.Kill();
        _server?.WaitForExit();
        _server?.Dispose();
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);

    /// <summary>Starts the server on a free display number, which it picks itself, and returns the display's name.</summary>
    private string StartServer(params string[] extra)
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "64x64x24" }.Concat(extra)) psi.ArgumentList.Add(a);
        _server = Process.Start(psi)!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var number = _server.StandardOutput.ReadLineAsync();
        Assert.True(number.Wait(TimeSpan.FromSeconds(60)) && int.TryParse(number.Result, out _), "Xvfb did not start");
        return ":" + number.Result!.Trim();
    }

    /// <summary>A connection of the test's own; a server in the middle of a reset refuses it for a moment.</summary>
    private static IntPtr Connect(string name)
    {
        var waited = Stopwatch.StartNew();
        IntPtr d;
        while ((d = XOpenDisplay(name)) == IntPtr.Zero)
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), $"{name} refuses connections");
        return d;
    }

    /// <summary>Whether the server has kept an atom since it was made: a reset forgets every atom.</summary>
    private static bool Knows(string name, string atom)
    {
        IntPtr d = Connect(name);
        bool known = XInternAtom(d, atom, onlyIfExists: true) != 0;
        XCloseDisplay(d);
        return known;
    }

    [XvfbFact]
    public void A_display_that_answered_keeps_its_server_from_resetting_until_the_window_has_connected()
    {
        string name = StartServer();
        var waited = Stopwatch.StartNew();
        while (Display.Missing(name) is { } why)
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), why);

        // The window library connects, does its work and leaves: the server goes on as it was.
        IntPtr window = Connect(name);
        XInternAtom(window, "DUSKWARD_WINDOW", onlyIfExists: false);
        XCloseDisplay(window);
        Assert.True(Knows(name, "DUSKWARD_WINDOW"), "the server reset between the answer and the window");

        // Once let go, the answer keeps nothing open: with its last client gone the server resets.
        Display.Release();
        IntPtr last = Connect(name);
        XInternAtom(last, "DUSKWARD_LAST", onlyIfExists: false);
        XCloseDisplay(last);
        Assert.False(Knows(name, "DUSKWARD_LAST"), "the answer's connection is still open");
    }

    [XvfbFact]
    public void Mesa_says_it_makes_raylibs_context_without_a_window_so_none_is_tried_first()
    {
        // The hidden trial window costs a second OpenGL context at every start; it is made only when this says no
        // (the other side, Mesa held to OpenGL 2.1, is the command line's test of the refusal line).
        string name = StartServer();
        var waited = Stopwatch.StartNew();
        while (Display.Missing(name) is { } why)
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), why);
        Assert.True(Display.OffersCoreContexts());
        Assert.False(Display.OffersCoreContexts(major: 9, minor: 9));
    }

    [XvfbFact]
    public void A_display_without_OpenGL_is_refused_in_one_line_before_a_window_is_tried()
    {
        // Raylib goes on past the window library's failure on such a server and dies of a segmentation fault.
        string name = StartServer("-extension", "GLX");
        string? why = null;
        var waited = Stopwatch.StartNew();
        while ((why = Display.Missing(name)) is not null && why.StartsWith("no X server answers"))
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), why);
        Assert.Equal($"the X server at DISPLAY={name} cannot draw with OpenGL (it has no GLX extension)", why);
        Display.Release();

        string dir = Path.Combine(Path.GetTempPath(), "duskward-display-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var (status, _, stderr) = CommandLineTests.RunGame(["--prefs", Path.Combine(dir, "p.json"), "--frames", "5"], ("DISPLAY", name));
            Assert.Equal(2, status);
            string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("cannot draw with OpenGL", line);
            Assert.Empty(Directory.GetFileSystemEntries(dir));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
