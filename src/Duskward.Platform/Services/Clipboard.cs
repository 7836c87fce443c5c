namespace Duskward.Platform;

/// <summary>
/// The text clipboard of the running engine. It always keeps what was last put on it; the window host adds the
/// desktop's own clipboard through <see cref="SystemWriter"/> in a real run, so headless runs and tests never touch
/// the player's clipboard. Without a running engine it is empty and keeps nothing.
/// </summary>
public static class Clipboard
{
    /// <summary>Hands text to the desktop's clipboard; null in headless runs and tests.</summary>
    public static Action<string>? SystemWriter
    {
        get => Engine.Current?.Desktop.clipboardWriter;
        set { if (Engine.Current is { } e) e.Desktop.clipboardWriter = value; }
    }

    public static string text
    {
        get => Engine.Current?.Desktop.clipboard ?? "";
        set
        {
            if (Engine.Current?.Desktop is not { } desktop) return;
            desktop.clipboard = value ?? "";
            if (desktop.clipboardWriter is not { } writer) return;
            try { writer(desktop.clipboard); }
            catch (Exception ex) { Log.Warning($"Could not use the desktop clipboard: {ex.Message}"); }
        }
    }
}
