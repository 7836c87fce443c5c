using System.Globalization;

namespace Duskward.Platform.Ads;

/// <summary>How often the simulated networks have an ad to give.</summary>
public enum AdFill { Always, Never, Flaky }

/// <summary>
/// How the simulated ad networks behave: whether loads fill, how long they take, how long a full-screen ad runs.
/// These are settings of a run (the command line sets them), never decisions of the game.
/// </summary>
public sealed class AdNetworkSettings
{
    public AdFill Fill { get; set; } = AdFill.Always;
    /// <summary>Share of loads that fill when <see cref="Fill"/> is flaky.</summary>
    public float FlakyFillRate { get; set; } = 0.5f;
    /// <summary>Real seconds from a load to its answer (flaky networks vary it from half to twice this).</summary>
    public float LoadLatency { get; set; } = 1f;
    /// <summary>Real seconds a video ad runs before it has been watched to the end.</summary>
    public float AdSeconds { get; set; } = 5f;
    /// <summary>Closes a full-screen ad as soon as it may be closed: the viewer of a run with nobody at the screen.</summary>
    public bool CloseWhenDone { get; set; }
    /// <summary>What the networks report an impression earned, in micros of <see cref="Currency"/>.</summary>
    public long PaidValueMicros { get; set; } = 1500;
    public string Currency { get; set; } = "USD";
    /// <summary>Seed of the flaky networks' dice, so that a flaky run can be repeated.</summary>
    public int Seed { get; set; } = 7;

    public static bool TryParseFill(string? text, out AdFill fill)
    {
        switch (text)
        {
            case "always": fill = AdFill.Always; return true;
            case "never": fill = AdFill.Never; return true;
            case "flaky": fill = AdFill.Flaky; return true;
            default: fill = AdFill.Always; return false;
        }
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"fill {Fill}, latency {LoadLatency:0.##} s, ads of {AdSeconds:0.##} s");
}

/// <summary>
/// The simulated networks of one run: their settings and clock, the loads and shows waiting on it, the full-screen ad
/// and the banners, and what each network's SDK holds. Each engine has its own, so a new engine runs on a phone whose
/// SDKs hold nothing yet (and an ad left in front by an earlier engine does not hold up the next one).
/// </summary>
internal sealed class AdNetworkState
{
    internal AdNetworkState(AdNetworkSettings settings)
    {
        this.settings = settings;
        dice = new Random(settings.Seed);
    }

    internal readonly AdNetworkSettings settings;
    internal readonly Random dice;
    internal readonly List<Timer> timers = new();
    internal readonly List<BannerSlot> banners = new();
    internal long sequence;
    internal double now;
    internal FullScreenAd? fullScreen;
    internal int loadsRequested;

    internal readonly AdMob.MobileAds.State admob = new();
    internal readonly AdMob.MobileAdsEventExecutor.State executor = new();
    internal readonly Vireo.VireoAds.State vireo = new();

    internal readonly record struct Timer(double Due, long Sequence, Action Action);
}

/// <summary>
/// The desktop's stand-in for the phone's ad SDKs: one clock for both networks, the loads and shows waiting on it,
/// the full-screen ad in front of the game and the banners over it. Nothing here leaves the machine.
/// The frame loop calls <see cref="Advance"/> once a frame with the unscaled frame time, whether or not the game is paused:
/// a network's clock is the phone's, not the game's. The networks belong to the running engine; without one they
/// hold nothing, and what is asked of them goes nowhere.
/// </summary>
public static class AdNetworks
{
    /// <summary>The running engine's networks (a new, empty set while no engine runs).</summary>
    internal static AdNetworkState State => Engine.Current?.FindRunState<AdNetworkState>() ?? new AdNetworkState(new AdNetworkSettings());

    /// <summary>Gives a new engine its networks (with the default settings), their stages and their end: each frame
    /// the networks' clock moves on before the game's clock (a full-screen ad in front puts the application in the
    /// background), AdMob's main-thread executor runs after Update, and the engine's end waits for this run's
    /// AdMob notifications, so that none reaches the next run.</summary>
    internal static void AttachTo(Engine engine)
    {
        engine.SetRunState(new AdNetworkState(new AdNetworkSettings()));
        engine.AddStage(new FrameStage("ad networks", "simulated ad networks", StagePlace.BeforeClock, static (e, dt) =>
        {
            Advance(dt);
            e.SetApplicationPaused(ApplicationPaused);
            return ApplicationPaused;
        }));
        engine.AddStage(new FrameStage("AdMob main-thread executor", "simulated ad networks", StagePlace.AfterUpdate, static (_, _) =>
        {
            AdMob.MobileAdsEventExecutor.ExecuteQueued();
            return false;
        }));
        engine.AddEndStep(new EndStep("AdMob notifications are handled", "simulated ad networks", static _ => AdMob.AdMobThread.WaitIdle()));
    }

    public static AdNetworkSettings Settings => State.settings;

    /// <summary>Seconds on the networks' clock since they started.</summary>
    public static double Now => State.now;

    /// <summary>The full-screen ad in front of the game, if one is showing.</summary>
    public static FullScreenAd? FullScreen => State.fullScreen;

    /// <summary>True while a full-screen ad covers the game: the application is in the background, as on a phone.</summary>
    public static bool ApplicationPaused => State.fullScreen is not null;

    /// <summary>Banners on screen, in the order they appeared (later ones are drawn over earlier ones).</summary>
    public static IReadOnlyList<BannerSlot> Banners => State.banners;

    /// <summary>Every ad the networks have been asked to load since they started (for tools and tests).</summary>
    public static int LoadsRequested => State.loadsRequested;

    /// <summary>
    /// Starts the running engine's networks over with <paramref name="settings"/> (the command line's, or a test's):
    /// every ad, listener and timer is forgotten. An engine's networks start with the default settings.
    /// </summary>
    public static void Restart(AdNetworkSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var engine = Engine.Current ?? throw new InvalidOperationException("The ad networks belong to a running engine; start one first.");
        AdMob.AdMobThread.WaitIdle();
        engine.SetRunState(new AdNetworkState(settings));
    }

    /// <summary>
    /// Moves the networks' clock on: loads that are due answer, a showing ad counts down, and every notification that
    /// fell due is delivered (AdMob's on its own thread, which this waits for, so a frame sees the same thing every run).
    /// </summary>
    public static void Advance(float seconds)
    {
        var s = State;
        if (seconds > 0) s.now += seconds;
        s.fullScreen?.Tick(seconds);
        while (TakeDue(s, out var action)) Engine.Guard(action, "ad network");
        AdMob.AdMobThread.WaitIdle();
    }

    /// <summary>Runs <paramref name="action"/> on the main thread at the first advance at least <paramref name="seconds"/> from now.</summary>
    internal static void After(double seconds, Action action)
    {
        var s = State;
        s.timers.Add(new AdNetworkState.Timer(s.now + Math.Max(0, seconds), s.sequence++, action));
    }

    private static bool TakeDue(AdNetworkState s, out Action action)
    {
        var timers = s.timers;
        int best = -1;
        for (int i = 0; i < timers.Count; i++)
        {
            var t = timers[i];
            if (t.Due > s.now + 1e-9) continue;
            if (best < 0 || t.Due < timers[best].Due || (t.Due == timers[best].Due && t.Sequence < timers[best].Sequence)) best = i;
        }
        if (best < 0) { action = null!; return false; }
        action = timers[best].Action;
        timers.RemoveAt(best);
        return true;
    }

    /// <summary>One load's answer: whether it fills, and after how long.</summary>
    internal static (bool fills, double after) RollLoad()
    {
        var state = State;
        state.loadsRequested++;
        var s = state.settings;
        double latency = Math.Max(0, s.LoadLatency);
        return s.Fill switch
        {
            AdFill.Always => (true, latency),
            AdFill.Never => (false, latency),
            _ => (state.dice.NextDouble() < s.FlakyFillRate, latency * (0.5 + 1.5 * state.dice.NextDouble())),
        };
    }

    /// <summary>A flaky network sometimes fails for want of a connection rather than of an ad.</summary>
    internal static bool RollConnectionLost()
    {
        var s = State;
        return s.settings.Fill == AdFill.Flaky && s.dice.NextDouble() < 0.25;
    }

    /// <summary>Puts <paramref name="ad"/> in front of the game; false when another one is there already.</summary>
    internal static bool Present(FullScreenAd ad)
    {
        var s = State;
        if (s.fullScreen is not null) return false;
        s.fullScreen = ad;
        return true;
    }

    internal static void Dismiss(FullScreenAd ad)
    {
        var s = State;
        if (s.fullScreen == ad) s.fullScreen = null;
    }

    internal static void ShowBanner(BannerSlot slot)
    {
        var banners = State.banners;
        banners.Remove(slot);
        banners.Add(slot);
    }

    internal static void HideBanner(BannerSlot slot) => State.banners.Remove(slot);
}

/// <summary>Where on the screen a banner sits.</summary>
public enum AdAnchor { TopLeft, Top, TopRight, Center, BottomLeft, Bottom, BottomRight }

/// <summary>A banner on screen as the window draws it. Sizes are in density-independent pixels; a width of 0 spans the screen.</summary>
public sealed class BannerSlot
{
    public BannerSlot(string network, string adUnitId, int widthDp, int heightDp, AdAnchor anchor)
    {
        Network = network;
        AdUnitId = adUnitId;
        WidthDp = widthDp;
        HeightDp = heightDp;
        Anchor = anchor;
    }

    public string Network { get; }
    public string AdUnitId { get; }
    public int WidthDp { get; internal set; }
    public int HeightDp { get; internal set; }
    public AdAnchor Anchor { get; internal set; }
    /// <summary>The advertiser's line the creative shows.</summary>
    public string Creative { get; internal set; } = "";
    public bool IsTest { get; internal set; }

    internal Action? clicked;

    /// <summary>The viewer taps the banner.</summary>
    public void Click() => clicked?.Invoke();
}

/// <summary>
/// A full-screen ad in front of the game: a countdown of <see cref="Duration"/> seconds and a close button.
/// Closing before the end skips the ad. The window draws it and passes the viewer's clicks on.
/// </summary>
public sealed class FullScreenAd
{
    internal Action? finished;
    internal Action<bool>? closed;
    internal Action? clicked;

    internal FullScreenAd(string network, string format, string adUnitId, float duration, bool rewarded)
    {
        Network = network;
        Format = format;
        AdUnitId = adUnitId;
        Duration = Math.Max(0, duration);
        Rewarded = rewarded;
    }

    public string Network { get; }
    /// <summary>"Rewarded video", "Interstitial", "App open" and so on.</summary>
    public string Format { get; }
    public string AdUnitId { get; }
    public float Duration { get; }
    public bool Rewarded { get; }
    public string Creative { get; internal set; } = "";
    /// <summary>Lines shown on the card below the creative (the ad inspector lists the ad units there).</summary>
    public IReadOnlyList<string> Details { get; internal set; } = Array.Empty<string>();
    public bool IsTest { get; internal set; }
    public float Elapsed { get; private set; }
    public float Remaining => MathF.Max(0, Duration - Elapsed);
    /// <summary>Watched to the end: the reward, if any, is earned and closing no longer skips.</summary>
    public bool Finished => Elapsed >= Duration;
    public bool IsOpen { get; private set; } = true;

    /// <summary>The viewer closes the ad (skipping it if it has not finished).</summary>
    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        AdNetworks.Dismiss(this);
        closed?.Invoke(Finished);
    }

    /// <summary>The viewer clicks the ad itself.</summary>
    public void Click()
    {
        if (IsOpen) clicked?.Invoke();
    }

    internal void Tick(float seconds)
    {
        if (!IsOpen) return;
        bool wasFinished = Finished;
        if (seconds > 0) Elapsed += seconds;
        if (!wasFinished && Finished) finished?.Invoke();
        // Nobody at the screen: close when allowed, but leave a short look at the card first.
        if (AdNetworks.Settings.CloseWhenDone && Finished && Elapsed >= 0.5f) Close();
    }
}

/// <summary>Where banners and the full-screen card go on a screen of a given size; the window draws and hit-tests with it.</summary>
public static class AdLayout
{
    public readonly record struct Box(float X, float Y, float Width, float Height)
    {
        public bool Contains(float x, float y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
    }

    /// <summary>Pixels per density-independent pixel: 1 on a 720-pixel-high window, more on larger ones.</summary>
    public static float Density(int width, int height) => MathF.Max(1f, MathF.Min(width, height) / 720f);

    /// <summary>A banner's box in pixels, origin at the top left of the screen.</summary>
    public static Box Banner(BannerSlot slot, int width, int height)
    {
        float d = Density(width, height);
        float w = slot.WidthDp <= 0 ? width : MathF.Min(width, slot.WidthDp * d);
        float h = MathF.Min(height, slot.HeightDp * d);
        float x = slot.Anchor switch
        {
            AdAnchor.TopLeft or AdAnchor.BottomLeft => 0,
            AdAnchor.TopRight or AdAnchor.BottomRight => width - w,
            _ => (width - w) / 2,
        };
        float y = slot.Anchor switch
        {
            AdAnchor.TopLeft or AdAnchor.Top or AdAnchor.TopRight => 0,
            AdAnchor.BottomLeft or AdAnchor.Bottom or AdAnchor.BottomRight => height - h,
            _ => (height - h) / 2,
        };
        return new Box(x, y, w, h);
    }

    /// <summary>The full-screen ad's card: centred, most of the screen, at most 16:10 wide.</summary>
    public static Box Card(int width, int height)
    {
        float h = height * 0.8f;
        float w = MathF.Min(width * 0.8f, h * 1.6f);
        return new Box((width - w) / 2, (height - h) / 2, w, h);
    }

    /// <summary>The close button in the card's top right corner.</summary>
    public static Box CloseButton(int width, int height)
    {
        var card = Card(width, height);
        float size = MathF.Max(32, card.Height * 0.09f);
        float w = size * 3.4f;
        return new Box(card.X + card.Width - w - size * 0.3f, card.Y + size * 0.3f, w, size);
    }
}
