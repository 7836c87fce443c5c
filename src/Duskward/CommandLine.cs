using Duskward.Game.Core;
using System.CommandLine;
using System.CommandLine.Completions;
using System.CommandLine.Parsing;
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
    /// <summary>The scene to start in (--scene K); a view of an object with no scene given starts in the level.</summary>
    public int Scene;
    private bool _sceneGiven;
    public int Width = 1280;
    public int Height = 720;
    /// <summary>Whether --width or --height was given (else the window's size is the default, made to fit the display).</summary>
    public bool SizeGiven;
    public string? PrefsPath;
    public string? ScreenshotPath;
    public string? Language;
    /// <summary>The scripted playthrough to run (--autoplay NAME).</summary>
    public string? Autoplay;
    /// <summary>The seed of every random draw of the run (--seed N).</summary>
    public int? Seed;
    /// <summary>Seeds the fairness benchmark plays at each difficulty with each bot (--runs N).</summary>
    public int? Runs;
    /// <summary>The night's difficulty for this run only, in place of the player's setting (--difficulty).</summary>
    public Difficulty? Difficulty;
    public AdFill Ads = AdFill.Always;
    /// <summary>
    /// Seconds, from 0 to 60 after Parse.
    /// </summary>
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

    /// <summary>
    /// Printed text that repeats by hand the default frame count, window size, ad settings and the
    /// entries of BenchNames; change them together. As a verbatim string it keeps its line breaks
    /// and indentation exactly as typed.
    /// </summary>
    public const string Usage =
@"Duskward — a first-person horror escape game.

Usage: Duskward [options]

  --headless          run without a window or sound device, on the virtual clock
  --frames N          stop after N frames, 1 to 10000000 (headless and screenshot runs default to 600); a
                      playthrough in the window stops there too, so --screenshot can take that moment of it
  --scene K           start in scene K of the build list (0 main menu, 1 level)
  --prefs FILE        keep preferences and the saved record in FILE instead of the player's own
  --fail-on-error     exit with status 1 if any error was logged during the run
  --log               keep the game's own log lines on (the menu switches them off); failures of the
                      window, the options, the save and the screenshot are always shown
  --width W           window width in pixels, 160 to 16384 and no wider than the display (default 1280)
  --height H          window height in pixels, 120 to 16384 and no taller than the display (default 720)
  --fullscreen        start in fullscreen (F11 or Alt+Enter toggles)
  --screenshot FILE   save a PNG of the last frame, then quit (needs the window: not with --headless);
                      FILE's folder must exist
  --ads MODE          whether the simulated ad networks have ads: always (default), never or flaky
  --ad-latency S      seconds a simulated ad takes to load, 0 to 60 (default 1)
  --bench [NAME]      print the benchmarks (or only NAME: physics, nav, level, monster, render, play, load), then quit;
                      with --screenshot FILE the render benchmark saves a picture of each pose beside FILE.
                      --bench fairness (only when named) plays the awake escape, careful and reckless, on
                      seeds 1 to N at each difficulty and says how many escaped and were caught
  --runs N            seeds for --bench fairness, 1 to 10000 (default 50)
  --autoplay NAME     play the scripted playthrough NAME with simulated input, in the window or with
                      --headless; exits 0 when it succeeded, 1 when not (the last line says which and why);
                      keeps its saved record in memory unless --prefs is given. --autoplay list lists them
  --seed N            make every random draw of the run repeatable, N a whole number (32-bit); an
                      autoplay run names its seed
  --difficulty D      play this run at easy, normal or hard instead of the chosen difficulty (not stored)
  --dump-scene        run headless and print the loaded scenes as JSON after the frames (--frames defaults to 1)
  --view NAME         show the scene from 3 units in front of the object NAME (its name, or its path as
                      --dump-scene prints it), at its head height; a room from inside it. It opens the level
                      unless --scene says another scene
  --help, -h          show this text

An option is given once; its value follows it (--frames 5) or an equals sign (--frames=5). A value that
begins with -- is taken for a forgotten value (--prefs ./--name names such a file).
Preferences live in $XDG_DATA_HOME/Duskward/prefs.json (else ~/.local/share/Duskward/prefs.json).";

    /// <summary>The benchmarks --bench can run alone.</summary>
    public static readonly string[] BenchNames = ["physics", "nav", "level", "monster", "render", "play", "load", "fairness"];

    /// <summary>The most frames a run can be asked for: 46 hours at 60 frames a second.</summary>
    public const int MaxFrames = 10_000_000;
    /// <summary>The smallest window the interface can be laid out in.</summary>
    public const int MinWidth = 160, MinHeight = 120;
    /// <summary>The largest window side any display and OpenGL driver make (a window no larger than the display
    /// it opens on is asked of the display itself when the window opens).</summary>
    public const int MaxWindowSide = 16384;
    public const float MaxAdLatency = 60f;

    /// <summary>A completion request of a shell (the "[suggest]" directive), answered instead of running the game.</summary>
    internal ParseResult? Completion;

    /// <summary>Prints the completions asked for by <see cref="Completion"/>; the exit status.</summary>
    public int Complete() => Completion?.Invoke() ?? 0;

    /// <summary>
    /// The window's size against the screen it opens on (<paramref name="screen"/>, when known): a size asked
    /// for that the screen cannot show whole is refused with the range it can (null when the size is fine), and
    /// the default size is made to fit a smaller screen.
    /// </summary>
    public string? FitWindow((int width, int height)? screen)
    {
        if (screen is not (int sw, int sh)) return null;
        if (!SizeGiven)
        {
            Width = Math.Min(Width, Math.Max(MinWidth, sw));
            Height = Math.Min(Height, Math.Max(MinHeight, sh));
            return null;
        }
        if (Width > sw) return $"--width {Width} is wider than the display ({sw} × {sh} pixels): a window there can be from {MinWidth} to {Math.Max(MinWidth, sw)} pixels wide";
        if (Height > sh) return $"--height {Height} is taller than the display ({sw} × {sh} pixels): a window there can be from {MinHeight} to {Math.Max(MinHeight, sh)} pixels high";
        return null;
    }

    /// <summary>One option: its name, what its value is (said when the value is missing or wrong), and what it sets.</summary>
    private sealed record OptionRow(Option Option, string? Needs, Func<CommandLine, string, bool>? Take, Action<CommandLine>? Flag);

    private static OptionRow Flag(string name, Action<CommandLine> set, params string[] aliases)
        => new(new Option<bool>(name, aliases) { Arity = ArgumentArity.Zero }, null, null, set);

    private static OptionRow Value(string name, string needs, Func<CommandLine, string, bool> take)
        => new(new Option<string>(name) { Arity = ArgumentArity.ExactlyOne }, needs, take, null);

    private static bool Count(string text, int min, int max, out int value)
        => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    /// <summary>Every option's name, in the order of the help.</summary>
    public static IEnumerable<string> OptionNames => Rows().Select(s => s.Option.Name);

    /// <summary>Every option, in the order of the help.</summary>
    private static OptionRow[] Rows() =>
    [
        Flag("--headless", c => c.Headless = true),
        Value("--frames", $"a number of frames from 1 to {MaxFrames}", (c, v) => { bool ok = Count(v, 1, MaxFrames, out int n); c.Frames = n; return ok; }),
        Value("--scene", "a scene index (0 or more)", (c, v) => c._sceneGiven = Count(v, 0, int.MaxValue, out c.Scene)),
        Value("--prefs", "a file", (c, v) => { c.PrefsPath = v; return true; }),
        Flag("--fail-on-error", c => c.FailOnError = true),
        Flag("--log", c => c.Log = true),
        Value("--width", $"a width from {MinWidth} to {MaxWindowSide} pixels", (c, v) => c.SizeGiven = Count(v, MinWidth, MaxWindowSide, out c.Width)),
        Value("--height", $"a height from {MinHeight} to {MaxWindowSide} pixels", (c, v) => c.SizeGiven = Count(v, MinHeight, MaxWindowSide, out c.Height)),
        Flag("--fullscreen", c => c.Fullscreen = true),
        Value("--screenshot", "a file", (c, v) => { c.ScreenshotPath = v; return true; }),
        Value("--ads", "always, never or flaky", (c, v) => AdNetworkSettings.TryParseFill(v, out c.Ads)),
        Value("--ad-latency", $"a number of seconds from 0 to {MaxAdLatency:0}", (c, v) =>
            float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out c.AdLatency) && c.AdLatency is >= 0 and <= MaxAdLatency),
        // --bench takes a benchmark's name or nothing; its check is of its own (see Parse).
        new(new Option<string>("--bench") { Arity = ArgumentArity.ZeroOrOne }, null, null, c => c.Bench = true),
        Value("--runs", "a number of seeds from 1 to 10000", (c, v) => { bool ok = Count(v, 1, 10_000, out int n); c.Runs = n; return ok; }),
        Value("--autoplay", "the name of a playthrough (--autoplay list lists them)", (c, v) => { c.Autoplay = v; return true; }),
        Value("--seed", "a whole number from -2147483648 to 2147483647", (c, v) =>
        {
            bool ok = int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed);
            c.Seed = seed;
            return ok;
        }),
        Value("--difficulty", "easy, normal or hard", (c, v) =>
        {
            bool ok = Enum.TryParse(v, ignoreCase: true, out Difficulty d) && Enum.IsDefined(d) && !char.IsDigit(v[0]);
            c.Difficulty = ok ? d : null;
            return ok;
        }),
        Flag("--dump-scene", c => { c.DumpScene = true; c.Headless = true; }),
        Value("--view", "the name of a scene object", (c, v) => { c.View = v; return true; }),
        Flag("--help", c => c.Help = true, "-h"),
    ];

    /// <summary>
    /// Parses <paramref name="args"/>; a bad option gives an error message (the first in the order given) and no
    /// command line. Each option is given once; a value is the next argument (or follows "=" in the same one), and
    /// an option's name where its value should be is a value left out ("--prefs --help" is refused, not a file
    /// called "--help"; "--prefs ./--help" names that file).
    /// </summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        var rows = Rows();
        var root = new RootCommand("Duskward");
        // The game's own help and no version option: the options are exactly those of the help text.
        root.Options.Clear();
        foreach (var row in rows) root.Options.Add(row.Option);
        // No response files: an argument beginning with "@" is a value like any other, never a file read for more options.
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null, EnablePosixBundling = false });

        var c = new CommandLine();
        // A shell asking for completions ("[suggest:POSITION] ARGS", the way dotnet-suggest asks) is answered.
        if (root.Directives.OfType<SuggestDirective>().Any(d => result.GetResult(d) is not null))
        {
            c.Completion = result;
            error = null;
            return c;
        }

        // Problems by where they stand on the command line, so the first one is said.
        var problems = new List<(int at, string message)>();
        int At(string token)
        {
            for (int i = 0; i < args.Length; i++)
                if (args[i] == token || args[i].StartsWith(token + "=", StringComparison.Ordinal) || args[i].StartsWith(token + ":", StringComparison.Ordinal)) return i;
            return args.Length;
        }
        foreach (var token in result.UnmatchedTokens) problems.Add((Array.IndexOf(args, token) is int i and >= 0 ? i : args.Length, $"unknown option \"{token}\""));

        foreach (var row in rows)
        {
            if (result.GetResult(row.Option) is not OptionResult given || given.Implicit) continue;
            string name = row.Option.Name;
            int at = At(given.IdentifierToken?.Value ?? name);
            if (given.IdentifierTokenCount > 1) { problems.Add((at, $"{name} is given more than once")); continue; }
            var values = given.Tokens;
            if (row.Flag is { } set)
            {
                if (name == "--bench" && values.Count == 1)
                {
                    string bench = values[0].Value;
                    if (Array.IndexOf(BenchNames, bench) < 0) { problems.Add((at, $"--bench knows {string.Join(", ", BenchNames)}, not \"{bench}\"")); continue; }
                    c.BenchOnly = bench;
                }
                set(c);
                continue;
            }
            string? value = values.Count == 1 ? values[0].Value : null;
            // An option's name where the value should be: the value was left out.
            if (string.IsNullOrEmpty(value) || (value.StartsWith("--", StringComparison.Ordinal) && value.Length > 2))
                problems.Add((at, $"{name} needs {row.Needs}"));
            else if (!row.Take!(c, value))
                problems.Add((at, $"{name} needs {row.Needs}, not \"{value}\""));
        }
        // Anything the parser found wrong that is not said above.
        if (problems.Count == 0 && result.Errors.Count > 0) problems.Add((args.Length, result.Errors[0].Message));
        if (problems.Count > 0)
        {
            error = problems.OrderBy(p => p.at).First().message;
            return null;
        }

        if (c.Runs is not null && c.BenchOnly != "fairness")
        {
            error = "--runs is for --bench fairness";
            return null;
        }
        if (c.Headless && c.ScreenshotPath is not null)
        {
            error = "--screenshot needs the window: a headless run draws nothing to take a picture of";
            return null;
        }
        // What there is to look at is in the level: the main menu holds only its screens.
        if (c.View is not null && !c._sceneGiven) c.Scene = 1;
        error = null;
        return c;
    }
}
