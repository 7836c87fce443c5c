using System.Numerics;
using Duskward.Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Duskward.Host;

/// <summary>
/// Turns a prepared <see cref="RenderFrame"/> into draw calls with the lit shader: the shader stays bound for the
/// whole pass, textures are bound only when they change, and each mesh costs its matrices, its colour and one draw.
/// </summary>
internal sealed unsafe class SceneDrawer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;   // rlgl's RL_CULL_FACE_FRONT / RL_CULL_FACE_BACK

    private readonly GpuResources _gpu;
    private readonly LitShader _lit;

    public int DrawCalls { get; private set; }

    public SceneDrawer(GpuResources gpu, LitShader lit)
    {
        _gpu = gpu;
        _lit = lit;
        _mvp = GetShaderLocation(lit.Shader, "mvp");
        _matModel = GetShaderLocation(lit.Shader, "matModel");
        _matNormal = GetShaderLocation(lit.Shader, "matNormal");
        _colDiffuse = GetShaderLocation(lit.Shader, "colDiffuse");
    }

    private readonly int _mvp, _matModel, _matNormal, _colDiffuse;

    public LitShader Lit => _lit;

    /// <summary>Draws the frame's meshes into the current target; the caller has cleared it.</summary>
    public void Draw(RenderFrame f)
    {
        DrawCalls = 0;
        Begin3D(f.view, f.projection);
        _viewProjection = f.viewProjection;
        RL.Rlgl.EnableShader(_lit.Shader.Id);
        _lit.SetFrame(f);
        _lit.Invalidate();
        _boundTexture = uint.MaxValue;

        var opaque = f.opaque;
        for (int i = 0; i < opaque.Count; i++) DrawItem(opaque[i]);
        if (f.transparent.Count > 0)
        {
            RL.Rlgl.DisableDepthMask();
            var tr = f.transparent;
            for (int i = 0; i < tr.Count; i++) DrawItem(tr[i]);
            RL.Rlgl.EnableDepthMask();
        }
        RL.Rlgl.DisableVertexArray();
        RL.Rlgl.DisableTexture();
        RL.Rlgl.DisableShader();
        End3D();
    }

    private bool _mirrored;
    private uint _boundTexture;
    private Matrix4x4 _viewProjection;

    private void DrawItem(in Platform.DrawItem item)
    {
        var mat = item.material;
        var mesh = _gpu.Mesh(item.mesh);
        _lit.SetSurface(mat);
        if (item.mirrored != _mirrored)
        {
            _mirrored = item.mirrored;
            RL.Rlgl.SetCullFace(_mirrored ? CullBack : CullFront);
        }
        var tex = _gpu.Texture(mat.mainTexture).Id;
        if (tex != _boundTexture)
        {
            RL.Rlgl.ActiveTextureSlot(0);
            RL.Rlgl.EnableTexture(tex);
            _boundTexture = tex;
        }
        var c = mat.color;
        var diffuse = new Vector4(Math.Clamp(c.r, 0, 1), Math.Clamp(c.g, 0, 1), Math.Clamp(c.b, 0, 1), Math.Clamp(c.a, 0, 1));
        RL.Rlgl.SetUniform(_colDiffuse, &diffuse, (int)RL.ShaderUniformDataType.Vec4, 1);
        // Shader matrices are column-major: the transposes of the engine's row-vector matrices. The normal matrix,
        // the inverse transpose of the model matrix, is therefore the plain inverse here.
        var model = item.model;
        RL.Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(model * _viewProjection));
        RL.Rlgl.SetUniformMatrix(_matModel, Matrix4x4.Transpose(model));
        Matrix4x4.Invert(model, out var inverse);
        RL.Rlgl.SetUniformMatrix(_matNormal, inverse);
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

    public void Dispose() { }
}
