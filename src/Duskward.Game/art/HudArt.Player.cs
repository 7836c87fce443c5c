using System.Numerics;
using Duskward.Platform;

namespace Duskward.Game.Art;

// The pictures of the player's own state: being seen, stamina, hiding, the tools in hand.
public static partial class HudArt
{
    static readonly Lazy<Sprite> _seen = new(() => new Sprite(Paint("Seen", 256, 144, SeenAt), "Seen"));

    /// <summary>A red glow over the screen's edges, clear in the middle (white parts take the image's tint).</summary>
    public static Sprite SeenVignette => _seen.Value;

    static void PreparePlayerArt()
    {
        foreach (var s in new[] { _seen }) _ = s.Value;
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
