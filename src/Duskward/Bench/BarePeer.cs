using System.Numerics;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Duskward.Bench;

/// <summary>
/// The floor a frame of this machine's GL gives, drawn in the benchmark's own window: a plain raylib scene with
/// nothing of the engine in it (the same as the stand-alone bare raylib program the team measures against: 200
/// cubes and a floor plane filling the lower screen under a per-pixel shader lit by 7 point lights, and the frame
/// rate in the corner). Drawn in the same process, in blocks between the engine's frames, it sees the same load
/// as the engine, so the ratio of the two holds on a busy machine where the absolute times do not.
/// </summary>
internal sealed unsafe class BarePeer : IDisposable
{
    public const int Cubes = 200, Lights = 7;

    private const string Vertex = @"#version 330
in vec3 vertexPosition; in vec3 vertexNormal;
uniform mat4 mvp; uniform mat4 matModel;
out vec3 fragPos; out vec3 fragNormal;
void main(){ fragPos = vec3(matModel*vec4(vertexPosition,1.0)); fragNormal = normalize(vec3(matModel*vec4(vertexNormal,0.0))); gl_Position = mvp*vec4(vertexPosition,1.0); }";

    private const string Fragment = @"#version 330
in vec3 fragPos; in vec3 fragNormal; out vec4 finalColor;
uniform vec4 colDiffuse; uniform vec4 lightPos[8]; uniform int lightCount;
void main(){ vec3 c = vec3(0.05);
 for(int i=0;i<lightCount;i++){ vec3 L = lightPos[i].xyz-fragPos; float d=length(L); float a=max(0.0,1.0-d/lightPos[i].w);
   c += colDiffuse.rgb*max(dot(normalize(fragNormal),L/d),0.0)*a*a; }
 finalColor = vec4(c,1.0); }";

    private readonly RL.Shader _shader;
    private readonly RL.Mesh _cube, _plane;
    private RL.Material _material;
    private readonly Matrix4x4[] _models;
    private readonly Matrix4x4 _floor;
    private readonly RL.Camera3D _camera = new(new Vector3(0, 2.2f, 4f), new Vector3(0, 1.2f, -3f), Vector3.UnitY, 60f, RL.CameraProjection.Perspective);

    public BarePeer()
    {
        _shader = LoadShaderFromMemory(Vertex, Fragment);
        _shader.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = GetShaderLocation(_shader, "matModel");
        var lights = new Vector4[8];
        for (int i = 0; i < lights.Length; i++) lights[i] = new Vector4(-6 + 3 * i, 2.5f, -4 - (i % 3), 8f);
        SetShaderValueV(_shader, GetShaderLocation(_shader, "lightPos"), lights, RL.ShaderUniformDataType.Vec4, lights.Length);
        SetShaderValue(_shader, GetShaderLocation(_shader, "lightCount"), Lights, RL.ShaderUniformDataType.Int);
        _cube = GenMeshCube(0.8f, 0.8f, 0.8f);
        _plane = GenMeshPlane(60, 60, 1, 1);
        _material = LoadMaterialDefault();
        _material.Shader = _shader;
        int side = (int)Math.Ceiling(Math.Sqrt(Cubes));
        _models = new Matrix4x4[Cubes];
        for (int i = 0; i < Cubes; i++)
            _models[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(-side / 2f + (i % side) * 1.0f, 0.5f + (i / side) * 0.6f, -3f - (i / side) * 0.8f));
        _floor = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0, 0, -10));
    }

    /// <summary>One frame of the peer, shown.</summary>
    public void Frame()
    {
        BeginDrawing();
        ClearBackground(new RL.Color(0, 0, 0, 255));
        BeginMode3D(_camera);
        DrawMesh(_plane, _material, _floor);
        for (int i = 0; i < _models.Length; i++) DrawMesh(_cube, _material, _models[i]);
        EndMode3D();
        DrawFPS(10, 10);
        EndDrawing();
    }

    /// <summary>Set to "clear" or "cubes", the executable runs the peer alone in a window of its own and quits:
    /// the load benchmark's peer process, started and measured exactly as the game is.</summary>
    public const string Variable = "DUSKWARD_BARE_PEER";

    /// <summary>The peer as a process of its own: "clear" shows an empty frame with the frame rate, "cubes" the
    /// lit scene. Says "load-probe menu-shown T" at its first frame shown, runs <paramref name="frames"/> frames,
    /// then says its resident memory ("load-probe rss KIB"), as the game's load probe does.</summary>
    public static int RunAlone(string mode, int frames = 300)
    {
        SetTraceLogLevel(RL.TraceLogLevel.None);
        SetConfigFlags(0);
        InitWindow(1280, 720, "bare");
        SetTargetFPS(0);
        using (var peer = mode == "cubes" ? new BarePeer() : null)
        {
            for (int f = 0; f < frames && !WindowShouldClose(); f++)
            {
                if (peer is not null) peer.Frame();
                else
                {
                    BeginDrawing();
                    ClearBackground(new RL.Color(0, 0, 0, 255));
                    DrawFPS(10, 10);
                    EndDrawing();
                }
                if (f == 0) LoadProbe.Say("menu-shown");
            }
            LoadProbe.SayMemory();
        }
        CloseWindow();
        return 0;
    }

    public void Dispose()
    {
        UnloadMesh(_cube);
        UnloadMesh(_plane);
        // The material's shader is unloaded with it; its maps array goes too.
        UnloadMaterial(_material);
    }
}
