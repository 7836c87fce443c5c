using System.Numerics;
using Duskward.Platform.Audio;

namespace Duskward.Platform.Tests.Audio;

/// <summary>Walls, rooms and ducking as the logical mixer applies them, read back from the monitored device.</summary>
public class AcousticsTests : AudioTestBase
{
    /// <summary>A level whose only wall is the plane x = 5: anything across it is fully occluded, unless the door is open.</summary>
    private sealed class WallAtFive : IAudioOcclusion
    {
        public bool DoorOpen;
        public int Asked;

        public float Occlusion(Vector3 listener, Vector3 source)
        {
            Asked++;
            bool across = (listener.X < 5f) != (source.X < 5f);
            return !across ? 0f : DoorOpen ? 0.2f : 1f;
        }
    }

    private static AudioSource Spatial(string name, Vector3 at, AudioClip clip)
    {
        var s = Source(name, clip);
        s.transform.position = at;
        s.spatialBlend = 1f;
        s.minDistance = 50f;   // no distance fall-off in these rooms: only the wall counts
        s.loop = true;
        return s;
    }

    [Fact]
    public void A_wall_lowers_the_level_and_closes_the_low_pass_and_an_open_door_lets_more_through()
    {
        using var e = TestEngine.Start(() => { });
        var wall = new WallAtFive();
        AudioListener.occlusion = wall;
        new GameObject("Ears").AddComponent<AudioListener>();
        var here = Spatial("Here", new Vector3(2, 0, 0), Clip("growl here", 2f));
        var there = Spatial("There", new Vector3(8, 0, 0), Clip("growl there", 2f));
        var flat = Source("Flat", Clip("music", 2f));
        flat.loop = true;
        foreach (var s in new[] { here, there, flat }) s.Play();
        e.Tick();

        AudioVoiceMonitor.Voice Voice(AudioSource s) => Device.Playing(s.clip!).Single();
        Assert.Equal(1f, Voice(here).Volume, 3);
        Assert.Equal(AudioOcclusion.Open, Voice(here).LowPass);
        Assert.Equal(1f, there.occlusion);                               // a source that starts behind the wall starts muffled
        Assert.Equal(AudioOcclusion.FullGain, Voice(there).Volume, 3);
        Assert.Equal(AudioOcclusion.FullCutoff, Voice(there).LowPass, 0);
        Assert.Equal(1f, Voice(flat).Volume, 3);                         // a flat sound is not in the house
        Assert.Equal(AudioOcclusion.FullGain, AudioListener.HeardLevel(there), 3);

        // The door swings open: the sound opens up smoothly, not at once.
        wall.DoorOpen = true;
        e.Tick();
        float sweep = there.occlusion;
        Assert.InRange(sweep, 0.25f, 0.95f);
        e.RunSeconds(1f);
        Assert.Equal(0.2f, there.occlusion, 2);
        Assert.InRange(Voice(there).Volume, AudioOcclusion.FullGain + 0.1f, 0.95f);
        Assert.InRange(Voice(there).LowPass, 5000f, 20000f);

        // Each source is asked about once a frame, however many voices it plays.
        there.PlayOneShot(Clip("step", 1f));
        wall.Asked = 0;
        e.Tick();
        Assert.Equal(2, wall.Asked);
    }

    [Fact]
    public void Without_a_model_or_a_listener_nothing_is_occluded()
    {
        using var e = TestEngine.Start(() => { });
        var clip = Clip("growl", 1f);
        var s = Spatial("There", new Vector3(8, 0, 0), clip);
        s.Play();
        AudioListener.occlusion = new WallAtFive();
        e.Tick();                                                  // no listener yet
        Assert.Equal(0f, s.occlusion);
        new GameObject("Ears").AddComponent<AudioListener>();
        AudioListener.occlusion = null;
        e.Tick();
        Assert.Equal(0f, s.occlusion);
        Assert.Equal(AudioOcclusion.Open, Assert.Single(Device.Live).LowPass);
    }

    [Fact]
    public void The_music_ducks_under_a_ducking_sound_and_comes_back_after_it()
    {
        using var e = TestEngine.Start(() => { });
        var music = Source("Music", Clip("music", 30f));
        music.outputGroup = AudioGroup.Music;
        music.loop = true;
        music.Play();
        var sfx = Source("SFX");
        var shriek = Clip("shriek", 1.5f);
        shriek.musicDuck = 0.7f;
        e.RunSeconds(0.5f);
        float Music() => Device.Playing(music.clip!).Single().Volume;
        Assert.Equal(1f, Music(), 3);

        sfx.PlayOneShot(Clip("click", 0.2f));                      // an ordinary sound does not duck
        e.RunSeconds(0.3f);
        Assert.Equal(1f, Music(), 3);

        sfx.PlayOneShot(shriek);
        e.RunSeconds(0.4f);
        Assert.InRange(Music(), 0.3f, 0.33f);                       // down within a few frames
        Assert.InRange(AudioListener.musicDuck, 0.3f, 0.33f);
        e.RunSeconds(1.3f);                                         // the shriek is over: back up, slowly
        Assert.InRange(Music(), 0.35f, 0.85f);
        e.RunSeconds(6f);
        Assert.Equal(1f, Music(), 2);
    }

    [Fact]
    public void The_room_reaches_the_device_and_music_sends_nothing_to_it()
    {
        using var e = TestEngine.Start(() => { });
        var bathroom = new RoomReverb(0.2f, 0.8f, 0.1f, 0.4f);
        AudioListener.reverb = bathroom;
        var music = Source("Music", Clip("music", 5f));
        music.outputGroup = AudioGroup.Music;
        var drip = Source("Drip", Clip("drip", 5f));
        drip.reverbZoneMix = 0.5f;
        music.Play();
        drip.Play();
        e.Tick();
        Assert.Equal(bathroom, Device.Room);
        Assert.Equal(0f, Device.Playing(music.clip!).Single().Reverb);
        Assert.Equal(0.5f, Device.Playing(drip.clip!).Single().Reverb);

        AudioListener.reverb = new RoomReverb(2f, -1f, 0.5f, float.NaN);   // out of range: clamped, NaN taken as 0
        Assert.Equal(new RoomReverb(1f, 0f, 0.5f, 0f), AudioListener.reverb);
    }

    [Fact]
    public void What_is_heard_comes_through_the_walls()
    {
        using var e = TestEngine.Start(() => { });
        AudioListener.occlusion = new WallAtFive();
        new GameObject("Ears").AddComponent<AudioListener>();
        var step = Clip("step", 1f);
        var near = Spatial("Near", new Vector3(2, 0, 0), step);
        var far = Spatial("Far", new Vector3(8, 0, 0), step);
        near.volume = 0.5f;
        near.PlayOneShot(step);
        far.Play();
        var muted = Spatial("Muted", new Vector3(1, 0, 0), step);
        muted.mute = true;
        muted.Play();
        AudioListener.volume = 0.1f;                                // the player's settings do not change what is heard
        e.Tick();

        var heard = new List<HeardSound>();
        AudioListener.Audible(heard);
        Assert.Equal(2, heard.Count);
        var n = heard.Single(h => h.From == near.transform.position);
        Assert.True(n.OneShot);
        Assert.Equal(0.5f, n.Level, 3);
        var f = heard.Single(h => h.From == far.transform.position);
        Assert.Equal(AudioOcclusion.FullGain, f.Level, 3);     // the wall between is heard too
        Assert.Equal(1f, far.occlusion);
    }
}
