using System.Collections.Frozen;
using System.Globalization;
using System.Text;

namespace Duskward.Platform;

/// <summary>A stretch of label text in one style. <see cref="Color"/> and <see cref="Size"/> are null where the
/// label's own colour and font size apply.</summary>
public readonly record struct TextRun(string Text, bool Bold = false, bool Italic = false, Color? Color = null, float? Size = null);

/// <summary>
/// Splits marked-up label text into styled runs. Understood tags: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB&gt;,
/// &lt;color=#RRGGBBAA&gt;, &lt;color=name&gt; (the value may be quoted) and &lt;size=N&gt;, each closed by its
/// &lt;/tag&gt;. Tags nest; a tag left open runs to the end of the text; a closing tag with nothing open is dropped.
/// Anything else between angle brackets, and a tag with a value that cannot be read, is shown as written.
/// </summary>
public static class RichTextParser
{
    private static readonly FrozenDictionary<string, Color> Named = new Dictionary<string, Color>
    {
        ["aqua"] = Hex(0x00ffffff), ["black"] = Hex(0x000000ff), ["blue"] = Hex(0x0000ffff), ["brown"] = Hex(0xa52a2aff),
        ["cyan"] = Hex(0x00ffffff), ["darkblue"] = Hex(0x0000a0ff), ["fuchsia"] = Hex(0xff00ffff), ["green"] = Hex(0x008000ff),
        ["grey"] = Hex(0x808080ff), ["gray"] = Hex(0x808080ff), ["lightblue"] = Hex(0xadd8e6ff), ["lime"] = Hex(0x00ff00ff),
        ["magenta"] = Hex(0xff00ffff), ["maroon"] = Hex(0x800000ff), ["navy"] = Hex(0x000080ff), ["olive"] = Hex(0x808000ff),
        ["orange"] = Hex(0xffa500ff), ["purple"] = Hex(0x800080ff), ["red"] = Hex(0xff0000ff), ["silver"] = Hex(0xc0c0c0ff),
        ["teal"] = Hex(0x008080ff), ["white"] = Hex(0xffffffff), ["yellow"] = Hex(0xffff00ff),
    }.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);

    private static Color Hex(uint rgba) => new(((rgba >> 24) & 0xff) / 255f, ((rgba >> 16) & 0xff) / 255f, ((rgba >> 8) & 0xff) / 255f, (rgba & 0xff) / 255f);

    public static List<TextRun> Parse(string? text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        return runs;
    }

    /// <summary>Clears <paramref name="runs"/> and fills it with the runs of <paramref name="text"/>; neighbouring
    /// text in the same style makes one run, and no run is empty.</summary>
    public static void Parse(string? text, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return;

        var pending = new StringBuilder();
        int bold = 0, italic = 0;
        var colors = new List<Color>();
        var sizes = new List<float>();

        void Flush()
        {
            if (pending.Length == 0) return;
            var run = new TextRun(pending.ToString(), bold > 0, italic > 0,
                colors.Count > 0 ? colors[^1] : null, sizes.Count > 0 ? sizes[^1] : null);
            pending.Clear();
            if (runs.Count > 0 && SameStyle(runs[^1], run)) runs[^1] = runs[^1] with { Text = runs[^1].Text + run.Text };
            else runs.Add(run);
        }

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c != '<')
            {
                pending.Append(c);
                i++;
                continue;
            }
            int close = text.IndexOf('>', i + 1);
            int nextOpen = text.IndexOf('<', i + 1);
            if (close < 0 || (nextOpen >= 0 && nextOpen < close))
            {
                pending.Append(c);   // no tag starts here
                i++;
                continue;
            }
            var tag = text.AsSpan(i + 1, close - i - 1);
            var kind = Read(tag, out Color color, out float size);
            if (kind == TagKind.None)
            {
                pending.Append(text, i, close - i + 1);
                i = close + 1;
                continue;
            }
            Flush();
            switch (kind)
            {
                case TagKind.Bold: bold++; break;
                case TagKind.EndBold: if (bold > 0) bold--; break;
                case TagKind.Italic: italic++; break;
                case TagKind.EndItalic: if (italic > 0) italic--; break;
                case TagKind.Color: colors.Add(color); break;
                case TagKind.EndColor: if (colors.Count > 0) colors.RemoveAt(colors.Count - 1); break;
                case TagKind.Size: sizes.Add(size); break;
                case TagKind.EndSize: if (sizes.Count > 0) sizes.RemoveAt(sizes.Count - 1); break;
            }
            i = close + 1;
        }
        Flush();
    }

    private static bool SameStyle(TextRun a, TextRun b)
        => a.Bold == b.Bold && a.Italic == b.Italic && Nullable.Equals(a.Color, b.Color) && Nullable.Equals(a.Size, b.Size);

    private enum TagKind { None, Bold, EndBold, Italic, EndItalic, Color, EndColor, Size, EndSize }

    private static TagKind Read(ReadOnlySpan<char> tag, out Color color, out float size)
    {
        color = default;
        size = 0;
        if (Is(tag, "b")) return TagKind.Bold;
        if (Is(tag, "/b")) return TagKind.EndBold;
        if (Is(tag, "i")) return TagKind.Italic;
        if (Is(tag, "/i")) return TagKind.EndItalic;
        if (Is(tag, "/color")) return TagKind.EndColor;
        if (Is(tag, "/size")) return TagKind.EndSize;
        if (StartsWith(tag, "color=")) return TryColor(Unquote(tag[6..]), out color) ? TagKind.Color : TagKind.None;
        if (StartsWith(tag, "size="))
        {
            var value = Unquote(tag[5..]);
            if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out size) && size > 0 && float.IsFinite(size))
                return TagKind.Size;
        }
        return TagKind.None;
    }

    private static bool Is(ReadOnlySpan<char> tag, string name) => tag.Equals(name, StringComparison.OrdinalIgnoreCase);
    private static bool StartsWith(ReadOnlySpan<char> tag, string prefix) => tag.StartsWith(prefix, StringComparison.OrdinalIgnoreCase);

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }

    /// <summary>Reads #RRGGBB, #RRGGBBAA or a colour name.</summary>
    public static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length != 6 && hex.Length != 8) return false;
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
            if (hex.Length == 6) v = (v << 8) | 0xff;
            color = Hex(v);
            return true;
        }
        return Named.TryGetValue(value.ToString(), out color);
    }
}
