using System.Diagnostics;
using System.Reflection;

namespace Duskward.Bench;

/// <summary>
/// Load figures of the real game in fresh processes, each run to the end as a player would: from starting the
/// process to its first menu frame on the screen (cold start), from the level's background load beginning (the
/// end of the menu's fade) to the first level frame on the screen (menu to level), and from asking to quit to
/// the process being gone (quit: the longer of quitting from the level and quitting the menu at once). The first
/// process starts with nothing cached; the median of the later ones is the figure. The bare peer, the same
/// executable showing an empty frame and nothing else, is started the same way beside it, and the game's resident
/// memory on the menu once settled is held against the peer's. Needs a display; with a sound server the device is opened and closed as in play.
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
            var quitAtOnce = new List<double>();
            for (int run = 0; run < Runs; run++)
            {
                var r = RunOnce(dir, cl, LoadProbe.QuitAtOnce);
                if (r.error is not null)
                {
                    lines.Add($"load: the game did not run through ({r.error})");
                    return lines;
                }
                quitAtOnce.Add(r.quit);
            }
            // The bare peer, started the same way: the same runtime, the same window library, an empty frame.
            var peerStart = new List<double>();
            long peerMemory = 0, menuMemory = 0;
            for (int run = 0; run < Runs; run++)
            {
                var (moments, error) = Launch(dir, cl, (BarePeer.Variable, "clear"), []);
                if (error is not null || !moments.TryGetValue("menu-shown", out long shown))
                {
                    lines.Add($"load: the peer did not run through ({error ?? "no first frame"})");
                    return lines;
                }
                peerStart.Add(Ms(moments["launched"], shown));
                peerMemory = moments.GetValueOrDefault("rss");
            }
            {
                var (moments, error) = Launch(dir, cl, (LoadProbe.Variable, LoadProbe.MenuMemory), GameArgs(dir, cl));
                if (error is not null || !moments.TryGetValue("rss", out menuMemory))
                {
                    lines.Add($"load: the game did not run through ({error ?? "no memory figure"})");
                    return lines;
                }
            }
            double fromLevel = Median(quit), fromMenu = Median(quitAtOnce), peer = Median(peerStart);
            lines.Add($"load cold start: {Median(start):F0} ms (peer {peer:F0} ms, ratio {Median(start) / peer:F2}; goal <= 2.0 x the peer)");
            lines.Add($"load memory on the menu after {LoadProbe.SettleSeconds:0} s: {menuMemory / 1024.0:F0} MiB resident " +
                      $"(peer {peerMemory / 1024.0:F0} MiB, ratio {(double)menuMemory / Math.Max(1, peerMemory):F2}; goal <= 1.5 x the peer)");
            lines.Add($"load menu to level: {Median(level):F0} ms (goal <= 300 ms)");
            lines.Add($"load quit: {Math.Max(fromLevel, fromMenu):F0} ms (goal <= 200 ms; from the level {fromLevel:F0} ms, " +
                      $"the menu at once {fromMenu:F0} ms)");
            lines.Add(first!);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return lines;
    }

    /// <summary>One run; again (twice at most) when the process died before its first frame, as it does when a
    /// busy X server turns the window's connection away.</summary>
    private static (double start, double level, double quit, string? error) RunOnce(string dir, CommandLine cl, string probe = "1")
    {
        var r = Attempt(dir, cl, probe, out bool diedEarly);
        for (int again = 0; again < 2 && diedEarly; again++) r = Attempt(dir, cl, probe, out diedEarly);
        return r;
    }

    private static (double start, double level, double quit, string? error) Attempt(string dir, CommandLine cl, string probe, out bool diedEarly)
    {
        diedEarly = false;
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            psi.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        foreach (var a in new[] { "--scene", "0", "--prefs", Path.Combine(dir, "prefs.json"),
                                  "--width", cl.Width.ToString(), "--height", cl.Height.ToString() })
            psi.ArgumentList.Add(a);
        psi.Environment[LoadProbe.Variable] = probe;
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
        diedEarly = m.Count == 0 && p.ExitCode > 128;
        var moments = probe == LoadProbe.QuitAtOnce ? new[] { "menu-shown", "quit" } : new[] { "menu-shown", "level-load-begins", "level-shown", "quit" };
        foreach (var moment in moments)
            if (!m.ContainsKey(moment))
                return (0, 0, 0, $"no \"{moment}\" moment; exit status {p.ExitCode}; {stderr.Result.Trim()}");
        double level = m.TryGetValue("level-shown", out long shown) ? Ms(m["level-load-begins"], shown) : 0;
        return (Ms(launched, m["menu-shown"]), level, Ms(m["quit"], gone), null);
    }

    private static string[] GameArgs(string dir, CommandLine cl)
        => ["--scene", "0", "--prefs", Path.Combine(dir, "prefs.json"), "--width", cl.Width.ToString(), "--height", cl.Height.ToString()];

    /// <summary>Runs the executable with one variable set and the given arguments, to its end; its probe's
    /// moments (with "launched", the moment it was started), or why it did not run through.</summary>
    internal static (Dictionary<string, long> moments, string? error) Launch(string dir, CommandLine cl, (string name, string value) variable, string[] args)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            psi.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment[variable.name] = variable.value;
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
            return (new(), "it did not end within a minute");
        }
        var m = LoadProbe.Read(output);
        m["launched"] = launched;
        return p.ExitCode == 0 ? (m, null) : (m, $"exit status {p.ExitCode}; {stderr.Result.Trim()}");
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
