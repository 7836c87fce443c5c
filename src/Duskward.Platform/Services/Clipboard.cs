namespace Duskward.Platform;

/// <summary>
/// The text clipboard. It always keeps what was last put on it; the window host adds the desktop's own
/// clipboard through <see cref="SystemWriter"/> in a real run, so headless runs and tests never touch the
/// player's clipboard.
/// </summary>
public static class Clipboard
{
    private static string _text = "";

    /// <summary>Hands text to the desktop's clipboard; null in headless runs and tests.</summary>
    public static Action<string>? SystemWriter { get; set; }

    public static string text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            if (SystemWriter is null) return;
            try { SystemWriter(_text); }
            catch (Exception ex) { Log.Warning($"Could not use the desktop clipboard: {ex.Message}"); }
        }
    }
}
