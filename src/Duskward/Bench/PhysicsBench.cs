using System.Diagnostics;
using System.Numerics;
using Duskward.Platform;

namespace Duskward.Bench;

/// <summary>
/// Physics figures on a small room of boxes (floor, walls, ceiling, furniture) with the player's capsule:
/// a 3-unit interaction ray, a line cast across the room, and a physics step with 20 dynamic bodies.
/// Runs headless on an engine of its own.
/// </summary>
internal static class PhysicsBench
{
    private const int Crates = 20;

    public static IEnumerable<string> Run()
    {
        var crates = new List<Rigidbody>();
        using var engine = new Engine();
        engine.BuildList.Add(new SceneDefinition("Scenes/PhysicsBench.scene", () => BuildRoom(crates)));
        engine.Start(0);
        engine.RunSeconds(0.5f);

        var eye = new Vector3(0, 1.6f, 0);
        var a = new Vector3(-5.5f, 1.7f, -5.5f);
        var b = new Vector3(5.5f, 1.7f, 5.5f);
        var results = new List<string>();

        // Let the runtime finish compiling the query paths at full optimisation before timing them.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 400)
        {
            Physics.Raycast(eye, Vector3.UnitZ, out _, 3f);
            Physics.Raycast(eye, -Vector3.UnitX, out _, 3f);
            Physics.Linecast(a, b, out _);
        }

        // A ray of the interaction range towards a cabinet 2 units away, and one that reaches nothing.
        double rayHit = MedianPerCall(2000, () => Physics.Raycast(eye, Vector3.UnitZ, out _, 3f));
        double rayMiss = MedianPerCall(2000, () => Physics.Raycast(eye, -Vector3.UnitX, out _, 3f));
        results.Add($"raycast 3u (hit): median {rayHit * 1e6:F2} us");
        results.Add($"raycast 3u (miss): median {rayMiss * 1e6:F2} us");

        // Corner to corner at eye height, past the furniture and through the player.
        double line = MedianPerCall(2000, () => Physics.Linecast(a, b, out _));
        results.Add($"linecast across room: median {line * 1e6:F2} us");

        // Steps while the crates fall, tumble and land; they are thrown up again every 100 steps.
        var rng = new Random(7);
        var stepTimes = new List<double>();
        long allocated = 0;
        int stepsMeasured = 0;
        for (int round = 0; round < 12; round++)
        {
            foreach (var c in crates)
            {
                c.transform.SetPositionAndRotation(
                    new Vector3(rng.NextSingle() * 4 - 5, 1f + rng.NextSingle() * 2f, rng.NextSingle() * 4 - 5),
                    Mathf.Euler(rng.NextSingle() * 360, rng.NextSingle() * 360, 0));
                c.velocity = Vector3.Zero;
                c.angularVelocity = Vector3.Zero;
            }
            for (int i = 0; i < 100; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                Physics.Simulate(0.02f);
                long t1 = Stopwatch.GetTimestamp();
                long after = GC.GetAllocatedBytesForCurrentThread();   // before the list of times grows
                if (round >= 2)
                {
                    stepTimes.Add((t1 - t0) / (double)Stopwatch.Frequency);
                    allocated += after - before;
                    stepsMeasured++;
                }
            }
        }
        results.Add($"physics step, {Crates} dynamic bodies: median {Median(stepTimes) * 1e3:F3} ms");

        // Resting: every crate asleep.
        for (int i = 0; i < 200; i++) Physics.Simulate(0.02f);
        var restTimes = new List<double>(200);
        long restBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Physics.Simulate(0.02f);
            restTimes.Add((Stopwatch.GetTimestamp() - t0) / (double)Stopwatch.Frequency);
        }
        long restAllocated = GC.GetAllocatedBytesForCurrentThread() - restBefore;
        results.Add($"physics step, bodies at rest: median {Median(restTimes) * 1e3:F3} ms");
        results.Add($"allocation: {restAllocated / 200.0:F0} B per resting step, {allocated / (double)Math.Max(1, stepsMeasured):F0} B per step while bodies land (contact callbacks)");
        return results;
    }

    private static void BuildRoom(List<Rigidbody> crates)
    {
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(12, 1, 12));
        Box("Ceiling", new Vector3(0, 3.5f, 0), new Vector3(12, 1, 12));
        Box("Wall N", new Vector3(0, 1.5f, 6.1f), new Vector3(12, 3, 0.2f));
        Box("Wall S", new Vector3(0, 1.5f, -6.1f), new Vector3(12, 3, 0.2f));
        Box("Wall E", new Vector3(6.1f, 1.5f, 0), new Vector3(0.2f, 3, 12));
        Box("Wall W", new Vector3(-6.1f, 1.5f, 0), new Vector3(0.2f, 3, 12));
        Box("Cabinet", new Vector3(0, 1f, 2.3f), new Vector3(1.2f, 2, 0.6f));
        Box("Table", new Vector3(3, 0.4f, 3.5f), new Vector3(1.6f, 0.8f, 1f));
        Box("Bed", new Vector3(3.5f, 0.3f, -3.5f), new Vector3(2, 0.6f, 1.4f));
        Box("Shelf", new Vector3(5.5f, 1.2f, 2), new Vector3(0.6f, 2.4f, 2));
        for (int i = 0; i < 12; i++)
            Box($"Clutter {i}", new Vector3(-5 + i * 0.9f, 0.15f, 5.5f), new Vector3(0.3f, 0.3f, 0.3f));

        FirstPersonController.CreatePlayer("Player", Vector3.Zero);

        for (int i = 0; i < Crates; i++)
        {
            var go = new GameObject($"Crate {i}");
            go.transform.position = new Vector3(-5 + (i % 5) * 0.8f, 0.2f, -5 + (i / 5) * 0.8f);
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(0.4f, 0.4f, 0.4f);
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = 2f;
            crates.Add(rb);
        }
    }

    private static void Box(string name, Vector3 center, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = center;
        go.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>Median over 31 batches of the time of one call.</summary>
    private static double MedianPerCall(int batch, Func<bool> call)
    {
        for (int i = 0; i < batch; i++) call();
        var samples = new List<double>();
        for (int s = 0; s < 31; s++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < batch; i++) call();
            samples.Add((Stopwatch.GetTimestamp() - t0) / (double)Stopwatch.Frequency / batch);
        }
        return Median(samples);
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values.Count == 0 ? 0 : values[values.Count / 2];
    }
}
