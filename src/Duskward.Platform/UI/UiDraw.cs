namespace Duskward.Platform;

public enum UiDrawKind { Rect, Sprite, Text }

/// <summary>
/// One primitive of the UI pass, in window pixels with the origin at the top left. Text commands are single
/// laid-out runs: one style, drawn with its top-left corner at (rect.x, rect.y).
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind kind;
    public Rect rect;
    public Color color;          // alpha already multiplied by canvas groups
    public Texture2D? texture;   // for Sprite
    public string? text;         // for Text
    public float fontSize;       // pixels
    public bool bold;
    public bool italic;
}

/// <summary>Measures text as the window's font draws it; headless runs use an estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of <paramref name="text"/> on one line.</summary>
    float Width(ReadOnlySpan<char> text, float fontSize, bool bold);
    /// <summary>Distance between two baselines.</summary>
    float LineHeight(float fontSize) => fontSize * 1.2f;
}

/// <summary>Width estimate for runs without a window: half the font size per character.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public float Width(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize * (bold ? 0.55f : 0.5f);
}

/// <summary>The UI pass output: filled by the running engine's UI layer each frame, drawn by the host in list order
/// (back to front). The measurer is the running engine's: the window's, or the estimate.</summary>
public static class UiDrawList
{
    public static List<UiDrawCommand> Commands => Engine.Current?.Ui.commands ?? new List<UiDrawCommand>();

    /// <summary>Set, it is also the measurer of the next engine made here.</summary>
    public static ITextMeasurer Measurer
    {
        get => Engine.Current?.TextMeasurer ?? EngineDefaults.Flow.Measurer;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (Engine.Current is { } e) e.TextMeasurer = value;
            EngineDefaults.Flow.Measurer = value;
        }
    }
}
