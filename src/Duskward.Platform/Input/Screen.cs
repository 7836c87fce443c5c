
namespace Duskward.Platform;

/// <summary>Screen size in pixels, of the running engine; the window host keeps it current. A new engine starts
/// with the size last set where it is made (1280 × 720 at first).</summary>
public static class Screen
{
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

    /// <summary>The player's own switch between fullscreen and a window (the window's key for it): flips
    /// <see cref="fullScreen"/> and tells the running engine's <see cref="Engine.FullScreenChosen"/>, so whatever keeps
    /// the player's choice can keep this one too.</summary>
    public static void ToggleByPlayer()
    {
        fullScreen = !fullScreen;
        Engine.Current?.RaiseFullScreenChosen(fullScreen);
    }
}
