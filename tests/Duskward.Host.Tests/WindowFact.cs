using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Xunit.Sdk;

namespace Duskward.Host.Tests;

/// <summary>
/// A test that opens a window: skipped when there is no display (CI runs it under Xvfb). It runs on the one
/// thread of the process that window tests run on: this process's native window outlives its hosts (it is made
/// once), and its OpenGL context is current on the thread that made it. A test class that opens the window here
/// also belongs to the <see cref="Duskward.Testing.ProcessWide"/> collection, so no other test runs beside it.
/// </summary>
[XunitTestCaseDiscoverer("Duskward.Host.Tests.WindowFactDiscoverer", "Duskward.Host.Tests")]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "no display";
    }
}

/// <summary>A test that starts the game in a window of its own process: skipped when there is no display, and run
/// beside other tests (each such game has its own window).</summary>
public sealed class GameWindowFactAttribute : FactAttribute
{
    public GameWindowFactAttribute()
    {
        if (new WindowFactAttribute().Skip is { } skip) Skip = skip;
    }
}

/// <summary>
/// Keeps a connection to the test display for the whole run, as a desktop session does. An X server without
/// clients resets itself and refuses connections while it does, so without one of its own the server under
/// these tests would reset whenever a game started by a test closed its window, and the next window could be
/// asked for in the middle of that.
/// </summary>
internal static class XSession
{
#pragma warning disable CA2255   // the connection must be up before any test of this assembly runs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Hold()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try { XOpenDisplay(null); }   // never closed: it goes with the process
        catch (DllNotFoundException) { }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);
}
