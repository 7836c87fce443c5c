using System.Diagnostics;
using System.Numerics;
using Duskward.Host;
using Duskward.Sample;
using Duskward.Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Duskward.Bench;

/// <summary>
/// Drawing figures in one window: the median frame time of the engine drawing a scene (engine frame, scene
/// preparation, draw calls, UI, swap) against a bare raylib loop that draws the same meshes with the same shader,
/// textures, lights and labels, and the ratio of the two; then the same for a UI screen. Needs a display.
/// </summary>
public static class RenderBench
{
    private const int Warmup = 30;
    private const int Rounds = 10;

    /// <param name="start3D">Makes an engine started on the 3D scene to measure; null: a room of about 200 lit meshes.</param>
    /// <param name="startUi">Makes an engine started on a UI screen; null: 20 panels and 30 labels.</param>
    public static IEnumerable<string> Run(Func<Engine>? start3D = null, Func<Engine>? startUi = null,
        int frames = 300, int width = 1280, int height = 720)
    {
        start3D ??= () => StartScene("Scenes/RenderBenchRoom.scene", () => DemoRoom.BuildBenchRoom(200));
        startUi ??= () => StartScene("Scenes/RenderBenchUi.scene", DemoRoom.BuildUiScreen);
        var lines = new List<string>();
        using (var host = WindowHost.Open(new WindowOptions { Width = width, Height = height, FrameRate = 0, Title = "Duskward bench" }))
        {
            double empty = Median(frames, () => { BeginDrawing(); ClearBackground(new RL.Color(0, 0, 0, 255)); EndDrawing(); });
            lines.Add($"render: empty frame {empty * 1e3:F2} ms ({width}x{height})");
            Compare(host, start3D, "scene", frames, lines);
            Compare(host, startUi, "ui", frames, lines);
        }
        return lines;
    }

    private static Engine StartScene(string path, Action build)
    {
        var e = new Engine();
        e.BuildList.Add(new SceneDefinition(path, build));
        e.Start(0);
        return e;
    }

    private static void Compare(WindowHost host, Func<Engine> start, string label, int frames, List<string> lines)
    {
        var engine = start();
        try
        {
            engine.Host = host;
            Action engineFrame = () => engine.Tick();
            for (int i = 0; i < Warmup && !engine.QuitRequested; i++) engineFrame();
            var replay = new Replay(host);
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
            double engineMs = Median(engineTimes), bareMs = Median(bareTimes);
            double ratio = engineMs / bareMs;
            var f = host.LastFrame;
            lines.Add($"render {label}: {f.opaque.Count + f.transparent.Count} meshes ({host.DrawCalls} draw calls, {f.pointLightCount} point lights{(f.hasSpot ? " + spot" : "")}), " +
                      $"{replay.UiCount} UI primitives, {replay.LabelCount} labels");
            lines.Add($"render {label}: engine {engineMs * 1e3:F2} ms, bare loop {bareMs * 1e3:F2} ms, ratio {ratio:F2} (goal <= 1.25), " +
                      $"{allocated / Math.Max(1, engineTimes.Count)} bytes allocated per engine frame");
            engine.Host = null;
            replay.Dispose();
        }
        finally { engine.Dispose(); }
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

    /// <summary>The last engine frame as plain raylib calls: its meshes with their matrices, colours, textures and
    /// surface values, its lights and fog, its UI primitives and labels, all looked up once beforehand.</summary>
    private sealed unsafe class Replay : IDisposable
    {
        private readonly struct Item
        {
            public readonly RL.Mesh Mesh;
            public readonly RL.Texture2D Texture;
            public readonly RL.Color Color;
            public readonly Matrix4x4 Transform;
            public readonly Vector4 Emission, Surface, Uv;
            public readonly bool Blended, Mirrored;

            public Item(RL.Mesh mesh, RL.Texture2D texture, RL.Color color, Matrix4x4 transform, Vector4 emission, Vector4 surface, Vector4 uv, bool blended, bool mirrored)
            {
                Mesh = mesh; Texture = texture; Color = color; Transform = transform;
                Emission = emission; Surface = surface; Uv = uv; Blended = blended; Mirrored = mirrored;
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
        private readonly RenderFrame _frame;
        private readonly Matrix4x4 _view, _projection;
        private readonly RL.Color _clear;
        private readonly RL.Shader _shader;
        private readonly int _emissionLoc, _surfaceLoc, _uvLoc;
        private RL.Material _material;
        private readonly LitShader _lit;
        private readonly bool _has3D;

        public int UiCount { get; }
        public int LabelCount { get; }

        public Replay(WindowHost host)
        {
            var f = host.LastFrame;
            _frame = f;
            _has3D = f.camera is not null;
            _view = Matrix4x4.Transpose(f.view);
            _projection = Matrix4x4.Transpose(f.projection);
            _clear = WindowHost.Tint(f.clearColor, opaque: true);
            _lit = host.Scene.Lit;
            _shader = _lit.Shader;
            _emissionLoc = GetShaderLocation(_shader, "emission");
            _surfaceLoc = GetShaderLocation(_shader, "surface");
            _uvLoc = GetShaderLocation(_shader, "uvTransform");
            _material = LoadMaterialDefault();
            _material.Shader = _shader;

            var items = new List<Item>();
            foreach (var list in new[] { f.opaque, f.transparent })
                foreach (var d in list)
                {
                    var m = d.material;
                    var e = m.emissionOn ? m.GetColor(Material.EmissionColorProperty) : default;
                    items.Add(new Item(host.Gpu.Mesh(d.mesh), host.Gpu.Texture(m.mainTexture), WindowHost.Tint(m.color),
                        Matrix4x4.Transpose(d.model), new Vector4(e.r, e.g, e.b, 0),
                        new Vector4(Math.Clamp(m.GetFloat("_Glossiness"), 0, 1), m.shader.unlit ? 1 : 0, m.renderQueue >= 3000 ? 1 : 0, 0),
                        new Vector4(m.mainTextureScale, m.mainTextureOffset.X, m.mainTextureOffset.Y), m.renderQueue >= 3000, d.mirrored));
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
                else if (c.kind == UiDrawKind.Sprite)
                    prims.Add(new Prim(c.kind, rect, WindowHost.Tint(c.color), host.Gpu.Texture(c.texture), default, null, 0));
                else if (c.kind == UiDrawKind.Rect)
                    prims.Add(new Prim(c.kind, rect, WindowHost.Tint(c.color), default, default, null, 0));
            }
            UiCount = prims.Count;
            // Immediate-mode labels, placed as the host placed them.
            foreach (var g in GUI.Commands)
            {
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
                _lit.SetFrame(_frame);
                Vector4 e = new(float.NaN), s = e, u = e;
                bool mirrored = false, blended = false;
                for (int i = 0; i < _items.Length; i++)
                {
                    ref readonly var it = ref _items[i];
                    if (it.Emission != e) { e = it.Emission; SetShaderValue(_shader, _emissionLoc, e, RL.ShaderUniformDataType.Vec4); }
                    if (it.Surface != s) { s = it.Surface; SetShaderValue(_shader, _surfaceLoc, s, RL.ShaderUniformDataType.Vec4); }
                    if (it.Uv != u) { u = it.Uv; SetShaderValue(_shader, _uvLoc, u, RL.ShaderUniformDataType.Vec4); }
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
            _material.Shader = new RL.Shader { Id = RL.Rlgl.GetShaderIdDefault(), Locs = RL.Rlgl.GetShaderLocsDefault() };
            _material.Maps[0].Texture = default;
            UnloadMaterial(_material);
        }
    }
}
