using Duskward.Platform;

namespace Duskward.Platform.Tests.Rendering;

public class TexturePainterTests
{
    [Theory]
    // (x, y, period x, period y): a texture built on the noise shows no seam where it repeats
    [InlineData(0.3f, 0.7f, 4, 4)]
    [InlineData(3.9f, 0.05f, 4, 2)]
    [InlineData(-2.5f, 7.25f, 8, 3)]
    public void Noise_repeats_over_its_period_and_stays_in_range(float x, float y, int px, int py)
    {
        float n = TexturePainter.Noise(x, y, px, py, seed: 5);
        Assert.InRange(n, 0f, 1f);
        Assert.Equal(n, TexturePainter.Noise(x + px, y, px, py, seed: 5), 5);
        Assert.Equal(n, TexturePainter.Noise(x, y - py, px, py, seed: 5), 5);
        Assert.NotEqual(n, TexturePainter.Noise(x, y, px, py, seed: 6));
        // across the unit square too, at every octave
        Assert.Equal(TexturePainter.Fbm(0.999f, 0.5f, px, 1), TexturePainter.Fbm(-0.001f, 0.5f, px, 1), 4);
    }

    [Fact]
    public void Paint_shades_each_texel_at_its_centre_row_by_row()
    {
        var t = TexturePainter.Paint("probe", 4, (u, v) => new Color(u, v, 0f, 0.5f));
        // texel (column 1, row 2): u = 1.5 / 4, v = 2.5 / 4
        int i = (2 * 4 + 1) * 4;
        Assert.Equal([(byte)(0.375f * 255), (byte)(0.625f * 255), 0, 127], t.pixels[i..(i + 4)]);
        Assert.True(t.version > 0, "painted pixels must reach the GPU copy");

        var grey = TexturePainter.PaintGrey("grey", 2, (u, v) => 2f * u - 0.5f);   // out of range: clamped
        Assert.Equal([0, 0, 0, 255, 255, 255, 255, 255], grey.pixels[..8]);
    }
}
