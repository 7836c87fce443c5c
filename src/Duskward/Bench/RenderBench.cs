/*
 * Times the level pose by pose and then the main menu in a single window, and returns the figures
 * as text lines. Run times an empty frame and the peer alone, then gives each pose to Compare for
 * the full set of figures, and to EngineMedian for the other shadow qualities and render scales.
 * Compare ticks the engine before it builds its two Replay objects, because these are made from
 * the host's last frame and from the UI command lists the engine has filled. Time collects seconds
 * per frame and Median reduces them. The measurements share the window, the peer and the static
 * RenderSettings, so a changed setting is put back and an attached host is taken off the engine
 * again.
 */
using System.Diagnostics;
using System.Numerics;
using Duskward.Host;
using Duskward.Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Duskward.Bench;

/// <summary>
/// Drawing figures in one window, as medians. The level is drawn from each of its fixed poses
/// (<see cref="LevelPoses"/>) by the engine (engine frame, scene preparation, draw calls, HUD, swap), and in
/// blocks between its frames the bare peer (<see cref="BarePeer"/>, a plain raylib scene of the team's reference
/// kind) is drawn in the same window: their ratio is the pose's figure, held against the goal of twice the peer.
/// A second comparison replays the engine's own draws (its programs, uniforms, textures, HUD and labels, all
/// worked out beforehand) through plain raylib calls: it does the same shading work, so its ratio shows only
/// what the engine's processor side adds, never what the shading costs. The same draws with raylib's unlit
/// shader are timed too, as the floor any lighting starts from, and so is the processor time of all threads (the
/// software rasterizer's included). The main menu is compared the same way. Needs a display.
/// </summary>
public static class RenderBench
{
    /// <summary>
    /// Untimed frames drawn before a measurement, so that first-use costs stay out of the medians.
    /// </summary>
    private const int Warmup = 30;
    /// <summary>
    /// Number of blocks a measurement is split into: 200 frames give 10 blocks of 20, with the
    /// peer's blocks in between.
    /// </summary>
    private const int Rounds = 10;
    /// <summary>The goal: every pose within this many times the peer drawn in the same run.</summary>
    public const double PeerRatioGoal = 2.0;

    /// <param name="startLevel">Makes an engine started on the level.</param>
    /// <param name="startMenu">Makes an engine started on the main menu.</param>
    /// <param name="shots">When set, a PNG of each pose is written there, the pose's name before the extension
    /// ("shot.png" gives "shot-start.png", ...).</param>
    public static IEnumerable<string> Run(Func<Engine> startLevel, Func<Engine> startMenu,
        int frames = 200, int width = 1280, int height = 720, string? shots = null)
    {
        // Lines are gathered in a list and not yielded, so the whole benchmark has run and the
        // window is closed before the caller reads the first one.
        var lines = new List<string>();
        // The peer is made after the window and, as the inner using, disposed before it: raylib
        // can load and free graphics resources only while its window is open.
        using (var host = WindowHost.Open(new WindowOptions { Width = width, Height = height, FrameRate = 0, Title = "Duskward bench" }))
        using (var peer = new BarePeer())
        {
            // Clearing and presenting alone: the part of a frame's time that does not depend on
            // what is drawn.
            double empty = Median(frames, () => { BeginDrawing(); ClearBackground(new RL.Color(0, 0, 0, 255)); EndDrawing(); });
            // Timed before an engine exists. The ratios below do not use this figure but peer
            // times taken between the engine's own blocks.
            double peerAlone = Median(frames, peer.Frame);
            lines.Add($"render: empty frame {empty * 1e3:F2} ms, peer ({BarePeer.Cubes} cubes, a floor, {BarePeer.Lights} point lights) " +
                      $"{peerAlone * 1e3:F2} ms ({width}x{height}); " +
                      $"goal every pose <= {PeerRatioGoal:0.0} x the peer at the default; " +
                      $"load average {LoadAverage()}");
            // The same random draws on every run (where the tools lie, how far a candle has flickered), so the
            // pictures of two runs can be compared pixel by pixel.
            Rand.InitState(LevelPoses.Seed);
            var level = startLevel();
            try
            {
                // Done once, before the bake is waited for and the first pose is applied.
                LevelPoses.SkipOpening(level);
                lines.Add($"render: the default settings: shadows {RenderSettings.shadows.ToString().ToLowerInvariant()} at render scale " +
                          $"{RenderSettings.renderScale:0.##}, unless a line says");
                // The house's light is baked once (in play, behind the opening's fade): the poses are of the baked house.
                if (EngineObject.FindObjectOfType<BakedLighting>() is { } bake)
                {
                    // Blocks until the bake is done, so that its work does not run beside the
                    // timed frames and the figures in the next line are complete.
                    bake.WaitForBake();
                    lines.Add($"render: baked light of {bake.surfaces} static surfaces: {bake.Summary}; baked in {bake.bakeSeconds:F2} s " +
                              "(below the frame's priority, behind the level's opening; the next start reads it from the cache)");
                }
                foreach (var pose in LevelPoses.All)
                {
                    // The pose is applied once and stays for Compare below and for the shadow
                    // qualities after it, which differ only in the setting.
                    LevelPoses.Apply(pose);
                    string? shot = shots is null ? null : PoseShotPath(shots, pose.Name);
                    var r = Compare(host, peer, level, frames, shot);
                    lines.Add(PoseLine($"render pose {pose.Name}", r.EngineMs, r.PeerMs));
                    // Both times are already in milliseconds. An engine frame of 6 ms against a
                    // replay of 4 ms gives a ratio of 1.50, so 2 ms come on top of the drawing
                    // itself.
                    lines.Add($"  {pose.Name}: engine processor overhead {r.EngineMs:F2} ms against {r.ReplayMs:F2} ms for its own draws " +
                              $"replayed through plain raylib (ratio {r.EngineMs / r.ReplayMs:F2})");
                    lines.Add($"  {pose.Name}: {r.Detail}");
                    // The pose again at every other shadow quality, the default's line above being the figure.
                    var chosen = RenderSettings.shadows;
                    // The setting is static and outlives the pose. The finally puts it back even
                    // after an exception; otherwise the next pose would take the last quality
                    // tried here as its default.
                    try
                    {
                        // The filter runs lazily while the body changes the setting, so it
                        // compares with the saved value and not with the current one.
                        foreach (var q in Enum.GetValues<ShadowQuality>().Where(q => q != chosen))
                        {
                            RenderSettings.shadows = q;
                            string? qshot = shots is null ? null : PoseShotPath(shots, $"{pose.Name}-shadows-{q.ToString().ToLowerInvariant()}");
                            // EngineMedian returns seconds, where Compare returns milliseconds,
                            // hence the factors of 1e3 in the lines built from it.
                            var (median, peerMs, cpu) = EngineMedian(host, peer, level, frames, qshot);
                            lines.Add(PoseLine($"render pose {pose.Name} with shadows {q.ToString().ToLowerInvariant()}", median * 1e3, peerMs * 1e3) +
                                      $" processor time {cpu * 1e3:F1} ms a frame" + (q == ShadowQuality.Off ? "" : $", {host.Scene.ShadowCasters} shadow casters"));
                        }
                    }
                    finally { RenderSettings.shadows = chosen; }
                }
                // Every pose again at the other render scales (the slow machine's way out, or the whole window).
                float chosenScale = RenderSettings.renderScale;
                // Restored in the finally for the same reason as the shadows: the menu measured
                // afterwards must run at the chosen scale.
                try
                {
                    // Scales are floats, so one within 0.001 of the chosen scale counts as the
                    // same and is left out: its figures are already in the lines above.
                    foreach (float scale in RenderSettings.RenderScales.Where(s => MathF.Abs(s - chosenScale) > 1e-3f))
                    {
                        RenderSettings.renderScale = scale;
                        foreach (var pose in LevelPoses.All)
                        {
                            LevelPoses.Apply(pose);
                            // The scale goes into the file name as a percentage: 0.5 on pose
                            // "start" turns "shot.png" into "shot-start-scale-50.png".
                            string? shot = shots is null ? null : PoseShotPath(shots, $"{pose.Name}-scale-{scale * 100:0}");
                            var (median, peerMs, cpu) = EngineMedian(host, peer, level, frames, shot);
                            lines.Add(PoseLine($"render pose {pose.Name} at render scale {scale:0.##}", median * 1e3, peerMs * 1e3) +
                                      $" processor time {cpu * 1e3:F1} ms a frame");
                        }
                    }
                }
                finally { RenderSettings.renderScale = chosenScale; }
            }
            finally { level.Dispose(); }

            // The level's engine has been disposed by now, so the two engines never exist side by
            // side; the window and the peer are kept.
            var menu = startMenu();
            try
            {
                var r = Compare(host, peer, menu, frames, null);
                lines.Add(PoseLine("render menu", r.EngineMs, r.PeerMs));
                lines.Add($"  menu: engine processor overhead {r.EngineMs:F2} ms against {r.ReplayMs:F2} ms for its own draws " +
                          $"replayed through plain raylib (ratio {r.EngineMs / r.ReplayMs:F2})");
                lines.Add($"  menu: {r.Detail}");
            }
            finally { menu.Dispose(); }
        }
        return lines;
    }

    /// <summary>"render pose start: 6.20 ms (peer 3.10 ms, ratio 2.00)".</summary>
    internal static string PoseLine(string what, double engineMs, double peerMs)
        => $"{what}: {engineMs:F2} ms (peer {peerMs:F2} ms, ratio {engineMs / peerMs:F2})";

    /// <summary>
    /// Keeps the first three fields of the Linux load file, the averages over 1, 5 and 15 minutes:
    /// "0.52 0.58 0.59 1/467 1234" gives "0.52 0.58 0.59". Where the file is missing or unreadable
    /// the answer is "unknown", so the benchmark still runs on other systems.
    /// </summary>
    private static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return "unknown"; }
    }

    /// <summary>"dir/shot.png" and "lamp" give "dir/shot-lamp.png".</summary>
    public static string PoseShotPath(string shots, string pose)
    {
        string ext = Path.GetExtension(shots);
        if (ext.Length == 0) ext = ".png";
        // Measures the path's real extension again, because ext may by now be the added ".png",
        // which is not in the path. "dir/shot" with the pose "a b" loses nothing here and becomes
        // "dir/shot-a-b.png".
        string stem = shots[..^Path.GetExtension(shots).Length];
        return $"{stem}-{pose.Replace(' ', '-')}{ext}";
    }

    /// <summary>
    /// Medians in milliseconds, ready for printing; Detail is the rest of the report as one
    /// finished line.
    /// </summary>
    private readonly record struct Result(double EngineMs, double PeerMs, double ReplayMs, string Detail);

    /// <summary>
    /// Warms the engine up, copies its last frame into a lit and an unlit replay, then times
    /// engine, peer and both replays in alternating blocks. The caller keeps ownership of host,
    /// peer and engine.
    /// </summary>
    private static Result Compare(WindowHost host, BarePeer peer, Engine engine, int frames, string? shot)
    {
        // The host is attached only for this measurement; the finally detaches it on failure too,
        // so the engine is not left pointing at a window it shares with the next one.
        engine.Host = host;
        try
        {
            Action engineFrame = () => engine.Tick();
            // At most 30 frames, fewer if the engine asks to quit. They also fill the host's last
            // frame, which the replays below are built from.
            for (int i = 0; i < Warmup && !engine.QuitRequested; i++) engineFrame();
            if (shot is not null)
            {
                // Only requests the picture; the engine frame that follows produces it. That frame
                // is not timed, so writing the file does not show in the figures.
                host.ScreenshotNextFrame(shot);
                engineFrame();
            }
            // Built after the engine's frames and before the timing, so that looking up meshes,
            // textures, programs and fonts costs the replayed frames nothing.
            using var replay = new Replay(host, lit: true);
            using var unlit = new Replay(host, lit: false);
            for (int i = 0; i < Warmup; i++) { replay.Frame(); unlit.Frame(); peer.Frame(); }

            // Blocks of each in turn, so that whatever else the machine does weighs on all alike.
            var engineTimes = new List<double>(frames);
            // The lists have room for the frames from the start, since growth inside a block would
            // be counted among the engine's allocated bytes.
            var peerTimes = new List<double>(frames);
            var replayTimes = new List<double>(frames);
            var unlitTimes = new List<double>(frames);
            long allocated = 0;
            int allocatedRounds = 0;
            var engineCpu = TimeSpan.Zero;
            var replayCpu = TimeSpan.Zero;
            var peerCpu = TimeSpan.Zero;
            var process = Process.GetCurrentProcess();
            // At least one frame a block. 205 frames give blocks of 20 and 200 timed frames, as
            // the remainder is dropped; 6 frames give blocks of 1 and so 10 timed frames.
            int block = Math.Max(1, frames / Rounds);
            for (int r = 0; r < Rounds; r++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                // Refresh drops what the Process object has cached, so that the reading after it
                // is current.
                process.Refresh();
                var cpu0 = process.TotalProcessorTime;
                Time(block, engineFrame, engineTimes);
                long round = GC.GetAllocatedBytesForCurrentThread() - before;
                allocated += round;
                // Counts the blocks that allocated at all, which tells a rare burst from a steady
                // trickle when the average is small.
                if (round > 0) allocatedRounds++;
                process.Refresh();
                var cpu1 = process.TotalProcessorTime;
                Time(block, peer.Frame, peerTimes);
                process.Refresh();
                var cpu2 = process.TotalProcessorTime;
                Time(block, replay.Frame, replayTimes);
                process.Refresh();
                // Each reading closes one block and opens the next: cpu0 to cpu1 is the engine,
                // cpu1 to cpu2 the peer, and cpu2 to the last reading the lit replay. The unlit
                // block runs after that reading and is charged to none of them.
                engineCpu += cpu1 - cpu0;
                peerCpu += cpu2 - cpu1;
                replayCpu += process.TotalProcessorTime - cpu2;
                Time(block, unlit.Frame, unlitTimes);
                // The replay drove the engine's programs: the drawer sends everything again.
                host.Scene.Lit.Invalidate();
            }
            var f = host.LastFrame;
            // triangleData holds three entries per triangle, so a length of 36 counts as 12
            // triangles.
            long triangles = f.opaque.Sum(i => (long)i.mesh.triangleData.Length / 3) + f.transparent.Sum(i => (long)i.mesh.triangleData.Length / 3);
            // Processor time sums all threads and can exceed the frame's own duration. Bytes per
            // frame is a whole-number division: 150 bytes over 200 frames print as 0, which is why
            // the total and the number of blocks are added whenever anything was allocated.
            string detail = $"{f.opaque.Count + f.transparent.Count} meshes ({f.culled} left out, {f.culledByCells} of them in view but out of sight in other rooms), {triangles} triangles ({host.DrawCalls} draw calls with the depth pass, " +
                            $"{f.pointLightCount} point lights{(f.hasSpot ? " + spot" : "")}, {replay.Programs} programs), " +
                            $"{replay.UiCount} UI primitives, {replay.LabelCount} labels; unlit {Median(unlitTimes) * 1e3:F2} ms; " +
                            $"processor time {engineCpu.TotalMilliseconds / engineTimes.Count:F1} ms a frame (peer {peerCpu.TotalMilliseconds / peerTimes.Count:F1} ms, " +
                            $"replay {replayCpu.TotalMilliseconds / replayTimes.Count:F1} ms); " +
                            $"{allocated / Math.Max(1, engineTimes.Count)} bytes allocated per engine frame" +
                            (allocated > 0 ? $" ({allocated} bytes in {allocatedRounds} of {Rounds} blocks of frames)" : "");
            return new Result(Median(engineTimes) * 1e3, Median(peerTimes) * 1e3, Median(replayTimes) * 1e3, detail);
        }
        finally { engine.Host = null; }
    }

    /// <summary>The engine's frames in blocks between the peer's: both medians and the processor time of all
    /// threads an engine frame, in seconds, with a picture first when asked.</summary>
    private static (double median, double peer, double cpu) EngineMedian(WindowHost host, BarePeer peer, Engine engine, int frames, string? shot)
    {
        engine.Host = host;
        try
        {
            // The same tick as in Compare, but without replays: the shadow and scale lines need
            // only the ratio to the peer and the processor time.
            Action frame = () => engine.Tick();
            for (int i = 0; i < Warmup; i++) frame();
            if (shot is not null)
            {
                host.ScreenshotNextFrame(shot);
                frame();
            }
            var times = new List<double>(frames);
            var peerTimes = new List<double>(frames);
            var process = Process.GetCurrentProcess();
            var cpu = TimeSpan.Zero;
            int block = Math.Max(1, frames / Rounds);
            for (int r = 0; r < Rounds; r++)
            {
                process.Refresh();
                var cpu0 = process.TotalProcessorTime;
                Time(block, frame, times);
                process.Refresh();
                // Only the engine's block lies between the two readings; the peer's block comes
                // after and is left out of the sum.
                cpu += process.TotalProcessorTime - cpu0;
                Time(block, peer.Frame, peerTimes);
            }
            // All three values are in seconds. The processor time is divided by the frames really
            // timed, which can differ from the number asked for when that does not divide by 10.
            return (Median(times), Median(peerTimes), cpu.TotalSeconds / times.Count);
        }
        finally { engine.Host = null; }
    }

    /// <summary>
    /// Times one kind of frame in a single run after a warm-up, without blocks in between. It needs
    /// at least one frame, as the median of an empty list fails.
    /// </summary>
    private static double Median(int frames, Action frame)
    {
        for (int i = 0; i < Warmup; i++) frame();
        var times = new List<double>(frames);
        Time(frames, frame, times);
        return Median(times);
    }

    /// <summary>
    /// Appends one duration in seconds per frame and keeps what the list already holds, so
    /// successive blocks add up to one sample.
    /// </summary>
    private static void Time(int frames, Action frame, List<double> into)
    {
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame();
            // The elapsed time is worked out before Add is called, so a growing list does not
            // lengthen the frame just measured.
            into.Add(Stopwatch.GetElapsedTime(t0).TotalSeconds);
        }
    }

    /// <summary>
    /// Sorts the caller's list in place, so the order of the frames is lost afterwards. An empty
    /// list throws.
    /// </summary>
    private static double Median(List<double> times)
    {
        times.Sort();
        // With an even count this is the upper of the two middle values: 1, 2, 3, 10 gives index 2
        // and so 3.
        return times[times.Count / 2];
    }

    /// <summary>The last engine frame as plain raylib calls, everything looked up beforehand: with <c>lit</c>, its
    /// depth pass and its meshes with the programs, light arrays, surface values, matrices, colours and textures
    /// the engine used; without, the meshes with raylib's default (unlit) material. Then its UI primitives,
    /// labels and pictures.</summary>
    private sealed unsafe class Replay : IDisposable
    {
        /// <summary>
        /// One mesh draw with its values worked out in advance. The mesh and texture are handles
        /// from the host's GPU store and are not freed here.
        /// </summary>
        private sealed class Item
        {
            public RL.Mesh Mesh;
            public RL.Texture2D Texture;
            public RL.Color Color;
            public Vector4 Diffuse;
            /// <summary>
            /// Model and Mvp are transposed from the engine's row-vector matrices to the layout
            /// raylib takes. Normal is the plain inverse of the model matrix: a normal matrix is
            /// the inverse transposed, and the transpose for raylib cancels that one.
            /// </summary>
            public Matrix4x4 Model, Mvp, Normal;
            public bool Blended, Mirrored;
            public LitShader.Program Program = null!;
            public Vector4 Emission, Surface, Uv;
            /// <summary>
            /// Parallel arrays holding only the point lights that reach this item: position with
            /// range in w, and colour, at the same index.
            /// </summary>
            public Vector4[] PosRange = [], LightColor = [];
        }

        /// <summary>
        /// One 2D draw. A rectangle uses Rect and Color, a sprite adds Texture, and text uses Font,
        /// Utf8 and Size, with only the position of Rect.
        /// </summary>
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

        private readonly bool _lit;
        private readonly Item[] _items;
        private readonly Prim[] _prims;
        private readonly Matrix4x4 _view, _projection;
        private readonly RL.Color _clear;
        private RL.Material _material;
        /// <summary>
        /// False when the frame had no camera; then Frame skips the 3D part and draws only the
        /// primitives.
        /// </summary>
        private readonly bool _has3D;
        private readonly RenderFrame _frame;
        private readonly LitShader.Program[] _programs;
        private readonly RL.Shader _depth;
        private readonly int _depthMvp;

        public int UiCount { get; }
        /// <summary>
        /// Counts pictures as well as texts from the immediate-mode list; these are not included in
        /// UiCount.
        /// </summary>
        public int LabelCount { get; }
        public int Programs => _programs.Length;

        /// <summary>
        /// Needs a host that has already drawn an engine frame, since it reads the host's last
        /// frame and the static UI lists as they stand now.
        /// </summary>
        public Replay(WindowHost host, bool lit)
        {
            _lit = lit;
            var f = host.LastFrame;
            _frame = f;
            _has3D = f.camera is not null;
            _view = Matrix4x4.Transpose(f.view);
            _projection = Matrix4x4.Transpose(f.projection);
            _clear = WindowHost.Tint(f.clearColor, opaque: true);
            _material = LoadMaterialDefault();
            var shaders = host.Scene.Lit;
            _depth = shaders.DepthShader;
            _depthMvp = shaders.DepthMvp;

            var items = new List<Item>();
            // Opaque draws come first, and both drawing methods rely on it: the depth pass stops
            // at the first blended item, and blending or depth writes are switched only once.
            foreach (var list in new[] { f.opaque, f.transparent })
                foreach (var d in list)
                {
                    var m = d.material;
                    var c = m.color;
                    var e = m.emissionOn ? m.EmissionColor : default;
                    // Color is the byte tint for raylib's default material; Diffuse is the same
                    // colour as floats for the lit program, held to 0..1, so 1.4 becomes 1. A
                    // model matrix that cannot be inverted gets the identity as its normal matrix.
                    var item = new Item
                    {
                        Mesh = host.Gpu.Mesh(d.mesh),
                        Texture = host.Gpu.Texture(m.mainTexture),
                        Color = WindowHost.Tint(c),
                        Diffuse = new Vector4(Math.Clamp(c.r, 0, 1), Math.Clamp(c.g, 0, 1), Math.Clamp(c.b, 0, 1), Math.Clamp(c.a, 0, 1)),
                        Model = Matrix4x4.Transpose(d.model),
                        Mvp = Matrix4x4.Transpose(d.model * f.viewProjection),
                        Normal = Matrix4x4.Invert(d.model, out var inv) ? inv : Matrix4x4.Identity,
                        Blended = m.IsTransparent,
                        Mirrored = d.mirrored,
                        Program = shaders.For(LitShader.KeyOf(f, d)),
                        Emission = new Vector4(e.r, e.g, e.b, 0),
                        Surface = new Vector4(Math.Clamp(m.Glossiness, 0, 1), m.shader.unlit ? 1 : 0, m.IsTransparent ? 1 : 0, 0),
                        Uv = new Vector4(m.mainTextureScale, m.mainTextureOffset.X, m.mainTextureOffset.Y),
                    };
                    // Bit i of the mask selects light i, and the chosen lights are packed without
                    // gaps: with three lights a mask of 5 (binary 101) puts lights 0 and 2 into
                    // slots 0 and 1.
                    var pos = new List<Vector4>();
                    var col = new List<Vector4>();
                    for (int i = 0; i < f.pointLightCount; i++)
                        if ((d.pointLightMask & (1 << i)) != 0)
                        {
                            pos.Add(new Vector4(f.pointLights[i].position, f.pointLights[i].range));
                            col.Add(new Vector4(f.pointLights[i].color, 1));
                        }
                    item.PosRange = pos.ToArray();
                    item.LightColor = col.ToArray();
                    items.Add(item);
                }
            _items = items.ToArray();
            // Each program once, so that DrawLit sends the values shared by the whole frame per
            // program and not per mesh.
            _programs = _items.Select(i => i.Program).Distinct().ToArray();

            var prims = new List<Prim>();
            // Order is kept, as later primitives cover earlier ones. Empty texts and fully
            // transparent sprites and rectangles are dropped and do not count.
            foreach (var c in UiDrawList.Commands)
            {
                var rect = new RL.Rectangle(c.rect.x, c.rect.y, c.rect.width, c.rect.height);
                if (c.kind == UiDrawKind.Text && c.text is { Length: > 0 })
                {
                    var font = host.Text.FontFor(c.fontSize, c.bold, out float px);
                    // Text starts on whole pixels and is drawn at the size FontFor reports, not
                    // the size requested. Width and height stay 0 because drawing text does not
                    // use them.
                    prims.Add(new Prim(c.kind, new RL.Rectangle(MathF.Round(c.rect.x), MathF.Round(c.rect.y), 0, 0), WindowHost.Tint(c.color), default, font, Utf8(c.text), px));
                }
                else if (c.kind == UiDrawKind.Sprite && c.color.a > 0)
                    prims.Add(new Prim(c.kind, rect, WindowHost.Tint(c.color), host.Gpu.Texture(c.texture), default, null, 0));
                else if (c.kind == UiDrawKind.Rect && c.color.a > 0)
                    prims.Add(new Prim(c.kind, rect, WindowHost.Tint(c.color), default, default, null, 0));
            }
            // Taken before the labels join the same list, so the two counts stay apart.
            UiCount = prims.Count;
            // Immediate-mode labels and pictures, placed as the host placed them.
            foreach (var g in GUI.Commands)
            {
                // A command with a picture is drawn as a sprite filling its rectangle; any text it
                // carries is passed over.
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
                // The alignment is read as a 3 by 3 grid: the remainder by 3 is the column, the
                // whole quotient the row. Value 5 is column 2, row 1, so right and middle: a text
                // 40 wide in a rectangle at x 10, 100 wide, starts at 10 + 60 * 2 * 0.5 = 70.
                int anchor = (int)g.Alignment;
                float x = g.Rect.x + (g.Rect.width - w) * (anchor % 3) * 0.5f;
                float y = g.Rect.y + (g.Rect.height - host.Text.LineHeight(size)) * (anchor / 3) * 0.5f;
                prims.Add(new Prim(UiDrawKind.Text, new RL.Rectangle(MathF.Round(x), MathF.Round(y), 0, 0), WindowHost.Tint(g.Color), default, font, Utf8(g.Text), px));
                LabelCount++;
            }
            _prims = prims.ToArray();
        }

        /// <summary>
        /// Leaves one zero byte at the end, because raylib reads text as a C string: a one-byte and
        /// a two-byte character need 4 bytes. Encoding here keeps that work out of the timed
        /// frames.
        /// </summary>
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
                // Used for the 3D state it sets up, such as depth testing. It loads matrices from
                // this camera too, so the engine's own must be set after it; they decide the view,
                // not the 60 degrees given here.
                BeginMode3D(new RL.Camera3D { Position = Vector3.Zero, Target = -Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60, Projection = RL.CameraProjection.Perspective });
                RL.Rlgl.SetMatrixProjection(_projection);
                RL.Rlgl.SetMatrixModelView(_view);
                // 0 culls front faces and 1 back faces. The engine's meshes are wound the other
                // way from raylib's, and a mirrored item flips the winding again. Back-face
                // culling returns before the 2D drawing, which relies on it.
                RL.Rlgl.SetCullFace(0);
                if (_lit) DrawLit(); else DrawUnlit();
                RL.Rlgl.SetCullFace(1);
                EndMode3D();
            }
            for (int i = 0; i < _prims.Length; i++)
            {
                // Read by reference, as copying this large struct for each primitive would add to
                // the measured time.
                ref readonly var p = ref _prims[i];
                switch (p.Kind)
                {
                    case UiDrawKind.Rect: DrawRectangleRec(p.Rect, p.Color); break;
                    case UiDrawKind.Sprite:
                        DrawTexturePro(p.Texture, new RL.Rectangle(0, 0, p.Texture.Width, p.Texture.Height), p.Rect, Vector2.Zero, 0, p.Color);
                        break;
                    default:
                        // The array is pinned for the length of the call, since raylib reads it
                        // through a raw pointer.
                        fixed (byte* t = p.Utf8) DrawTextEx(p.Font, (sbyte*)t, new Vector2(p.Rect.X, p.Rect.Y), p.Size, 0, p.Color);
                        break;
                }
            }
            EndDrawing();
        }

        private void DrawUnlit()
        {
            // These follow the current graphics state, so a call is made only on a change; false
            // matches the culling Frame has just set.
            bool mirrored = false, blended = false;
            foreach (var it in _items)
            {
                if (it.Mirrored != mirrored) { mirrored = it.Mirrored; RL.Rlgl.SetCullFace(mirrored ? 1 : 0); }
                // From the first blended item on, surfaces are still tested against depth but no
                // longer write it, so one does not hide another drawn later.
                if (it.Blended && !blended) { blended = true; RL.Rlgl.DisableDepthMask(); }
                _material.Maps[0].Color = it.Color;
                _material.Maps[0].Texture = it.Texture;
                DrawMesh(it.Mesh, _material, it.Model);
            }
            // Must be on again before the next frame: with depth writes off, clearing the screen
            // would leave the old depth values in place.
            if (blended) RL.Rlgl.EnableDepthMask();
        }

        /// <summary>
        /// Draws in three steps: values shared by the frame go to each program, a pass writes depth
        /// alone, and a second pass shades against that depth. Frame must have set the matrices and
        /// culling first.
        /// </summary>
        private void DrawLit()
        {
            var f = _frame;
            foreach (var p in _programs)
            {
                var sh = p.Shader;
                SetShaderValue(sh, p.ViewPos, f.cameraPosition, RL.ShaderUniformDataType.Vec3);
                SetShaderValue(sh, p.Ambient, new Vector3(f.ambient.r, f.ambient.g, f.ambient.b), RL.ShaderUniformDataType.Vec3);
                // Spare fourth components carry single numbers: the spot's range here, and the
                // cosines of its outer and inner cone in the next two.
                SetShaderValue(sh, p.SpotPosRange, new Vector4(f.spot.position, f.spot.range), RL.ShaderUniformDataType.Vec4);
                SetShaderValue(sh, p.SpotDirOuter, new Vector4(f.spot.direction, f.spot.cosOuter), RL.ShaderUniformDataType.Vec4);
                SetShaderValue(sh, p.SpotColorInner, new Vector4(f.spot.color, f.spot.cosInner), RL.ShaderUniformDataType.Vec4);
                SetShaderValue(sh, p.FogParams, new Vector4(0, f.fogDensity, f.fogStart, f.fogEnd), RL.ShaderUniformDataType.Vec4);
                SetShaderValue(sh, p.FogColor, new Vector4(f.fogColor.r, f.fogColor.g, f.fogColor.b, 1), RL.ShaderUniformDataType.Vec4);
                SetShaderValue(sh, p.Brightness, f.brightness, RL.ShaderUniformDataType.Float);
            }
            bool mirrored = false;
            // SetUniformMatrix writes to whichever program is bound, and the loop above leaves a
            // lit one bound, so the depth program has to be enabled here.
            RL.Rlgl.EnableShader(_depth.Id);
            RL.Rlgl.ColorMask(false, false, false, false);
            foreach (var it in _items)
            {
                // Blended surfaces stay out of the depth pass, or what lies behind them would fail
                // the depth test. Leaving the loop is enough because they come last.
                if (it.Blended) break;
                if (it.Mirrored != mirrored) { mirrored = it.Mirrored; RL.Rlgl.SetCullFace(mirrored ? 1 : 0); }
                RL.Rlgl.SetUniformMatrix(_depthMvp, it.Mvp);
                Submit(it.Mesh);
            }
            RL.Rlgl.ColorMask(true, true, true, true);
            // Depth is complete for the opaque items, so the second pass only tests against it.
            // The same Mvp in both passes gives equal depths, which raylib's less-or-equal test
            // lets through, and hidden surfaces are not shaded.
            RL.Rlgl.DisableDepthMask();
            RL.Rlgl.DisableColorBlend();
            bool blended = false;
            foreach (var it in _items)
            {
                if (it.Blended && !blended) { blended = true; RL.Rlgl.EnableColorBlend(); }
                // The flag is not reset between the passes, because it describes the culling the
                // depth pass left behind; resetting it could leave the first items culled on the
                // wrong side.
                if (it.Mirrored != mirrored) { mirrored = it.Mirrored; RL.Rlgl.SetCullFace(mirrored ? 1 : 0); }
                var p = it.Program;
                var sh = p.Shader;
                RL.Rlgl.EnableShader(sh.Id);
                // An item that no point light reaches has empty arrays and sends none.
                if (it.PosRange.Length > 0)
                {
                    SetShaderValueV(sh, p.PointPosRange, it.PosRange, RL.ShaderUniformDataType.Vec4, it.PosRange.Length);
                    SetShaderValueV(sh, p.PointColor, it.LightColor, RL.ShaderUniformDataType.Vec4, it.LightColor.Length);
                }
                SetShaderValue(sh, p.Emission, it.Emission, RL.ShaderUniformDataType.Vec4);
                SetShaderValue(sh, p.Surface, it.Surface, RL.ShaderUniformDataType.Vec4);
                SetShaderValue(sh, p.UvTransform, it.Uv, RL.ShaderUniformDataType.Vec4);
                SetShaderValue(sh, p.ColDiffuse, it.Diffuse, RL.ShaderUniformDataType.Vec4);
                // These three go to the program enabled at the top of the loop body, so that call
                // must stay ahead of them.
                RL.Rlgl.SetUniformMatrix(p.Mvp, it.Mvp);
                RL.Rlgl.SetUniformMatrix(p.MatModel, it.Model);
                RL.Rlgl.SetUniformMatrix(p.MatNormal, it.Normal);
                RL.Rlgl.ActiveTextureSlot(0);
                RL.Rlgl.EnableTexture(it.Texture.Id);
                Submit(it.Mesh);
            }
            // Puts back what raylib expects for its own drawing: the 2D primitives that follow
            // need blending, and the next clear needs depth writes.
            RL.Rlgl.EnableColorBlend();
            RL.Rlgl.EnableDepthMask();
            RL.Rlgl.DisableVertexArray();
            RL.Rlgl.DisableTexture();
            RL.Rlgl.DisableShader();
        }

        /// <summary>
        /// Draws with the program, matrices and texture the caller has bound. A mesh with indices
        /// takes three per triangle, so 12 triangles read 36; one without is drawn straight from
        /// its vertices. The vertex array stays bound, and DrawLit releases it after its last mesh.
        /// </summary>
        private static void Submit(in RL.Mesh mesh)
        {
            RL.Rlgl.EnableVertexArray(mesh.VaoId);
            if (mesh.Indices != null) RL.Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
            else RL.Rlgl.DrawVertexArray(0, mesh.VertexCount);
        }

        public void Dispose()
        {
            // The textures belong to the host; only the material's own map array goes.
            _material.Maps[0].Texture = default;
            // DrawUnlit leaves the last item's texture in map 0, and UnloadMaterial also unloads
            // textures it finds in the maps, so the entry has to be emptied first.
            UnloadMaterial(_material);
        }
    }
}
