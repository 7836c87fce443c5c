using Duskward.Platform.Ads;
using Duskward.Platform.AdMob;
using Xunit.Abstractions;

namespace Duskward.Platform.Tests.Core;

/// <summary>The frame's stages: the engine's own in their written order, the ones subsystems add in their places,
/// and each one's time.</summary>
public class FrameOrderTests(ITestOutputHelper output)
{
    [Fact]
    public void The_frame_runs_the_engines_stages_in_order_with_the_added_ones_in_their_places()
    {
        using var e = TestEngine.Start(() => { });
        foreach (var line in e.FrameOrder()) output.WriteLine(line);

        var names = e.StageNames.ToList();
        Assert.Equal(["host input", "ad networks", "clock"], names.Take(3));
        Assert.Equal("AdMob main-thread executor", names[names.IndexOf("update") + 1]);
        Assert.Equal("scene switch", names[^1]);
        // The engine's own stages keep the order of FrameStep, which is the order of Tick's lines.
        var own = names.Where(n => n is not ("ad networks" or "AdMob main-thread executor")).ToList();
        Assert.Equal(Enum.GetValues<FrameStep>().Length, own.Count);
        Assert.Contains(e.FrameOrder(), l => l.Contains("at the end: AdMob notifications are handled"));
    }

    [Fact]
    public void Every_stage_is_timed_and_a_frame_in_the_background_times_only_what_ran()
    {
        using var e = TestEngine.Start(new AdNetworkSettings { LoadLatency = 0.1f, AdSeconds = 2f }, () => { });
        e.Tick();
        Assert.Equal(e.StageNames.Count, e.DebugTimings.Length);
        Assert.All(e.DebugTimings.ToArray(), ms => Assert.InRange(ms, 0.0, 1000.0));
        Assert.True(e.DebugTimings.ToArray().Sum() > 0);

        var ad = new InterstitialAd("ca-app-pub-3940256099942544/1033173712");
        ad.LoadAd(new AdRequest.Builder().Build());
        e.RunSeconds(0.2f);
        ad.Show();
        e.Tick();
        // The ad in front holds the frame: after the networks' stage only the redraw (timed as present) runs.
        var names = e.StageNames.ToList();
        var skipped = names.Zip(e.DebugTimings.ToArray()).Skip(names.IndexOf("ad networks") + 1).Where(p => p.First != "present");
        Assert.All(skipped, p => Assert.True(p.Second == 0, $"{p.First} ran"));
    }
}
