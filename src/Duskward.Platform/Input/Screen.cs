
namespace Duskward.Platform;

/// <summary>Screen size in pixels; the window host keeps it current.</summary>
public static class Screen
{
    public static int width { get; set; } = 1280;
    public static int height { get; set; } = 720;
    public static bool fullScreen { get; set; }

    /// <summary>The player's own switch between fullscreen and a window (the window's key for it): flips
    /// <see cref="fullScreen"/> and tells the running engine's <see cref="Engine.FullScreenChosen"/>, so whatever keeps
    /// the player's choice can keep this one too.</summary>
    public static void ToggleByPlayer()
    {
        fullScreen = !fullScreen;
        Engine.Current?.RaiseFullScreenChosen(fullScreen);
    }
}
