using Duskward.Game.Ads;
using Duskward.Game.Core;
using Duskward.Game.Monsters;
using Duskward.Platform;
using Duskward.Platform.Ads;
using Duskward.Platform.AdMob;

namespace Duskward.Game.Tests.Ads;

/// <summary>
/// A test scene with the save and ads services, a meat and a clock thrower and (if asked) the stand-alone AdMob controller,
/// run frame by frame together with the simulated networks. Grants are counted with the thread they ran on.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    public readonly Engine engine;
    public readonly List<(LogLevel level, string text)> log = new();
    public readonly List<int> grantThreads = new();
    public readonly int mainThread = Environment.CurrentManagedThreadId;
    public GoogleAdMobController? admob;

    public AdsManager ads => AdsManager.Instance;
    public int grants => grantThreads.Count;

    private AdsRig(Action? scene, bool withController, AdNetworkSettings? settings)
    {
        PlayerPrefs.Store = PreferenceStore.InMemory();
        engine = TestEngine.Start(settings ?? new AdNetworkSettings { LoadLatency = 1f, AdSeconds = 5f }, () =>
        {
            new GameObject("SaveManager").AddComponent<SaveManager>();   // the throwers keep their counts in the record
            AdsService.Configure(new GameObject("AdsManager").AddComponent<AdsManager>(), AdIds.Test);
            if (scene is not null) scene();
            else
            {
                var hand = new GameObject("Player hand");
                hand.AddComponent<ThrowMeat>();
                hand.AddComponent<ThrowClock>();
            }
            if (withController) admob = AdMobController.Configure(new GameObject("AdMob").AddComponent<GoogleAdMobController>(), AdIds.Test);
        }, () => AdsService.Configure(new GameObject("AdsManager").AddComponent<AdsManager>(), AdIds.Test));
        Log.Capture = log;
        ads.Rewarded += () => grantThreads.Add(Environment.CurrentManagedThreadId);
    }

    public static AdsRig Start(AdNetworkSettings? settings = null, bool withController = false) => new(null, withController, settings);

    public static AdsRig StartWith(Action scene, AdNetworkSettings? settings = null) => new(scene, false, settings);

    /// <summary>One frame of the engine, which advances the networks and runs AdMob's forwarded work itself.</summary>
    public void Frame() => engine.Tick();

    public void Run(float seconds)
    {
        for (int i = 0; i < (int)MathF.Ceiling(seconds * 60 - 1e-3f); i++) Frame();
    }

    /// <summary>The viewer closes the ad in front, then a frame runs.</summary>
    public void CloseAd()
    {
        Assert.NotNull(AdNetworks.FullScreen);
        AdNetworks.FullScreen!.Close();
        Frame();
    }

    public string? InFront => AdNetworks.FullScreen?.Network;

    public int Lines(string text) => log.Count(l => l.text == text);

    public int LinesStarting(string text) => log.Count(l => l.text.StartsWith(text, StringComparison.Ordinal));

    /// <summary>Counts the firings of a scene-wired event.</summary>
    public static Func<int> Counter(UiEvent e)
    {
        int n = 0;
        e.AddListener(() => n++);
        return () => n;
    }

    public void Dispose()
    {
        engine.Dispose();
    }
}
