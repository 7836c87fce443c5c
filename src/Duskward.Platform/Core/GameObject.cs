using System.Numerics;

namespace Duskward.Platform;

/// <summary>An entity of a loaded scene: a transform, components, a tag, a layer and an active flag.</summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of this object's own flag combined with its parent's cached state; only the
    /// constructor and RefreshActive write it.
    /// </summary>
    private bool _activeInHierarchy;
    internal readonly List<Component> components = new();
    internal Scene? scene;
    /// <summary>
    /// While false, RefreshActive still updates the cached state but sends the engine no activation
    /// or deactivation call.
    /// </summary>
    internal bool registered;

    public string tag = Untagged;
    /// <summary>Never moves, turns or changes its mesh once built: the scene's baked light counts on it (its
    /// renderers get light baked onto them, and it casts the baked shadows).</summary>
    public bool isStatic;
    public int layer;

    public Transform transform { get; }

    /// <summary>Creates an active root object in the active scene.</summary>
    public GameObject(string name = "GameObject")
    {
        this.name = name;
        transform = new Transform(this);
        // Set before Register so the engine receives an object that already reads as active; a new
        // object has no parent to hold it inactive.
        _activeInHierarchy = true;
        Engine.Current?.Register(this);
    }

    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    public Scene? Scene => scene;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || destroyed) return;
        _activeSelf = value;
        RefreshActive();
    }

    /// <summary>
    /// Expects transform.parent to hold the new parent already. The engine hears of the root or
    /// child change before any activation change that follows from it.
    /// </summary>
    internal void OnParentChanged(bool wasActive)
    {
        if (transform.parent is null)
        {
            Engine.Current?.OnBecameRoot(this);
        }
        else
        {
            Engine.Current?.OnBecameChild(this);
        }
        RefreshActive();
    }

    private void RefreshActive()
    {
        // Under an inactive parent, SetActive(true) gives true && false = false, so nothing is
        // announced; the stored flag takes effect once the parent becomes active and recurses
        // here.
        bool now = _activeSelf && (transform.parent is null || transform.parent.gameObject._activeInHierarchy);
        // Descendants depend on this object only through the cached value, so an unchanged value
        // ends the walk for the whole subtree.
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        var engine = Engine.Current;
        if (engine is not null && registered)
        {
            // Runs after the cache is updated and before the children are visited, so the engine
            // is told about a parent ahead of its descendants.
            if (now) engine.OnObjectActivated(this);
            else engine.OnObjectDeactivated(this);
        }
        var children = transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.RefreshActive();
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component");
        // Needs a concrete type with a public parameterless constructor; otherwise CreateInstance
        // throws and nothing is attached.
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        // Owner and name are filled in before the engine is told, so its handler sees an attached
        // component. The name is copied once: renaming the object later leaves the component's
        // name as it was.
        c.gameObject = this;
        c.name = name;
        components.Add(c);
        Engine.Current?.OnComponentAdded(c);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public int ComponentCount => components.Count;
    public Component GetComponentAt(int i) => components[i];

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // A destroyed component can still be in the list, so it is skipped here. With several
            // matches, the earliest attached wins.
            if (!c.destroyed && c is T t) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < components.Count; i++)
            if (!components[i].destroyed && components[i] is T t) results.Add(t);
    }

    /// <summary>First component of the type on this object or its descendants, depth first in child order.
    /// Inactive objects are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object cannot have active descendants, so returning here skips the whole
        // branch correctly.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of the type on this object and its descendants: the object first,
    /// then its children depth first in child order. Inactive objects are skipped unless asked.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        // Cleared here and not in Collect, which calls itself for each child and would otherwise
        // wipe what was already gathered.
        results.Clear();
        Collect(includeInactive, results);
    }

    private void Collect<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        for (int i = 0; i < components.Count; i++)
            if (!components[i].destroyed && components[i] is T t) results.Add(t);
        var children = transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.Collect(includeInactive, results);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object itself and climbs to the root; active state is not checked, so
        // components on inactive objects are found too.
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Calls a public parameterless (or one-argument) operation by name on every enabled component
    /// of this object, as animation events and controls do.</summary>
    public void SendMessage(string method, object? argument = null) => MessageDispatch.Send(this, method, argument);

    // ---- lookups across the loaded scenes ----

    public static GameObject? Find(string name) => Engine.Current?.FindByName(name);
    public static GameObject? FindWithTag(string tag) => Engine.Current?.FindByTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        // With no engine running the list stays empty, so callers get an empty array, not null.
        var list = new List<GameObject>();
        Engine.Current?.FindAllByTag(tag, list);
        return list.ToArray();
    }

    /// <summary>Builds a child object under <paramref name="parent"/> with a local position.</summary>
    public static GameObject CreateChild(string name, Transform parent, Vector3 localPosition = default)
    {
        // The constructor registers the object as an active root first; SetParent then moves it,
        // and the position is assigned last so it is relative to the new parent.
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go;
    }
}
