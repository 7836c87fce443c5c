/*
 * Paints small greyscale textures from arithmetic alone, with no image files. Reading a property
 * runs its Lazy the first time, which has Paint call one shading function for each pixel; later
 * reads share that same texture. The shading functions multiply or add patterns built on Frac,
 * Hash and Noise. Nothing here is random between runs: the same coordinates give the same grey.
 */
using Duskward.Platform;

namespace Duskward.Game;

/// <summary>
/// The house's surfaces, painted in code: greyscale detail that the materials tint. Each is made once per run.
/// Every texture tiles seamlessly.
/// </summary>
public static class HouseTextures
{
    static readonly Lazy<Texture2D> _floorboards = new(() => Paint("Floorboards", 256, Floorboard));
    static readonly Lazy<Texture2D> _wallpaper = new(() => Paint("Wallpaper", 256, WallpaperAt));
    static readonly Lazy<Texture2D> _plaster = new(() => Paint("Plaster", 256, PlasterAt));
    static readonly Lazy<Texture2D> _tiles = new(() => Paint("Tiles", 256, TileAt));
    static readonly Lazy<Texture2D> _grain = new(() => Paint("Wood grain", 128, GrainAt));

    public static Texture2D Floorboards => _floorboards.Value;
    public static Texture2D Wallpaper => _wallpaper.Value;
    public static Texture2D Plaster => _plaster.Value;
    public static Texture2D Tiles => _tiles.Value;
    public static Texture2D WoodGrain => _grain.Value;

    static Texture2D Paint(string name, int size, Func<float, float, float> shade)
    {
        var t = new Texture2D(size, size, name);
        var px = t.pixels;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Samples pixel centres, so u and v stay below 1 and (int)(u * 4f) in a shader never
            // exceeds 3.
            float v = Math.Clamp(shade((x + 0.5f) / size, (y + 0.5f) / size), 0f, 1f);
            byte b = (byte)(v * 255f);
            int i = (y * size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = b;
            px[i + 3] = 255;
        }
        t.version++;
        return t;
    }

    // Planks along v, four across, each with its own shade, grain, and dark seams; a few knots.
    static float Floorboard(float u, float v)
    {
        float across = u * 4f;
        int plank = (int)across;
        float inPlank = across - plank;
        // Shifts each plank by its own amount, so end joints don't line up across the floor.
        float along = v + Hash(plank, 7) * 0.7f;
        // At 256 pixels a plank is 64 wide, and this darkens three pixels along each side.
        float seam = inPlank < 0.04f || inPlank > 0.96f ? 0.35f : 1f;
        float joint = Frac(along * 1.5f) < 0.012f ? 0.45f : 1f;
        float grain = 0.82f + 0.18f * MathF.Sin((inPlank * 9f + Noise(inPlank * 6f, along * 3f, 4, 8) * 3f) * MathF.PI * 2f);
        // The board number steps exactly where the joint falls, so each length between joints gets
        // one shade.
        float shade = 0.7f + 0.3f * Hash(plank, (int)(along * 1.5f));
        float wear = 0.85f + 0.15f * Noise(u * 8f, v * 8f, 8, 8);
        return shade * grain * seam * joint * wear;
    }

    // Faded vertical stripes with a small damask dot between them, blotched by damp.
    static float WallpaperAt(float u, float v)
    {
        float stripe = 0.78f + 0.12f * MathF.Cos(u * 8f * MathF.PI * 2f);
        float du = Frac(u * 4f) - 0.5f, dv = Frac(v * 6f) - 0.5f;
        // Dots centre on u = 0.125, 0.375 and so on, where the stripe's cosine peaks.
        float dot = du * du * 4f + dv * dv * 2.5f < 0.08f ? 0.8f : 1f;
        float damp = 0.75f + 0.25f * Noise(u * 3f, v * 3f, 3, 3);
        // Cubing keeps streaks sparse: noise of 0.5 darkens by only 0.025, noise of 1 by 0.2.
        float streak = 1f - 0.2f * MathF.Pow(Noise(u * 16f, v * 2f, 16, 2), 3f);
        return stripe * dot * damp * streak;
    }

    static float PlasterAt(float u, float v)
    {
        // The weights sum to 1, keeping n within 0 to 1; each period equals its scale, so opposite
        // edges meet.
        float n = 0.6f * Noise(u * 4f, v * 4f, 4, 4) + 0.3f * Noise(u * 16f, v * 16f, 16, 16) + 0.1f * Noise(u * 64f, v * 64f, 64, 64);
        return 0.72f + 0.28f * n;
    }

    static float TileAt(float u, float v)
    {
        float tu = Frac(u * 8f), tv = Frac(v * 8f);
        // Only the low edges are tested; the neighbouring tile's grout closes the other two.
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

    static float Hash(int x, int y)
    {
        // Relies on integer overflow wrapping, C#'s unchecked default.
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        // A float holds 24 bits exactly, so the result spans 0 to 1 inclusive.
        return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>Value noise in [0, 1] that repeats every <paramref name="px"/> by <paramref name="py"/> cells.</summary>
    static float Noise(float x, float y, int px, int py)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Flattens the slope at cell borders, which would otherwise show as creases.
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        // Also handles negatives: with p = 4, -1 becomes 3 and 4 becomes 0.
        int Wrap(int a, int p) => ((a % p) + p) % p;
        float a00 = Hash(Wrap(x0, px), Wrap(y0, py)), a10 = Hash(Wrap(x0 + 1, px), Wrap(y0, py));
        float a01 = Hash(Wrap(x0, px), Wrap(y0 + 1, py)), a11 = Hash(Wrap(x0 + 1, px), Wrap(y0 + 1, py));
        return (a00 + (a10 - a00) * fx) * (1f - fy) + (a01 + (a11 - a01) * fx) * fy;
    }
}
