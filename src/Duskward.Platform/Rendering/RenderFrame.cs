using System.Numerics;
using System.Runtime.InteropServices;

namespace Duskward.Platform;

/// <summary>One mesh to draw: what, with what, and where (world matrix in the row-vector convention).</summary>
public struct DrawItem
{
    public MeshRenderer renderer;
    public Mesh mesh;
    public Material material;
    public Matrix4x4 model;
    /// <summary>The box around the mesh in the world.</summary>
    public Bounds bounds;
    /// <summary>Squared distance from the camera to the centre of the world bounds.</summary>
    public float distanceSq;
    /// <summary>Squared distance from the camera to the nearest point of the world bounds (0 inside them).</summary>
    public float nearestSq;
    /// <summary>The world matrix mirrors, so the triangles' winding is turned over on screen.</summary>
    public bool mirrored;
    /// <summary>The frame's point lights that reach the bounds: bit i stands for <see cref="RenderFrame.pointLights"/>[i].
    /// The others add nothing to any pixel of this mesh.</summary>
    public int pointLightMask;
    /// <summary>The frame's spot light reaches the bounds (inside its range and its cone).</summary>
    public bool spotReaches;
    /// <summary>The cells of the scene's <see cref="CellMap"/> the bounds reach into (bit i for cell i); 0 in none, or without a map.</summary>
    public int cells;
    /// <summary>Lit from the frame's light map (<see cref="RenderFrame.lightmap"/>): its mesh is the baked one, and
    /// the baked lights are left out of its lights.</summary>
    public bool baked;
}

public struct PointLightData
{
    public Vector3 position;
    public float range;
    /// <summary>Colour × intensity.</summary>
    public Vector3 color;
    /// <summary>Its light is in the light map: it lights only what is not baked.</summary>
    public bool baked;
}

public struct SpotLightData
{
    public Vector3 position;
    public Vector3 direction;
    /// <summary>The light's turn, its forward along <see cref="direction"/>.</summary>
    public Quaternion rotation;
    public float range;
    public float cosOuter, cosInner;
    public Vector3 color;
}

public struct DirectionalLightData
{
    /// <summary>Where the light travels (the light's forward axis).</summary>
    public Vector3 direction;
    public Vector3 color;
    /// <summary>Its light is in the light map: it lights only what is not baked.</summary>
    public bool baked;
}

/// <summary>
/// What one frame draws, prepared without the window: the drawing camera and its matrices, the visible meshes
/// (opaque front to back by their nearest point, blended back to front by their centres), the chosen lights and
/// which of them reach each mesh, ambient and fog. The window host turns it into draw calls; tests read it.
/// Reused from frame to frame without allocating.
/// </summary>
public sealed class RenderFrame
{
    public const int MaxPointLights = 8;

    public Camera? camera;
    public Matrix4x4 view, projection, viewProjection;
    public Vector3 cameraPosition;
    public Color clearColor = Color.black;
    public int width, height;

    public readonly List<DrawItem> opaque = new();
    public readonly List<DrawItem> transparent = new();
    /// <summary>Renderers left out because they were outside the view.</summary>
    public int culled;
    /// <summary>Of those, the renderers in view but in rooms the camera cannot see into, or hidden behind the
    /// walls round the openings it sees them through.</summary>
    public int culledByCells;
    /// <summary>The cell the camera is in, or -1 (outside every cell, or no cell map).</summary>
    public int cameraCell = -1;
    /// <summary>The cells seen this frame (bit i for cell i); -1 when there is no cell to go by.</summary>
    public int seenCells = -1;
    /// <summary>For each seen cell, the part of the screen it is seen through, in normalised device coordinates
    /// (x min, y min, x max, y max).</summary>
    public readonly Vector4[] cellRects = new Vector4[CellMap.MaxCells];

    public readonly PointLightData[] pointLights = new PointLightData[MaxPointLights];
    public int pointLightCount;
    public bool hasSpot;
    public SpotLightData spot;
    public bool hasDirectional;
    public DirectionalLightData directional;

    public Color ambient;
    public bool fog;
    public FogMode fogMode;
    public Color fogColor;
    public float fogDensity, fogStart, fogEnd;
    /// <summary>The player's brightness (<see cref="RenderSettings.brightness"/>).</summary>
    public float brightness = 1f;
    /// <summary>The fraction of the window's size the world is drawn at (<see cref="RenderSettings.renderScale"/>).</summary>
    public float renderScale = 1f;

    /// <summary>The scene's baked light (<see cref="BakedLighting"/>) once it is ready, else null: the items marked
    /// <see cref="DrawItem.baked"/> take their fixed light from it.</summary>
    public Texture2D? lightmap;
    /// <summary>Colour × intensity of the light map's live light now (a candle's flicker), to scale its channel by.</summary>
    public Vector3 liveColor;

    /// <summary>How the spot light's shadows are drawn this frame: <see cref="ShadowQuality.Off"/> without a spot light.</summary>
    public ShadowQuality shadows;
    /// <summary>World to the spot light's clip space (row vectors), for its shadow map.</summary>
    public Matrix4x4 shadowViewProjection;
    /// <summary>The shadow map's field of view in degrees (square): the spot's cone and a little more.</summary>
    public float shadowFieldOfView;
    /// <summary>The opaque meshes that can cast a shadow where the spot light shines: in its cone and range, in
    /// the rooms the camera sees; their model matrices and meshes.</summary>
    public readonly List<DrawItem> shadowCasters = new();
    /// <summary>The shadow map's size in texels a side, for the frame's quality.</summary>
    public int ShadowMapSize => shadows == ShadowQuality.High ? 1024 : 512;
    /// <summary>The shadow map's near plane: nothing closer to the light casts.</summary>
    public const float ShadowNear = 0.05f;

    private readonly Vector4[] _planes = new Vector4[6];
    private readonly Vector4[] _shadowPlanes = new Vector4[6];
    private readonly float[] _pointScores = new float[MaxPointLights];
    private readonly int[] _pointCells = new int[MaxPointLights];
    private readonly int[] _cellQueue = new int[64];
    private CellMap? _cellMap;
    private static readonly Material FallbackMaterial = new("Default-Material");
    // Sorting with a comparison delegate kept here: a comparer object would cost a new delegate per sort.
    private static readonly Comparison<DrawItem> Near = static (a, b) =>
        a.nearestSq != b.nearestSq ? a.nearestSq.CompareTo(b.nearestSq) : a.distanceSq.CompareTo(b.distanceSq);
    private static readonly Comparison<DrawItem> Far = static (a, b) => b.distanceSq.CompareTo(a.distanceSq);

    /// <summary>Fills the frame for the drawing camera (<see cref="Camera.main"/>) and a window of the given size.
    /// Returns false, with nothing to draw, when there is no camera.</summary>
    public bool Build(int width, int height) => Build(Camera.main, width, height);

    public bool Build(Camera? cam, int width, int height)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        opaque.Clear();
        transparent.Clear();
        shadowCasters.Clear();
        shadows = ShadowQuality.Off;
        culled = culledByCells = 0;
        cameraCell = -1;
        seenCells = -1;
        pointLightCount = 0;
        hasSpot = hasDirectional = false;
        var registry = RenderRegistry.Current;
        registry.Prune();
        camera = cam is not null && cam.isActiveAndEnabled ? cam : null;

        ambient = RenderSettings.ambientLight;
        brightness = RenderSettings.brightness;
        renderScale = RenderSettings.renderScale;
        fog = RenderSettings.fog;
        fogMode = RenderSettings.fogMode;
        fogColor = RenderSettings.fogColor;
        fogDensity = RenderSettings.fogDensity;
        fogStart = RenderSettings.fogStartDistance;
        fogEnd = RenderSettings.fogEndDistance;

        var bake = registry.Baked is { ready: true } b ? b : null;
        lightmap = bake?.lightmap;
        liveColor = bake?.liveLight is { isActiveAndEnabled: true } live ? Rgb(live.color) * live.intensity : Vector3.Zero;

        var renderers = registry.Renderers;
        if (camera is null)
        {
            clearColor = Color.black;
            for (int i = 0; i < renderers.Count; i++) renderers[i].isVisible = false;
            return false;
        }

        var ct = camera.transform;
        cameraPosition = ct.position;
        clearColor = camera.ClearColor;
        view = RenderMath.ViewMatrix(cameraPosition, ct.rotation);
        projection = RenderMath.Perspective(camera.fieldOfView, (float)this.width / this.height, camera.nearClipPlane, camera.farClipPlane);
        viewProjection = view * projection;
        RenderMath.FrustumPlanes(viewProjection, _planes);
        _cellMap = registry.Cells?.map;
        if (_cellMap is not null) SeeThroughPortals(_cellMap);

        ChooseLights(camera);
        if (hasSpot && RenderSettings.shadows != ShadowQuality.Off) PrepareShadows(RenderSettings.shadows);
        _staticSeen = 0;
        _staticKey = 17;

        int mask = camera.cullingMask;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            r.isVisible = false;
            if (r is not MeshRenderer mr) continue;
            if ((mask & (1 << (r.gameObject.layer & 31))) == 0) continue;
            var mesh = mr.Filter?.sharedMesh;
            if (mesh is null || mesh.IsDestroyed || mesh.triangleData.Length == 0) continue;
            var model = r.transform.localToWorldMatrix;
            var wb = mesh.bounds.Transformed(model);
            var mat = r.sharedMaterial;
            if (mat is null || mat.IsDestroyed) mat = FallbackMaterial;
            int cells = _cellMap?.CellsOf(wb) ?? 0;
            if (shadows != ShadowQuality.Off && mr.castShadows && !mat.IsTransparent && r.gameObject.isStatic)
                NoteStaticCaster(mr, mesh, cells);
            else if (shadows != ShadowQuality.Off && mr.castShadows && !mat.IsTransparent
                && (cells == 0 || seenCells == -1 || (cells & seenCells) != 0)
                && CastsVisibly(wb)
                && RenderMath.BoxInside(_shadowPlanes, wb.center, wb.extents))
                shadowCasters.Add(new DrawItem { renderer = mr, mesh = mesh, material = mat, model = model, bounds = wb, cells = cells, mirrored = RenderMath.Mirrors(model) });
            if (!RenderMath.BoxInside(_planes, wb.center, wb.extents)) { culled++; continue; }
            if (cells != 0 && seenCells != -1 && !SeenThroughCells(wb, cells)) { culled++; culledByCells++; continue; }
            var bakedMesh = lightmap is not null ? mr.bakedMesh : null;
            var item = new DrawItem
            {
                renderer = mr,
                mesh = bakedMesh ?? mesh,
                baked = bakedMesh is not null,
                material = mat,
                model = model,
                bounds = wb,
                distanceSq = Vector3.DistanceSquared(wb.center, cameraPosition),
                nearestSq = DistanceSq(wb, cameraPosition),
                mirrored = RenderMath.Mirrors(model),
                cells = cells,
            };
            r.isVisible = true;
            if (mat.IsTransparent) transparent.Add(item); else opaque.Add(item);
        }
        if (shadows != ShadowQuality.Off) AddStaticCasters();
        opaque.Sort(Near);
        transparent.Sort(Far);

        MarkLitBy(opaque);
        MarkLitBy(transparent);
        return true;
    }

    // ---------------------------------------------------------------- rooms and openings

    private static readonly Vector4 WholeScreen = new(-1f, -1f, 1f, 1f);
    /// <summary>Nearer than this to an opening the camera looks through it with the whole of its view.</summary>
    private const float AtPortal = 0.35f;

    /// <summary>From the camera's cell outwards through the open portals: which cells are seen, and through which
    /// part of the screen (the bounding rectangle of every chain of openings that leads there).</summary>
    private void SeeThroughPortals(CellMap map)
    {
        cameraCell = map.CellAt(cameraPosition);
        if (cameraCell < 0) return;
        seenCells = 1 << cameraCell;
        cellRects[cameraCell] = WholeScreen;
        int head = 0, tail = 0;
        _cellQueue[tail++] = cameraCell;
        while (head < tail)
        {
            int c = _cellQueue[head++];
            var from = cellRects[c];
            foreach (int pi in map.PortalsOf(c))
            {
                var portal = map.Portals[pi];
                if (!portal.Open) continue;
                if (!PortalRect(portal, from, out var rect)) continue;
                int o = portal.Other(c);
                int bit = 1 << o;
                if ((seenCells & bit) != 0)
                {
                    var old = cellRects[o];
                    var grown = new Vector4(MathF.Min(old.X, rect.X), MathF.Min(old.Y, rect.Y), MathF.Max(old.Z, rect.Z), MathF.Max(old.W, rect.W));
                    if (grown == old) continue;
                    cellRects[o] = grown;
                }
                else
                {
                    seenCells |= bit;
                    cellRects[o] = rect;
                }
                // A cell whose view grew passes it on; the queue is bounded, the views only grow.
                if (tail < _cellQueue.Length) _cellQueue[tail++] = o;
            }
        }
    }

    /// <summary>The part of <paramref name="through"/> a portal covers on the screen; false when none.</summary>
    private bool PortalRect(in CellPortal p, Vector4 through, out Vector4 rect)
    {
        rect = through;
        var center = p.Center;
        // At the opening (in the doorway) everything the camera sees on the far side is through it.
        var half = Vector3.Max(Vector3.Abs(p.P0 - center), Vector3.Max(Vector3.Abs(p.P1 - center), Vector3.Max(Vector3.Abs(p.P2 - center), Vector3.Abs(p.P3 - center))));
        if (DistanceSq(new Bounds { center = center, extents = half + new Vector3(AtPortal) }, cameraPosition) <= 0f) return true;
        Span<Vector3> corners = [p.P0, p.P1, p.P2, p.P3];
        return ScreenRect(corners, through, out rect);
    }

    /// <summary>The screen rectangle of points, cut to <paramref name="within"/>: false when they fall outside it
    /// or all lie behind the camera; <paramref name="within"/> itself when some do and some do not.</summary>
    private bool ScreenRect(ReadOnlySpan<Vector3> points, Vector4 within, out Vector4 rect)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        int behind = 0;
        foreach (var q in points)
        {
            var clip = Vector4.Transform(new Vector4(q, 1f), viewProjection);
            if (clip.W <= 1e-3f) { behind++; continue; }
            float x = clip.X / clip.W, y = clip.Y / clip.W;
            x0 = MathF.Min(x0, x); y0 = MathF.Min(y0, y); x1 = MathF.Max(x1, x); y1 = MathF.Max(y1, y);
        }
        rect = within;
        if (behind == points.Length) return false;
        if (behind > 0) return true;
        rect = new Vector4(MathF.Max(x0, within.X), MathF.Max(y0, within.Y), MathF.Min(x1, within.Z), MathF.Min(y1, within.W));
        return rect.X < rect.Z && rect.Y < rect.W;
    }

    /// <summary>Whether a box in view, in the given cells, shows through the part of the screen some seen one of them is seen through.</summary>
    private bool SeenThroughCells(in Bounds b, int cells)
    {
        int seen = cells & seenCells;
        if (seen == 0) return false;
        if ((seen & (1 << cameraCell)) != 0) return true;
        var lo = b.min;
        var hi = b.max;
        Span<Vector3> corners =
        [
            new(lo.X, lo.Y, lo.Z), new(hi.X, lo.Y, lo.Z), new(lo.X, hi.Y, lo.Z), new(hi.X, hi.Y, lo.Z),
            new(lo.X, lo.Y, hi.Z), new(hi.X, lo.Y, hi.Z), new(lo.X, hi.Y, hi.Z), new(hi.X, hi.Y, hi.Z),
        ];
        for (int c = 0; seen != 0; c++, seen >>= 1)
            if ((seen & 1) != 0 && ScreenRect(corners, cellRects[c], out _)) return true;
        return false;
    }

    /// <summary>The spot light's view for its shadow map: from the light along its direction, wide enough for its
    /// cone, as deep as its range.</summary>
    private void PrepareShadows(ShadowQuality quality)
    {
        shadows = quality;
        float fov = shadowFieldOfView = MathF.Min(170f, 2f * MathF.Acos(Math.Clamp(spot.cosOuter, -1f, 1f)) * Mathf.Rad2Deg + 4f);
        var view = RenderMath.ViewMatrix(spot.position, spot.rotation);
        var projection = RenderMath.Perspective(fov, 1f, ShadowNear, MathF.Max(spot.range, ShadowNear * 2f));
        shadowViewProjection = view * projection;
        RenderMath.FrustumPlanes(shadowViewProjection, _shadowPlanes);
        // At distance d the map's width spans 2 d tan(half the view); a caster across 2r covers r size / (d tan)
        // texels, and must cover two.
        _shadowTexelReach = MathF.Tan(fov * 0.5f * Mathf.Deg2Rad);
    }

    // ---------------------------------------------------------------- static casters

    /// <summary>The static house's casters joined into one mesh (world space, positions only) per set of cells its
    /// pieces lie in: the shadow pass draws a room's walls and furniture in a draw or two instead of one for each
    /// of its hundreds of pieces. Joined again only when the set of static casters changes.</summary>
    private readonly List<(Mesh mesh, int cells)> _staticGroups = new();
    private readonly List<(MeshRenderer renderer, Mesh mesh, int cells)> _staticCasters = new();
    private int _staticSeen, _staticKey, _staticBuiltKey = int.MinValue, _staticBuiltCount = -1;

    /// <summary>Static casters joined, for tests: each a mesh in world space and the cells it lies in.</summary>
    public IReadOnlyList<(Mesh mesh, int cells)> StaticCasterGroups => _staticGroups;

    private void NoteStaticCaster(MeshRenderer mr, Mesh mesh, int cells)
    {
        // What the joined meshes were made of, in the order met: any renderer, mesh or cell set that differs
        // changes the key.
        _staticKey = HashCode.Combine(_staticKey, mr, mesh, mesh.version, cells);
        if (_staticSeen < _staticCasters.Count) _staticCasters[_staticSeen] = (mr, mesh, cells);
        else _staticCasters.Add((mr, mesh, cells));
        _staticSeen++;
    }

    private void AddStaticCasters()
    {
        if (_staticKey != _staticBuiltKey || _staticSeen != _staticBuiltCount) JoinStaticCasters();
        for (int i = 0; i < _staticGroups.Count; i++)
        {
            var (mesh, cells) = _staticGroups[i];
            if (cells != 0 && seenCells != -1 && (cells & seenCells) == 0) continue;
            var b = mesh.bounds;
            if (!RenderMath.BoxInside(_shadowPlanes, b.center, b.extents)) continue;
            shadowCasters.Add(new DrawItem { mesh = mesh, model = Matrix4x4.Identity, bounds = b, cells = cells, material = FallbackMaterial });
        }
    }

    private void JoinStaticCasters()
    {
        foreach (var (mesh, _) in _staticGroups) EngineObject.Destroy(mesh);
        _staticGroups.Clear();
        _staticBuiltKey = _staticKey;
        _staticBuiltCount = _staticSeen;
        var byCells = new SortedDictionary<int, List<int>>();
        for (int i = 0; i < _staticSeen; i++)
        {
            int cells = _staticCasters[i].cells;
            if (!byCells.TryGetValue(cells, out var list)) byCells[cells] = list = new List<int>();
            list.Add(i);
        }
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var (cells, members) in byCells)
        {
            foreach (int i in members)
            {
                var (mr, mesh, _) = _staticCasters[i];
                var v = mesh.vertexData;
                var t = mesh.triangleData;
                // A joined mesh keeps to 16-bit indices, as the window sends them.
                if (vertices.Count + v.Length > ushort.MaxValue) Flush(cells);
                if (v.Length > ushort.MaxValue) continue;
                var model = mr.transform.localToWorldMatrix;
                int first = vertices.Count;
                foreach (var p in v) vertices.Add(Vector3.Transform(p, model));
                foreach (int k in t) triangles.Add(first + k);
            }
            Flush(cells);
        }
        for (int i = 0; i < _staticSeen; i++) _staticCasters[i] = default;

        void Flush(int cells)
        {
            if (triangles.Count == 0) return;
            var joined = new Mesh("Static shadow casters") { vertices = vertices.ToArray(), triangles = triangles.ToArray() };
            _staticGroups.Add((joined, cells));
            vertices.Clear();
            triangles.Clear();
        }
    }

    /// <summary>Whether a box is big enough, seen from the spot light, to cover a couple of the shadow map's texels:
    /// a far cup or a book on a shelf would only cost a draw.</summary>
    private bool CastsVisibly(in Bounds b)
    {
        float d = Vector3.Distance(b.center, spot.position);
        float radius = b.extents.Length();
        if (d <= radius) return true;
        return radius * ShadowMapSize > 2f * _shadowTexelReach * d;
    }

    private float _shadowTexelReach;

    /// <summary>Notes on each item which of the chosen lights can light some point of its bounds.</summary>
    private void MarkLitBy(List<DrawItem> items)
    {
        var span = CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < span.Length; i++)
        {
            ref var item = ref span[i];
            int mask = 0;
            for (int l = 0; l < pointLightCount; l++)
            {
                ref readonly var p = ref pointLights[l];
                if (DistanceSq(item.bounds, p.position) >= p.range * p.range) continue;
                if (item.baked && p.baked) continue;
                // A light shines only into the rooms that can see its own.
                if (item.cells != 0 && _pointCells[l] >= 0 && (_cellMap!.SeenFrom(_pointCells[l]) & item.cells) == 0) continue;
                mask |= 1 << l;
            }
            item.pointLightMask = mask;
            item.spotReaches = hasSpot && SpotReaches(spot, item.bounds);
        }
    }

    /// <summary>Squared distance from a point to the nearest point of a box; 0 inside it.</summary>
    public static float DistanceSq(in Bounds b, Vector3 p)
    {
        var d = Vector3.Max(Vector3.Abs(p - b.center) - b.extents, Vector3.Zero);
        return d.LengthSquared();
    }

    /// <summary>Whether any point of the box can be inside the spot light's range and cone, tested with the sphere
    /// around the box (so a box near the cone's edge may count as reached; one outside never does).</summary>
    public static bool SpotReaches(in SpotLightData s, in Bounds b)
    {
        if (DistanceSq(b, s.position) >= s.range * s.range) return false;
        float radius = b.extents.Length();
        var v = b.center - s.position;
        float along = Vector3.Dot(v, s.direction);
        if (along < -radius) return false;
        // Distance from the sphere's centre to the cone's surface, on the outside of the cone.
        float cos = Math.Clamp(s.cosOuter, -1f, 1f), sin = MathF.Sqrt(1f - cos * cos);
        float across = MathF.Sqrt(MathF.Max(0f, v.LengthSquared() - along * along));
        return cos * across - along * sin <= radius;
    }

    private void ChooseLights(Camera cam)
    {
        var lights = RenderRegistry.Current.Lights;
        var camT = cam.transform;
        Light? spotLight = null;
        bool spotOnCamera = false;
        float spotScore = float.MaxValue;
        Light? sun = null;

        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.isActiveAndEnabled || l.intensity <= 0) continue;
            if ((cam.cullingMask & (1 << (l.gameObject.layer & 31))) == 0) continue;
            switch (l.type)
            {
                case LightType.Directional:
                    if (sun is null || l.intensity > sun.intensity) sun = l;
                    break;
                case LightType.Point:
                {
                    var p = l.transform.position;
                    if (l.range <= 0 || !RenderMath.SphereInside(_planes, p, l.range)) break;
                    // A light in a room no seen room can see lights nothing drawn.
                    if (seenCells != -1 && _cellMap!.CellAt(p) is int home and >= 0 && (_cellMap.SeenFrom(home) & seenCells) == 0) break;
                    float score = MathF.Max(0, Vector3.Distance(p, cameraPosition) - l.range);
                    InsertPoint(l, p, score);
                    break;
                }
                case LightType.Spot:
                {
                    if (l.range <= 0) break;
                    var lt = l.transform;
                    bool onCamera = lt.IsChildOf(camT) || camT.IsChildOf(lt);
                    if (!onCamera && !RenderMath.SphereInside(_planes, lt.position, l.range)) break;
                    float score = Vector3.DistanceSquared(lt.position, cameraPosition);
                    if (spotLight is null || (onCamera && !spotOnCamera) || (onCamera == spotOnCamera && score < spotScore))
                    {
                        spotLight = l;
                        spotOnCamera = onCamera;
                        spotScore = score;
                    }
                    break;
                }
            }
        }

        if (spotLight is not null)
        {
            var t = spotLight.transform;
            float outer = Math.Clamp(spotLight.spotAngle, 1f, 179f) * 0.5f * Mathf.Deg2Rad;
            float inner = Math.Clamp(MathF.Min(spotLight.innerSpotAngle, spotLight.spotAngle), 0f, 179f) * 0.5f * Mathf.Deg2Rad;
            hasSpot = true;
            spot = new SpotLightData
            {
                position = t.position,
                direction = Mathf.Normalized(t.forward),
                rotation = t.rotation,
                range = spotLight.range,
                cosOuter = MathF.Cos(outer),
                cosInner = MathF.Max(MathF.Cos(inner), MathF.Cos(outer) + 1e-3f),
                color = Rgb(spotLight.color) * spotLight.intensity,
            };
        }
        if (sun is not null)
        {
            hasDirectional = true;
            directional = new DirectionalLightData
            {
                direction = Mathf.Normalized(sun.transform.forward),
                color = Rgb(sun.color) * sun.intensity,
                baked = sun.baked && lightmap is not null,
            };
        }
    }

    /// <summary>Keeps the point lights with the lowest scores (nearest to the camera), in order.</summary>
    private void InsertPoint(Light l, Vector3 position, float score)
    {
        int n = pointLightCount;
        if (n == MaxPointLights && score >= _pointScores[n - 1]) return;
        int at = n < MaxPointLights ? n : n - 1;
        while (at > 0 && _pointScores[at - 1] > score)
        {
            if (at < MaxPointLights) { _pointScores[at] = _pointScores[at - 1]; _pointCells[at] = _pointCells[at - 1]; pointLights[at] = pointLights[at - 1]; }
            at--;
        }
        _pointScores[at] = score;
        _pointCells[at] = _cellMap?.CellAt(position) ?? -1;
        pointLights[at] = new PointLightData { position = position, range = l.range, color = Rgb(l.color) * l.intensity, baked = l.baked && lightmap is not null };
        if (n < MaxPointLights) pointLightCount++;
    }

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);
}
