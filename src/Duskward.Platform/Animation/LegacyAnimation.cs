using System.Collections;

namespace Duskward.Platform;

/// <summary>One named clip of an <see cref="Animation"/> component and how it plays.</summary>
public sealed class AnimationState
{
    public string name { get; }
    public AnimationClip clip { get; }
    /// <summary>Playback speed; negative plays the clip backwards.</summary>
    public float speed = 1f;
    /// <summary>Playhead time in seconds.</summary>
    public float time;
    public WrapMode wrapMode;
    public float weight = 1f;
    /// <summary>Whether the state is playing.</summary>
    public bool enabled;
    internal bool fresh;

    internal AnimationState(string name, AnimationClip clip)
    {
        this.name = name;
        this.clip = clip;
        wrapMode = clip.wrapMode;
    }

    public float length => clip.length;

    /// <summary>Time in clip lengths: 0 at the start, 1 at the end.</summary>
    public float normalizedTime
    {
        get => length > 0 ? time / length : 0f;
        set => time = value * length;
    }

    public override string ToString() => $"{name} ({(enabled ? "playing" : "stopped")}, t = {time})";
}

/// <summary>
/// The legacy animation component: named clips played one at a time, in scaled time, after the frame's updates.
/// <see cref="Play(string)"/> starts a clip from its state's current time (it does not rewind, and a clip that is
/// already playing just goes on) and stops the others. A clip that plays once stops at its end — after showing
/// its last pose — and its time goes back to 0; played backwards it stops at 0. Clip events call operations
/// by name on the object's components.
/// </summary>
public sealed class Animation : Component, IEnumerable<AnimationState>
{
    private readonly List<AnimationState> _states = new();
    private readonly ClipPlayer _player = new();

    /// <summary>The default clip.</summary>
    public AnimationClip? clip;
    /// <summary>Play the default clip whenever the component becomes active.</summary>
    public bool playAutomatically = true;
    /// <summary>Wrap mode for clips that leave theirs at Default.</summary>
    public WrapMode wrapMode = WrapMode.Default;

    public AnimationState? this[string name] => Find(name);

    public bool isPlaying
    {
        get
        {
            foreach (var s in _states) if (s.enabled) return true;
            return false;
        }
    }

    public bool IsPlaying(string name) => Find(name)?.enabled ?? false;

    public int GetClipCount() => _states.Count;

    public void AddClip(AnimationClip newClip) => AddClip(newClip, newClip.name);

    /// <summary>Adds a clip under a name (replacing a clip of that name).</summary>
    public void AddClip(AnimationClip newClip, string newName)
    {
        ArgumentNullException.ThrowIfNull(newClip);
        ArgumentException.ThrowIfNullOrEmpty(newName);
        _states.RemoveAll(s => s.name == newName);
        _states.Add(new AnimationState(newName, newClip));
    }

    public void RemoveClip(string name) => _states.RemoveAll(s => s.name == name);

    public AnimationClip? GetClip(string name) => Find(name)?.clip;

    /// <summary>Plays the default clip.</summary>
    public bool Play()
    {
        if (clip is null) return false;
        return Play(clip.name);
    }

    public bool Play(string animation)
    {
        var state = Find(animation);
        if (state is null)
        {
            Log.Error($"The animation state {animation} could not be played because it couldn't be found!");
            return false;
        }
        foreach (var s in _states)
        {
            if (s == state || !s.enabled) continue;
            s.enabled = false;
            s.time = 0;
        }
        if (!state.enabled)
        {
            state.enabled = true;
            state.fresh = true;
        }
        return true;
    }

    /// <summary>No blending: the same as <see cref="Play(string)"/>.</summary>
    public bool CrossFade(string animation, float fadeLength = 0.3f) => Play(animation);

    /// <summary>Stops every clip and rewinds it; the pose stays as it is.</summary>
    public void Stop()
    {
        foreach (var s in _states)
        {
            s.enabled = false;
            s.time = 0;
        }
    }

    public void Stop(string name)
    {
        var s = Find(name);
        if (s is null) return;
        s.enabled = false;
        s.time = 0;
    }

    public void Rewind()
    {
        foreach (var s in _states) s.time = 0;
    }

    public void Rewind(string name)
    {
        if (Find(name) is { } s) s.time = 0;
    }

    /// <summary>Poses the object as the playing clips have it now (no events).</summary>
    public void Sample()
    {
        foreach (var s in _states)
            if (s.enabled) _player.Sample(s.clip, transform, ClipTimeline.ClipTime(s.time, s.length, Mode(s)));
    }

    protected override void OnEnable()
    {
        if (playAutomatically && clip is not null) Play();
    }

    protected override void LateUpdate() => Step(Time.deltaTime);

    internal void Step(float dt)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.enabled) continue;
            var mode = Mode(s);
            bool ended = false;
            if (s.fresh)
            {
                s.fresh = false;
                ClipTimeline.CollectStart(s.clip, s.time, mode, _player.pending);
            }
            else
            {
                s.time = ClipTimeline.Advance(s.clip, mode, s.time, dt * s.speed, _player.pending, out ended);
                if (!ClipTimeline.Loops(mode)) s.time = Math.Clamp(s.time, 0, s.length);
            }
            _player.Sample(s.clip, transform, ClipTimeline.ClipTime(s.time, s.length, mode));
            if (ended && mode == WrapMode.Once)
            {
                s.enabled = false;
                s.time = 0;
            }
        }
        _player.Fire(gameObject);
    }

    private WrapMode Mode(AnimationState s) => ClipTimeline.Resolve(s.wrapMode, wrapMode);

    private AnimationState? Find(string name)
    {
        foreach (var s in _states)
            if (s.name == name) return s;
        if (clip is not null && clip.name == name)
        {
            // The default clip counts as one of the component's clips even when it was set after creation.
            var added = new AnimationState(name, clip);
            _states.Add(added);
            return added;
        }
        return null;
    }

    public IEnumerator<AnimationState> GetEnumerator() => _states.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
