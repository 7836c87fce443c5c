using Duskward.Audio;
using Duskward.Game.Core;
using Duskward.Game.Menus;
using Duskward.Game.Scenes;
using Duskward.Game.Translation;
using Duskward.Host;
using Duskward.Platform;
using Duskward.Platform.Audio;

namespace Duskward;

/// <summary>Runs the engine in a desktop window, with sound when a device is there.</summary>
internal static class WindowRunner
{
    /// <summary>The texts the game can show: its language's and the language menu's names of every language,
    /// each in its own (what the glyph atlases are made for).</summary>
    internal static IEnumerable<string> ShownTexts()
        => Localization.Fields.Values.Concat(Enum.GetValues<Localization.Languages>().Select(LanguageMenu.NativeName));

    /// <summary>The one line said when there is no display.</summary>
    public static string NoDisplayLine(string why) => $"Duskward: no display was found ({why}); --headless runs without one.";

    /// <summary>Returns the process exit status: 0; 1 when no window could be opened or the screenshot failed;
    /// 2 when there is no display to open a window on.</summary>
    public static int Run(Engine engine, CommandLine cl, Game.Autoplay.Playthrough? play = null, Action? afterStart = null)
    {
        WindowHost host;
        try
        {
            host = WindowHost.Open(new WindowOptions
            {
                Width = cl.Width,
                Height = cl.Height,
                Fullscreen = cl.Fullscreen,
                SizeGiven = cl.SizeGiven,
                ScreenshotPath = cl.ScreenshotPath,
                // A playthrough runs to its own end, frame for frame as it would without the window, unless told to
                // stop early (to take a screenshot of a moment of it).
                Frames = play is null ? cl.FrameLimit : cl.Frames,
                FixedDeltaTime = play is null ? null : Game.Autoplay.Playthrough.FrameSeconds,
                Drive = play is null ? null : play.NextFrame,
                FrameRate = Bench.FrameProbe.Requested ? 0 : null,
                Texts = ShownTexts,
            });
        }
        catch (NoDisplayException ex)
        {
            Console.Error.WriteLine(NoDisplayLine(ex.Message));
            return 2;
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
            engine.SceneLoadBegins += JitProfile.Enter;
            // What the game makes ahead of need is begun once the first frame is on the screen (a run that starts
            // in the level has begun it already).
            bool making = false;
            host.FrameShown += () =>
            {
                if (making) return;
                making = true;
                _ = GameAssets.PrepareInBackground();
            };
            engine.Start(cl.Scene);
            if (Bench.LoadProbe.Requested) Bench.LoadProbe.Attach(host, engine);
            var frames = Bench.FrameProbe.Requested ? Bench.FrameProbe.Attach(host, engine) : null;
            afterStart?.Invoke();
            bool shot = host.RunEngine(engine);
            frames?.Report();
            play?.Abandon(play is not null && cl.Frames is int n && host.FramesRun >= n
                ? $"stopped after {n} frames (--frames)"
                : "the window was closed before the playthrough was over");
            return shot ? 0 : 1;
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
