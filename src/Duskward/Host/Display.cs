using System.Runtime.InteropServices;

namespace Duskward.Host;

/// <summary>There is no display to open a window on; the message says why.</summary>
public sealed class NoDisplayException(string why) : InvalidOperationException(why);

/// <summary>Whether the window system can be reached, asked before raylib tries.</summary>
internal static class Display
{
    /// <summary>Null when a window can be opened, else why not. The window library speaks X11 on Linux and the BSDs
    /// (Wayland sessions through XWayland), so the question is whether an X server answers at $DISPLAY.</summary>
    public static string? Missing()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "DISPLAY is not set";
        try
        {
            IntPtr display = XOpenDisplay(null);
            if (display == IntPtr.Zero) return $"no X server answers at DISPLAY={name}";
            XCloseDisplay(display);
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library libX11 is not installed";
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
