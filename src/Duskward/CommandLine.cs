using System.Globalization;
using Duskward.Platform.Ads;

namespace Duskward;

/// <summary>The executable's options.</summary>
public sealed class CommandLine
{
    public bool Help;
    public bool Headless;
    public bool Bench;
    /// <summary>The one benchmark --bench runs; null runs them all.</summary>
    public string? BenchOnly;
    public bool FailOnError;
    public bool Fullscreen;
    public bool Log;
    public int? Frames;
    public int Scene;
    public int Width = 1280;
    public int Height = 720;
    public string? PrefsPath;
    public string? ScreenshotPath;
    public string? Language;
    /// <summary>The scripted playthrough to run (--autoplay NAME).</summary>
    public string? Autoplay;
    /// <summary>The seed of every random draw of the run (--seed N).</summary>
    public int? Seed;
    public AdFill Ads = AdFill.Always;
    public float AdLatency = 1f;

    /// <summary>Frames a headless run or a screenshot run stops after when --frames does not say.</summary>
    public const int DefaultFrames = 600;

    /// <summary>Frames to run before quitting: --frames, else <see cref="DefaultFrames"/> for a headless or a
    /// screenshot run (a screenshot is of the last frame, so such a run must end); null runs until the player quits.</summary>
    public int? FrameLimit => Frames ?? (DumpScene ? 1 : Headless || ScreenshotPath is not null ? DefaultFrames : null);
    /// <summary>Print the loaded scenes as JSON after the run (--dump-scene; headless).</summary>
    public bool DumpScene;
    /// <summary>The object to look at (--view NAME).</summary>
    public string? View;

    public const string Usage =
@"Duskward — a first-person horror escape game.

Usage: Duskward [options]

  --headless          run without a window or sound device, on the virtual clock
  --frames N          stop after N frames (headless and screenshot runs default to 600); a playthrough
                      in the window stops there too, so --screenshot can take that moment of it
  --scene K           start in scene K of the build list (0 main menu, 1 level)
  --prefs FILE        keep preferences and the saved record in FILE instead of the player's own
  --fail-on-error     exit with status 1 if any error was logged during the run
  --log               keep the game's own log lines on (the menu switches them off); failures of the
                      window, the options, the save and the screenshot are always shown
  --width W           window width in pixels (default 1280)
  --height H          window height in pixels (default 720)
  --fullscreen        start in fullscreen (F11 or Alt+Enter toggles)
  --screenshot FILE   save a PNG of the last frame, then quit (needs the window: not with --headless)
  --ads MODE          whether the simulated ad networks have ads: always (default), never or flaky
  --ad-latency S      seconds a simulated ad takes to load (default 1)
  --bench [NAME]      print the benchmarks (or only NAME: physics, nav, level, monster, render, play, load), then quit;
                      with --screenshot FILE the render benchmark saves a picture of each pose beside FILE
  --autoplay NAME     play the scripted playthrough NAME with simulated input, in the window or with
                      --headless; exits 0 when it succeeded, 1 when not (the last line says which and why);
                      keeps its saved record in memory unless --prefs is given. --autoplay list lists them
  --seed N            make every random draw of the run repeatable (an autoplay run names its seed)
  --dump-scene        run headless and print the loaded scenes as JSON after the frames (--frames defaults to 1)
  --view NAME         show the scene from 3 units in front of the object NAME (its name, or its path as
                      --dump-scene prints it), at its head height
  --help              show this text

Preferences live in $XDG_DATA_HOME/Duskward/prefs.json (else ~/.local/share/Duskward/prefs.json).";

    /// <summary>The benchmarks --bench can run alone.</summary>
    public static readonly string[] BenchNames = ["physics", "nav", "level", "monster", "render", "play", "load"];

    /// <summary>Parses <paramref name="args"/>; a bad option gives an error message and no command line.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        var c = new CommandLine();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--help" or "-h": c.Help = true; break;
                case "--headless": c.Headless = true; break;
                case "--bench":
                    c.Bench = true;
                    if (i + 1 < args.Length && !args[i + 1].StartsWith('-'))
                    {
                        c.BenchOnly = args[++i];
                        if (Array.IndexOf(BenchNames, c.BenchOnly) < 0)
                        {
                            error = $"--bench knows {string.Join(", ", BenchNames)}, not \"{c.BenchOnly}\"";
                            return null;
                        }
                    }
                    break;
                case "--fail-on-error": c.FailOnError = true; break;
                case "--log": c.Log = true; break;
                case "--fullscreen": c.Fullscreen = true; break;
                case "--frames":
                    if (!TryCount(Next(), 0, out int f)) { error = "--frames needs a number of frames (0 or more)"; return null; }
                    c.Frames = f; break;
                case "--scene":
                    if (!TryCount(Next(), 0, out int s)) { error = "--scene needs a scene index (0 or more)"; return null; }
                    c.Scene = s; break;
                case "--width":
                    if (!TryCount(Next(), 160, out int w)) { error = "--width needs a width of at least 160 pixels"; return null; }
                    c.Width = w; break;
                case "--height":
                    if (!TryCount(Next(), 120, out int h)) { error = "--height needs a height of at least 120 pixels"; return null; }
                    c.Height = h; break;
                case "--prefs":
                    c.PrefsPath = Next();
                    if (string.IsNullOrEmpty(c.PrefsPath)) { error = "--prefs needs a file"; return null; }
                    break;
                case "--autoplay":
                    c.Autoplay = Next();
                    if (string.IsNullOrEmpty(c.Autoplay)) { error = "--autoplay needs the name of a playthrough (--autoplay list lists them)"; return null; }
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    { error = "--seed needs a whole number"; return null; }
                    c.Seed = seed; break;
                case "--dump-scene": c.DumpScene = true; c.Headless = true; break;
                case "--view":
                    c.View = Next();
                    if (string.IsNullOrEmpty(c.View)) { error = "--view needs the name of a scene object"; return null; }
                    break;
                case "--screenshot":
                    c.ScreenshotPath = Next();
                    if (string.IsNullOrEmpty(c.ScreenshotPath)) { error = "--screenshot needs a file"; return null; }
                    break;
                case "--ads":
                    if (!AdNetworkSettings.TryParseFill(Next(), out c.Ads)) { error = "--ads needs always, never or flaky"; return null; }
                    break;
                case "--ad-latency":
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out c.AdLatency) || !(c.AdLatency is >= 0 and <= 60))
                    { error = "--ad-latency needs a number of seconds from 0 to 60"; return null; }
                    break;
                default:
                    error = $"unknown option \"{a}\"";
                    return null;
            }
        }
        if (c.Headless && c.ScreenshotPath is not null)
        {
            error = "--screenshot needs the window: a headless run draws nothing to take a picture of";
            return null;
        }
        return c;
    }

    private static bool TryCount(string? text, int min, out int value)
        => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min;
}
