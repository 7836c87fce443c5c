using Duskward.Platform.Audio;
using Duskward.Platform.Tweening;

namespace Duskward.Platform;

/// <summary>What a window host adds to a frame: the window's input at its start, drawing and presenting it.</summary>
public interface IFrameHost
{
    /// <summary>Brings the window's news into the frame: its size and fullscreen state, the cursor the game asked
    /// for, and the keys, buttons, pointer and touches since the last frame, reported to <see cref="Input.Feed"/>.</summary>
    void FeedInput() { }
    /// <summary>Draws the cameras and the UI.</summary>
    void DrawScene();
    /// <summary>Draws the immediate-mode labels recorded in this frame's OnGUI pass.</summary>
    void DrawGui(IReadOnlyList<GuiCommand> commands);
    /// <summary>Shows the finished frame.</summary>
    void Present();
}

/// <summary>
/// The engine: the objects of the loaded scenes, the run state of every subsystem, and the frame loop.
///
/// One frame runs these stages, in this order (each is one line of <see cref="Tick"/>):
///  1. host input: the window host reports its size and the input since the last frame (<see cref="IFrameHost.FeedInput"/>);
///  2. clock: the frame's unscaled and scaled durations (scaled time only while the time scale is above 0);
///  3. input: what was reported becomes this frame's input (key and button edges, pointer, touches);
///  4. audio: playing voices advance by the unscaled frame duration and the sound device hears what changed;
///  5. start: Start of every enabled component on an active object that has not started yet;
///  6. fixed steps: as many 0.02 s steps of scaled time as the frame needs, each FixedUpdate followed by the
///     physics step (where contact callbacks run);
///  7. update: Update;
///     (added stages: work that joins the frame later goes here, as its own named step: the main-thread executor
///     that runs actions queued from other threads, application pause and resume notices)
///  8. UI input: this frame's touches and clicks reach the controls under them;
///  9. tweens advance;
/// 10. timed sequences waiting for the next frame, for seconds or for a condition resume;
/// 11. background scene loads make progress;
/// 12. late update: LateUpdate;
/// 13. drawing: the UI is laid out, then the host draws the cameras and the UI;
/// 14. labels: the OnGUI pass records immediate-mode labels, then the host draws them;
/// 15. end of frame: timed sequences waiting for the end of the frame resume;
/// 16. present: the host shows the frame;
/// 17. deferred destruction: objects and components destroyed this frame go (OnDisable, OnDestroy);
/// 18. scene switch: a requested switch happens (the old scene's objects, bodies and navigation go, the new scene
///     is built and wakes up).
/// Creation (Awake, then OnEnable) runs at once when an object is created at run time; for a loaded scene or
/// an instantiated template every object is built before any of them wakes.
///
/// Run state: the clock, input, audio mixer, UI, labels, tweens, timed sequences, physics world and settings,
/// navigation mesh, render lists and lighting, and the log switch belong to one engine. A new engine starts them
/// all afresh (and ends the engine before it); the static faces (<see cref="Time"/>, <see cref="Input"/>,
/// <see cref="T:Duskward.Platform.Physics"/>, <see cref="T:Duskward.Platform.NavMesh"/>, <see cref="AudioListener"/>, <see cref="Tweens"/>,
/// <see cref="GUI"/>, ...) read and change the state of <see cref="Current"/>.
/// </summary>
public sealed class Engine : IDisposable
{
    public static Engine? Current { get; private set; }

    public const float DefaultFrameDuration = 1f / 60f;

    public List<SceneDefinition> BuildList { get; } = new();
    public Scene? ActiveScene { get; private set; }
    public IFrameHost? Host { get; set; }
    public bool QuitRequested { get; internal set; }

    /// <summary>Number of engine error lines since this engine started (exceptions in callbacks included).</summary>
    public int ErrorCount => Log.ErrorCount - _errorBase;

    // ---------------------------------------------------------------- run state of the subsystems

    internal readonly EngineClock Clock = new();
    internal readonly InputState InputState = new();
    internal readonly AudioMixer Audio = new();
    internal readonly UiSystem Ui = new();
    internal readonly List<GuiCommand> GuiLabels = new();
    internal readonly TweenRunner TweenRunner = new();
    internal readonly CoroutineRunner Coroutines = new();
    internal readonly RenderRegistry Rendering = new();
    internal LightingSettings Lighting = new();
    internal readonly PhysicsSettings PhysicsSettings = new();
    /// <summary>The physics world, made when the first collider or rigid body wakes.</summary>
    internal PhysicsWorld? Physics { get; private set; }
    /// <summary>The active scene's navigation mesh.</summary>
    internal NavMeshData? NavMesh;
    internal bool LogEnabled = true;

    internal PhysicsWorld PhysicsForBodies() => Physics ??= new PhysicsWorld(this);

    private readonly Scene _persistent = new("DontDestroyOnLoad", "", -1);
    private readonly List<Component> _behaviours = new();
    private readonly List<Component> _pendingStart = new();
    private List<Component> _pendingAwake = new();
    private readonly Stack<List<Component>> _spareAwakeLists = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<AsyncOperation> _backgroundLoads = new();
    private readonly List<Component> _scratch = new();
    private int _buildDepth;
    private int _requestedScene = -1;
    private bool _disposed;
    private readonly int _errorBase;

    public Engine()
    {
        Current?.Dispose();
        Current = this;
        _errorBase = Log.ErrorCount;
        _persistent.isLoaded = true;
    }

    public Scene PersistentScene => _persistent;

    // ---------------------------------------------------------------- running

    /// <summary>Loads the first scene before the first frame.</summary>
    public void Start(int sceneIndex)
    {
        LoadNow(sceneIndex);
        ProcessDestroyQueue();
    }

    /// <summary>Runs one frame of <paramref name="dt"/> unscaled seconds: the stages listed above, in order.</summary>
    public void Tick(float dt = DefaultFrameDuration)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(Engine));

        FeedHostInput();                  //  1. host input
        Clock.BeginFrame(dt);             //  2. clock
        InputState.NewFrame();            //  3. input
        Audio.Mix(Clock.unscaledFrameDelta); //  4. audio
        RunStarts();                      //  5. start
        RunFixedSteps();                  //  6. fixed steps and physics
        Run(HookFlags.Update);            //  7. update
        // added stages go here (see the list above)
        Ui.ProcessInput();                //  8. UI input
        TweenRunner.Update(Clock.frameDelta, Clock.unscaledFrameDelta); //  9. tweens
        Coroutines.ResumeAfterUpdate();   // 10. timed sequences
        AdvanceBackgroundLoads();         // 11. background loads
        Run(HookFlags.LateUpdate);        // 12. late update
        DrawScene();                      // 13. drawing
        DrawLabels();                     // 14. labels
        Coroutines.ResumeEndOfFrame();    // 15. end of frame
        Host?.Present();                  // 16. present
        ProcessDestroyQueue();            // 17. deferred destruction
        SwitchSceneIfRequested();         // 18. scene switch
    }

    private void FeedHostInput()
    {
        if (Host is null) return;
        try { Host.FeedInput(); }
        catch (Exception ex) { Log.Exception(ex, "window input"); }
    }

    private void RunFixedSteps()
    {
        var clock = Clock;
        float step = clock.fixedDeltaTime;
        while (step > 0f && clock.fixedTime + step <= clock.scaledTime + 1e-7)
        {
            clock.fixedTime += step;
            clock.inFixedStep = true;
            try
            {
                Run(HookFlags.FixedUpdate);
                if (Physics is not null)
                {
                    try { Physics.Step(step); }
                    catch (Exception ex) { Log.Exception(ex, "physics step"); }
                }
            }
            finally { clock.inFixedStep = false; }
        }
    }

    private void DrawScene()
    {
        Ui.BuildDrawList();
        if (Host is null) return;
        try { Host.DrawScene(); }
        catch (Exception ex) { Log.Exception(ex, "drawing"); }
    }

    private void DrawLabels()
    {
        GuiLabels.Clear();
        Run(HookFlags.OnGUI);
        if (Host is null) return;
        try { Host.DrawGui(GuiLabels); }
        catch (Exception ex) { Log.Exception(ex, "drawing labels"); }
    }

    /// <summary>Runs frames until <paramref name="frames"/> have run or a quit was asked.</summary>
    public void RunFrames(int frames, float dt = DefaultFrameDuration)
    {
        for (int i = 0; i < frames && !QuitRequested; i++) Tick(dt);
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of unscaled time.</summary>
    public void RunSeconds(float seconds, float dt = DefaultFrameDuration)
        => RunFrames((int)MathF.Ceiling(seconds / dt - 1e-4f), dt);

    public void Quit() => QuitRequested = true;

    private void RunStarts()
    {
        // Starting a component may create others; those start in this pass too.
        for (int guard = 0; guard < 16 && _pendingStart.Count > 0; guard++)
        {
            _scratch.Clear();
            _scratch.AddRange(_pendingStart);
            _pendingStart.Clear();
            for (int i = 0; i < _scratch.Count; i++)
            {
                var c = _scratch[i];
                if (c.destroyed || c.started) continue;
                if (!c.isActiveAndEnabled) { _pendingStart.Add(c); continue; }
                c.started = true;
                if ((c.hooks & HookFlags.Start) != 0)
                {
                    try { c.CallStart(); }
                    catch (Exception ex) { Log.Exception(ex, c); }
                }
            }
            _scratch.Clear();
            if (!AnyStartable()) break;
        }
    }

    private bool AnyStartable()
    {
        for (int i = 0; i < _pendingStart.Count; i++)
            if (_pendingStart[i].isActiveAndEnabled && !_pendingStart[i].started) return true;
        return false;
    }

    private void Run(HookFlags hook)
    {
        var list = _behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if ((c.hooks & hook) == 0 || !c.started || c.destroyed || !c.enabled || !c.gameObject.activeInHierarchy) continue;
            try
            {
                switch (hook)
                {
                    case HookFlags.FixedUpdate: c.CallFixedUpdate(); break;
                    case HookFlags.Update: c.CallUpdate(); break;
                    case HookFlags.LateUpdate: c.CallLateUpdate(); break;
                    case HookFlags.OnGUI: c.CallOnGUI(); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex, c); }
        }
    }

    /// <summary>Runs an action and reports an exception it throws as an engine error.</summary>
    public static void Guard(Action action, object? context = null)
    {
        try { action(); }
        catch (Exception ex) { Log.Exception(ex, context); }
    }

    // ---------------------------------------------------------------- objects

    internal void Register(GameObject go)
    {
        go.registered = true;
        var scene = ActiveScene ?? _persistent;
        go.scene = scene;
        scene.roots.Add(go);
    }

    internal void OnBecameRoot(GameObject go)
    {
        var scene = go.scene ?? ActiveScene ?? _persistent;
        go.scene = scene;
        if (!scene.roots.Contains(go)) scene.roots.Add(go);
    }

    internal void OnBecameChild(GameObject go)
    {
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
        _pendingAwake = _spareAwakeLists.Count > 0 ? _spareAwakeLists.Pop() : new List<Component>();
        for (int i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            if (!c.destroyed && !c.awakened && c.gameObject.activeInHierarchy) Awaken(c);
        }
        batch.Clear();
        _spareAwakeLists.Push(_pendingAwake);
        _pendingAwake = batch;
    }

    private void Awaken(Component c)
    {
        c.awakened = true;
        _behaviours.Add(c);
        _pendingStart.Add(c);
        if ((c.hooks & HookFlags.Awake) != 0)
        {
            try { c.CallAwake(); }
            catch (Exception ex) { Log.Exception(ex, c); }
        }
        if (c.enabled && !c.destroyed && c.gameObject.activeInHierarchy && !c.enableCalled) CallEnable(c);
    }

    private static void CallEnable(Component c)
    {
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
        CompactBehaviours();
    }

    private void DestroyTree(GameObject go, bool detach)
    {
        if (go.destroyed) return;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.destroyed && c.awakened && c.enableCalled) CallDisable(c);
        }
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
        if (c.awakened && c.enableCalled) CallDisable(c);
        if (c.awakened && (c.hooks & HookFlags.OnDestroy) != 0)
        {
            try { c.CallOnDestroy(); }
            catch (Exception ex) { Log.Exception(ex, c); }
        }
        Coroutines.StopAll(c);
        c.destroyed = true;
        if (remove) c.gameObject.RemoveComponent(c);
    }

    private void CompactBehaviours()
    {
        int w = 0;
        for (int r = 0; r < _behaviours.Count; r++)
            if (!_behaviours[r].destroyed) _behaviours[w++] = _behaviours[r];
        if (w < _behaviours.Count) _behaviours.RemoveRange(w, _behaviours.Count - w);
        w = 0;
        for (int r = 0; r < _pendingStart.Count; r++)
            if (!_pendingStart[r].destroyed) _pendingStart[w++] = _pendingStart[r];
        if (w < _pendingStart.Count) _pendingStart.RemoveRange(w, _pendingStart.Count - w);
    }

    // ---------------------------------------------------------------- lookups

    internal T? FindFirst<T>(bool includeInactive) where T : class
    {
        T? found = null;
        if (ActiveScene is not null) found = FindIn<T>(ActiveScene.roots, includeInactive);
        return found ?? FindIn<T>(_persistent.roots, includeInactive);
    }

    private static T? FindIn<T>(List<GameObject> roots, bool includeInactive) where T : class
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var go = roots[i];
            if (go.destroyed) continue;
            var c = go.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    internal void FindAll<T>(List<T> results, bool includeInactive) where T : class
    {
        var tmp = new List<T>();
        foreach (var roots in new[] { ActiveScene?.roots, _persistent.roots })
        {
            if (roots is null) continue;
            foreach (var go in roots)
            {
                if (go.destroyed) continue;
                go.GetComponentsInChildren(includeInactive, tmp);
                results.AddRange(tmp);
            }
        }
    }

    internal GameObject? FindByName(string name) => FindObject(o => o.name == name);
    internal GameObject? FindByTag(string tag) => FindObject(o => o.tag == tag);

    internal void FindAllByTag(string tag, List<GameObject> results)
    {
        foreach (var go in AllActiveObjects())
            if (go.tag == tag) results.Add(go);
    }

    private GameObject? FindObject(Func<GameObject, bool> match)
    {
        foreach (var go in AllActiveObjects())
            if (match(go)) return go;
        return null;
    }

    /// <summary>Every live object of the loaded scenes that is active in the hierarchy, depth first.</summary>
    public IEnumerable<GameObject> AllActiveObjects()
    {
        foreach (var roots in new[] { ActiveScene?.roots, _persistent.roots })
        {
            if (roots is null) continue;
            for (int i = 0; i < roots.Count; i++)
                foreach (var go in Walk(roots[i], false)) yield return go;
        }
    }

    /// <summary>Every live object of the loaded scenes, active or not, depth first.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var roots in new[] { ActiveScene?.roots, _persistent.roots })
        {
            if (roots is null) continue;
            for (int i = 0; i < roots.Count; i++)
                foreach (var go in Walk(roots[i], true)) yield return go;
        }
    }

    private static IEnumerable<GameObject> Walk(GameObject go, bool includeInactive)
    {
        if (go.destroyed || (!includeInactive && !go.activeInHierarchy)) yield break;
        yield return go;
        var children = go.transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            foreach (var c in Walk(children[i].gameObject, includeInactive)) yield return c;
    }

    // ---------------------------------------------------------------- scenes

    internal int IndexOfName(string name, bool report)
    {
        for (int i = 0; i < BuildList.Count; i++)
            if (BuildList[i].Name == name) return i;
        if (report) Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build list.");
        return -1;
    }

    internal void RequestLoad(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
        {
            Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not in the build list ({BuildList.Count} scenes).");
            return;
        }
        _requestedScene = buildIndex;
    }

    internal AsyncOperation StartBackgroundLoad(int buildIndex)
    {
        var op = new AsyncOperation(buildIndex);
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
        {
            Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not in the build list ({BuildList.Count} scenes).");
            op.isDone = true;
            return op;
        }
        _backgroundLoads.Add(op);
        return op;
    }

    /// <summary>Background loads take a few unscaled frames to reach 0.9; the first one in line may then switch.</summary>
    private void AdvanceBackgroundLoads()
    {
        if (_backgroundLoads.Count == 0) return;
        var op = _backgroundLoads[0];
        op.framesLoading++;
        op.progress = MathF.Min(0.9f, op.framesLoading * 0.25f);
    }

    private void SwitchSceneIfRequested()
    {
        if (_requestedScene >= 0)
        {
            int index = _requestedScene;
            _requestedScene = -1;
            _backgroundLoads.Clear();
            LoadNow(index);
            ProcessDestroyQueue();
            return;
        }
        if (_backgroundLoads.Count > 0)
        {
            var op = _backgroundLoads[0];
            if (op.progress >= 0.9f && op.allowSceneActivation)
            {
                // Loads still queued were asked for by the scene that goes now; nothing will ever release them.
                _backgroundLoads.Clear();
                LoadNow(op.buildIndex);
                op.progress = 1f;
                op.isDone = true;
                ProcessDestroyQueue();
            }
        }
    }

    private void LoadNow(int index)
    {
        if (index < 0 || index >= BuildList.Count)
        {
            Log.Error($"Scene with build index {index} couldn't be loaded because it is not in the build list ({BuildList.Count} scenes).");
            return;
        }
        if (ActiveScene is not null)
        {
            var old = ActiveScene;
            for (int i = old.roots.Count - 1; i >= 0; i--)
                if (i < old.roots.Count) DestroyTree(old.roots[i], detach: false);
            old.roots.Clear();
            old.isLoaded = false;
            ProcessDestroyQueue();
            Physics?.OnSceneUnloaded();
            NavMesh = null;
        }
        var def = BuildList[index];
        var scene = new Scene(def.Name, def.Path, index);
        ActiveScene = scene;
        BeginBuild();
        try { def.Build(); }
        catch (Exception ex) { Log.Exception(ex, $"building scene {def.Name}"); }
        finally { EndBuild(); }
        scene.isLoaded = true;
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Raised after a scene has been built and woken.</summary>
    public event Action<Scene>? SceneLoaded;

    // ---------------------------------------------------------------- shutdown

    /// <summary>Ends the engine: every object it owns counts as destroyed from now on.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var go in AllObjects().ToList()) MarkDestroyed(go);
        Coroutines.StopAllEverywhere();
        TweenRunner.Clear();
        Audio.Shutdown();
        Physics?.Dispose();
        NavMesh = null;
        _behaviours.Clear();
        _pendingStart.Clear();
        if (Current == this) Current = null;
    }

    private static void MarkDestroyed(GameObject go)
    {
        foreach (var c in go.components) c.destroyed = true;
        go.destroyed = true;
    }
}
