using Duskward.Platform;
using static Duskward.Platform.TexturePainter;

namespace Duskward.Game.Art;

/// <summary>
/// The house's surfaces, painted in code: greyscale detail that the materials tint. Each is made once per run.
/// Every texture tiles seamlessly (see <see cref="TexturePainter"/>).
/// </summary>
public static class HouseTextures
{
    static readonly Lazy<Texture2D> _floorboards = new(() => PaintGrey("Floorboards", 256, Floorboard));
    static readonly Lazy<Texture2D> _wallpaper = new(() => PaintGrey("Wallpaper", 256, WallpaperAt));
    static readonly Lazy<Texture2D> _plaster = new(() => PaintGrey("Plaster", 256, PlasterAt));
    static readonly Lazy<Texture2D> _tiles = new(() => PaintGrey("Tiles", 256, TileAt));
    static readonly Lazy<Texture2D> _grain = new(() => PaintGrey("Wood grain", 128, GrainAt));

    public static Texture2D Floorboards => _floorboards.Value;
    public static Texture2D Wallpaper => _wallpaper.Value;
    public static Texture2D Plaster => _plaster.Value;
    public static Texture2D Tiles => _tiles.Value;
    public static Texture2D WoodGrain => _grain.Value;

    /// <summary>Paints every texture now (the game does it ahead of need, off the main thread).</summary>
    internal static void Prepare()
    {
        foreach (var t in new[] { _floorboards, _wallpaper, _plaster, _tiles, _grain }) _ = t.Value;
    }

    // Planks along v, four across, each with its own shade, grain, and dark seams; a few knots.
    static float Floorboard(float u, float v)
    {
        float across = u * 4f;
        int plank = (int)across;
        float inPlank = across - plank;
        float along = v + Hash(plank, 7) * 0.7f;
        float seam = inPlank < 0.04f || inPlank > 0.96f ? 0.35f : 1f;
        float joint = Frac(along * 1.5f) < 0.012f ? 0.45f : 1f;
        float grain = 0.82f + 0.18f * MathF.Sin((inPlank * 9f + Noise(inPlank * 6f, along * 3f, 4, 8) * 3f) * MathF.PI * 2f);
        float shade = 0.7f + 0.3f * Hash(plank, (int)(along * 1.5f));
        float wear = 0.85f + 0.15f * Noise(u * 8f, v * 8f, 8, 8);
        return shade * grain * seam * joint * wear;
    }

    // Faded vertical stripes with a small damask dot between them, blotched by damp.
    static float WallpaperAt(float u, float v)
    {
        float stripe = 0.78f + 0.12f * MathF.Cos(u * 8f * MathF.PI * 2f);
        float du = Frac(u * 4f) - 0.5f, dv = Frac(v * 6f) - 0.5f;
        float dot = du * du * 4f + dv * dv * 2.5f < 0.08f ? 0.8f : 1f;
        float damp = 0.75f + 0.25f * Noise(u * 3f, v * 3f, 3, 3);
        float streak = 1f - 0.2f * MathF.Pow(Noise(u * 16f, v * 2f, 16, 2), 3f);
        return stripe * dot * damp * streak;
    }

    static float PlasterAt(float u, float v)
    {
        float n = 0.6f * Noise(u * 4f, v * 4f, 4, 4) + 0.3f * Noise(u * 16f, v * 16f, 16, 16) + 0.1f * Noise(u * 64f, v * 64f, 64, 64);
        return 0.72f + 0.28f * n;
    }

    static float TileAt(float u, float v)
    {
        float tu = Frac(u * 8f), tv = Frac(v * 8f);
        bool grout = tu < 0.05f || tv < 0.05f;
        float dirt = 0.7f + 0.3f * Noise(u * 6f, v * 6f, 6, 6);
        if (grout) return 0.3f * dirt;
        float glaze = 0.88f + 0.12f * Hash((int)(u * 8f), (int)(v * 8f));
        return glaze * dirt;
    }

    static float GrainAt(float u, float v)
    {
        float rings = MathF.Sin((u * 12f + Noise(u * 4f, v * 4f, 4, 4) * 2.5f) * MathF.PI * 2f);
        return 0.75f + 0.15f * rings + 0.1f * Noise(u * 32f, v * 8f, 32, 8);
    }

    static float Frac(float x) => x - MathF.Floor(x);
}
