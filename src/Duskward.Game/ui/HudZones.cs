using Duskward.Platform;

namespace Duskward.Game.UI;

/// <summary>
/// Where the parts of the level's HUD go, in canvas units (1080 high, as wide as the window's shape makes it),
/// so that none covers another at any window size: the on-screen buttons keep the bottom right corner, the
/// captions sit at the bottom in the middle (above the buttons' row when the window is too narrow for both side
/// by side), and the message goes above the room the captions may take, or to the top of the screen when the
/// crosshair's middle would be in its way. The message keeps its place while captions come and go. The stamina
/// bar, thin and short, runs along the bottom edge under the captions' lowest line, so a caption never hides it.
/// </summary>
public static class HudZones
{
    public const float CanvasHeight = 1080f;
    /// <summary>What the bottom right buttons take from the right edge (the clock button's far side and a gap).</summary>
    public const float ButtonsReach = 430f;
    /// <summary>The top of the buttons' row above the bottom edge, and a gap.</summary>
    public const float ButtonsTop = 240f;
    public const float CaptionWidth = 1100f, CaptionNarrowest = 700f, CaptionLine = 56f, CaptionStep = 62f;
    public const float CaptionsBottom = 60f;
    /// <summary>The stamina bar's height and its bottom above the bottom edge: between the edge and the lowest caption.</summary>
    public const float StaminaHeight = 18f, StaminaBottom = 22f;
    /// <summary>The most caption lines shown at once.</summary>
    public const int CaptionLines = 3;
    public const float MessageWidth = 1500f, MessageHeight = 220f, Gap = 16f, Margin = 40f;
    /// <summary>The band around the middle of the screen where the crosshair is; the message stays out of it.</summary>
    public const float CrosshairClear = 60f;

    /// <summary>The canvas's width for the window's shape.</summary>
    public static float CanvasWidth => CanvasHeight * Screen.width / Math.Max(1, Screen.height);

    /// <summary>The captions' lines: the bottom of the lowest and their width.</summary>
    public static (float bottom, float width) Captions(float canvasWidth)
    {
        float beside = MathF.Min(CaptionWidth, canvasWidth - 2 * ButtonsReach);
        if (beside >= CaptionNarrowest) return (CaptionsBottom, beside);
        return (ButtonsTop, MathF.Min(CaptionWidth, canvasWidth - 2 * Margin));
    }

    /// <summary>The top of <paramref name="lines"/> captions' lines (their bottom when there are none).</summary>
    public static float CaptionsTop(float canvasWidth, int lines)
    {
        var (bottom, _) = Captions(canvasWidth);
        return lines <= 0 ? bottom : bottom + (lines - 1) * CaptionStep + CaptionLine;
    }

    /// <summary>The message's box: its vertical centre above the bottom edge, its width, and whether it hangs from
    /// the top of the screen (its text then reads from the top of the box, else from its bottom). With captions on
    /// it stays above the room their full <paramref name="captionLines"/> take.</summary>
    public static (float centre, float width, bool top) Message(float canvasWidth, bool captionsOn, int captionLines)
    {
        float width = MathF.Min(MessageWidth, canvasWidth - 2 * Margin);
        // Clear of the buttons' row whatever the captions do: a long message spans the width of the screen.
        float bottom = MathF.Max(ButtonsTop, captionsOn ? CaptionsTop(canvasWidth, captionLines) + Gap : 0f);
        if (bottom + MessageHeight <= CanvasHeight / 2f - CrosshairClear) return (bottom + MessageHeight / 2f, width, false);
        // Hanging below the pause button in the top right corner.
        return (CanvasHeight - 180f - MessageHeight / 2f, width, true);
    }
}
