using System.Diagnostics;

namespace Duskward.Host.Tests;

public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "duskward-cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error is left behind and does not fail
        // the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // args → the error (a part of it), or the frames the run stops after and whether the game's log stays on
    public static TheoryData<string[], string?, int?, bool> Options => new()
    {
        { [], null, null, false },
        { ["--headless"], null, 600, false },
        // every number has its range, said with the option when a value falls outside it
        { ["--headless", "--frames", "0"], "--frames needs a number of frames from 1 to 10000000, not \"0\"", null, false },
        { ["--headless", "--frames", "10000000"], null, 10_000_000, false },
        { ["--width", "2147483647"], "--width needs a width from 160 to 16384 pixels, not \"2147483647\"", null, false },
        { ["--height", "100000"], "--height needs a height from 120 to 16384 pixels", null, false },
        { ["--ad-latency", "NaN"], "--ad-latency needs a number of seconds from 0 to 60, not \"NaN\"", null, false },
        { ["--ad-latency", "Infinity"], "--ad-latency needs a number of seconds from 0 to 60", null, false },
        { ["--seed", "99999999999"], "--seed needs a whole number from -2147483648 to 2147483647", null, false },
        { ["--headless", "--seed", "-5"], null, 600, false },
        // a value left out is missing, not the next option taken for it
        { ["--prefs", "--help"], "--prefs needs a file", null, false },
        { ["--frames", "5", "--screenshot", "--headless"], "--screenshot needs a file", null, false },
        { ["--prefs", "./--help", "--headless"], null, 600, false },
        { ["--headless", "--frames=5"], null, 5, false },
        // the first problem in the order given is the one said; an option is given once
        { ["--what", "--frames", "0"], "unknown option \"--what\"", null, false },
        { ["--frames", "5", "--frames", "6"], "--frames is given more than once", null, false },
        // a screenshot is of the last frame, so a screenshot run ends
        { ["--screenshot", "a.png"], null, 600, false },
        { ["--screenshot", "a.png", "--frames", "5"], null, 5, false },
        { ["--log", "--headless"], null, 600, true },
        // a headless run draws nothing to take a picture of
        { ["--headless", "--screenshot", "a.png"], "--screenshot needs the window", null, false },
        { ["--screenshot", "a.png", "--headless"], "--screenshot needs the window", null, false },
        { ["--log", "--frames"], "--frames needs a number", null, false },
        { ["--autoplay"], "--autoplay needs the name of a playthrough", null, false },
        { ["--seed", "seven"], "--seed needs a whole number", null, false },
        // a scene dump is headless and, unless told, of the first frame
        { ["--dump-scene"], null, 1, false },
        { ["--dump-scene", "--frames", "1800"], null, 1800, false },
        { ["--dump-scene", "--screenshot", "a.png"], "--screenshot needs the window", null, false },
        { ["--view"], "--view needs the name", null, false },
        // one benchmark by name; an unknown name is refused rather than taken for the next option
        { ["--bench", "render", "--log"], null, null, true },
        { ["--bench", "renders"], "--bench knows physics, nav, level, monster, render, play, load", null, false },
        // the fairness benchmark's seeds: a count, and only for it
        { ["--bench", "fairness", "--runs", "10"], null, null, false },
        { ["--bench", "fairness", "--runs", "0"], "--runs needs a number of seeds", null, false },
        { ["--headless", "--runs", "10"], "--runs is for --bench fairness", null, false },
        // a difficulty by its name only
        { ["--headless", "--difficulty", "Hard"], null, 600, false },
        { ["--headless", "--difficulty", "2"], "--difficulty needs easy, normal or hard", null, false },
        { ["--headless", "--difficulty", "nightmare"], "--difficulty needs easy, normal or hard", null, false },
    };

    /// <summary>
    /// A row that names an error is checked for that error alone; its frames and log values are not
    /// looked at. In the other rows null frames mean that FrameLimit is null: no arguments give
    /// (null, false), while --headless alone gives (600, false).
    /// </summary>
    [Theory]
    [MemberData(nameof(Options))]
    public void Options_give_a_run_that_ends_when_it_must_or_one_clear_error(string[] args, string? error, int? frames, bool log)
    {
        var cl = CommandLine.Parse(args, out string? message);
        if (error is not null)
        {
            // A refused command line gives no object at all, just the message.
            Assert.Null(cl);
            Assert.Contains(error, message);
            return;
        }
        Assert.NotNull(cl);
        Assert.Equal((frames, log), (cl.FrameLimit, cl.Log));
    }

    // What --view looks at lies in the level, so the view opens it unless a scene is named.
    [Theory]
    [InlineData(new string[0], 0)]
    [InlineData(new[] { "--view", "Bedroom" }, 1)]
    [InlineData(new[] { "--view", "Gear Button", "--scene", "0" }, 0)]
    [InlineData(new[] { "--scene", "0", "--view", "Gear Button" }, 0)]
    [InlineData(new[] { "--dump-scene", "--view", "House/Bed" }, 1)]
    public void The_view_opens_the_level_unless_a_scene_is_named(string[] args, int scene)
    {
        var cl = CommandLine.Parse(args, out string? message);
        Assert.True(cl is not null, message);
        Assert.Equal(scene, cl.Scene);
    }

    [Fact]
    public void The_help_and_the_readme_name_every_option_the_parser_knows()
    {
        string readme = File.ReadAllText(Path.Combine(RepoRoot(), "README.md"));
        Assert.Contains("--headless", CommandLine.OptionNames);   // the list is the parser's own
        foreach (string option in CommandLine.OptionNames)
        {
            Assert.Contains("  " + option, CommandLine.Usage);
            Assert.Contains($"`{option}", readme);
        }
    }

    [Fact]
    public void The_readme_names_every_playthrough()
    {
        string readme = File.ReadAllText(Path.Combine(RepoRoot(), "README.md"));
        var missing = Duskward.Game.Autoplay.AutoplayScenarios.All.Select(s => s.Name).Where(name => !readme.Contains($"`{name}`")).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void The_readme_layout_names_every_source_folder()
    {
        string readme = File.ReadAllText(Path.Combine(RepoRoot(), "README.md"));
        string layout = readme[readme.IndexOf("## Layout", StringComparison.Ordinal)..];
        var src = Path.Combine(RepoRoot(), "src");
        var missing = new List<string>();
        foreach (var project in Directory.GetDirectories(src))
        foreach (var dir in Directory.GetDirectories(project, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(project, dir).Replace('\\', '/');
            string first = rel.Split('/')[0];
            // Build output, and what lies inside the folders of shipped files (fonts, shaders, language texts).
            if (first is "bin" or "obj" || (rel.Contains('/') && first is "Assets" or "Resources")) continue;
            if (!layout.Contains($"`{rel}/`") && !layout.Contains($"`{Path.GetFileName(project)}/{rel}`")) missing.Add($"{Path.GetFileName(project)}/{rel}");
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void The_help_and_the_readme_name_every_benchmark()
    {
        string readme = File.ReadAllText(Path.Combine(RepoRoot(), "README.md"));
        // The names come from the parser's own list, so a new benchmark must be put in the help
        // and the readme before this passes.
        foreach (string bench in CommandLine.BenchNames)
        {
            Assert.Contains(bench, CommandLine.Usage);
            Assert.Contains($"`{bench}`", readme);
        }
    }

    // Through the executable: each refused in one line naming the option (and its range), exit status 2, nothing
    // made. 2147483647 used to crash the window library, 100000 raised a raw X error; "--prefs --help" made files
    // called "--help" and "--help.lock".
    [Theory]
    [InlineData("--width 2147483647 --frames 1", "--width needs a width from 160 to 16384 pixels")]
    [InlineData("--height 100000 --frames 1", "--height needs a height from 120 to 16384 pixels")]
    [InlineData("--prefs --help", "--prefs needs a file")]
    [InlineData("--frames 5 --screenshot --headless", "--screenshot needs a file")]
    [InlineData("--headless --frames 0", "--frames needs a number of frames from 1 to 10000000")]
    public void A_value_out_of_range_or_left_out_is_refused_in_one_line_and_nothing_is_made(string args, string line)
    {
        var (status, stdout, stderr) = RunGameIn(_dir, args.Split(' '), ("DISPLAY", null));
        Assert.Equal(2, status);
        Assert.Equal("", stdout);
        Assert.Equal($"Duskward: {line}", stderr.Split('\n')[0].Split(", not")[0]);
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
    }

    [GameWindowFact]
    public void A_window_larger_than_the_display_is_refused_naming_the_size_it_can_have()
    {
        // The X server's screen under test is 1280 × 720 (a window of 20000 with --screenshot never ended).
        var (status, _, stderr) = RunGame(["--width", "12000", "--frames", "3", "--screenshot", Path.Combine(_dir, "a.png"), "--prefs", Path.Combine(_dir, "p.json")]);
        Assert.Equal(2, status);
        Assert.Matches(@"^Duskward: --width 12000 is wider than the display \(\d+ × \d+ pixels\): a window there can be from 160 to \d+ pixels wide\.", stderr);
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void A_playthrough_that_does_not_exist_is_refused_naming_those_that_do()
    {
        var (status, _, stderr) = RunGame(["--headless", "--autoplay", "no-such-thing"]);
        Assert.Equal(2, status);
        Assert.Contains("there is no playthrough called \"no-such-thing\"; there are", stderr);
    }

    [Fact]
    public void A_difficulty_asked_for_sets_the_monster_of_that_run_and_is_not_stored()
    {
        string prefs = Path.Combine(_dir, "p.json");
        float WalkSpeed(params string[] more)
        {
            var (status, stdout, stderr) = RunGame(["--dump-scene", "--scene", "1", "--prefs", prefs, .. more]);
            Assert.True(status == 0, stderr);
            var dump = System.Text.Json.JsonDocument.Parse(stdout).RootElement;
            var monster = dump.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == "Monster");
            var enemy = monster.GetProperty("components").EnumerateArray().First(c => c.GetProperty("type").GetString() == "Enemy");
            return enemy.GetProperty("fields").GetProperty("walkSpeed").GetSingle();
        }
        float easy = WalkSpeed("--difficulty", "easy"), hard = WalkSpeed("--difficulty", "hard");
        Assert.True(easy < hard, $"easy {easy}, hard {hard}");
        // The next run without the option is back on the stored choice (none: Normal).
        Assert.Equal(Duskward.Game.Monsters.Nights.Of(Duskward.Game.Core.Difficulty.Normal).WalkSpeed, WalkSpeed());
        Assert.DoesNotContain("Difficulty", File.Exists(prefs) ? File.ReadAllText(prefs) : "");
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until a folder holds Duskward.slnx. Parent is
    /// null above the file system's root, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Duskward.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository's root");
    }

    /// <summary>Runs the game's executable; <paramref name="env"/> values of null remove a variable. The run's
    /// cache folder is a temporary one of its own (the game keeps its sounds there), never the player's.</summary>
    internal static (int status, string stdout, string stderr) RunGame(IEnumerable<string> args, params (string name, string? value)[] env)
        => RunGameIn(null, args, env);

    /// <summary>As <see cref="RunGame"/>, started in the folder <paramref name="workingDirectory"/>.</summary>
    internal static (int status, string stdout, string stderr) RunGameIn(string? workingDirectory, IEnumerable<string> args, params (string name, string? value)[] env)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        if (workingDirectory is not null) psi.WorkingDirectory = workingDirectory;
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Duskward.dll"));
        foreach (string a in args) psi.ArgumentList.Add(a);
        string cache = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "duskward-cli-cache-" + Guid.NewGuid().ToString("N"))).FullName;
        psi.Environment["XDG_CACHE_HOME"] = cache;
        foreach (var (name, value) in env)
        {
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        try
        {
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            // Generous: a first start makes every sound and bakes the light, and runs beside the other tests'
            // games on a shared machine; a game that hangs still fails here.
            if (!p.WaitForExit(TimeSpan.FromSeconds(180)))
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail($"the game did not end: {string.Join(' ', args)}");
            }
            return (p.ExitCode, stdout.Result, stderr.Result);
        }
        finally
        {
            try { Directory.Delete(cache, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// With null, DISPLAY is removed from the child's environment; with :4242 it names a display
    /// that must not exist on the machine. WAYLAND_DISPLAY is removed in both cases, so that a
    /// Wayland session cannot stand in.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":4242")]
    public void Without_a_display_the_game_says_so_in_one_line_and_touches_no_save(string? display)
    {
        string prefs = Path.Combine(_dir, "p.json");
        var (status, stdout, stderr) = RunGame(["--prefs", prefs, "--frames", "5"], ("DISPLAY", display), ("WAYLAND_DISPLAY", null));
        Assert.Equal(2, status);
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("no display was found", line);
        Assert.Contains("--headless runs without one", line);
        Assert.Equal("", stdout);
        // The run was given a preferences path in this folder, so a folder still empty shows that
        // neither a save nor a file beside it was made.
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
    }

    [GameWindowFact]
    public void A_display_that_cannot_give_the_window_its_OpenGL_context_is_said_in_one_line_not_a_crash()
    {
        // Mesa then offers no OpenGL 3.3 context; raylib used to go on without one and die of a segmentation fault.
        var (status, _, stderr) = RunGame(["--prefs", Path.Combine(_dir, "p.json"), "--frames", "5"], ("MESA_GL_VERSION_OVERRIDE", "2.1"));
        Assert.Equal(1, status);
        // Only the lines that begin with the game's name are counted, so what libraries or drivers
        // print does not matter.
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("Duskward:"));
        Assert.Contains("Could not open a window: GLX: Failed to create context", line);
        Assert.Contains("Use --headless to run without a window", line);
    }

    [GameWindowFact]
    public void A_screenshot_that_cannot_be_written_is_said_even_after_the_menu_switched_the_log_off()
    {
        // A regular file stands where the path needs a folder, so the write fails whatever the
        // user's permissions are.
        string blocked = Path.Combine(_dir, "file");
        File.WriteAllText(blocked, "");
        string shot = Path.Combine(blocked, "shot.png");
        var (status, _, stderr) = RunGame(["--prefs", Path.Combine(_dir, "p.json"), "--frames", "5", "--screenshot", shot]);
        Assert.Equal(1, status);
        Assert.Contains($"Could not write the screenshot {shot}", stderr);
    }

    [GameWindowFact]
    public void A_screenshot_goes_only_into_a_folder_that_is_there()
    {
        // Missing folders used to be made, even at the top of the file system.
        string missing = Path.Combine(_dir, "no", "such"), shot = Path.Combine(missing, "shot.png");
        var (status, _, stderr) = RunGame(["--prefs", Path.Combine(_dir, "p.json"), "--frames", "3", "--screenshot", shot]);
        Assert.Equal(1, status);
        Assert.Single(stderr.Split('\n'), l => l.Contains($"Could not write the screenshot {shot}: the folder {missing} does not exist."));
        Assert.False(Directory.Exists(Path.Combine(_dir, "no")));
    }

    [Fact]
    public void A_second_copy_of_the_game_on_the_same_save_is_refused()
    {
        string prefs = Path.Combine(_dir, "p.json");
        var first = Platform.PreferenceStore.Claim(prefs);
        try
        {
            var (status, _, stderr) = RunGame(["--headless", "--frames", "1", "--prefs", prefs]);
            Assert.Equal(1, status);
            Assert.Contains("in use by another copy of the game", stderr);
        }
        finally
        {
            first.Release();
        }
        Assert.Equal(0, RunGame(["--headless", "--frames", "1", "--prefs", prefs]).status);
        Assert.False(File.Exists(prefs + ".lock"));   // it marks the save in use: gone once the game has ended
    }
}
