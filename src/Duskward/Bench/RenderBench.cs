using System.Diagnostics;
using System.Numerics;
using Duskward.Host;
using Duskward.Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Duskward.Bench;

/// <summary>
/// Drawing figures in one window, as medians. The level is drawn from each of its fixed poses
/// (<see cref="LevelPoses"/>) by the engine (engine frame, scene preparation, draw calls, HUD, swap) and by a
/// bare raylib loop that draws the same meshes, textures, colours, HUD and labels with raylib's own unlit
/// shader: the least any program pays to put that geometry on the screen. The ratio of the two is what the
/// engine's lighting, fog and bookkeeping cost on top. The main menu is compared the same way. Needs a display.
/// </summary>
public static class RenderBench
{
    private const int Warmup = 30;
    private const int Rounds = 10;

    /// <param name="startLevel">Makes an engine started on the level.</param>
    /// <param name="startMenu">Makes an engine started on the main menu.</param>
    /// <param name="shots">When set, a PNG of each pose is written there, the pose's name before the extension
    /// ("shot.png" gives "shot-start.png", ...).</param>
    public static IEnumerable<string> Run(Func<Engine> startLevel, Func<Engine> startMenu,
        int frames = 200, int width = 1280, int height = 720, string? shots = null)
    {
        var lines = new List<string>();
        using (var host = WindowHost.Open(new WindowOptions { Width = width, Height = height, FrameRate = 0, Title = "Duskward bench" }))
        {
            double empty = Median(frames, () => { BeginDrawing(); ClearBackground(new RL.Color(0, 0, 0, 255)); EndDrawing(); });
            lines.Add($"render: empty frame {empty * 1e3:F2} ms ({width}x{height}); poses of the level against a bare loop " +
                      "drawing the same with raylib's unlit shader (goals <= 8 ms, ratio <= 1.25)");
            // The same random draws on every run (where the tools lie, how far a candle has flickered), so the
            // pictures of two runs can be compared pixel by pixel.
            Rand.InitState(LevelPoses.Seed);
            var level = startLevel();
            try
            {
                LevelPoses.SkipOpening(level);
                foreach (var pose in LevelPoses.All)
                {
                    LevelPoses.Apply(pose);
                    string? shot = shots is null ? null : PoseShotPath(shots, pose.Name);
                    var r = Compare(host, level, frames, shot);
                    lines.Add($"render pose {pose.Name}: {r.EngineMs:F2} ms (bare {r.BareMs:F2} ms, ratio {r.EngineMs / r.BareMs:F2})");
                    lines.Add($"  {pose.Name}: {r.Detail}");
                }
            }
            finally { level.Dispose(); }

            var menu = startMenu();
            try
            {
                var r = Compare(host, menu, frames, null);
                lines.Add($"render menu: {r.EngineMs:F2} ms (bare {r.BareMs:F2} ms, ratio {r.EngineMs / r.BareMs:F2})");
                lines.Add($"  menu: {r.Detail}");
            }
            finally { menu.Dispose(); }
        }
        return lines;
    }

    /// <summary>"dir/shot.png" and "lamp" give "dir/shot-lamp.png".</summary>
    public static string PoseShotPath(string shots, string pose)
    {
        string ext = Path.GetExtension(shots);
        if (ext.Length == 0) ext = ".png";
        string stem = shots[..^Path.GetExtension(shots).Length];
        return $"{stem}-{pose.Replace(' ', '-')}{ext}";
    }

    private readonly record struct Result(double EngineMs, double BareMs, string Detail);

    private static Result Compare(WindowHost host, Engine engine, int frames, string? shot)
    {
        engine.Host = host;
        try
        {
            Action engineFrame = () => engine.Tick();
            for (int i = 0; i < Warmup && !engine.QuitRequested; i++) engineFrame();
            if (shot is not null)
            {
                host.ScreenshotNextFrame(shot);
                engineFrame();
            }
            using var replay = new Replay(host);
            for (int i = 0; i < Warmup; i++) replay.Frame();

            // Blocks of each in turn, so that whatever else the machine does weighs on both alike.
            var engineTimes = new List<double>(frames);
            var bareTimes = new List<double>(frames);
            long allocated = 0;
            int block = Math.Max(1, frames / Rounds);
            for (int r = 0; r < Rounds; r++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                Time(block, engineFrame, engineTimes);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                Time(block, replay.Frame, bareTimes);
            }
            var f = host.LastFrame;
            string detail = $"{f.opaque.Count + f.transparent.Count} meshes ({host.DrawCalls} draw calls, {f.pointLightCount} point lights" +
                            $"{(f.hasSpot ? " + spot" : "")}), {replay.UiCount} UI primitives, {replay.LabelCount} labels, " +
                            $"{allocated / Math.Max(1, engineTimes.Count)} bytes allocated per engine frame";
            return new Result(Median(engineTimes) * 1e3, Median(bareTimes) * 1e3, detail);
        }
        finally { engine.Host = null; }
    }

    private static double Median(int frames, Action frame)
    {
        for (int i = 0; i < Warmup; i++) frame();
        var times = new List<double>(frames);
        Time(frames, frame, times);
        return Median(times);
    }

    private static void Time(int frames, Action frame, List<double> into)
    {
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame();
            into.Add(Stopwatch.GetElapsedTime(t0).TotalSeconds);
        }
    }

    private static double Median(List<double> times)
    {
        times.Sort();
        return times[times.Count / 2];
    }

    /// <summary>The last engine frame as plain raylib calls: its meshes with their matrices, colours and textures
    /// drawn by raylib's default (unlit) material, its UI primitives, labels and pictures, all looked up once
    /// beforehand.</summary>
    private sealed unsafe class Replay : IDisposable
    {
        private readonly struct Item
        {
            public readonly RL.Mesh Mesh;
            public readonly RL.Texture2D Texture;
            public readonly RL.Color Color;
            public readonly Matrix4x4 Transform;
            public readonly bool Blended, Mirrored;

            public Item(RL.Mesh mesh, RL.Texture2D texture, RL.Color color, Matrix4x4 transform, bool blended, bool mirrored)
            {
                Mesh = mesh; Texture = texture; Color = color; Transform = transform; Blended = blended; Mirrored = mirrored;
            }
        }

        private readonly struct Prim
        {
            public readonly UiDrawKind Kind;
            public readonly RL.Rectangle Rect;
            public readonly RL.Color Color;
            public readonly RL.Texture2D Texture;
            public readonly RL.Font Font;
            public readonly byte[]? Utf8;
            public readonly float Size;

            public Prim(UiDrawKind kind, RL.Rectangle rect, RL.Color color, RL.Texture2D texture, RL.Font font, byte[]? utf8, float size)
            {
                Kind = kind; Rect = rect; Color = color; Texture = texture; Font = font; Utf8 = utf8; Size = size;
            }
        }

        private readonly Item[] _items;
        private readonly Prim[] _prims;
        private readonly Matrix4x4 _view, _projection;
        private readonly RL.Color _clear;
        private RL.Material _material;
        private readonly bool _has3D;

        public int UiCount { get; }
        public int LabelCount { get; }

        public Replay(WindowHost host)
        {
            var f = host.LastFrame;
            _has3D = f.camera is not null;
            _view = Matrix4x4.Transpose(f.view);
            _projection = Matrix4x4.Transpose(f.projection);
            _clear = WindowHost.Tint(f.clearColor, opaque: true);
            _material = LoadMaterialDefault();

            var items = new List<Item>();
            foreach (var list in new[] { f.opaque, f.transparent })
                foreach (var d in list)
                {
                    var m = d.material;
                    items.Add(new Item(host.Gpu.Mesh(d.mesh), host.Gpu.Texture(m.mainTexture), WindowHost.Tint(m.color),
                        Matrix4x4.Transpose(d.model), m.IsTransparent, d.mirrored));
                }
            _items = items.ToArray();

            var prims = new List<Prim>();
            foreach (var c in UiDrawList.Commands)
            {
                var rect = new RL.Rectangle(c.rect.x, c.rect.y, c.rect.width, c.rect.height);
                if (c.kind == UiDrawKind.Text && c.text is { Length: > 0 })
                {
                    var font = host.Text.FontFor(c.fontSize, c.bold, out float px);
                    prims.Add(new Prim(c.kind, new RL.Rectangle(MathF.Round(c.rect.x), MathF.Round(c.rect.y), 0, 0), WindowHost.Tint(c.color), default, font, Utf8(c.text), px));
                }
                else if (c.kind == UiDrawKind.Sprite && c.color.a > 0)
                    prims.Add(new Prim(c.kind, rect, WindowHost.Tint(c.color), host.Gpu.Texture(c.texture), default, null, 0));
                else if (c.kind == UiDrawKind.Rect && c.color.a > 0)
                    prims.Add(new Prim(c.kind, rect, WindowHost.Tint(c.color), default, default, null, 0));
            }
            UiCount = prims.Count;
            // Immediate-mode labels and pictures, placed as the host placed them.
            foreach (var g in GUI.Commands)
            {
                if (g.Texture is { } picture)
                {
                    prims.Add(new Prim(UiDrawKind.Sprite, new RL.Rectangle(g.Rect.x, g.Rect.y, g.Rect.width, g.Rect.height),
                        WindowHost.Tint(g.Color), host.Gpu.Texture(picture), default, null, 0));
                    LabelCount++;
                    continue;
                }
                if (string.IsNullOrEmpty(g.Text)) continue;
                float size = g.FontSize > 0 ? g.FontSize : UiDrawer.DefaultLabelSize;
                var font = host.Text.FontFor(size, g.Bold, out float px);
                float w = host.Text.Width(g.Text, size, g.Bold);
                int anchor = (int)g.Alignment;
                float x = g.Rect.x + (g.Rect.width - w) * (anchor % 3) * 0.5f;
                float y = g.Rect.y + (g.Rect.height - host.Text.LineHeight(size)) * (anchor / 3) * 0.5f;
                prims.Add(new Prim(UiDrawKind.Text, new RL.Rectangle(MathF.Round(x), MathF.Round(y), 0, 0), WindowHost.Tint(g.Color), default, font, Utf8(g.Text), px));
                LabelCount++;
            }
            _prims = prims.ToArray();
        }

        private static byte[] Utf8(string s)
        {
            var b = new byte[System.Text.Encoding.UTF8.GetByteCount(s) + 1];
            System.Text.Encoding.UTF8.GetBytes(s, b);
            return b;
        }

        public void Frame()
        {
            BeginDrawing();
            ClearBackground(_clear);
            if (_has3D)
            {
                BeginMode3D(new RL.Camera3D { Position = Vector3.Zero, Target = -Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60, Projection = RL.CameraProjection.Perspective });
                RL.Rlgl.SetMatrixProjection(_projection);
                RL.Rlgl.SetMatrixModelView(_view);
                RL.Rlgl.SetCullFace(0);
                bool mirrored = false, blended = false;
                for (int i = 0; i < _items.Length; i++)
                {
                    ref readonly var it = ref _items[i];
                    if (it.Mirrored != mirrored) { mirrored = it.Mirrored; RL.Rlgl.SetCullFace(mirrored ? 1 : 0); }
                    if (it.Blended && !blended) { blended = true; RL.Rlgl.DisableDepthMask(); }
                    _material.Maps[0].Color = it.Color;
                    _material.Maps[0].Texture = it.Texture;
                    DrawMesh(it.Mesh, _material, it.Transform);
                }
                if (blended) RL.Rlgl.EnableDepthMask();
                RL.Rlgl.SetCullFace(1);
                EndMode3D();
            }
            for (int i = 0; i < _prims.Length; i++)
            {
                ref readonly var p = ref _prims[i];
                switch (p.Kind)
                {
                    case UiDrawKind.Rect: DrawRectangleRec(p.Rect, p.Color); break;
                    case UiDrawKind.Sprite:
                        DrawTexturePro(p.Texture, new RL.Rectangle(0, 0, p.Texture.Width, p.Texture.Height), p.Rect, Vector2.Zero, 0, p.Color);
                        break;
                    default:
                        fixed (byte* t = p.Utf8) DrawTextEx(p.Font, (sbyte*)t, new Vector2(p.Rect.X, p.Rect.Y), p.Size, 0, p.Color);
                        break;
                }
            }
            EndDrawing();
        }

        public void Dispose()
        {
            // The textures belong to the host; only the material's own map array goes.
            _material.Maps[0].Texture = default;
            UnloadMaterial(_material);
        }
    }
}
