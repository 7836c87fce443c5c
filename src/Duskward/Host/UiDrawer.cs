/*
 * Turns queued UI commands into raylib calls, which only work while a frame is open, so WindowHost
 * begins one before either pass. DrawList paints commands already laid out, right after the world;
 * DrawLabels splits, measures and aligns its text itself. Both paint in list order, so later
 * entries cover earlier ones. The texture cache and text renderer are shared with the host, which
 * disposes them.
 */
using System.Numerics;
using Duskward.Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Duskward.Host;

/// <summary>Draws the UI draw list and the immediate-mode labels in window pixels (top-left origin).</summary>
internal sealed class UiDrawer
{
    /// <summary>Em size of labels whose style leaves the size at 0.</summary>
    public const int DefaultLabelSize = 14;

    private readonly GpuResources _gpu;
    private readonly TextRenderer _text;

    public UiDrawer(GpuResources gpu, TextRenderer text)
    {
        _gpu = gpu;
        _text = text;
    }

    public void DrawList(List<UiDrawCommand> commands)
    {
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.kind)
            {
                case UiDrawKind.Rect:
                    if (c.color.a > 0) DrawRectangleRec(Rect(c.rect), Tint(c.color));
                    break;
                case UiDrawKind.Sprite:
                {
                    if (c.color.a <= 0) break;
                    var tex = _gpu.Texture(c.texture);
                    var src = new RL.Rectangle(0, 0, tex.Width, tex.Height);
                    DrawTexturePro(tex, src, Rect(c.rect), Vector2.Zero, 0f, Tint(c.color));
                    break;
                }
                case UiDrawKind.Text:
                    // Only the rectangle's corner is used: the text is drawn as one line, neither
                    // aligned nor clipped to the width and height.
                    if (c.text is { Length: > 0 }) _text.Draw(c.text, c.rect.x, c.rect.y, c.fontSize, c.bold, c.color, c.italic);
                    break;
            }
        }
    }

    /// <summary>Pictures, and labels: each line aligned within the label's rectangle, the block of lines aligned vertically.</summary>
    public void DrawLabels(IReadOnlyList<GuiCommand> labels)
    {
        for (int i = 0; i < labels.Count; i++)
        {
            var g = labels[i];
            // A picture takes precedence: a command with both a texture and text shows only the
            // texture.
            if (g.Texture is { } picture)
            {
                var tex = _gpu.Texture(picture);
                DrawTexturePro(tex, new RL.Rectangle(0, 0, tex.Width, tex.Height), Rect(g.Rect), Vector2.Zero, 0f, Tint(g.Color));
                continue;
            }
            if (string.IsNullOrEmpty(g.Text) || g.Color.a <= 0) continue;
            float size = g.FontSize > 0 ? g.FontSize : DefaultLabelSize;
            float lineHeight = _text.LineHeight(size);
            var text = g.Text.AsSpan();
            int lines = text.Count('\n') + 1;
            int anchor = (int)g.Alignment;
            // Alignment counts row by row through a 3 by 3 grid: 5 gives h = 1 and v = 0.5, so
            // right-aligned and vertically centred.
            float h = (anchor % 3) * 0.5f, v = (anchor / 3) * 0.5f;
            // Two lines at size 14 are 32.6 px tall; centred in a height of 100 they start 33.7 px
            // down. A block taller than the rectangle overflows it.
            float y = g.Rect.y + (g.Rect.height - lines * lineHeight) * v;
            while (true)
            {
                int nl = text.IndexOf('\n');
                var line = nl < 0 ? text : text[..nl];
                if (line.Length > 0 && line[^1] == '\r') line = line[..^1];
                // An empty line draws nothing but still moves y down, matching the line count
                // above.
                if (!line.IsEmpty)
                {
                    float w = _text.Width(line, size, g.Bold);
                    _text.Draw(line, g.Rect.x + (g.Rect.width - w) * h, y, size, g.Bold, g.Color);
                }
                if (nl < 0) break;
                text = text[(nl + 1)..];
                y += lineHeight;
            }
        }
    }

    private static RL.Rectangle Rect(Platform.Rect r) => new(r.x, r.y, r.width, r.height);

    private static RL.Color Tint(Platform.Color c)
        => new(GpuResources.ToByte(c.r), GpuResources.ToByte(c.g), GpuResources.ToByte(c.b), GpuResources.ToByte(c.a));
}
