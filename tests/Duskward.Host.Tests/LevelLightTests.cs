using System.Numerics;
using Duskward.Game.Core;
using Duskward.Game.Level;
using Duskward.Game.Monsters;
using Duskward.Game.Scenes;
using Duskward.Platform;
using Xunit.Abstractions;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Duskward.Host.Tests;

/// <summary>
/// The level as the player sees it through their own camera and torch: whether the beam falls where the
/// crosshair is, whether a doorway 4 m off shows in it, and whether an unlit room still shows its walls.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed unsafe class LevelLightTests : IDisposable
{
    // DUSKWARD_TEST_SHOTS keeps the pictures in that folder, to look at them.
    private static readonly string? Keep = Environment.GetEnvironmentVariable("DUSKWARD_TEST_SHOTS");
    private readonly string _dir = Keep ?? Path.Combine(Path.GetTempPath(), "duskward-level-light-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _out;

    public LevelLightTests(ITestOutputHelper output)
    {
        _out = output;
        Directory.CreateDirectory(_dir);
        GameSetup.RegisterResources();
    }

    public void Dispose()
    {
        if (Keep is null) try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Where the player's eyes stand and what they look at (x, z on the floor; heights above it).</summary>
    public sealed record Pose(string Name, Vector3 Eye, Vector3 LookAt);

    private static Vector3 At(float x, float y, float z) => new(x, HouseLayout.FloorY + y, z);

    /// <summary>The bedroom where the player wakes, lit by the bedside lamp, looking at its door.</summary>
    private static readonly Pose Bedroom = new("bedroom", At(11f, 1.6f, 9f), At(9.5f, 1.1f, 4f));
    /// <summary>The store room, which has no lamp, 4 m in front of its doorway.</summary>
    private static readonly Pose StoreDoor = new("store door", At(20f, 1.6f, 8f), At(20f, 1.05f, 4f));
    /// <summary>The store room again, looking along its wall to the doorway at the side of the view.</summary>
    private static readonly Pose StoreWall = new("store wall", At(22.5f, 1.6f, 9.5f), At(16.5f, 1.2f, 9.5f));

    /// <summary>A picture of the level from each pose, rows from the top.</summary>
    private List<(Pose pose, RL.Color[,] px)> Shoot(params Pose[] poses) => Shoot(null, poses);

    private List<(Pose pose, RL.Color[,] px)> Shoot(Action? prepare, params Pose[] poses)
    {
        const int w = 640, h = 360;
        // The same draws every time (where the tools lie, how far the candle has flickered): the same pictures.
        Rand.InitState(20240611);
        using var engine = TestEngine.Start(GameSetup.RegisterScenes, 1);
        engine.RunSeconds(8f);   // past the opening's fade
        GameObject.Find("HUD")?.SetActive(false);   // the waking line and the buttons stay out of the figures
        prepare?.Invoke();
        var shots = new List<(Pose, RL.Color[,])>();
        using var host = WindowHost.Open(new WindowOptions { Width = w, Height = h, FrameRate = 0 });
        engine.Host = host;
        foreach (var pose in poses)
        {
            Place(pose);
            string file = Path.Combine(_dir, pose.Name.Replace(' ', '-') + ".png");
            for (int i = 0; i < 3; i++) engine.Tick();
            host.ScreenshotNextFrame(file);
            engine.Tick();
            shots.Add((pose, Read(file)));
        }
        engine.Host = null;
        return shots;
    }

    private static void Place(Pose pose)
    {
        Time.timeScale = 0f;
        var player = GameObject.FindWithTag("Player")!.GetComponent<FirstPersonController>()!;
        player.SetMovement(false, false);
        var look = pose.LookAt - pose.Eye;
        float yaw = MathF.Atan2(look.X, look.Z) * Mathf.Rad2Deg;
        float pitch = -MathF.Atan2(look.Y, MathF.Sqrt(look.X * look.X + look.Z * look.Z)) * Mathf.Rad2Deg;
        player.body.velocity = Vector3.Zero;
        player.transform.SetPositionAndRotation(pose.Eye - new Vector3(0, player.head!.localPosition.Y, 0), Mathf.Euler(0, yaw, 0));
        player.head.localRotation = Mathf.Euler(pitch, 0, 0);
        // The monster stays out of the pictures.
        if (EngineObject.FindObjectOfType<Enemy>() is { } monster)
            monster.GetComponent<NavMeshAgent>()!.Warp(At(3f, 0f, -8f));
    }

    private static RL.Color[,] Read(string file)
    {
        var img = LoadImage(file);
        var colors = LoadImageColors(img);
        var px = new RL.Color[img.Height, img.Width];
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++) px[y, x] = colors[y * img.Width + x];
        UnloadImageColors(colors);
        UnloadImage(img);
        return px;
    }

    private static float Luma(RL.Color c) => (0.299f * c.R + 0.587f * c.G + 0.114f * c.B) / 255f;

    /// <summary>Mean brightness (0 to 1) of the part of the picture between the fractions given.</summary>
    private static float Mean(RL.Color[,] px, float x0 = 0, float y0 = 0, float x1 = 1, float y1 = 1)
    {
        int h = px.GetLength(0), w = px.GetLength(1);
        double sum = 0;
        int n = 0;
        for (int y = (int)(y0 * h); y < (int)(y1 * h); y++)
            for (int x = (int)(x0 * w); x < (int)(x1 * w); x++) { sum += Luma(px[y, x]); n++; }
        return (float)(sum / Math.Max(1, n));
    }

    /// <summary>Where the light of the picture's brightest part lies, as fractions of its width and height.</summary>
    private static Vector2 BrightCentre(RL.Color[,] px)
    {
        int h = px.GetLength(0), w = px.GetLength(1);
        var all = new List<float>(w * h);
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) all.Add(Luma(px[y, x]));
        all.Sort();
        float cut = all[(int)(all.Count * 0.9f)];
        double sx = 0, sy = 0, n = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (Luma(px[y, x]) >= cut) { sx += x; sy += y; n++; }
        return new Vector2((float)(sx / n / w), (float)(sy / n / h));
    }

    /// <summary>Where a world point shows in the picture taken from <paramref name="pose"/> (the player's camera
    /// with its default field of view), as fractions from its top left.</summary>
    private static Vector2 OnPicture(Pose pose, Vector3 world, float aspect = 16f / 9f)
    {
        var f = Vector3.Normalize(pose.LookAt - pose.Eye);
        var r = Vector3.Normalize(new Vector3(f.Z, 0, -f.X));
        var up = Vector3.Cross(f, r);
        var d = world - pose.Eye;
        float depth = Vector3.Dot(d, f), t = MathF.Tan(Settings.FieldOfView.Default * 0.5f * Mathf.Deg2Rad);
        return new Vector2(0.5f + Vector3.Dot(d, r) / depth / (2f * t * aspect), 0.5f - Vector3.Dot(d, up) / depth / (2f * t));
    }

    /// <summary>Mean brightness in a small square of the picture around a point given as fractions.</summary>
    private static float Around(RL.Color[,] px, Vector2 at, float half = 0.015f)
        => Mean(px, at.X - half, at.Y - half, at.X + half, at.Y + half);

    [WindowFact]
    public void The_torch_lights_what_the_crosshair_is_on_near_and_far_and_takes_in_a_doorway_at_4_m()
    {
        // Flat walls of the unlit store room at arm's length and across the room, and its doorway 4 m off.
        var close = new Pose("wall close", At(20.5f, 1.6f, 10.9f), At(20.5f, 1.6f, 11.9f));
        var far = new Pose("wall far", At(20.5f, 1.6f, 7.9f), At(20.5f, 1.6f, 11.9f));
        var shots = Shoot(close, far, StoreDoor);
        foreach (var (pose, px) in shots.Take(2))
        {
            var centre = BrightCentre(px);
            _out.WriteLine($"{pose.Name}: the brightest tenth centres at {centre}");
            Assert.True(Vector2.Distance(centre, new Vector2(0.5f)) < 0.06f, $"{pose.Name}: the beam centres at {centre}, not on the crosshair");
        }

        // The wall at either side of the doorway and over it is in the bright part of the beam, not its fringe.
        var door = shots[2].px;
        float middle = Around(door, new Vector2(0.5f, 0.35f));
        const float z = 4.1f;
        var sides = new (string where, Vector3 at)[]
        {
            ("left of the doorway", At(20.6f + 0.2f, 1.05f, z)), ("right of the doorway", At(19.4f - 0.2f, 1.05f, z)),
            ("over the doorway", At(20f, HouseLayout.DoorHeight + 0.25f, z)),
        };
        foreach (var (where, at) in sides)
        {
            float b = Around(door, OnPicture(StoreDoor, at));
            _out.WriteLine($"{where}: {b:0.000} (wall by the crosshair {middle:0.000})");
            Assert.True(b > 0.55f * middle, $"the wall {where} shows at {b:0.000}, against {middle:0.000} where the crosshair is");
        }
    }

    [WindowFact]
    public void The_moonlight_through_the_kitchen_window_lies_on_the_floor()
    {
        // Looking down at the pool in front of the kitchen window; the same picture again with the pools switched
        // off. The pool is drawn blended over the floor: bluer where it lies, the same elsewhere.
        var pool = new Pose("moonlight pool", At(2.5f, 1.6f, -0.6f), At(1.67f, 0f, -2.11f));
        var lit = Shoot(pool)[0].px;
        var dark = Shoot(() =>
        {
            foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>())
                if (r.gameObject.name == "Moonlight") r.enabled = false;
        }, pool with { Name = "no moonlight pool" })[0].px;
        float Blue(RL.Color[,] px, float x0, float y0, float x1, float y1)
        {
            int h = px.GetLength(0), w = px.GetLength(1);
            double sum = 0;
            int n = 0;
            for (int y = (int)(y0 * h); y < (int)(y1 * h); y++)
                for (int x = (int)(x0 * w); x < (int)(x1 * w); x++) { sum += px[y, x].B - (px[y, x].R + px[y, x].G) / 2.0; n++; }
            return (float)(sum / n);
        }
        float inPool = Blue(lit, 0.45f, 0.4f, 0.55f, 0.6f) - Blue(dark, 0.45f, 0.4f, 0.55f, 0.6f);
        float corner = Blue(lit, 0f, 0.8f, 0.15f, 1f) - Blue(dark, 0f, 0.8f, 0.15f, 1f);
        _out.WriteLine($"blue over the rest: {inPool:F1} in the pool, {corner:F1} in the corner");
        Assert.True(inPool > 6f, $"the floor under the window is no bluer with its moonlight ({inPool:F1})");
        Assert.True(MathF.Abs(corner) < 1f, $"the floor away from the pool changed with it ({corner:F1})");
    }

    [WindowFact]
    public void Rooms_lit_or_not_keep_their_walls_in_view_outside_the_beam()
    {
        var faults = new List<string>();
        foreach (var (pose, px) in Shoot(Bedroom, StoreDoor, StoreWall))
        {
            float all = Mean(px), edges = (Mean(px, 0, 0.1f, 0.15f, 0.9f) + Mean(px, 0.85f, 0.1f, 1f, 0.9f)) / 2f;
            _out.WriteLine($"{pose.Name}: mean {all:0.0000}, outer sixths {edges:0.0000}");
            // Moonlight and the ambient spill: faint, but the walls where the torch does not reach are not black.
            if (edges < 0.025f) faults.Add($"{pose.Name}: the picture's edges are black ({edges:0.0000})");
            if (all > 0.25f) faults.Add($"{pose.Name}: the house is not dark any more ({all:0.0000})");
        }
        Assert.Empty(faults);
    }
}
