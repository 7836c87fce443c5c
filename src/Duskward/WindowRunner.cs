using Duskward.Platform;

namespace Duskward;

/// <summary>Runs the engine in a desktop window.</summary>
internal static class WindowRunner
{
    public static void Run(Engine engine, CommandLine cl)
    {
        engine.Start(cl.Scene);
        Console.Error.WriteLine("Duskward: the window host is not available in this build; running headless.");
        engine.RunFrames(cl.Frames ?? 600);
    }
}
