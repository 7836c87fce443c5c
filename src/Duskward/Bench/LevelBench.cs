using System.Diagnostics;
using System.Numerics;
using Duskward.Game.Flow;
using Duskward.Game.Level;
using Duskward.Game.Monsters;
using Duskward.Game.Scenes;
using Duskward.Platform;

namespace Duskward.Bench;

/// <summary>Headless figures of the real level: a whole frame with the player walking, and path queries.</summary>
public static class LevelBench
{
    public static IEnumerable<string> Run(int frames = 1200)
    {
        var lines = new List<string>();
        using var engine = new Engine();
        GameSetup.RegisterScenes(engine);
        engine.Start(1);
        bool logWas = Log.Enabled;
        Log.Enabled = false;

        // Walk the player in a slow circle so it never settles against a wall, in play: past the opening, once
        // the runtime has compiled the frame's code for good. The monster walks its rounds blind to the player,
        // or it would catch them within the warm-up and the figures would be of the game-over screen.
        var player = GameObject.FindWithTag("Player")!.GetComponent<FirstPersonController>()!;
        var monster = EngineObject.FindObjectOfType<Enemy>();
        if (monster is not null) monster.canSeePlayer = false;
        bool caught = false;
        Enemy.onPlayerCaught += () => caught = true;
        player.moveInput = new Vector2(0f, 1f);
        engine.RunSeconds(GameController.OpeningSeconds + 1f);
        Steady.UntilCompiled(() => { player.lookInput = new Vector2(2f, 0f); engine.Tick(); });

        var times = new double[frames];
        var byStage = new double[engine.StageNames.Count][];
        for (int s = 0; s < byStage.Length; s++) byStage[s] = new double[frames];
        long allocated = 0;
        for (int i = 0; i < frames; i++)
        {
            player.lookInput = new Vector2(2f, 0f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            engine.Tick();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            var timings = engine.DebugTimings;
            for (int s = 0; s < byStage.Length; s++) byStage[s][i] = timings[s];
        }
        Array.Sort(times);
        string state = monster is null ? "no monster" : $"the monster {monster.currentState ?? "idle"}";
        if (caught) state += "; the player was caught";
        lines.Add($"level: headless frame with the player walking, median {times[frames / 2]:F3} ms (goal < 0.3 ms), " +
                  $"{allocated / (double)frames:F1} bytes allocated per frame ({state})");
        var medians = byStage.Select(t => { Array.Sort(t); return t[frames / 2]; }).ToArray();
        lines.Add("level: by stage, median ms: " + FrameProbe.StageSplit(medians, 1, engine.StageNames));

        var path = new NavMeshPath();
        var rng = new Random(7);
        var points = new List<Vector3>();
        while (points.Count < 200)
        {
            var p = new Vector3((float)rng.NextDouble() * 24f, HouseLayout.FloorY, -10f + (float)rng.NextDouble() * 22f);
            if (NavMesh.SamplePosition(p, out var hit, 0.2f)) points.Add(hit.position);
        }
        var q = new double[2000];
        for (int i = 0; i < q.Length; i++)
        {
            var a = points[rng.Next(points.Count)];
            var b = points[rng.Next(points.Count)];
            long t0 = Stopwatch.GetTimestamp();
            NavMesh.CalculatePath(a, b, path);
            q[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000.0;
        }
        Array.Sort(q);
        lines.Add($"level: path query between random points of the house, median {q[q.Length / 2]:F1} us (goal < 100 us)");
        Log.Enabled = logWas;
        return lines;
    }
}
