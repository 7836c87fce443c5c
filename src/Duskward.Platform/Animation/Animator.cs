namespace Duskward.Platform;

/// <summary>A state machine of clips, shared by the animators that use it.</summary>
public sealed class AnimatorController
{
    public string name;
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorStateTransition> _anyState = new();
    private readonly List<string> _triggers = new();
    private readonly Dictionary<string, int> _triggerIndex = new();

    public AnimatorController(string name = "Controller") { this.name = name; }

    public IReadOnlyList<AnimatorState> states => _states;
    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => _anyState;
    public IReadOnlyList<string> triggers => _triggers;

    /// <summary>The state an animator starts in; the first state added unless set.</summary>
    public AnimatorState? defaultState { get; set; }

    public AnimatorState AddState(string stateName, AnimationClip? motion = null, float speed = 1f)
    {
        if (FindState(stateName) is not null) throw new ArgumentException($"The controller already has a state '{stateName}'.");
        var s = new AnimatorState(this, stateName, motion, speed);
        _states.Add(s);
        defaultState ??= s;
        return s;
    }

    public AnimatorState? FindState(string stateName)
    {
        foreach (var s in _states)
            if (s.name == stateName) return s;
        return null;
    }

    /// <summary>Declares a trigger parameter (transitions declare theirs themselves).</summary>
    public void AddTrigger(string trigger)
    {
        ArgumentException.ThrowIfNullOrEmpty(trigger);
        if (_triggerIndex.ContainsKey(trigger)) return;
        _triggerIndex[trigger] = _triggers.Count;
        _triggers.Add(trigger);
    }

    /// <summary>A transition from whatever state is playing, taken when <paramref name="trigger"/> is set.
    /// With <paramref name="canTransitionToSelf"/> it also restarts its destination when that is playing.</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination, string trigger, bool canTransitionToSelf = true)
    {
        Own(destination);
        AddTrigger(trigger);
        var t = new AnimatorStateTransition(destination, trigger, null) { canTransitionToSelf = canTransitionToSelf };
        _anyState.Add(t);
        return t;
    }

    internal int TriggerIndex(string trigger) => _triggerIndex.TryGetValue(trigger, out int i) ? i : -1;

    internal void Own(AnimatorState state)
    {
        if (state.controller != this) throw new ArgumentException($"State '{state.name}' belongs to another controller.");
    }
}

public sealed class AnimatorState
{
    internal readonly AnimatorController controller;
    private readonly List<AnimatorStateTransition> _transitions = new();

    public string name { get; }
    public AnimationClip? motion;
    /// <summary>Playback speed of this state, multiplied by the animator's.</summary>
    public float speed;

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? motion, float speed)
    {
        this.controller = controller;
        this.name = name;
        this.motion = motion;
        this.speed = speed;
    }

    public IReadOnlyList<AnimatorStateTransition> transitions => _transitions;

    /// <summary>A transition out of this state: on a trigger, at an exit time (normalised; 1 = the clip's end),
    /// or on the trigger once past the exit time. With neither it leaves when the clip ends.</summary>
    public AnimatorStateTransition AddTransition(AnimatorState destination, string? trigger = null, float? exitTime = null)
    {
        controller.Own(destination);
        if (trigger is not null) controller.AddTrigger(trigger);
        if (trigger is null && exitTime is null) exitTime = 1f;
        var t = new AnimatorStateTransition(destination, trigger, exitTime);
        _transitions.Add(t);
        return t;
    }

    public override string ToString() => name;
}

public sealed class AnimatorStateTransition
{
    public AnimatorState destination { get; }
    public string? trigger { get; }
    public bool hasExitTime { get; }
    public float exitTime { get; }
    /// <summary>For transitions from any state: whether they may restart the state that is playing.</summary>
    public bool canTransitionToSelf;

    internal AnimatorStateTransition(AnimatorState destination, string? trigger, float? exitTime)
    {
        this.destination = destination;
        this.trigger = trigger;
        hasExitTime = exitTime.HasValue;
        this.exitTime = exitTime ?? 0f;
    }
}

/// <summary>What an animator is playing.</summary>
public readonly struct AnimatorStateInfo
{
    public readonly string name;
    /// <summary>Time in the state in clip lengths; its whole part counts the loops (keeps growing past 1 on a
    /// clip that does not loop).</summary>
    public readonly float normalizedTime;
    public readonly float length;
    public readonly float speed;
    public readonly bool loop;

    internal AnimatorStateInfo(string name, float normalizedTime, float length, float speed, bool loop)
    {
        this.name = name;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
    }

    public bool IsName(string stateName) => name == stateName;
}

/// <summary>
/// Plays a controller's states on its object, in scaled time, after the frame's updates. Each step it first
/// takes at most one transition — from any state, then from the playing state, in the order they were added —
/// whose trigger is set and whose exit time has come; taking it uses up its trigger. A trigger nothing uses stays
/// set until a transition takes it or it is reset. A state starts at its beginning (its events at time 0 fire
/// then); in later steps its time moves on by the frame's scaled duration × <see cref="speed"/> × the state's speed,
/// and the events passed fire in order, calling operations by name on the object's components.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    private AnimatorState? _state;
    private float _time;
    private bool _fresh;
    private bool[] _triggers = Array.Empty<bool>();
    private readonly ClipPlayer _player = new();

    /// <summary>Playback speed of the whole animator.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>Without it the animator goes back to its default state when its object is switched on again.</summary>
    public bool keepAnimatorStateOnDisable;

    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            Rebind();
        }
    }

    /// <summary>Back to the default state at its start, triggers cleared.</summary>
    public void Rebind()
    {
        _player.ClearBindings();
        _triggers = _controller is null ? Array.Empty<bool>() : new bool[_controller.triggers.Count];
        Enter(_controller?.defaultState, 0f);
    }

    public void SetTrigger(string trigger) => Trigger(trigger, true);
    public void ResetTrigger(string trigger) => Trigger(trigger, false);

    /// <summary>Whether a trigger is set (waiting for a transition to take it).</summary>
    public bool GetBool(string trigger)
    {
        int i = _controller?.TriggerIndex(trigger) ?? -1;
        return i >= 0 && i < _triggers.Length && _triggers[i];
    }

    private void Trigger(string trigger, bool value)
    {
        if (_controller is null)
        {
            Log.Warning("Animator is not playing an AnimatorController");
            return;
        }
        int i = _controller.TriggerIndex(trigger);
        if (i < 0)
        {
            Log.Warning($"Parameter '{trigger}' does not exist.");
            return;
        }
        if (i >= _triggers.Length) Array.Resize(ref _triggers, _controller.triggers.Count);
        _triggers[i] = value;
    }

    /// <summary>Jumps to a state, at a normalised time.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        var s = _controller?.FindState(stateName);
        if (s is null)
        {
            Log.Warning($"Animator.Play: State could not be found: '{stateName}'");
            return;
        }
        Enter(s, normalizedTime * Length(s));
    }

    /// <summary>No blending: the same as <see cref="Play"/>.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1) => Play(stateName, layer);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (_state is null) return default;
        float len = Length(_state);
        return new AnimatorStateInfo(_state.name, len > 0 ? _time / len : 0f, len, _state.speed * speed, Loops(_state));
    }

    public bool IsInState(string stateName) => _state?.name == stateName;

    protected override void OnEnable()
    {
        if (!keepAnimatorStateOnDisable && _controller is not null) Rebind();
    }

    protected override void LateUpdate() => Step(Time.deltaTime);

    /// <summary>One animation step of <paramref name="dt"/> scaled seconds.</summary>
    internal void Step(float dt)
    {
        if (_controller is null) return;
        if (_state is null)
        {
            if (_controller.defaultState is null) return;
            Enter(_controller.defaultState, 0f);
        }

        var taken = PickTransition();
        if (taken is not null)
        {
            if (taken.trigger is not null) _triggers[_controller.TriggerIndex(taken.trigger)] = false;
            Enter(taken.destination, 0f);
        }

        var state = _state!;
        var clip = state.motion;
        if (clip is null)
        {
            _fresh = false;
            _time += dt * speed * state.speed;
            return;
        }
        var mode = ClipTimeline.Resolve(clip.wrapMode, WrapMode.Once);
        if (_fresh)
        {
            _fresh = false;
            ClipTimeline.CollectStart(clip, _time, mode, _player.pending);
        }
        else
        {
            _time = ClipTimeline.Advance(clip, mode, _time, dt * speed * state.speed, _player.pending, out _);
            if (!ClipTimeline.Loops(mode) && _time < 0) _time = 0;
        }
        _player.Sample(clip, transform, ClipTimeline.ClipTime(_time, clip.length, mode));
        _player.Fire(gameObject);
    }

    private AnimatorStateTransition? PickTransition()
    {
        var any = _controller!.anyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if ((t.canTransitionToSelf || t.destination != _state) && Ready(t)) return t;
        }
        var own = _state!.transitions;
        for (int i = 0; i < own.Count; i++)
            if (Ready(own[i])) return own[i];
        return null;
    }

    private bool Ready(AnimatorStateTransition t)
    {
        if (t.trigger is not null)
        {
            int i = _controller!.TriggerIndex(t.trigger);
            if (i < 0 || i >= _triggers.Length || !_triggers[i]) return false;
        }
        if (t.hasExitTime)
        {
            float len = Length(_state!);
            float n = len > 0 ? _time / len : 1f;
            if (n < t.exitTime) return false;
        }
        return true;
    }

    private void Enter(AnimatorState? state, float time)
    {
        _state = state;
        _time = time;
        _fresh = state is not null;
    }

    private static float Length(AnimatorState s) => s.motion?.length ?? 0f;
    private static bool Loops(AnimatorState s) => s.motion is { } c && ClipTimeline.Loops(ClipTimeline.Resolve(c.wrapMode, WrapMode.Once));
}
