using System.Numerics;
using System.Runtime.InteropServices;

namespace Duskward.Platform;

/// <summary>
/// The scene's fixed light, baked once onto its static surfaces (renderers on static objects, see
/// <see cref="GameObject.isStatic"/>): the ambient with its occlusion in corners and under things, and every baked
/// light (<see cref="Light.baked"/>) with its shadows from the static geometry, into one light map
/// (<see cref="LightBaker"/>). On its first frame it looks in the asset cache for a bake of exactly this scene
/// (every static surface, light and the ambient go into the entry's version); with none there it bakes on
/// background threads below the frame's priority and keeps the result in the cache for the next start. Until the
/// light map is there, the static surfaces are lit live like everything else. Once it is, a static surface takes
/// its light from the map (the baked lights cost it nothing a frame) and the torch's light on top; whatever moves
/// is still lit live by every light.
/// </summary>
public sealed class BakedLighting : Component
{
    /// <summary>Changes whenever the bake's method changes, so older cache entries are made again.</summary>
    public const int Method = 1;
    private const string CacheName = "light-bake";

    /// <summary>The light map is in use.</summary>
    public bool ready { get; private set; }
    /// <summary>It was read from the asset cache rather than baked in this run.</summary>
    public bool fromCache { get; private set; }
    /// <summary>Seconds the bake took (0 when it came from the cache).</summary>
    public float bakeSeconds { get; private set; }
    /// <summary>The static surfaces it lights and the texels of its map.</summary>
    public int surfaces { get; private set; }
    public int texels { get; private set; }
    /// <summary>What was baked, in a line (for the benchmarks).</summary>
    public string Summary { get; private set; } = "";

    internal Texture2D? lightmap;
    internal Light? liveLight;
    /// <summary>What the bake of this scene is keyed by.</summary>
    internal int Key { get; private set; }
    /// <summary>A copy of the light map's texels (RGBA8, rows from the top, each channel the square root of its
    /// light over <see cref="LightBaker.Range"/>); null until it is ready.</summary>
    public byte[]? CopyOfLightmap() => lightmap is null ? null : (byte[])lightmap.pixels.Clone();

    /// <summary>Surfaces switched to the light map a frame: each switch uploads the surface's mesh cut along its
    /// charts, and a whole house of them at once would hold up the frame.</summary>
    public const int SwitchesPerFrame = 24;
    private Mesh?[]? _cut;
    private int _switched;

    private readonly List<MeshRenderer> _targets = new();
    private Thread? _thread;
    private volatile Result? _result;
    private CancellationTokenSource? _cancel;
    private long _started;

    protected override void OnEnable()
    {
        if (Engine.Current is { } e) e.Rendering.Baked = this;
    }

    protected override void OnDisable()
    {
        if (Engine.Current is { } e && ReferenceEquals(e.Rendering.Baked, this)) e.Rendering.Baked = null;
    }

    protected override void Start()
    {
        var bakeSurfaces = new List<BakeSurface>();
        foreach (var r in Engine.Current?.Rendering.Renderers ?? [])
        {
            if (r is not MeshRenderer mr || !r.gameObject.isStatic || !r.isActiveAndEnabled) continue;
            var mat = r.sharedMaterial;
            var mesh = mr.Filter?.sharedMesh;
            if (mat is null || mat.IsTransparent || mat.shader.unlit || mesh is null || mesh.triangleData.Length == 0) continue;
            var m = r.transform.localToWorldMatrix;
            var positions = new Vector3[mesh.vertexData.Length];
            var normals = new Vector3[mesh.vertexData.Length];
            var sourceNormals = mesh.normalData.Length == positions.Length ? mesh.normalData : Mesh.ComputeNormals(mesh.vertexData, mesh.triangleData);
            Matrix4x4.Invert(m, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            for (int i = 0; i < positions.Length; i++)
            {
                positions[i] = Vector3.Transform(mesh.vertexData[i], m);
                normals[i] = Mathf.Normalized(Vector3.TransformNormal(sourceNormals[i], normalMatrix));
            }
            bakeSurfaces.Add(new BakeSurface(positions, normals, mesh.triangleData));
            _targets.Add(mr);
        }
        var lights = new List<BakeLight>();
        foreach (var l in Engine.Current?.Rendering.Lights ?? [])
        {
            if (!l.baked || !l.isActiveAndEnabled || l.intensity <= 0) continue;
            var color = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
            bool live = l.bakedLive && liveLight is null && l.type == LightType.Point;
            if (live) { liveLight = l; color = Vector3.One; }
            if (l.type == LightType.Directional)
                lights.Add(new BakeLight(default, Mathf.Normalized(l.transform.forward), color, 0, Directional: true, Live: false));
            else if (l.type == LightType.Point && l.range > 0)
                lights.Add(new BakeLight(l.transform.position, default, color, l.range, Directional: false, live));
        }
        var ambient = RenderSettings.ambientLight;
        var ambientRgb = new Vector3(ambient.r, ambient.g, ambient.b);
        surfaces = bakeSurfaces.Count;
        if (surfaces == 0) return;

        // The rooms, where the camera can be: what faces out of all of them needs no light.
        var rooms = Engine.Current?.Rendering.Cells?.map?.Cells;
        Key = KeyOf(bakeSurfaces, lights, ambientRgb, rooms);
        var cached = AssetCache.ReadShorts(CacheName, Key, out int cachedWidth);
        // Everything else off the frame's thread: cutting the surfaces into charts, packing them, the bake itself
        // when the cache had none, and the meshes cut along the charts.
        _cancel = new CancellationTokenSource();
        var cancel = _cancel.Token;
        var meshes = new List<(Mesh mesh, Matrix4x4 model)>();
        foreach (var r in _targets) meshes.Add((r.Filter!.sharedMesh!, r.transform.localToWorldMatrix));
        int threads = Math.Clamp(Environment.ProcessorCount - 2, 1, 8);
        _started = System.Diagnostics.Stopwatch.GetTimestamp();
        _thread = new Thread(() =>
        {
            BackgroundPriority.LowerThisThread();
            try
            {
                var baker = new LightBaker(bakeSurfaces, lights, ambientRgb, rooms);
                byte[] bytes;
                bool hit = cached is not null && cachedWidth == baker.Width && cached.Length * 2 == baker.Width * baker.Height * 4;
                if (hit) bytes = MemoryMarshal.AsBytes(cached.AsSpan()).ToArray();
                else bytes = baker.Bake(threads, cancel);
                var cut = new Mesh?[meshes.Count];
                var bySurface = new List<int>[meshes.Count];
                for (int i = 0; i < baker.Charts.Count; i++) (bySurface[baker.Charts[i].Surface] ??= new List<int>()).Add(i);
                for (int i = 0; i < meshes.Count && !cancel.IsCancellationRequested; i++)
                    if (bySurface[i] is { } charts) cut[i] = Cut(meshes[i].mesh, baker, charts, meshes[i].model);
                _result = new Result(baker, bytes, cut, hit);
            }
            catch (OperationCanceledException) { }
        }) { IsBackground = true, Name = "Light bake" };
        // Only a scene that is drawn needs its light: a run without a window (a test, a headless playthrough)
        // bakes when asked to (WaitForBake), not on every load.
        if (Engine.Current?.Host is not null) _thread.Start();
    }

    private Thread? Unstarted() => _thread is { } t && (t.ThreadState & ThreadState.Unstarted) != 0 ? t : null;

    private sealed record Result(LightBaker Baker, byte[] Bytes, Mesh?[] Meshes, bool FromCache);

    protected override void Update()
    {
        if (Unstarted() is { } waiting && Engine.Current?.Host is not null) waiting.Start();
        if (_cut is not null) { Switch(SwitchesPerFrame); return; }
        if (ready || _result is not { } result) return;
        if (!result.FromCache)
        {
            bakeSeconds = (float)System.Diagnostics.Stopwatch.GetElapsedTime(_started).TotalSeconds;
            AssetCache.WriteShorts(CacheName, MemoryMarshal.Cast<byte, short>(result.Bytes), Key, result.Baker.Width);
        }
        fromCache = result.FromCache;
        texels = result.Baker.Width * result.Baker.Height;
        Summary = result.Baker.Summary();
        lightmap = new Texture2D(result.Baker.Width, result.Baker.Height, "Light map")
        {
            filterMode = FilterMode.Bilinear,
            wrapMode = TextureWrapMode.Clamp,
        };
        result.Bytes.CopyTo(lightmap.pixels, 0);
        lightmap.version++;
        _cut = result.Meshes;
        // The baker (its tree and charts) and the copies of the surfaces it worked on are done with.
        _result = null;
        _thread = null;
        ready = true;
        Switch(SwitchesPerFrame);
    }

    /// <summary>Switches the next surfaces to the light map; until a surface is switched it is lit live.</summary>
    private void Switch(int count)
    {
        var cut = _cut!;
        for (int end = Math.Min(cut.Length, _switched + count); _switched < end; _switched++)
            _targets[_switched].bakedMesh = cut[_switched];
        if (_switched == cut.Length) _cut = null;
    }

    /// <summary>Waits for the bake, starting it if the scene is not drawn (tests and tools; play never waits).</summary>
    public void WaitForBake()
    {
        Unstarted()?.Start();
        _thread?.Join();
        Update();
        if (_cut is not null) Switch(_cut.Length);
    }

    protected override void OnDestroy()
    {
        _cancel?.Cancel();
        foreach (var r in _targets) r.bakedMesh = null;
        if (lightmap is not null) Destroy(lightmap);
    }

    /// <summary>The mesh again, its vertices split where charts meet, each with where it lies in the light map.</summary>
    private static Mesh Cut(Mesh mesh, LightBaker baker, List<int> charts, in Matrix4x4 model)
    {
        var v = mesh.vertexData;
        bool hasNormals = mesh.normalData.Length == v.Length, hasUv = mesh.uvData.Length == v.Length, hasColors = mesh.colorData.Length == v.Length;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var uv2 = new List<Vector2>();
        var tris = new List<int>();
        var made = new Dictionary<int, int>();
        foreach (int ci in charts)
        {
            var chart = baker.Charts[ci];
            made.Clear();
            foreach (int f in chart.Faces)
                for (int c = 0; c < 3; c++)
                {
                    int i = mesh.triangleData[3 * f + c];
                    if (!made.TryGetValue(i, out int at))
                    {
                        at = positions.Count;
                        made[i] = at;
                        positions.Add(v[i]);
                        if (hasNormals) normals.Add(mesh.normalData[i]);
                        if (hasUv) uvs.Add(mesh.uvData[i]);
                        if (hasColors) colors.Add(mesh.colorData[i]);
                        uv2.Add(baker.MapCoordinate(chart, Vector3.Transform(v[i], model)));
                    }
                    tris.Add(at);
                }
        }
        var cut = new Mesh(mesh.name + " (baked)")
        {
            vertexData = [.. positions],
            normalData = hasNormals ? [.. normals] : [],
            uvData = hasUv ? [.. uvs] : [],
            colorData = hasColors ? [.. colors] : [],
            uv2Data = [.. uv2],
            triangleData = [.. tris],
        };
        cut.RecalculateBounds();
        return cut;
    }

    /// <summary>A digest of everything the bake depends on: every surface's points and triangles, the rooms, every
    /// light, the ambient, the light map's texel size and the bake's method.</summary>
    private static int KeyOf(List<BakeSurface> surfaces, List<BakeLight> lights, Vector3 ambient, IReadOnlyList<Bounds>? rooms)
    {
        ulong h = 14695981039346656037UL;
        void Add(float f) => h = (h ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
        void AddInt(int i) => h = (h ^ (uint)i) * 1099511628211UL;
        AddInt(Method);
        Add(LightBaker.TexelSize);
        Add(ambient.X); Add(ambient.Y); Add(ambient.Z);
        foreach (var s in surfaces)
        {
            AddInt(s.Positions.Length);
            foreach (var p in s.Positions) { Add(p.X); Add(p.Y); Add(p.Z); }
            foreach (var n in s.Normals) { Add(n.X); Add(n.Y); Add(n.Z); }
            foreach (int t in s.Triangles) AddInt(t);
        }
        foreach (var r in rooms ?? [])
        {
            Add(r.center.X); Add(r.center.Y); Add(r.center.Z); Add(r.extents.X); Add(r.extents.Y); Add(r.extents.Z);
        }
        foreach (var l in lights)
        {
            Add(l.Position.X); Add(l.Position.Y); Add(l.Position.Z);
            Add(l.Direction.X); Add(l.Direction.Y); Add(l.Direction.Z);
            Add(l.Color.X); Add(l.Color.Y); Add(l.Color.Z);
            Add(l.Range);
            AddInt((l.Directional ? 1 : 0) | (l.Live ? 2 : 0));
        }
        return (int)(h ^ (h >> 32));
    }
}
