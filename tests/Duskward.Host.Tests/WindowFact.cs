using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Duskward.Host.Tests;

/// <summary>A test that opens a window: skipped when there is no display (CI runs it under Xvfb).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "no display";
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
