
namespace Duskward.Platform;

/// <summary>How the window fills the screen: the monitor handed to it at a resolution of its own, a window without
/// a frame covering the monitor, or a window.</summary>
public enum FullScreenMode { ExclusiveFullScreen, FullScreenWindow, Windowed }

/// <summary>A size of the window or a video mode of a monitor, in pixels (the refresh rate in hertz, 0 when unknown).</summary>
public readonly record struct Resolution(int width, int height, int refreshRate = 0)
{
    public override string ToString() => $"{width} × {height}";
}

/// <summary>Where a window stands: its top-left corner on the desktop, its size, and the monitor it is on.</summary>
public readonly record struct WindowPlacement(int x, int y, int width, int height, int monitor);

/// <summary>Screen size in pixels, of the running engine; the window host keeps it current. A new engine starts
/// with the size last set where it is made (1280 × 720 at first). Beyond the size the game asks for how the window
/// fills the screen, its size or video mode, vertical sync, a frame cap and where the window goes; the host does
/// what the display allows and reports the monitor's video modes and where the window is.</summary>
public static class Screen
{
    private static ScreenState? S => Engine.Current?.Screen;
    public static int width
    {
        get => Engine.Current?.Screen.width ?? EngineDefaults.Flow.ScreenWidth;
        set
        {
            if (Engine.Current is { } e) e.Screen.width = value;
            EngineDefaults.Flow.ScreenWidth = value;
        }
    }

    public static int height
    {
        get => Engine.Current?.Screen.height ?? EngineDefaults.Flow.ScreenHeight;
        set
        {
            if (Engine.Current is { } e) e.Screen.height = value;
            EngineDefaults.Flow.ScreenHeight = value;
        }
    }

    public static bool fullScreen
    {
        get => Engine.Current?.Screen.fullScreen ?? EngineDefaults.Flow.FullScreen;
        set
        {
            if (Engine.Current is { } e) e.Screen.fullScreen = value;
            EngineDefaults.Flow.FullScreen = value;
        }
    }

    /// <summary>How the window fills the screen while <see cref="fullScreen"/>; setting it to
    /// <see cref="FullScreenMode.Windowed"/> leaves fullscreen, any other goes to it.</summary>
    public static FullScreenMode fullScreenMode
    {
        get => fullScreen ? S?.fullScreenMode ?? FullScreenMode.FullScreenWindow : FullScreenMode.Windowed;
        set
        {
            if (value != FullScreenMode.Windowed && S is { } s) s.fullScreenMode = value;
            fullScreen = value != FullScreenMode.Windowed;
        }
    }

    /// <summary>The video modes of the window's monitor, largest first, as the host found them (none without a window).</summary>
    public static Resolution[] resolutions
    {
        get => S?.resolutions ?? [];
        set { if (S is { } s) s.resolutions = value ?? []; }
    }

    /// <summary>The size asked for: of the window while windowed, of the video mode in exclusive fullscreen (a window
    /// without a frame always covers its monitor). Null: the size the window was opened at.</summary>
    public static Resolution? requestedResolution => S?.requested;

    public static void SetResolution(int width, int height)
    {
        if (S is { } s) s.requested = width > 0 && height > 0 ? new Resolution(width, height) : null;
    }

    /// <summary>Whether frames wait for the monitor's refresh.</summary>
    public static bool vSync
    {
        get => S?.vSync ?? false;
        set { if (S is { } s) s.vSync = value; }
    }

    /// <summary>The most frames a second the player allows (0 for no limit), over the game's own target; null when
    /// the player set none.</summary>
    public static int? frameRateCap
    {
        get => S?.frameRateCap;
        set { if (S is { } s) s.frameRateCap = value is < 0 ? null : value; }
    }

    /// <summary>Where the window should go (its place, size and monitor when it was last closed): the host moves it there
    /// once, when that monitor is still there.</summary>
    public static WindowPlacement? placementWanted
    {
        get => S?.placementWanted;
        set { if (S is { } s) s.placementWanted = value; }
    }

    /// <summary>Where the window is now while windowed, as the host reports it (null without a window).</summary>
    public static WindowPlacement? placement
    {
        get => S?.placement;
        set { if (S is { } s) s.placement = value; }
    }

    /// <summary>The player's own switch between fullscreen and a window (the window's key for it): flips
    /// <see cref="fullScreen"/> and tells the running engine's <see cref="Engine.FullScreenChosen"/>, so whatever keeps
    /// the player's choice can keep this one too.</summary>
    public static void ToggleByPlayer()
    {
        fullScreen = !fullScreen;
        Engine.Current?.RaiseFullScreenChosen(fullScreen);
    }
}
