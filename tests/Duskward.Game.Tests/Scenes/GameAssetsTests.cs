/*
 * Tests that the game's sounds are made in the background, and that SoundCache gives a stored
 * sound back unchanged or makes it again when the entry cannot be used. The cache tests open
 * AssetCache on a temporary folder, which Dispose closes and deletes after each test. The
 * callbacks handed to SoundCache.Sound count their calls or throw, and that is how a read is told
 * from a making.
 */
using Duskward.Game.Core;
using Duskward.Game.Scenes;
using Duskward.Platform;
using Duskward.Platform.Audio;

namespace Duskward.Game.Tests.Scenes;

/// <summary>
/// AssetCache is static and so shared by the whole process; xUnit runs the tests of one collection
/// one after another, which keeps them from opening and closing it under each other.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class GameAssetsTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "duskward-assets-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        AssetCache.Close();
        // The catch also covers a folder that was never created, as when a test does not open the
        // cache: DirectoryNotFoundException is an IOException.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Fact]
    public async Task Every_sound_of_the_table_is_made_in_the_background_ahead_of_need()
    {
        // The task ends when the last job has run; waiting on it needs no clock.
        await GameAssets.PrepareInBackground();
        Assert.All(GameSounds.All, s => Assert.True(s.IsReady, $"{s.Name} was not made"));
        // The same task object must come back even though the work has already finished.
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
            return Beep(name);
        }
        // The first call finds an empty cache, so it makes the sound and stores it; the second
        // must be served from the entry.
        var first = SoundCache.Sound("Beep", Make);
        var again = SoundCache.Sound("Beep", Make);
        Assert.Equal(1, made);
        Assert.Equal(first.Pcm.ToArray(), again.Pcm.ToArray());
        Assert.Equal((first.frequency, first.channels, first.length), (again.frequency, again.channels, again.length));
        Assert.Equal("Beep", again.name);

        // Without the cache every use makes it.
        AssetCache.Close();
        SoundCache.Sound("Beep", Make);
        Assert.Equal(2, made);
    }

    /// <summary>
    /// The tone must come out the same on every call, because the tests compare cached samples with
    /// a freshly made one.
    /// </summary>
    private static AudioClip Beep(string name)
    {
        var s = Synth.Buffer(0.05f);
        Synth.Sine(s, 440f, 0.5f);
        return AudioClip.Create(Synth.Clip(name, s));
    }

    /// <summary>Entries whole on disk (their digests match) that would still not play as made, or were kept by
    /// another way of keeping sounds.</summary>
    public static TheoryData<string, Action> Unplayable => new()
    {
        { "no rate", () => AssetCache.WriteShorts("sound-Beep", [1, 2], SoundCache.Version, 1 << 24) },
        { "a rate out of reason", () => AssetCache.WriteShorts("sound-Beep", [1, 2], SoundCache.Version, 1_000_000 | (1 << 24)) },
        { "three channels", () => AssetCache.WriteShorts("sound-Beep", [1, 2, 3], SoundCache.Version, 44100 | (3 << 24)) },
        { "two channels, an odd count", () => AssetCache.WriteShorts("sound-Beep", [1, 2, 3], SoundCache.Version, 44100 | (2 << 24)) },
        { "no samples", () => AssetCache.WriteShorts("sound-Beep", [], SoundCache.Version, 44100 | (1 << 24)) },
        { "an earlier recipe", () => AssetCache.WriteShorts("sound-Beep", [1, 2], SoundCache.Version - 1, 44100 | (1 << 24)) },
        { "floats, as an earlier build kept them", () => AssetCache.WriteFloats("sound-Beep", [0.1f, 0.2f], SoundCache.Version, 44100 | (1 << 24)) },
        // another sound's entry copied into this one's place (the death sting played as the click)
        { "another sound's entry", () => { AssetCache.WriteShorts("sound-Sting", [9, 9, 9], SoundCache.Version, 44100 | (1 << 24));
                                           // The copied entry is whole and its tag is valid, so
                                           // only its belonging to another name can give it away.
                                           File.Copy(Path.Combine(AssetCache.Folder!, "sound-Sting.bin"), Path.Combine(AssetCache.Folder!, "sound-Beep.bin")); } },
    };

    /// <summary>
    /// The last number of each entry packs the sample rate into the low 24 bits and the channel
    /// count above them: 44100 | (1 &lt;&lt; 24) is 44100 Hz in one channel. The rate of 1,000,000
    /// still fits below bit 24, so that case leaves the channel count at one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unplayable))]
    public void A_cached_sound_that_would_not_play_as_made_is_made_again_and_replaces_the_entry(string what, Action store)
    {
        AssetCache.Open(_root, typeof(GameAssetsTests).Assembly);
        // The entry is written only now, after Open, because the table's actions need the open
        // cache and its Folder.
        store();
        int made = 0;
        var clip = SoundCache.Sound("Beep", n => { made++; return Beep(n); });
        Assert.True(made == 1, what);
        Assert.Equal(Beep("Beep").Pcm.ToArray(), clip.Pcm.ToArray());
        Assert.Equal((44100, 1), (clip.frequency, clip.channels));
        // A second request must not raise the count, which shows that the remade sound took the
        // bad entry's place.
        SoundCache.Sound("Beep", n => { made++; return Beep(n); });
        Assert.Equal(1, made);                                  // the entry was put right
    }

    [Fact]
    public void Every_sound_of_the_table_comes_back_from_the_cache_as_it_was_made()
    {
        AssetCache.Open(_root, typeof(GameAssetsTests).Assembly);
        // All sounds are stored before any is read back, so two that shared an entry would show up
        // as a mismatch in the second loop.
        foreach (var s in GameSounds.All) SoundCache.Sound(s.Name, _ => s.Clip);
        foreach (var s in GameSounds.All)
        {
            var again = SoundCache.Sound(s.Name, _ => throw new InvalidOperationException($"{s.Name} was not read from the cache"));
            Assert.Equal((s.Clip.frequency, s.Clip.channels, s.Clip.length), (again.frequency, again.channels, again.length));
            Assert.True(s.Clip.Pcm.SequenceEqual(again.Pcm), s.Name);
        }
    }
}
