using System.Numerics;
using Duskward.Platform;

namespace Duskward.Platform.Tests.Rendering;

/// <summary>
/// Three rooms in a row along +Z, each 4 x 4 x 3: A (z 0..4), B (z 4..8) and C (z 8..12). A 1 m wide doorway
/// joins A and B in the middle of their wall; B and C are joined by a doorway whose door is shut. The camera
/// stands in A looking along +Z, at the doorway.
/// </summary>
public class CellCullingTests
{
    private const int W = 1280, H = 720;

    private static Bounds Box(float z0, float z1)
    {
        var b = new Bounds();
        b.SetMinMax(new Vector3(-2.1f, -0.1f, z0 - 0.1f), new Vector3(2.1f, 3.1f, z1 + 0.1f));
        return b;
    }

    private static CellPortal Door(int a, int b, float z, bool open)
        => new(a, b, new(-0.5f, 0, z), new(0.5f, 0, z), new(0.5f, 2, z), new(-0.5f, 2, z), open);

    private static CellMap Rooms(bool secondDoorOpen = false)
        => new([Box(0, 4), Box(4, 8), Box(8, 12)], [Door(0, 1, 4, open: true), Door(1, 2, 8, secondDoorOpen)],
               secondDoorOpen ? (a, b) => Math.Abs(a - b) <= 1 : null);

    private static void Build(Vector3 camera, CellMap? map, params (string name, Vector3 at)[] cubes)
    {
        var cam = new GameObject("Camera");
        cam.transform.position = camera;
        cam.AddComponent<Camera>();
        if (map is not null) new GameObject("Rooms").AddComponent<CellCulling>().map = map;
        foreach (var (name, at) in cubes)
        {
            var go = Primitives.Create(PrimitiveType.Cube, name);
            go.transform.position = at;
            go.transform.localScale = new Vector3(0.3f);
        }
    }

    private static string[] Drawn(RenderFrame f) => f.opaque.Select(i => i.renderer.name).Order().ToArray();

    [Fact]
    public void Only_what_shows_through_the_open_doorways_is_drawn()
    {
        using var e = TestEngine.Start(() => Build(new Vector3(0, 1.5f, 1f), Rooms(),
            ("in A", new(1.2f, 1, 3)),              // the camera's own room, off to the side
            ("through the door", new(0, 1, 6)),     // B, straight through the doorway
            ("B behind the wall", new(1.2f, 1, 5.5f)),   // B, in view but hidden by the wall beside the door
            ("C beyond the shut door", new(0, 1, 10)),
            ("outside", new(0, 1, 14))));           // in no room: drawn whenever it is in view
        var f = new RenderFrame();
        f.Build(W, H);
        Assert.Equal(["in A", "outside", "through the door"], Drawn(f));
        Assert.Equal(2, f.culledByCells);
        Assert.Equal(0, f.cameraCell);
        Assert.Equal(0b011, f.seenCells);
    }

    [Fact]
    public void Standing_in_the_doorway_sees_the_whole_next_room()
    {
        using var e = TestEngine.Start(() => Build(new Vector3(0, 1.5f, 3.9f), Rooms(), ("B behind the wall", new(1.2f, 1, 5.5f))));
        var f = new RenderFrame();
        f.Build(W, H);
        Assert.Equal(["B behind the wall"], Drawn(f));
    }

    [Theory]
    // Outside every room the map cannot say what is hidden: everything in view is drawn.
    [InlineData(0f, 1.5f, -3f)]
    // Without a map, the same.
    [InlineData(0f, 1.5f, 1f)]
    public void Without_a_room_to_go_by_everything_in_view_is_drawn(float x, float y, float z)
    {
        var map = z < 0 ? Rooms() : null;
        using var e = TestEngine.Start(() => Build(new Vector3(x, y, z), map, ("through the door", new(0, 1, 6)), ("C beyond the shut door", new(0, 1, 10))));
        var f = new RenderFrame();
        f.Build(W, H);
        Assert.Equal(["C beyond the shut door", "through the door"], Drawn(f));
        Assert.Equal(-1, f.seenCells);
    }

    [Fact]
    public void A_light_shines_only_into_rooms_that_can_see_its_own()
    {
        // A lamp in C, near enough to A's far wall to reach it through B: rooms next to each other see each other,
        // A and C do not (as when doorways are out of line), so nothing in A is lit by it, while B's things are.
        using var e = TestEngine.Start(() =>
        {
            Build(new Vector3(0, 1.5f, 1f), Rooms(secondDoorOpen: true), ("in A", new(0, 1, 3.6f)), ("through the door", new(0, 1, 6)));
            var lamp = new GameObject("Lamp");
            lamp.transform.position = new Vector3(0, 1.5f, 8.5f);
            var l = lamp.AddComponent<Light>();
            l.type = LightType.Point;
            l.range = 6f;
        });
        var f = new RenderFrame();
        f.Build(W, H);
        // C is seen by B, which the camera sees, so the lamp is in the frame.
        Assert.Equal(1, f.pointLightCount);
        Assert.Equal(0, f.opaque.Single(i => i.renderer.name == "in A").pointLightMask);
        Assert.Equal(1, f.opaque.Single(i => i.renderer.name == "through the door").pointLightMask);
    }
}
