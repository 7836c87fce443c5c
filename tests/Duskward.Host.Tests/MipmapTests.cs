using Duskward.Host;

namespace Duskward.Host.Tests;

public sealed class MipmapTests
{
    private static byte[] Grey(params byte[] values) => values.SelectMany(v => new[] { v, v, v, (byte)255 }).ToArray();

    // width, height, the top level (one grey value a texel) → the levels below it, one grey value a texel
    public static TheoryData<int, int, byte[], byte[][]> Chains => new()
    {
        // each texel of the next level is the rounded mean of the 2 x 2 above it
        { 2, 2, [0, 255, 255, 255], [[191]] },
        { 4, 2, [0, 0, 10, 11, 0, 0, 10, 12], [[0, 11], [6]] },
        // a side of one texel stays one texel; the other halves
        { 4, 1, [0, 100, 200, 255], [[50, 228], [139]] },
        // odd sides round down, as the GL does: the last column and row are left out
        { 3, 3, [10, 20, 99, 30, 40, 99, 99, 99, 99], [[25]] },
        { 1, 1, [7], [] },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void Each_level_is_the_mean_of_the_texels_above_it_down_to_one_texel(int width, int height, byte[] top, byte[][] below)
    {
        var chain = GpuResources.MipChain(Grey(top), width, height, out int count);
        Assert.Equal(1 + below.Length, count);
        int at = width * height * 4;
        foreach (var level in below)
        {
            var expected = Grey(level);
            Assert.Equal(expected, chain[at..(at + expected.Length)]);
            at += expected.Length;
        }
        Assert.Equal(chain.Length, at);
    }
}
