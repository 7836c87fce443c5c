namespace Duskward.Platform;

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

public enum HorizontalWrapMode { Wrap, Overflow }

/// <summary>
/// A text label laid out inside its rectangle: lines break at "\n" and, with <see cref="horizontalOverflow"/>
/// Wrap, between words where a line would grow wider than the rectangle (a word wider than the rectangle breaks
/// between letters). Lines are placed by <see cref="alignment"/>; text taller than the rectangle spills over.
/// Font sizes are in canvas units. The layout is kept until the text, its style or the rectangle's size changes.
/// </summary>
public abstract class TextGraphic : Graphic
{
    private string _text = "";
    private int _fontSize;
    private FontStyle _fontStyle;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _wrap = HorizontalWrapMode.Wrap;
    private float _lineSpacing = 1f;

    /// <summary>Bumped whenever something that shapes the layout changes.</summary>
    internal int layoutVersion;
    internal readonly TextLayout layout = new();

    protected TextGraphic(int defaultFontSize) { _fontSize = defaultFontSize; }

    public string text
    {
        get => _text;
        set { value ??= ""; if (!string.Equals(_text, value, StringComparison.Ordinal)) { _text = value; layoutVersion++; } }
    }

    public int fontSize
    {
        get => _fontSize;
        set { if (_fontSize != value) { _fontSize = value; layoutVersion++; } }
    }

    public FontStyle fontStyle
    {
        get => _fontStyle;
        set { if (_fontStyle != value) { _fontStyle = value; layoutVersion++; } }
    }

    public TextAnchor alignment
    {
        get => _alignment;
        set { if (_alignment != value) { _alignment = value; layoutVersion++; } }
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => _wrap;
        set { if (_wrap != value) { _wrap = value; layoutVersion++; } }
    }

    /// <summary>Multiplies the distance between lines.</summary>
    public float lineSpacing
    {
        get => _lineSpacing;
        set { if (_lineSpacing != value) { _lineSpacing = value; layoutVersion++; } }
    }

    /// <summary>Shrinks the text, a size at a time down to <see cref="resizeTextMinSize"/>, when it would not fit
    /// its rectangle at <see cref="fontSize"/> (a word broken between letters, lines wider or taller than the
    /// rectangle). For labels whose length differs from language to language.</summary>
    public bool resizeTextForBestFit
    {
        get => _bestFit;
        set { if (_bestFit != value) { _bestFit = value; layoutVersion++; } }
    }

    /// <summary>The smallest size <see cref="resizeTextForBestFit"/> goes down to, in canvas units.</summary>
    public int resizeTextMinSize
    {
        get => _minSize;
        set { if (_minSize != value) { _minSize = value; layoutVersion++; } }
    }

    private bool _bestFit;
    private int _minSize = 10;

    /// <summary>Whether the layout of the last frame it was drawn in kept within its rectangle (after shrinking,
    /// with <see cref="resizeTextForBestFit"/>).</summary>
    public bool fitsItsBox => layout.fits;

    /// <summary>The frame it was last drawn in, and the draw commands of its text then (a range of
    /// <see cref="UiDrawList.Commands"/>).</summary>
    internal int drawnFrame = -1, firstCommand, commandCount;

    /// <summary>True when it was drawn in the last UI pass; <see cref="DrawnText"/> then gives where its text went.</summary>
    public bool drawnLastFrame => drawnFrame == Time.frameCount && drawnFrame >= 0;

    /// <summary>Where the label's text begins in <see cref="UiDrawList.Commands"/> when it was drawn in the last pass
    /// (what comes later is drawn over it), else -1.</summary>
    public int drawnAt => drawnLastFrame && commandCount > 0 ? firstCommand : -1;

    /// <summary>The window rectangle the text itself covered when last drawn (empty when nothing was drawn).</summary>
    public Rect DrawnText()
    {
        var list = UiDrawList.Commands;
        if (!drawnLastFrame || commandCount == 0 || firstCommand + commandCount > list.Count) return default;
        var r = list[firstCommand].rect;
        float x0 = r.x, y0 = r.y, x1 = r.x + r.width, y1 = r.y + r.height;
        for (int i = firstCommand + 1; i < firstCommand + commandCount; i++)
        {
            var c = list[i].rect;
            x0 = MathF.Min(x0, c.x); y0 = MathF.Min(y0, c.y);
            x1 = MathF.Max(x1, c.x + c.width); y1 = MathF.Max(y1, c.y + c.height);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Whether tags in the text set styles (see <see cref="RichTextParser"/>) instead of being shown.</summary>
    internal abstract bool ParsesMarkup { get; }
}

/// <summary>A plain text label; with <see cref="supportRichText"/> it reads style tags as a rich-text label does.</summary>
public sealed class Text : TextGraphic
{
    private bool _rich;

    public Text() : base(14) { color = new Color(0.196f, 0.196f, 0.196f, 1f); }

    public bool supportRichText
    {
        get => _rich;
        set { if (_rich != value) { _rich = value; layoutVersion++; } }
    }

    internal override bool ParsesMarkup => _rich;
}

/// <summary>A label whose text carries style tags: &lt;b&gt;, &lt;i&gt;, &lt;color=…&gt;, &lt;size=…&gt;.</summary>
public sealed class RichText : TextGraphic
{
    public RichText() : base(36) { }

    internal override bool ParsesMarkup => true;
}
