namespace Duskward.Platform.AdMob;

/// <summary>
/// The thread AdMob delivers its notifications on. A phone's SDK calls back on a thread of its own, so handlers that
/// touch the game must hand their work to <see cref="MobileAdsEventExecutor"/>; this thread makes that real here.
/// </summary>
internal static class AdMobThread
{
    private static readonly object Gate = new();
    // Each notification keeps the context it was posted in, so it reaches the engine of the run that posted it.
    private static readonly Queue<(Action action, ExecutionContext? context)> Queue = new();
    private static int _pending;
    private static Thread? _thread;

    /// <summary>The managed id of the notification thread (0 until it has started).</summary>
    public static int ThreadId { get; private set; }

    public static void Post(Action notification)
    {
        lock (Gate)
        {
            Queue.Enqueue((notification, ExecutionContext.Capture()));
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

    private static void Handle(Action notification)
    {
        try { notification(); }
        catch (Exception ex) { Log.Exception(ex, "an AdMob notification handler"); }
    }

    private static void Run()
    {
        ThreadId = Environment.CurrentManagedThreadId;
        while (true)
        {
            (Action action, ExecutionContext? context) next;
            lock (Gate)
            {
                while (Queue.Count == 0) Monitor.Wait(Gate);
                next = Queue.Dequeue();
            }
            if (next.context is null) Handle(next.action);
            else ExecutionContext.Run(next.context, static a => Handle((Action)a!), next.action);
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
/// frame's update, in the order they were handed in. The queue belongs to the running engine, and the main thread is
/// the one that made it.
/// </summary>
public static class MobileAdsEventExecutor
{
    /// <summary>The queue of one run.</summary>
    internal sealed class State
    {
        internal readonly object gate = new();
        internal List<Action> queued = new();
        internal List<Action> running = new();
        internal readonly int mainThread = Environment.CurrentManagedThreadId;
    }

    private static readonly int FirstThread = Environment.CurrentManagedThreadId;

    private static State S => Ads.AdNetworks.State.executor;

    /// <summary>True on the thread that runs the frame loop.</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == (Engine.Current?.FindRunState<Ads.AdNetworkState>()?.executor.mainThread ?? FirstThread);

    /// <summary>Actions waiting for the next update.</summary>
    public static int Pending
    {
        get
        {
            var s = S;
            lock (s.gate) return s.queued.Count;
        }
    }

    public static void ExecuteInUpdate(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var s = S;
        lock (s.gate) s.queued.Add(action);
    }

    /// <summary>The frame loop's step: runs what was handed in before it began (actions handed in meanwhile wait a frame).</summary>
    public static void ExecuteQueued()
    {
        var s = S;
        List<Action> run;
        lock (s.gate)
        {
            if (s.queued.Count == 0) return;
            (run, s.queued) = (s.queued, s.running);
            s.running = run;
        }
        for (int i = 0; i < run.Count; i++) Engine.Guard(run[i], "an AdMob main-thread action");
        run.Clear();
    }
}
