/*
 * Moves values over time along easing curves. A tween is made through Tweens or TransformTweens,
 * which queue it with the running engine's TweenRunner. On each Update the runner gives it the
 * frame's time, which the tween uses up on its delay, then turns into a position, an eased
 * fraction and a call to the setter. The start value is read when play begins rather than at
 * creation, so settings chained onto a new tween still count. Finished or killed tweens are marked
 * dead and leave the list at the end of an Update, while a rewound one stays listed at rest.
 */
using System.Numerics;

namespace Duskward.Platform.Tweening;

public enum Ease
{
    Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine, InExpo, OutExpo, InOutExpo, InBack, OutBack, OutBounce,
}

/// <summary>
/// Restart begins each loop at the start value. Yoyo plays every second loop backwards, so one
/// round trip takes two loops.
/// </summary>
public enum LoopType { Restart, Yoyo }

public static class Easing
{
    /// <summary>
    /// Maps played time to progress, both as fractions. The result may leave 0 to 1 in between: at
    /// t = 0.5 InBack gives about -0.09 and OutBack about 1.09.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The ends are returned exactly, since some curves only come near them: InExpo's formula
        // gives about 0.001 at 0, which would show as a small offset.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f + 4f * (t - 1f) * (t - 1f) * (t - 1f);
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo: return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InBack: { const float c = 1.70158f; return t * t * ((c + 1f) * t - c); }
            case Ease.OutBack: { const float c = 1.70158f; float u = t - 1f; return u * u * ((c + 1f) * u + c) + 1f; }
            case Ease.OutBounce:
                {
                    // Four parabolas of the same steepness, each shifted to its own low point and
                    // raised so that neighbours meet at 1. For t = 0.5 the second applies: t
                    // becomes about -0.045 and the result is 0.766.
                    const float n = 7.5625f, d = 2.75f;
                    if (t < 1f / d) return n * t * t;
                    if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
                    if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
                    t -= 2.625f / d; return n * t * t + 0.984375f;
                }
            default: return t;
        }
    }
}

/// <summary>
/// An animated change of a value over a duration. Built through <see cref="Tweens"/> or the
/// extension helpers; advanced by the running engine's frame loop in scaled time unless told otherwise.
/// </summary>
public abstract class Tween
{
    public object? target;
    public float duration;
    public float delay;
    public Ease ease = Ease.OutQuad;
    public int loops = 1;             // -1: forever
    public LoopType loopType = LoopType.Restart;
    public bool unscaled;

    Action? _onStart, _onComplete;
    // Kept in double: frame durations summed in float fall short, so a 1 s tween would still run after 60 frames of 1/60 s.
    double _delayLeft;
    double _pos;                      // seconds of play since the start, over all loops
    /// <summary>
    /// _dead is final, as nothing clears it. _paused is set only by rewinding, when the tween comes
    /// to rest at its start.
    /// </summary>
    bool _started, _dead, _rewinding, _paused;

    internal bool Dead => _dead;

    /// <summary>True while the tween runs (waiting out its delay counts); false once done, killed or rewound.</summary>
    public bool IsPlaying => !_dead && !_paused;
    /// <summary>
    /// Stays true for a tween resting after a rewind, which can still be killed or rewound again
    /// although IsPlaying is false.
    /// </summary>
    public bool IsActive => !_dead;

    /// <summary>
    /// Advance counts down _delayLeft, not the delay field, so the wait is set here. Calling this
    /// on a tween already in play holds it for that long.
    /// </summary>
    public Tween SetDelay(float seconds) { delay = seconds; _delayLeft = seconds; return this; }
    public Tween SetEase(Ease e) { ease = e; return this; }
    public Tween SetLoops(int count, LoopType type = LoopType.Restart) { loops = count; loopType = type; return this; }
    public Tween SetTarget(object? t) { target = t; return this; }
    public Tween SetUpdate(bool ignoreTimeScale) { unscaled = ignoreTimeScale; return this; }
    public Tween OnStart(Action a) { _onStart += a; return this; }
    public Tween OnComplete(Action a) { _onComplete += a; return this; }

    /// <summary>
    /// Reads the start value. Begin calls it once, just before the first Apply.
    /// </summary>
    protected abstract void Capture();
    /// <summary>
    /// Writes the value for an eased fraction, which may lie outside 0 to 1 with the back curves,
    /// so implementations should not assume that range.
    /// </summary>
    protected abstract void Apply(float easedT);

    internal void Advance(float frameDt)
    {
        if (_dead || _paused) return;
        double dt = frameDt;
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            // Time left over from the delay goes into play, so the start does not slip to a frame
            // boundary: with 0.05 s to wait and a 0.08 s frame, 0.03 s is played at once.
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        if (!_started) Begin();
        // The start action may have killed the tween.
        if (_dead) return;

        if (_rewinding)
        {
            _pos -= dt;
            if (_pos <= 0)
            {
                _pos = 0;
                _rewinding = false;
                // Rests instead of dying: the completion action does not run, and the runner keeps
                // the tween until it is killed or cleared.
                _paused = true;
            }
            Apply(Easing.Evaluate(ease, duration > 0f ? (float)(_pos / duration) : 0f));
            return;
        }

        _pos += dt;
        // Negative loops never finish, and 0 counts as 1. A zero duration finishes on the first
        // advance unless it loops forever.
        if (loops >= 0 && (duration <= 0f || _pos >= duration * Math.Max(1, loops)))
        {
            Finish();
            return;
        }
        ApplyAt(_pos);
    }

    void Begin()
    {
        _started = true;
        // The start action runs before the start value is read, so it may set the value to start from.
        _onStart?.Invoke();
        Capture();
    }

    /// <summary>
    /// Splits the play time into whole loops and a fraction of the current one. With duration 2 and
    /// pos 3.5, cycle is 1 and local 0.75; a yoyo turns that into 0.25 before easing, so the way
    /// back retraces the same curve.
    /// </summary>
    void ApplyAt(double pos)
    {
        if (duration <= 0f) { Apply(1f); return; }
        int cycle = (int)(pos / duration);
        float local = (float)((pos - cycle * (double)duration) / duration);
        bool backward = loopType == LoopType.Yoyo && (cycle & 1) == 1;
        Apply(Easing.Evaluate(ease, backward ? 1f - local : local));
    }

    void Finish()
    {
        int n = Math.Max(1, loops);
        // An even number of yoyo loops ends on a backward one. The end is applied exactly,
        // whatever the last frame overshot; an endless tween completed by Kill counts as one loop
        // and lands on its end value.
        bool endsAtStart = loopType == LoopType.Yoyo && n % 2 == 0;
        Apply(endsAtStart ? 0f : 1f);
        // Marked dead before the completion action runs, so a Kill from inside that action returns
        // at once instead of finishing again.
        _dead = true;
        _onComplete?.Invoke();
    }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and runs the completion action.</summary>
    public void Kill(bool complete = false)
    {
        if (_dead) return;
        if (complete)
        {
            // A tween still waiting has no start value yet; Begin reads it and runs the start
            // action, so start and completion actions stay paired.
            if (!_started) Begin();
            Finish();
        }
        _dead = true;
    }

    /// <summary>Plays back towards the start from the current value, then stays there, stopped.</summary>
    public void SmoothRewind()
    {
        if (_dead) return;
        // Nothing has been changed yet, so there is nothing to play back. The tween rests without
        // ever running its start action.
        if (!_started) { _paused = true; _delayLeft = 0; return; }
        if (duration > 0f)
        {
            int cycle = (int)(_pos / duration);
            double local = _pos - cycle * (double)duration;
            bool backward = loopType == LoopType.Yoyo && (cycle & 1) == 1;
            // Folding into the first cycle makes the way back at most one duration long. For a
            // yoyo of duration 2 at 3.5, local is 1.5 and the new position 0.5, where the curve
            // has the same value.
            _pos = backward ? duration - local : local;   // same value, first cycle
        }
        _rewinding = true;
        _paused = false;
    }
}

public sealed class Tween<T> : Tween
{
    readonly Func<T> _get;
    readonly Action<T> _set;
    readonly Func<T, T, float, T> _lerp;
    readonly Func<T>? _from;
    readonly T _end;
    /// <summary>
    /// Holds the type's default until Begin captures it, so StartValue means nothing before then.
    /// </summary>
    T _start = default!;

    internal Tween(Func<T> get, Action<T> set, T end, float duration, Func<T, T, float, T> lerp, Func<T>? from = null)
    {
        _get = get; _set = set; _end = end; _lerp = lerp; _from = from;
        this.duration = duration;
    }

    public T StartValue => _start;
    public T EndValue => _end;

    /// <summary>
    /// A given start source wins over the getter, which is then not called.
    /// </summary>
    protected override void Capture() => _start = _from != null ? _from() : _get();
    protected override void Apply(float t) => _set(_lerp(_start, _end, t));
}

/// <summary>The live tweens of one engine, advanced once per frame by its frame loop.</summary>
internal sealed class TweenRunner
{
    readonly List<Tween> _live = new();
    /// <summary>
    /// Tweens wait here until the next Update, so one made by a callback during the loop gets its
    /// first advance a frame later.
    /// </summary>
    readonly List<Tween> _added = new();

    /// <summary>
    /// Includes resting tweens, and dead ones until the next Update removes them.
    /// </summary>
    public int Count => _live.Count + _added.Count;

    public void Add(Tween t) => _added.Add(t);

    /// <summary>Advances every live tween by its frame duration, scaled or not.</summary>
    public void Update(float scaledDt, float unscaledDt)
    {
        if (_added.Count > 0)
        {
            _live.AddRange(_added);
            _added.Clear();
        }
        for (int i = 0; i < _live.Count; i++)
        {
            var t = _live[i];
            if (t.Dead) continue;
            float dt = t.unscaled ? unscaledDt : scaledDt;
            // An exception from a getter, setter or action ends only its own tween, without
            // completing it; the others still advance.
            try { t.Advance(dt); }
            catch (Exception e) { Log.Exception(e); t.Kill(); }
        }
        // Removal waits until the loop is over, so the indexes hold while callbacks kill tweens.
        _live.RemoveAll(static t => t.Dead);
    }

    /// <summary>
    /// Targets are compared by reference. The waiting list is searched too, so a tween counts from
    /// the moment it is added.
    /// </summary>
    public bool IsTweening(object target)
    {
        foreach (var t in _live) if (t.target == target && t.IsPlaying) return true;
        foreach (var t in _added) if (t.target == target && t.IsPlaying) return true;
        return false;
    }

    /// <summary>Every tween, for operations that may add or end tweens while they run.</summary>
    public Tween[] Snapshot()
    {
        var all = new Tween[_live.Count + _added.Count];
        _live.CopyTo(all);
        _added.CopyTo(all, _live.Count);
        return all;
    }

    /// <summary>Drops every tween without running it on (the engine is shutting down).</summary>
    public void Clear()
    {
        _live.Clear();
        _added.Clear();
    }
}

/// <summary>Making and finding the running engine's tweens. Without a running engine a tween is made but never runs.</summary>
public static class Tweens
{
    /// <summary>
    /// Not clamped, so the back curves can overshoot the end value.
    /// </summary>
    static readonly Func<float, float, float, float> LerpF = (a, b, t) => a + (b - a) * t;
    static readonly Func<Vector3, Vector3, float, Vector3> LerpV = Vector3.Lerp;
    static readonly Func<Color, Color, float, Color> LerpC = Color.LerpUnclamped;
    /// <summary>
    /// Takes the shorter arc: from 0 to 270 degrees it turns 90 the other way, and to 360 it shows
    /// no turn.
    /// </summary>
    static readonly Func<Quaternion, Quaternion, float, Quaternion> SlerpQ = Quaternion.Slerp;

    static TweenRunner? Runner => Engine.Current?.TweenRunner;

    public static int Count => Runner?.Count ?? 0;

    /// <summary>
    /// To and FromTo already call this. A tween added twice would advance twice per frame.
    /// </summary>
    public static Tween<T> Add<T>(Tween<T> t)
    {
        Runner?.Add(t);
        return t;
    }

    /// <summary>
    /// The cast holds because SetTarget returns the same object typed as its base. With a null
    /// target, Kill and IsTweening cannot find the tween.
    /// </summary>
    public static Tween<float> To(Func<float> get, Action<float> set, float end, float duration, object? target = null)
        => (Tween<float>)Add(new Tween<float>(get, set, end, duration, LerpF)).SetTarget(target);

    public static Tween<float> FromTo(Func<float> get, Action<float> set, float from, float end, float duration, object? target = null)
        => (Tween<float>)Add(new Tween<float>(get, set, end, duration, LerpF, () => from)).SetTarget(target);

    public static Tween<Vector3> To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration, object? target = null)
        => (Tween<Vector3>)Add(new Tween<Vector3>(get, set, end, duration, LerpV)).SetTarget(target);

    public static Tween<Color> To(Func<Color> get, Action<Color> set, Color end, float duration, object? target = null)
        => (Tween<Color>)Add(new Tween<Color>(get, set, end, duration, LerpC)).SetTarget(target);

    public static Tween<Quaternion> To(Func<Quaternion> get, Action<Quaternion> set, Quaternion end, float duration, object? target = null)
        => (Tween<Quaternion>)Add(new Tween<Quaternion>(get, set, end, duration, SlerpQ)).SetTarget(target);

    public static bool IsTweening(object? target) => target != null && Runner is { } r && r.IsTweening(target);

    public static int Kill(object? target, bool complete = false)
    {
        if (target == null || Runner is not { } r) return 0;
        int n = 0;
        // Works on a snapshot because completion actions may add tweens, which are then left
        // alone. IsActive is checked at each step, as an earlier action may have killed a later
        // tween.
        foreach (var t in r.Snapshot()) if (t.target == target && t.IsActive) { t.Kill(complete); n++; }
        return n;
    }

    public static int KillAll(bool complete = false)
    {
        if (Runner is not { } r) return 0;
        int n = 0;
        foreach (var t in r.Snapshot()) if (t.IsActive) { t.Kill(complete); n++; }
        return n;
    }

    public static int SmoothRewind(object? target)
    {
        if (target == null || Runner is not { } r) return 0;
        int n = 0;
        foreach (var t in r.Snapshot()) if (t.target == target && t.IsActive) { t.SmoothRewind(); n++; }
        return n;
    }
}

/// <summary>Ready-made tweens for transforms; they target the transform itself.</summary>
public static class TransformTweens
{
    /// <summary>
    /// Does not stop an older tween of the same property: both write every frame and the one added
    /// later wins, so call DOKill first to replace it.
    /// </summary>
    public static Tween<Vector3> DOScale(this Transform t, Vector3 end, float duration)
        => Tweens.To(() => t.localScale, v => t.localScale = v, end, duration, t);

    public static Tween<Vector3> DOScale(this Transform t, float end, float duration)
        => t.DOScale(new Vector3(end), duration);

    public static Tween<Vector3> DOMove(this Transform t, Vector3 end, float duration)
        => Tweens.To(() => t.position, v => t.position = v, end, duration, t);

    public static Tween<Vector3> DOLocalMove(this Transform t, Vector3 end, float duration)
        => Tweens.To(() => t.localPosition, v => t.localPosition = v, end, duration, t);

    /// <summary>Local rotation to Euler angles (degrees) along the shortest way.</summary>
    public static Tween<Quaternion> DOLocalRotate(this Transform t, Vector3 euler, float duration)
        => Tweens.To(() => t.localRotation, q => t.localRotation = q, Mathf.Euler(euler.X, euler.Y, euler.Z), duration, t);

    /// <summary>
    /// Ends every tween that targets this transform, whichever property it changes, and returns how
    /// many were ended.
    /// </summary>
    public static int DOKill(this Transform t, bool complete = false) => Tweens.Kill(t, complete);
}
