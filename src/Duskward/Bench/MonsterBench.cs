using System.Diagnostics;
using System.Numerics;
using Duskward.Game.Level;
using Duskward.Game.Monsters;
using Duskward.Game.Scenes;
using Duskward.Platform;

namespace Duskward.Bench;

/// <summary>Headless figures of the level with the monster chasing the player through the house, against the
/// same frames with the monster switched off.</summary>
public static class MonsterBench
{
    private const int Blocks = 4, BlockFrames = 300;
    /// <summary>Pointer pixels a frame: a circle of about 1.6 m radius at walking speed.</summary>
    private const float Turn = 6f;

    public static IEnumerable<string> Run()
    {
        var lines = new List<string>();
        using var engine = new Engine();
        GameSetup.RegisterScenes(engine);
        engine.Start(1);
        bool logWas = Log.Enabled;
        Log.Enabled = false;

        // The player walks a circle in the open middle of the living room, clear of walls and furniture; the monster,
        // slower, keeps chasing and keeps seeing them, so every vision check casts its line and prolongs the chase.
        var player = GameObject.FindWithTag("Player")!.GetComponent<FirstPersonController>()!;
        player.transform.SetPositionAndRotation(new Vector3(15f, HouseLayout.FloorY, -4.9f), Mathf.Euler(0, 90, 0));
        var enemy = GameObject.Find("Monster")!.GetComponent<Enemy>()!;
        enemy.transform.SetPositionAndRotation(new Vector3(15f, HouseLayout.FloorY, -8.5f), Mathf.Euler(0, 0, 0));
        enemy.runSpeed = player.walkSpeed * 0.6f;
        enemy.forgetTime = 1000f;
        enemy.closeDistance = 0.05f;   // it never quite catches them
        var sight = enemy.GetComponent<LineOfSight>()!;
        sight.maxRadius = 30f;
        sight.maxAngle = 90f;
        player.moveInput = new Vector2(0f, 1f);
        engine.RunFrames(60);
        enemy.EyesTrigger();
        // Long enough for every buffer on the way (paths, contacts) to have grown to its size, and for the
        // runtime to have compiled the frame's code for good.
        Run(engine, player, 1500, out _);
        Steady.UntilCompiled(() => { player.lookInput = new Vector2(Turn, 0f); engine.Tick(); });

        int seen = 0;
        float lastForget = enemy.forgetPlayer;
        var (chase, bytes) = Best(engine, player, () =>
        {
            if (enemy.currentState == "isChasing" && enemy.forgetPlayer > lastForget) seen++;
            lastForget = enemy.forgetPlayer;
        });
        bool chasing = enemy.currentState == "isChasing";
        enemy.gameObject.SetActive(false);
        Run(engine, player, 120, out _);
        var (without, _) = Best(engine, player, null);

        double seconds = Blocks * BlockFrames * Engine.DefaultFrameDuration;
        lines.Add($"monster: headless frame of the level with the monster chasing the player, median {chase:F3} ms (goal < 0.1 ms), " +
                  $"{bytes:F1} bytes allocated per frame; without the monster {without:F3} ms. Still chasing at the end: {chasing}; " +
                  $"{seen / seconds:F1} sightings a second (vision every {sight.refreshRate:0.##} s)");
        Log.Enabled = logWas;
        return lines;
    }

    /// <summary>The lowest block median (the machine's other work only ever adds to a frame), and the bytes
    /// allocated per frame over all blocks.</summary>
    private static (double median, double bytes) Best(Engine engine, FirstPersonController player, Action? afterFrame)
    {
        double best = double.MaxValue;
        long allocated = 0;
        for (int b = 0; b < Blocks; b++)
        {
            var times = Run(engine, player, BlockFrames, out long bytes, afterFrame);
            allocated += bytes;
            Array.Sort(times);
            best = Math.Min(best, times[BlockFrames / 2]);
        }
        return (best, allocated / (double)(Blocks * BlockFrames));
    }

    private static double[] Run(Engine engine, FirstPersonController player, int frames, out long allocated, Action? afterFrame = null)
    {
        var times = new double[frames];
        allocated = 0;
        for (int i = 0; i < frames; i++)
        {
            player.lookInput = new Vector2(Turn, 0f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            engine.Tick();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            afterFrame?.Invoke();
        }
        return times;
    }
}
