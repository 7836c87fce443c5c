using System.Diagnostics;

namespace Duskward.Bench;

/// <summary>Brings a benchmark to its steady state before it is measured.</summary>
internal static class Steady
{
    /// <summary>
    /// Runs frames until the runtime has stopped compiling: until a whole <paramref name="quietMs"/> milliseconds of
    /// frames went by without a method compiled, at most <paramref name="maxFrames"/> frames. The runtime compiles hot
    /// code again, optimised, seconds into a run; frames measured before that (at the start of a run, or on a
    /// loaded machine, where the compiler's thread waits its turn) take two to four times as long as the game's
    /// frames later on. Returns the frames run.
    /// </summary>
    public static int UntilCompiled(Action frame, int quietMs = 1000, int maxFrames = 40000)
    {
        int frames = 0;
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        var sinceLast = Stopwatch.StartNew();
        while (frames < maxFrames && sinceLast.ElapsedMilliseconds < quietMs)
        {
            for (int i = 0; i < 100; i++) frame();
            frames += 100;
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != compiled) sinceLast.Restart();
            compiled = now;
        }
        return frames;
    }
}
