using Duskward.Platform.Ads;

namespace Duskward.Platform.AdMob;

/// <summary>AdMob's set-up in the running engine: initialization, the request configuration and the ad inspector.</summary>
public static class MobileAds
{
    /// <summary>What the SDK holds in one run.</summary>
    internal sealed class State
    {
        internal readonly object gate = new();
        internal RequestConfiguration configuration = new RequestConfiguration.Builder().build();
        internal readonly SortedSet<string> usedAdUnits = new(StringComparer.Ordinal);
        internal bool isInitialized;
        internal bool appPauseOnBackground;
        internal int creative;
    }

    private static State S => AdNetworks.State.admob;

    public static bool IsInitialized => S.isInitialized;

    /// <summary>The iOS switch that pauses the app while a full-screen ad shows (Android ignores it).</summary>
    public static bool AppPauseOnBackground => S.appPauseOnBackground;

    /// <summary>Starts the SDK; <paramref name="initCompleteAction"/> is called on AdMob's thread when it is ready.</summary>
    public static void Initialize(Action<InitializationStatus>? initCompleteAction)
    {
        var s = S;
        AdNetworks.After(0.2, () =>
        {
            s.isInitialized = true;
            var status = new InitializationStatus(new Dictionary<string, AdapterState>
            {
                ["com.google.android.gms.ads.MobileAds"] = AdapterState.Ready,
            });
            if (initCompleteAction is not null) Notify(() => initCompleteAction(status));
        });
    }

    public static void SetRequestConfiguration(RequestConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var s = S;
        lock (s.gate) s.configuration = configuration;
    }

    public static RequestConfiguration GetRequestConfiguration()
    {
        var s = S;
        lock (s.gate) return s.configuration;
    }

    public static void SetiOSAppPauseOnBackground(bool pause) => S.appPauseOnBackground = pause;

    /// <summary>
    /// Opens the ad inspector over the game: the SDK's state and the ad units used so far.
    /// <paramref name="adInspectorClosedAction"/> gets null when the viewer closes it, or the reason it could not open.
    /// </summary>
    public static void OpenAdInspector(Action<AdInspectorError?> adInspectorClosedAction)
    {
        var s = S;
        var card = new FullScreenAd("AdMob", "Ad inspector", "", 0, rewarded: false) { Creative = "Ad inspector" };
        var config = GetRequestConfiguration();
        var details = new List<string>
        {
            s.isInitialized ? "SDK initialized" : "SDK not initialized",
            $"Test devices: {(config.TestDeviceIds.Count == 0 ? "none" : string.Join(", ", config.TestDeviceIds))}",
            $"Child-directed treatment: {config.TagForChildDirectedTreatment}",
        };
        lock (s.gate)
            foreach (var unit in s.usedAdUnits) details.Add($"Ad unit {unit}{(AdUnitIds.IsTest(unit) ? " (test)" : "")}");
        card.Details = details;
        card.closed = _ => Notify(() => adInspectorClosedAction(null));
        if (!AdNetworks.Present(card))
            Notify(() => adInspectorClosedAction(new AdInspectorError(AdError.AnotherAdShowing, "Another full-screen view is showing.")));
    }

    /// <summary>Delivers a notification on AdMob's thread at the networks' next advance.</summary>
    internal static void Notify(Action notification) => AdNetworks.After(0, () => AdMobThread.Post(notification));

    internal static void NoteAdUnit(string adUnitId)
    {
        var s = S;
        lock (s.gate) s.usedAdUnits.Add(adUnitId);
    }

    private static readonly string[] Creatives =
    {
        "Lanterns & Locks: hardware for long nights",
        "Quiet Hinge oil: doors that keep your secrets",
        "Nightjar Coffee: stay awake, stay alive",
        "Brightwick candles: forty hours each",
        "Deadbolt Home Cover: for the house you can't leave",
    };

    internal static string NextCreative() => Creatives[S.creative++ % Creatives.Length];
}

/// <summary>
/// What every AdMob ad object shares: its ad unit id, its load and its destruction. A destroyed ad makes no more
/// notifications; one that has merely been replaced keeps making them.
/// </summary>
public abstract class AdMobAd
{
    internal enum LoadState { NotLoaded, Loading, Loaded, Failed, Shown }

    private int _generation;
    internal LoadState state;
    internal string creative = "";

    protected AdMobAd(string adUnitId) => AdUnitId = adUnitId ?? "";

    public string AdUnitId { get; }
    public bool IsDestroyed { get; private set; }
    /// <summary>The request of the latest load (what it asked for: its keywords).</summary>
    public AdRequest? LoadRequest { get; private set; }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        OnDestroyed();
    }

    protected virtual void OnDestroyed() { }

    /// <summary>Asks the network for an ad; <paramref name="filled"/> or <paramref name="failed"/> runs on AdMob's thread.</summary>
    internal void BeginLoad(AdRequest? request, Action filled, Action<LoadAdError> failed)
    {
        if (IsDestroyed) return;
        int generation = ++_generation;
        state = LoadState.Loading;
        LoadRequest = request;
        MobileAds.NoteAdUnit(AdUnitId);
        LoadAdError? refused =
            request is null ? new LoadAdError(AdError.InvalidRequest, "Invalid request: the ad request is missing.") :
            !AdUnitIds.IsValid(AdUnitId) ? new LoadAdError(AdError.InvalidRequest, $"Invalid request: \"{AdUnitId}\" is not an ad unit id.") :
            null;
        if (refused is not null)
        {
            AdNetworks.After(0, () => Answer(generation, false, refused));
            return;
        }
        var (fills, after) = AdNetworks.RollLoad();
        var error = !fills && AdNetworks.RollConnectionLost()
            ? new LoadAdError(AdError.NetworkError, "Network error.")
            : new LoadAdError(AdError.NoFill, "No fill.");
        AdNetworks.After(after, () => Answer(generation, fills, error));

        void Answer(int gen, bool ok, LoadAdError err)
        {
            // A destroyed ad stays silent; a newer load of the same object answers for itself.
            if (IsDestroyed || gen != _generation) return;
            if (ok)
            {
                state = LoadState.Loaded;
                creative = MobileAds.NextCreative();
                OnFilled();
                MobileAds.Notify(filled);
            }
            else
            {
                state = LoadState.Failed;
                MobileAds.Notify(() => failed(err));
            }
        }
    }

    /// <summary>Runs on the main thread when a load has filled, before the loaded notification goes out.</summary>
    internal virtual void OnFilled() { }

    internal void Notify(Action notification) => MobileAds.Notify(() =>
    {
        if (!IsDestroyed) notification();
    });

    /// <summary>
    /// Shows this ad over the game. It must have loaded and not been shown yet, and nothing else may be in front.
    /// The presented, impression and paid notifications follow at once; the earned reward when the countdown
    /// ends; the dismissal when the viewer closes it.
    /// </summary>
    internal void ShowFullScreen(string format, bool rewarded, float seconds, FullScreenEvents events)
    {
        if (IsDestroyed) return;
        AdError? refused = state switch
        {
            LoadState.Shown => new AdError(AdError.AdReused, "The ad has already been shown."),
            LoadState.Loaded => null,
            _ => new AdError(AdError.AdNotReady, "The ad is not ready to be shown."),
        };
        var card = new FullScreenAd("AdMob", format, AdUnitId, seconds, rewarded)
        {
            Creative = creative,
            IsTest = AdUnitIds.IsTest(AdUnitId),
        };
        if (refused is null && !AdNetworks.Present(card))
            refused = new AdError(AdError.AnotherAdShowing, "Another full-screen ad is showing.");
        if (refused is not null)
        {
            if (events.failedToShow is { } fail) Notify(() => fail(refused));
            return;
        }
        state = LoadState.Shown;
        if (events.presented is { } presented) Notify(presented);
        if (events.impression is { } impression) Notify(impression);
        if (events.paid is { } paid)
        {
            var value = new AdValue(AdNetworks.Settings.Currency, AdNetworks.Settings.PaidValueMicros, AdValuePrecision.Estimated);
            Notify(() => paid(value));
        }
        if (events.earned is { } earned) card.finished = () => Notify(earned);
        card.closed = _ => Notify(events.dismissed ?? (() => { }));
    }

    internal sealed class FullScreenEvents
    {
        public Action? presented, impression, earned, dismissed;
        public Action<AdError>? failedToShow;
        public Action<AdValue>? paid;
    }
}
