using System.Diagnostics;
using System.Reflection;

namespace Duskward.Bench;

/// <summary>
/// Load figures of the real game in fresh processes, each run to the end as a player would: from starting the
/// process to its first menu frame on the screen (cold start), from the level's background load beginning (the
/// end of the menu's fade) to the first level frame on the screen (menu to level), and from asking to quit to
/// the process being gone (quit). The first process starts with nothing cached; the median of the later ones
/// is the figure. Needs a display; with a sound server the device is opened and closed as in play.
/// </summary>
public static class LoadBench
{
    private const int Runs = 5;

    public static IEnumerable<string> Run(CommandLine cl)
    {
        var lines = new List<string>();
        string dir = Path.Combine(Path.GetTempPath(), "duskward-loadbench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var start = new List<double>();
            var level = new List<double>();
            var quit = new List<double>();
            string? first = null;
            for (int run = 0; run <= Runs; run++)
            {
                var r = RunOnce(dir, cl);
                if (r.error is not null)
                {
                    lines.Add($"load: the game did not run through ({r.error})");
                    return lines;
                }
                if (run == 0)
                {
                    first = $"load first start (nothing cached): cold start {r.start:F0} ms, menu to level {r.level:F0} ms, quit {r.quit:F0} ms";
                    continue;
                }
                start.Add(r.start);
                level.Add(r.level);
                quit.Add(r.quit);
            }
            lines.Add($"load cold start: {Median(start):F0} ms (goal <= 500 ms)");
            lines.Add($"load menu to level: {Median(level):F0} ms (goal <= 300 ms)");
            lines.Add($"load quit: {Median(quit):F0} ms (goal <= 200 ms)");
            lines.Add(first!);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return lines;
    }

    private static (double start, double level, double quit, string? error) RunOnce(string dir, CommandLine cl)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            psi.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        foreach (var a in new[] { "--scene", "0", "--prefs", Path.Combine(dir, "prefs.json"),
                                  "--width", cl.Width.ToString(), "--height", cl.Height.ToString() })
            psi.ArgumentList.Add(a);
        psi.Environment[LoadProbe.Variable] = "1";
        // A cache folder of the benchmark's own, so the first run finds nothing cached (the GL driver's shader
        // cache included; the driver needs the folder to exist).
        psi.Environment["XDG_CACHE_HOME"] = Directory.CreateDirectory(Path.Combine(dir, "cache")).FullName;

        long launched = Stopwatch.GetTimestamp();
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var output = new List<string>();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null) output.Add(line);
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            return (0, 0, 0, "it did not end within a minute");
        }
        long gone = Stopwatch.GetTimestamp();
        var m = LoadProbe.Read(output);
        foreach (var moment in new[] { "menu-shown", "level-load-begins", "level-shown", "quit" })
            if (!m.ContainsKey(moment))
                return (0, 0, 0, $"no \"{moment}\" moment; exit status {p.ExitCode}; {stderr.Result.Trim()}");
        return (Ms(launched, m["menu-shown"]), Ms(m["level-load-begins"], m["level-shown"]), Ms(m["quit"], gone), null);
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
