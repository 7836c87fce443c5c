using System.Buffers.Binary;
using Raylib_cs;

namespace Duskward.Host.Tests;

/// <summary>The icon's picture and its files. The PNGs are read back by raylib's own decoder, not ours.</summary>
public class GameIconTests
{
    /// <summary>Set to 1 to write the icon files into the repository from the painter (after changing the picture).</summary>
    private const string RewriteVariable = "DUSKWARD_WRITE_ICONS";

    [Fact]
    public void The_kept_icon_files_are_the_painted_picture()
    {
        string folder = Path.Combine(RepoRoot(), "src", "Duskward", "Assets", "Icons");
        if (Environment.GetEnvironmentVariable(RewriteVariable) == "1") IconFiles.WriteAll(folder);
        string hint = $"the icon files differ from the painted icon: run the tests with {RewriteVariable}=1 to write them anew";

        foreach (int size in GameIcon.Sizes)
        {
            string file = Path.Combine(folder, IconFiles.PngName(size));
            Assert.True(File.Exists(file), $"{file} is missing; {hint}");
            var (w, h, pixels) = Decode(File.ReadAllBytes(file));
            Assert.Equal((size, size), (w, h));
            // One step of rounding apart at most: the painter's maths may differ in its last bit between runtimes.
            byte[] painted = GameIcon.Paint(size);
            int worst = 0;
            for (int i = 0; i < painted.Length; i++) worst = Math.Max(worst, Math.Abs(painted[i] - pixels[i]));
            Assert.True(worst <= 1, $"{IconFiles.PngName(size)}: a channel is {worst} off; {hint}");
        }

        // The Windows icon holds exactly those PNGs, each under its own size.
        byte[] ico = File.ReadAllBytes(Path.Combine(folder, IconFiles.WindowsIconName));
        Assert.Equal([0, 0, 1, 0], ico[..4]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(GameIcon.Sizes.Count, count);
        for (int i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            int offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.Equal(GameIcon.Sizes[i], size);
            Assert.True(offset + length <= ico.Length, $"image {i} runs past the end of the file");
            Assert.Equal(File.ReadAllBytes(Path.Combine(folder, IconFiles.PngName(size))), ico[offset..(offset + length)]);
        }
    }

    // A width that is not the height and not a multiple of four, with every channel and alpha varying: a swapped
    // dimension, a wrong row length or a bad checksum shows as a failed or different decode.
    [Fact]
    public void A_png_decodes_to_the_pixels_it_was_written_from()
    {
        const int width = 5, height = 3;
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 37 + i / 4);
        var (w, h, pixels) = Decode(IconFiles.Png(rgba, width, height));
        Assert.Equal((width, height), (w, h));
        Assert.Equal(rgba, pixels);
    }

    // At every size, the smallest above all: a transparent outside the rounded tile, and a slit of light that
    // stands out from the dark door beside it (the picture's point, which a slit thinner than a pixel would lose).
    [Fact]
    public void Every_size_shows_a_lit_slit_beside_a_dark_door_on_a_rounded_tile()
    {
        foreach (int size in GameIcon.Sizes)
        {
            byte[] p = GameIcon.Paint(size);
            byte Alpha(int x, int y) => p[(y * size + x) * 4 + 3];
            float Luma(float u, float v)
            {
                int x = (int)(u * size), y = (int)(v * size), at = (y * size + x) * 4;
                return 0.2126f * p[at] + 0.7152f * p[at + 1] + 0.0722f * p[at + 2];
            }
            Assert.True(Alpha(0, 0) == 0 && Alpha(size - 1, size - 1) == 0, $"{size}: the corners are not transparent");
            Assert.Equal(255, Alpha(size / 2, size / 2));
            Assert.Equal(255, Alpha(size / 2, 1 + size / 16));

            // The slit's brightest pixel across the door's middle height, against the leaf's middle.
            float slit = 0;
            for (int x = (int)(0.6f * size); x <= (int)(0.7f * size); x++) slit = MathF.Max(slit, Luma((x + 0.5f) / size, 0.4f));
            float leaf = Luma(0.45f, 0.4f);
            Assert.True(slit > 150 && leaf < 70, $"{size}: slit {slit:F0}, door {leaf:F0}");
        }
    }

    private static unsafe (int width, int height, byte[] rgba) Decode(byte[] png)
    {
        Image image;
        fixed (byte* data = png)
        fixed (byte* type = ".png\0"u8)
            image = Raylib.LoadImageFromMemory((sbyte*)type, data, png.Length);
        Assert.True(image.Data != null, "raylib could not decode the PNG");
        try
        {
            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, image.Format);
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            return (image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Duskward.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository's root");
    }
}
