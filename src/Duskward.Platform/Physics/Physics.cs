using System.Numerics;

namespace Duskward.Platform;

/// <summary>Whether a query hits trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>As <see cref="Physics.queriesHitTriggers"/> says.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>The first collider a ray or line met.</summary>
public struct RaycastHit
{
    public Collider collider { get; }
    public Vector3 point { get; }
    /// <summary>Surface normal of the collider at the hit point.</summary>
    public Vector3 normal { get; }
    /// <summary>Distance from the ray's origin to the hit point.</summary>
    public float distance { get; }

    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
}

/// <summary>Physics settings of one engine; a new engine starts with the defaults.</summary>
internal sealed class PhysicsSettings
{
    public static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);

    public Vector3 gravity = DefaultGravity;
    public bool queriesHitTriggers = true;
}

/// <summary>
/// Scene queries and settings of the running engine's physics world. Queries first bring transforms moved by code into the
/// world, then report the first collider along the ray (a collider whose inside the ray starts in is not hit).
/// By default every layer but "Ignore Raycast" (layer 2) is hit, and so are triggers.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    public static Vector3 gravity
    {
        get => Engine.Current?.PhysicsSettings.gravity ?? PhysicsSettings.DefaultGravity;
        set
        {
            if (Engine.Current is not { } e) return;
            e.PhysicsSettings.gravity = value;
            if (e.Physics is { } w) w.Gravity = value;
        }
    }

    /// <summary>Whether ray and line casts hit trigger colliders (default true).</summary>
    public static bool queriesHitTriggers
    {
        get => Engine.Current?.PhysicsSettings.queriesHitTriggers ?? true;
        set { if (Engine.Current is { } e) e.PhysicsSettings.queriesHitTriggers = value; }
    }

    /// <summary>Transforms are always synchronised before steps and queries; kept for code that asks.</summary>
    public static bool autoSyncTransforms => true;

    /// <summary>Brings every transform moved by code into the physics world now.</summary>
    public static void SyncTransforms() => PhysicsWorld.Current?.Sync();

    /// <summary>Runs one physics step of <paramref name="step"/> seconds outside the frame loop.</summary>
    public static void Simulate(float step) => PhysicsWorld.Current?.Step(step);

    /// <summary>Lets <paramref name="a"/> and <paramref name="b"/> pass through each other (or collide again, with
    /// <paramref name="ignore"/> false). Both must be enabled; the pair is forgotten when either is disabled or
    /// destroyed. Triggers still report their overlaps.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
        => PhysicsWorld.GetOrCreate()?.IgnoreCollision(a, b, ignore);

    /// <summary>Whether <see cref="IgnoreCollision"/> lets the pair pass through each other now.</summary>
    public static bool GetIgnoreCollision(Collider a, Collider b) => PhysicsWorld.Current?.IsIgnored(a, b) ?? false;

    // ---- ray casts ----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = PhysicsWorld.Current;
        if (w is null) { hitInfo = default; return false; }
        return w.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    // ---- line casts ----

    /// <summary>Whether anything lies on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        float length = d.Length();
        if (!(length > 1e-6f)) { hitInfo = default; return false; }
        return Raycast(start, d / length, out hitInfo, length, layerMask, queryTriggerInteraction);
    }
}

/// <summary>Layer numbers and masks by name. Layers 0 to 31; the built-in names are those of the mainstream
/// engine ("Default", "TransparentFX", "Ignore Raycast", "Water", "UI"); a project may name the others.</summary>
public struct LayerMask
{
    private static readonly string[] Names = new string[32];

    static LayerMask()
    {
        for (int i = 0; i < Names.Length; i++) Names[i] = "";
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    public int value;

    public LayerMask(int value) { this.value = value; }

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The layer with that name, or -1.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        for (int i = 0; i < Names.Length; i++)
            if (Names[i] == layerName) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : "";

    /// <summary>A mask of the named layers; unknown names are left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Names a user layer (3 and 6 to 31); built-in layers keep their names.</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (layer is < 0 or >= 32 || layer is 0 or 1 or 2 or 4 or 5)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Only user layers (3, 6 to 31) can be named.");
        Names[layer] = name ?? "";
    }
}
