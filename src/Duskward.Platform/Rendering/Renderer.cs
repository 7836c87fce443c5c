namespace Duskward.Platform;

/// <summary>Holds the mesh that the object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _shared;
    private bool _ownsInstance;

    /// <summary>The mesh as given, possibly shared with other objects; may be swapped at any time.</summary>
    public Mesh? sharedMesh
    {
        get => _shared;
        set { _shared = value; _ownsInstance = false; }
    }

    /// <summary>This object's own mesh: on first use a copy of the shared mesh replaces it, so changes stay here.</summary>
    public Mesh? mesh
    {
        get
        {
            if (_shared is null) { _shared = new Mesh(name + " Instance"); _ownsInstance = true; }
            else if (!_ownsInstance) { _shared = _shared.Copy(_shared.name + " (Instance)"); _ownsInstance = true; }
            return _shared;
        }
        set { _shared = value; _ownsInstance = value is not null; }
    }
}

/// <summary>Base of the components that draw something with a material.</summary>
public abstract class Renderer : Component
{
    private Material? _shared;
    private bool _ownsInstance;

    /// <summary>Drawn in the last frame by the drawing camera.</summary>
    public bool isVisible { get; internal set; }

    /// <summary>Whether it casts a shadow in the spot light (opaque renderers only).</summary>
    public bool castShadows = true;

    /// <summary>The material as given, possibly shared with other renderers.</summary>
    public Material? sharedMaterial
    {
        get => _shared;
        set { _shared = value; _ownsInstance = false; }
    }

    /// <summary>This renderer's own material: on first use a copy of the shared material replaces it, so changes
    /// (colour, keywords) affect only this renderer.</summary>
    public Material material
    {
        get
        {
            if (_shared is null) { _shared = new Material(); _ownsInstance = true; }
            else if (!_ownsInstance) { _shared = new Material(_shared) { name = _shared.name + " (Instance)" }; _ownsInstance = true; }
            return _shared;
        }
        set { _shared = value; _ownsInstance = value is not null; }
    }

    public Material?[] sharedMaterials
    {
        get => new[] { _shared };
        set => sharedMaterial = value is { Length: > 0 } ? value[0] : null;
    }

    public Material[] materials
    {
        get => new[] { material };
        set => material = value is { Length: > 0 } ? value[0] : null!;
    }

    /// <summary>World-space box around what is drawn.</summary>
    public abstract Bounds bounds { get; }

    protected sealed override void OnEnable() => Engine.Current?.Rendering.Add(this);
    protected sealed override void OnDisable() => Engine.Current?.Rendering.Remove(this);
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with <see cref="Renderer.sharedMaterial"/>.</summary>
public class MeshRenderer : Renderer
{
    /// <summary>The mesh drawn in its place once the scene's light is baked: the same surface, cut along its
    /// charts, with light map coordinates.</summary>
    internal Mesh? bakedMesh;

    private MeshFilter? _filter;

    /// <summary>The object's mesh filter, looked up again only when it is gone.</summary>
    internal MeshFilter? Filter
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed) _filter = gameObject.GetComponent<MeshFilter>();
            return _filter;
        }
    }

    public override Bounds bounds
    {
        get
        {
            var mesh = Filter?.sharedMesh;
            if (mesh is null) return new Bounds(transform.position, default);
            return mesh.bounds.Transformed(transform.localToWorldMatrix);
        }
    }
}

/// <summary>The enabled renderers, cameras and lights of one engine, kept by their enable hooks.</summary>
internal sealed class RenderRegistry
{
    private static readonly RenderRegistry None = new();

    /// <summary>The running engine's registry; an empty one without an engine.</summary>
    internal static RenderRegistry Current => Engine.Current?.Rendering ?? None;

    internal readonly List<Renderer> Renderers = new();
    internal readonly List<Camera> Cameras = new();
    internal readonly List<Light> Lights = new();
    /// <summary>The scene's rooms and openings, while a <see cref="CellCulling"/> is enabled.</summary>
    internal CellCulling? Cells;
    /// <summary>The scene's baked light, while a <see cref="BakedLighting"/> is enabled.</summary>
    internal BakedLighting? Baked;

    internal void Add(Renderer r) { if (!Renderers.Contains(r)) Renderers.Add(r); }
    internal void Remove(Renderer r) => SwapRemove(Renderers, r);
    internal void Add(Camera c) { if (!Cameras.Contains(c)) Cameras.Add(c); }
    internal void Remove(Camera c) => Cameras.Remove(c);
    internal void Add(Light l) { if (!Lights.Contains(l)) Lights.Add(l); }
    internal void Remove(Light l) => SwapRemove(Lights, l);

    private static void SwapRemove<T>(List<T> list, T item) where T : class
    {
        int i = list.IndexOf(item);
        if (i < 0) return;
        int last = list.Count - 1;
        list[i] = list[last];
        list.RemoveAt(last);
    }

    /// <summary>Drops entries that are no longer active and enabled (destroyed without their disable hooks).</summary>
    internal void Prune()
    {
        Prune(Renderers);
        Prune(Cameras);
        Prune(Lights);
        if (Cells is { } c && !c.isActiveAndEnabled) Cells = null;
        if (Baked is { } b && !b.isActiveAndEnabled) Baked = null;
    }

    private static void Prune<T>(List<T> list) where T : Component
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
            if (list[r].isActiveAndEnabled) list[w++] = list[r];
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }
}
