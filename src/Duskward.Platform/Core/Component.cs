/*
 * Gives scene behaviours their hooks, an enabled state and shortcuts to their game object, and
 * works out by reflection which hooks a type overrides. Most hooks are protected, so the rest of
 * the assembly reaches them through the Call wrappers; the two contact hooks are protected
 * internal and need none. Enabled changes and timed sequences go through Engine.Current.
 * HookCache.For turns a component type into a HookFlags mask.
 */
using System.Collections;

namespace Duskward.Platform;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the overridden hooks:
/// Awake (creation), OnEnable, Start (before the first update), FixedUpdate, Update,
/// LateUpdate, OnGUI, OnDisable, OnDestroy, OnCollisionEnter and OnTriggerEnter.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    internal bool awakened;
    internal bool started;
    internal bool enableCalled;
    internal HookFlags hooks;

    /// <summary>
    /// Null until code in this assembly assigns it; transform, tag and the lookups below throw
    /// before then.
    /// </summary>
    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    /// <summary>Enabled components on active objects get updates; disabling does not stop timed sequences.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            // Setting the same value again stops here, so the engine hears only of real changes.
            // The field is written before the engine is told, so code that runs in response
            // already reads the new state.
            if (_enabled == value) return;
            _enabled = value;
            Engine.Current?.OnEnabledChanged(this);
        }
    }

    /// <summary>
    /// The order matters: a disabled or destroyed component answers false without its game object
    /// being asked.
    /// </summary>
    public bool isActiveAndEnabled => _enabled && !destroyed && gameObject.activeInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnGUI() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnGUI() => OnGUI();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class => gameObject.GetComponentsInChildren(includeInactive, results);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    // ---- timed sequences ----

    /// <summary>Starts a timed sequence on this component; it runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        // Starting needs a runner to hand back a handle, so a missing engine throws; the two stop
        // methods do nothing in that case.
        var engine = Engine.Current ?? throw new InvalidOperationException("No engine is running.");
        return engine.Coroutines.Start(this, routine);
    }

    /// <summary>
    /// Stopping only marks the sequence finished, and the runner drops it from its list in a later
    /// pass. A sequence waiting for it goes on at the next ResumeAfterUpdate.
    /// </summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) Engine.Current?.Coroutines.Stop(routine);
    }

    public void StopAllCoroutines() => Engine.Current?.Coroutines.StopAll(this);
}

/// <summary>
/// One bit per hook, so they combine: a type overriding Start and Update gets 4 | 16 = 20.
/// </summary>
[Flags]
internal enum HookFlags
{
    None = 0,
    Awake = 1, OnEnable = 2, Start = 4, FixedUpdate = 8, Update = 16, LateUpdate = 32,
    OnGUI = 64, OnDisable = 128, OnDestroy = 256, Collision = 512, Trigger = 1024,
}

/// <summary>Which hooks a component type overrides, found once per type.</summary>
internal static class HookCache
{
    private static readonly Dictionary<Type, HookFlags> Cache = new();
    /// <summary>
    /// Each name must match the virtual method in Component exactly; a new hook needs an entry here
    /// and its own bit, or For won't report it.
    /// </summary>
    private static readonly (string name, HookFlags flag)[] Names =
    {
        ("Awake", HookFlags.Awake), ("OnEnable", HookFlags.OnEnable), ("Start", HookFlags.Start),
        ("FixedUpdate", HookFlags.FixedUpdate), ("Update", HookFlags.Update), ("LateUpdate", HookFlags.LateUpdate),
        ("OnGUI", HookFlags.OnGUI), ("OnDisable", HookFlags.OnDisable), ("OnDestroy", HookFlags.OnDestroy),
        ("OnCollisionEnter", HookFlags.Collision), ("OnTriggerEnter", HookFlags.Trigger),
    };

    public static HookFlags For(Type type)
    {
        // Engines may run side by side (tests do): the cache of what each type overrides is shared.
        lock (Cache)
            if (Cache.TryGetValue(type, out var known)) return known;
        // The reflection runs outside the lock, so two threads may work out the same type at once;
        // both reach the same flags, and the second write changes nothing.
        HookFlags flags = default;
        const System.Reflection.BindingFlags bf = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
        foreach (var (name, flag) in Names)
        {
            foreach (var m in type.GetMethods(bf))
            {
                // GetBaseDefinition follows an override back to its first declaration, so a method
                // that merely shares the name, hides the hook with new or takes other parameters
                // isn't counted. An override inherited from a class between Component and this
                // type is.
                if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                {
                    flags |= flag;
                    break;
                }
            }
        }
        lock (Cache) Cache[type] = flags;
        return flags;
    }
}
