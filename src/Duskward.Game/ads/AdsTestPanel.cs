/*
 * Ad events, button presses and, while the panel is open, engine log lines all end in one
 * thread-safe queue, which Update drains into the pane. AdsTestPanelEntry.Build makes the
 * controller, the panel component and a child canvas, then lays out the buttons through
 * ButtonColumn and leaves the canvas hidden. Start subscribes to the events, and Update listens
 * for the shortcut that runs Open or Close. Those two borrow the global log's switch and sink and
 * hand them back, so they must stay paired. A button click goes through Call, which queues the
 * label and then runs the operation.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Duskward.Game.Menus.Options;
using Duskward.Game.SceneData;
using Duskward.Game.UI;
using Duskward.Platform;
using Duskward.Platform.Ads;
using Duskward.Platform.AdMob;
using Duskward.Platform.Vireo;

namespace Duskward.Game.Ads;

/// <summary>
/// The developer's ads panel over the main menu: a button for every public operation of the ads service and of
/// the stand-alone AdMob controller, and a pane with their events and log lines as they come. Ctrl+Shift+A opens
/// and closes it; while it is open the engine log is on, whatever the menu set.
/// </summary>
public class AdsTestPanel : Component
{
    /// <summary>
    /// The pane's height is matched to this count: 814 units of text for 32 lines leaves about 25
    /// units a line at font size 18.
    /// </summary>
    public const int MaxLines = 32;

    /// <summary>The panel's canvas, shown while open.</summary>
    public GameObject? panel;
    public Text? logPane;
    public Text? status;
    public GoogleAdMobController? admob;

    /// <summary>
    /// Touched on the update path alone, so it needs no lock; other threads reach it through the
    /// queue.
    /// </summary>
    private readonly List<string> _lines = new();
    private readonly ConcurrentQueue<string> _incoming = new();
    /// <summary>
    /// Keeps the exact delegate given to each event, because RemoveListener has to be handed that
    /// same one and an equal-looking new lambda would not match.
    /// </summary>
    private readonly List<(UiEvent e, Action a)> _wired = new();
    private Action<LogLevel, string>? _previousSink, _sink;
    private bool _logWasEnabled;
    private float _nextStatus;
    private Action? _rewarded;

    /// <summary>
    /// Read from the canvas itself, with no separate flag to keep in step; a missing or destroyed
    /// canvas counts as closed.
    /// </summary>
    public bool IsOpen => panel.IsAlive() && panel.activeSelf;

    /// <summary>The lines the pane shows, oldest first.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>
    /// Subscribes whether or not the panel is open, so events that come while it is closed wait in
    /// the queue and show at the next opening. The service and the controller are looked up once
    /// here; one that is absent now gets no lines later.
    /// </summary>
    protected override void Start()
    {
        var ads = AdsManager.Instance;
        if (ads.IsAlive())
        {
            Wire(ads.OnAdLoadedEvent, "service: OnAdLoadedEvent");
            Wire(ads.OnAdFailedToLoadEvent, "service: OnAdFailedToLoadEvent");
            Wire(ads.OnAdOpeningEvent, "service: OnAdOpeningEvent");
            Wire(ads.OnAdFailedToShowEvent, "service: OnAdFailedToShowEvent");
            Wire(ads.OnAdClosedEvent, "service: OnAdClosedEvent");
            // Rewarded is raised at the end of every RewardPlayer run, even one that found neither
            // thrower, so this line tells that the grant ran; the warning before it tells what was
            // missing. The delegate is kept in a field for the unsubscribing in OnDestroy.
            _rewarded = () => Note("service: reward granted");
            ads.Rewarded += _rewarded;
        }
        if (admob.IsAlive())
        {
            Wire(admob.OnAdLoadedEvent, "controller: OnAdLoadedEvent");
            Wire(admob.OnAdFailedToLoadEvent, "controller: OnAdFailedToLoadEvent");
            Wire(admob.OnAdOpeningEvent, "controller: OnAdOpeningEvent");
            Wire(admob.OnAdFailedToShowEvent, "controller: OnAdFailedToShowEvent");
            Wire(admob.OnAdClosedEvent, "controller: OnAdClosedEvent");
        }
    }

    private void Wire(UiEvent e, string line)
    {
        Action a = () => Note(line);
        e.AddListener(a);
        _wired.Add((e, a));
    }

    protected override void OnDestroy()
    {
        // The service outlives the menu: take this panel's listeners off it.
        foreach (var (e, a) in _wired) e.RemoveListener(a);
        _wired.Clear();
        // Rewarded is a plain event, not a UiEvent, so it is not in the wired list and is taken
        // off by itself, if the service is still alive.
        if (_rewarded is not null && AdsManager.Instance.IsAlive()) AdsManager.Instance.Rewarded -= _rewarded;
        // Gives the log its former sink and switch back, so that it does not go on feeding a
        // destroyed panel.
        if (IsOpen) Close();
    }

    protected override void Update()
    {
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        // The modifiers may be held, but A must go down in this very frame, so one press toggles
        // once. The test stands before the closed-panel return, or the shortcut could not open the
        // panel.
        if (ctrl && shift && Input.GetKeyDown(KeyCode.A))
        {
            if (IsOpen) Close();
            else Open();
        }
        if (!IsOpen) return;

        bool changed = false;
        while (_incoming.TryDequeue(out var line))
        {
            _lines.Add(line);
            changed = true;
        }
        // Drops the oldest lines after the whole queue is in: with 30 lines held and 5 new, 35 -
        // 32 = 3 go from the front.
        if (_lines.Count > MaxLines) _lines.RemoveRange(0, _lines.Count - MaxLines);
        if (changed && logPane is not null) logPane.text = string.Join("\n", _lines);
        // Refreshes four times a second at most, on unscaled time, so a paused or slowed game does
        // not hold the status back.
        if (Time.unscaledTime >= _nextStatus && status is not null)
        {
            _nextStatus = Time.unscaledTime + 0.25f;
            status.text = Status();
        }
    }

    public void Open()
    {
        // A second opening must not get past this point: it would save the panel's own sink as the
        // previous one, and the forced log switch as the menu's setting.
        if (!panel.IsAlive() || IsOpen) return;
        panel.SetActive(true);
        _logWasEnabled = Log.Enabled;
        Log.Enabled = true;
        _previousSink = Log.Sink;
        // The wrapper captures this local and not the field, so it goes on forwarding to the sink
        // of its own opening whatever the field holds later.
        var previous = _previousSink;
        // Lines may come from any thread; the pane takes them in its next update.
        _sink = (level, text) =>
        {
            previous?.Invoke(level, text);
            _incoming.Enqueue(level == LogLevel.Info ? text : $"{level.ToString().ToLowerInvariant()}: {text}");
        };
        Log.Sink = _sink;
        Note("panel opened: " + AdNetworks.Settings);
    }

    public void Close()
    {
        if (!IsOpen) return;
        panel!.SetActive(false);
        // Puts the old sink back only if the panel's is still in place; a sink that someone else
        // set meanwhile is left alone.
        if (Log.Sink == _sink) Log.Sink = _previousSink;
        Log.Enabled = _logWasEnabled;
    }

    private void Note(string line) => _incoming.Enqueue(line);

    /// <summary>Runs a panel button's operation and notes it in the pane.</summary>
    internal void Call(string label, Action operation)
    {
        // Noted before the operation runs, so the lines it causes follow its label, and the label
        // is there even if it throws.
        Note("> " + label);
        operation();
    }

    private string Status()
    {
        var ads = AdsManager.Instance;
        // "not loaded" covers a request still on its way as well as one that failed. Showing a
        // rewarded ad replaces the field at once, so this describes the newest request, not the ad
        // on screen.
        string rewarded = !ads.IsAlive() || ads.rewardedAd is null ? "none" : ads.rewardedAd.IsLoaded() ? "loaded" : "not loaded";
        string appOpen = !admob.IsAlive() ? "-" : admob.isShowingAppOpenAd ? "showing" : admob.appOpenAd is null ? "none" : "loaded";
        return string.Create(CultureInfo.InvariantCulture,
            $"Networks: {AdNetworks.Settings}.  Placement network {(VireoAds.isInitialized ? "initialized" : "not initialized")}, " +
            $"rewarded placement {(ads.IsAlive() && VireoAds.IsReady(ads._VireoRewardedId) ? "ready" : "not ready")}.  " +
            $"AdMob rewarded: {rewarded}.  App-open ad: {appOpen}.  Banners on screen: {AdNetworks.Banners.Count}.");
    }
}

/// <summary>
/// The ads test panel of the main menu, with the stand-alone AdMob controller it drives (the menu is the scene
/// that carries one). Nothing of it shows until Ctrl+Shift+A.
/// </summary>
public sealed record AdsTestPanelEntry(string Id, AdIds Ids) : SceneEntry(Id)
{
    private static readonly Color Face = new(0.1f, 0.12f, 0.16f, 0.95f);
    private static readonly Color Gold = new(0.98f, 0.75f, 0.15f);
    /// <summary>
    /// Distances from the canvas's top left corner, with y falling as it goes down. Column and Row
    /// are steps from one button to the next; the buttons are 10 and 4 smaller, which leaves the
    /// gaps.
    /// </summary>
    private const float Column = 330, Row = 44, Top = -160;

    public override void Build(GameObject go, SceneBuild scene)
    {
        var admob = AdMobController.Configure(go.AddComponent<GoogleAdMobController>(), Ids);
        var panel = go.AddComponent<AdsTestPanel>();
        panel.admob = admob;

        var canvasObject = new GameObject("Ads Test Canvas");
        // The canvas is a child and the panel component sits on the parent, so hiding the canvas
        // leaves Update running to hear the shortcut.
        canvasObject.transform.SetParent(go.transform, false);
        var canvas = Ui.Canvas(canvasObject, 20);
        panel.panel = canvasObject;
        var backdrop = Ui.Cover(canvas, "Backdrop", new Color(0.02f, 0.02f, 0.03f, 0.9f));
        backdrop.raycastTarget = true;   // the menu under the panel takes no clicks

        Ui.Label(canvas, "Title", "Ads test panel  (Ctrl+Shift+A closes)", new Vector2(0, 1), new Vector2(20, -80), new Vector2(1300, 40),
                 28, TextAnchor.MiddleLeft, Gold, FontStyle.Bold);
        panel.status = Ui.Label(canvas, "Status", "", new Vector2(0, 1), new Vector2(20, -118), new Vector2(1880, 34), 18, TextAnchor.MiddleLeft);
        panel.status.horizontalOverflow = HorizontalWrapMode.Overflow;

        // Looked up at each click, not captured while building, so the buttons reach whichever
        // service is current then. One must exist by the time a service button is pressed.
        AdsManager Ads() => AdsManager.Instance;
        string Rewarded() => Ads()._VireoRewardedId;
        var reward = new Reward("Reward", 1);

        var col = new ButtonColumn(canvas, panel, 0, "service");
        col.Heading("Service: rewarded");
        col.Add("ShowRewardedVireoAd()", () => Ads().ShowRewardedVireoAd());
        col.Add("ShowRewardedAdAdmob()", () => Ads().ShowRewardedAdAdmob());
        col.Add("LoadAdVireoRewarded()", () => Ads().LoadAdVireoRewarded());
        col.Add("RequestAndLoadRewardedAd()", () => Ads().RequestAndLoadRewardedAd());
        col.Add("RewardPlayer()", () => Ads().RewardPlayer());
        col.Add("RewardPlayer(sender, args)", () => Ads().RewardPlayer(Ads(), reward));
        col.Heading("Service: set-up");
        col.Add("InitializeAds()", () => Ads().InitializeAds());
        col.Add("OpenAdInspector()", () => Ads().OpenAdInspector());
        // Made without a click action, because the action needs the button itself to rewrite its
        // label, and that is known only after Add returns.
        col.Add("Placement banner: bottom centre", null, out var position);
        position.onClick.AddListener(() =>
        {
            // Steps from the network's current position, not from a counter, and wraps over values
            // 0 to 6: after 6 comes (6 + 1) % 7 = 0.
            var next = (BannerPosition)(((int)VireoAds.Banner.Position + 1) % 7);
            panel.Call("placement banner to " + next, () => VireoAds.Banner.SetPosition(next));
            position.GetComponentInChildren<Text>()!.text = "Placement banner: " + next;
        });

        col = new ButtonColumn(canvas, panel, 2, "service");
        col.Heading("Service: other formats");
        col.Add("LoadAdVireoInst()", () => Ads().LoadAdVireoInst());
        col.Add("ShowAdVireoInst()", () => Ads().ShowAdVireoInst());
        col.Add("RequestAndLoadInterstitialAd()", () => Ads().RequestAndLoadInterstitialAd());
        col.Add("ShowInterstitialAdAdmob()", () => Ads().ShowInterstitialAdAdmob());
        col.Add("DestroyInterstitialAd()", () => Ads().DestroyInterstitialAd());
        col.Add("RequestBannerAd()", () => Ads().RequestBannerAd());
        col.Add("DestroyBannerAd()", () => Ads().DestroyBannerAd());
        col.Add("RequestMediumBannerAd()", () => Ads().RequestMediumBannerAd());
        col.Add("DestroyMediumBannerAd()", () => Ads().DestroyMediumBannerAd());
        col.Add("LoadBannerVireo()", () => Ads().LoadBannerVireo());
        col.Add("ShowBannerVireoAd()", () => Ads().ShowBannerVireoAd());
        col.Add("HideBannerVireoAd()", () => Ads().HideBannerVireoAd());

        // These call the service's listener methods directly, with no network involved. Some have
        // real effects: ShowStart with the rewarded id grants the reward, and ShowComplete loads
        // the placement again.
        col = new ButtonColumn(canvas, panel, 1, "service");
        col.Heading("Service: network callbacks");
        col.Add("OnInitializationComplete()", () => Ads().OnInitializationComplete());
        col.Add("OnInitializationFailed(..)", () => Ads().OnInitializationFailed(VireoAdsInitializationError.InternalError, "from the panel"));
        col.Add("OnVireoAdsAdLoaded(rewarded)", () => Ads().OnVireoAdsAdLoaded(Rewarded()));
        col.Add("OnVireoAdsFailedToLoad(..)", () => Ads().OnVireoAdsFailedToLoad(Rewarded(), VireoAdsLoadError.NoFill, "from the panel"));
        col.Add("OnVireoAdsShowFailure(..)", () => Ads().OnVireoAdsShowFailure(Rewarded(), VireoAdsShowError.NotReady, "from the panel"));
        col.Add("OnVireoAdsShowStart(rewarded)", () => Ads().OnVireoAdsShowStart(Rewarded()));
        col.Add("OnVireoAdsShowClick(rewarded)", () => Ads().OnVireoAdsShowClick(Rewarded()));
        col.Add("OnVireoAdsShowComplete(..)", () => Ads().OnVireoAdsShowComplete(Rewarded(), VireoAdsShowCompletionState.Completed));

        col = new ButtonColumn(canvas, panel, 3, "controller");
        col.Heading("AdMob controller");
        col.Add("SetUpAdMob()", () => admob.SetUpAdMob());
        col.Add("RequestBannerAd()", () => admob.RequestBannerAd());
        col.Add("DestroyBannerAd()", () => admob.DestroyBannerAd());
        col.Add("RequestMediumBannerAd()", () => admob.RequestMediumBannerAd());
        col.Add("DestroyMediumBannerAd()", () => admob.DestroyMediumBannerAd());
        col.Add("RequestAndLoadInterstitialAd()", () => admob.RequestAndLoadInterstitialAd());
        col.Add("ShowInterstitialAd()", () => admob.ShowInterstitialAd());
        col.Add("DestroyInterstitialAd()", () => admob.DestroyInterstitialAd());
        col.Add("RequestAndLoadRewardedAd()", () => admob.RequestAndLoadRewardedAd());
        col.Add("ShowRewardedAd()", () => admob.ShowRewardedAd());
        col.Add("RewardPlayer()", () => admob.RewardPlayer());
        col.Add("RewardPlayer(sender, args)", () => admob.RewardPlayer(admob, reward));
        col.Add("RequestAndLoadRewardedInterstitialAd()", () => admob.RequestAndLoadRewardedInterstitialAd());
        col.Add("ShowRewardedInterstitialAd()", () => admob.ShowRewardedInterstitialAd());
        col.Add("RequestAndLoadAppOpenAd()", () => admob.RequestAndLoadAppOpenAd());
        col.Add("ShowAppOpenAd()", () => admob.ShowAppOpenAd());
        col.Add("OpenAdInspector()", () => admob.OpenAdInspector());
        col.Add("OnApplicationPause(true)", () => admob.OnApplicationPause(true));
        col.Add("OnApplicationPause(false)", () => admob.OnApplicationPause(false));

        // Starts right of the four columns: 20 + 4 * 330 + 10 = 1350. A fifth column would run
        // into it.
        var pane = Ui.Image(canvas, "Log", new Vector2(0, 1), new Vector2(20 + 4 * Column + 10, Top), new Vector2(520, 830), new Color(0f, 0f, 0f, 0.6f));
        panel.logPane = Ui.Label(pane, "Lines", "", new Vector2(0, 1), new Vector2(10, -8), new Vector2(500, 814), 18, TextAnchor.UpperLeft);
        // Long entries run on instead of wrapping, so each keeps to one row and the line limit
        // still fits the pane.
        panel.logPane.horizontalOverflow = HorizontalWrapMode.Overflow;

        // The canvas must start inactive, since its active state is what counts as open: left
        // active, Open would return at once and the log would not be hooked.
        canvasObject.SetActive(false);
    }

    /// <summary>Buttons one under the other, in one of the panel's columns from the left.</summary>
    private sealed class ButtonColumn
    {
        private readonly Canvas _canvas;
        private readonly AdsTestPanel _panel;
        private readonly float _x;
        private readonly string _owner;
        /// <summary>
        /// Where the next heading or button goes. A heading moves it down 40 and a button 44, so
        /// the first button is at -200; the longest column, with 19 buttons, has its last at -992.
        /// </summary>
        private float _y = Top;

        /// <param name="owner">"service" or "controller": whose operations the buttons call; it names their objects.</param>
        public ButtonColumn(Canvas canvas, AdsTestPanel panel, int index, string owner)
        {
            _canvas = canvas;
            _panel = panel;
            // The index sets the place, not the order of creation: 0 to 3 give 20, 350, 680 and
            // 1010.
            _x = 20 + index * Column;
            _owner = owner;
        }

        public void Heading(string text)
        {
            Ui.Label(_canvas, text, text, new Vector2(0, 1), new Vector2(_x, _y), new Vector2(Column - 10, 36), 20, TextAnchor.LowerLeft, Gold, FontStyle.Bold);
            _y -= 40;
        }

        public void Add(string label, Action operation) => Add(label, () => _panel.Call(label, operation), out _);

        public void Add(string label, Action? onClick, out Button button)
        {
            // The owner in the object's name tells apart buttons with the same label, such as
            // RequestBannerAd() of the service and of the controller. Labels over 32 characters
            // get the smaller font: RequestAndLoadRewardedInterstitialAd() has 38 and takes 15,
            // RequestAndLoadInterstitialAd() has 30 and keeps 18.
            button = Ui.Button(_canvas, $"{_owner}: {label}", label, new Vector2(0, 1), new Vector2(_x, _y), new Vector2(Column - 10, Row - 4), onClick, label.Length > 32 ? 15 : 18);
            button.GetComponent<Image>()!.color = Face;
            _y -= Row;
        }
    }
}
