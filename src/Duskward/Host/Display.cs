using System.Runtime.InteropServices;

namespace Duskward.Host;

/// <summary>There is no display to open a window on; the message says why.</summary>
public sealed class NoDisplayException(string why) : InvalidOperationException(why);

/// <summary>Whether the window system can be reached, asked before raylib tries.</summary>
/// <remarks>
/// An X server resets itself when its last client leaves (Xvfb under xvfb-run does, for one), and a connection
/// that arrives during the reset is refused. Asking by connecting and hanging up would set off that reset just
/// before the window library connects, and raylib does not survive the window library failing to start: it
/// goes on to use the graphics functions it never loaded and crashes the process. So the connection that
/// asked stays open, and the server keeps a client, until the window has its own connection
/// (<see cref="Release"/>). For the same reason a server that cannot draw with OpenGL (no GLX extension) is
/// refused here: the window library would fail on it, and raylib with it.
/// </remarks>
internal static class Display
{
    private static IntPtr s_held;

    /// <summary>Null when a window can be opened, else why not. The window library speaks X11 on Linux and the BSDs
    /// (Wayland sessions through XWayland), so the question is whether an X server answers at $DISPLAY, and
    /// whether it has OpenGL (GLX) for the window's drawing.
    /// A yes holds the connection that got it until <see cref="Release"/>.</summary>
    public static string? Missing()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "DISPLAY is not set";
        return Missing(name);
    }

    /// <summary><see cref="Missing()"/> for the X display <paramref name="name"/>.</summary>
    internal static string? Missing(string name)
    {
        if (s_held != IntPtr.Zero) return null;
        try
        {
            IntPtr display = XOpenDisplay(name);
            if (display == IntPtr.Zero) return $"no X server answers at DISPLAY={name}";
            if (!XQueryExtension(display, "GLX", out _, out _, out _))
            {
                XCloseDisplay(display);
                return $"the X server at DISPLAY={name} cannot draw with OpenGL (it has no GLX extension)";
            }
            s_held = display;
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library libX11 is not installed";
        }
    }

    /// <summary>The size in pixels of the screen the window opens on (the X server's default screen), once
    /// <see cref="Missing()"/> has said yes; null before, or where the window system is not X.</summary>
    public static (int width, int height)? ScreenSize()
    {
        if (s_held == IntPtr.Zero) return null;
        int screen = XDefaultScreen(s_held);
        int w = XDisplayWidth(s_held, screen), h = XDisplayHeight(s_held, screen);
        return w > 0 && h > 0 ? (w, h) : null;
    }

    /// <summary>Hangs up the connection <see cref="Missing()"/> held; call once the window is open (or could not be).</summary>
    public static void Release()
    {
        if (s_held == IntPtr.Zero) return;
        XCloseDisplay(s_held);
        s_held = IntPtr.Zero;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XDefaultScreen(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XDisplayWidth(IntPtr display, int screen);

    [DllImport("libX11.so.6")]
    private static extern int XDisplayHeight(IntPtr display, int screen);

    [DllImport("libX11.so.6")]
    private static extern bool XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
