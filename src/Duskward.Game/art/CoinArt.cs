using Duskward.Platform;

namespace Duskward.Game.Art;

/// <summary>The picture of the menu's coins.</summary>
public static class CoinArt
{
    static readonly Lazy<Sprite> _sprite = new(() => new Sprite(Paint(), "Coin"));

    /// <summary>The coin's picture.</summary>
    public static Sprite Sprite => _sprite.Value;

    /// <summary>Paints the picture now (the game does it ahead of need, off the main thread).</summary>
    internal static void Prepare() => _ = _sprite.Value;

    /// <summary>A round coin with a darker rim and a raised centre, lit from the top left.</summary>
    static Texture2D Paint()
    {
        const int size = 64;
        var t = new Texture2D(size, size, "Coin");
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
            float r = MathF.Sqrt(u * u + v * v);
            float alpha = Math.Clamp((1f - r) * size * 0.5f, 0f, 1f);
            float light = 0.75f + 0.25f * (-u - v) * 0.7f;
            float shade = r > 0.82f ? 0.62f : r > 0.74f ? 1.05f : r < 0.35f ? 1.1f : 0.92f;
            float k = light * shade;
            t.SetPixel(x, y, new Color(MathF.Min(1f, 0.98f * k), MathF.Min(1f, 0.76f * k), 0.22f * k, alpha));
        }
        return t;
    }
}
