using System.Diagnostics;
using Duskward.Host;
using Duskward.Platform;

namespace Duskward.Bench;

/// <summary>
/// Frame times of a window run, for finding hitches: in a process started with <see cref="Variable"/> set, the
/// frame rate is not capped and the wall time from one shown frame to the next is kept; when the run ends the
/// median and the slowest frames of the level (its first frames, while it settles, apart) go to standard output,
/// each with its frame number and game time. Run with <c>--autoplay escape-blind</c>, whose frames are all of one length
/// of game time, it shows whether any frame of play waits on loading, synthesis or navigation.
/// </summary>
internal sealed class FrameProbe
{
    public const string Variable = "DUSKWARD_FRAME_PROBE";
    /// <summary>Frames after the level's first that count as its loading, not its play.</summary>
    private const int Settling = 5;

    private readonly Engine _engine;
    private long _last;
    private int _levelFrames;
    private readonly List<(double ms, int frame, float time, int scene, int stage, double stageMs, int work)> _frames = new(1 << 14);
    private readonly WindowHost _host;

    // Each stage's time summed over the measured frames, in the order of the engine's stage names.
    private readonly double[] _stageSums;

    private FrameProbe(Engine engine, WindowHost host)
    {
        _engine = engine;
        _host = host;
        _stageSums = new double[engine.StageNames.Count];
    }

    public static bool Requested => Environment.GetEnvironmentVariable(Variable) == "1";

    public static FrameProbe Attach(WindowHost host, Engine engine)
    {
        var probe = new FrameProbe(engine, host);
        host.FrameShown += probe.OnFrameShown;
        return probe;
    }

    private void OnFrameShown()
    {
        long now = Stopwatch.GetTimestamp();
        int scene = _engine.ActiveScene?.buildIndex ?? -1;
        if (scene == 1) _levelFrames++; else _levelFrames = 0;
        if (_last != 0 && _levelFrames > Settling)
        {
            var timings = _engine.DebugTimings;
            for (int i = 0; i < _stageSums.Length && i < timings.Length; i++) _stageSums[i] += timings[i];
            // The stage that took longest, and what the window made in the frame, to say why a frame was slow.
            int top = 0;
            for (int i = 1; i < timings.Length; i++)
                if (timings[i] > timings[top]) top = i;
            _frames.Add((Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds, Time.frameCount, Time.time, scene, top,
                         timings.Length > 0 ? timings[top] : 0, _host.MadeThisFrame));
        }
        _last = now;
    }

    /// <summary>Frames of the level measured so far.</summary>
    public int Count => _frames.Count;

    public void Report()
    {
        foreach (var line in Lines()) Console.Out.WriteLine(line);
    }

    /// <summary>"name ms, name ms, ...": each stage's share of a frame, in frame order.</summary>
    internal static string StageSplit(IReadOnlyList<double> sums, int frames, IReadOnlyList<string> names)
        => string.Join(", ", names.Select((n, i) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
                                                                     $"{n} {sums[i] / Math.Max(1, frames):F3}")));

    /// <summary>The level's median, 99th percentile and slowest frame, the split by stage, then the slow frames by name.</summary>
    public IEnumerable<string> Lines(string prefix = "frame-probe")
    {
        if (_frames.Count == 0)
        {
            yield return $"{prefix}: no frames of the level";
            yield break;
        }
        var sorted = _frames.Select(f => f.ms).Order().ToArray();
        double median = sorted[sorted.Length / 2];
        yield return $"{prefix}: {_frames.Count} frames of the level ({_frames[^1].time - _frames[0].time:F1} s of play): " +
                     $"median {median:F2} ms, 99th percentile {sorted[(int)(sorted.Length * 0.99)]:F2} ms " +
                     $"({sorted[(int)(sorted.Length * 0.99)] / median:F2} x the median), " +
                     $"slowest {sorted[^1]:F2} ms ({sorted[^1] / median:F2} x the median); " +
                     $"{sorted.Count(ms => ms > 2 * median)} frames over twice the median";
        var later = _frames.Where(f => f.time >= _frames[0].time + 1f).OrderByDescending(f => f.ms).Take(8).ToList();
        if (later.Count > 0)
            yield return $"{prefix}: slowest after the level's first second {later[0].ms:F2} ms ({later[0].ms / median:F2} x the median), " +
                         $"{_frames.Count(f => f.time >= _frames[0].time + 1f && f.ms > 2 * median)} frames over twice the median; " +
                         "the next: " + string.Join(", ", later.Skip(1).Select(f => $"{f.time:F2} s {f.ms:F0} ms"));
        yield return $"{prefix}: by stage, mean ms a frame: " + StageSplit(_stageSums, _frames.Count, _engine.StageNames);
        foreach (var f in _frames.OrderByDescending(f => f.ms).Take(8))
            yield return $"{prefix}: slow frame {f.frame} at {f.time:F2} s: {f.ms:F2} ms, most in {_engine.StageNames[f.stage]} ({f.stageMs:F1} ms)" +
                         (f.work != 0 ? $"; the window made {WindowHost.DescribeMade(f.work)}" : "");
        yield return $"{prefix}: over twice the median: " +
                     string.Join(", ", _frames.Where(f => f.ms > 2 * median).Take(80).Select(f => $"{f.time:F2} s {f.ms:F0} ms"));
    }
}
