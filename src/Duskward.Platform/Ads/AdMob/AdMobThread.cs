namespace Duskward.Platform.AdMob;

/// <summary>
/// The thread AdMob delivers its notifications on. A phone's SDK calls back on a thread of its own, so handlers that
/// touch the game must hand their work to <see cref="MobileAdsEventExecutor"/>; this thread makes that real here.
/// </summary>
internal static class AdMobThread
{
    private static readonly object Gate = new();
    private static readonly Queue<Action> Queue = new();
    private static int _pending;
    private static Thread? _thread;

    /// <summary>The managed id of the notification thread (0 until it has started).</summary>
    public static int ThreadId { get; private set; }

    public static void Post(Action notification)
    {
        lock (Gate)
        {
            Queue.Enqueue(notification);
            _pending++;
            if (_thread is null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "AdMob notifications" };
                _thread.Start();
            }
            Monitor.PulseAll(Gate);
        }
    }

    /// <summary>
    /// Waits until every notification posted so far has been handled. A handler that never returns is given up on
    /// after a few seconds, so the game goes on.
    /// </summary>
    public static void WaitIdle()
    {
        var deadline = DateTime.UtcNow.AddSeconds(5);
        lock (Gate)
        {
            while (_pending > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                {
                    Log.Error($"AdMob: {_pending} notification(s) still being handled after 5 s; going on without them.");
                    return;
                }
                Monitor.Wait(Gate, left);
            }
        }
    }

    private static void Run()
    {
        ThreadId = Environment.CurrentManagedThreadId;
        while (true)
        {
            Action next;
            lock (Gate)
            {
                while (Queue.Count == 0) Monitor.Wait(Gate);
                next = Queue.Dequeue();
            }
            try { next(); }
            catch (Exception ex) { Log.Exception(ex, "an AdMob notification handler"); }
            lock (Gate)
            {
                _pending--;
                Monitor.PulseAll(Gate);
            }
        }
    }
}

/// <summary>
/// AdMob's main-thread executor: actions handed to it from any thread run on the main thread during the next
/// frame's update, in the order they were handed in.
/// </summary>
public static class MobileAdsEventExecutor
{
    private static readonly object Gate = new();
    private static List<Action> _queued = new();
    private static List<Action> _running = new();
    private static int _mainThread = Environment.CurrentManagedThreadId;

    /// <summary>True on the thread that runs the frame loop.</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == _mainThread;

    /// <summary>Actions waiting for the next update.</summary>
    public static int Pending
    {
        get { lock (Gate) return _queued.Count; }
    }

    public static void ExecuteInUpdate(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (Gate) _queued.Add(action);
    }

    /// <summary>The frame loop's step: runs what was handed in before it began (actions handed in meanwhile wait a frame).</summary>
    public static void ExecuteQueued()
    {
        List<Action> run;
        lock (Gate)
        {
            if (_queued.Count == 0) return;
            (run, _queued) = (_queued, _running);
            _running = run;
        }
        for (int i = 0; i < run.Count; i++) Engine.Guard(run[i], "an AdMob main-thread action");
        run.Clear();
    }

    /// <summary>Drops waiting actions; the calling thread is the main thread from now on.</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            _queued.Clear();
            _running.Clear();
            _mainThread = Environment.CurrentManagedThreadId;
        }
    }
}
