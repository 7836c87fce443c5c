using System.Diagnostics;
using Duskward.Game.Core;
using Duskward.Game.Menus;
using Duskward.Host;
using Duskward.Platform;

namespace Duskward.Bench;

/// <summary>
/// The game's side of the load benchmark. In a process started with <see cref="Variable"/> set, it watches the
/// window's frames: when the first menu frame is shown it presses play, notes when the level's background
/// load begins (after the menu's fade) and when the first level frame is shown, then quits a moment later.
/// Each moment goes to standard output as "load-probe NAME TICKS" on the system's monotonic clock, which the
/// benchmark's own process shares. With the variable set to <see cref="QuitAtOnce"/> it quits as soon as the first
/// menu frame is shown, the way a player who changed their mind does (closing a sound device that has only just
/// opened is when it used to keep the window waiting longest).
/// </summary>
internal sealed class LoadProbe
{
    public const string Variable = "DUSKWARD_LOAD_PROBE";
    public const string QuitAtOnce = "quit-at-once";
    /// <summary>Stays on the menu for <see cref="SettleSeconds"/> after its first frame, says the process's resident
    /// memory and quits.</summary>
    public const string MenuMemory = "menu-memory";
    public const double SettleSeconds = 5;
    private const string Prefix = "load-probe ";

    /// <summary>Frames the level runs before the probe quits.</summary>
    private const int LevelFrames = 30;

    private readonly Engine _engine;
    private bool _menuShown, _loadSeen, _levelShown;
    private int _levelFrames;

    private readonly bool _quitAtOnce;
    private bool _memoryOnly;
    private long _menuShownAt;

    private LoadProbe(Engine engine, bool quitAtOnce)
    {
        _engine = engine;
        _quitAtOnce = quitAtOnce;
    }

    public static bool Requested => Environment.GetEnvironmentVariable(Variable) is "1" or QuitAtOnce or MenuMemory;

    public static void Attach(WindowHost host, Engine engine)
    {
        var probe = new LoadProbe(engine, Environment.GetEnvironmentVariable(Variable) == QuitAtOnce)
        {
            _memoryOnly = Environment.GetEnvironmentVariable(Variable) == MenuMemory,
        };
        host.FrameShown += probe.OnFrameShown;
    }

    private void OnFrameShown()
    {
        int scene = _engine.ActiveScene?.buildIndex ?? -1;
        if (_memoryOnly)
        {
            if (!_menuShown) { _menuShown = true; _menuShownAt = Stopwatch.GetTimestamp(); }
            else if (Stopwatch.GetElapsedTime(_menuShownAt).TotalSeconds >= SettleSeconds && !_engine.QuitRequested)
            {
                SayMemory();
                _engine.Quit();
            }
            return;
        }
        if (!_menuShown && scene == 0)
        {
            _menuShown = true;
            Say("menu-shown");
            if (_quitAtOnce)
            {
                Say("quit");
                _engine.Quit();
                return;
            }
            EngineObject.FindObjectOfType<MainMenuUI>()?.OnNextArrow();
        }
        else if (_menuShown && !_loadSeen && scene == 0 && EngineObject.FindObjectOfType<SceneLoaderMono>() is not null)
        {
            _loadSeen = true;
            Say("level-load-begins");
        }
        else if (scene == 1 && !_levelShown)
        {
            _levelShown = true;
            Say("level-shown");
        }
        else if (_levelShown && ++_levelFrames == LevelFrames)
        {
            Say("quit");
            _engine.Quit();
        }
    }

    /// <summary>Says the process's resident memory now, in KiB: "load-probe rss N".</summary>
    internal static void SayMemory() => Say("rss", ResidentKiB());

    /// <summary>The process's resident memory in KiB (VmRSS), or 0 where the system does not say.</summary>
    internal static long ResidentKiB()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0]);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException) { }
        return 0;
    }

    internal static void Say(string moment) => Say(moment, Stopwatch.GetTimestamp());

    private static void Say(string moment, long value)
    {
        Console.Out.WriteLine(Prefix + moment + " " + value);
        Console.Out.Flush();
    }

    /// <summary>The moments a probe's output names, in ticks.</summary>
    public static Dictionary<string, long> Read(IEnumerable<string> lines)
    {
        var moments = new Dictionary<string, long>();
        foreach (var line in lines)
        {
            if (!line.StartsWith(Prefix, StringComparison.Ordinal)) continue;
            var parts = line[Prefix.Length..].Split(' ');
            if (parts.Length == 2 && long.TryParse(parts[1], out long ticks)) moments[parts[0]] = ticks;
        }
        return moments;
    }
}
