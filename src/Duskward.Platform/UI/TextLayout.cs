using System.Text;

namespace Duskward.Platform;

/// <summary>One laid-out run: offsets from the label rectangle's top-left corner, in window pixels.</summary>
internal struct TextPiece
{
    public string text;
    /// <summary>
    /// The height is the measurer's line height before the label's line spacing, which only affects
    /// y.
    /// </summary>
    public float x, y, width, height, fontSize;
    public bool bold, italic, hasColor;
    /// <summary>
    /// Means something only when hasColor is true; otherwise the label's own colour is drawn.
    /// </summary>
    public Color color;
}

/// <summary>
/// The laid-out lines of one label, rebuilt only when the label's layout version, its pixel size, the scale or
/// the text measurer change.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>
    /// Each build clears and refills this same list, so read it after Ensure and do not hold on to
    /// it.
    /// </summary>
    public readonly List<TextPiece> pieces = new();

    private int _version = -1;
    /// <summary>
    /// NaN equals nothing, itself included, so the first Ensure cannot match and has to build.
    /// </summary>
    private float _width = float.NaN, _height = float.NaN, _scale = float.NaN;
    private ITextMeasurer? _measurer;

    // Scratch kept between rebuilds.
    private readonly List<TextRun> _runs = new();
    private readonly StringBuilder _plainBuilder = new();
    private readonly List<int> _runStart = new();
    private readonly List<float> _runSize = new();
    private readonly List<bool> _runBold = new();
    private readonly List<(int start, int end)> _lines = new();
    private readonly List<string> _previous = new();
    private string _plain = "";
    private ITextMeasurer _m = null!;

    /// <summary>Number of rebuilds so far (tests use it to see the cache at work).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Whether the last layout kept within the rectangle: no word broken between letters, no line wider
    /// than a wrapping rectangle, the lines no taller than it.</summary>
    public bool fits = true;
    /// <summary>The share of the label's font size the last layout used (below 1 when it was shrunk to fit).</summary>
    public float shrink = 1f;

    private bool _brokeWord;
    private float _widest, _total;

    public void Ensure(TextGraphic label, float width, float height, float scale, ITextMeasurer measurer)
    {
        if (_version == label.layoutVersion && _width == width && _height == height && _scale == scale && ReferenceEquals(_measurer, measurer))
            return;
        _version = label.layoutVersion;
        _width = width;
        _height = height;
        _scale = scale;
        _measurer = measurer;
        Build(label, width, height, scale, measurer);
        shrink = 1f;
        if (!fits && label.resizeTextForBestFit && label.fontSize > 0)
        {
            // Smaller a step at a time, down to the smallest size allowed; the last try stands even if it still spills.
            for (int size = label.fontSize - 1; size >= Math.Max(1, label.resizeTextMinSize) && !fits; size--)
            {
                shrink = size / (float)label.fontSize;
                Build(label, width, height, scale * shrink, measurer);
            }
        }
        Rebuilds++;
    }

    private void Build(TextGraphic label, float width, float height, float scale, ITextMeasurer measurer)
    {
        _previous.Clear();
        foreach (var piece in pieces) _previous.Add(piece.text);
        pieces.Clear();
        _m = measurer;
        fits = true;
        _brokeWord = false;
        _widest = _total = 0;
        if (label.text.Length == 0 || scale <= 0) return;

        if (label.ParsesMarkup) RichTextParser.Parse(label.text, _runs);
        else { _runs.Clear(); _runs.Add(new TextRun(label.text)); }
        if (_runs.Count == 0) return;

        bool styleBold = label.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        bool styleItalic = label.fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        _plainBuilder.Clear();
        _runStart.Clear(); _runSize.Clear(); _runBold.Clear();
        for (int r = 0; r < _runs.Count; r++)
        {
            _runStart.Add(_plainBuilder.Length);
            _plainBuilder.Append(_runs[r].Text);
            _runSize.Add((_runs[r].Size ?? label.fontSize) * scale);
            _runBold.Add(_runs[r].Bold || styleBold);
        }
        _runStart.Add(_plainBuilder.Length);
        // A label of one run lays out its own text: no copy of it each time the text changes.
        _plain = _runs.Count == 1 ? _runs[0].Text : _plainBuilder.ToString();

        bool wrap = label.horizontalOverflow == HorizontalWrapMode.Wrap && width > 0;
        BreakLines(wrap, width);

        // Line heights and the block's vertical place.
        float spacing = label.lineSpacing;
        float total = 0;
        Span<float> heights = _lines.Count <= 256 ? stackalloc float[_lines.Count] : new float[_lines.Count];
        for (int l = 0; l < _lines.Count; l++)
        {
            heights[l] = LineHeight(_lines[l].start, _lines[l].end) * spacing;
            total += heights[l];
        }
        _total = total;
        for (int l = 0; l < _lines.Count; l++) _widest = MathF.Max(_widest, Measure(_lines[l].start, _lines[l].end));
        // Half a pixel of slack: sizes come from scaled canvas units.
        fits = !_brokeWord && total <= height + 0.5f && (!wrap || _widest <= width + 0.5f);
        int anchor = (int)label.alignment;
        float hFactor = (anchor % 3) * 0.5f;
        float vFactor = (anchor / 3) * 0.5f;
        float top = (height - total) * vFactor;

        for (int l = 0; l < _lines.Count; l++)
        {
            var (start, end) = _lines[l];
            float lineWidth = Measure(start, end);
            float x = (width - lineWidth) * hFactor;
            for (int r = 0; r < _runs.Count; r++)
            {
                int a = Math.Max(start, _runStart[r]), b = Math.Min(end, _runStart[r + 1]);
                if (a >= b) continue;
                float w = _m.Width(_plain.AsSpan(a, b - a), _runSize[r], _runBold[r]);
                if (!IsBlank(a, b))
                {
                    float h = _m.LineHeight(_runSize[r]);
                    var run = _runs[r];
                    pieces.Add(new TextPiece
                    {
                        text = PieceText(a, b),
                        x = x,
                        y = top + heights[l] - h * spacing,
                        width = w,
                        height = h,
                        fontSize = _runSize[r],
                        bold = _runBold[r],
                        italic = run.Italic || styleItalic,
                        hasColor = run.Color.HasValue,
                        color = run.Color ?? default,
                    });
                }
                x += w;
            }
            top += heights[l];
        }
    }

    /// <summary>plain[a, b) as a string: the text itself when it is all of it, or the same words of the last
    /// layout, so that a label whose text grows or changes at the end (typed, counted) leaves no garbage for its
    /// lines that stay.</summary>
    private string PieceText(int a, int b)
    {
        if (a == 0 && b == _plain.Length) return _plain;
        var span = _plain.AsSpan(a, b - a);
        foreach (var s in _previous)
            if (span.SequenceEqual(s)) return s;
        return _plain.Substring(a, b - a);
    }

    private bool IsBlank(int a, int b)
    {
        for (int i = a; i < b; i++) if (!char.IsWhiteSpace(_plain[i])) return false;
        return true;
    }

    /// <summary>Width of plain[a, b) on one line, run by run.</summary>
    private float Measure(int a, int b)
    {
        float w = 0;
        for (int r = 0; r < _runs.Count; r++)
        {
            int s = Math.Max(a, _runStart[r]), e = Math.Min(b, _runStart[r + 1]);
            if (s < e) w += _m.Width(_plain.AsSpan(s, e - s), _runSize[r], _runBold[r]);
        }
        return w;
    }

    /// <summary>The tallest run of a line; an empty line takes the size of the run it sits in.</summary>
    private float LineHeight(int a, int b)
    {
        float best = 0;
        int at = -1;
        for (int r = 0; r < _runs.Count; r++)
        {
            int s = Math.Max(a, _runStart[r]), e = Math.Min(b, _runStart[r + 1]);
            if (s < e) best = MathF.Max(best, _m.LineHeight(_runSize[r]));
            // Keeps the first run that ends at or after a, so an empty line on the border of two
            // runs takes the earlier one's size.
            if (at < 0 && _runStart[r + 1] >= a) at = r;
        }
        if (best > 0) return best;
        return _m.LineHeight(_runSize[at < 0 ? _runs.Count - 1 : at]);
    }

    /// <summary>Fills the line list: paragraphs at '\n', then greedy wrapping between words.</summary>
    private void BreakLines(bool wrap, float maxWidth)
    {
        _lines.Clear();
        int n = _plain.Length;
        int p = 0;
        // The loop runs once more after a final line break, so "a\n" gives two lines, the second
        // empty.
        while (true)
        {
            int pe = _plain.IndexOf('\n', p);
            if (pe < 0) pe = n;
            int lineEnd = pe;
            if (lineEnd > p && _plain[lineEnd - 1] == '\r') lineEnd--;
            if (wrap) WrapParagraph(p, lineEnd, maxWidth);
            else _lines.Add((p, lineEnd));
            if (pe >= n) break;
            p = pe + 1;
        }
    }

    private void WrapParagraph(int ps, int pe, float maxWidth)
    {
        int lineStart = ps, lineEnd = ps;
        bool afterBreak = false;
        int i = ps;
        while (i < pe)
        {
            int spaces = i;
            while (i < pe && _plain[i] == ' ') i++;
            int wordStart = i;
            while (i < pe && _plain[i] != ' ') i++;
            int wordEnd = i;
            if (wordStart == wordEnd) break; // trailing spaces

            if (lineEnd > lineStart && Measure(lineStart, wordEnd) > maxWidth)
            {
                _lines.Add((lineStart, lineEnd));
                lineStart = lineEnd = wordStart;
                afterBreak = true;
            }
            else if (lineEnd == lineStart && afterBreak)
            {
                lineStart = lineEnd = wordStart; // a wrapped line starts at its first word
            }
            else if (lineEnd == lineStart)
            {
                lineStart = lineEnd = Math.Min(spaces, lineStart); // the paragraph keeps its leading spaces
            }

            // A word that does not fit on a line of its own breaks between letters.
            while (Measure(lineStart, wordEnd) > maxWidth)
            {
                int firstLetter = Math.Max(lineStart, wordStart);
                int cut = firstLetter + 1;
                while (cut < wordEnd && Measure(lineStart, cut + 1) <= maxWidth) cut++;
                if (cut >= wordEnd) break;
                _brokeWord = true;
                _lines.Add((lineStart, cut));
                lineStart = lineEnd = cut;
                afterBreak = true;
            }
            lineEnd = wordEnd;
        }
        _lines.Add((lineStart, lineEnd));
    }
}
