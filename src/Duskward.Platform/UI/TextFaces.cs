namespace Duskward.Platform;

/// <summary>A size and style text is drawn in: the em size in window pixels (as <see cref="ITextMeasurer"/> gets it), bold, italic.</summary>
public readonly record struct TextFace(float size, bool bold, bool italic);

/// <summary>
/// The faces the labels of the loaded scenes can be drawn in at the window's present size, whether they show now or
/// not: labels on inactive objects, switched-off components and panels faded to nothing count too, each at the
/// scale its place under its canvas gives it at rest. A window host makes its glyph atlases from this list when a
/// scene comes in, so that a screen shown later in play (the game over, the end, a message) has them ready.
/// </summary>
public static class TextFaces
{
    /// <summary>Adds every face to <paramref name="into"/> (a set keeps each once).</summary>
    public static void Collect(ICollection<TextFace> into)
    {
        // Once per scene that comes in: lists of its own, so engines side by side never share them.
        var labels = new List<TextGraphic>();
        var runs = new List<TextRun>();
        Engine.Current?.FindAll(labels, includeInactive: true);
        foreach (var label in labels)
        {
            if (label.destroyed || label.gameObject.destroyed) continue;
            if (!UiLayout.Resolve(label.gameObject, out _, out var space, out var root) || root is null) continue;
            float scale = root.scaleFactor * MathF.Abs(space.ky);
            if (scale <= 0) continue;
            bool bold = label.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
            bool italic = label.fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
            // The label's own style, whatever text it is given later.
            Add(into, label.fontSize * scale, bold, italic);
            if (!label.ParsesMarkup || label.text.Length == 0) continue;
            RichTextParser.Parse(label.text, runs);
            foreach (var run in runs)
                Add(into, (run.Size ?? label.fontSize) * scale, run.Bold || bold, run.Italic || italic);
        }
    }

    private static void Add(ICollection<TextFace> into, float size, bool bold, bool italic)
    {
        var face = new TextFace(size, bold, italic);
        if (size > 0 && !into.Contains(face)) into.Add(face);
    }
}
