using Duskward.Platform.Audio;
using Duskward.Platform.Tweening;

namespace Duskward.Platform;

/// <summary>
/// The engine: the objects of the loaded scenes, the run state of every subsystem, and the frame loop.
///
/// One frame runs these stages, in this order (each is one line of <see cref="Tick"/>):
///  1. host input: the window host reports its size and the input since the last frame (<see cref="IFrameHost.FeedInput"/>);
///  2. ad networks: the simulated networks' clock moves on by the real frame time; loads answer, the ad in front
///     counts down, notifications are delivered. While a full-screen ad is in front the application is in the
///     background, as on a phone: components hear OnApplicationPause(true) once, sound holds, and the frame only
///     redraws the window's picture (the game stands still); when it closes they hear OnApplicationPause(false);
///  3. clock: the frame's unscaled and scaled durations (scaled time only while the time scale is above 0);
///  4. input: what was reported becomes this frame's input (key and button edges, pointer, touches);
///  5. audio: playing voices advance by the unscaled frame duration and the sound device hears what changed;
///  6. start: Start of every enabled component on an active object that has not started yet;
///  7. fixed steps: as many 0.02 s steps of scaled time as the frame needs, each FixedUpdate followed by the
///     physics step (where contact callbacks run);
///  8. update: Update;
///     then AdMob's main-thread executor runs the actions handed to it from other threads;
///     (added stages: work that joins the frame later goes here, as its own named step)
///  9. UI input: this frame's touches and clicks reach the controls under them;
/// 10. tweens advance;
/// 11. timed sequences waiting for the next frame, for seconds or for a condition resume;
/// 12. background scene loads make progress;
/// 13. late update: LateUpdate;
/// 14. drawing: the UI is laid out, then the host draws the cameras and the UI;
/// 15. labels: the OnGUI pass records immediate-mode labels, then the host draws them;
/// 16. end of frame: timed sequences waiting for the end of the frame resume;
/// 17. present: the host shows the frame;
/// 18. deferred destruction: objects and components destroyed this frame go (OnDisable, OnDestroy);
/// 19. scene switch: a requested switch happens (the old scene's objects, bodies and navigation go, the new scene
///     is built and wakes up).
/// Creation (Awake, then OnEnable) runs at once when an object is created at run time; for a loaded scene or
/// an instantiated template every object is built before any of them wakes.
///
/// Files: this one has the run state and the frame loop; Engine.Objects.cs the objects' lifecycle (waking,
/// enabling, destruction), Engine.Lookups.cs finding objects, Engine.Scenes.cs the build list and scene loads.
///
/// Run state: the clock, input, audio mixer (and its listeners of sounds starting), UI, labels, tweens, timed
/// sequences, physics world and settings, navigation mesh, render lists and lighting, the log (switch, sink,
/// capture, error count), the simulated ad networks with their settings and SDKs, the desktop's services (focus,
/// opened addresses, clipboard, shares) and the game's own <see cref="RunState{T}"/> belong to one engine. A new
/// engine starts them all afresh (and ends the engine before it); the static faces (<see cref="Time"/>,
/// <see cref="Input"/>, <see cref="T:Duskward.Platform.Physics"/>, <see cref="T:Duskward.Platform.NavMesh"/>,
/// <see cref="AudioListener"/>, <see cref="Tweens"/>, <see cref="GUI"/>, <see cref="Log"/>,
/// <see cref="Ads.AdNetworks"/>, <see cref="Application"/>, <see cref="Clipboard"/>, ...) read and change the state
/// of <see cref="Current"/>.
/// </summary>
public sealed partial class Engine : IDisposable
{
    public static Engine? Current { get; private set; }

    public const float DefaultFrameDuration = 1f / 60f;

    public List<SceneDefinition> BuildList { get; } = new();
    public Scene? ActiveScene { get; private set; }
    public IFrameHost? Host { get; set; }
    public bool QuitRequested { get; internal set; }

    /// <summary>Number of engine error lines since this engine started (exceptions in callbacks included).</summary>
    public int ErrorCount => LogState.errorCount;

    // ---------------------------------------------------------------- run state of the subsystems

    internal readonly EngineClock Clock = new();
    internal readonly InputState InputState = new();
    internal readonly AudioMixer Audio = new();
    internal readonly UiSystem Ui = new();
    internal readonly List<GuiCommand> GuiLabels = new(32);
    internal readonly TweenRunner TweenRunner = new();
    internal readonly CoroutineRunner Coroutines = new();
    internal readonly RenderRegistry Rendering = new();
    internal LightingSettings Lighting = new();
    internal readonly PhysicsSettings PhysicsSettings = new();
    /// <summary>The physics world, made when the first collider or rigid body wakes.</summary>
    internal PhysicsWorld? Physics { get; private set; }
    /// <summary>The active scene's navigation mesh.</summary>
    internal NavMeshData? NavMesh;
    internal readonly LogState LogState = new();
    internal readonly DesktopState Desktop = new();
    /// <summary>The simulated ad networks (a restart with other settings replaces them).</summary>
    internal Ads.AdNetworkState AdNetworks = new(new Ads.AdNetworkSettings());

    internal PhysicsWorld PhysicsForBodies() => Physics ??= new PhysicsWorld(this);

    private readonly Dictionary<Type, object> _runStates = new();

    /// <summary>
    /// This engine's own <typeparamref name="T"/>: the run state of a subsystem built on the engine (the game's
    /// settings listeners, say), made on first use and gone with the engine, so the next run starts without it.
    /// </summary>
    public T RunState<T>() where T : class, new()
    {
        if (_runStates.TryGetValue(typeof(T), out var state)) return (T)state;
        var made = new T();
        _runStates[typeof(T)] = made;
        return made;
    }

    // Every woken component, in wake order (Engine.Objects.cs adds and drops them), and for each frame hook the
    // components that override it, in the same order, so a frame only visits the components it calls.
    private readonly List<Component> _behaviours = new();
    private readonly List<Component> _fixedUpdates = new();
    private readonly List<Component> _updates = new();
    private readonly List<Component> _lateUpdates = new();
    private readonly List<Component> _guis = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _scratch = new();
    /// <summary>A component in the lists above was destroyed since they were last compacted.</summary>
    private bool _compactPending;
    private bool _disposed;

    public Engine()
    {
        Current?.Dispose();
        Current = this;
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
        if (AdvanceAdNetworks(dt)) return; //  2. ad networks (a frame in the background ends here)
        Clock.BeginFrame(dt);             //  3. clock
        InputState.NewFrame();            //  4. input
        Audio.Mix(Clock.unscaledFrameDelta); //  5. audio
        RunStarts();                      //  6. start
        RunFixedSteps();                  //  7. fixed steps and physics
        Run(HookFlags.Update);            //  8. update
        AdMob.MobileAdsEventExecutor.ExecuteQueued(); //     then AdMob's main-thread executor
        // added stages go here (see the list above)
        Ui.ProcessInput();                //  9. UI input
        TweenRunner.Update(Clock.frameDelta, Clock.unscaledFrameDelta); // 10. tweens
        Coroutines.ResumeAfterUpdate();   // 11. timed sequences
        AdvanceBackgroundLoads();         // 12. background loads
        Run(HookFlags.LateUpdate);        // 13. late update
        DrawScene();                      // 14. drawing
        DrawLabels();                     // 15. labels
        Coroutines.ResumeEndOfFrame();    // 16. end of frame
        Host?.Present();                  // 17. present
        ProcessDestroyQueue();            // 18. deferred destruction
        SwitchSceneIfRequested();         // 19. scene switch
    }

    private void FeedHostInput()
    {
        if (Host is null) return;
        try { Host.FeedInput(); }
        catch (Exception ex) { Log.Exception(ex, "window input"); }
    }

    private bool _applicationPaused;

    /// <summary>The ad networks' stage; true for a frame the application spends in the background.</summary>
    private bool AdvanceAdNetworks(float dt)
    {
        Ads.AdNetworks.Advance(dt);
        bool paused = Ads.AdNetworks.ApplicationPaused;
        if (paused != _applicationPaused)
        {
            _applicationPaused = paused;
            Audio.applicationPaused = paused;
            Ads.ApplicationPauseNotice.Send(_behaviours, paused);
        }
        if (!paused) return false;
        Audio.Mix(0f);   // the device hears the hold
        if (Host is null) return true;
        try
        {
            Host.DrawScene();
            Host.DrawGui(GuiLabels);
        }
        catch (Exception ex) { Log.Exception(ex, "drawing"); }
        Host.Present();
        return true;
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
        // Components waiting on an inactive object or a disabled flag stay in the list; most frames start nothing.
        if (!AnyStartable()) return;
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
        var list = hook switch
        {
            HookFlags.FixedUpdate => _fixedUpdates,
            HookFlags.Update => _updates,
            HookFlags.LateUpdate => _lateUpdates,
            _ => _guis,
        };
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.started || c.destroyed || !c.enabled || !c.gameObject.activeInHierarchy) continue;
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
        AdMob.AdMobThread.WaitIdle();   // this run's ad notifications are over before the next run begins
        Physics?.Dispose();
        NavMesh = null;
        _behaviours.Clear();
        _fixedUpdates.Clear();
        _updates.Clear();
        _lateUpdates.Clear();
        _guis.Clear();
        _pendingStart.Clear();
        if (Current == this) Current = null;
    }

    private static void MarkDestroyed(GameObject go)
    {
        foreach (var c in go.components) c.destroyed = true;
        go.destroyed = true;
    }
}
