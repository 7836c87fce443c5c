using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using Duskward.Game.Core;

namespace Duskward.Bench;

/// <summary>
/// How winnable the level is: the awake escape bot, careful and reckless, plays seeds 1 to N at each difficulty,
/// each run a headless process of its own (so runs share nothing and several go at once; each is repeatable by its
/// seed), and one line per difficulty and bot gives how many escaped, how many were caught and the median time to
/// the open exit door of those that escaped.
/// </summary>
public static partial class FairnessBench
{
    public const int DefaultRuns = 50;

    /// <summary>The bots, by the name in the bench's lines, and the playthrough each one plays.</summary>
    private static readonly (string name, string scenario)[] Bots = [("careful", "escape"), ("reckless", "escape-reckless")];

    /// <summary>One run's end: escaped (and when), caught, or neither (the run failed otherwise: the last line says why).</summary>
    public readonly record struct Outcome(bool Escaped, bool Caught, double EscapeSeconds, string Last);

    public static IEnumerable<string> Run(CommandLine cl)
    {
        int runs = cl.Runs ?? DefaultRuns;
        // Half the machine's cores: the machine is shared, and each run is one busy thread.
        int jobs = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        var work = (from difficulty in Difficulties()
                    from bot in Bots
                    from seed in Enumerable.Range(1, runs)
                    select (difficulty, bot, seed)).ToList();
        var outcomes = new ConcurrentDictionary<(string, string, int), Outcome>();
        var clock = Stopwatch.StartNew();
        Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = jobs },
                         w => outcomes[(w.difficulty, w.bot.name, w.seed)] = RunOne(w.bot.scenario, w.difficulty, w.seed));
        double wall = clock.Elapsed.TotalSeconds;

        var lines = new List<string>();
        foreach (var difficulty in Difficulties())
        foreach (var (bot, _) in Bots)
        {
            var these = Enumerable.Range(1, runs).Select(s => (seed: s, o: outcomes[(difficulty, bot, s)])).ToList();
            lines.Add(Line(difficulty, bot, these.Select(t => t.o).ToList()));
            var other = these.Where(t => !t.o.Escaped && !t.o.Caught).ToList();
            if (other.Count > 0)
                lines.Add($"  {other.Count} run(s) neither escaped nor were caught: " +
                          string.Join("; ", other.Take(3).Select(t => $"seed {t.seed}: {t.o.Last}")));
        }
        lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"fairness: {work.Count} runs in {wall:0} s on {jobs} processes ({wall * jobs / work.Count:0.0} s a run)"));
        return lines;
    }

    /// <summary>"fairness DIFFICULTY BOT: escaped E/N, caught C/N, median escape S s".</summary>
    public static string Line(string difficulty, string bot, IReadOnlyList<Outcome> outcomes)
    {
        int n = outcomes.Count;
        var times = outcomes.Where(o => o.Escaped).Select(o => o.EscapeSeconds).Order().ToList();
        string median = times.Count == 0 ? "-" : Median(times).ToString("0", CultureInfo.InvariantCulture);
        return $"fairness {difficulty} {bot}: escaped {times.Count}/{n}, caught {outcomes.Count(o => o.Caught)}/{n}, median escape {median} s";
    }

    private static double Median(List<double> sorted)
        => sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;

    private static IEnumerable<string> Difficulties() => Enum.GetNames<Difficulty>();

    /// <summary>What a playthrough's last line says of the run.</summary>
    public static Outcome Read(string last)
    {
        var escaped = EscapedAt().Match(last);
        if (last.Contains(": passed") && escaped.Success)
            return new Outcome(true, false, double.Parse(escaped.Groups[1].Value, CultureInfo.InvariantCulture), last);
        bool caught = last.Contains(": failed: caught by the monster");
        return new Outcome(false, caught, 0, last);
    }

    [GeneratedRegex(@"escaped at (\d+(?:\.\d+)?) s")]
    private static partial Regex EscapedAt();

    private static Outcome RunOne(string scenario, string difficulty, int seed)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            psi.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        foreach (var a in new[] { "--headless", "--autoplay", scenario, "--seed", seed.ToString(CultureInfo.InvariantCulture),
                                  "--difficulty", difficulty.ToLowerInvariant() })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            p.Kill(entireProcessTree: true);
            return new Outcome(false, false, 0, "the run did not end within five minutes");
        }
        p.WaitForExit();
        string? last = stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
        return Read(last ?? $"no output (exit status {p.ExitCode}; {stderr.Result.Trim()})");
    }
}
