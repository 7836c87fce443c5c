using System.Numerics;
using Duskward.Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Duskward.Host;

/// <summary>Turns a prepared <see cref="RenderFrame"/> into raylib draw calls with the lit shader.</summary>
internal sealed unsafe class SceneDrawer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;   // rlgl's RL_CULL_FACE_FRONT / RL_CULL_FACE_BACK

    private readonly GpuResources _gpu;
    private readonly LitShader _lit;
    private RL.Material _material;

    public int DrawCalls { get; private set; }

    public SceneDrawer(GpuResources gpu, LitShader lit)
    {
        _gpu = gpu;
        _lit = lit;
        _material = LoadMaterialDefault();
        _material.Shader = lit.Shader;
    }

    public LitShader Lit => _lit;
    public RL.Material Material => _material;

    /// <summary>Draws the frame's meshes into the current target; the caller has cleared it.</summary>
    public void Draw(RenderFrame f)
    {
        DrawCalls = 0;
        Begin3D(f.view, f.projection);
        _lit.SetFrame(f);
        _lit.Invalidate();

        var opaque = f.opaque;
        for (int i = 0; i < opaque.Count; i++) DrawItem(opaque[i]);
        if (f.transparent.Count > 0)
        {
            RL.Rlgl.DisableDepthMask();
            var tr = f.transparent;
            for (int i = 0; i < tr.Count; i++) DrawItem(tr[i]);
            RL.Rlgl.EnableDepthMask();
        }
        End3D();
    }

    private bool _mirrored;

    private void DrawItem(in Platform.DrawItem item)
    {
        var mat = item.material;
        var mesh = _gpu.Mesh(item.mesh);
        _lit.SetSurface(mat);
        var c = mat.color;
        _material.Maps[0].Color = new RL.Color(GpuResources.ToByte(c.r), GpuResources.ToByte(c.g), GpuResources.ToByte(c.b), GpuResources.ToByte(c.a));
        _material.Maps[0].Texture = _gpu.Texture(mat.mainTexture);
        if (item.mirrored != _mirrored)
        {
            _mirrored = item.mirrored;
            RL.Rlgl.SetCullFace(_mirrored ? CullBack : CullFront);
        }
        DrawMesh(mesh, _material, Matrix4x4.Transpose(item.model));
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
        // The maps belong to the material; its shader belongs to LitShader.
        _material.Shader = new RL.Shader { Id = RL.Rlgl.GetShaderIdDefault(), Locs = RL.Rlgl.GetShaderLocsDefault() };
        _material.Maps[0].Texture = default;
        UnloadMaterial(_material);
    }
}
