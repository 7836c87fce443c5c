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
}

public struct PointLightData
{
    public Vector3 position;
    public float range;
    /// <summary>Colour × intensity.</summary>
    public Vector3 color;
}

public struct SpotLightData
{
    public Vector3 position;
    public Vector3 direction;
    public float range;
    public float cosOuter, cosInner;
    public Vector3 color;
}

public struct DirectionalLightData
{
    /// <summary>Where the light travels (the light's forward axis).</summary>
    public Vector3 direction;
    public Vector3 color;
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

    private readonly Vector4[] _planes = new Vector4[6];
    private readonly float[] _pointScores = new float[MaxPointLights];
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
        culled = 0;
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
            if (!RenderMath.BoxInside(_planes, wb.center, wb.extents)) { culled++; continue; }
            var mat = r.sharedMaterial;
            if (mat is null || mat.IsDestroyed) mat = FallbackMaterial;
            var item = new DrawItem
            {
                renderer = mr,
                mesh = mesh,
                material = mat,
                model = model,
                bounds = wb,
                distanceSq = Vector3.DistanceSquared(wb.center, cameraPosition),
                nearestSq = DistanceSq(wb, cameraPosition),
                mirrored = RenderMath.Mirrors(model),
            };
            r.isVisible = true;
            if (mat.IsTransparent) transparent.Add(item); else opaque.Add(item);
        }
        opaque.Sort(Near);
        transparent.Sort(Far);

        ChooseLights(camera);
        MarkLitBy(opaque);
        MarkLitBy(transparent);
        return true;
    }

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
                if (DistanceSq(item.bounds, p.position) < p.range * p.range) mask |= 1 << l;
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
            if (at < MaxPointLights) { _pointScores[at] = _pointScores[at - 1]; pointLights[at] = pointLights[at - 1]; }
            at--;
        }
        _pointScores[at] = score;
        pointLights[at] = new PointLightData { position = position, range = l.range, color = Rgb(l.color) * l.intensity };
        if (n < MaxPointLights) pointLightCount++;
    }

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);
}
