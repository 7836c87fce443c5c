using Duskward.Game;
using Duskward.Platform;

namespace Duskward.Bench;

/// <summary>The --bench command: every benchmark in one run, figures as medians.</summary>
internal static class Benchmarks
{
    public static int Run(CommandLine cl)
    {
        Console.WriteLine($"Duskward {Application.version} benchmarks (medians)");
        Print(PhysicsBench.Run());
        Print(NavBench.Run());
        Print(LevelBench.Run());
        Print(MonsterBench.Run());
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.WriteLine("render: skipped, no display (run under xvfb-run)");
            return 0;
        }
        Print(RenderBench.Run(() => StartGame(1), () => StartGame(0), width: cl.Width, height: cl.Height));
        Duskward.Host.WindowHost.CloseForGood();
        return 0;
    }

    static Engine StartGame(int scene)
    {
        var e = new Engine();
        GameSetup.RegisterScenes(e);
        e.Start(scene);
        // The level is measured in play, with its HUD and crosshair: past the opening's fade from black.
        if (scene == 1) e.RunFrames((int)(GameController.OpeningSeconds * 60) + 10);
        return e;
    }

    static void Print(IEnumerable<string> lines)
    {
        foreach (var l in lines) Console.WriteLine(l);
    }
}
