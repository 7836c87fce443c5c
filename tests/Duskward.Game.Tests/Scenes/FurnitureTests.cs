/*
 * Checks the furnished house from two sides. The geometry tests work on the scene description
 * alone: Of turns a centre, size and yaw into a Footprint, Solids gathers those of the blocking
 * entries, and Overlap compares two outlines. The tests of walking, drawing, touch and moonlight
 * start the engine on scene 1 and match entries to built objects through their Ids. Floor points
 * are Vector2 values whose Y holds the world Z.
 */
using System.Numerics;
using Duskward.Game.Art;
using Duskward.Game.Interaction;
using Duskward.Game.Level;
using Duskward.Game.SceneData;
using Duskward.Game.Scenes;
using Duskward.Platform;

namespace Duskward.Game.Tests.Scenes;

/// <summary>The furnished house: every piece inside its room and clear of the others, every doorway passable,
/// every room reachable, and the furniture cheap to draw.</summary>
public class FurnitureTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before every one of them and the
    /// registration has to bear being repeated.
    /// </summary>
    public FurnitureTests()
    {
        GameSetup.RegisterResources();
    }

    /// <summary>A piece's footprint on the floor (its four corners) and the heights it fills.</summary>
    record Footprint(string Id, Vector2[] Corners, float Bottom, float Top);

    /// <summary>
    /// Only yaw is applied, so the heights need no turning. A piece of size (2, 1, 1) centred at
    /// (3, 0.5, 2) with yaw 0 covers X 2 to 4 and Z 1.5 to 2.5, from height 0 to 1. The corners
    /// must end up in order round the outline, because Overlap takes each neighbouring pair as an
    /// edge and would otherwise test diagonals.
    /// </summary>
    static Footprint Of(string id, Vector3 center, Vector3 size, float yaw)
    {
        var rot = Mathf.Euler(0, yaw, 0);
        var corners = new Vector2[4];
        int i = 0;
        foreach (var (sx, sz) in FurnitureModel.Corners)
        {
            var p = center + Vector3.Transform(new Vector3(sx * size.X / 2f, 0f, sz * size.Z / 2f), rot);
            corners[i++] = new Vector2(p.X, p.Z);
        }
        (corners[2], corners[3]) = (corners[3], corners[2]);   // in order round the rectangle
        return new Footprint(id, corners, center.Y - size.Y / 2f, center.Y + size.Y / 2f);
    }

    /// <summary>What stands in the house and is solid: the modelled furniture that blocks walking and the cabinets.</summary>
    static List<Footprint> Solids(SceneDescription d)
    {
        var list = new List<Footprint>();
        // Furnishings that IsSolid turns down, and entries of other types, are passed over, so
        // they can neither clash nor block a doorway.
        foreach (var e in d.Entries)
            switch (e)
            {
                case Furnishing f when Furnishing.IsSolid(f.Kind): list.Add(Of(f.Id, f.Center, f.Size, f.Yaw)); break;
                case CabinetEntry c: list.Add(Of(c.Id, c.Center, c.Size, c.Yaw)); break;
            }
        return list;
    }

    // Two convex outlines overlap unless some edge's direction separates them (by more than a millimetre).
    static bool Overlap(Vector2[] a, Vector2[] b)
    {
        // Both outlines have to offer their edges: two rectangles at different yaws may show the
        // gap between them only along a direction belonging to one of the two.
        foreach (var poly in new[] { a, b })
            for (int i = 0; i < poly.Length; i++)
            {
                var edge = poly[(i + 1) % poly.Length] - poly[i];
                // The axis is at right angles to the edge and keeps the edge's length, so the
                // projections are scaled by that length. The slack is scaled alike: for a 2 m edge
                // it is 0.002, which is still one millimetre on the floor. Outlines that touch, or
                // sink into each other by up to that much, count as apart.
                var axis = new Vector2(-edge.Y, edge.X);
                float aMin = a.Min(p => Vector2.Dot(p, axis)), aMax = a.Max(p => Vector2.Dot(p, axis));
                float bMin = b.Min(p => Vector2.Dot(p, axis)), bMax = b.Max(p => Vector2.Dot(p, axis));
                float slack = 0.001f * axis.Length();
                if (aMax <= bMin + slack || bMax <= aMin + slack) return false;
            }
        return true;
    }

    [Fact]
    public void Every_piece_stands_inside_one_room_clear_of_its_walls()
    {
        var d = LevelScene.Describe();
        var map = RoomMap.From(d);
        // Each side of a room's floor is drawn in by half a wall less 5 mm, so a piece may stand
        // flush against the wall without failing on rounding.
        const float face = HouseLayout.WallThickness / 2f - 0.005f;
        var outside = new List<string>();
        foreach (var f in d.Entries.OfType<Furnishing>())
        {
            var fp = Of(f.Id, f.Center, f.Size, f.Yaw);
            // All four corners must lie in the same room; one corner in each of two rooms fails.
            // Testing corners is enough because both the piece and the room's floor are convex.
            bool inOne = map.Rooms.Any(r => fp.Corners.All(c => c.X >= r.Floor.X0 + face && c.X <= r.Floor.X1 - face
                                                                && c.Y >= r.Floor.Z0 + face && c.Y <= r.Floor.Z1 - face));
            if (!inOne) outside.Add($"{f.Id} ({string.Join(" ", fp.Corners.Select(c => $"{c.X:0.##},{c.Y:0.##}"))})");
            if (f.Center.Y + f.Size.Y / 2f > HouseLayout.FloorY + HouseLayout.WallHeight + 0.001f) outside.Add($"{f.Id} goes through the ceiling");
        }
        Assert.True(outside.Count == 0, "through a wall or between rooms: " + string.Join("; ", outside));
    }

    [Fact]
    public void No_two_solid_pieces_stand_in_each_other()
    {
        var solids = Solids(LevelScene.Describe());
        var clashes = new List<string>();
        for (int i = 0; i < solids.Count; i++)
        for (int j = i + 1; j < solids.Count; j++)
        {
            var (a, b) = (solids[i], solids[j]);
            // The heights in common are the lower top less the higher bottom. A table from 0 to
            // 0.75 and a lamp from 0.75 to 1.1 share 0, so their outlines are not compared.
            bool sameHeights = MathF.Min(a.Top, b.Top) - MathF.Max(a.Bottom, b.Bottom) > 0.001f;   // one stood on the other is fine
            if (sameHeights && Overlap(a.Corners, b.Corners)) clashes.Add($"{a.Id} / {b.Id}");
        }
        Assert.True(clashes.Count == 0, "standing in each other: " + string.Join(", ", clashes));
    }

    [Fact]
    public void Nothing_solid_stands_in_a_doorway_or_in_the_way_through_it()
    {
        var d = LevelScene.Describe();
        var map = RoomMap.From(d);
        var solids = Solids(d);
        // The way through: the gap itself and a stride into each room, as wide as the gap.
        const float stride = 0.8f;
        foreach (var o in map.Openings)
        {
            var along = Vector2.Normalize(o.To - o.From);
            var across = new Vector2(-along.Y, along.X) * stride;
            // For an opening from (0, 0) to (1, 0) this is the rectangle X 0 to 1, Z -0.8 to 0.8,
            // its corners listed in order round it as Overlap needs.
            Vector2[] way = [o.From - across, o.To - across, o.To + across, o.From + across];
            // A piece whose underside is at door height or above hangs clear of the walker and is
            // left out.
            var inTheWay = solids.Where(s => s.Bottom < HouseLayout.FloorY + HouseLayout.DoorHeight && Overlap(s.Corners, way)).Select(s => s.Id);
            Assert.True(!inTheWay.Any(), $"{o.Id} is blocked by {string.Join(", ", inTheWay)}");
        }
    }

    [Fact]
    public void Each_doorway_is_walked_straight_through_and_every_open_room_is_reached_from_the_start()
    {
        var d = LevelScene.Describe();
        var map = RoomMap.From(d);
        // The engine comes first, since NavMesh.current is read from the running scene.
        using var e = TestEngine.Start(GameSetup.RegisterScenes, scene: 1);
        var mesh = NavMesh.current!;
        var path = new NavMeshPath();
        const float y = HouseLayout.FloorY;
        foreach (var o in map.Openings)
        {
            var along = Vector2.Normalize(o.To - o.From);
            // The two ends lie 0.7 m either side of the opening's middle, so a straight walk is
            // 1.4 m. The limit of 1.6 further down leaves 0.2 m for a slight bend; a longer path
            // has gone round something.
            var across = new Vector2(-along.Y, along.X) * 0.7f;
            var a = new Vector3(o.Middle.X - across.X, y, o.Middle.Y - across.Y);
            var b = new Vector3(o.Middle.X + across.X, y, o.Middle.Y + across.Y);
            Assert.True(mesh.IsWalkable(new Vector3(o.Middle.X, y, o.Middle.Y)), $"{o.Id}: its middle is not walkable");
            // The status is asked for as well as the result, so a path that stops part of the way
            // does not pass.
            Assert.True(NavMesh.CalculatePath(a, b, path) && path.status == NavMeshPathStatus.PathComplete, $"{o.Id}: no way through");
            float length = 0f;
            for (int i = 1; i < path.corners.Length; i++) length += Vector3.Distance(path.corners[i - 1], path.corners[i]);
            Assert.True(length < 1.6f, $"{o.Id}: the way through is {length:0.00} long, round something");
        }

        var start = d.Entries.OfType<PlayerStart>().Single().Position;
        // The room labelled Study is skipped, so this test says nothing about whether it can be
        // reached.
        foreach (var r in map.Rooms.Where(r => r.Label != "Study"))
        {
            // Somewhere walkable in the room, on a grid over its floor.
            bool reached = false;
            // One reachable point is enough for a room. A point that is walkable but cut off does
            // not fail it; the search moves on to the next, half a metre along.
            for (float x = r.Floor.X0 + 0.5f; x < r.Floor.X1 && !reached; x += 0.5f)
            for (float z = r.Floor.Z0 + 0.5f; z < r.Floor.Z1 && !reached; z += 0.5f)
            {
                var p = new Vector3(x, y, z);
                if (!mesh.IsWalkable(p)) continue;
                reached = NavMesh.CalculatePath(start, p, path) && path.status == NavMeshPathStatus.PathComplete;
            }
            Assert.True(reached, $"{r.Label} cannot be walked into from the start");
        }
        Assert.Equal(0, e.ErrorCount);
    }

    [Fact]
    public void The_furniture_draws_with_a_handful_of_shared_materials_and_alike_pieces_share_their_meshes()
    {
        using var e = TestEngine.Start(GameSetup.RegisterScenes, scene: 1);
        var d = LevelScene.Describe();
        var renderers = d.Entries.OfType<Furnishing>()
            .SelectMany(f => SceneObjects.Find(f.Id)!.GetComponentsInChildren<MeshRenderer>()).ToList();
        // This lower bound keeps the material count below from passing merely because few parts
        // were found.
        Assert.True(renderers.Count > 60, $"only {renderers.Count} parts");
        var materials = renderers.Select(r => r.sharedMaterial).Distinct().ToList();
        Assert.True(materials.Count <= 7, "materials: " + string.Join(", ", materials.Select(m => m!.name)));

        // The four kitchen chairs are two sizes of one chair: two meshes of wood among them.
        var chairWood = Enumerable.Range(1, 4).Select(i => SceneObjects.Find($"House/Kitchen chair {i}/Wood")!.GetComponent<MeshFilter>()!.sharedMesh).Distinct();
        // The wood parts of chairs 1 to 4 must all hold one and the same mesh; a second mesh among
        // them fails here.
        Assert.Single(chairWood);
    }

    [Fact]
    public void A_bed_is_solid_only_up_to_its_duvet_so_a_touch_meets_what_lies_on_it()
    {
        using var e = TestEngine.Start(GameSetup.RegisterScenes, scene: 1);
        e.Tick();
        var bed = LevelScene.Describe().Find("House/Bed") as Furnishing;
        var top = bed!.Center + new Vector3(0.3f, 0f, 0.1f);
        // A tool may lie on the duvet (where it lies is drawn each run): the ray goes on past anything not the bed's.
        var bedObject = SceneObjects.Find("House/Bed")!.transform;
        var from = top + new Vector3(0, 2f, 0);
        RaycastHit hit;
        int tries = 0;
        // Each hit on something other than the bed restarts the ray 1 cm below it. Four such hits
        // are passed; a fifth ends the loop, and the height check then judges that hit.
        while (true)
        {
            Assert.True(Physics.Raycast(from, -Vector3.UnitY, out hit, 3f));
            if (hit.transform.IsChildOf(bedObject) || ++tries > 4) break;
            from = hit.point - new Vector3(0, 0.01f, 0);
        }
        Assert.Equal(HouseLayout.FloorY + 0.6f, hit.point.Y, 2);
    }

    [Fact]
    public void A_piece_without_a_size_is_refused()
    {
        // Only the height is zero here, so one missing dimension is enough to be reported.
        var d = new SceneDescription("T", default, null, [new Furnishing("Sofa", FurnitureKind.Sofa, Vector3.Zero, new(2f, 0f, 1f))]);
        Assert.Contains(d.Problems(), p => p.Contains("furniture \"Sofa\" has no size"));
    }

    [Fact]
    public void Only_the_windows_the_moon_shines_in_at_throw_its_light_on_their_own_room_s_floor()
    {
        using var e = TestEngine.Start(GameSetup.RegisterScenes, scene: 1);
        var d = LevelScene.Describe();
        var map = RoomMap.From(d);
        var moon = Vector3.Normalize(d.Entries.OfType<Moonlight>().Single().Direction);
        int lit = 0;
        foreach (var w in d.Entries.OfType<Furnishing>().Where(f => f.Kind == FurnitureKind.Window))
        {
            var inward = Vector3.Transform(Vector3.UnitZ, Mathf.Euler(0, w.Yaw, 0));
            // The moon's direction is flattened but not normalised again, so a steep moon counts
            // for less. With direction (0.6, -0.8, 0), a window facing straight along it gives 0.6
            // and is lit; one turned 80 degrees away gives about 0.10 and is not.
            bool faces = Vector3.Dot(new Vector3(moon.X, 0, moon.Z), inward) > 0.15f;
            var pool = SceneObjects.Find(w.Id + "/Moonlight");
            Assert.True(faces == (pool is not null), $"{w.Id}: {(faces ? "no moonlight though the moon faces it" : "moonlight from a moon behind the house")}");
            if (pool is null) continue;
            lit++;
            int room = map.RoomAt(w.Center);
            // Mesh vertices are local to the pool object and must be brought into world space
            // before they are compared with the floor and the rooms.
            foreach (var v in pool.GetComponent<MeshFilter>()!.sharedMesh!.vertices.Select(p => pool.transform.TransformPoint(p)))
            {
                Assert.Equal(HouseLayout.FloorY, v.Y, 1);
                Assert.True(map.RoomAt(v) == room, $"{w.Id}: its light falls at {v}, outside its room");
            }
        }
        // Without this, the test would pass if no window faced the moon and none had a pool.
        Assert.True(lit >= 2, $"only {lit} windows let the moon in");
    }
}
