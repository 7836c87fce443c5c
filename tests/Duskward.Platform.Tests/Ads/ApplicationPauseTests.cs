/*
 * Checks what a full-screen ad does to the game behind it. The test loads and shows an
 * interstitial on simulated networks, lets time pass while the ad is up, closes it, and compares
 * updates, clocks, pause notices, queued callbacks and audible voices before, during and after.
 */
using Duskward.Platform.Ads;
using Duskward.Platform.AdMob;
using Duskward.Platform.Audio;

namespace Duskward.Platform.Tests.Ads;

public class ApplicationPauseTests
{
    private const string Unit = "ca-app-pub-3940256099942544/1033173712";

    private sealed class Listener : Component
    {
        public int updates;
        public readonly List<bool> notices = new();
        protected override void Update() => updates++;
        // Not public, and not an engine hook: found by name, as a phone's engine finds it.
        private void OnApplicationPause(bool paused) => notices.Add(paused);
    }

    /// <summary>
    /// Half a second to load is covered by the 0.6 s run below, and two seconds of ad by the 3 s
    /// run.
    /// </summary>
    private static readonly AdNetworkSettings Networks = new() { LoadLatency = 0.5f, AdSeconds = 2f };

    [Fact]
    public void While_a_full_screen_ad_is_in_front_the_game_stands_still_silent_and_hears_the_pause_and_the_resume_once()
    {
        var device = new AudioVoiceMonitor();
        AudioOutput.Current = device;
        Listener? listener = null;
        AudioSource? music = null;
        using var e = TestEngine.Start(Networks, () =>
        {
            listener = new GameObject("L").AddComponent<Listener>();
            music = listener.gameObject.AddComponent<AudioSource>();
            // Ten seconds of silence at 1000 frames a second; looping keeps it alive however long
            // the test runs.
            music.clip = AudioClip.Create("music", new float[10_000], 1000);
            music.loop = true;
            music.ignoreListenerPause = true;   // even what the game's own pause lets play
            music.Play();
        });
        var ad = new InterstitialAd(Unit);
        int opened = 0;
        // The count rises only when the executor's queue is worked off in a game update, so it
        // shows whether queued work leaks through the pause.
        ad.OnAdOpening += (_, _) => MobileAdsEventExecutor.ExecuteInUpdate(() => opened++);
        ad.LoadAd(new AdRequest.Builder().Build());
        e.RunSeconds(0.6f);
        Assert.True(ad.IsLoaded());

        ad.Show();
        e.Tick();
        // The baselines are taken after one tick with the ad up, so what follows must not move
        // them at all.
        int updates = listener!.updates;
        float time = Time.time, realTime = Time.unscaledTime;
        e.RunSeconds(3f);                     // the ad counts down on the networks' clock meanwhile
        Assert.Equal(updates, listener.updates);
        Assert.Equal((time, realTime), (Time.time, Time.unscaledTime));
        Assert.Equal(new[] { true }, listener.notices);
        Assert.Equal(0, opened);              // the forwarded work waits for the game's next update
        Assert.True(AdNetworks.FullScreen!.Finished);
        Assert.Equal(0, device.Audible);

        AdNetworks.FullScreen.Close();
        // A single tick after closing must bring the resume notice, one update, the queued
        // callback and the sound back together.
        e.Tick();
        Assert.Equal(new[] { true, false }, listener.notices);
        Assert.Equal(updates + 1, listener.updates);
        Assert.Equal(1, opened);
        Assert.Equal(1, device.Audible);
    }
}
