using System.Diagnostics;
using Duskward.Platform.Audio;
using Duskward.Platform.Tweening;

namespace Duskward.Platform;

/// <summary>
/// The engine: the objects of the loaded scenes, the run state of every subsystem, and the frame loop.
///
/// One frame runs these stages, in this order (each is one line of <see cref="Tick"/>, and one value of
/// <see cref="FrameStep"/>, in the same order; <see cref="FrameOrder"/> lists them with the added ones):
///  1. host input: the window host reports its size and the input since the last frame (<see cref="IFrameHost.FeedInput"/>);
///     then the stages subsystems add before the clock (<see cref="StagePlace.BeforeClock"/>). One of them may put
///     the application in the background, as on a phone: components hear OnApplicationPause(true) once, sound
///     holds, and the frame only redraws the window's picture (the game stands still); when it comes back they hear
///     OnApplicationPause(false);
///  2. clock: the frame's unscaled and scaled durations (scaled time only while the time scale is above 0);
///  3. input: what was reported becomes this frame's input (key and button edges, pointer, touches);
///  4. audio: playing voices advance by the unscaled frame duration and the sound device hears what changed;
///  5. start: Start of every enabled component on an active object that has not started yet;
///  6. fixed steps: as many 0.02 s steps of scaled time as the frame needs, each FixedUpdate followed by the
///     physics step (where contact callbacks run);
///  7. update: Update;
///     then the stages subsystems add after it (<see cref="StagePlace.AfterUpdate"/>);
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
/// Each stage is timed (<see cref="DebugTimings"/>, in the order of <see cref="StageNames"/>). The subsystems that
/// add stages (the simulated ad networks) are listed in EngineSubsystems.cs.
/// Creation (Awake, then OnEnable) runs at once when an object is created at run time; for a loaded scene or
/// an instantiated template every object is built before any of them wakes.
///
/// Files: this one has the run state and the frame loop; Engine.Stages.cs the added stages, their timing and the
/// printed order; Engine.Objects.cs the objects' lifecycle (waking,
/// enabling, destruction), Engine.Lookups.cs finding objects, Engine.Scenes.cs the build list and scene loads.
///
/// Run state: the clock, input, audio mixer (and its listeners of sounds starting), UI, labels, tweens, timed
/// sequences, physics world and settings, navigation mesh, render lists and lighting, the log (switch, sink,
/// capture, error count), the desktop's services (focus, opened addresses, clipboard, shares), what the subsystems
/// add (the simulated ad networks with their settings and SDKs) and the game's own <see cref="RunState{T}"/> belong
/// to one engine. A new engine starts them all afresh (the engine before it is its owner's to end); the static faces
/// (<see cref="Time"/>, <see cref="Input"/>, <see cref="T:Duskward.Platform.Physics"/>,
/// <see cref="T:Duskward.Platform.NavMesh"/>, <see cref="AudioListener"/>, <see cref="Tweens"/>, <see cref="GUI"/>,
/// <see cref="Log"/>, <see cref="Application"/>, <see cref="Clipboard"/>, ...) read and change the state of
/// <see cref="Current"/>.
/// </summary>
public sealed partial class Engine : IDisposable
{
    // The running engine of this flow of work: a test's engine is its own, so tests run side by side.
    private static readonly AsyncLocal<Engine?> _current = new();

    /// <summary>The engine of the code that asks: the one made last on this thread, or in the work that led here
    /// (a test and everything it runs), and not yet ended.</summary>
    public static Engine? Current
    {
        get => _current.Value;
        private set => _current.Value = value;
    }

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
    internal readonly ScreenState Screen;
    internal int TargetFrameRate;
    /// <summary>The preference store (<see cref="PlayerPrefs"/>).</summary>
    internal PreferenceStore Prefs;
    /// <summary>Where the sound goes (<see cref="AudioOutput"/>); none plays nothing.</summary>
    internal Audio.IAudioOutput? AudioDevice;
    internal ITextMeasurer TextMeasurer;
    /// <summary>The templates and text resources found by path (<see cref="Resources"/>).</summary>
    internal readonly ResourceRegistry Resources;
    /// <summary>The values of the <see cref="EngineLocal{T}"/> statics.</summary>
    internal readonly EngineLocals Locals;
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

    /// <summary>This engine's <typeparamref name="T"/> if a subsystem has set one.</summary>
    internal T? FindRunState<T>() where T : class
        => _runStates.TryGetValue(typeof(T), out var state) ? (T)state : null;

    /// <summary>Sets (or replaces) this engine's <typeparamref name="T"/>.</summary>
    internal void SetRunState<T>(T state) where T : class => _runStates[typeof(T)] = state;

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

    /// <summary>A new engine with a fresh run state of its own, current from now on for the code that made it. An
    /// engine made before it stays as it was (its owner ends it); it is no longer current here.</summary>
    /// <param name="options">What the engine is given; a value left out is the one its static face holds here.</param>
    public Engine(EngineOptions? options = null)
    {
        var defaults = EngineDefaults.Flow;
        Prefs = options?.Prefs ?? defaults.Prefs;
        AudioDevice = options?.Audio ?? defaults.Audio;
        TextMeasurer = options?.TextMeasurer ?? defaults.Measurer;
        Resources = defaults.Resources;
        Locals = defaults.Locals.Copy();
        Screen = new ScreenState { width = defaults.ScreenWidth, height = defaults.ScreenHeight, fullScreen = defaults.FullScreen };
        TargetFrameRate = defaults.TargetFrameRate;
        _before = Current is { } before ? new WeakReference<Engine>(before) : null;
        Current = this;
        defaults.Scope?.Add(this);
        _persistent.isLoaded = true;
        EngineSubsystems.AttachTo(this);
        SetUpStages();
    }

    /// <summary>The engine that was current where this one was made: current again once this one ends.</summary>
    private readonly WeakReference<Engine>? _before;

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

        _lap = Stopwatch.GetTimestamp();
        FeedHostInput();                  Lap(FrameStep.HostInput);        //  1. host input
        if (RunAddedStages(StagePlace.BeforeClock, dt)) { HoldInBackground(); return; } // then the stages added before the clock
        Clock.BeginFrame(dt);             Lap(FrameStep.Clock);            //  2. clock
        InputState.NewFrame();            Lap(FrameStep.Input);            //  3. input
        Audio.Mix(Clock.unscaledFrameDelta); Lap(FrameStep.Audio);         //  4. audio
        RunStarts();                      Lap(FrameStep.Start);            //  5. start
        RunFixedSteps();                  Lap(FrameStep.FixedSteps);       //  6. fixed steps and physics
        Run(HookFlags.Update);            Lap(FrameStep.Update);           //  7. update
        RunAddedStages(StagePlace.AfterUpdate, dt);                        //     then the stages added after it
        Ui.ProcessInput();                Lap(FrameStep.UiInput);          //  8. UI input
        TweenRunner.Update(Clock.frameDelta, Clock.unscaledFrameDelta); Lap(FrameStep.Tweens); //  9. tweens
        Coroutines.ResumeAfterUpdate();   Lap(FrameStep.TimedSequences);   // 10. timed sequences
        AdvanceBackgroundLoads();         Lap(FrameStep.BackgroundLoads);  // 11. background loads
        Run(HookFlags.LateUpdate);        Lap(FrameStep.LateUpdate);       // 12. late update
        DrawScene();                      Lap(FrameStep.Drawing);          // 13. drawing
        DrawLabels();                     Lap(FrameStep.Labels);           // 14. labels
        Coroutines.ResumeEndOfFrame();    Lap(FrameStep.EndOfFrame);       // 15. end of frame
        Host?.Present();                  Lap(FrameStep.Present);          // 16. present
        ProcessDestroyQueue();            Lap(FrameStep.Destruction);      // 17. deferred destruction
        SwitchSceneIfRequested();         Lap(FrameStep.SceneSwitch);      // 18. scene switch
    }

    private void FeedHostInput()
    {
        if (Host is null) return;
        try { Host.FeedInput(); }
        catch (Exception ex) { Log.Exception(ex, "window input"); }
    }

    private bool _applicationPaused;

    /// <summary>Puts the application in the background or brings it back (a full-screen ad in front of it, on a
    /// phone): sound holds meanwhile, and components hear OnApplicationPause once at each change.</summary>
    internal void SetApplicationPaused(bool paused)
    {
        if (paused == _applicationPaused) return;
        _applicationPaused = paused;
        Audio.applicationPaused = paused;
        ApplicationPauseNotice.Send(_behaviours, paused);
    }

    /// <summary>A frame in the background: the device hears the hold and the window shows its picture again.</summary>
    private void HoldInBackground()
    {
        Audio.Mix(0f);
        if (Host is not null)
        {
            try
            {
                Host.DrawScene();
                Host.DrawGui(GuiLabels);
            }
            catch (Exception ex) { Log.Exception(ex, "drawing"); }
            Host.Present();
        }
        Lap(FrameStep.Present);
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
        RunEndSteps();
        Physics?.Dispose();
        NavMesh = null;
        _behaviours.Clear();
        _fixedUpdates.Clear();
        _updates.Clear();
        _lateUpdates.Clear();
        _guis.Clear();
        _pendingStart.Clear();
        if (Current == this) Current = Before();

        Engine? Before()
        {
            for (var e = this; e._before is not null && e._before.TryGetTarget(out var b); e = b)
                if (!b._disposed) return b;
            return null;
        }
    }

    private static void MarkDestroyed(GameObject go)
    {
        foreach (var c in go.components) c.destroyed = true;
        go.destroyed = true;
    }
}
