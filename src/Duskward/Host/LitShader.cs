using System.Numerics;
using System.Text;
using Duskward.Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Duskward.Host;

/// <summary>
/// The lit surface shader (Assets/Shaders/lit.vs, lit.fs) as a family of programs, one for each combination of
/// what a draw needs: whether point lights reach it, whether the spot light does (and its shadow quality),
/// whether there is a sun, whether it is lit at all or from the light map, and the fog mode. A software rasterizer pays for every instruction on every pixel,
/// so each draw runs a program with nothing in it that cannot change its pixels. Programs are made on first
/// use or ahead of it (<see cref="Prepare"/>); frame-wide values (eye, ambient, spot light, sun, fog) are sent
/// to a program once per frame, per-draw values only when they differ from the last ones it was sent.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>One program of the family and what was last sent to it.</summary>
    internal sealed class Program
    {
        public RL.Shader Shader;
        public int Key;
        public int Mvp, MatModel, MatNormal, ColDiffuse;
        public int ViewPos, Ambient, Emission, Surface, UvTransform;
        public int PointPosRange, PointColor, PointCount;
        public int SpotPosRange, SpotDirOuter, SpotColorInner, DirDirection, DirColor, FogParams, FogColor, Brightness;
        public int ShadowMatrix, ShadowParams, ShadowMap, Lightmap, LiveColor;
        public long FrameSent = -1;
        public int PointMaskSent = -1;
        public Vector4 EmissionSent = new(float.NaN), SurfaceSent = new(float.NaN), UvSent = new(float.NaN);
    }

    private const int SpotBit = 1 << 4, SunBit = 1 << 5, LitBit = 1 << 6, FogShift = 7, BrightBit = 1 << 9, ShadowShift = 10, BakedBit = 1 << 12;
    /// <summary>The texture slot the light map is bound to while the lit programs draw.</summary>
    public const int LightmapSlot = 1;
    /// <summary>The texture slot the shadow map is bound to while the lit programs draw.</summary>
    public const int ShadowSlot = 2;

    /// <summary>The key of the program for a draw: whether point lights reach it (one program for any number), the
    /// spot light, the sun, lighting, the fog mode, whether the player's brightness is other than 1, the spot's
    /// shadow quality and whether the draw's fixed light comes from the light map.</summary>
    public static int KeyOf(int pointLights, bool spot, bool sun, bool lit, int fogMode, bool brightness = false,
                            ShadowQuality shadow = ShadowQuality.Off, bool baked = false)
        => (!lit ? 0 : (pointLights > 0 ? 1 : 0) | (spot ? SpotBit : 0) | (sun ? SunBit : 0) | LitBit
                       | (spot ? (int)shadow << ShadowShift : 0) | (baked ? BakedBit : 0))
           | (fogMode << FogShift) | (brightness ? BrightBit : 0);

    public bool Valid { get; }
    /// <summary>The depth pass's program: the lit vertex shader with a fragment shader that writes nothing.</summary>
    public RL.Shader DepthShader { get; }
    public int DepthMvp { get; }
    /// <summary>Programs made so far.</summary>
    public int ProgramCount => _programs.Count;

    /// <summary>The keys of the programs made and kept.</summary>
    internal IReadOnlyCollection<int> ProgramKeys => _programs.Keys;

    private readonly string _vertex = "", _fragment = "";
    private readonly Dictionary<int, Program> _programs = new();
    private readonly Program _fallback;
    private RenderFrame? _frame;
    private long _frameNumber;
    private readonly Vector4[] _posRange = new Vector4[RenderFrame.MaxPointLights];
    private readonly Vector4[] _colors = new Vector4[RenderFrame.MaxPointLights];

    public LitShader(string directory)
    {
        string vs = Path.Combine(directory, "lit.vs"), fs = Path.Combine(directory, "lit.fs"), depth = Path.Combine(directory, "depth.fs");
        var defaultShader = new RL.Shader { Id = RL.Rlgl.GetShaderIdDefault(), Locs = RL.Rlgl.GetShaderLocsDefault() };
        _fallback = Locate(new Program { Shader = defaultShader, Key = -1 });
        if (!File.Exists(vs) || !File.Exists(fs) || !File.Exists(depth))
        {
            Log.AlwaysError($"Lit shader not found in {directory}; surfaces are drawn unlit.");
            DepthShader = defaultShader;
            return;
        }
        _vertex = File.ReadAllText(vs);
        _fragment = File.ReadAllText(fs);
        DepthShader = LoadShaderFromMemory(_vertex, File.ReadAllText(depth));
        Valid = DepthShader.Id != RL.Rlgl.GetShaderIdDefault() && Make(KeyOf(0, false, false, true, 0)) is not null;
        if (!Valid) Log.AlwaysError("Lit shader did not compile; surfaces are drawn unlit.");
        DepthMvp = GetShaderLocation(DepthShader, "mvp");
    }

    /// <summary>The program for a key, made now if it is new; the default shader when the family is missing.</summary>
    public Program For(int key)
    {
        if (_programs.TryGetValue(key, out var p)) return p;
        if (!Valid) return _fallback;
        return Make(key) ?? _fallback;
    }

    /// <summary>Unloads the programs made for keys not in <paramref name="keep"/> (a scene's that another does
    /// not use); one asked for again is made again.</summary>
    public void Unload(IReadOnlySet<int> keep)
    {
        List<int>? gone = null;
        foreach (var (key, p) in _programs)
        {
            if (keep.Contains(key)) continue;
            if (p != _fallback) UnloadShader(p.Shader);
            (gone ??= new()).Add(key);
        }
        if (gone is not null) foreach (int key in gone) _programs.Remove(key);
    }

    /// <summary>Whether the program for a key has been made.</summary>
    public bool Has(int key) => _programs.ContainsKey(key);

    private Program? Make(int key)
    {
        var defines = new StringBuilder();
        bool lit = (key & LitBit) != 0;
        if (lit)
        {
            defines.Append("#define LIT\n");
            if ((key & 0xF) != 0) defines.Append("#define POINT_LIGHTS\n");
            if ((key & SpotBit) != 0) defines.Append("#define SPOT_LIGHT\n");
            if ((key & SunBit) != 0) defines.Append("#define SUN\n");
        }
        defines.Append("#define FOG_MODE ").Append((key >> FogShift) & 3).Append('\n');
        if ((key & BrightBit) != 0) defines.Append("#define BRIGHTNESS\n");
        int shadow = (key >> ShadowShift) & 3;
        if (shadow != 0) defines.Append("#define SHADOW ").Append(shadow).Append('\n');
        if ((key & BakedBit) != 0) defines.Append("#define BAKED\n");
        var shader = LoadShaderFromMemory(WithDefines(_vertex, defines), WithDefines(_fragment, defines));
        if (shader.Id == RL.Rlgl.GetShaderIdDefault())
        {
            Log.AlwaysError($"A lit shader variant did not compile ({defines.ToString().Replace('\n', ' ').Trim()}).");
            _programs[key] = _fallback;
            return null;
        }
        var p = Locate(new Program { Shader = shader, Key = key });
        _programs[key] = p;
        return p;
    }

    /// <summary>The defines go right after the version line, which must stay first.</summary>
    private static string WithDefines(string source, StringBuilder defines)
    {
        int eol = source.IndexOf('\n');
        return source[..(eol + 1)] + defines + source[(eol + 1)..];
    }

    private static Program Locate(Program p)
    {
        int Loc(string name) => GetShaderLocation(p.Shader, name);
        p.Mvp = Loc("mvp");
        p.MatModel = Loc("matModel");
        p.MatNormal = Loc("matNormal");
        p.ColDiffuse = Loc("colDiffuse");
        p.ViewPos = Loc("viewPos");
        p.Ambient = Loc("ambient");
        p.Emission = Loc("emission");
        p.Surface = Loc("surface");
        p.UvTransform = Loc("uvTransform");
        p.PointPosRange = Loc("pointPosRange");
        p.PointColor = Loc("pointColor");
        p.PointCount = Loc("pointCount");
        p.SpotPosRange = Loc("spotPosRange");
        p.SpotDirOuter = Loc("spotDirOuter");
        p.SpotColorInner = Loc("spotColorInner");
        p.DirDirection = Loc("dirDirection");
        p.DirColor = Loc("dirColor");
        p.FogParams = Loc("fogParams");
        p.FogColor = Loc("fogColor");
        p.Brightness = Loc("brightness");
        p.ShadowMatrix = Loc("shadowMatrix");
        p.ShadowParams = Loc("shadowParams");
        p.ShadowMap = Loc("shadowMap");
        p.Lightmap = Loc("lightmap");
        p.LiveColor = Loc("liveColor");
        return p;
    }

    /// <summary>The fog mode as the programs number it.</summary>
    public static int FogModeOf(RenderFrame f)
        => !f.fog ? 0 : f.fogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 };

    /// <summary>Whether the frame's pictures go through the player's brightness (at 1 they are left as they are).</summary>
    public static bool BrightnessOf(RenderFrame f) => f.brightness != 1f;

    /// <summary>The key of the program that draws an item of the frame.</summary>
    public static int KeyOf(RenderFrame f, in DrawItem item)
        // What moves always draws with the program that has lamps (as many as reach it, none included), so one
        // program serves it wherever it goes; the static house has lamps only near a live one.
        => KeyOf(item.baked ? BitCount(item.pointLightMask) : 1, item.spotReaches, f.hasDirectional && !(item.baked && f.directional.baked),
                 !item.material.shader.unlit, FogModeOf(f), BrightnessOf(f), f.shadows, item.baked);

    private static int BitCount(int mask) => System.Numerics.BitOperations.PopCount((uint)mask);

    /// <summary>Starts a frame: programs get its frame-wide values when they are first used in it.</summary>
    public void BeginFrame(RenderFrame f)
    {
        _frame = f;
        _frameNumber++;
    }

    /// <summary>Sends what a program needs for an item of the current frame: the frame-wide values if this is
    /// its first use in the frame, the item's lights and its surface. The program must be bound.</summary>
    public void SetDraw(Program p, in DrawItem item)
    {
        var f = _frame!;
        if (p.FrameSent != _frameNumber)
        {
            p.FrameSent = _frameNumber;
            p.PointMaskSent = -1;
            Set(p.ViewPos, new Vector4(f.cameraPosition, 0), RL.ShaderUniformDataType.Vec3);
            Set(p.Ambient, new Vector4(f.ambient.r, f.ambient.g, f.ambient.b, 1), RL.ShaderUniformDataType.Vec3);
            if (f.hasSpot)
            {
                var s = f.spot;
                Set(p.SpotPosRange, new Vector4(s.position, s.range));
                Set(p.SpotDirOuter, new Vector4(s.direction, s.cosOuter));
                Set(p.SpotColorInner, new Vector4(s.color, s.cosInner));
            }
            if (f.hasDirectional)
            {
                Set(p.DirDirection, new Vector4(f.directional.direction, 1));
                Set(p.DirColor, new Vector4(f.directional.color, 1));
            }
            Set(p.FogParams, new Vector4(0, f.fogDensity, f.fogStart, f.fogEnd));
            Set(p.FogColor, new Vector4(f.fogColor.r, f.fogColor.g, f.fogColor.b, 1));
            Set(p.Brightness, new Vector4(f.brightness, 0, 0, 0), RL.ShaderUniformDataType.Float);
            if (p.ShadowMatrix >= 0) SetShadow(p, f);
            if (p.Lightmap >= 0)
            {
                int slot = LightmapSlot;
                RL.Rlgl.SetUniform(p.Lightmap, &slot, (int)RL.ShaderUniformDataType.Int, 1);
                Set(p.LiveColor, new Vector4(f.liveColor, 0));
            }
        }

        int mask = item.pointLightMask;
        if (mask != p.PointMaskSent && p.PointPosRange >= 0)
        {
            p.PointMaskSent = mask;
            int n = 0;
            for (int i = 0; i < f.pointLightCount; i++)
            {
                if ((mask & (1 << i)) == 0) continue;
                var l = f.pointLights[i];
                _posRange[n] = new Vector4(l.position, l.range);
                _colors[n] = new Vector4(l.color, 1);
                n++;
            }
            if (n > 0)
            {
                fixed (Vector4* pr = _posRange) RL.Rlgl.SetUniform(p.PointPosRange, pr, (int)RL.ShaderUniformDataType.Vec4, n);
                fixed (Vector4* pc = _colors) RL.Rlgl.SetUniform(p.PointColor, pc, (int)RL.ShaderUniformDataType.Vec4, n);
            }
            if (p.PointCount >= 0) RL.Rlgl.SetUniform(p.PointCount, &n, (int)RL.ShaderUniformDataType.Int, 1);
        }

        var m = item.material;
        var e = m.emissionOn ? m.EmissionColor : default;
        var emission = new Vector4(e.r, e.g, e.b, 0);
        if (emission != p.EmissionSent) { Set(p.Emission, emission); p.EmissionSent = emission; }
        var surface = new Vector4(Math.Clamp(m.Glossiness, 0, 1), m.shader.unlit ? 1 : 0, m.IsTransparent ? 1 : 0, 0);
        if (surface != p.SurfaceSent) { Set(p.Surface, surface); p.SurfaceSent = surface; }
        var uv = new Vector4(m.mainTextureScale, m.mainTextureOffset.X, m.mainTextureOffset.Y);
        if (uv != p.UvSent) { Set(p.UvTransform, uv); p.UvSent = uv; }
    }

    // Clip space (-1..1) to the shadow map's texture space (0..1), depth included.
    private static readonly Matrix4x4 ToTexture = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);

    private static void SetShadow(Program p, RenderFrame f)
    {
        RL.Rlgl.SetUniformMatrix(p.ShadowMatrix, Matrix4x4.Transpose(f.shadowViewProjection * ToTexture));
        // A texel of the map spans 2 tan(half the view) / size per unit of distance from the light; the lookup is
        // moved off the surface by a texel and a half of that.
        float tanHalf = MathF.Tan(f.shadowFieldOfView * 0.5f * Mathf.Deg2Rad);
        float texel = 1f / f.ShadowMapSize;
        Set(p.ShadowParams, new Vector4(1.5f * 2f * tanHalf * texel, 0, texel, 0));
        int slot = ShadowSlot;
        RL.Rlgl.SetUniform(p.ShadowMap, &slot, (int)RL.ShaderUniformDataType.Int, 1);
    }

    /// <summary>Forgets what was sent to every program (after another piece of code drove them).</summary>
    public void Invalidate()
    {
        foreach (var p in _programs.Values) Forget(p);
        Forget(_fallback);
    }

    private static void Forget(Program p)
    {
        p.FrameSent = -1;
        p.PointMaskSent = -1;
        p.EmissionSent = p.SurfaceSent = p.UvSent = new Vector4(float.NaN);
    }

    private static void Set(int loc, Vector4 v, RL.ShaderUniformDataType type = RL.ShaderUniformDataType.Vec4)
    {
        if (loc >= 0) RL.Rlgl.SetUniform(loc, &v, (int)type, 1);
    }

    public void Dispose()
    {
        foreach (var p in _programs.Values)
            if (p != _fallback) UnloadShader(p.Shader);
        _programs.Clear();
        if (DepthShader.Id != RL.Rlgl.GetShaderIdDefault()) UnloadShader(DepthShader);
    }
}
