using System.Runtime.InteropServices;

namespace Duskward.Host;

/// <summary>
/// Makes, and at once destroys, a hidden window with the kind of OpenGL context raylib asks for, through the
/// window library linked into raylib, before raylib makes its own. Raylib does not survive the window library
/// failing (no OpenGL on the display, no context of the version it needs, a server that refused the
/// connection): it goes on to use graphics functions it never loaded and the process dies of a segmentation
/// fault. Tried first, the failure is an exception with the window library's own words instead.
/// <para>
/// The window library stays initialised afterwards; raylib's start finds it so and goes on as usual. Where its
/// functions cannot be found (another platform, a stripped library) nothing is tried.
/// </para>
/// </summary>
internal static unsafe class WindowTrial
{
    // The window library's hint names and values.
    private const int Visible = 0x00020004;
    private const int ContextVersionMajor = 0x00022002;
    private const int ContextVersionMinor = 0x00022003;
    private const int OpenGlProfile = 0x00022008;
    private const int OpenGlCoreProfile = 0x00032001;

    /// <summary>Null when a window with raylib's context could be made, else the window library's reason.</summary>
    public static string? Fails()
    {
        delegate* unmanaged[Cdecl]<int> init;
        delegate* unmanaged[Cdecl]<void> defaultHints;
        delegate* unmanaged[Cdecl]<int, int, void> hint;
        delegate* unmanaged[Cdecl]<int, int, IntPtr, IntPtr, IntPtr, IntPtr> create;
        delegate* unmanaged[Cdecl]<IntPtr, void> destroy;
        delegate* unmanaged[Cdecl]<IntPtr*, int> lastError;
        try
        {
            var f = ClickCatcher.FindHidden("glfwInit", "glfwDefaultWindowHints", "glfwWindowHint", "glfwCreateWindow", "glfwDestroyWindow", "glfwGetError");
            init = (delegate* unmanaged[Cdecl]<int>)f[0];
            defaultHints = (delegate* unmanaged[Cdecl]<void>)f[1];
            hint = (delegate* unmanaged[Cdecl]<int, int, void>)f[2];
            create = (delegate* unmanaged[Cdecl]<int, int, IntPtr, IntPtr, IntPtr, IntPtr>)f[3];
            destroy = (delegate* unmanaged[Cdecl]<IntPtr, void>)f[4];
            lastError = (delegate* unmanaged[Cdecl]<IntPtr*, int>)f[5];
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException or IOException or InvalidDataException or PlatformNotSupportedException)
        {
            return null;
        }

        if (init() == 0) return Reason(lastError, "the window library could not start");
        defaultHints();
        hint(Visible, 0);
        hint(ContextVersionMajor, 3);
        hint(ContextVersionMinor, 3);
        hint(OpenGlProfile, OpenGlCoreProfile);
        IntPtr title = Marshal.StringToHGlobalAnsi("Duskward");
        try
        {
            IntPtr window = create(64, 64, title, IntPtr.Zero, IntPtr.Zero);
            if (window == IntPtr.Zero) return Reason(lastError, "the window library could not make an OpenGL 3.3 window");
            destroy(window);
        }
        finally
        {
            Marshal.FreeHGlobal(title);
            defaultHints();
        }
        return null;
    }

    private static string Reason(delegate* unmanaged[Cdecl]<IntPtr*, int> lastError, string fallback)
    {
        IntPtr text = IntPtr.Zero;
        lastError(&text);
        return text == IntPtr.Zero ? fallback : Marshal.PtrToStringUTF8(text) ?? fallback;
    }
}
