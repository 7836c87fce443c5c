using System.Diagnostics;
using System.Numerics;
using Duskward.Platform;

namespace Duskward.Bench;

/// <summary>Navigation timings on a house-sized level: mesh build, path queries between random points,
/// and the cost and garbage of agent frames.</summary>
public static class NavBench
{
    public static IEnumerable<string> Run()
    {
        var lines = new List<string>();
        using var engine = new Engine();     // the mesh and the agent belong to a running engine
        engine.BuildList.Add(new SceneDefinition("Scenes/NavBench.scene", () => { }));
        engine.Start(0);
        var (floors, obstacles) = House();
        var settings = new NavMeshBuildSettings { agentRadius = 0.35f };

        var sw = Stopwatch.StartNew();
        var mesh = NavMesh.Build(settings, floors, obstacles);
        sw.Stop();
        lines.Add($"nav: house 30 x 20 m, {obstacles.Count} obstacle boxes, cell {settings.cellSize} m, radius {settings.agentRadius} m");
        lines.Add($"nav: build {sw.Elapsed.TotalMilliseconds:F1} ms, {mesh.walkableCellCount} walkable cells, {mesh.areaCount} areas, {mesh.regionCount} regions");

        // Random walkable points; pairs between them.
        var rng = new System.Random(20240611);
        var points = new List<Vector3>();
        while (points.Count < 400)
        {
            var p = new Vector3((float)rng.NextDouble() * 30f, 0, (float)rng.NextDouble() * 20f);
            if (NavMesh.SamplePosition(p, out var hit, 0.3f)) points.Add(hit.position);
        }
        var path = new NavMeshPath();
        const int queries = 4000;
        var times = new double[queries];
        int complete = 0, partial = 0, invalid = 0, corners = 0;
        // The first queries run the runtime's quick first compile of the search (a chasing monster's first seconds);
        // the figures below are the game's steady state, once the runtime has compiled it again, optimised.
        var first = new double[500];
        for (int i = 0; i < first.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            NavMesh.CalculatePath(points[i % points.Count], points[(i * 7 + 3) % points.Count], path);
            first[i] = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
        }
        int warm = 0;
        Steady.UntilCompiled(() => { NavMesh.CalculatePath(points[warm % points.Count], points[(warm * 7 + 3) % points.Count], path); warm++; });
        for (int i = 0; i < queries; i++)
        {
            var a = points[rng.Next(points.Count)];
            var b = points[rng.Next(points.Count)];
            long t0 = Stopwatch.GetTimestamp();
            NavMesh.CalculatePath(a, b, path);
            long t1 = Stopwatch.GetTimestamp();
            times[i] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
            switch (path.status)
            {
                case NavMeshPathStatus.PathComplete: complete++; break;
                case NavMeshPathStatus.PathPartial: partial++; break;
                default: invalid++; break;
            }
            corners += path.cornerCount;
        }
        Array.Sort(times);
        lines.Add($"nav: path query median {times[queries / 2]:F1} us, p90 {times[queries * 9 / 10]:F1} us, p99 {times[queries * 99 / 100]:F1} us, max {times[^1]:F1} us " +
                  $"({queries} queries: {complete} complete, {partial} partial, {invalid} invalid; {corners / (double)queries:F1} corners on average)");
        Array.Sort(first);
        lines.Add($"nav: the first {first.Length} path queries of a run, before the optimised compile: median {first[first.Length / 2]:F1} us, p99 {first[first.Length * 99 / 100]:F1} us");

        // An agent walking and re-planning every third frame, as a chasing monster does.
        var go = new GameObject("bench agent");
        go.transform.position = points[0];
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = 4.5f;
        int target = 1;
        for (int i = 0; i < 600; i++) AgentFrame(agent, points, ref target, i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        long s0 = Stopwatch.GetTimestamp();
        const int frames = 20000;
        for (int i = 0; i < frames; i++) AgentFrame(agent, points, ref target, i);
        long s1 = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        lines.Add($"nav: agent frame (re-plan every 3rd) {(s1 - s0) * 1e6 / Stopwatch.Frequency / frames:F2} us on average, {allocated} bytes allocated over {frames} frames");
        return lines;
    }

    private static void AgentFrame(NavMeshAgent agent, List<Vector3> points, ref int target, int frame)
    {
        if (frame % 3 == 0)
        {
            if (agent.remainingDistance < 0.5f) target = (target + 1) % points.Count;
            agent.SetDestination(points[target]);
        }
        agent.Step(1f / 60f);
    }

    /// <summary>A one-storey house: hall, kitchen, living room, three bedrooms, a bathroom and a sealed store room,
    /// with doorways 1 m wide and furniture, some of it turned.</summary>
    internal static (List<NavBox> floors, List<NavBox> obstacles) House()
    {
        var floors = new List<NavBox> { NavBox.FromMinMax(new Vector3(0, -0.2f, 0), new Vector3(30, 0, 20)) };
        var o = new List<NavBox>();
        void Wall(float x0, float z0, float x1, float z1) => o.Add(NavBox.FromMinMax(new Vector3(x0, 0, z0), new Vector3(x1, 2.8f, z1)));
        // Wall along x at z from x0 to x1 with door gaps (centre positions), 0.15 m thick.
        void WallX(float z, float x0, float x1, params float[] doors)
        {
            float at = x0;
            foreach (var d in doors.OrderBy(d => d))
            {
                if (d - 0.5f > at) Wall(at, z - 0.075f, d - 0.5f, z + 0.075f);
                at = d + 0.5f;
            }
            if (x1 > at) Wall(at, z - 0.075f, x1, z + 0.075f);
        }
        void WallZ(float x, float z0, float z1, params float[] doors)
        {
            float at = z0;
            foreach (var d in doors.OrderBy(d => d))
            {
                if (d - 0.5f > at) Wall(x - 0.075f, at, x + 0.075f, d - 0.5f);
                at = d + 0.5f;
            }
            if (z1 > at) Wall(x - 0.075f, at, x + 0.075f, z1);
        }
        void Furniture(float x, float z, float w, float d, float h, float yaw)
            => o.Add(new NavBox(new Vector3(x, h / 2, z), new Vector3(w / 2, h / 2, d / 2), yaw));

        // Outer walls.
        WallX(0, 0, 30);
        WallX(20, 0, 30);
        WallZ(0, 0, 20);
        WallZ(30, 0, 20);
        // A hall along z = 8..11 across the house; rooms north and south of it.
        WallX(8, 0, 30, 3, 11, 19, 26);
        WallX(11, 0, 30, 4, 13, 23);
        // South rooms: kitchen 0..9, living 9..22, bathroom 22..30 (rooms z 0..8).
        WallZ(9, 0, 8);
        WallZ(22, 0, 8, 4);
        // North rooms: bedroom 0..9, bedroom 9..18, store 18..22 (sealed), bedroom 22..30 (rooms z 11..20).
        WallZ(9, 11, 20);
        WallZ(18, 11, 20);
        WallZ(22, 11, 20);   // the store room (18..22) has no doorway at all

        // Furniture.
        Furniture(4, 2, 2.4f, 0.6f, 0.9f, 0);       // kitchen counter
        Furniture(5, 5, 1.2f, 0.8f, 0.75f, 20);     // kitchen table
        Furniture(15, 4, 2.2f, 0.9f, 0.8f, 0);      // sofa
        Furniture(15, 6.2f, 1.2f, 0.6f, 0.45f, 0);  // coffee table
        Furniture(19.5f, 2, 0.8f, 0.8f, 1.0f, 45);  // armchair
        Furniture(11, 1, 1.6f, 0.4f, 1.8f, 0);      // shelf
        Furniture(26, 3, 1.7f, 0.8f, 0.6f, 0);      // bath
        Furniture(3, 15, 2.0f, 1.6f, 0.6f, 0);      // bed
        Furniture(7.5f, 18.5f, 1.0f, 0.5f, 1.9f, 0);// wardrobe
        Furniture(13, 16, 2.0f, 1.4f, 0.6f, 30);    // bed, turned
        Furniture(26, 16, 2.0f, 1.6f, 0.6f, 0);     // bed
        Furniture(24, 12.5f, 0.6f, 0.6f, 0.8f, 0);  // night table
        Furniture(7, 9.5f, 0.8f, 0.4f, 0.9f, 0);    // hall cabinet
        Furniture(16, 9.5f, 0.5f, 0.5f, 1.2f, 15);  // hall plant
        return (floors, o);
    }
}
