using System.Numerics;
using Duskward.Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Duskward.Host;

/// <summary>
/// The lit surface shader (Assets/Shaders/lit.vs, lit.fs) and its uniforms. Frame-wide values (lights, fog,
/// ambient, eye) are sent once per frame; per-surface values only when they differ from the last ones sent.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public RL.Shader Shader { get; }
    public bool Valid { get; }

    private readonly int _viewPos, _ambient, _emission, _surface, _uvTransform;
    private readonly int _pointCount, _pointPosRange, _pointColor;
    private readonly int _spotPosRange, _spotDirOuter, _spotColorInner;
    private readonly int _dirDirection, _dirColor, _fogParams, _fogColor, _brightness;

    private readonly Vector4[] _posRange = new Vector4[RenderFrame.MaxPointLights];
    private readonly Vector4[] _colors = new Vector4[RenderFrame.MaxPointLights];

    private Vector4 _lastEmission = new(float.NaN), _lastSurface = new(float.NaN), _lastUv = new(float.NaN);

    public LitShader(string directory)
    {
        string vs = Path.Combine(directory, "lit.vs"), fs = Path.Combine(directory, "lit.fs");
        if (!File.Exists(vs) || !File.Exists(fs))
        {
            Log.AlwaysError($"Lit shader not found in {directory}; surfaces are drawn unlit.");
            Shader = new RL.Shader { Id = RL.Rlgl.GetShaderIdDefault(), Locs = RL.Rlgl.GetShaderLocsDefault() };
            Valid = false;
        }
        else
        {
            Shader = LoadShaderFromMemory(File.ReadAllText(vs), File.ReadAllText(fs));
            Valid = Shader.Id != RL.Rlgl.GetShaderIdDefault();
            if (!Valid) Log.AlwaysError("Lit shader did not compile; surfaces are drawn unlit.");
        }
        _viewPos = Loc("viewPos");
        _ambient = Loc("ambient");
        _emission = Loc("emission");
        _surface = Loc("surface");
        _uvTransform = Loc("uvTransform");
        _pointCount = Loc("pointCount");
        _pointPosRange = Loc("pointPosRange");
        _pointColor = Loc("pointColor");
        _spotPosRange = Loc("spotPosRange");
        _spotDirOuter = Loc("spotDirOuter");
        _spotColorInner = Loc("spotColorInner");
        _dirDirection = Loc("dirDirection");
        _dirColor = Loc("dirColor");
        _fogParams = Loc("fogParams");
        _fogColor = Loc("fogColor");
        _brightness = Loc("brightness");
    }

    private int Loc(string name) => GetShaderLocation(Shader, name);

    /// <summary>Sends the frame-wide values: eye, ambient, lights and fog.</summary>
    public void SetFrame(RenderFrame f)
    {
        Set(_viewPos, new Vector4(f.cameraPosition, 0), RL.ShaderUniformDataType.Vec3);
        Set(_ambient, new Vector4(f.ambient.r, f.ambient.g, f.ambient.b, 1), RL.ShaderUniformDataType.Vec3);

        int n = f.pointLightCount;
        for (int i = 0; i < n; i++)
        {
            var p = f.pointLights[i];
            _posRange[i] = new Vector4(p.position, p.range);
            _colors[i] = new Vector4(p.color, 1);
        }
        SetInt(_pointCount, n);
        if (n > 0 && _pointPosRange >= 0)
        {
            SetShaderValueV(Shader, _pointPosRange, new Span<Vector4>(_posRange, 0, n), RL.ShaderUniformDataType.Vec4, n);
            SetShaderValueV(Shader, _pointColor, new Span<Vector4>(_colors, 0, n), RL.ShaderUniformDataType.Vec4, n);
        }

        if (f.hasSpot)
        {
            var s = f.spot;
            Set(_spotPosRange, new Vector4(s.position, s.range));
            Set(_spotDirOuter, new Vector4(s.direction, s.cosOuter));
            Set(_spotColorInner, new Vector4(s.color, s.cosInner));
        }
        else Set(_spotPosRange, Vector4.Zero);

        if (f.hasDirectional)
        {
            Set(_dirDirection, new Vector4(f.directional.direction, 1));
            Set(_dirColor, new Vector4(f.directional.color, 1));
        }
        else Set(_dirDirection, Vector4.Zero);

        float mode = !f.fog ? 0 : f.fogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 };
        Set(_fogParams, new Vector4(mode, f.fogDensity, f.fogStart, f.fogEnd));
        Set(_fogColor, new Vector4(f.fogColor.r, f.fogColor.g, f.fogColor.b, 1));
        Set(_brightness, new Vector4(f.brightness, 0, 0, 0), RL.ShaderUniformDataType.Float);
    }

    /// <summary>Sends a surface's emission, glossiness, lighting mode and texture tiling, skipping unchanged values.</summary>
    public void SetSurface(Material m)
    {
        var e = m.emissionOn ? m.EmissionColor : default;
        var emission = new Vector4(e.r, e.g, e.b, 0);
        if (emission != _lastEmission) { Set(_emission, emission); _lastEmission = emission; }
        var surface = new Vector4(Math.Clamp(m.Glossiness, 0, 1), m.shader.unlit ? 1 : 0, m.IsTransparent ? 1 : 0, 0);
        if (surface != _lastSurface) { Set(_surface, surface); _lastSurface = surface; }
        var uv = new Vector4(m.mainTextureScale, m.mainTextureOffset.X, m.mainTextureOffset.Y);
        if (uv != _lastUv) { Set(_uvTransform, uv); _lastUv = uv; }
    }

    /// <summary>Forgets what was sent, so the next surface sends everything (e.g. after another shader ran).</summary>
    public void Invalidate() => _lastEmission = _lastSurface = _lastUv = new Vector4(float.NaN);

    private void Set(int loc, Vector4 v, RL.ShaderUniformDataType type = RL.ShaderUniformDataType.Vec4)
    {
        if (loc >= 0) SetShaderValue(Shader, loc, v, type);
    }

    private void SetInt(int loc, int v)
    {
        if (loc >= 0) SetShaderValue(Shader, loc, v, RL.ShaderUniformDataType.Int);
    }

    public void Dispose()
    {
        if (Valid) UnloadShader(Shader);
    }
}
