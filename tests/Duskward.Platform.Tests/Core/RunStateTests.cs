/*
 * Checks that starting a TestEngine resets the static state of the subsystems, and that the host's
 * input arrives in the frame that reads it. Rows pairs each kind of leftover with an action that
 * leaves it behind and a check that it is gone. The theory runs the action in a first engine,
 * requires the check to fail there, then starts a second engine and requires it to pass. Two
 * further tests follow a physics body beyond the end of its engine and record the order of calls
 * within a frame.
 */
using System.Numerics;
using Duskward.Platform.AdMob;
using Duskward.Platform.Ads;
using Duskward.Platform.Tests.Physics;
using Duskward.Platform.Tests.UI;
using Duskward.Platform.Tweening;
using Duskward.Platform.Vireo;
using P = Duskward.Platform.Physics;

namespace Duskward.Platform.Tests.Core;

/// <summary>Each engine owns the run state of its subsystems: a new one starts clean whatever the last one left.
/// (The clock, audio, trigger queries and navigation have tests of their own.)</summary>
public class RunStateTests : UiTest
{
    /// <summary>
    /// Issues a label in each OnGUI call, so GUI.Commands is not empty when the first run stops.
    /// </summary>
    private sealed class Labeller : Component
    {
        protected override void OnGUI() => GUI.Label(new Rect(0, 0, 100, 20), "left behind");
    }

    /// <summary>Hands AdMob's main-thread executor work after the frame's executor step, so some is always waiting
    /// when the run ends; the work notes the engine it ran in.</summary>
    private sealed class LateQueuer : Component
    {
        /// <summary>
        /// Static, so it outlives the first engine and the check can ask whether work queued there
        /// was carried out under the second one.
        /// </summary>
        public static readonly HashSet<Engine?> RanIn = new();
        protected override void LateUpdate() => MobileAdsEventExecutor.ExecuteInUpdate(() => RanIn.Add(Engine.Current));
    }

    /// <summary>
    /// The centre of the 1920 by 1080 image that one row lays over the screen, so a canvas left
    /// behind would be hit at this point.
    /// </summary>
    private static readonly Vector2 Middle = new(960, 540);
    private static readonly ShareContent Share = new("Share Via", "Play this", "https://example.org/app");

    // Calls of listeners that a run left behind.
    private static int s_heard;
    private static void Heard(ShareContent _) => s_heard++;
    private static void HeardSound(AudioSource source, AudioClip clip, bool oneShot) => s_heard++;

    /// <summary>True when <paramref name="act"/> reaches none of the listeners a run left behind.</summary>
    private static bool HeardNothing(Action act)
    {
        // Compares with the count before the call, because s_heard is static and keeps what
        // earlier rows added to it.
        int before = s_heard;
        act();
        return s_heard == before;
    }

    /// <summary>
    /// Starts a real sound, so playStarted has a reason to fire and a listener left behind would be
    /// counted.
    /// </summary>
    private static void PlayATick()
    {
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.clip = AudioClip.Create("tick", new float[100], 1000);
        source.Play();
    }

    // What a run leaves behind, and what a new engine must show instead.
    private static readonly Dictionary<string, (Action leave, Func<bool> clean)> Rows = new()
    {
        ["held keys and buttons"] = (() => { Input.Feed.KeyDown(KeyCode.W); Input.Feed.MouseButton(0, true); },
            () => !Input.GetKey(KeyCode.W) && !Input.GetMouseButton(0) && Input.touchCount == 0 && !Input.Feed.IsKeyHeld(KeyCode.W)),
        ["locked, hidden cursor"] = (() => { Cursor.lockState = CursorLockMode.Locked; Cursor.visible = false; },
            () => Cursor.lockState == CursorLockMode.None && Cursor.visible),
        ["gravity"] = (() => P.gravity = new Vector3(0, -1, 0),
            () => P.gravity == new Vector3(0, -9.81f, 0)),
        ["colliders"] = (() => Level.Box("Wall", new Vector3(0, 0, 3), Vector3.One),
            () => !P.Raycast(Vector3.Zero, Vector3.UnitZ) && PhysicsWorld.Current is null),
        ["running tweens"] = (() => new GameObject("Pulse").transform.DOScale(2f, 1f).SetLoops(-1, LoopType.Yoyo),
            () => Tweens.Count == 0),
        ["a canvas over the screen"] = (() => UiKit.Image(UiKit.Canvas(), "Cover", 0, 0, 1920, 1080, Color.black),
            () => UiDrawList.Commands.Count == 0 && !EventSystem.IsPointOverUI(Middle)),
        ["labels"] = (() => new GameObject("Labeller").AddComponent<Labeller>(),
            () => GUI.Commands.Count == 0),
        ["fog and ambient light"] = (() => { RenderSettings.fog = true; RenderSettings.ambientLight = Color.red; },
            () => !RenderSettings.fog && RenderSettings.ambientLight != Color.red),
        ["a camera"] = (() => new GameObject("Camera").AddComponent<Camera>(),
            () => Camera.main is null && Camera.allCamerasCount == 0),
        ["the log switched off"] = (() => Log.Enabled = false,
            () => Log.Enabled),
        ["the log kept on"] = (() => Log.KeepOn = true,
            () => !Log.KeepOn),
        ["log lines kept for inspection"] = (() => Log.Capture = new(),
            () => Log.Capture is null),
        ["a log sink of the run's own"] = (() => Log.Sink = null,
            () => Equals(Log.Sink, (Action<LogLevel, string>)Log.DefaultSink)),
        ["errors counted"] = (() => { Log.Sink = null; Log.Error("left behind"); },
            () => Log.ErrorCount == 0),
        ["the ad networks' settings"] = (() => AdNetworks.Restart(new AdNetworkSettings { Fill = AdFill.Never, LoadLatency = 9f, CloseWhenDone = true }),
            () => AdNetworks.Settings is { Fill: AdFill.Always, LoadLatency: 1f, CloseWhenDone: false }),
        ["a full-screen ad in front"] = (() => MobileAds.OpenAdInspector(_ => { }),
            () => AdNetworks.FullScreen is null && !AdNetworks.ApplicationPaused),
        ["ads asked for and the networks' set-up"] = (() =>
            {
                // These calls set the values the check reads: both networks' set-up flags, the
                // pause option, the game id and debug mode. The interstitial's load request is
                // there to raise LoadsRequested above 0.
                MobileAds.Initialize(null);
                MobileAds.SetiOSAppPauseOnBackground(true);
                VireoAds.Initialize("1234567", testMode: true, enablePerPlacementLoad: false, null);
                VireoAds.debugMode = true;
                new InterstitialAd("ca-app-pub-3940256099942544/1033173712").LoadAd(new AdRequest.Builder().Build());
            },
            () => AdNetworks.LoadsRequested == 0 && !MobileAds.IsInitialized && !MobileAds.AppPauseOnBackground &&
                  !VireoAds.isInitialized && VireoAds.GameId == "" && !VireoAds.debugMode),
        ["work waiting for AdMob's main thread"] = (() => new GameObject("Queuer").AddComponent<LateQueuer>(),
            () => !LateQueuer.RanIn.Contains(Engine.Current) && MobileAdsEventExecutor.Pending == 0),
        ["an address opened, then the system opener switched on"] = (() => { Application.OpenURL("https://example.org/left"); Application.UseSystemOpener = true; },
            () => Application.OpenedUrls.Count == 0 && !Application.UseSystemOpener),
        ["the window's focus lost"] = (() => Application.isFocused = false,
            () => Application.isFocused),
        ["text on the clipboard, and the desktop's clipboard"] = (() => { Clipboard.SystemWriter = _ => s_heard++; Clipboard.text = "left behind"; },
            () => Clipboard.text == "" && Clipboard.SystemWriter is null),
        ["a share and a listener of shares"] = (() => { DesktopShare.Shared += Heard; DesktopShare.Publish(Share); },
            () => DesktopShare.Last is null && HeardNothing(() => DesktopShare.Publish(Share))),
        ["a listener of sounds starting"] = (() => AudioSource.playStarted += HeardSound,
            () => HeardNothing(PlayATick)),
    };

    /// <summary>
    /// Hands over only the names, which xUnit can show as separate cases; the test looks up the two
    /// delegates itself.
    /// </summary>
    public static TheoryData<string> Leftovers => new(Rows.Keys);

    [Theory]
    [MemberData(nameof(Leftovers))]
    public void A_new_engine_starts_clean_whatever_the_last_run_left(string leftover)
    {
        var (leave, clean) = Rows[leftover];
        // Not disposed before the second engine starts, so a clean state has to come from starting
        // the second one and not from an orderly end of the first.
        var first = TestEngine.Start(() => { });
        leave();
        // Some leftovers appear only when frames run, such as labels, draw lists and work queued
        // in LateUpdate.
        first.RunFrames(3);
        // Without this check a row whose action does nothing would pass, since the state would be
        // clean all along.
        Assert.False(clean(), "the first run did not change anything");

        using var second = TestEngine.Start(() => { });
        // Gives leftovers that act only during a frame, such as queued work, the chance to show up
        // before the check.
        second.RunFrames(2);
        Assert.True(clean(), leftover);
    }

    [Fact]
    public void Bodies_of_an_ended_engine_keep_their_last_velocity_and_leave_no_trace_in_the_next()
    {
        Rigidbody crate = null!;
        var first = TestEngine.Start(() =>
        {
            Level.Floor();
            crate = Level.Crate("Crate", new Vector3(0, 5, 0));
        });
        first.RunSeconds(0.5f);
        var falling = crate.velocity;
        // Half a second at 9.81 gives about -4.9, so the crate is clearly moving and the later
        // comparison is not between two zeros.
        Assert.True(falling.Y < -2f);
        // The crate is read again after its world has ended, so its velocity must come from a
        // value that outlives the simulation.
        first.Dispose();

        using var second = TestEngine.Start(() => Level.Floor());
        second.RunSeconds(0.5f);
        // Exact equality: half a second of simulation in the second engine must not touch the old
        // body.
        Assert.Equal(falling, crate.velocity);
        // The one body is the second scene's own floor; the crate would make it two.
        Assert.Equal(1, PhysicsWorld.Current!.BodyCount);
    }

    /// <summary>
    /// Writes to the same list as KeyWatcher, so host calls and component updates form one sequence
    /// whose order can be compared.
    /// </summary>
    private sealed class FeedingHost : IFrameHost
    {
        public readonly List<string> Calls = new();
        public void FeedInput()
        {
            Calls.Add("feed");
            // At the second feed the count is still 1 from the frame before, so the tap is made
            // there and read by the Update of frame 2.
            if (Time.frameCount == 1) Input.Feed.TapKey(KeyCode.E);   // the clock has not moved on yet
        }
        public void DrawScene() => Calls.Add("draw");
        public void DrawGui(IReadOnlyList<GuiCommand> commands) => Calls.Add("labels");
        public void Present() => Calls.Add("present");
    }

    private sealed class KeyWatcher : Component
    {
        /// <summary>
        /// Must be set before the first Update, which uses it without a null check; the start
        /// callback assigns it right after AddComponent.
        /// </summary>
        public List<string>? Calls;
        protected override void Update() => Calls!.Add(Input.GetKeyDown(KeyCode.E) ? $"E down in frame {Time.frameCount}" : "update");
    }

    [Fact]
    public void The_host_feeds_its_input_at_the_start_of_the_frame_that_reads_it()
    {
        var host = new FeedingHost();
        using var e = TestEngine.Start(() => new GameObject("Watcher").AddComponent<KeyWatcher>().Calls = host.Calls);
        // Attached before the first of the two frames runs, so the list begins with a feed.
        e.Host = host;
        e.RunFrames(2);
        Assert.Equal(new[]
        {
            "feed", "update", "draw", "labels", "present",
            "feed", "E down in frame 2", "draw", "labels", "present",
        }, host.Calls);
    }
}
