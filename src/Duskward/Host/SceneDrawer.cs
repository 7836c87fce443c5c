using System.Numerics;
using Duskward.Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Duskward.Host;

/// <summary>
/// Turns a prepared <see cref="RenderFrame"/> into draw calls. First a depth pass lays down the nearest surface
/// of every pixel with a shader that writes nothing else; then each opaque mesh is drawn with the lit program
/// made for what reaches it, and only the pixels that passed the depth pass are shaded, once each, without
/// blending; blended meshes follow, farthest first. Textures and programs are bound only when they change, and
/// each mesh costs its matrices, its colour and one draw per pass.
/// </summary>
internal sealed unsafe class SceneDrawer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;   // rlgl's RL_CULL_FACE_FRONT / RL_CULL_FACE_BACK

    private readonly GpuResources _gpu;
    private readonly LitShader _lit;
    private readonly ShadowMap _shadows = new();

    /// <summary>Casters drawn into the last shadow map.</summary>
    public int ShadowCasters => _shadows.Casters;

    public int DrawCalls { get; private set; }

    public SceneDrawer(GpuResources gpu, LitShader lit)
    {
        _gpu = gpu;
        _lit = lit;
    }

    public LitShader Lit => _lit;

    /// <summary>Draws the frame's shadow map, before anything of the frame's picture (it has a framebuffer of its
    /// own). A frame whose map cannot be drawn is drawn without shadows.</summary>
    public void DrawShadows(RenderFrame f)
    {
        if (f.shadows == ShadowQuality.Off) return;
        if (!_lit.Valid || !_shadows.Draw(f, _gpu, _lit.DepthShader, _lit.DepthMvp)) f.shadows = ShadowQuality.Off;
    }

    private void BindLightmap(RenderFrame f, bool bind)
    {
        if (f.lightmap is null) return;
        RL.Rlgl.ActiveTextureSlot(LitShader.LightmapSlot);
        if (bind) RL.Rlgl.EnableTexture(_gpu.Texture(f.lightmap).Id);
        else RL.Rlgl.DisableTexture();
        RL.Rlgl.ActiveTextureSlot(0);
    }

    private void BindShadowMap(RenderFrame f, bool bind)
    {
        if (f.shadows == ShadowQuality.Off) return;
        RL.Rlgl.ActiveTextureSlot(LitShader.ShadowSlot);
        if (bind) RL.Rlgl.EnableTexture(_shadows.Texture);
        else RL.Rlgl.DisableTexture();
        RL.Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Draws the frame's meshes into the current target; the caller has cleared it.</summary>
    public void Draw(RenderFrame f)
    {
        DrawCalls = 0;
        Begin3D(f.view, f.projection);
        _viewProjection = f.viewProjection;
        _lit.BeginFrame(f);
        _boundTexture = uint.MaxValue;
        _bound = null;

        BindShadowMap(f, true);
        BindLightmap(f, true);
        var opaque = f.opaque;
        if (opaque.Count > 0)
        {
            // With the depth laid down, the lit pass only tests it.
            if (DepthPass(opaque)) RL.Rlgl.DisableDepthMask();
            RL.Rlgl.DisableColorBlend();
            for (int i = 0; i < opaque.Count; i++) DrawItem(f, opaque[i]);
            RL.Rlgl.EnableColorBlend();
        }
        if (f.transparent.Count > 0)
        {
            RL.Rlgl.DisableDepthMask();
            var tr = f.transparent;
            for (int i = 0; i < tr.Count; i++) DrawItem(f, tr[i]);
        }
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.DisableVertexArray();
        BindShadowMap(f, false);
        BindLightmap(f, false);
        RL.Rlgl.DisableTexture();
        RL.Rlgl.DisableShader();
        End3D();
    }

    private bool _mirrored;
    private uint _boundTexture;
    private LitShader.Program? _bound;
    private Matrix4x4 _viewProjection;

    /// <summary>Only depth: the lit pass then shades each visible pixel once, whatever the order of the meshes.</summary>
    private bool DepthPass(List<Platform.DrawItem> opaque)
    {
        if (!_lit.Valid) return false;
        RL.Rlgl.EnableShader(_lit.DepthShader.Id);
        RL.Rlgl.ColorMask(false, false, false, false);
        int mvp = _lit.DepthMvp;
        for (int i = 0; i < opaque.Count; i++)
        {
            var item = opaque[i];
            var mesh = _gpu.Mesh(item.mesh);
            Cull(item.mirrored);
            RL.Rlgl.SetUniformMatrix(mvp, Matrix4x4.Transpose(item.model * _viewProjection));
            Submit(mesh);
        }
        RL.Rlgl.ColorMask(true, true, true, true);
        return true;
    }

    private void DrawItem(RenderFrame f, in Platform.DrawItem item)
    {
        var mat = item.material;
        var mesh = _gpu.Mesh(item.mesh);
        var program = _lit.For(LitShader.KeyOf(f, item));
        if (program != _bound)
        {
            RL.Rlgl.EnableShader(program.Shader.Id);
            _bound = program;
        }
        _lit.SetDraw(program, item);
        Cull(item.mirrored);
        var tex = _gpu.Texture(mat.mainTexture).Id;
        if (tex != _boundTexture)
        {
            RL.Rlgl.ActiveTextureSlot(0);
            RL.Rlgl.EnableTexture(tex);
            _boundTexture = tex;
        }
        var c = mat.color;
        var diffuse = new Vector4(Math.Clamp(c.r, 0, 1), Math.Clamp(c.g, 0, 1), Math.Clamp(c.b, 0, 1), Math.Clamp(c.a, 0, 1));
        RL.Rlgl.SetUniform(program.ColDiffuse, &diffuse, (int)RL.ShaderUniformDataType.Vec4, 1);
        // Shader matrices are column-major: the transposes of the engine's row-vector matrices. The normal matrix,
        // the inverse transpose of the model matrix, is therefore the plain inverse here.
        var model = item.model;
        RL.Rlgl.SetUniformMatrix(program.Mvp, Matrix4x4.Transpose(model * _viewProjection));
        RL.Rlgl.SetUniformMatrix(program.MatModel, Matrix4x4.Transpose(model));
        Matrix4x4.Invert(model, out var inverse);
        RL.Rlgl.SetUniformMatrix(program.MatNormal, inverse);
        Submit(mesh);
    }

    // ---------------------------------------------------------------- warming up

    // A software rasterizer turns a program into machine code for each pipeline state on the first draw with it,
    // which can take a good part of a second. So every program a frame with this fog and sun may need is drawn
    // once ahead of need, one a frame, in the two states it is drawn in (opaque and blended), with a white
    // texture sampled like the painted ones, on a triangle a few pixels across that the frame's clear wipes out.
    // The code is kept, about a megabyte a program, so when a scene comes in the programs its list does not have
    // (the old scene's fog and sun) go.
    private readonly HashSet<(int key, bool blended)> _warmed = new();
    private RL.Mesh _warmMesh;
    private bool _warmMeshMade;

    private const int OffscreenBit = 1 << 20;
    private readonly List<(int key, bool blended)> _warmList = new();
    private int _warmConfig = -1, _warmNext;
    private Scene? _warmScene;
    private readonly HashSet<int> _keep = new();
    private bool _unloadPending;

    /// <summary>Programs not yet warmed for this frame's fog, sun and brightness, and where it is drawn; 0 once all are.</summary>
    public int ColdPrograms(RenderFrame f, bool? offscreen = null)
    {
        WarmListFor(f, offscreen ?? DrawnOffscreen(f));
        int n = 0;
        foreach (var w in _warmList) if (!_warmed.Contains(w)) n++;
        return n;
    }

    /// <summary>Every program a frame with this fog, sun and brightness may need, the likeliest first: opaque
    /// surfaces lit by the spot light and a few lamps. Made again only when those change.</summary>
    private void WarmListFor(RenderFrame f, bool offscreen)
    {
        var scene = Engine.Current?.ActiveScene;
        if (!ReferenceEquals(scene, _warmScene))
        {
            _warmScene = scene;
            _unloadPending = true;
        }
        int fog = LitShader.FogModeOf(f);
        bool bright = LitShader.BrightnessOf(f);
        // The rasterizer makes its code for the picture it draws into, too: the window or a smaller picture.
        int where = offscreen ? OffscreenBit : 0;
        int config = LitShader.KeyOf(0, false, f.hasDirectional, false, fog, bright) | (f.hasDirectional ? 1 << 16 : 0) | where
                     | ((int)f.shadows << 17) | (f.lightmap is not null ? 1 << 19 : 0);
        if (config == _warmConfig) return;
        _warmConfig = config;
        _warmNext = 0;
        _warmList.Clear();
        // The likeliest first: the static house lit by its light map, under the torch and away from it; then
        // what moves, lit live; unlit glows; the same again blended; last the house by a live lamp (the bolts).
        bool sun = f.hasDirectional;
        bool mapSun = sun && !(f.lightmap is not null && f.directional.baked);
        var spots = SpotAndNot;
        foreach (bool blended in OpaqueAndBlended)
        {
            if (f.lightmap is not null && !blended)
                foreach (bool spot in spots)
                    _warmList.Add((LitShader.KeyOf(0, spot, mapSun, true, fog, bright, f.shadows, baked: true) | where, false));
            foreach (bool spot in spots)
                _warmList.Add((LitShader.KeyOf(1, spot, sun, true, fog, bright, f.shadows) | where, blended));
            _warmList.Add((LitShader.KeyOf(0, false, false, false, fog, bright) | where, blended));
        }
        if (f.lightmap is not null)
            foreach (bool spot in spots)
                _warmList.Add((LitShader.KeyOf(1, spot, mapSun, true, fog, bright, f.shadows, baked: true) | where, false));
    }

    private static readonly bool[] SpotAndNot = [true, false], OpaqueAndBlended = [false, true];

    /// <summary>Once a scene has come in, from its first frame drawn (whose fog and sun are the scene's), unloads
    /// the programs its list does not have: the old scene's.</summary>
    private void UnloadOthers()
    {
        if (!_unloadPending) return;
        _unloadPending = false;
        _keep.Clear();
        foreach (var (key, _) in _warmList) _keep.Add(key & ~OffscreenBit);
        _lit.Unload(_keep);
        _warmed.RemoveWhere(w => !_keep.Contains(w.key & ~OffscreenBit));
    }

    /// <summary>The programs on the warm list of this frame's scene, fog, sun and brightness.</summary>
    internal IReadOnlySet<int> ListedPrograms(RenderFrame f, bool? offscreen = null)
    {
        WarmListFor(f, offscreen ?? DrawnOffscreen(f));
        var keys = new HashSet<int>();
        foreach (var (key, _) in _warmList) keys.Add(key & ~OffscreenBit);
        return keys;
    }

    /// <summary>Whether the window draws this frame's world into a smaller picture first (its render scale).</summary>
    private static bool DrawnOffscreen(RenderFrame f) => f.renderScale < 1f;

    /// <summary>Draws with one program that has not been drawn with yet, before the frame is cleared. Returns
    /// false when there was none left.</summary>
    public bool WarmOne(RenderFrame f, bool offscreen = false)
    {
        if (!_lit.Valid) return false;
        WarmListFor(f, offscreen);
        UnloadOthers();
        while (_warmNext < _warmList.Count && _warmed.Contains(_warmList[_warmNext])) _warmNext++;
        if (_warmNext == _warmList.Count) return false;
        var next = _warmList[_warmNext++];
        _warmed.Add(next);
        if (!_warmMeshMade)
        {
            var tri = new Platform.Mesh("Warm-up triangle")
            {
                vertices = [new(-0.01f, -0.01f, 0f), new(0.01f, -0.01f, 0f), new(0f, 0.01f, 0f)],
                triangles = [0, 2, 1],
            };
            tri.RecalculateNormals();
            _warmMesh = GpuResources.Upload(tri);
            _warmMeshMade = true;
        }
        var program = _lit.For(next.key & ~OffscreenBit);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.DisableDepthMask();
        if (!next.blended) RL.Rlgl.DisableColorBlend();
        RL.Rlgl.EnableShader(program.Shader.Id);
        // Drawn with the textures the program is drawn with in the frame: the rasterizer's code depends on them.
        bool shadowed = f.shadows != ShadowQuality.Off && _shadows.Texture != 0;
        if (shadowed) BindShadowMap(f, true);
        BindLightmap(f, true);
        RL.Rlgl.ActiveTextureSlot(0);
        RL.Rlgl.EnableTexture(_gpu.White.Id);
        RL.Rlgl.SetUniformMatrix(program.Mvp, Matrix4x4.Identity);
        RL.Rlgl.SetUniformMatrix(program.MatModel, Matrix4x4.Identity);
        RL.Rlgl.SetUniformMatrix(program.MatNormal, Matrix4x4.Identity);
        Submit(_warmMesh);
        if (!next.blended) RL.Rlgl.EnableColorBlend();
        if (shadowed) BindShadowMap(f, false);
        BindLightmap(f, false);
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.DisableVertexArray();
        RL.Rlgl.DisableTexture();
        RL.Rlgl.DisableShader();
        DrawCalls--;
        _lit.Invalidate();
        return true;
    }

    private void Cull(bool mirrored)
    {
        if (mirrored == _mirrored) return;
        _mirrored = mirrored;
        RL.Rlgl.SetCullFace(_mirrored ? CullBack : CullFront);
    }

    private void Submit(in RL.Mesh mesh)
    {
        RL.Rlgl.EnableVertexArray(mesh.VaoId);
        if (mesh.Indices != null) RL.Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else RL.Rlgl.DrawVertexArray(0, mesh.VertexCount);
        DrawCalls++;
    }

    /// <summary>Sets raylib's 3D state for the engine's view and projection (row-vector matrices, hence the
    /// transposes). Front faces wind clockwise on screen, so the counter-clockwise ones are culled.</summary>
    public void Begin3D(in Matrix4x4 view, in Matrix4x4 projection)
    {
        BeginMode3D(new RL.Camera3D { Position = Vector3.Zero, Target = -Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60, Projection = RL.CameraProjection.Perspective });
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.SetCullFace(CullFront);
        _mirrored = false;
    }

    public void End3D()
    {
        RL.Rlgl.SetCullFace(CullBack);
        EndMode3D();
    }

    public void Dispose()
    {
        _shadows.Dispose();
        if (_warmMeshMade) UnloadMesh(_warmMesh);
        _warmMeshMade = false;
    }
}
