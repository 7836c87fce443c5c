/*
 * Carries a component from being added to being dropped from the frame lists. Adding one looks up
 * its hooks and wakes it at once, or parks it in the pending list while a build is open. Waking
 * enters it into the lists that the frame loop runs through. Destroy requests only queue;
 * processing the queue runs the last hooks, marks objects destroyed and then compacts those lists.
 * The awakened, enableCalled and destroyed flags keep hooks paired when one hook triggers another
 * change.
 */
namespace Duskward.Platform;

/// <summary>
/// The engine's objects and their lifecycle: where an object belongs, build batches (every object of a scene or
/// template is made before any of them wakes), waking, enabling and disabling, and the deferred destruction at
/// the end of a frame.
/// </summary>
public sealed partial class Engine
{
    private List<Component> _pendingAwake = new();
    private readonly Stack<List<Component>> _spareAwakeLists = new();
    private readonly List<EngineObject> _destroyQueue = new();
    /// <summary>
    /// Builds nest: only the EndBuild that brings this back to 0 wakes anything.
    /// </summary>
    private int _buildDepth;

    internal void Register(GameObject go)
    {
        go.registered = true;
        var scene = ActiveScene ?? _persistent;
        go.scene = scene;
        scene.roots.Add(go);
    }

    /// <summary>
    /// The object keeps the scene it already has; the Contains check prevents a second root entry,
    /// which would make walks visit it twice.
    /// </summary>
    internal void OnBecameRoot(GameObject go)
    {
        var scene = go.scene ?? ActiveScene ?? _persistent;
        go.scene = scene;
        if (!scene.roots.Contains(go)) scene.roots.Add(go);
    }

    internal void OnBecameChild(GameObject go)
    {
        // This must come before the scene is reassigned below, or the object would stay listed as
        // a root of its former scene.
        go.scene?.roots.Remove(go);
        var rootScene = go.transform.root.gameObject.scene;
        SetSceneOfTree(go, rootScene);
    }

    private static void SetSceneOfTree(GameObject go, Scene? scene)
    {
        go.scene = scene;
        var children = go.transform.ChildList;
        for (int i = 0; i < children.Count; i++) SetSceneOfTree(children[i].gameObject, scene);
    }

    /// <summary>
    /// Moves a root and its whole tree out of the scene's roots, which are what a scene switch
    /// destroys.
    /// </summary>
    internal void MakePersistent(GameObject go)
    {
        if (go.transform.parent is not null)
        {
            Log.Warning("DontDestroyOnLoad only works for root GameObjects or components on root GameObjects.");
            return;
        }
        if (go.scene == _persistent) return;
        go.scene?.roots.Remove(go);
        _persistent.roots.Add(go);
        SetSceneOfTree(go, _persistent);
    }

    internal void OnComponentAdded(Component c)
    {
        // Awaken reads these flags, so they are set first. On an inactive object the component
        // stays unwoken until the object is activated.
        c.hooks = HookCache.For(c.GetType());
        if (_buildDepth > 0) { _pendingAwake.Add(c); return; }
        if (c.gameObject.activeInHierarchy) Awaken(c);
    }

    internal void BeginBuild() => _buildDepth++;

    internal void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // Every object of the build exists now; wake them in creation order. A build begun by one of these
        // hooks (a template instantiated in Awake) collects into a list of its own and wakes before it returns.
        var batch = _pendingAwake;
        // Swapping in an empty list keeps a nested build from adding to the batch being looped
        // over or clearing it. The spare goes back on the stack afterwards for reuse.
        _pendingAwake = _spareAwakeLists.Count > 0 ? _spareAwakeLists.Pop() : new List<Component>();
        for (int i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            // An earlier hook in this batch may have destroyed, woken or deactivated this
            // component's object, so its state is checked just before waking.
            if (!c.destroyed && !c.awakened && c.gameObject.activeInHierarchy) Awaken(c);
        }
        batch.Clear();
        _spareAwakeLists.Push(_pendingAwake);
        _pendingAwake = batch;
    }

    private void Awaken(Component c)
    {
        // Set before any hook runs, so an activation triggered from Awake cannot wake the
        // component twice.
        c.awakened = true;
        _behaviours.Add(c);
        if ((c.hooks & HookFlags.FixedUpdate) != 0) _fixedUpdates.Add(c);
        if ((c.hooks & HookFlags.Update) != 0) _updates.Add(c);
        if ((c.hooks & HookFlags.LateUpdate) != 0) _lateUpdates.Add(c);
        if ((c.hooks & HookFlags.OnGUI) != 0) _guis.Add(c);
        _pendingStart.Add(c);
        if ((c.hooks & HookFlags.Awake) != 0)
        {
            try { c.CallAwake(); }
            catch (Exception ex) { Log.Exception(ex, c); }
        }
        // Awake may have disabled, destroyed or deactivated the component, or switched its object
        // off and on so that OnEnable already ran; hence the fresh checks.
        if (c.enabled && !c.destroyed && c.gameObject.activeInHierarchy && !c.enableCalled) CallEnable(c);
    }

    private static void CallEnable(Component c)
    {
        // Set before the hook, so that a component disabling itself in OnEnable still gets its
        // OnDisable. The flag is kept even for types without the hook.
        c.enableCalled = true;
        if ((c.hooks & HookFlags.OnEnable) == 0) return;
        try { c.CallOnEnable(); }
        catch (Exception ex) { Log.Exception(ex, c); }
    }

    private static void CallDisable(Component c)
    {
        c.enableCalled = false;
        if ((c.hooks & HookFlags.OnDisable) == 0) return;
        try { c.CallOnDisable(); }
        catch (Exception ex) { Log.Exception(ex, c); }
    }

    internal void OnObjectActivated(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed) continue;
            // During a build, components that have not woken yet wake when it ends (a second entry is skipped then).
            if (!c.awakened && _buildDepth > 0) _pendingAwake.Add(c);
            else if (!c.awakened) Awaken(c);
            else if (c.enabled && !c.enableCalled) CallEnable(c);
            if (!go.activeInHierarchy) return; // a hook switched it off again
        }
    }

    /// <summary>
    /// Stops the object's timed sequences for good; reactivating it does not resume them.
    /// </summary>
    internal void OnObjectDeactivated(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.destroyed && c.awakened && c.enableCalled) CallDisable(c);
        }
        Coroutines.StopAllOn(go);
    }

    internal void OnEnabledChanged(Component c)
    {
        // For an unwoken component or inactive object the change needs no call now: Awaken or
        // OnObjectActivated reads the enabled flag later.
        if (!c.awakened || c.destroyed || !c.gameObject.activeInHierarchy) return;
        if (c.enabled && !c.enableCalled) CallEnable(c);
        else if (!c.enabled && c.enableCalled) CallDisable(c);
    }

    internal void RequestDestroy(EngineObject obj)
    {
        if (obj.destroyRequested) return;
        obj.destroyRequested = true;
        _destroyQueue.Add(obj);
    }

    private void ProcessDestroyQueue()
    {
        // Count is read on each turn, so destructions requested by OnDisable or OnDestroy are
        // handled in this same pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var obj = _destroyQueue[i];
            switch (obj)
            {
                case GameObject go: DestroyTree(go, detach: true); break;
                case Component c: DestroyComponent(c, remove: true); break;
                default: obj.destroyed = true; break;
            }
        }
        _destroyQueue.Clear();
        if (_compactPending) CompactBehaviours();
    }

    /// <summary>
    /// Runs OnDisable on all the object's enabled components before the first OnDestroy, then goes
    /// down to the children. Only the top object of a destroyed tree needs detaching, as its
    /// descendants go with it.
    /// </summary>
    private void DestroyTree(GameObject go, bool detach)
    {
        if (go.destroyed) return;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.destroyed && c.awakened && c.enableCalled) CallDisable(c);
        }
        // Components stay in the list here, because removing them would shift the indices of this
        // loop.
        for (int i = 0; i < list.Count; i++) DestroyComponent(list[i], remove: false);
        Coroutines.StopAllOn(go);
        go.destroyed = true;
        var children = go.transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--) DestroyTree(children[i].gameObject, detach: false);
        if (detach)
        {
            if (go.transform.parent is { } p) p.ChildList.Remove(go.transform);
            else go.scene?.roots.Remove(go);
        }
    }

    private void DestroyComponent(Component c, bool remove)
    {
        if (c.destroyed) return;
        // Matters when a single component is destroyed; DestroyTree has normally cleared
        // enableCalled by now, so OnDisable does not run twice.
        if (c.awakened && c.enableCalled) CallDisable(c);
        // A component that never woke gets no OnDestroy.
        if (c.awakened && (c.hooks & HookFlags.OnDestroy) != 0)
        {
            try { c.CallOnDestroy(); }
            catch (Exception ex) { Log.Exception(ex, c); }
        }
        Coroutines.StopAll(c);
        c.destroyed = true;
        if (c.awakened) _compactPending = true;
        if (remove) c.gameObject.RemoveComponent(c);
    }

    private void CompactBehaviours()
    {
        _compactPending = false;
        DropDestroyed(_behaviours);
        DropDestroyed(_fixedUpdates);
        DropDestroyed(_updates);
        DropDestroyed(_lateUpdates);
        DropDestroyed(_guis);
        DropDestroyed(_pendingStart);
    }

    /// <summary>
    /// Compacts in place and keeps wake order, which the frame hooks follow. With A, a destroyed X,
    /// B and C, B moves to index 1 and C to index 2, w ends at 3 and the last entry is cut.
    /// </summary>
    private static void DropDestroyed(List<Component> list)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c.destroyed) continue;
            if (w != r) list[w] = c;
            w++;
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }
}
