using Duskward.Platform.Ads;

namespace Duskward.Platform.Vireo;

public enum VireoAdsInitializationError { Unknown, InternalError, InvalidArgument, AdBlockerDetected }
public enum VireoAdsLoadError { InitializeFailed, InternalError, InvalidArgument, NoFill, Timeout, Unknown }
public enum VireoAdsShowError { NotInitialized, NotReady, VideoPlayerError, InvalidArgument, NoConnection, AlreadyShowing, InternalError, Unknown }
public enum VireoAdsShowCompletionState { Skipped, Completed, Unknown }
public enum BannerPosition { TopLeft, TopCenter, TopRight, BottomLeft, BottomCenter, BottomRight, Center }

public interface IVireoAdsInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(VireoAdsInitializationError error, string message);
}

public interface IVireoAdsLoadListener
{
    void OnVireoAdsAdLoaded(string placementId);
    void OnVireoAdsFailedToLoad(string placementId, VireoAdsLoadError error, string message);
}

public interface IVireoAdsShowListener
{
    void OnVireoAdsShowFailure(string placementId, VireoAdsShowError error, string message);
    void OnVireoAdsShowStart(string placementId);
    void OnVireoAdsShowClick(string placementId);
    void OnVireoAdsShowComplete(string placementId, VireoAdsShowCompletionState showCompletionState);
}

public sealed class BannerLoadOptions
{
    public Action? loadCallback;
    public Action<string>? errorCallback;
}

public sealed class BannerOptions
{
    public Action? clickCallback;
    public Action? hideCallback;
    public Action? showCallback;
}

/// <summary>
/// The placement network: ads addressed by placement ids issued by the network, loaded one placement at a time after
/// the network has been initialized. Its listeners are called on the main thread, during the networks' advance.
/// </summary>
public static class VireoAds
{
    private enum Placement { Loading, Ready, Failed }

    private enum Init { No, Starting, Done }

    private static Init _init;
    private static readonly Dictionary<string, Placement> Placements = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<IVireoAdsLoadListener>> Waiting = new(StringComparer.Ordinal);
    private static readonly List<Action> AfterInit = new();

    public static bool isInitialized => _init == Init.Done;
    public static bool isSupported => true;
    public static bool debugMode { get; set; }
    public static string GameId { get; private set; } = "";
    public static bool TestMode { get; private set; }
    public static bool PerPlacementLoad { get; private set; }

    public static void Initialize(string gameId, bool testMode, bool enablePerPlacementLoad, IVireoAdsInitializationListener? initializationListener)
    {
        if (string.IsNullOrWhiteSpace(gameId) || !gameId.All(char.IsAsciiDigit))
        {
            string shown = gameId ?? "";
            AdNetworks.After(0, () => initializationListener?.OnInitializationFailed(VireoAdsInitializationError.InvalidArgument, $"Game id \"{shown}\" is not a game id of this network."));
            return;
        }
        if (_init == Init.Done)
        {
            AdNetworks.After(0, () => initializationListener?.OnInitializationComplete());
            return;
        }
        GameId = gameId;
        TestMode = testMode;
        PerPlacementLoad = enablePerPlacementLoad;
        bool first = _init == Init.No;
        _init = Init.Starting;
        AfterInit.Add(() => initializationListener?.OnInitializationComplete());
        if (!first) return;
        AdNetworks.After(0.3, () =>
        {
            _init = Init.Done;
            var waiting = AfterInit.ToArray();
            AfterInit.Clear();
            foreach (var a in waiting) Engine.Guard(a, "placement network listener");
        });
    }

    /// <summary>Loads a placement. Asked before initialization has started, it fails; while it runs, it waits for it.</summary>
    public static void Load(string placementId, IVireoAdsLoadListener? loadListener)
    {
        string id = placementId ?? "";
        if (_init == Init.No)
        {
            AdNetworks.After(0, () => loadListener?.OnVireoAdsFailedToLoad(id, VireoAdsLoadError.InitializeFailed, "The network is not initialized."));
            return;
        }
        if (_init == Init.Starting)
        {
            AfterInit.Add(() => Load(id, loadListener));
            return;
        }
        if (id.Length == 0)
        {
            AdNetworks.After(0, () => loadListener?.OnVireoAdsFailedToLoad(id, VireoAdsLoadError.InvalidArgument, "The placement id is empty."));
            return;
        }
        bool known = Placements.TryGetValue(id, out var state);
        if (known && state == Placement.Ready)
        {
            AdNetworks.After(0, () => loadListener?.OnVireoAdsAdLoaded(id));
            return;
        }
        if (!Waiting.TryGetValue(id, out var listeners)) Waiting[id] = listeners = new List<IVireoAdsLoadListener>();
        if (loadListener is not null) listeners.Add(loadListener);
        if (known && state == Placement.Loading) return;   // the load under way answers this one too
        Placements[id] = Placement.Loading;
        var (fills, after) = AdNetworks.RollLoad();
        bool timedOut = !fills && AdNetworks.RollConnectionLost();
        AdNetworks.After(after, () =>
        {
            Placements[id] = fills ? Placement.Ready : Placement.Failed;
            var told = Waiting.TryGetValue(id, out var l) ? l.ToArray() : Array.Empty<IVireoAdsLoadListener>();
            Waiting.Remove(id);
            foreach (var listener in told)
            {
                if (fills) Engine.Guard(() => listener.OnVireoAdsAdLoaded(id), "placement network listener");
                else if (timedOut) Engine.Guard(() => listener.OnVireoAdsFailedToLoad(id, VireoAdsLoadError.Timeout, "The ad request timed out."), "placement network listener");
                else Engine.Guard(() => listener.OnVireoAdsFailedToLoad(id, VireoAdsLoadError.NoFill, $"No fill for placement {id}."), "placement network listener");
            }
        });
    }

    /// <summary>True when the placement has a loaded ad that has not been shown.</summary>
    public static bool IsReady(string placementId) =>
        placementId is not null && Placements.TryGetValue(placementId, out var s) && s == Placement.Ready;

    /// <summary>Shows a loaded placement over the game; the start, a click and the completion go to the listener.</summary>
    public static void Show(string placementId, IVireoAdsShowListener? showListener)
    {
        string id = placementId ?? "";
        void Fail(VireoAdsShowError error, string message) => AdNetworks.After(0, () => showListener?.OnVireoAdsShowFailure(id, error, message));
        if (_init != Init.Done) { Fail(VireoAdsShowError.NotInitialized, "The network is not initialized."); return; }
        if (!IsReady(id)) { Fail(VireoAdsShowError.NotReady, $"Placement {id} is not ready."); return; }
        var card = new FullScreenAd("Vireo Ads", "Video ad", id, AdNetworks.Settings.AdSeconds, rewarded: false)
        {
            Creative = NextCreative(),
            IsTest = TestMode,
        };
        if (!AdNetworks.Present(card)) { Fail(VireoAdsShowError.AlreadyShowing, "Another ad is showing."); return; }
        Placements.Remove(id);
        AdNetworks.After(0, () => showListener?.OnVireoAdsShowStart(id));
        card.clicked = () => AdNetworks.After(0, () => showListener?.OnVireoAdsShowClick(id));
        card.closed = finished => AdNetworks.After(0, () => showListener?.OnVireoAdsShowComplete(id,
            finished ? VireoAdsShowCompletionState.Completed : VireoAdsShowCompletionState.Skipped));
    }

    /// <summary>The placement network's one banner: loaded by placement, shown at the network's own position.</summary>
    public static class Banner
    {
        private static BannerSlot? _slot;
        private static string _loadedId = "";
        private static int _generation;
        private static bool _showWhenLoaded;
        private static BannerOptions? _pendingOptions;
        private static BannerPosition _position = BannerPosition.BottomCenter;

        public static bool isLoaded { get; private set; }
        public static bool isShowing => _slot is not null && AdNetworks.Banners.Contains(_slot);
        public static BannerPosition Position => _position;

        public static void SetPosition(BannerPosition position)
        {
            _position = position;
            if (_slot is not null) _slot.Anchor = Anchor(position);
        }

        public static void Load(string placementId, BannerLoadOptions? options)
        {
            string id = placementId ?? "";
            if (_init == Init.Starting)
            {
                AfterInit.Add(() => Load(id, options));
                return;
            }
            if (_init != Init.Done)
            {
                AdNetworks.After(0, () => options?.errorCallback?.Invoke("The network is not initialized."));
                return;
            }
            int generation = ++_generation;
            var (fills, after) = AdNetworks.RollLoad();
            AdNetworks.After(after, () =>
            {
                if (generation != _generation) return;
                if (!fills)
                {
                    options?.errorCallback?.Invoke($"No fill for banner placement {id}.");
                    return;
                }
                bool wasShowing = isShowing;
                if (_slot is not null) AdNetworks.HideBanner(_slot);
                _slot = new BannerSlot("Vireo Ads", id, 320, 50, Anchor(_position)) { Creative = NextCreative(), IsTest = TestMode, clicked = Click };
                _loadedId = id;
                isLoaded = true;
                options?.loadCallback?.Invoke();
                if (wasShowing) AdNetworks.ShowBanner(_slot);
                if (_showWhenLoaded && _loadedId == id) Reveal(_pendingOptions);
            });
        }

        /// <summary>Shows the loaded banner; asked while a load of it is under way, shows it when that load fills.</summary>
        public static void Show(string placementId, BannerOptions? options)
        {
            string id = placementId ?? "";
            if (_init == Init.Starting)
            {
                AfterInit.Add(() => Show(id, options));
                return;
            }
            if (_init != Init.Done) return;
            if (isLoaded && _loadedId == id && _slot is not null)
            {
                Reveal(options);
                return;
            }
            _showWhenLoaded = true;
            _pendingOptions = options;
        }

        public static void Hide(bool destroy = false)
        {
            _showWhenLoaded = false;
            bool wasShowing = isShowing;
            if (_slot is not null) AdNetworks.HideBanner(_slot);
            if (wasShowing && _shownWith?.hideCallback is { } hidden) AdNetworks.After(0, hidden);
            if (destroy)
            {
                _slot = null;
                isLoaded = false;
                _loadedId = "";
                _generation++;
            }
        }

        private static BannerOptions? _shownWith;

        private static void Reveal(BannerOptions? options)
        {
            _showWhenLoaded = false;
            _pendingOptions = null;
            _shownWith = options;
            AdNetworks.ShowBanner(_slot!);
            if (options?.showCallback is { } shown) AdNetworks.After(0, shown);
        }

        internal static void Click()
        {
            if (isShowing && _shownWith?.clickCallback is { } click) AdNetworks.After(0, click);
        }

        internal static BannerSlot? Slot => _slot;

        internal static void ResetState()
        {
            _slot = null;
            _loadedId = "";
            _generation = 0;
            _showWhenLoaded = false;
            _pendingOptions = null;
            _shownWith = null;
            _position = BannerPosition.BottomCenter;
            isLoaded = false;
        }

        private static AdAnchor Anchor(BannerPosition p) => p switch
        {
            BannerPosition.TopLeft => AdAnchor.TopLeft,
            BannerPosition.TopCenter => AdAnchor.Top,
            BannerPosition.TopRight => AdAnchor.TopRight,
            BannerPosition.BottomLeft => AdAnchor.BottomLeft,
            BannerPosition.BottomCenter => AdAnchor.Bottom,
            BannerPosition.BottomRight => AdAnchor.BottomRight,
            _ => AdAnchor.Center,
        };
    }

    internal static void ResetState()
    {
        _init = Init.No;
        Placements.Clear();
        Waiting.Clear();
        AfterInit.Clear();
        GameId = "";
        TestMode = false;
        PerPlacementLoad = false;
        Banner.ResetState();
    }

    private static readonly string[] Creatives =
    {
        "Hollow Pines Cabins: book a quiet weekend",
        "Ironroot boots: walk softly",
        "Old Mill Bakery: bread before dawn",
    };

    private static int _creative;

    private static string NextCreative() => Creatives[_creative++ % Creatives.Length];
}
