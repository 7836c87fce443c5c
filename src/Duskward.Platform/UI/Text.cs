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
