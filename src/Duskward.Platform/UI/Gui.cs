using System.Numerics;

namespace Duskward.Platform;

/// <summary>A rectangle in pixels (top-left origin for immediate-mode labels).</summary>
public struct Rect
{
    public float x, y, width, height;
    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
    public override string ToString() => $"(x:{x}, y:{y}, width:{width}, height:{height})";
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public sealed class GUIStyleState
{
    public Color textColor = Color.black;
}

/// <summary>How an immediate-mode label is drawn.</summary>
public sealed class GUIStyle
{
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public int fontSize;
    public bool bold;
    public GUIStyleState normal = new();
}

/// <summary>One immediate-mode label, or with <see cref="Texture"/> a picture, recorded in the OnGUI pass.</summary>
public readonly record struct GuiCommand(Rect Rect, string Text, TextAnchor Alignment, int FontSize, Color Color, bool Bold,
                                         Texture2D? Texture = null);

/// <summary>Immediate-mode labels and pictures, recorded during the running engine's OnGUI pass and drawn by the host after the UI.</summary>
public static class GUI
{
    /// <summary>The labels of the last OnGUI pass; they stay readable (for tests) until the next pass begins.</summary>
    public static IReadOnlyList<GuiCommand> Commands => Engine.Current?.GuiLabels ?? (IReadOnlyList<GuiCommand>)Array.Empty<GuiCommand>();

    public static void Label(Rect position, string text, GUIStyle style)
        => Engine.Current?.GuiLabels.Add(new GuiCommand(position, text, style.alignment, style.fontSize, style.normal.textColor, style.bold));

    public static void Label(Rect position, string text)
        => Engine.Current?.GuiLabels.Add(new GuiCommand(position, text, TextAnchor.UpperLeft, 0, Color.white, false));

    /// <summary>Draws a texture stretched over <paramref name="position"/> (pixels, top-left origin).</summary>
    public static void DrawTexture(Rect position, Texture2D? image)
    {
        if (image.IsAlive()) Engine.Current?.GuiLabels.Add(new GuiCommand(position, "", TextAnchor.UpperLeft, 0, Color.white, false, image));
    }
}
