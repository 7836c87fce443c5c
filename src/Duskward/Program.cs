using Duskward.Game.Core;
using Duskward;
using Duskward.Bench;
using Duskward.Game.Autoplay;
using Duskward.Game.Scenes;
using Duskward.Host;
using Duskward.Inspection;
using Duskward.Platform;
using Duskward.Platform.Ads;

WindowsConsole.AttachToParent();

// The render and load benchmarks' bare peer, started as a process of its own.
if (Environment.GetEnvironmentVariable(BarePeer.Variable) is { Length: > 0 } peerMode)
    return BarePeer.RunAlone(peerMode);

var cl = CommandLine.Parse(args, out string? error);
if (cl is null)
{
    Console.Error.WriteLine($"Duskward: {error}");
    Console.Error.WriteLine("Try --help.");
    return 2;
}
if (cl.Completion is not null) return cl.Complete();
if (cl.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (cl.Autoplay == "list")
{
    int width = AutoplayScenarios.All.Max(s => s.Name.Length);
    foreach (var s in AutoplayScenarios.All) Console.WriteLine($"  {s.Name.PadRight(width)}  {s.Summary}");
    return 0;
}
AutoplayScenario? scenario = null;
if (cl.Autoplay is { } wanted)
{
    scenario = AutoplayScenarios.Find(wanted);
    if (scenario is null)
    {
        string known = AutoplayScenarios.All.Count == 0 ? "there are none yet"
            : "there are: " + string.Join(", ", AutoplayScenarios.All.Select(s => s.Name));
        Console.Error.WriteLine($"Duskward: there is no playthrough called \"{wanted}\"; {known}.");
        return 2;
    }
    cl.Scene = scenario.StartScene;
}
if (!cl.Headless && !cl.Bench && Display.Missing() is { } noDisplay)
{
    // Said before the save is opened: a run that cannot start leaves no trace in it.
    Console.Error.WriteLine(WindowRunner.NoDisplayLine(noDisplay));
    return 2;
}
if (!cl.Headless && cl.FitWindow(Display.ScreenSize()) is { } tooBig)
{
    Console.Error.WriteLine($"Duskward: {tooBig}.");
    Console.Error.WriteLine("Try --help.");
    return 2;
}

// What the game makes in code (its sounds and textures) is made ahead of need in a window run, on the other
// cores, and its sounds are kept in the player's cache folder for the next start: from the first menu frame on (the
// window runner starts it), so that nothing the first frame does not show is done before it, or at once when the
// run starts in the level, which needs it all. A headless run makes each on first use, on its own thread: its
// length is then its own work, never a wait on other threads that a loaded machine may hold up.
if (!cl.Headless)
{
    // Before any OpenGL context: a cache folder that is read-only or full is left out of the run (the driver's
    // shader cache there ends the process with SIGBUS when the disk fills under it).
    var (cacheRoot, cacheLine) = CacheFolders.Check(AssetCache.DefaultRoot());
    if (cacheLine is not null) Console.Error.WriteLine($"Duskward: {cacheLine}.");
    if (!cl.Bench)
    {
        AssetCache.Open(cacheRoot, typeof(GameAssets).Assembly, typeof(Engine).Assembly);
        // From here the runtime compiles ahead, on another core, what the first scene's frames needed last time.
        JitProfile.Open(AssetCache.Folder);
        JitProfile.Enter(cl.Scene);
        GameAssets.Announce();
        if (cl.Scene != 0) _ = GameAssets.PrepareInBackground();
    }
}

string? prefsPath = cl.PrefsPath ?? PreferenceStore.DefaultPath();
try
{
    // A playthrough or a benchmark never touches the player's own save unless told to (nor measures with the
    // player's own settings).
    PlayerPrefs.Store = (scenario is not null || cl.Bench) && cl.PrefsPath is null ? PreferenceStore.InMemory()
        : prefsPath is null
        ? PreferenceStore.WritesOff("no home folder was found (HOME is unset or names a missing folder), so there is " +
                                    "nowhere to keep them; --prefs FILE names a file to keep them in")
        : PreferenceStore.Claim(prefsPath);
}
catch (PreferenceStoreInUseException ex)
{
    Console.Error.WriteLine($"Duskward: {ex.Message}. Close the other copy first, or start this one with --prefs FILE.");
    return 1;
}
catch (PreferenceStoreLockBlockedException ex)
{
    Console.Error.WriteLine($"Duskward: {ex.Message}. Move it out of the way, or start with --prefs FILE.");
    return 1;
}
// The save's lock goes when the game ends, however Main returns (and on a polite kill).
var claimed = PlayerPrefs.Store;
AppDomain.CurrentDomain.ProcessExit += (_, _) => claimed.Release();
GameSetup.RegisterResources();
// A difficulty asked for on the command line holds for this run and is never stored.
if (cl.Difficulty is { } difficulty) Difficulties.Override = difficulty;

if (cl.Bench)
    return Benchmarks.Run(cl);

// The save is read as the first scene is built, and the first reading of a record makes its reader's code (a
// few tens of milliseconds); in a window run that is done on another core while the window opens.
if (!cl.Headless)
    new Thread(() =>
    {
        // Only a warm-up: the real reading reports its own failures.
        try { _ = SaveManager.Deserialize<GameData>(SaveManager.Serialize(new GameData())); }
        catch (Exception) { }
    }) { IsBackground = true, Name = "Save reader's warm-up" }.Start();

// Every random draw of the run comes from this one seed (given, or drawn now); a playthrough names it.
int seed = cl.Seed ?? Random.Shared.Next(1, 1_000_000);
Rand.InitState(seed);

using var engine = new Engine();
Log.KeepOn = cl.Log;
GameSetup.RegisterScenes(engine);
if (cl.Scene >= engine.BuildList.Count)
{
    Console.Error.WriteLine($"Duskward: there is no scene {cl.Scene} (the build list has {engine.BuildList.Count}).");
    return 2;
}

// The simulated ad networks. With nobody's hand on the mouse (headless, or a playthrough), a full-screen ad
// closes itself once it may; a seeded run also repeats a flaky network's answers.
AdNetworks.Restart(new AdNetworkSettings
{
    Fill = cl.Ads, LoadLatency = cl.AdLatency, CloseWhenDone = cl.Headless || scenario is not null, Seed = seed,
});

if (scenario is not null)
{
    var play = new Playthrough(scenario, seed, line => Console.WriteLine(line));
    scenario.Prepare();
    if (cl.Headless) play.RunHeadless(engine);
    else
    {
        int status = WindowRunner.Run(engine, cl, play);
        if (status != 0 && !play.Finished) return status;
    }
    Console.WriteLine(play.ResultLine);
    return play.Passed ? 0 : 1;
}

if (cl.DumpScene) Log.Sink = (_, text) => Console.Error.WriteLine(text);   // standard output carries the JSON
void AfterStart()
{
    if (cl.View is { } view) InspectionView.Attach(view);
}

if (cl.Headless)
{
    engine.Start(cl.Scene);
    AfterStart();
    engine.RunFrames(cl.FrameLimit!.Value);
    if (cl.DumpScene)
    {
        using var stdout = Console.OpenStandardOutput();
        SceneDump.Write(engine, stdout);
        stdout.WriteByte((byte)'\n');
    }
}
else
{
    Application.UseSystemOpener = true;
    Clipboard.SystemWriter = Raylib_cs.Raylib.SetClipboardText;   // a share on the desktop lands on the player's clipboard
    int status = WindowRunner.Run(engine, cl, afterStart: AfterStart);
    if (status != 0) return status;
}

int errors = Log.ProcessErrorCount;   // the start-up's too, before the engine ran
if (cl.FailOnError && errors > 0)
{
    Console.Error.WriteLine($"Duskward: {errors} error(s) were logged.");
    return 1;
}
return 0;
