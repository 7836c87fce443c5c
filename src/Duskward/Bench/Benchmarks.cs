using Duskward.Game.Flow;
using Duskward.Game.Scenes;
using Duskward.Platform;

namespace Duskward.Bench;

/// <summary>The --bench command: every benchmark in one run (or the one named), figures as medians.</summary>
internal static class Benchmarks
{
    public static int Run(CommandLine cl)
    {
        Console.WriteLine($"Duskward {Application.version} benchmarks (medians)");
        bool Wanted(string name) => cl.BenchOnly is null || cl.BenchOnly == name;
        // Hundreds of whole playthroughs: only when asked for by name.
        if (cl.BenchOnly == "fairness")
        {
            Print(FairnessBench.Run(cl));
            return 0;
        }
        if (Wanted("physics")) Print(PhysicsBench.Run());
        if (Wanted("nav")) Print(NavBench.Run());
        if (Wanted("level")) Print(LevelBench.Run());
        if (Wanted("monster")) Print(MonsterBench.Run());
        if (!Wanted("render") && !Wanted("load") && !Wanted("play")) return 0;
        if (Host.Display.Missing() is { } why)
        {
            Console.WriteLine($"render, play and load: skipped, no display ({why}; run under xvfb-run)");
            return 0;
        }
        if (Wanted("load")) Print(LoadBench.Run(cl));
        if (Wanted("render"))
            Print(RenderBench.Run(() => StartGame(1), () => StartGame(0), width: cl.Width, height: cl.Height, shots: cl.ScreenshotPath));
        if (Wanted("play")) Print(PlayBench.Run(cl));
        Host.WindowHost.CloseForGood();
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
