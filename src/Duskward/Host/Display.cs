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

    /// <summary>
    /// Whether the system's OpenGL says, for the held connection's screen, that it makes contexts of the core
    /// profile of at least <paramref name="major"/>.<paramref name="minor"/>: Mesa answers this without a window or a
    /// context (GLX_MESA_query_renderer), overrides of the version included. False when it does not say so or could
    /// not be asked (no held connection, no libGL, another vendor's OpenGL): the window library's trial must then
    /// tell. The answer costs the driver's start on this connection, which the window's own start then finds done.
    /// </summary>
    public static unsafe bool OffersCoreContexts(int major = 3, int minor = 3)
    {
        if (s_held == IntPtr.Zero) return false;
        try
        {
            if (!glXQueryVersion(s_held, out _, out _)) return false;
            int screen = XDefaultScreen(s_held);
            string extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(s_held, screen)) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_query_renderer")) return false;
            var query = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, uint*, int>)glXGetProcAddressARB("glXQueryRendererIntegerMESA");
            if (query == null) return false;
            uint* version = stackalloc uint[3];
            if (query(s_held, screen, 0, CoreProfileVersion, version) == 0) return false;
            return version[0] > major || (version[0] == major && version[1] >= minor);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private const int CoreProfileVersion = 0x818B;   // GLX_RENDERER_OPENGL_CORE_PROFILE_VERSION_MESA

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

    [DllImport("libGL.so.1")]
    private static extern bool glXQueryVersion(IntPtr display, out int major, out int minor);

    [DllImport("libGL.so.1")]
    private static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    [DllImport("libGL.so.1")]
    private static extern IntPtr glXGetProcAddressARB(string name);

    [DllImport("libX11.so.6")]
    private static extern bool XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
