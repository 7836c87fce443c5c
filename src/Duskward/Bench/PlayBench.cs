using Duskward.Game.Autoplay;
using Duskward.Game.Scenes;
using Duskward.Host;
using Duskward.Platform;
using Duskward.Platform.Ads;

namespace Duskward.Bench;

/// <summary>
/// Play frames as a player gets them: the blinded escape playthrough, with one fixed seed, in an uncapped window with the
/// frame probe on, its assets made in the background as in a window run, for a fixed stretch of play. Prints the
/// level's median frame, its 99th percentile and its slowest frames (and when they came), so a hitch shows by
/// its time in the run. Needs a display.
/// </summary>
public static class PlayBench
{
    public const string Scenario = "escape-blind";
    /// <summary>Seconds of play measured, from the level's start.</summary>
    public const double Seconds = 60;

    public static IEnumerable<string> Run(CommandLine cl)
    {
        var lines = new List<string>();
        var scenario = AutoplayScenarios.Find(Scenario);
        if (scenario is null)
        {
            lines.Add($"play: there is no \"{Scenario}\" playthrough");
            return lines;
        }
        _ = GameAssets.PrepareInBackground();
        int seed = LevelPoses.Seed;
        Rand.InitState(seed);
        var play = new Playthrough(scenario, seed, _ => { });
        scenario.Prepare();
        using var engine = new Engine();
        GameSetup.RegisterScenes(engine);
        AdNetworks.Restart(new AdNetworkSettings { CloseWhenDone = true, Seed = seed });
        int frames = (int)(Seconds / Playthrough.FrameSeconds);
        using (var host = WindowHost.Open(new WindowOptions
               {
                   Width = cl.Width, Height = cl.Height, FrameRate = 0, Title = "Duskward bench",
                   FixedDeltaTime = Playthrough.FrameSeconds, Drive = play.NextFrame, Frames = frames,
               }))
        {
            engine.Start(scenario.StartScene);
            var probe = FrameProbe.Attach(host, engine);
            host.RunEngine(engine);
            lines.AddRange(probe.Lines($"play ({Scenario}, seed {seed}, the first {Seconds:0} s)"));
        }
        long memory = LoadProbe.ResidentKiB();
        string dir = Directory.CreateTempSubdirectory("duskward-playbench-").FullName;
        try
        {
            var (moments, error) = LoadBench.Launch(dir, cl, (BarePeer.Variable, "cubes"), []);
            long peer = moments.GetValueOrDefault("rss");
            lines.Add($"play memory after {Seconds:0} s of play: {memory / 1024.0:F0} MiB resident " +
                      (error is null && peer > 0 ? $"(peer {peer / 1024.0:F0} MiB, ratio {(double)memory / peer:F2}; goal <= 1.5 x the peer)" : $"(the peer did not run: {error})") +
                      (cl.BenchOnly is null ? "; after the other benchmarks in the same process" : ""));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
        if (play.Finished && !play.Passed) lines.Add($"play: the playthrough ended early: {play.ResultLine}");
        return lines;
    }
}
