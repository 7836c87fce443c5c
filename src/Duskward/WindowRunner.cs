using Duskward.Audio;
using Duskward.Host;
using Duskward.Platform;
using Duskward.Platform.Audio;

namespace Duskward;

/// <summary>Runs the engine in a desktop window, with sound when a device is there.</summary>
internal static class WindowRunner
{
    /// <summary>Returns the process exit status: 0, or 1 when no window could be opened or the screenshot failed.</summary>
    public static int Run(Engine engine, CommandLine cl)
    {
        WindowHost host;
        try
        {
            host = WindowHost.Open(new WindowOptions
            {
                Width = cl.Width,
                Height = cl.Height,
                Fullscreen = cl.Fullscreen,
                ScreenshotPath = cl.ScreenshotPath,
                Frames = cl.Frames,
            });
        }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine($"Duskward: {ex.Message} Use --headless to run without a window.");
            return 1;
        }

        var audio = RaylibAudioOutput.TryCreate();
        AudioOutput.Current = audio;
        try
        {
            engine.Start(cl.Scene);
            return host.RunEngine(engine) ? 0 : 1;
        }
        finally
        {
            AudioOutput.Current = null;
            audio?.Dispose();
            host.Dispose();
            WindowHost.CloseForGood();
        }
    }
}
