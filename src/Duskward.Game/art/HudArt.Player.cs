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

    public static Sprite SprintButton => _sprint.Value;
    public static Sprite SprintButtonPressed => _sprintPressed.Value;
    public static Sprite CrouchButton => _crouch.Value;
    public static Sprite CrouchButtonPressed => _crouchPressed.Value;

    static void PreparePlayerArt()
    {
        foreach (var s in new[] { _seen, _sprint, _sprintPressed, _crouch, _crouchPressed }) _ = s.Value;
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
}
