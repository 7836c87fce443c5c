namespace Duskward.Platform;

/// <summary>How a texture is sampled between its texels: the nearest, four blended, or four blended on each of the
/// two nearest mipmap levels (the smallest picture for the size it is seen at).</summary>
public enum FilterMode { Point = 0, Bilinear = 1, Trilinear = 2 }

/// <summary>What a texture shows past its edges: itself again, or its edge texels.</summary>
public enum TextureWrapMode { Repeat = 0, Clamp = 1 }

/// <summary>An RGBA8 image in memory, rows from the top. The window host uploads it on first use.</summary>
public sealed class Texture2D : EngineObject
{
    public FilterMode filterMode = FilterMode.Trilinear;
    public TextureWrapMode wrapMode = TextureWrapMode.Repeat;

    public readonly int width;
    public readonly int height;
    /// <summary>width × height × 4 bytes, R G B A.</summary>
    public readonly byte[] pixels;
    /// <summary>Bumped on every change, so the host knows to upload it again.</summary>
    public int version;

    public Texture2D(int width, int height, string name = "")
    {
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
        this.name = name;
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * width + x) * 4;
        pixels[i] = ToByte(c.r);
        pixels[i + 1] = ToByte(c.g);
        pixels[i + 2] = ToByte(c.b);
        pixels[i + 3] = ToByte(c.a);
        version++;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>A picture for UI images: a texture, whole.</summary>
public sealed class Sprite : EngineObject
{
    public readonly Texture2D texture;
    public Sprite(Texture2D texture, string name = "") { this.texture = texture; this.name = name; }
}
