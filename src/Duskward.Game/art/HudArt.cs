using System.Numerics;
using Duskward.Platform;

namespace Duskward.Game.Art;

/// <summary>
/// The pictures of the level's interface, painted in code once per run: the crosshair, the on-screen buttons
/// (a neutral and a pressed look each), the joystick and the blood overlay. Shapes are drawn as distance fields,
/// so their edges are smooth at any size.
/// </summary>
public static partial class HudArt
{
    static readonly Color Face = new(0.07f, 0.06f, 0.06f, 0.62f);
    static readonly Color PressedFace = new(0.32f, 0.10f, 0.08f, 0.78f);
    static readonly Color Rim = new(0.86f, 0.82f, 0.74f, 0.75f);
    static readonly Color Glyph = new(0.90f, 0.86f, 0.78f, 0.95f);

    static readonly Lazy<Texture2D> _crosshair = new(() => Paint("Crosshair", 32, Crosshair));
    static readonly Lazy<Texture2D> _useCrosshair = new(() => Paint("Use crosshair", 64, UseCrosshair));
    static readonly Lazy<Sprite> _pause = Button("Pause", PauseGlyph, pressed: false);
    static readonly Lazy<Sprite> _pausePressed = Button("Pause pressed", PauseGlyph, pressed: true);
    static readonly Lazy<Sprite> _meat = Button("Meat", MeatGlyph, pressed: false);
    static readonly Lazy<Sprite> _meatPressed = Button("Meat pressed", MeatGlyph, pressed: true);
    static readonly Lazy<Sprite> _clock = Button("Clock", ClockGlyph, pressed: false);
    static readonly Lazy<Sprite> _clockPressed = Button("Clock pressed", ClockGlyph, pressed: true);
    static readonly Lazy<Sprite> _advert = Button("Advert", AdvertGlyph, pressed: false);
    static readonly Lazy<Sprite> _stick = new(() => new Sprite(Paint("Joystick", 128, StickBase), "Joystick"));
    static readonly Lazy<Sprite> _knob = new(() => new Sprite(Paint("Knob", 64, Knob), "Knob"));
    static readonly Lazy<Sprite> _shade = new(() => new Sprite(Paint("Shade", 128, 32, ShadeAt), "Shade"));
    static readonly Lazy<Sprite> _blood = new(() => new Sprite(Paint("Blood", 256, 144, BloodAt), "Blood"));

    public static Texture2D CrosshairTexture => _crosshair.Value;
    public static Texture2D UseCrosshairTexture => _useCrosshair.Value;
    public static Sprite PauseButton => _pause.Value;
    public static Sprite PauseButtonPressed => _pausePressed.Value;
    public static Sprite MeatButton => _meat.Value;
    public static Sprite MeatButtonPressed => _meatPressed.Value;
    public static Sprite ClockButton => _clock.Value;
    public static Sprite ClockButtonPressed => _clockPressed.Value;
    /// <summary>A button face with an advertisement's play symbol, for an empty supply.</summary>
    public static Sprite AdvertButton => _advert.Value;
    public static Sprite JoystickBase => _stick.Value;
    public static Sprite JoystickKnob => _knob.Value;
    /// <summary>A band that is darkest in the middle and fades out towards every edge (white: tint it).</summary>
    public static Sprite Shade => _shade.Value;
    /// <summary>Blood over the edges of the screen, clear in the middle.</summary>
    public static Sprite BloodOverlay => _blood.Value;

    /// <summary>Paints every picture now (the game does it ahead of need, off the main thread).</summary>
    internal static void Prepare()
    {
        foreach (var t in new[] { _crosshair, _useCrosshair }) _ = t.Value;
        foreach (var s in new[] { _pause, _pausePressed, _meat, _meatPressed, _clock, _clockPressed, _advert, _stick, _knob, _shade, _blood })
            _ = s.Value;
        PreparePlayerArt();
        PrepareHintArt();
    }

    // ---------------------------------------------------------------- painting

    static Texture2D Paint(string name, int size, Func<Vector2, Color> at) => Paint(name, size, size, at);

    /// <summary>Paints <paramref name="at"/> at each pixel centre, in units where the picture's height is 2 and
    /// (0, 0) is its centre, y up.</summary>
    static Texture2D Paint(string name, int width, int height, Func<Vector2, Color> at)
    {
        var t = new Texture2D(width, height, name);
        float half = height / 2f;
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            var p = new Vector2((x + 0.5f - width / 2f) / half, (half - y - 0.5f) / half);
            var c = at(p);
            int i = (y * width + x) * 4;
            t.pixels[i] = ToByte(c.r);
            t.pixels[i + 1] = ToByte(c.g);
            t.pixels[i + 2] = ToByte(c.b);
            t.pixels[i + 3] = ToByte(c.a);
        }
        t.version++;
        return t;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    static Lazy<Sprite> Button(string name, Func<Vector2, float> glyph, bool pressed)
        => new(() => new Sprite(Paint(name, 128, p => ButtonAt(p, glyph, pressed)), name));

    /// <summary>Coverage of a shape from its signed distance (negative inside), smoothed over about a pixel.</summary>
    static float Cover(float distance, float soft = 0.025f) => Math.Clamp(0.5f - distance / soft, 0f, 1f);

    static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    static float Box(Vector2 p, Vector2 c, Vector2 half)
    {
        var d = Vector2.Abs(p - c) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - r;
    }

    static float SmoothMin(float a, float b, float k)
    {
        float h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1f - h);
    }

    /// <summary><paramref name="top"/> laid over <paramref name="bottom"/> with its own alpha.</summary>
    static Color Over(Color bottom, Color top)
    {
        float a = top.a + bottom.a * (1f - top.a);
        if (a <= 0f) return new Color(0, 0, 0, 0);
        return new Color((top.r * top.a + bottom.r * bottom.a * (1f - top.a)) / a,
                         (top.g * top.a + bottom.g * bottom.a * (1f - top.a)) / a,
                         (top.b * top.a + bottom.b * bottom.a * (1f - top.a)) / a, a);
    }

    static Color WithCover(Color c, float cover) => c.WithAlpha(c.a * cover);

    // ---------------------------------------------------------------- pictures

    static Color Crosshair(Vector2 p)
    {
        float d = Circle(p, Vector2.Zero, 0.45f);
        var dark = WithCover(new Color(0, 0, 0, 0.6f), Cover(d - 0.25f, 0.1f));
        return Over(dark, WithCover(new Color(0.95f, 0.93f, 0.88f, 0.9f), Cover(d, 0.08f)));
    }

    // An open ring with four gaps and a dot: something here can be used.
    static Color UseCrosshair(Vector2 p)
    {
        float ring = MathF.Abs(p.Length() - 0.72f) - 0.07f;
        float angle = MathF.Atan2(p.Y, p.X) / (MathF.PI / 2f);
        float gap = MathF.Abs(angle - MathF.Round(angle)) < 0.12f ? 1f : 0f;
        float shape = MathF.Min(MathF.Max(ring, gap > 0 ? 1f : -1f), Circle(p, Vector2.Zero, 0.12f));
        var dark = WithCover(new Color(0, 0, 0, 0.55f), Cover(shape - 0.08f, 0.06f));
        return Over(dark, WithCover(new Color(1f, 0.88f, 0.55f, 0.95f), Cover(shape, 0.04f)));
    }

    static Color ButtonAt(Vector2 p, Func<Vector2, float> glyph, bool pressed)
    {
        float disc = Circle(p, Vector2.Zero, 0.92f);
        var c = WithCover(pressed ? PressedFace : Face, Cover(disc));
        c = Over(c, WithCover(Rim, Cover(MathF.Abs(disc + 0.03f) - 0.03f)));
        return Over(c, WithCover(pressed ? new Color(1f, 0.95f, 0.85f, 1f) : Glyph, Cover(glyph(p))));
    }

    static float PauseGlyph(Vector2 p)
        => MathF.Min(Box(p, new Vector2(-0.2f, 0), new Vector2(0.09f, 0.36f)), Box(p, new Vector2(0.2f, 0), new Vector2(0.09f, 0.36f)));

    // A drumstick: the meat, and the bone with its knob.
    static float MeatGlyph(Vector2 p)
    {
        // The meat tapers towards the bone: two discs melted together.
        float meat = SmoothMin(Circle(p, new Vector2(-0.17f, 0.17f), 0.31f), Circle(p, new Vector2(0.04f, -0.04f), 0.15f), 0.18f);
        float bone = Segment(p, new Vector2(0.05f, -0.05f), new Vector2(0.38f, -0.38f), 0.06f);
        float knob = MathF.Min(Circle(p, new Vector2(0.36f, -0.47f), 0.09f), Circle(p, new Vector2(0.47f, -0.36f), 0.09f));
        return MathF.Min(meat, MathF.Min(bone, knob));
    }

    // An alarm clock: the face as a ring with two hands, two bells on top.
    static float ClockGlyph(Vector2 p)
    {
        var c = new Vector2(0, -0.06f);
        float ring = MathF.Abs(Circle(p, c, 0.36f)) - 0.06f;
        float hands = MathF.Min(Segment(p, c, c + new Vector2(0, 0.22f), 0.045f), Segment(p, c, c + new Vector2(0.16f, 0), 0.045f));
        float bells = MathF.Min(Circle(p, new Vector2(-0.3f, 0.38f), 0.12f), Circle(p, new Vector2(0.3f, 0.38f), 0.12f));
        float feet = MathF.Min(Segment(p, new Vector2(-0.22f, -0.36f), new Vector2(-0.32f, -0.5f), 0.04f),
                               Segment(p, new Vector2(0.22f, -0.36f), new Vector2(0.32f, -0.5f), 0.04f));
        return MathF.Min(MathF.Min(ring, hands), MathF.Min(bells, feet));
    }

    // A play triangle in a rounded frame: "watch an advert".
    static float AdvertGlyph(Vector2 p)
    {
        float frame = MathF.Abs(Box(p, Vector2.Zero, new Vector2(0.42f, 0.3f)) - 0.04f) - 0.04f;
        var q = p - new Vector2(0.03f, 0);
        float tri = MathF.Max(MathF.Max(-q.X - 0.12f, q.X * 0.87f + MathF.Abs(q.Y) * 1.1f - 0.14f), -1f);
        return MathF.Min(frame, tri);
    }

    static Color StickBase(Vector2 p)
    {
        float disc = Circle(p, Vector2.Zero, 0.96f);
        var c = WithCover(new Color(0.05f, 0.05f, 0.05f, 0.35f), Cover(disc));
        return Over(c, WithCover(Rim.WithAlpha(0.5f), Cover(MathF.Abs(disc + 0.03f) - 0.025f)));
    }

    static Color Knob(Vector2 p)
    {
        float disc = Circle(p, Vector2.Zero, 0.9f);
        var c = WithCover(new Color(0.75f, 0.72f, 0.66f, 0.55f), Cover(disc));
        return Over(c, WithCover(Rim, Cover(MathF.Abs(disc + 0.04f) - 0.04f)));
    }

    static Color ShadeAt(Vector2 p)
    {
        float x = MathF.Abs(p.X) / 4f, y = MathF.Abs(p.Y);   // 4:1: x reaches 4 at the sides
        float across = Math.Clamp((1f - x) / 0.35f, 0f, 1f), up = Math.Clamp((1f - y) / 0.6f, 0f, 1f);
        float a = across * across * (3f - 2f * across) * up * up * (3f - 2f * up);
        return new Color(1f, 1f, 1f, a);
    }

    // Blood creeping in from the edges: thick at the corners and the top, drips hanging down, nothing in the middle.
    static Color BloodAt(Vector2 p)
    {
        float aspect = 256f / 144f;
        float x = p.X / aspect;                           // -1..1 across
        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(p.Y));
        float n = Noise(p.X * 3.1f, p.Y * 3.1f) * 0.5f + Noise(p.X * 7.3f + 11f, p.Y * 7.3f) * 0.3f;
        float reach = 0.62f + 0.25f * n + (p.Y > 0 ? 0.08f : 0f) - 0.12f * (1f - MathF.Abs(x) * MathF.Abs(p.Y));
        float drip = 0f;
        float column = Frac(p.X * 2.3f + 0.37f);
        if (p.Y > -0.2f && column < 0.06f)
        {
            float length = 0.25f + 0.5f * Hash((int)MathF.Floor(p.X * 2.3f + 0.37f));
            drip = p.Y > 1f - length ? 1f : 0f;
        }
        float cover = Math.Max(Math.Clamp((edge - reach) / 0.12f, 0f, 1f), drip * 0.9f);
        float dark = 0.55f + 0.35f * Noise(p.X * 11f, p.Y * 11f);
        return new Color(0.42f * dark, 0.02f, 0.02f, cover * 0.92f);
    }

    static float Frac(float v) => v - MathF.Floor(v);

    static float Hash(int i)
    {
        uint h = (uint)i * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xFFFF) / 65535f;
    }

    static float Hash(int x, int y) => Hash(x * 73856093 ^ y * 19349663);

    /// <summary>Smooth value noise in 0..1.</summary>
    static float Noise(float x, float y)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Hash(ix, iy), b = Hash(ix + 1, iy), c = Hash(ix, iy + 1), d = Hash(ix + 1, iy + 1);
        return (a + (b - a) * fx) * (1f - fy) + (c + (d - c) * fx) * fy;
    }
}
