namespace Duskward.Platform;

/// <summary>
/// Textures painted in code from a shading function of the texture coordinates, and the hash and value noise
/// such functions are made of. Every noise here repeats over its period, so textures built on it tile seamlessly.
/// </summary>
public static class TexturePainter
{
    /// <summary>
    /// A square texture whose texel in column x, row y is <paramref name="shade"/>(u, v) at its centre, with
    /// u = (x + 0.5) / size and v = (y + 0.5) / size.
    /// </summary>
    public static Texture2D Paint(string name, int size, Func<float, float, Color> shade)
    {
        var t = new Texture2D(size, size, name);
        var px = t.pixels;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            var c = shade((x + 0.5f) / size, (y + 0.5f) / size);
            int i = (y * size + x) * 4;
            px[i] = ToByte(c.r);
            px[i + 1] = ToByte(c.g);
            px[i + 2] = ToByte(c.b);
            px[i + 3] = ToByte(c.a);
        }
        t.version++;
        return t;
    }

    /// <summary>An opaque grey texture: <paramref name="shade"/> gives the brightness, as in <see cref="Paint"/>.</summary>
    public static Texture2D PaintGrey(string name, int size, Func<float, float, float> shade)
        => Paint(name, size, (u, v) => { float k = shade(u, v); return new Color(k, k, k, 1f); });

    /// <summary>A channel value in 0..1 as a byte (out of range values are clamped).</summary>
    public static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f), 0, 255);

    /// <summary>A pseudo-random value in [0, 1] for a lattice point; the same point and seed give the same value.</summary>
    public static float Hash(int x, int y, int seed = 0)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFFFF) / 16777215f;
        }
    }

    /// <summary>
    /// Smooth value noise in [0, 1] at (<paramref name="x"/>, <paramref name="y"/>) measured in lattice cells,
    /// repeating every <paramref name="periodX"/> by <paramref name="periodY"/> cells.
    /// </summary>
    public static float Noise(float x, float y, int periodX, int periodY, int seed = 0)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        int xa = Wrap(x0, periodX), xb = Wrap(x0 + 1, periodX), ya = Wrap(y0, periodY), yb = Wrap(y0 + 1, periodY);
        float a00 = Hash(xa, ya, seed), a10 = Hash(xb, ya, seed);
        float a01 = Hash(xa, yb, seed), a11 = Hash(xb, yb, seed);
        return (a00 + (a10 - a00) * fx) * (1f - fy) + (a01 + (a11 - a01) * fx) * fy;
    }

    /// <summary>
    /// Noise of several octaves over the unit square of texture coordinates: the first has <paramref name="cells"/>
    /// cells across, each next twice as many at half the weight. Tiles over the unit square.
    /// </summary>
    public static float Fbm(float u, float v, int cells, int seed, int octaves = 4)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            int c = cells << o;
            sum += Noise(u * c, v * c, c, c, seed + o * 31) * amp;
            norm += amp;
            amp *= 0.5f;
        }
        return sum / norm;
    }

    private static int Wrap(int a, int period) => ((a % period) + period) % period;
}
