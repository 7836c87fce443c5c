using System.Runtime.InteropServices;
using Duskward.Platform;
using static Raylib_cs.Raylib;

namespace Duskward.Host;

/// <summary>
/// The video modes of a monitor, largest first. Raylib does not list them; the window library linked into it
/// does, and its functions are found as the click catcher finds its own. Where they cannot be (another
/// platform, a stripped library) the list is the usual sizes that fit the monitor, and the monitor's own.
/// </summary>
internal static unsafe class VideoModes
{
    // The window library's video mode: width, height, the three colour depths, the refresh rate.
    [StructLayout(LayoutKind.Sequential)]
    private struct VidMode { public int width, height, red, green, blue, refresh; }

    private static readonly (int w, int h)[] Usual =
    [
        (3840, 2160), (2560, 1440), (2560, 1080), (1920, 1200), (1920, 1080), (1680, 1050), (1600, 900), (1440, 900),
        (1366, 768), (1280, 1024), (1280, 800), (1280, 720), (1024, 768), (800, 600),
    ];

    public static Resolution[] Of(int monitor)
    {
        var found = FromWindowLibrary(monitor);
        if (found.Count == 0)
        {
            int mw = GetMonitorWidth(monitor), mh = GetMonitorHeight(monitor);
            found.Add(new Resolution(mw, mh, GetMonitorRefreshRate(monitor)));
            foreach (var (w, h) in Usual)
                if (w <= mw && h <= mh) found.Add(new Resolution(w, h));
        }
        // One entry a size (the fastest refresh of it), largest first.
        return found.GroupBy(r => (r.width, r.height)).Select(g => g.MaxBy(r => r.refreshRate))
                    .OrderByDescending(r => r.width * r.height).ThenByDescending(r => r.width).ToArray();
    }

    private static List<Resolution> FromWindowLibrary(int monitor)
    {
        var list = new List<Resolution>();
        try
        {
            var f = ClickCatcher.FindHidden("glfwGetMonitors", "glfwGetVideoModes");
            var getMonitors = (delegate* unmanaged[Cdecl]<int*, IntPtr*>)f[0];
            var getModes = (delegate* unmanaged[Cdecl]<IntPtr, int*, VidMode*>)f[1];
            int count = 0;
            IntPtr* monitors = getMonitors(&count);
            if (monitors == null || monitor < 0 || monitor >= count) return list;
            int n = 0;
            VidMode* modes = getModes(monitors[monitor], &n);
            for (int i = 0; modes != null && i < n; i++)
                if (modes[i].width >= 640 && modes[i].height >= 480) list.Add(new Resolution(modes[i].width, modes[i].height, modes[i].refresh));
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException or IOException or InvalidDataException or PlatformNotSupportedException)
        {
            list.Clear();
        }
        return list;
    }
}
