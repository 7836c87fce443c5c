/*
 * Plays ads over the game in a real window and checks both the picture and who receives the input.
 * The tests let WindowHost.Run advance a fixed number of frames, some with a screenshot whose
 * pixels are sampled inside boxes taken from AdLayout. Where input matters they then open a host,
 * attach it to the engine and step single frames, playing mouse or key events between them. The
 * window and its input state are shared by the whole process, so the class belongs to the
 * ProcessWide collection and releases the mouse after each test.
 */
using Duskward.Game.Ads;
using Duskward.Game.Scenes;
using Duskward.Platform;
using Duskward.Platform.Ads;
using Duskward.Platform.Vireo;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;
using static Duskward.Host.Tests.Automation;

namespace Duskward.Host.Tests;

/// <summary>Ads drawn over the game in a real window: the full-screen card, the banners, and clicks on them.</summary>
[Collection(ProcessWide.Name)]
public sealed unsafe class AdWindowTests : IDisposable
{
    // Set DUSKWARD_SHOTS to a folder to keep the pictures these tests take.
    private readonly string _dir = Environment.GetEnvironmentVariable("DUSKWARD_SHOTS") is { Length: > 0 } keep
        ? keep : Path.Combine(Path.GetTempPath(), "duskward-ads-" + Guid.NewGuid().ToString("N"));

    public AdWindowTests()
    {
        Directory.CreateDirectory(_dir);
        GameSetup.RegisterResources();
    }

    /// <summary>
    /// Short times keep the runs brief, and the frame counts below depend on them: at 1/60 s a
    /// frame, loading takes about 12 frames and an ad about 180.
    /// </summary>
    private static readonly AdNetworkSettings Networks = new() { LoadLatency = 0.2f, AdSeconds = 3f };

    public void Dispose()
    {
        // A test that fails between press and release would leave the button down for the next
        // test in this process, so it is released here and the event is polled in.
        Play(MouseUp, 0);
        PollInputEvents();
        // Pictures are deleted only from the temporary folder; a folder named in DUSKWARD_SHOTS is
        // kept.
        if (Environment.GetEnvironmentVariable("DUSKWARD_SHOTS") is not { Length: > 0 })
            try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Adds up the touches the game sees in each frame, so a total of 0 proves that no frame let a
    /// click through.
    /// </summary>
    private sealed class TouchProbe : Component
    {
        public int touches;
        protected override void Update() => touches += Input.touchCount;
    }

    /// <summary>Share of sampled pixels inside <paramref name="box"/> that pass <paramref name="test"/>.</summary>
    private static float Share(string png, AdLayout.Box box, Func<RL.Color, bool> test)
    {
        var img = LoadImage(png);
        // raylib returns an empty image for a file it cannot load, so a missing screenshot is
        // caught here instead of at the pixel access.
        Assert.True(img.Width > 0, "no screenshot");
        var px = LoadImageColors(img);
        int all = 0, hits = 0;
        // Every third pixel in both directions is enough for a share: a box of 300 by 240 gives
        // 100 * 80 = 8000 samples. The box must lie within the picture, as the pixels are read
        // through a bare pointer, row after row.
        for (int y = (int)box.Y; y < (int)(box.Y + box.Height); y += 3)
            for (int x = (int)box.X; x < (int)(box.X + box.Width); x += 3)
            {
                all++;
                if (test(px[y * img.Width + x])) hits++;
            }
        UnloadImageColors(px);
        UnloadImage(img);
        // A box without samples counts as 0, which fails the callers' "more than" checks.
        return all == 0 ? 0 : hits / (float)all;
    }

    /// <summary>
    /// Nearly white, with a little less blue allowed: (240, 235, 220) passes, (240, 235, 210) does
    /// not.
    /// </summary>
    private static bool IsPaper(RL.Color c) => c.R > 225 && c.G > 225 && c.B > 215;

    [WindowFact]
    public void A_full_screen_ad_is_a_card_over_the_still_game_and_its_close_button_ends_it_without_the_game_seeing_the_click()
    {
        string shot = Path.Combine(_dir, "full-screen-ad.png");
        using var engine = TestEngine.Start(Networks, GameSetup.RegisterScenes, 1);
        var probe = new GameObject("Probe").AddComponent<TouchProbe>();
        AdsManager.Instance.RequestAndLoadRewardedAd();
        // Past the level's fade from black, so that the house is seen behind the card.
        Assert.True(WindowHost.Run(engine, new WindowOptions { Frames = 420, FixedDeltaTime = 1f / 60 }));
        Assert.True(AdsManager.Instance.rewardedAd!.IsLoaded());

        AdsManager.Instance.ShowRewardedAdAdmob();
        // Read once the ad is up, so that the 60 frames that follow must not move the game's clock
        // at all.
        float gameTime = Time.time;
        Assert.True(WindowHost.Run(engine, new WindowOptions { Frames = 60, FixedDeltaTime = 1f / 60, ScreenshotPath = shot }));
        Assert.Equal(gameTime, Time.time);   // the game stood still behind the ad
        // The layout is computed for 1280 by 720 and must match the size of the screenshot, or the
        // samples would miss the card.
        var card = AdLayout.Card(1280, 720);
        Assert.True(Share(shot, card, IsPaper) > 0.5f, "no card over the game");
        // Samples the full-height strip to the left of the card. A pixel is dim when its brightest
        // channel is below 110, and nine in ten must be.
        Assert.True(Share(shot, new AdLayout.Box(0, 0, card.X, 720), c => Math.Max(c.R, Math.Max(c.G, c.B)) < 110) > 0.9f, "the game is not dimmed");

        // From here the test steps the frames itself, so that input can be placed between them.
        using var host = WindowHost.Open(new WindowOptions());
        engine.Host = host;
        void Frame() => engine.Tick();
        var close = AdLayout.CloseButton(1280, 720);
        Frame();
        Play(MousePosition, (int)(close.X + close.Width / 2), (int)(close.Y + close.Height / 2));
        Play(MouseDown, 0);
        // Press and release are kept in separate frames, so that the press is seen as held for one
        // frame.
        Frame();
        Play(MouseUp, 0);
        Frame();
        Frame();
        Assert.Null(AdNetworks.FullScreen);
        Assert.Equal(0, probe.touches);
        Assert.Equal(0, engine.ErrorCount);
    }

    [WindowFact]
    public void Escape_on_a_finished_ad_closes_it_and_only_that()
    {
        // The key that closed the ad used to reach the game in the same frame and open the pause menu behind it.
        using var engine = TestEngine.Start(Networks, GameSetup.RegisterScenes, 1);
        AdsManager.Instance.RequestAndLoadRewardedAd();
        Assert.True(WindowHost.Run(engine, new WindowOptions { Frames = 420, FixedDeltaTime = 1f / 60 }));
        AdsManager.Instance.ShowRewardedAdAdmob();
        // 240 frames are 4 seconds, longer than the 3 seconds of the ad, so it has finished but
        // still waits to be closed.
        Assert.True(WindowHost.Run(engine, new WindowOptions { Frames = 240, FixedDeltaTime = 1f / 60 }));
        Assert.True(AdNetworks.FullScreen is { Finished: true }, "the ad ran to its end");

        using var host = WindowHost.Open(new WindowOptions());
        engine.Host = host;
        void Frame() => engine.Tick();
        Frame();
        Play(KeyDown, (int)RL.KeyboardKey.Escape);
        Frame();
        Play(KeyUp, (int)RL.KeyboardKey.Escape);
        // The frames after the release give a leaked key press time to open the pause menu before
        // the check.
        Frame();
        Frame();
        Assert.Null(AdNetworks.FullScreen);
        var pause = EngineObject.FindObjectOfType<Duskward.Game.Flow.GamePlayUI>()!;
        Assert.False(pause.isPaused, "the pause menu opened behind the ad");
        // A time scale of 1 shows that the game runs again after the ad.
        Assert.Equal(1f, Time.timeScale);

        Play(KeyDown, (int)RL.KeyboardKey.Escape);   // the next press is the game's again
        Frame();
        Play(KeyUp, (int)RL.KeyboardKey.Escape);
        Frame();
        Assert.True(pause.isPaused);
    }

    [WindowFact]
    public void The_test_panel_with_a_banner_in_each_corner()
    {
        string shot = Path.Combine(_dir, "ads-test-panel.png");
        using var engine = TestEngine.Start(Networks, GameSetup.RegisterScenes, 0);
        Assert.True(WindowHost.Run(engine, new WindowOptions { Frames = 10, FixedDeltaTime = 1f / 60 }));
        var panel = EngineObject.FindObjectOfType<AdsTestPanel>()!;
        panel.Open();
        var ads = AdsManager.Instance;
        panel.admob!.RequestBannerAd();       // the smart banner: the whole top, top left included; first, so under the next
        ads.RequestBannerAd();                // top right
        ads.RequestMediumBannerAd();          // bottom left
        // The corner is chosen before the banner is shown, so that it does not share one with the
        // others.
        VireoAds.Banner.SetPosition(BannerPosition.BottomRight);
        ads.ShowBannerVireoAd();              // bottom right, once the network is up
        // 90 frames are 1.5 seconds, which leaves the networks time to start and the banners time
        // to load before the picture is taken.
        Assert.True(WindowHost.Run(engine, new WindowOptions { Frames = 90, FixedDeltaTime = 1f / 60, ScreenshotPath = shot }));
        Assert.Equal(4, AdNetworks.Banners.Count);

        foreach (var slot in AdNetworks.Banners)
            Assert.True(Share(shot, AdLayout.Banner(slot, 1280, 720), IsPaper) > 0.3f, $"the {slot.Network} banner at {slot.Anchor} is not drawn");
        // The corner boxes are fixed numbers, not taken from AdLayout, so a mistake in the layout
        // cannot hide itself; the second one ends exactly at 1280 by 720.
        Assert.True(Share(shot, new AdLayout.Box(0, 0, 40, 40), IsPaper) > 0.3f, "nothing in the top left corner");
        Assert.True(Share(shot, new AdLayout.Box(1240, 680, 40, 40), IsPaper) > 0.3f, "nothing in the bottom right corner");
        Assert.Equal(0, engine.ErrorCount);
    }

    [WindowFact]
    public void A_click_on_a_banner_is_the_banners_not_the_games()
    {
        using var engine = TestEngine.Start(Networks, GameSetup.RegisterScenes, 1);
        var probe = new GameObject("Probe").AddComponent<TouchProbe>();
        AdsManager.Instance.RequestBannerAd();   // (the level's start takes a medium rectangle away)
        int opened = 0;
        AdsManager.Instance.OnAdOpeningEvent.AddListener(() => opened++);
        using var host = WindowHost.Open(new WindowOptions());
        engine.Host = host;
        void Frame() => engine.Tick();
        // The banner appears only after its load latency, and Single below throws unless exactly
        // one is there.
        for (int i = 0; i < 20; i++) Frame();
        var box = AdLayout.Banner(AdNetworks.Banners.Single(), 1280, 720);

        Play(MousePosition, (int)(box.X + box.Width / 2), (int)(box.Y + box.Height / 2));
        Play(MouseDown, 0);
        Frame();
        Play(MouseUp, 0);
        Frame();
        Assert.Equal("Advertiser page", AdNetworks.FullScreen?.Format);   // the advertiser's page opens over the game
        Assert.Equal(0, probe.touches);
        // The page is closed from code, as only the click on the banner is under test.
        AdNetworks.FullScreen!.Close();
        Frame();
        Frame();
        // One click must raise the opening event once, counted after the page has closed and two
        // more frames have run.
        Assert.Equal(1, opened);
    }
}
