using System.Runtime.InteropServices;

namespace Duskward.Platform;

/// <summary>
/// Puts the calling thread below the frame's priority, for work that runs beside play (making assets, baking
/// light): on a busy machine the frame's thread and the renderer's threads are served first. The runtime's own
/// thread priorities do nothing on Linux, so the thread's nice value is raised instead (which needs no
/// privilege); elsewhere the runtime's lowest-but-one priority is used.
/// </summary>
public static class BackgroundPriority
{
    /// <summary>The nice value background threads run at (0 is the frame's; 19 the lowest).</summary>
    public const int Nice = 10;

    public static void LowerThisThread()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                // On Linux setpriority with a thread id sets that thread's nice value alone.
                int tid = gettid();
                if (tid > 0) setpriority(PrioProcess, (uint)tid, Nice);
                return;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        }
        try { Thread.CurrentThread.Priority = ThreadPriority.BelowNormal; }
        catch (Exception ex) when (ex is PlatformNotSupportedException or ThreadStateException) { }
    }

    private const int PrioProcess = 0;

    [DllImport("libc", SetLastError = true)]
    private static extern int gettid();

    [DllImport("libc", SetLastError = true)]
    private static extern int setpriority(int which, uint who, int prio);
}
