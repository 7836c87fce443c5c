using System.Numerics;
using Duskward.Platform;

namespace Duskward.Game.Art;

// The pictures of the player's own state: being seen, stamina, hiding, the tools in hand.
public static partial class HudArt
{
    static readonly Lazy<Sprite> _seen = new(() => new Sprite(Paint("Seen", 256, 144, SeenAt), "Seen"));
    static readonly Lazy<Sprite> _sprint = Button("Sprint", SprintGlyph, pressed: false);
    static readonly Lazy<Sprite> _sprintPressed = Button("Sprint pressed", SprintGlyph, pressed: true);
    static readonly Lazy<Sprite> _crouch = Button("Crouch", CrouchGlyph, pressed: false);
    static readonly Lazy<Sprite> _crouchPressed = Button("Crouch pressed", CrouchGlyph, pressed: true);

    /// <summary>A red glow over the screen's edges, clear in the middle (white parts take the image's tint).</summary>
    public static Sprite SeenVignette => _seen.Value;

    static readonly Lazy<Texture2D> _farCrosshair = new(() => Paint("Far crosshair", 64, FarCrosshair));
    static readonly Lazy<Sprite>[] _tools =
    [
        new(() => new Sprite(Paint("Tool key", 96, p => ToolAt(p, KeyGlyph)), "Tool key")),
        new(() => new Sprite(Paint("Tool code", 96, p => ToolAt(p, NoteGlyph)), "Tool code")),
        new(() => new Sprite(Paint("Tool crowbar", 96, p => ToolAt(p, CrowbarGlyph)), "Tool crowbar")),
        new(() => new Sprite(Paint("Tool pliers", 96, p => ToolAt(p, PliersGlyph)), "Tool pliers")),
    ];

    /// <summary>Something that could be used is under the crosshair, but too far to reach: a broken grey ring.</summary>
    public static Texture2D FarCrosshairTexture => _farCrosshair.Value;
    /// <summary>The tools' pictures for the HUD's row, in the order key, code, crowbar, pliers (white: tint them).</summary>
    public static Sprite Tool(int i) => _tools[i].Value;

    public static Sprite SprintButton => _sprint.Value;
    public static Sprite SprintButtonPressed => _sprintPressed.Value;
    public static Sprite CrouchButton => _crouch.Value;
    public static Sprite CrouchButtonPressed => _crouchPressed.Value;

    static void PreparePlayerArt()
    {
        foreach (var s in new[] { _seen, _sprint, _sprintPressed, _crouch, _crouchPressed }) _ = s.Value;
        foreach (var s in _tools) _ = s.Value;
        _ = _farCrosshair.Value;
    }

    // Two chevrons pointing up: faster.
    static float SprintGlyph(Vector2 p)
    {
        float Chevron(float y) => MathF.Min(Segment(p, new Vector2(-0.3f, y - 0.18f), new Vector2(0, y + 0.1f), 0.07f),
                                            Segment(p, new Vector2(0.3f, y - 0.18f), new Vector2(0, y + 0.1f), 0.07f));
        return MathF.Min(Chevron(0.17f), Chevron(-0.17f));
    }

    // A chevron pointing down over a floor line: lower.
    static float CrouchGlyph(Vector2 p)
    {
        float chevron = MathF.Min(Segment(p, new Vector2(-0.3f, 0.28f), new Vector2(0, 0f), 0.07f),
                                  Segment(p, new Vector2(0.3f, 0.28f), new Vector2(0, 0f), 0.07f));
        return MathF.Min(chevron, Box(p, new Vector2(0, -0.3f), new Vector2(0.36f, 0.05f)));
    }

    static Color SeenAt(Vector2 p)
    {
        // Distance from the middle, squashed to the picture's shape (its height is 2, its width 2 × 16/9).
        float x = p.X / (16f / 9f), y = p.Y;
        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(y)) * 0.6f + new Vector2(x, y).Length() * 0.4f;
        float a = Math.Clamp((edge - 0.6f) / 0.4f, 0f, 1f);
        return new Color(0.8f, 0.04f, 0.03f, a * a * 0.7f);
    }

    static Color FarCrosshair(Vector2 p)
    {
        float ring = MathF.Abs(p.Length() - 0.62f) - 0.06f;
        float angle = MathF.Atan2(p.Y, p.X) / (MathF.PI / 4f);
        bool gap = MathF.Abs(angle - MathF.Round(angle)) < 0.3f;
        float shape = gap ? 1f : ring;
        var dark = WithCover(new Color(0, 0, 0, 0.45f), Cover(shape - 0.06f, 0.06f));
        return Over(dark, WithCover(new Color(0.62f, 0.6f, 0.58f, 0.8f), Cover(shape, 0.04f)));
    }

    /// <summary>A tool's glyph in white on a clear ground with a dark edge, so it reads over any part of the room.</summary>
    static Color ToolAt(Vector2 p, Func<Vector2, float> glyph)
    {
        float d = glyph(p);
        var edge = WithCover(new Color(0, 0, 0, 0.7f), Cover(d - 0.07f, 0.06f));
        return Over(edge, WithCover(Color.white, Cover(d, 0.03f)));
    }

    // A key: the bow as a ring, the shaft, two teeth.
    static float KeyGlyph(Vector2 p)
    {
        float bow = MathF.Abs(Circle(p, new Vector2(-0.45f, 0.1f), 0.24f)) - 0.07f;
        float shaft = Segment(p, new Vector2(-0.22f, 0.1f), new Vector2(0.62f, 0.1f), 0.065f);
        float teeth = MathF.Min(Box(p, new Vector2(0.5f, -0.06f), new Vector2(0.05f, 0.12f)), Box(p, new Vector2(0.32f, -0.04f), new Vector2(0.04f, 0.09f)));
        return MathF.Min(bow, MathF.Min(shaft, teeth));
    }

    // The note: a leaf of paper with two lines of figures cut out of it.
    static float NoteGlyph(Vector2 p)
    {
        float paper = Box(p, Vector2.Zero, new Vector2(0.42f, 0.55f)) - 0.04f;
        float lines = MathF.Min(Box(p, new Vector2(0, 0.18f), new Vector2(0.27f, 0.05f)), Box(p, new Vector2(-0.06f, -0.08f), new Vector2(0.21f, 0.05f)));
        return MathF.Max(paper, -lines);
    }

    // A crowbar: a long bar on the slant with its hooked claw at the top.
    static float CrowbarGlyph(Vector2 p)
    {
        float bar = Segment(p, new Vector2(-0.5f, -0.6f), new Vector2(0.32f, 0.42f), 0.07f);
        float hook = Segment(p, new Vector2(0.32f, 0.42f), new Vector2(0.12f, 0.62f), 0.07f);
        float claw = Segment(p, new Vector2(-0.5f, -0.6f), new Vector2(-0.62f, -0.48f), 0.06f);
        return MathF.Min(bar, MathF.Min(hook, claw));
    }

    // Pliers: two jaws crossing at the pivot and opening into the handles.
    static float PliersGlyph(Vector2 p)
    {
        float a = MathF.Min(Segment(p, new Vector2(-0.12f, 0.62f), new Vector2(0.08f, 0f), 0.07f), Segment(p, new Vector2(0.08f, 0f), new Vector2(-0.3f, -0.62f), 0.07f));
        float b = MathF.Min(Segment(p, new Vector2(0.12f, 0.62f), new Vector2(-0.08f, 0f), 0.07f), Segment(p, new Vector2(-0.08f, 0f), new Vector2(0.3f, -0.62f), 0.07f));
        return MathF.Min(MathF.Min(a, b), Circle(p, Vector2.Zero, 0.1f));
    }
}
