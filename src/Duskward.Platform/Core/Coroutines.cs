using System.Collections;

namespace Duskward.Platform;

/// <summary>Base of every wait a timed sequence can yield.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits for seconds of scaled time. Reusable: the wait starts when it is yielded.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>Waits for seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public float seconds;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
}

/// <summary>Resumes after drawing, before the frame is shown.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes in the next frame, like yielding null.</summary>
public sealed class WaitForNextFrame : YieldInstruction
{
    public static readonly WaitForNextFrame Instance = new();
}

/// <summary>Waits while <see cref="keepWaiting"/> is true, checked once per frame after the updates.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}

public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) { _predicate = predicate; }
    public override bool keepWaiting => !_predicate();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) { _predicate = predicate; }
    public override bool keepWaiting => _predicate();
}

/// <summary>A running timed sequence. Yield it from another sequence to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Component owner = null!;
    internal readonly Stack<IEnumerator> stack = new();
    internal WaitKind wait;
    internal double until;
    internal int afterFrame;
    internal CustomYieldInstruction? custom;
    internal Coroutine? awaited;
    internal IAsyncWait? asyncWait;
    internal Coroutine? waiter;     // the sequence that yielded this one, resumed the moment this one ends
    internal bool finished;

    public bool IsRunning => !finished;
}

/// <summary>Something outside a sequence that it can wait on (a background scene load).</summary>
public interface IAsyncWait
{
    bool isDone { get; }
}

internal enum WaitKind { NextFrame, ScaledSeconds, RealSeconds, EndOfFrame, Custom, Coroutine, Async }

/// <summary>Runs timed sequences: resumes them after the updates and at the end of the frame.</summary>
internal sealed class CoroutineRunner
{
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _endOfFrame = new();
    private readonly List<Coroutine> _scratch = new();

    public int Count => _running.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine { owner = owner };
        co.stack.Push(routine);
        if (!owner.IsAlive() || !owner.gameObject.activeInHierarchy)
        {
            Log.Error($"Coroutine couldn't be started because the the game object '{owner.name}' is inactive!");
            co.finished = true;
            return co;
        }
        _running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        co.finished = true;
    }

    public void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].owner == owner) _running[i].finished = true;
    }

    public void StopAllOn(GameObject go)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].owner.gameObject == go) _running[i].finished = true;
    }

    public void StopAllEverywhere()
    {
        for (int i = 0; i < _running.Count; i++) _running[i].finished = true;
        _running.Clear();
        _endOfFrame.Clear();
    }

    /// <summary>Resumes every sequence whose wait is over; called once per frame after the updates.</summary>
    public void ResumeAfterUpdate()
    {
        int frame = Time.frameCount;
        // Sequences started during this pass begin waiting from now on; take a snapshot.
        _scratch.Clear();
        _scratch.AddRange(_running);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var co = _scratch[i];
            if (co.finished) continue;
            if (!co.owner.IsAlive()) { co.finished = true; continue; }
            bool ready = co.wait switch
            {
                WaitKind.NextFrame => frame > co.afterFrame,
                WaitKind.ScaledSeconds => frame > co.afterFrame && Time.scaledTime >= co.until,
                WaitKind.RealSeconds => frame > co.afterFrame && Time.realTime >= co.until,
                WaitKind.Custom => frame > co.afterFrame && !KeepWaiting(co),
                WaitKind.Coroutine => co.awaited!.finished,
                WaitKind.Async => co.asyncWait!.isDone,
                _ => false,
            };
            if (ready) Advance(co);
        }
        _scratch.Clear();
        Compact();
    }

    /// <summary>Resumes the sequences waiting for the end of the frame.</summary>
    public void ResumeEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        _scratch.Clear();
        _scratch.AddRange(_endOfFrame);
        _endOfFrame.Clear();
        for (int i = 0; i < _scratch.Count; i++)
        {
            var co = _scratch[i];
            if (co.finished || co.wait != WaitKind.EndOfFrame) continue;
            if (!co.owner.IsAlive()) { co.finished = true; continue; }
            Advance(co);
        }
        _scratch.Clear();
        Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _running.Count; r++)
        {
            var co = _running[r];
            if (!co.finished) _running[w++] = co;
        }
        if (w < _running.Count) _running.RemoveRange(w, _running.Count - w);
    }

    /// <summary>Runs the sequence up to its next wait.</summary>
    private void Advance(Coroutine co)
    {
        while (!co.finished)
        {
            if (co.stack.Count == 0)
            {
                co.finished = true;
                ResumeWaiter(co);
                return;
            }
            var top = co.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, co.owner);
                co.finished = true;
                return;
            }
            if (co.finished) return; // stopped from inside its own step
            if (!moved) { co.stack.Pop(); continue; }

            switch (top.Current)
            {
                case null:
                case WaitForNextFrame:
                    Wait(co, WaitKind.NextFrame);
                    return;
                case WaitForSeconds w:
                    Wait(co, WaitKind.ScaledSeconds);
                    co.until = Time.scaledTime + w.seconds;
                    return;
                case WaitForSecondsRealtime rt:
                    Wait(co, WaitKind.RealSeconds);
                    co.until = Time.realTime + rt.seconds;
                    return;
                case WaitForEndOfFrame:
                    Wait(co, WaitKind.EndOfFrame);
                    _endOfFrame.Add(co);
                    return;
                case CustomYieldInstruction custom:
                    Wait(co, WaitKind.Custom);
                    co.custom = custom;
                    if (!KeepWaiting(co)) continue; // already met: go on at once
                    return;                         // waiting, or ended by a throwing condition
                case Coroutine other:
                    if (other.finished) continue;
                    Wait(co, WaitKind.Coroutine);
                    co.awaited = other;
                    other.waiter ??= co;
                    return;
                case IAsyncWait op:
                    if (op.isDone) continue;
                    Wait(co, WaitKind.Async);
                    co.asyncWait = op;
                    return;
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                default:
                    // Any other value waits one frame, as the mainstream engines do.
                    Wait(co, WaitKind.NextFrame);
                    return;
            }
        }
    }

    /// <summary>A sequence that yielded <paramref name="done"/> goes on in the same pass, not a frame later.</summary>
    private void ResumeWaiter(Coroutine done)
    {
        var w = done.waiter;
        done.waiter = null;
        if (w is null || w.finished || w.wait != WaitKind.Coroutine || w.awaited != done) return;
        if (!w.owner.IsAlive()) { w.finished = true; return; }
        Advance(w);
    }

    private static bool KeepWaiting(Coroutine co)
    {
        try { return co.custom!.keepWaiting; }
        catch (Exception ex)
        {
            Log.Exception(ex, co.owner);
            co.finished = true;
            return true;
        }
    }

    private static void Wait(Coroutine co, WaitKind kind)
    {
        co.wait = kind;
        co.afterFrame = Time.frameCount;
        co.custom = null;
        co.awaited = null;
        co.asyncWait = null;
    }
}
