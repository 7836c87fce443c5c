using System.Numerics;

namespace Duskward.Platform;

/// <summary>What a clip does at its ends.</summary>
public enum WrapMode
{
    /// <summary>The player's own setting (for the legacy component its wrap mode, else Once).</summary>
    Default = 0,
    /// <summary>Play to the end and stop.</summary>
    Once = 1,
    Loop = 2,
    PingPong = 4,
    /// <summary>Play to the end and hold the last pose, still playing.</summary>
    ClampForever = 8,
}

/// <summary>The transform property a curve drives (local space).</summary>
public enum AnimatedProperty { LocalPosition, LocalEulerAngles, LocalScale }

public enum CurveInterpolation
{
    /// <summary>Cubic through the keys with flat ends (eases in and out of a two-key curve).</summary>
    Smooth,
    Linear,
    /// <summary>Holds each key's value until the next key.</summary>
    Constant,
}

/// <summary>A key of a vector curve.</summary>
public readonly struct Vector3Key
{
    public readonly float time;
    public readonly Vector3 value;

    public Vector3Key(float time, Vector3 value)
    {
        this.time = time;
        this.value = value;
    }
}

/// <summary>A named call made at a clip time: the operation of that name on the animated object's components
/// (with the parameter, if the operation takes one).</summary>
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    public object? parameter;

    public AnimationEvent() { }

    public AnimationEvent(float time, string functionName, object? parameter = null)
    {
        this.time = time;
        this.functionName = functionName;
        this.parameter = parameter;
    }

    public override string ToString() => $"{functionName} at {time}s";
}

/// <summary>A vector curve on one transform below (or at) the animated object, found by its path of names
/// ("" for the object itself, "Door/Handle" for a grandchild).</summary>
public sealed class TransformCurve
{
    public string path { get; }
    public AnimatedProperty property { get; }
    public CurveInterpolation interpolation { get; }
    private readonly Vector3Key[] _keys;
    private readonly Vector3[] _tangents;

    public TransformCurve(string path, AnimatedProperty property, CurveInterpolation interpolation, IEnumerable<Vector3Key> keys)
    {
        this.path = path ?? "";
        this.property = property;
        this.interpolation = interpolation;
        _keys = keys.OrderBy(k => k.time).ToArray();
        if (_keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        _tangents = new Vector3[_keys.Length];
        for (int i = 1; i < _keys.Length - 1; i++)
        {
            float span = _keys[i + 1].time - _keys[i - 1].time;
            _tangents[i] = span > 0 ? (_keys[i + 1].value - _keys[i - 1].value) / span : Vector3.Zero;
        }
    }

    public IReadOnlyList<Vector3Key> keys => _keys;
    public float endTime => _keys[^1].time;

    public Vector3 Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].time) return k[0].value;
        if (t >= k[^1].time) return k[^1].value;
        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= t) lo = mid; else hi = mid;
        }
        var a = k[lo];
        var b = k[hi];
        float dt = b.time - a.time;
        if (dt <= 0 || interpolation == CurveInterpolation.Constant) return a.value;
        float u = (t - a.time) / dt;
        if (interpolation == CurveInterpolation.Linear) return Vector3.Lerp(a.value, b.value, u);
        float u2 = u * u, u3 = u2 * u;
        float h00 = 2 * u3 - 3 * u2 + 1, h10 = u3 - 2 * u2 + u, h01 = -2 * u3 + 3 * u2, h11 = u3 - u2;
        return a.value * h00 + _tangents[lo] * (h10 * dt) + b.value * h01 + _tangents[hi] * (h11 * dt);
    }
}

/// <summary>
/// A clip: curves that move transforms below the animated object, an optional procedural sampler, and events
/// at clip times. Its length is the last key's time unless set.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    private readonly List<TransformCurve> _curves = new();
    private readonly List<AnimationEvent> _events = new();
    private float? _length;

    public WrapMode wrapMode = WrapMode.Default;

    /// <summary>Procedural pose: called with the animated object's transform and the clip time, after the curves.</summary>
    public Action<Transform, float>? sampler;

    public AnimationClip(string name = "New Animation") { this.name = name; }

    public float length
    {
        get
        {
            if (_length is { } l) return l;
            float end = 0;
            foreach (var c in _curves) end = MathF.Max(end, c.endTime);
            return end;
        }
        set => _length = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    public bool isLooping => wrapMode == WrapMode.Loop || wrapMode == WrapMode.PingPong;
    public IReadOnlyList<TransformCurve> curves => _curves;
    internal List<AnimationEvent> eventList => _events;

    /// <summary>The events in time order (a copy); setting replaces them.</summary>
    public AnimationEvent[] events
    {
        get => _events.ToArray();
        set
        {
            _events.Clear();
            if (value is null) return;
            foreach (var e in value) AddEvent(e);
        }
    }

    public AnimationClip SetCurve(string relativePath, AnimatedProperty property, params Vector3Key[] keys)
        => SetCurve(relativePath, property, CurveInterpolation.Smooth, keys);

    /// <summary>Adds (or replaces) the curve of one property of one transform.</summary>
    public AnimationClip SetCurve(string relativePath, AnimatedProperty property, CurveInterpolation interpolation, params Vector3Key[] keys)
    {
        relativePath ??= "";
        _curves.RemoveAll(c => c.path == relativePath && c.property == property);
        _curves.Add(new TransformCurve(relativePath, property, interpolation, keys));
        return this;
    }

    /// <summary>Adds an event, keeping the events in time order (events at one time keep the order they were added).</summary>
    public AnimationClip AddEvent(AnimationEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        int i = _events.Count;
        while (i > 0 && _events[i - 1].time > evt.time) i--;
        _events.Insert(i, evt);
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName, object? parameter = null)
        => AddEvent(new AnimationEvent(time, functionName, parameter));

    /// <summary>Poses the object's hierarchy as the clip has it at <paramref name="time"/> (no events).</summary>
    public void SampleAnimation(GameObject go, float time)
    {
        var bindings = Bind(go.transform);
        Sample(go.transform, bindings, MathF.Max(0, MathF.Min(time, length)));
    }

    /// <summary>The transforms the curves drive, found below <paramref name="root"/> (null where a path is missing).</summary>
    internal Transform?[] Bind(Transform root)
    {
        var result = new Transform?[_curves.Count];
        for (int i = 0; i < _curves.Count; i++) result[i] = Resolve(root, _curves[i].path);
        return result;
    }

    private static Transform? Resolve(Transform root, string path)
    {
        if (path.Length == 0) return root;
        var t = root;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            t = t.Find(part);
            if (t is null) return null;
        }
        return t;
    }

    internal void Sample(Transform root, Transform?[] bindings, float clipTime)
    {
        for (int i = 0; i < _curves.Count && i < bindings.Length; i++)
        {
            var target = bindings[i];
            if (target is null) continue;
            var curve = _curves[i];
            var v = curve.Evaluate(clipTime);
            switch (curve.property)
            {
                case AnimatedProperty.LocalPosition: target.localPosition = v; break;
                case AnimatedProperty.LocalEulerAngles: target.localRotation = Mathf.Euler(v); break;
                case AnimatedProperty.LocalScale: target.localScale = v; break;
            }
        }
        sampler?.Invoke(root, clipTime);
    }
}
