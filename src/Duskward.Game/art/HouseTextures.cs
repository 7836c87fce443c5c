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
    static readonly Lazy<Texture2D> _cloth = new(() => PaintGrey("Cloth", 128, ClothAt));
    static readonly Lazy<Texture2D> _rain = new(() => PaintGrey("Rain on glass", 128, RainAt));
    static readonly Lazy<Texture2D> _moonPool = new(() => Paint("Moonlight pool", 64, MoonPoolAt));
    static readonly Lazy<Texture2D> _mist = new(() => Paint("Mist", 64, MistAt));
    static readonly Lazy<Texture2D> _skin = new(() => Paint("Creature skin", 256, SkinAt));

    public static Texture2D Floorboards => _floorboards.Value;
    public static Texture2D Wallpaper => _wallpaper.Value;
    public static Texture2D Plaster => _plaster.Value;
    public static Texture2D Tiles => _tiles.Value;
    public static Texture2D WoodGrain => _grain.Value;
    /// <summary>A loose weave with a little nap: sheets, covers, rugs, coats.</summary>
    public static Texture2D Cloth => _cloth.Value;
    /// <summary>The night seen through a wet pane: runs of water and beads on dark glass; scrolled down, it rains.</summary>
    public static Texture2D Rain => _rain.Value;
    /// <summary>The light a four-paned window throws on the floor: white panes with soft edges, clear elsewhere (alpha).</summary>
    public static Texture2D MoonPool => _moonPool.Value;
    /// <summary>A soft round wisp, white, its alpha falling off to nothing at the rim: breath in cold air.</summary>
    public static Texture2D Mist => _mist.Value;
    /// <summary>The creature's skin: pale, pored, with dark veins branching through it (tinted by its vertex colours).</summary>
    public static Texture2D CreatureSkin => _skin.Value;

    /// <summary>Paints every texture now (the game does it ahead of need, off the main thread).</summary>
    internal static void Prepare()
    {
        foreach (var t in new[] { _floorboards, _wallpaper, _plaster, _tiles, _grain, _cloth, _rain, _moonPool, _mist, _skin }) _ = t.Value;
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

    static float ClothAt(float u, float v)
    {
        float warp = 0.5f + 0.5f * MathF.Sin(u * 64f * MathF.PI * 2f);
        float weft = 0.5f + 0.5f * MathF.Sin(v * 64f * MathF.PI * 2f);
        float over = ((int)(u * 64f) + (int)(v * 64f)) % 2 == 0 ? warp : weft;
        float nap = 0.8f + 0.2f * Noise(u * 8f, v * 8f, 8, 8);
        return (0.78f + 0.14f * over) * nap;
    }

    // Dark glass, lighter in blotches where the sky shows through the wet; streaks run down, beads sit still.
    // The picture repeats along v, so scrolling it down makes the water run.
    static float RainAt(float u, float v)
    {
        float sky = 0.55f + 0.25f * Noise(u * 3f, v * 2f, 3, 2);
        float streaks = 0f;
        for (int i = 0; i < 9; i++)
        {
            float x = Hash(i, 1, 91);
            float wobble = 0.012f * MathF.Sin((v * (2 + i % 3) + Hash(i, 2, 91)) * MathF.PI * 2f);
            float du = MathF.Abs(Frac(u - x - wobble + 0.5f) - 0.5f);
            float len = Frac(v * (1 + i % 2) + Hash(i, 3, 91));
            if (du < 0.006f && len < 0.7f) streaks = MathF.Max(streaks, (1f - du / 0.006f) * (0.4f + 0.6f * len));
        }
        float beads = 0f;
        for (int i = 0; i < 40; i++)
        {
            float bx = Hash(i, 4, 92), by = Hash(i, 5, 92);
            float dx = MathF.Abs(Frac(u - bx + 0.5f) - 0.5f), dy = MathF.Abs(Frac(v - by + 0.5f) - 0.5f);
            float r = 0.006f + 0.008f * Hash(i, 6, 92);
            float d2 = (dx * dx + dy * dy) / (r * r);
            if (d2 < 1f) beads = MathF.Max(beads, 1f - d2);
        }
        return MathF.Min(1f, sky * 0.75f + 0.45f * streaks + 0.5f * beads);
    }

    static Color MoonPoolAt(float u, float v)
    {
        // Two panes across, two up, bars between, soft at the rim.
        float edge = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v));
        float rim = Math.Clamp(edge / 0.12f, 0f, 1f);
        float bar = MathF.Min(MathF.Abs(u - 0.5f), MathF.Abs(v - 0.5f));
        float bars = Math.Clamp((bar - 0.015f) / 0.03f, 0f, 1f);
        float a = rim * rim * (3f - 2f * rim) * (0.35f + 0.65f * bars);
        return new Color(1f, 1f, 1f, a);
    }

    static Color MistAt(float u, float v)
    {
        float dx = u - 0.5f, dy = v - 0.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy) * 2f;
        float wisp = 0.6f + 0.4f * Noise(u * 5f, v * 5f, 5, 5, 61);
        float a = Math.Clamp(1f - r, 0f, 1f);
        return new Color(1f, 1f, 1f, a * a * wisp);
    }

    // Veins: the ridges of two noise fields (where each crosses its middle), a coarse one for the big vessels and a
    // fine one for the threads between; pores over it all.
    static Color SkinAt(float u, float v)
    {
        float big = 1f - MathF.Abs(2f * Noise(u * 4f, v * 4f, 4, 4, 41) - 1f);
        float fine = 1f - MathF.Abs(2f * Noise(u * 10f, v * 10f, 10, 10, 43) - 1f);
        float vein = MathF.Max(SmoothStep(0.94f, 0.99f, big), 0.5f * SmoothStep(0.955f, 0.995f, fine));
        float pores = 0.88f + 0.12f * Noise(u * 48f, v * 48f, 48, 48, 45);
        var skin = new Color(pores, pores * 0.98f, pores * 0.97f);
        var blood = new Color(0.3f, 0.12f, 0.24f);
        return Color.Lerp(skin, blood, vein * 0.8f);
    }

    static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    static float Frac(float x) => x - MathF.Floor(x);
}
