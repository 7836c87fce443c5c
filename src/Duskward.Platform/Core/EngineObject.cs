using System.Diagnostics.CodeAnalysis;

namespace Duskward.Platform;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets.
/// A destroyed object stays reachable through old references but counts as no object;
/// <see cref="Live.IsAlive"/> is the one test for that.
/// </summary>
public abstract class EngineObject
{
    public string name = "";
    internal bool destroyed;
    internal bool destroyRequested;

    public bool IsDestroyed => destroyed;

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys an object or component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (!obj.IsAlive()) return;
        Engine.Current?.RequestDestroy(obj);
        if (Engine.Current is null) obj.destroyed = true;
    }

    /// <summary>Keeps a root scene object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        var go = obj switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (go.IsAlive()) Engine.Current?.MakePersistent(go);
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => Engine.Current?.FindFirst<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Engine.Current?.FindAll(list, includeInactive);
        return list.ToArray();
    }

    public static GameObject Instantiate(Prefab template) => template.Instantiate(null, null, null);

    public static GameObject Instantiate(Prefab template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
        => template.Instantiate(position, rotation, null);

    public static GameObject Instantiate(Prefab template, Transform parent)
        => template.Instantiate(null, null, parent);
}

public static class Live
{
    /// <summary>The liveness test: false for null and for destroyed objects.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.destroyed;
}
