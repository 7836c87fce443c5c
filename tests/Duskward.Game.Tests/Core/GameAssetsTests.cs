/*
 * Checks that the game's sounds are made by one shared background task and that an open asset
 * cache spares a sound from being made twice. The cache test opens its cache under a temporary
 * folder with a fresh GUID in its name, so runs cannot meet each other's entries. Dispose closes
 * the cache before it deletes that folder.
 */
using Duskward.Platform;
using Duskward.Platform.Audio;

namespace Duskward.Game.Tests.Core;

public sealed class GameAssetsTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "duskward-assets-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        AssetCache.Close();
        // A test that never opened the cache has no folder here; the DirectoryNotFoundException
        // this raises is an IOException and is swallowed too.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Fact]
    public void Every_sound_of_the_table_is_made_in_the_background_ahead_of_need()
    {
        Assert.True(GameAssets.PrepareInBackground().Wait(TimeSpan.FromSeconds(120)), "making the assets took over two minutes");
        Assert.All(GameSounds.All, s => Assert.True(s.IsReady, $"{s.Name} was not made"));
        Assert.Same(GameAssets.PrepareInBackground(), GameAssets.PrepareInBackground());   // started once per run
    }

    [Fact]
    public void A_sound_in_the_cache_is_read_from_it_as_it_was_made_and_not_made_again()
    {
        AssetCache.Open(_root, typeof(GameAssetsTests).Assembly);
        int made = 0;
        AudioClip Make(string name)
        {
            made++;
            var s = Synth.Buffer(0.05f);
            Synth.Sine(s, 440f, 0.5f);
            return AudioClip.Create(Synth.Clip(name, s));
        }
        var first = GameAssets.Sound("Beep", Make);
        var again = GameAssets.Sound("Beep", Make);
        // Make counts its own calls, so a count of 1 shows that the second clip, compared sample
        // by sample below, did not come from the synthesizer.
        Assert.Equal(1, made);
        Assert.Equal(first.Data.ToArray(), again.Data.ToArray());
        Assert.Equal((first.frequency, first.channels, first.length), (again.frequency, again.channels, again.length));
        Assert.Equal("Beep", again.name);

        // Without the cache every use makes it.
        AssetCache.Close();
        GameAssets.Sound("Beep", Make);
        Assert.Equal(2, made);
    }
}
