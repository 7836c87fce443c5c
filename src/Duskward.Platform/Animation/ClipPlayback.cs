namespace Duskward.Platform;

/// <summary>
/// Clip time and events. A playhead's time runs unbounded for looping modes (the clip time is the time wrapped
/// into the clip) and is held inside the clip otherwise. Moving the playhead from a to b passes every event whose
/// moment lies in (a, b] going forwards or [b, a) going backwards, once per pass of the clip, in the order passed;
/// the event at the playhead's starting moment fires when playing starts.
/// </summary>
internal static class ClipTimeline
{
    private const int MaxPassesPerStep = 10000;

    /// <summary>A wrap mode with the defaults filled in.</summary>
    public static WrapMode Resolve(WrapMode clip, WrapMode fallback)
    {
        var m = clip != WrapMode.Default ? clip : fallback;
        return m == WrapMode.Default ? WrapMode.Once : m;
    }

    public static bool Loops(WrapMode m) => m == WrapMode.Loop || m == WrapMode.PingPong;

    /// <summary>The clip time shown at playhead time <paramref name="time"/>.</summary>
    public static float ClipTime(float time, float length, WrapMode mode)
    {
        if (length <= 1e-6f) return 0;
        return mode switch
        {
            WrapMode.Loop => Mathf.Repeat(time, length),
            WrapMode.PingPong => Mathf.PingPong(time, length),
            _ => Math.Clamp(time, 0, length),
        };
    }

    /// <summary>The events at the clip time where playing starts.</summary>
    public static void CollectStart(AnimationClip clip, float time, WrapMode mode, List<AnimationEvent> fired)
    {
        var events = clip.eventList;
        if (events.Count == 0) return;
        float at = ClipTime(time, clip.length, mode);
        for (int i = 0; i < events.Count; i++)
            if (events[i].time == at) fired.Add(events[i]);
    }

    /// <summary>Moves the playhead by <paramref name="delta"/> and collects the events passed.
    /// Returns the new, unclamped time; <paramref name="ended"/> tells that a non-looping clip reached its end
    /// in the direction of play.</summary>
    public static float Advance(AnimationClip clip, WrapMode mode, float time, float delta, List<AnimationEvent> fired, out bool ended)
    {
        ended = false;
        float length = clip.length;
        float next = time + delta;
        if (delta == 0 || float.IsNaN(delta)) return time;
        bool forward = delta > 0;
        var events = clip.eventList;

        if (!Loops(mode) || length <= 1e-6f)
        {
            if (forward)
            {
                float hi = MathF.Min(next, length);
                for (int i = 0; i < events.Count; i++)
                {
                    float e = events[i].time;
                    if (e > time && e <= hi) fired.Add(events[i]);
                }
                ended = next >= length;
            }
            else
            {
                float lo = MathF.Max(next, 0);
                for (int i = events.Count - 1; i >= 0; i--)
                {
                    float e = events[i].time;
                    if (e >= lo && e < time) fired.Add(events[i]);
                }
                ended = next <= 0;
            }
            return next;
        }

        if (events.Count == 0) return next;
        double a = Math.Min(time, next), b = Math.Max(time, next), len = length;
        long k0 = (long)Math.Floor(a / len) - 1, k1 = (long)Math.Floor(b / len) + 1;
        if (k1 - k0 > MaxPassesPerStep) return next;
        bool pingPong = mode == WrapMode.PingPong;
        if (forward)
        {
            for (long k = k0; k <= k1; k++)
            {
                bool back = pingPong && (k & 1) != 0;
                for (int j = 0; j < events.Count; j++)
                {
                    var ev = events[back ? events.Count - 1 - j : j];
                    if (!Counts(ev.time, length, back, pingPong)) continue;
                    double t = k * len + (back ? len - ev.time : ev.time);
                    if (t > a && t <= b) fired.Add(ev);
                }
            }
        }
        else
        {
            for (long k = k1; k >= k0; k--)
            {
                bool back = pingPong && (k & 1) != 0;
                for (int j = 0; j < events.Count; j++)
                {
                    var ev = events[back ? j : events.Count - 1 - j];
                    if (!Counts(ev.time, length, back, pingPong)) continue;
                    double t = k * len + (back ? len - ev.time : ev.time);
                    if (t >= a && t < b) fired.Add(ev);
                }
            }
        }
        return next;
    }

    /// <summary>At a ping-pong turn the clip touches its end once: the pass leaving the turn does not repeat it.</summary>
    private static bool Counts(float e, float length, bool backPass, bool pingPong)
    {
        if (!pingPong) return true;
        return backPass ? e != length : e != 0;
    }
}

/// <summary>The part of a clip player that belongs to one animated object: bindings and the events of a step.</summary>
internal sealed class ClipPlayer
{
    private readonly Dictionary<AnimationClip, Transform?[]> _bindings = new();
    public readonly List<AnimationEvent> pending = new();

    public void Sample(AnimationClip clip, Transform root, float clipTime)
    {
        if (!_bindings.TryGetValue(clip, out var b) || b.Length != clip.curves.Count)
        {
            b = clip.Bind(root);
            _bindings[clip] = b;
        }
        clip.Sample(root, b, clipTime);
    }

    public void ClearBindings() => _bindings.Clear();

    /// <summary>Calls the collected events on the object's components, in order; stops when the object goes
    /// inactive or away.</summary>
    public void Fire(GameObject go)
    {
        if (pending.Count == 0) return;
        for (int i = 0; i < pending.Count; i++)
        {
            if (!go.IsAlive() || !go.activeInHierarchy) break;
            var e = pending[i];
            if (string.IsNullOrEmpty(e.functionName)) continue;
            go.SendMessage(e.functionName, e.parameter);
        }
        pending.Clear();
    }
}
