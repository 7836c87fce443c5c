using System.Text.RegularExpressions;
using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Host.Tests;

/// <summary>
/// What a player would stumble over on the screen the last frame drew, label by label: a text that is not in
/// the language in use, a text that does not fit its box (cut between letters, spilling over), a text off the
/// window, and a text that runs into another text or into a control. Labels behind a dialog's backdrop count for
/// the language but not for running into things.
/// </summary>
internal static class ScreenCheck
{
    /// <summary>Texts that read the same in every language: the title, the language names (each in its own
    /// language), the version.</summary>
    private static readonly Regex Neutral = new(@"^(DUSKWARD|v\d+(\.\d+)*|English|Français|Deutsch|Magyar|Bahasa Indonesia|Italiano|Português|Español)$");

    /// <summary>A number with its unit's sign: degrees, degrees a second, a percentage.</summary>
    private static readonly Regex Measure = new(@"^\d+([.,]\d+)?\s*(°/s|°|%)$");

    /// <summary>Key caps and pad buttons as printed on them: a letter, a function key, a short upper-case name.</summary>
    private static readonly Regex Cap = new(@"^([A-Z0-9]|F\d{1,2}|[LR][BT123]|[A-Z]{1,3})$");

    public static List<string> Problems(string screen)
    {
        var problems = new List<string>();
        var table = Localization.Fields;
        var values = new HashSet<string>(table.Values.Select(Normal), StringComparer.Ordinal);
        var formats = table.Values.Where(v => v.Contains('{')).Select(Format).ToList();
        var commands = UiDrawList.Commands;
        int width = Screen.width, height = Screen.height;

        var labels = EngineObject.FindObjectsOfType<TextGraphic>()
            .Where(l => l.drawnAt >= 0 && commands[l.drawnAt].color.a > 0.02f && l.text.Trim().Length > 0)
            .ToList();
        var open = new List<(TextGraphic label, Rect text)>();
        foreach (var label in labels)
        {
            string where = $"{screen}: \"{Path(label)}\" \"{label.text.Replace("\n", "\\n")}\"";
            // A label may join texts line by line (a notice and the address it is about).
            if (!Translated(label.text, values, formats))
                foreach (var line in label.text.Split('\n'))
                    if (!Translated(line, values, formats)) problems.Add($"{where} is not in the language in use: \"{line}\"");
            if (!label.fitsItsBox && label.horizontalOverflow == HorizontalWrapMode.Wrap) problems.Add($"{where} does not fit its box {Box(label)}");
            var text = Ink(label);
            if (text.xMin < -0.5f || text.yMin < -0.5f || text.xMax > width + 0.5f || text.yMax > height + 0.5f)
                problems.Add($"{where} is off the {width}×{height} window at {text}");
            if (!Covered(label, text, commands, width, height)) open.Add((label, text));
        }

        for (int i = 0; i < open.Count; i++)
            for (int j = i + 1; j < open.Count; j++)
            {
                var (a, ra) = open[i];
                var (b, rb) = open[j];
                if (IsUnder(a.transform, b.transform) || IsUnder(b.transform, a.transform)) continue;
                // One sign laid exactly over another (a lit star over its unlit one) is meant.
                if (a.transform.parent == b.transform.parent && a.GetComponent<RectTransform>()!.GetScreenRect().Equals(b.GetComponent<RectTransform>()!.GetScreenRect())) continue;
                if (Overlap(ra, rb, -1f) && !Parted(Math.Min(a.drawnAt, b.drawnAt), Math.Max(a.drawnAt, b.drawnAt), ra, rb, commands))
                    problems.Add($"{screen}: \"{Path(a)}\" runs into \"{Path(b)}\" ({ra} and {rb})");
            }

        var controls = EngineObject.FindObjectsOfType<Selectable>().Where(s => s.isActiveAndEnabled).ToList();
        foreach (var (label, text) in open)
            foreach (var control in controls)
            {
                if (IsUnder(label.transform, control.transform)) continue;
                var face = control.GetComponent<RectTransform>()!.GetScreenRect();
                // A slider's handle stands out of its track.
                if (control is Slider { handleRect: { } handle }) face = Union(face, handle.GetScreenRect());
                if (face.width <= 0 || Covered(control, face, commands, width, height)) continue;
                // A few pixels of air between a text and a control that is not its own.
                int faceAt = LastOf(control, commands);
                if (Overlap(text, face, 3f) && !Parted(Math.Min(label.drawnAt, faceAt), Math.Max(label.drawnAt, faceAt), text, face, commands))
                    problems.Add($"{screen}: \"{Path(label)}\" touches the control \"{Path(control)}\" ({text} and {face})");
            }
        return problems;
    }

    /// <summary>Whether the text is one of the language's texts, or fills one of its patterns, or reads the same
    /// in every language (numbers, signs, names, key caps).</summary>
    private static bool Translated(string text, HashSet<string> values, List<Regex> formats)
    {
        string n = Normal(text);
        if (n.StartsWith("https://", StringComparison.Ordinal) && !n.Contains(' ')) return true;   // an address
        if (values.Contains(n) || formats.Any(f => f.IsMatch(n))) return true;
        if (!n.Any(char.IsLetter) || Neutral.IsMatch(n) || Measure.IsMatch(n)) return true;
        return n.Split(' ', StringSplitOptions.RemoveEmptyEntries).All(Cap.IsMatch);
    }

    /// <summary>The band the letters of a label take: its lines' boxes without the space above and below the glyphs.</summary>
    private static Rect Ink(TextGraphic label)
    {
        var r = label.DrawnText();
        var first = UiDrawList.Commands[label.drawnAt];
        float trim = 0.15f * first.fontSize;
        return r.height > 2 * trim ? new Rect(r.x, r.y + trim, r.width, r.height - 2 * trim) : r;
    }

    /// <summary>Whether something all but opaque, drawn after the first of two things and before the second,
    /// hides where they meet (a tray unrolled over a grid, a dialog over a screen).</summary>
    private static bool Parted(int first, int second, Rect a, Rect b, List<UiDrawCommand> commands)
    {
        if (first < 0 || second <= first) return false;
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin), x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        for (int i = first + 1; i < second; i++)
        {
            var d = commands[i];
            if (d.kind == UiDrawKind.Text || d.color.a < 0.9f) continue;
            if (d.rect.xMin <= x0 && d.rect.yMin <= y0 && d.rect.xMax >= x1 && d.rect.yMax >= y1) return true;
        }
        return false;
    }

    /// <summary>Arrows, running dots and outer spaces aside.</summary>
    private static string Normal(string s) => s.Replace("←", "").Replace("→", "").Replace("↑", "").Replace("↓", "").Trim().TrimEnd('.', '…').Trim();

    private static Regex Format(string value)
    {
        var parts = Regex.Split(Normal(value), @"\{\d+[^}]*\}");
        return new Regex("^" + string.Join(".+", parts.Select(Regex.Escape)) + "$", RegexOptions.Singleline);
    }

    /// <summary>Behind a backdrop: something drawn later, at least half opaque, covering most of the window and the
    /// middle of <paramref name="rect"/>.</summary>
    private static bool Covered(Component c, Rect rect, List<UiDrawCommand> commands, int width, int height)
    {
        int after = c is TextGraphic t ? t.drawnAt : LastOf(c, commands);
        if (after < 0) return false;
        for (int i = after + 1; i < commands.Count; i++)
        {
            var d = commands[i];
            if (d.kind == UiDrawKind.Text || d.color.a < 0.5f) continue;
            if (d.rect.width * d.rect.height >= 0.5f * width * height && d.rect.Contains(rect.center)) return true;
        }
        return false;
    }

    /// <summary>The draw command of a control's own face.</summary>
    private static int LastOf(Component c, List<UiDrawCommand> commands)
    {
        var face = c.GetComponent<RectTransform>()!.GetScreenRect();
        return commands.FindIndex(d => d.kind != UiDrawKind.Text && d.rect.Equals(face));
    }

    private static Rect Union(Rect a, Rect b)
    {
        float x0 = MathF.Min(a.xMin, b.xMin), y0 = MathF.Min(a.yMin, b.yMin);
        return new Rect(x0, y0, MathF.Max(a.xMax, b.xMax) - x0, MathF.Max(a.yMax, b.yMax) - y0);
    }

    private static bool Overlap(Rect a, Rect b, float margin)
        => a.xMin < b.xMax + margin && b.xMin < a.xMax + margin && a.yMin < b.yMax + margin && b.yMin < a.yMax + margin;

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.parent) if (p == root) return true;
        return false;
    }

    private static string Box(TextGraphic label)
    {
        var r = label.GetComponent<RectTransform>()!.GetScreenRect();
        return $"{r.width:0}×{r.height:0} px";
    }

    private static string Path(Component c)
    {
        var names = new List<string>();
        for (var t = c.transform; t is not null; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join("/", names);
    }
}
