using System.Diagnostics;
using System.Numerics;
using System.Reflection;

namespace Duskward.Platform;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android }

/// <summary>
/// What a run of the game asks of the desktop: the window's focus, the addresses it opened, the clipboard and the
/// latest share. Each engine has its own, so a new one starts with the focus, nothing opened, an empty clipboard
/// and no system opener or clipboard of the desktop's until the host hands them over.
/// </summary>
internal sealed class DesktopState
{
    internal bool isFocused = true;
    internal readonly List<string> openedUrls = new();
    internal bool useSystemOpener;
    internal string clipboard = "";
    internal Action<string>? clipboardWriter;
    internal ShareContent? lastShare;
    internal Action<ShareContent>? shared;
}

/// <summary>Services of the application: version, quitting, opening addresses, focus, frame rate, memory.</summary>
public static class Application
{
    /// <summary>The game's informational version ("0.1.0").</summary>
    public static string version { get; } = ReadVersion();

    public static RuntimePlatform platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    /// <summary>Frames per second the window host aims for, the running engine's; -1 or 0 means as fast as it can.</summary>
    public static int targetFrameRate
    {
        get => Engine.Current?.TargetFrameRate ?? EngineDefaults.Flow.TargetFrameRate;
        set
        {
            if (Engine.Current is { } e) e.TargetFrameRate = value;
            EngineDefaults.Flow.TargetFrameRate = value;
        }
    }

    public static bool isPlaying => Engine.Current is not null;

    /// <summary>True while the game's window has the keyboard focus; always true without a window. The window
    /// host sets it before each frame.</summary>
    public static bool isFocused
    {
        get => Engine.Current?.Desktop.isFocused ?? true;
        set { if (Engine.Current is { } e) e.Desktop.isFocused = value; }
    }

    /// <summary>Addresses the running engine handed to the system opener, newest last (kept for tools and tests).</summary>
    public static IReadOnlyList<string> OpenedUrls => (IReadOnlyList<string>?)Engine.Current?.Desktop.openedUrls ?? Array.Empty<string>();

    /// <summary>When false, <see cref="OpenURL"/> only records the address (headless runs and tests). The window run
    /// switches it on for its engine.</summary>
    public static bool UseSystemOpener
    {
        get => Engine.Current?.Desktop.useSystemOpener ?? false;
        set { if (Engine.Current is { } e) e.Desktop.useSystemOpener = value; }
    }

    public static void Quit() => Engine.Current?.Quit();

    /// <summary>
    /// Opens an address with the system opener. Only http, https, mailto and market addresses go out (a market
    /// address as the store's web page), and the address travels as one argument of the opener (never through a shell).
    /// True when the address went to the opener (or, without the system opener, was recorded); false when it was
    /// refused or no opener could be started, so a caller can tell the player where to go instead.
    /// </summary>
    public static bool OpenURL(string url)
    {
        var opener = OpenerFor(url);
        if (opener is null)
        {
            Log.Warning($"Not opening \"{url}\": not a web or store address.");
            return false;
        }
        if (Engine.Current?.Desktop is not { } desktop) return false;
        desktop.openedUrls.Add(url);
        if (!desktop.useSystemOpener) return true;
        try
        {
            using var _ = Process.Start(opener);
            return true;
        }
        catch (Exception ex)
        {
            Log.Warning($"Could not open \"{url}\": {ex.Message}");
            return false;
        }
    }

    /// <summary>The address a web browser is given for <paramref name="url"/>: a store address (market://) as the
    /// store's web page, any other as it is.</summary>
    public static string WebAddressOf(string url)
        => Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == "market" ? StoreWebAddress(uri) : url;

    /// <summary>The system opener's command for an address, or null for an address that does not go out.</summary>
    internal static ProcessStartInfo? OpenerFor(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            uri.Scheme is not ("http" or "https" or "mailto" or "market"))
            return null;
        var psi = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows()) { psi.FileName = "explorer.exe"; }
        else if (OperatingSystem.IsMacOS()) { psi.FileName = "open"; }
        else { psi.FileName = "xdg-open"; }
        psi.ArgumentList.Add(uri.Scheme == "market" ? StoreWebAddress(uri) : uri.AbsoluteUri);
        return psi;
    }

    /// <summary>
    /// The web page of a store address (market://): a desktop has no store app to open it, so the opener gets the
    /// store's page for the same app, search or developer. The address itself is what <see cref="OpenedUrls"/> keeps.
    /// </summary>
    internal static string StoreWebAddress(Uri market)
    {
        const string store = "https://play.google.com/store";
        string query = market.Query;   // "?id=…", as given
        return market.Host switch
        {
            "details" when query.Length > 1 => store + "/apps/details" + query,
            "search" when query.Length > 1 => store + "/search" + query,
            "dev" when query.Length > 1 => store + "/apps/dev" + query,
            _ => store + "/apps",
        };
    }

    /// <summary>Asks the runtime to collect unused memory now.</summary>
    public static void CollectMemory() => GC.Collect();

    private static string ReadVersion()
    {
        var asm = typeof(Application).Assembly;
        string? v = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(v)) v = asm.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }
}

/// <summary>
/// Uniform random numbers: the one source of every random draw of a run (where the tools lie, where the monster
/// walks next, which footstep sounds, which closing text shows). The host seeds it once, before the first scene,
/// with the run's seed, so a run given the same seed and the same input comes out the same. Draws are made on the
/// main thread only: a draw from another thread would land between the main thread's draws at a moment that
/// differs from run to run. A sound's or a texture's recipe keeps its own fixed seed instead.
/// </summary>
public static class Rand
{
    /// <summary>The draws of one run: what an engine takes from where it is made, and carries on with.</summary>
    private sealed class Draws
    {
        public Random rng = new();
        public int? seed;
    }

    private static readonly EngineLocal<Draws> s_draws = new();

    private static Draws D => s_draws.Value ??= new Draws();

    private static Random _rng => D.rng;

    /// <summary>The seed of the draws since the last <see cref="InitState"/> (null before the first).</summary>
    public static int? Seed => D.seed;

    /// <summary>Starts the draws over from <paramref name="seed"/>.</summary>
    public static void InitState(int seed)
    {
        var d = D;
        d.seed = seed;
        d.rng = new Random(seed);
    }

    /// <summary>An integer in [min, max); min when max ≤ min.</summary>
    public static int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : _rng.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive <= minInclusive) return minInclusive;
        // 2^24 + 1 equally likely steps, ends included.
        double u = _rng.Next(0, (1 << 24) + 1) / (double)(1 << 24);
        return (float)(minInclusive + (maxInclusive - minInclusive) * u);
    }

    /// <summary>A float in [0, 1].</summary>
    public static float value => Range(0f, 1f);

    /// <summary>
    /// Draws of their own for <paramref name="purpose"/>, repeatable with the run's seed like every other draw, but
    /// apart from the main sequence: for what must not shift the gameplay's draws when it changes (when the house
    /// creaks, how a growl is timed). Two streams of the same purpose and seed draw the same numbers.
    /// </summary>
    public static RandomStream Stream(string purpose)
    {
        uint h = 2166136261u;
        foreach (char c in purpose ?? "") h = (h ^ c) * 16777619u;
        return new RandomStream(unchecked((int)h ^ (Seed ?? 0)));
    }

    /// <summary>A point uniformly distributed in the ball of radius 1.</summary>
    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3((float)(_rng.NextDouble() * 2 - 1), (float)(_rng.NextDouble() * 2 - 1), (float)(_rng.NextDouble() * 2 - 1));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }
}

/// <summary>A stream of draws apart from <see cref="Rand"/>'s own (see <see cref="Rand.Stream"/>), with the same ranges.</summary>
public sealed class RandomStream
{
    private readonly Random _rng;

    internal RandomStream(int seed) => _rng = new Random(seed);

    /// <summary>An integer in [min, max); min when max ≤ min.</summary>
    public int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : _rng.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive <= minInclusive) return minInclusive;
        double u = _rng.Next(0, (1 << 24) + 1) / (double)(1 << 24);
        return (float)(minInclusive + (maxInclusive - minInclusive) * u);
    }
}
