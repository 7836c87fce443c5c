/*
 * Checks path finding on the navigation mesh without any agent. A test describes floors and
 * obstacle boxes, builds a mesh from them, mostly through Level, and then queries the static
 * NavMesh, which answers from the mesh of the running scene. Because that mesh is global state,
 * the constructor starts an engine with an empty scene for each test case and Dispose ends it. The
 * resulting corners are measured against the same boxes the mesh was built from, using helpers
 * imported from NavFixtures.
 */
using System.Numerics;
using static Duskward.Platform.Tests.Navigation.NavFixtures;

namespace Duskward.Platform.Tests.Navigation;

public class NavMeshPathTests : IDisposable
{
    // A mesh belongs to the running engine's scene: each test runs in an empty scene of its own.
    private readonly Engine _engine = TestEngine.Start(() => { });
    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Hands the walls back with the mesh so that a test can measure clearance against them.
    /// Callers that ignore the result still need the call, since it makes the mesh the current one.
    /// </summary>
    private static (NavMeshData mesh, List<NavBox> walls) Level(NavBox[] floors, List<NavBox> walls, float radius = Radius)
        => (NavMesh.Build(Settings(radius), floors, walls), walls);

    /// <summary>A 10 × 10 room split by a wall from z = 0 to z = 7 at x = 5; the way round is past the wall's end.</summary>
    private static (NavMeshData mesh, List<NavBox> walls) SplitRoom()
    {
        var walls = Enclosure(0, 0, 10, 10);
        walls.Add(Wall(4.9f, 0, 5.1f, 7));
        return Level(new[] { Floor(0, 0, 10, 10) }, walls);
    }

    [Fact]
    public void Path_round_a_wall_is_complete_taut_and_keeps_the_radius()
    {
        var (_, walls) = SplitRoom();
        var path = new NavMeshPath();
        var from = new Vector3(2, 0, 2);
        var to = new Vector3(8, 0, 2);

        Assert.True(NavMesh.CalculatePath(from, to, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var c = path.corners;
        Assert.Equal(from, c[0]);
        Assert.Equal(to, c[^1]);
        Assert.InRange(c.Length, 3, 6);

        // Wrapping round one obstacle turns one way only; a grid staircase would alternate.
        var signs = TurnSigns(c);
        // Compares each turn with the first one, so the turns may go left or right as long as they
        // agree.
        Assert.All(signs, s => Assert.Equal(signs[0], s));

        // Never closer than the radius to any wall, including the wall's corners.
        Assert.True(Clearance(c, walls) >= Radius - 1e-3f, $"clearance {Clearance(c, walls)}");

        // About as short as the way through the two points diagonally off the wall's corners.
        var a = new Vector3(4.9f - Radius, 0, 7 + Radius);
        var b = new Vector3(5.1f + Radius, 0, 7 + Radius);
        float bound = Vector3.Distance(from, a) + Vector3.Distance(a, b) + Vector3.Distance(b, to);
        // The straight line through the wall is 6 m, so 10 m rules out a path that crosses it. The
        // points a and b lie √2 × Radius from the wall's corners, so a taut path that rounds them
        // at Radius comes out no longer than the bound.
        Assert.InRange(Length(c), 10f, bound + 0.05f);
        Assert.All(c, p => Assert.Equal(0f, p.Y, 3));
    }

    /// <summary>
    /// The last value is the exact number of corners expected, 2 being just start and goal; 0 marks
    /// the case that has to bend.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, int> Corridors => new()
    {
        { "straight, along the middle", new Vector3(0.5f, 0, 1), new Vector3(11.5f, 0, 1), 2 },
        { "straight, corner to corner", new Vector3(0.5f, 0, 0.5f), new Vector3(11.5f, 0, 1.5f), 2 },
        { "round the bend of an L", new Vector3(0.5f, 0, 1), new Vector3(11, 0, 9.5f), 0 },
    };

    [Theory]
    [MemberData(nameof(Corridors))]
    public void Corridor_paths_bend_only_where_the_walls_make_them(string name, Vector3 from, Vector3 to, int straight)
    {
        // An L: a 12 × 2 m corridor along x, then a 2 m wide one up along z at its far end.
        var floors = new[] { Floor(0, 0, 12, 2), Floor(10, 2, 12, 10) };
        // The wall pieces leave the opening between x = 10 and 12 at z = 2 free, so the inner
        // corner of the L is at (10, 2), the point the bend is measured from below.
        var walls = new List<NavBox>
        {
            Wall(-0.2f, -0.2f, 12.2f, 0), Wall(-0.2f, 0, 0, 2), Wall(12, 0, 12.2f, 10.2f),
            Wall(-0.2f, 2, 10, 2.2f), Wall(9.8f, 2.2f, 10, 10.2f), Wall(10, 10, 12, 10.2f),
        };
        Level(floors, walls);
        var path = new NavMeshPath();

        Assert.True(NavMesh.CalculatePath(from, to, path), name);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var c = path.corners;
        Assert.True(Clearance(c, walls) >= Radius - 1e-3f, name);
        if (straight > 0)
        {
            Assert.Equal(straight, c.Length);
            return;
        }
        // Round the bend the path wraps the inner corner of the L on its clearance arc: one or a few corners,
        // all within a hair of the radius from the wall corner, all turning the same way.
        Assert.InRange(c.Length, 3, 5);
        // Leaves out the first and last corner, which are the start and the goal and lie far from
        // the bend.
        for (int i = 1; i < c.Length - 1; i++)
            Assert.InRange(Vector3.Distance(c[i], new Vector3(10, 0, 2)), Radius - 1e-3f, Radius + 0.08f);
        var signs = TurnSigns(c);
        Assert.All(signs, s => Assert.Equal(signs[0], s));
    }

    [Fact]
    public void Goal_in_a_closed_room_gives_a_partial_path_to_just_outside_its_wall()
    {
        var walls = Enclosure(0, 0, 20, 10);
        var room = Enclosure(12, 2, 18, 8);
        walls.AddRange(room);
        Level(new[] { Floor(0, 0, 20, 10) }, walls);
        var path = new NavMeshPath();

        // A partial path still returns true, so only the status tells whether the goal was
        // reached.
        Assert.True(NavMesh.CalculatePath(new Vector3(2, 0, 5), new Vector3(14, 0, 5), path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        // The goal (14, 5) is 2 m from the room's west side, 3 m from the sides at z = 2 and z = 8
        // and 4 m from the east side, so the nearest point outside lies west of it at the same z.
        var end = path.corners[^1];
        // The reachable point nearest the goal: facing it across the room's west wall (outer face x = 11.8).
        Assert.Equal(11.8f - Radius, end.X, 1);
        Assert.Equal(5f, end.Z, 1);
        Assert.True(Clearance(path.corners, walls) >= Radius - 1e-3f);

        // The same goal outside the room is reached.
        Assert.True(NavMesh.CalculatePath(new Vector3(2, 0, 5), new Vector3(15, 0, 9), path));
        // The path object is reused, so the partial status from the first query has to be
        // overwritten.
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
    }

    public static TheoryData<string, Vector3, Vector3> OffMesh => new()
    {
        { "start far outside the level", new Vector3(40, 0, 40), new Vector3(5, 0, 5) },
        { "start deep inside a block", new Vector3(5, 0, 5), new Vector3(1, 0, 1) },
        { "start far above the floor", new Vector3(1, 6, 1), new Vector3(8, 0, 8) },
        { "goal far outside the level", new Vector3(1, 0, 1), new Vector3(-30, 0, 5) },
    };

    [Theory]
    [MemberData(nameof(OffMesh))]
    public void Points_far_off_the_mesh_give_an_invalid_path(string name, Vector3 from, Vector3 to)
    {
        var walls = Enclosure(0, 0, 10, 10);
        walls.Add(NavBox.FromMinMax(new Vector3(3, 0, 3), new Vector3(7, 2, 7)));
        Level(new[] { Floor(0, 0, 10, 10) }, walls);
        var path = new NavMeshPath();
        // Fills the path with a good result first, so that the failing query below has old corners
        // and an old status to clear.
        Assert.True(NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(8, 0, 8), path));

        Assert.False(NavMesh.CalculatePath(from, to, path), name);
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        Assert.Empty(path.corners);
    }

    [Fact]
    public void Without_a_mesh_every_path_is_invalid()
    {
        var path = new NavMeshPath();
        Assert.False(NavMesh.CalculatePath(Vector3.Zero, Vector3.One, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        // The search reaches 10 m, yet without a mesh it must report failure both in its return
        // value and in the hit.
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out var hit, 10));
        Assert.False(hit.hit);
    }

    [Fact]
    public void Points_near_the_mesh_are_moved_onto_it()
    {
        var walls = Enclosure(0, 0, 10, 10);
        var block = NavBox.FromMinMax(new Vector3(3, 0, 3), new Vector3(7, 2, 7));
        walls.Add(block);
        Level(new[] { Floor(0, 0, 10, 10) }, walls);

        // A start 0.1 m in front of a wall face, a goal on top of nothing 0.2 m inside the block.
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(2.9f, 1, 5), new Vector3(3.2f, 0, 8.5f), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // The start was given at x = 2.9 and 1 m up; it is pushed back to the radius from the face
        // at x = 3 and lowered to the floor.
        Assert.Equal(3f - Radius, path.corners[0].X, 1);
        Assert.Equal(0f, path.corners[0].Y, 3);
        Assert.True(Clearance(path.corners, walls) >= Radius - 1e-3f);

        // The point is 0.2 m inside the block's face at z = 3, so the nearest walkable point is
        // straight out at z = 3 - Radius, a move of 0.2 + Radius that fits in the 1 m search.
        Assert.True(NavMesh.SamplePosition(new Vector3(5, 0, 3.2f), out var hit, 1f));
        Assert.True(hit.hit);
        Assert.Equal(3f - Radius, hit.position.Z, 1);
        Assert.Equal(5f, hit.position.X, 2);
        Assert.Equal(hit.distance, Vector3.Distance(new Vector3(5, 0, 3.2f), hit.position), 4);
        // The middle of the block is 2 m from each side face, so nothing walkable lies within 1 m.
        Assert.False(NavMesh.SamplePosition(new Vector3(5, 0, 5), out _, 1f));
    }

    public static TheoryData<string, float, float, bool> Bands => new()
    {
        { "wall on the floor", 0f, 2.5f, true },
        { "beam at chest height", 1.2f, 1.5f, true },
        { "shelf above head height", 2.2f, 2.5f, false },
        { "sill lower than a step", 0f, 0.2f, false },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void Obstacles_block_only_inside_the_agents_height_band(string name, float bottom, float top, bool blocks)
    {
        var walls = Enclosure(0, 0, 10, 3);
        // The obstacle fills the whole width from z = 0 to 3, so there is no way round it: if it
        // blocks, the path can only be partial.
        walls.Add(NavBox.FromMinMax(new Vector3(4, bottom, 0), new Vector3(6, top, 3)));
        Level(new[] { Floor(0, 0, 10, 3) }, walls);
        var path = new NavMeshPath();

        Assert.True(NavMesh.CalculatePath(new Vector3(1, 0, 1.5f), new Vector3(9, 0, 1.5f), path), name);
        Assert.Equal(blocks ? NavMeshPathStatus.PathPartial : NavMeshPathStatus.PathComplete, path.status);
    }

    [Fact]
    public void Random_paths_in_a_furnished_flat_keep_clear_and_stay_on_the_mesh()
    {
        var (floors, obstacles) = Flat();
        var mesh = NavMesh.Build(Settings(), floors, obstacles);
        // The fixed seed gives the same points and pairs on each run, so a failure can be
        // repeated.
        var rng = new Random(12345);
        var points = new List<Vector3>();
        // Draws points over 16 × 10 m and drops those more than 0.2 m from the mesh. The moved
        // position is stored, not the drawn one, so that paths can be required below to start and
        // end exactly on their points.
        while (points.Count < 120)
        {
            var p = new Vector3((float)rng.NextDouble() * 16, 0, (float)rng.NextDouble() * 10);
            if (NavMesh.SamplePosition(p, out var hit, 0.2f)) points.Add(hit.position);
        }
        var path = new NavMeshPath();
        for (int q = 0; q < 600; q++)
        {
            var a = points[rng.Next(points.Count)];
            var b = points[rng.Next(points.Count)];
            Assert.True(NavMesh.CalculatePath(a, b, path));
            Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
            var c = path.corners;
            Assert.Equal(a, c[0]);
            Assert.Equal(b, c[^1]);
            Assert.True(Clearance(c, obstacles) >= Radius - 1e-3f, $"path {a} -> {b} comes closer than the radius");
            // Walks each segment in steps of 2 % of its length, because corners on the mesh do not
            // prove that the line between them stays on it.
            for (int i = 1; i < c.Length; i++)
                for (float t = 0; t <= 1; t += 0.02f)
                {
                    var p = Vector3.Lerp(c[i - 1], c[i], t);
                    // 0.05 is only how far to search; the point counts as on the mesh when it had
                    // to move less than 1 mm.
                    Assert.True(NavMesh.SamplePosition(p, out var hit, 0.05f) && hit.distance < 1e-3f, $"path {a} -> {b} leaves the mesh at {p}");
                }
            // Never longer than a walk through the corners' own cells would need: no detours back and forth.
            Assert.True(Length(c) < Vector3.Distance(a, b) * 3.5f + 12f);
        }
    }

    [Fact]
    public void Turned_furniture_is_avoided_by_the_radius()
    {
        var walls = Enclosure(0, 0, 10, 10);
        var table = new NavBox(new Vector3(5, 0.4f, 5), new Vector3(1.5f, 0.4f, 0.6f), 45f);
        walls.Add(table);
        Level(new[] { Floor(0, 0, 10, 10) }, walls);
        var path = new NavMeshPath();

        // The straight line from (2, 2) to (8, 8) runs through the table's centre at (5, 5), so
        // the path has to bend. That line is 6√2 ≈ 8.49 m, which leaves about 1 m for the detour.
        Assert.True(NavMesh.CalculatePath(new Vector3(2, 0, 2), new Vector3(8, 0, 8), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.True(Clearance(path.corners, new[] { table }) >= Radius - 1e-3f);
        Assert.InRange(path.corners.Length, 3, 5);
        Assert.True(Length(path.corners) < 9.5f, $"length {Length(path.corners)}");
    }

    [Fact]
    public void Floors_join_over_steps_and_part_at_ledges()
    {
        // A low platform (step 0.2 m) and a high one (1 m) beside the main floor.
        var floors = new[] { Floor(0, 0, 10, 4), Floor(10, 0, 14, 4, top: 0.2f), Floor(0, 4, 10, 8, top: 1f) };
        var walls = Enclosure(0, 0, 14, 8);
        Level(floors, walls);
        var path = new NavMeshPath();

        Assert.True(NavMesh.CalculatePath(new Vector3(2, 0, 2), new Vector3(12, 0.2f, 2), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // The end keeps the platform's own height instead of dropping to the main floor.
        Assert.Equal(0.2f, path.corners[^1].Y, 3);

        // The 1 m ledge is too high to climb, so the path ends as partial although the goal itself
        // stands on a floor.
        Assert.True(NavMesh.CalculatePath(new Vector3(2, 0, 2), new Vector3(5, 1, 6), path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        // On the high platform the edge of the drop is kept at the radius too.
        Assert.True(NavMesh.SamplePosition(new Vector3(5, 1, 4.05f), out var hit, 1f));
        Assert.Equal(1f, hit.position.Y, 3);
        // The sampled point is 0.05 m from the edge at z = 4 and has to move inwards to the
        // radius; 0.06 m is allowed beyond that.
        Assert.InRange(hit.position.Z, 4 + Radius - 1e-3f, 4 + Radius + 0.06f);
    }

    [Fact]
    public void A_mesh_belongs_to_the_scene_it_was_built_in()
    {
        // Both callbacks that build a mesh assign this variable, so it holds the newest one. The
        // first engine gets two scenes: scene 0 builds a mesh and scene 1 is empty.
        NavMeshData? built = null;
        using var e = TestEngine.Start(
            () => built = NavMesh.Build(Settings(), new[] { Floor(0, 0, 4, 4) }, Array.Empty<NavBox>()),
            () => { });
        Assert.Same(built, NavMesh.current);

        SceneManager.LoadScene(1);
        // The test lets one frame pass after LoadScene before it expects the old mesh to be gone.
        e.Tick();
        Assert.Null(NavMesh.current);

        using var again = TestEngine.Start(() => built = NavMesh.Build(Settings(), new[] { Floor(0, 0, 4, 4) }, Array.Empty<NavBox>()));
        Assert.Same(built, NavMesh.current);
        // The engine before this one is not disposed until the method ends, so the empty scene has
        // to hide its mesh without help from Dispose.
        using var fresh = TestEngine.Start(() => { });
        Assert.Null(NavMesh.current);
    }
}
