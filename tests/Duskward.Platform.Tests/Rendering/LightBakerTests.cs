using System.Numerics;
using Duskward.Platform;

namespace Duskward.Platform.Tests.Rendering;

/// <summary>
/// The light baker on a small room's worth of geometry: a 4 x 4 m floor with a half-metre box standing on its
/// middle, and a lamp to one side of the box, low enough that the box's shadow falls on the floor behind it.
/// </summary>
public class LightBakerTests
{
    private static BakeSurface Box(Vector3 center, Vector3 size)
    {
        var m = Primitives.Box(size);
        var p = m.vertices;
        for (int i = 0; i < p.Length; i++) p[i] += center;
        return new BakeSurface(p, m.normals, m.triangles);
    }

    private static BakeSurface Floor() => Box(new Vector3(0, -0.05f, 0), new Vector3(4, 0.1f, 4));
    private static BakeSurface Crate() => Box(new Vector3(0, 0.25f, 0), new Vector3(0.5f));

    private static readonly BakeLight Lamp = new(new Vector3(1.5f, 0.7f, 0), default, new Vector3(1, 0.9f, 0.8f), 5f, Directional: false, Live: false);

    /// <summary>The baked light (all four channels, decoded) on the floor's top at (x, z).</summary>
    private static Vector4 FloorAt(LightBaker baker, byte[] bytes, float x, float z)
    {
        var chart = baker.Charts.Single(c => c.Surface == 0 && c.Normal.Y > 0.9f);
        var uv = baker.MapCoordinate(chart, new Vector3(x, 0, z));
        int tx = (int)(uv.X * baker.Width), ty = (int)(uv.Y * baker.Height);
        int at = (ty * baker.Width + tx) * 4;
        float Decode(byte b) => b / 255f * (b / 255f) * LightBaker.Range;
        return new Vector4(Decode(bytes[at]), Decode(bytes[at + 1]), Decode(bytes[at + 2]), Decode(bytes[at + 3]));
    }

    [Fact]
    public void A_box_shades_the_floor_behind_it_from_the_lamp_and_nothing_else()
    {
        var withBox = new LightBaker([Floor(), Crate()], [Lamp], Vector3.Zero);
        var without = new LightBaker([Floor()], [Lamp], Vector3.Zero);
        var a = withBox.Bake(threads: 2);
        var b = without.Bake(threads: 2);
        // Behind the box as the lamp sees it, the floor is in shadow...
        Assert.True(FloorAt(withBox, a, -0.6f, 0).X < 0.25f * FloorAt(without, b, -0.6f, 0).X,
            $"behind the box {FloorAt(withBox, a, -0.6f, 0).X:F3} against {FloorAt(without, b, -0.6f, 0).X:F3} without it");
        // ...between the lamp and the box, and off to the side, it is lit as if the box were not there.
        foreach (var (x, z) in new[] { (1.0f, 0f), (0f, 1.4f), (-1.2f, -1.5f) })
            Assert.InRange(FloorAt(withBox, a, x, z).X, 0.9f * FloorAt(without, b, x, z).X, 1.05f * FloorAt(without, b, x, z).X + 1e-3f);
    }

    [Fact]
    public void Corners_and_the_ground_by_a_box_get_less_of_the_ambient()
    {
        var baker = new LightBaker([Floor(), Crate()], [], Vector3.One);
        var bytes = baker.Bake(threads: 2);
        float open = FloorAt(baker, bytes, 1.5f, 1.5f).X, byTheBox = FloorAt(baker, bytes, 0.32f, 0f).X;
        Assert.InRange(open, 0.9f, 1.01f);
        Assert.True(byTheBox < 0.85f * open, $"by the box {byTheBox:F3}, in the open {open:F3}");
    }

    [Fact]
    public void A_live_light_goes_to_its_own_channel_and_the_same_scene_bakes_to_the_same_bytes()
    {
        var candle = Lamp with { Color = Vector3.One, Live = true };
        var baker = new LightBaker([Floor(), Crate()], [candle], Vector3.Zero);
        var once = baker.Bake(threads: 1);
        var near = FloorAt(baker, once, 1.0f, 0f);
        Assert.True(near.W > 0.05f && near.X < 1e-3f, $"steady {near.X:F4}, live {near.W:F4}");
        // However many threads share the work, the same bytes.
        Assert.Equal(once, new LightBaker([Floor(), Crate()], [candle], Vector3.Zero).Bake(threads: 4));
    }
}
