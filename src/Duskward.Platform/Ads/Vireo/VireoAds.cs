/*
 * Simulates an ad network that serves full-screen ads and one banner by placement id. Initialize
 * has to come first; loads and banner shows made while it runs are queued in afterInit and
 * replayed once it completes. Load then rolls for a fill and records the outcome per placement,
 * Show uses up a ready placement, and Banner keeps its own slot and pending-show state beside
 * them. The changing state sits in one State object reached through AdNetworks, which also
 * supplies the delays, the rolls and the display of ads. Results come back later through
 * AdNetworks.After, not from inside the call.
 */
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
    /// <summary>
    /// A placement with no entry was not loaded yet or has been shown since; Load treats it like
    /// Failed and starts a new request.
    /// </summary>
    internal enum Placement { Loading, Ready, Failed }

    internal enum Init { No, Starting, Done }

    /// <summary>What the network's SDK holds in one run.</summary>
    internal sealed class State
    {
        internal Init init;
        internal readonly Dictionary<string, Placement> placements = new(StringComparer.Ordinal);
        /// <summary>
        /// Listeners owed an answer, by placement id. An entry exists while that placement is
        /// Loading and is removed when the load settles.
        /// </summary>
        internal readonly Dictionary<string, List<IVireoAdsLoadListener>> waiting = new(StringComparer.Ordinal);
        internal readonly List<Action> afterInit = new();
        internal bool debugMode;
        internal string gameId = "";
        internal bool testMode;
        internal bool perPlacementLoad;
        internal int creative;
        internal readonly Banner.State banner = new();
    }

    /// <summary>
    /// Looked up on each use. Methods that schedule work keep it in a local, so a delayed callback
    /// settles the state its call began with.
    /// </summary>
    private static State S => AdNetworks.State.vireo;

    public static bool isInitialized => S.init == Init.Done;
    public static bool isSupported => true;
    public static bool debugMode
    {
        get => S.debugMode;
        set => S.debugMode = value;
    }
    public static string GameId => S.gameId;
    public static bool TestMode => S.testMode;
    public static bool PerPlacementLoad => S.perPlacementLoad;

    public static void Initialize(string gameId, bool testMode, bool enablePerPlacementLoad, IVireoAdsInitializationListener? initializationListener)
    {
        var s = S;
        // Refused before any state is touched, so a bad id disturbs neither a running
        // initialization nor one that is done. "1234" passes; null, "12 4" and "12a4" do not.
        if (string.IsNullOrWhiteSpace(gameId) || !gameId.All(char.IsAsciiDigit))
        {
            string shown = gameId ?? "";
            AdNetworks.After(0, () => initializationListener?.OnInitializationFailed(VireoAdsInitializationError.InvalidArgument, $"Game id \"{shown}\" is not a game id of this network."));
            return;
        }
        // Once done, the settings in force stay: the new game id and flags are dropped and the
        // listener just hears success.
        if (s.init == Init.Done)
        {
            AdNetworks.After(0, () => initializationListener?.OnInitializationComplete());
            return;
        }
        s.gameId = gameId;
        s.testMode = testMode;
        s.perPlacementLoad = enablePerPlacementLoad;
        // Read before init changes, so that one timer is started. Two calls in quick succession
        // give one delay of 0.3 and two completion notices, and the later call's game id and flags
        // win.
        bool first = s.init == Init.No;
        s.init = Init.Starting;
        s.afterInit.Add(() => initializationListener?.OnInitializationComplete());
        if (!first) return;
        AdNetworks.After(0.3, () =>
        {
            // Has to be set before the queue runs: a queued Load goes through Load again and would
            // otherwise see Starting and queue itself once more.
            s.init = Init.Done;
            var waiting = s.afterInit.ToArray();
            s.afterInit.Clear();
            foreach (var a in waiting) Engine.Guard(a, "placement network listener");
        });
    }

    /// <summary>Loads a placement. Asked before initialization has started, it fails; while it runs, it waits for it.</summary>
    public static void Load(string placementId, IVireoAdsLoadListener? loadListener)
    {
        var s = S;
        string id = placementId ?? "";
        if (s.init == Init.No)
        {
            AdNetworks.After(0, () => loadListener?.OnVireoAdsFailedToLoad(id, VireoAdsLoadError.InitializeFailed, "The network is not initialized."));
            return;
        }
        if (s.init == Init.Starting)
        {
            s.afterInit.Add(() => Load(id, loadListener));
            return;
        }
        if (id.Length == 0)
        {
            AdNetworks.After(0, () => loadListener?.OnVireoAdsFailedToLoad(id, VireoAdsLoadError.InvalidArgument, "The placement id is empty."));
            return;
        }
        bool known = s.placements.TryGetValue(id, out var state);
        if (known && state == Placement.Ready)
        {
            AdNetworks.After(0, () => loadListener?.OnVireoAdsAdLoaded(id));
            return;
        }
        if (!s.waiting.TryGetValue(id, out var listeners)) s.waiting[id] = listeners = new List<IVireoAdsLoadListener>();
        if (loadListener is not null) listeners.Add(loadListener);
        if (known && state == Placement.Loading) return;   // the load under way answers this one too
        s.placements[id] = Placement.Loading;
        var (fills, after) = AdNetworks.RollLoad();
        // The second roll happens just when the first one failed, and decides whether listeners
        // hear Timeout or NoFill. The placement ends as Failed either way.
        bool timedOut = !fills && AdNetworks.RollConnectionLost();
        AdNetworks.After(after, () =>
        {
            s.placements[id] = fills ? Placement.Ready : Placement.Failed;
            // Listeners are copied and the entry removed before anyone is told. A listener that
            // retries a failed load from its callback then gets a new entry; removing afterwards
            // would throw the retry's listener away.
            var told = s.waiting.TryGetValue(id, out var l) ? l.ToArray() : Array.Empty<IVireoAdsLoadListener>();
            s.waiting.Remove(id);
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
        placementId is not null && S.placements.TryGetValue(placementId, out var state) && state == Placement.Ready;

    /// <summary>Shows a loaded placement over the game; the start, a click and the completion go to the listener.</summary>
    public static void Show(string placementId, IVireoAdsShowListener? showListener)
    {
        var s = S;
        string id = placementId ?? "";
        void Fail(VireoAdsShowError error, string message) => AdNetworks.After(0, () => showListener?.OnVireoAdsShowFailure(id, error, message));
        // Unlike Load, Show does not wait for an initialization under way: Starting fails here as
        // well as No.
        if (s.init != Init.Done) { Fail(VireoAdsShowError.NotInitialized, "The network is not initialized."); return; }
        if (!IsReady(id)) { Fail(VireoAdsShowError.NotReady, $"Placement {id} is not ready."); return; }
        var card = new FullScreenAd("Vireo Ads", "Video ad", id, AdNetworks.Settings.AdSeconds, rewarded: false)
        {
            Creative = NextCreative(),
            IsTest = s.testMode,
        };
        // A refusal comes before the placement is removed, so the loaded ad stays ready for a
        // later Show.
        if (!AdNetworks.Present(card)) { Fail(VireoAdsShowError.AlreadyShowing, "Another ad is showing."); return; }
        // One load pays for one show: IsReady turns false now, and the next Load rolls again.
        s.placements.Remove(id);
        AdNetworks.After(0, () => showListener?.OnVireoAdsShowStart(id));
        card.clicked = () => AdNetworks.After(0, () => showListener?.OnVireoAdsShowClick(id));
        // Closing early still arrives as a completion callback, so listeners have to check the
        // state, where false becomes Skipped.
        card.closed = finished => AdNetworks.After(0, () => showListener?.OnVireoAdsShowComplete(id,
            finished ? VireoAdsShowCompletionState.Completed : VireoAdsShowCompletionState.Skipped));
    }

    /// <summary>The placement network's one banner: loaded by placement, shown at the network's own position.</summary>
    public static class Banner
    {
        /// <summary>The banner of one run.</summary>
        internal sealed class State
        {
            internal BannerSlot? slot;
            internal string loadedId = "";
            /// <summary>
            /// Number of the newest load. A delayed callback holding an older number drops its
            /// result.
            /// </summary>
            internal int generation;
            internal bool showWhenLoaded;
            internal BannerOptions? pendingOptions;
            internal BannerOptions? shownWith;
            internal BannerPosition position = BannerPosition.BottomCenter;
            internal bool isLoaded;
        }

        private static State B => VireoAds.S.banner;

        public static bool isLoaded => B.isLoaded;
        public static bool isShowing => IsShowing(B);
        public static BannerPosition Position => B.position;

        private static bool IsShowing(State b) => b.slot is not null && AdNetworks.Banners.Contains(b.slot);

        public static void SetPosition(BannerPosition position)
        {
            var b = B;
            // Remembered even without a slot, since Load reads it when it builds one; an existing
            // slot gets the new anchor at once.
            b.position = position;
            if (b.slot is not null) b.slot.Anchor = Anchor(position);
        }

        public static void Load(string placementId, BannerLoadOptions? options)
        {
            var network = VireoAds.S;
            var b = network.banner;
            string id = placementId ?? "";
            if (network.init == Init.Starting)
            {
                network.afterInit.Add(() => Load(id, options));
                return;
            }
            if (network.init != Init.Done)
            {
                AdNetworks.After(0, () => options?.errorCallback?.Invoke("The network is not initialized."));
                return;
            }
            // Makes earlier loads stale. With load 1 pending, a second call makes this 2; when
            // load 1 comes back, 1 differs from 2 and it ends without calling either of its
            // callbacks.
            int generation = ++b.generation;
            var (fills, after) = AdNetworks.RollLoad();
            AdNetworks.After(after, () =>
            {
                if (generation != b.generation) return;
                if (!fills)
                {
                    options?.errorCallback?.Invoke($"No fill for banner placement {id}.");
                    return;
                }
                // Has to be read before b.slot is replaced: the new slot is not in the banner
                // list, so the answer would turn false and a visible banner would vanish on
                // reload.
                bool wasShowing = IsShowing(b);
                if (b.slot is not null) AdNetworks.HideBanner(b.slot);
                b.slot = new BannerSlot("Vireo Ads", id, 320, 50, Anchor(b.position)) { Creative = NextCreative(), IsTest = network.testMode, clicked = Click };
                b.loadedId = id;
                b.isLoaded = true;
                options?.loadCallback?.Invoke();
                // Puts the replacement on screen without Reveal: shownWith stays in force and
                // showCallback is not called again.
                if (wasShowing) AdNetworks.ShowBanner(b.slot);
                // A Show made inside the load callback has already revealed the banner and cleared
                // the flag, so this does not repeat it.
                if (b.showWhenLoaded && b.loadedId == id) Reveal(b, b.pendingOptions);
            });
        }

        /// <summary>Shows the loaded banner; asked while a load of it is under way, shows it when that load fills.</summary>
        public static void Show(string placementId, BannerOptions? options)
        {
            var network = VireoAds.S;
            var b = network.banner;
            string id = placementId ?? "";
            if (network.init == Init.Starting)
            {
                network.afterInit.Add(() => Show(id, options));
                return;
            }
            if (network.init != Init.Done) return;
            if (b.isLoaded && b.loadedId == id && b.slot is not null)
            {
                Reveal(b, options);
                return;
            }
            b.showWhenLoaded = true;
            b.pendingOptions = options;
        }

        public static void Hide(bool destroy = false)
        {
            var b = B;
            b.showWhenLoaded = false;
            bool wasShowing = IsShowing(b);
            if (b.slot is not null) AdNetworks.HideBanner(b.slot);
            if (wasShowing && b.shownWith?.hideCallback is { } hidden) AdNetworks.After(0, hidden);
            if (destroy)
            {
                b.slot = null;
                b.isLoaded = false;
                b.loadedId = "";
                // Invalidates a load still under way, which would otherwise bring the destroyed
                // banner back as loaded.
                b.generation++;
            }
        }

        /// <summary>
        /// Needs a slot; shared by Show and by a load that finds a show waiting. Showing a banner
        /// that is already up makes the new options current and calls their showCallback.
        /// </summary>
        private static void Reveal(State b, BannerOptions? options)
        {
            b.showWhenLoaded = false;
            b.pendingOptions = null;
            b.shownWith = options;
            AdNetworks.ShowBanner(b.slot!);
            if (options?.showCallback is { } shown) AdNetworks.After(0, shown);
        }

        /// <summary>
        /// Given to each slot as its click handler. It looks up the options at click time, so a
        /// later Show with other options redirects clicks without a new slot.
        /// </summary>
        internal static void Click()
        {
            var b = B;
            if (IsShowing(b) && b.shownWith?.clickCallback is { } click) AdNetworks.After(0, click);
        }

        internal static BannerSlot? Slot => B.slot;

        /// <summary>
        /// Center and values outside the enum both end at the center anchor.
        /// </summary>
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

    private static readonly string[] Creatives =
    {
        "Hollow Pines Cabins: book a quiet weekend",
        "Ironroot boots: walk softly",
        "Old Mill Bakery: bread before dawn",
    };

    /// <summary>
    /// Full-screen ads and banners draw on one counter, advanced after use: 4 gives index 1 of the
    /// three texts, then 5 gives index 2. A card that Present refuses has still used up its turn.
    /// </summary>
    private static string NextCreative() => Creatives[S.creative++ % Creatives.Length];
}
