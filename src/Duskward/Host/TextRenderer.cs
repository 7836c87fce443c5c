using System.Numerics;
using System.Text;
using Duskward.Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Duskward.Host;

/// <summary>
/// Text in DejaVu Sans (regular, bold, oblique and bold oblique; the oblique faces share the upright advances). Glyph atlases are rasterised for the pixel sizes in use: exact whole
/// sizes up to 40 px (drawn 1:1 on whole pixels, so small text stays sharp), steps of 4 px up to 80 and of 8 px up
/// to 160 above that, filtered bilinearly. Font sizes are em sizes, as the UI gives them; a line is
/// <see cref="PixelsPerEm"/> × size tall. Measuring and drawing use the same glyph advances.
/// An atlas holds every character of <see cref="Characters"/>, or, once told the texts that can be shown
/// (<see cref="Texts"/>), only ASCII, the punctuation and symbols and the accented letters of those texts: a third
/// of the glyphs for most languages, and so a third of the memory. A character of the full set that such an atlas
/// lacks, met while measuring or drawing, makes that atlas again with the full set, so it is drawn as it would have
/// been anyway.
/// </summary>
internal sealed unsafe class TextRenderer : ITextMeasurer, IDisposable
{
    /// <summary>DejaVu Sans: ascent plus descent is 1.164 em; raylib sizes a font by that height.</summary>
    public const float PixelsPerEm = 1.164f;
    private const int MaxAtlases = 32;
    private const int AdvanceTableSize = 0x2800;

    private static readonly int[] Codepoints = BuildCodepoints();
    private static readonly bool[] InFullSet = MarkCodepoints();

    // What the atlases made from now on hold; read again from the texts before the next atlas is made.
    private int[] _characters = Codepoints;
    private bool _charactersStale = true;

    // By style: bit 0 bold, bit 1 italic.
    private readonly byte[][] _faces = new byte[4][];
    private readonly Dictionary<int, Atlas> _atlases = new();
    private byte[] _utf8 = new byte[512];
    private long _clock;

    private sealed class Atlas
    {
        public RL.Font font;
        public int size;
        public float[] advance = null!;
        public float fallbackAdvance;
        public long lastUsed;
        public int key;
        /// <summary>Holds every character of the full set.</summary>
        public bool full;
        /// <summary>By code point: the atlas has a glyph for it.</summary>
        public bool[] has = null!;
    }

    public TextRenderer(string fontDirectory)
    {
        byte[]? Face(string file)
        {
            string path = Path.Combine(fontDirectory, file);
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        _faces[0] = File.ReadAllBytes(Path.Combine(fontDirectory, "DejaVuSans.ttf"));
        _faces[1] = Face("DejaVuSans-Bold.ttf") ?? _faces[0];
        _faces[2] = Face("DejaVuSans-Oblique.ttf") ?? _faces[0];
        _faces[3] = Face("DejaVuSans-BoldOblique.ttf") ?? _faces[1];
    }

    public int AtlasCount => _atlases.Count;

    /// <summary>Atlases made so far, counting those made again after being let go.</summary>
    public int AtlasesMade { get; private set; }

    /// <summary>The texts the game can show (in its language), when known: atlases made then hold only ASCII,
    /// punctuation, symbols and the accented letters of these. Read when the first atlas after
    /// <see cref="TextsChanged"/> is made.</summary>
    public Func<IEnumerable<string>>? Texts { get; set; }

    /// <summary>Says that the texts may have changed (a scene came in): the next atlas made reads them again.</summary>
    public void TextsChanged() => _charactersStale = true;

    /// <summary>
    /// Atlases made from now on hold ASCII, the punctuation and symbols, and the accented letters of
    /// <paramref name="texts"/>; those made already are kept as they are.
    /// </summary>
    public void UseCharactersOf(IEnumerable<string> texts)
    {
        _charactersStale = false;
        // ASCII, the punctuation and the symbols always (the game's own marks, names and numbers use them); of the
        // accented letters only those the texts have.
        var wanted = new bool[AdvanceTableSize];
        foreach (int cp in Codepoints)
            if (cp < 0xA0 || cp > 0x17F) wanted[cp] = true;
        foreach (var text in texts)
            foreach (var rune in text.EnumerateRunes())
                if (InFull(rune.Value)) wanted[rune.Value] = true;
        var list = new List<int>();
        foreach (int cp in Codepoints)
            if (wanted[cp]) list.Add(cp);
        _characters = list.Count == Codepoints.Length ? Codepoints : list.ToArray();
    }

    /// <summary>How many characters the atlas for an em size and style holds (made if it is not yet).</summary>
    internal int GlyphsHeld(float fontSize, bool bold) => Get(DrawSize(fontSize * PixelsPerEm), bold).font.GlyphCount;

    /// <summary>Makes the atlases that measuring and drawing text in a face use, if they are not made yet; returns how many were made.</summary>
    public int Prepare(TextFace face)
    {
        int before = AtlasesMade;
        float px = DrawSize(face.size * PixelsPerEm);
        Get(px, face.bold);
        if (face.italic) Get(px, face.bold, italic: true);
        return AtlasesMade - before;
    }

    /// <summary>Lets go of every atlas but those the faces use (the faces a new scene can show): a scene's
    /// atlases go with it.</summary>
    public void KeepOnly(IEnumerable<TextFace> faces)
    {
        var keep = KeysOf(faces);
        foreach (var key in _atlases.Keys.Where(k => !keep.Contains(k)).ToList())
        {
            UnloadFont(_atlases[key].font);
            _atlases.Remove(key);
        }
    }

    /// <summary>The atlases the faces are drawn from.</summary>
    internal static HashSet<int> KeysOf(IEnumerable<TextFace> faces)
    {
        var keys = new HashSet<int>();
        foreach (var face in faces)
        {
            float px = DrawSize(face.size * PixelsPerEm);
            int size = AtlasSize(px), style = face.bold ? 1 : 0;
            keys.Add(size * 4 + style);
            if (face.italic) keys.Add(size * 4 + (style | 2));
        }
        return keys;
    }

    /// <summary>The atlases made and kept now.</summary>
    internal IReadOnlyCollection<int> AtlasKeys => _atlases.Keys;

    /// <summary>Every character an atlas can hold: ASCII, Latin-1, Latin Extended-A, typographic punctuation and the menus' symbols.</summary>
    public static IReadOnlyList<int> Characters => Codepoints;

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2039, 0x203A, 0x20AC, 0x2122 });
        // The menus' symbols: arrows, play and back marks, stars, the settings gear and a tick.
        list.AddRange(new[] { 0x2190, 0x2191, 0x2192, 0x2193, 0x25B6, 0x25C0, 0x2605, 0x2606, 0x2699, 0x2713 });
        return list.ToArray();
    }

    private static bool[] MarkCodepoints()
    {
        var marks = new bool[AdvanceTableSize];
        foreach (int cp in Codepoints) marks[cp] = true;
        return marks;
    }

    private static bool InFull(int cp) => (uint)cp < AdvanceTableSize && InFullSet[cp];

    // ---- measuring ----

    public float LineHeight(float fontSize) => fontSize * PixelsPerEm;

    public float Width(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        float px = DrawSize(fontSize * PixelsPerEm);
        var atlas = Covering(Get(px, bold), text);
        return RawWidth(atlas, text) * (px / atlas.size);
    }

    private static float RawWidth(Atlas a, ReadOnlySpan<char> text)
    {
        float w = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            float adv = cp < AdvanceTableSize ? a.advance[cp] : 0;
            w += adv > 0 ? adv : a.fallbackAdvance;
        }
        return w;
    }

    // ---- drawing ----

    /// <summary>Draws one line with its top-left corner at (x, y) in window pixels.</summary>
    public void Draw(ReadOnlySpan<char> text, float x, float y, float fontSize, bool bold, Platform.Color color, bool italic = false)
    {
        if (text.IsEmpty || color.a <= 0) return;
        float px = DrawSize(fontSize * PixelsPerEm);
        var atlas = Covering(Get(px, bold, italic), text);
        int need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < need) _utf8 = new byte[Math.Max(need, _utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        var tint = new RL.Color(GpuResources.ToByte(color.r), GpuResources.ToByte(color.g), GpuResources.ToByte(color.b), GpuResources.ToByte(color.a));
        fixed (byte* p = _utf8)
            DrawTextEx(atlas.font, (sbyte*)p, new Vector2(MathF.Round(x), MathF.Round(y)), px, 0f, tint);
    }

    /// <summary>The atlas and pixel height that <see cref="Draw"/> uses for an em size.</summary>
    internal RL.Font FontFor(float fontSize, bool bold, out float px)
    {
        px = DrawSize(fontSize * PixelsPerEm);
        return Get(px, bold).font;
    }

    /// <summary>The pixel height text is drawn at: whole pixels while the atlas is drawn 1:1.</summary>
    private static float DrawSize(float px) => px <= 40.5f ? MathF.Max(4f, MathF.Round(px)) : px;

    private static int AtlasSize(float px)
    {
        if (px <= 40.5f) return (int)MathF.Max(4f, MathF.Round(px));
        if (px <= 80f) return (int)(MathF.Round(px / 4f) * 4f);
        return (int)Math.Min(160f, MathF.Round(px / 8f) * 8f);
    }

    private Atlas Get(float px, bool bold, bool italic = false)
    {
        int size = AtlasSize(px);
        int style = (bold ? 1 : 0) | (italic ? 2 : 0);
        int key = size * 4 + style;
        _clock++;
        if (!_atlases.TryGetValue(key, out var a))
        {
            if (_atlases.Count >= MaxAtlases) EvictOldest();
            if (_charactersStale && Texts is { } texts) UseCharactersOf(texts());
            a = Load(size, style, _characters);
            AtlasesMade++;
            _atlases[key] = a;
        }
        a.lastUsed = _clock;
        return a;
    }

    /// <summary>The atlas, or the same one made again with the full set when it lacks a character of the text
    /// that the full set has.</summary>
    private Atlas Covering(Atlas a, ReadOnlySpan<char> text)
    {
        if (a.full) return a;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (!InFull(cp) || a.has[cp]) continue;
            UnloadFont(a.font);
            var whole = Load(a.key >> 2, a.key & 3, Codepoints);
            AtlasesMade++;
            whole.lastUsed = a.lastUsed;
            _atlases[a.key] = whole;
            return whole;
        }
        return a;
    }

    private void EvictOldest()
    {
        int oldestKey = -1;
        long oldest = long.MaxValue;
        foreach (var (k, v) in _atlases)
            if (v.lastUsed < oldest) { oldest = v.lastUsed; oldestKey = k; }
        if (oldestKey < 0) return;
        UnloadFont(_atlases[oldestKey].font);
        _atlases.Remove(oldestKey);
    }

    private Atlas Load(int size, int style, int[] characters)
    {
        var data = _faces[style];
        RL.Font font;
        fixed (byte* d = data)
        fixed (int* cps = characters)
        {
            sbyte* ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'t', (sbyte)'t', (sbyte)'f', 0 };
            font = LoadFontFromMemory(ext, d, data.Length, size, cps, characters.Length);
        }
        SetTextureFilter(font.Texture, size <= 40 ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
        // Raylib keeps a picture of every glyph beside the atlas, for drawing text into pictures on the processor,
        // which the game never does: it goes at once (the font's unloading skips a glyph without one).
        for (int i = 0; i < font.GlyphCount; i++)
        {
            UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
        var a = new Atlas
        {
            font = font, size = font.BaseSize > 0 ? font.BaseSize : size, key = size * 4 + style,
            full = characters == Codepoints, advance = new float[AdvanceTableSize], has = new bool[AdvanceTableSize],
        };
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            if (InFull(g.Value)) a.has[g.Value] = true;
            float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width + g.OffsetX;
            if (g.Value >= 0 && g.Value < AdvanceTableSize) a.advance[g.Value] = adv;
            if (g.Value == '?') a.fallbackAdvance = adv;
        }
        return a;
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values) UnloadFont(a.font);
        _atlases.Clear();
    }
}
