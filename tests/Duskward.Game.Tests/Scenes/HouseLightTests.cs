using System.Diagnostics;
using Duskward.Game.Scenes;
using Duskward.Platform;
using Duskward.Testing;
using Xunit.Abstractions;

namespace Duskward.Game.Tests.Scenes;

/// <summary>The house's baked light: made the same way every time, and read from the cache on the next start.</summary>
public class HouseLightTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly string _cache = Path.Combine(Path.GetTempPath(), "duskward-bake-" + Guid.NewGuid().ToString("N"));

    public HouseLightTests(ITestOutputHelper output)
    {
        _out = output;
        GameSetup.RegisterResources();
    }

    public void Dispose()
    {
        AssetCache.Close();
        if (Directory.Exists(_cache)) Directory.Delete(_cache, recursive: true);
    }

    private static (byte[] bytes, bool fromCache, int surfaces, string summary, float seconds) StartAndBake()
    {
        using var e = TestEngine.Start(GameSetup.RegisterScenes, scene: 1);
        e.RunFrames(2);
        var bake = EngineObject.FindObjectOfType<BakedLighting>()!;
        var sw = Stopwatch.StartNew();
        bake.WaitForBake();
        Assert.True(bake.ready);
        // The static house is drawn from the light map.
        var f = new RenderFrame();
        f.Build(1280, 720);
        Assert.NotNull(f.lightmap);
        Assert.Contains(f.opaque, i => i.baked);
        // The baked lamps light only what moves: nothing baked gets them again live.
        foreach (var item in f.opaque.Where(i => i.baked))
            for (int l = 0; l < f.pointLightCount; l++)
                Assert.False((item.pointLightMask & (1 << l)) != 0 && f.pointLights[l].baked, $"{item.renderer.name} is lit live by a baked lamp");
        Assert.Contains(f.opaque, i => !i.baked && i.pointLightMask != 0);
        return (bake.CopyOfLightmap()!, bake.fromCache, bake.surfaces, bake.Summary, (float)sw.Elapsed.TotalSeconds);
    }

    [Fact]
    public void The_bake_is_the_same_every_time_and_the_second_start_reads_it_from_the_cache()
    {
        AssetCache.Open(_cache, typeof(GameSetup).Assembly, typeof(Engine).Assembly);
        var first = StartAndBake();
        _out.WriteLine($"{first.summary}; baked in {first.seconds:F2} s");
        Assert.False(first.fromCache);
        Assert.True(first.surfaces > 100);

        var second = StartAndBake();
        Assert.True(second.fromCache, "the second start baked again instead of reading the cache");
        Assert.Equal(first.bytes, second.bytes);

        // Without the cache the bake is made afresh, and comes out byte for byte the same.
        AssetCache.Close();
        var again = StartAndBake();
        Assert.False(again.fromCache);
        Assert.Equal(first.bytes, again.bytes);
    }
}
