/*
 * Tests sound sources and the listener without real sound: an AudioVoiceMonitor stands in as the
 * output device and the tests read its voices back. AudioTestBase installs the monitor and makes
 * silent clips and sources. A test starts an engine, changes sources, advances frames of 1/60 s
 * and then compares the voices' volume, pan and pause state. Properties of a source such as
 * isPlaying change at once, whereas the device learns of a change at the next tick, so a tick
 * comes before the device is read. AudioSourceTests covers single sources, and AudioListenerTests
 * the global pause, distance, direction and what is heard.
 */
using System.Numerics;
using Duskward.Platform.Audio;
using Duskward.Platform.Tweening;

namespace Duskward.Platform.Tests.Audio;

/// <summary>A monitor as the device and a clean pause state around every test.</summary>
public abstract class AudioTestBase
{
    protected readonly AudioVoiceMonitor Device = new();

    /// <summary>
    /// Runs before a test's own body, so the monitor is already the current output when the test
    /// starts its engine.
    /// </summary>
    protected AudioTestBase() { AudioOutput.Current = Device; }

    /// <summary>A silent clip of the given length at 1000 frames a second.</summary>
    protected static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[(int)MathF.Round(seconds * 1000)], 1000);

    /// <summary>
    /// The clip is assigned after the component has been added and enabled, so tests start it
    /// themselves with Play. An engine must be running first, since the source needs a GameObject.
    /// </summary>
    protected static AudioSource Source(string name = "Speaker", AudioClip? clip = null)
    {
        var s = new GameObject(name).AddComponent<AudioSource>();
        s.clip = clip;
        return s;
    }
}

[Collection(ProcessWide.Name)]
public class AudioSourceTests : AudioTestBase
{
    [Fact]
    public void One_shots_overlap_each_other_and_the_sources_own_clip()
    {
        using var e = TestEngine.Start(() => { });
        var music = Clip("music", 2f);
        var shot = Clip("shot", 0.5f);
        var s = Source(clip: music);
        s.Play();
        // The music is mixed once on its own, so the one-shots join a voice that is already
        // running.
        e.Tick();
        s.PlayOneShot(shot, 0.5f);
        s.PlayOneShot(shot, 0.25f);
        e.Tick();

        Assert.True(s.isPlaying);
        Assert.Same(music, s.clip);
        Assert.Single(Device.Playing(music));
        var shots = Device.Playing(shot);
        Assert.Equal(2, shots.Count);
        // The scale given to PlayOneShot becomes the voice's volume while the source's own volume
        // is 1, and voices are listed in the order they were started.
        Assert.Equal(new[] { 0.5f, 0.25f }, shots.Select(v => v.Volume));

        // One-shots alone do not make the source "playing".
        var quiet = Source("Quiet");
        quiet.PlayOneShot(shot);
        e.Tick();
        Assert.False(quiet.isPlaying);
        // Two shots from the first source and one from the quiet one: voices are found by clip,
        // whichever source plays them.
        Assert.Equal(3, Device.Playing(shot).Count);

        // They end after their own length; the looping-free music goes on.
        e.RunSeconds(0.55f);
        Assert.Empty(Device.Playing(shot));
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void Play_restarts_from_the_start_and_a_new_clip_cuts_the_previous_one()
    {
        using var e = TestEngine.Start(() => { });
        var a = Clip("a", 1f);
        var b = Clip("b", 1f);
        var s = Source(clip: a);
        s.Play();
        e.RunFrames(30);
        // 30 frames at 1/60 s are half a second.
        Assert.Equal(0.5f, s.time, 3);
        int firstVoice = Device.Playing(a)[0].Id;

        s.Play();
        // The position is back at zero before any tick, because Play resets it itself.
        Assert.Equal(0f, s.time);
        e.Tick();
        var again = Assert.Single(Device.Playing(a));
        // A new id shows that the device was given a fresh voice and the old one was dropped, not
        // rewound.
        Assert.NotEqual(firstVoice, again.Id);

        s.clip = b;                       // changing the clip stops the old one
        Assert.False(s.isPlaying);
        s.Play();
        e.Tick();
        Assert.Empty(Device.Playing(a));
        Assert.Single(Device.Playing(b));
    }

    /// <summary>
    /// The frame count is length / |pitch| x 60: at pitch 2 the half second lasts 0.25 s, or 15
    /// frames; at 0.5 it lasts 1 s, or 60.
    /// </summary>
    [Theory]
    [InlineData(1f, 30)]
    [InlineData(2f, 15)]
    [InlineData(0.5f, 60)]
    [InlineData(-2f, 15)]   // a negative rate runs just as fast
    public void IsPlayingTurnsFalseWhenTheClipHasRunForItsLengthOverThePitch(float pitch, int frames)
    {
        using var e = TestEngine.Start(() => { });
        var s = Source(clip: Clip("half second", 0.5f));
        s.pitch = pitch;
        s.Play();
        // Stopping one frame short and then ticking once pins the end to the exact frame, neither
        // early nor late.
        e.RunFrames(frames - 1);
        Assert.True(s.isPlaying);
        e.Tick();
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
        Assert.Empty(Device.Live);
    }

    [Fact]
    public void A_looping_clip_wraps_and_keeps_playing()
    {
        using var e = TestEngine.Start(() => { });
        var s = Source(clip: Clip("loop", 0.5f));
        s.loop = true;
        s.Play();
        e.RunFrames(45);
        Assert.True(s.isPlaying);
        // 45 frames are 0.75 s, which is one full pass of 0.5 s and 0.25 s of the next.
        Assert.Equal(0.25f, s.time, 3);
        var v = Assert.Single(Device.Live);
        Assert.True(v.Loop);
    }

    [Fact]
    public void Sounds_run_on_unscaled_time_and_stop_with_their_object()
    {
        using var e = TestEngine.Start(() => { });
        var s = Source(clip: Clip("c", 0.5f));
        s.Play();
        Time.timeScale = 0f;
        // Half a second of real frames, the clip's whole length, while scaled time stands still.
        e.RunFrames(30);
        Assert.False(s.isPlaying);     // time scale 0 does not hold sounds

        s.Play();
        s.PlayOneShot(Clip("shot", 1f));
        e.Tick();
        Assert.Equal(2, Device.Live.Count);
        s.gameObject.SetActive(false);
        // False before the tick: disabling the object stops the source itself, and the device
        // follows a tick later.
        Assert.False(s.isPlaying);
        e.Tick();
        Assert.Empty(Device.Live);

        s.PlayOneShot(Clip("shot", 1f));   // a disabled source does not play
        s.Play();
        e.Tick();
        Assert.Empty(Device.Live);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Stop_silences_one_shots_and_pause_holds_everything()
    {
        using var e = TestEngine.Start(() => { });
        var s = Source(clip: Clip("c", 1f));
        s.Play();
        s.PlayOneShot(Clip("shot", 1f));
        e.RunFrames(6);

        s.Pause();
        Assert.False(s.isPlaying);
        e.RunFrames(30);
        // Six frames ran before the pause, 0.1 s; had the 30 held frames counted, this would read
        // 0.6.
        Assert.Equal(0.1f, s.time, 3);
        Assert.All(Device.Live, v => Assert.True(v.Paused));

        s.UnPause();
        e.Tick();
        Assert.True(s.isPlaying);
        Assert.All(Device.Live, v => Assert.False(v.Paused));

        // Unlike replacing the clip, this must clear the one-shot voice as well, so the device
        // ends up empty.
        s.Stop();
        Assert.False(s.isPlaying);
        e.Tick();
        Assert.Empty(Device.Live);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_when_the_source_is_enabled()
    {
        var clip = Clip("ambience", 1f);
        AudioSource? s = null;
        using var e = TestEngine.Start(() =>
        {
            var go = new GameObject("Ambience");
            // The object is inactive while the source is added, so the clip is in place before the
            // source is first enabled; otherwise there would be nothing to start.
            go.SetActive(false);
            s = go.AddComponent<AudioSource>();
            s.clip = clip;
        });
        Assert.False(s!.isPlaying);
        s.gameObject.SetActive(true);
        Assert.True(s.isPlaying);

        var manual = Source("Manual");
        manual.playOnAwake = false;
        manual.clip = clip;
        // The source was enabled when it was made, so it is switched off and on to go through
        // enabling again, now with playOnAwake off.
        manual.gameObject.SetActive(false);
        manual.gameObject.SetActive(true);
        Assert.False(manual.isPlaying);
    }

    [Fact]
    public void A_destroyed_clip_or_source_falls_silent()
    {
        using var e = TestEngine.Start(() => { });
        var clip = Clip("c", 1f);
        var s = Source(clip: clip);
        var other = Source("Other", clip);
        s.Play();
        other.Play();
        e.Tick();
        Assert.Equal(2, Device.Live.Count);

        EngineObject.Destroy(other.gameObject);
        // Two ticks leave room for the destruction to be carried out in one frame and the device
        // to be told in the next, so the test does not depend on their order within a frame.
        e.Tick();
        e.Tick();
        Assert.Single(Device.Live);

        EngineObject.Destroy(clip);
        e.Tick();
        e.Tick();
        Assert.False(s.isPlaying);
        Assert.Empty(Device.Live);

        s.Play();                       // a destroyed clip is no clip
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Voices_reach_a_device_attached_later_and_master_volume_scales_them()
    {
        // With no device the source must still keep its own time and count as playing.
        AudioOutput.Current = null;
        using var e = TestEngine.Start(() => { });
        var s = Source(clip: Clip("c", 2f));
        s.volume = 0.8f;
        s.Play();
        e.RunFrames(10);
        Assert.True(s.isPlaying);

        AudioOutput.Current = Device;
        AudioListener.volume = 0.5f;
        e.Tick();
        var v = Assert.Single(Device.Live);
        // 0.8 from the source times 0.5 from the listener.
        Assert.Equal(0.4f, v.Volume, 5);

        s.mute = true;
        e.Tick();
        // The voice object fetched earlier is updated in place, so it shows the new volume. Muting
        // silences the voice without ending it, which is why the next device still receives one.
        Assert.Equal(0f, v.Volume);

        var next = new AudioVoiceMonitor();
        AudioOutput.Current = next;
        e.Tick();
        Assert.Empty(Device.Live);     // the old device is told to stop everything
        Assert.Single(next.Live);
    }

    [Fact]
    public void A_new_engine_starts_with_its_own_sound_and_leaves_the_old_ones_to_its_owner()
    {
        // Not in a using statement, because the test has to end this engine itself, halfway
        // through its assertions.
        var e1 = TestEngine.Start(() => { });
        var s = Source(clip: Clip("c", 5f));
        s.Play();
        AudioListener.pause = true;
        AudioListener.volume = 0.2f;
        e1.Tick();

        using (TestEngine.Start(() => { }))
        {
            // The inner engine is the current one here, so the static listener and mixer members
            // read its state and not the values set just above.
            Assert.False(AudioListener.pause);
            Assert.Equal(1f, AudioListener.volume);
            Assert.Equal(0, AudioMixer.VoiceCount);
        }
        Assert.True(s.isPlaying);   // the first engine was not ended by the second
        // Ending the owner stops the source at once and clears its voices from the device without
        // another tick.
        e1.Dispose();
        Assert.False(s.isPlaying);
        Assert.Empty(Device.Live);
    }

    [Fact]
    public void DOFade_tweens_the_volume_on_scaled_time()
    {
        using var e = TestEngine.Start(() => { });
        var s = Source(clip: Clip("c", 5f));
        s.volume = 1f;
        s.Play();
        // Linear easing makes the volume after half the time exactly half; another curve would
        // give a different value at frame 30.
        s.DOFade(0f, 1f).SetEase(Ease.Linear);
        e.RunFrames(30);
        Assert.Equal(0.5f, s.volume, 2);
        Assert.True(Tweens.IsTweening(s));
        // 61 frames in all for a tween of 60, so rounding in the summed frame times cannot leave
        // it just short of its end.
        e.RunFrames(31);
        Assert.Equal(0f, s.volume);
        Assert.False(Tweens.IsTweening(s));
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        using var e = TestEngine.Start(() => { });
        var listener = new GameObject("Camera").AddComponent<AudioListener>();
        var sources = new List<AudioSource>();
        for (int i = 0; i < 8; i++)
        {
            var s = Source($"S{i}", Clip($"c{i}", 1f));
            // The frames below add up to 3.5 s, so the one-second clips must loop to keep all
            // eight voices mixed throughout.
            s.loop = true;
            s.spatialBlend = 1f;
            s.transform.position = new Vector3(i, 0, 3);
            s.Play();
            sources.Add(s);
        }
        var mixer = e.Audio;
        // Calls the mixer directly, so only its allocations are measured and not those of a whole
        // engine frame. The delegate is made once, before measuring starts.
        Action frame = () => mixer.Mix(1f / 60);
        // Warm-up: first calls may allocate for buffers that grow and voices that are set up,
        // which is not the steady state under test.
        for (int i = 0; i < 10; i++) frame();

        // This counter covers the calling thread only, so tests running on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            listener.transform.position = new Vector3(i * 0.01f, 0, 0);   // levels and pans change every frame
            frame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public class AudioListenerTests : AudioTestBase
{
    [Fact]
    public void The_global_pause_holds_every_source_but_those_that_ignore_it()
    {
        using var e = TestEngine.Start(() => { });
        var clip = Clip("c", 1f);
        var effects = Source("Effects", clip);
        var music = Source("Music", clip);
        music.ignoreListenerPause = true;
        effects.Play();
        music.Play();
        effects.PlayOneShot(clip);
        music.PlayOneShot(clip);
        // Six frames put both sources at 0.1 s before the pause.
        e.RunFrames(6);

        AudioListener.pause = true;
        var late = Clip("late", 0.2f);
        effects.PlayOneShot(late);     // started during the pause: waits for it to end
        e.RunFrames(30);

        Assert.True(effects.isPlaying);              // paused, not stopped
        Assert.Equal(0.1f, effects.time, 3);
        // The music went on for the 30 paused frames, 0.1 + 0.5 s, while the effects stayed at
        // 0.1.
        Assert.Equal(0.6f, music.time, 3);
        // A one-shot started during the pause is not handed to the device at all until the pause
        // ends.
        Assert.Empty(Device.Playing(late));
        var held = Device.Live.Where(v => v.Paused).ToList();
        Assert.Equal(2, held.Count);                 // the effects source's clip and its one-shot

        // Takes the music to 66 frames, past the 60 its one-second clip lasts.
        e.RunFrames(30);
        Assert.False(music.isPlaying);               // ran out while the rest was held
        Assert.True(effects.isPlaying);

        AudioListener.pause = false;
        e.Tick();
        Assert.All(Device.Live, v => Assert.False(v.Paused));
        Assert.Single(Device.Playing(late));
        // Six frames before the pause, the tick after it and these 53 make 60, exactly the clip's
        // one second; the 60 paused frames do not count.
        e.RunFrames(53);
        Assert.False(effects.isPlaying);
    }

    /// <summary>
    /// Mode, distance and expected level. Linear is (max - d) / (max - min), so 5.5 gives 4.5 / 9 =
    /// 0.5. Logarithmic is min / d, so 8 gives 0.125, and the distance is capped at the maximum, so
    /// 40 gives the same 0.1 as 10. Nearer than the minimum both stay at 1.
    /// </summary>
    public static TheoryData<AudioRolloffMode, float, float> FallOff => new()
    {
        // min distance 1, max distance 10
        { AudioRolloffMode.Linear, 0.5f, 1f },
        { AudioRolloffMode.Linear, 1f, 1f },
        { AudioRolloffMode.Linear, 5.5f, 0.5f },
        { AudioRolloffMode.Linear, 10f, 0f },
        { AudioRolloffMode.Linear, 30f, 0f },
        { AudioRolloffMode.Logarithmic, 0.5f, 1f },
        { AudioRolloffMode.Logarithmic, 2f, 0.5f },
        { AudioRolloffMode.Logarithmic, 8f, 0.125f },
        { AudioRolloffMode.Logarithmic, 10f, 0.1f },
        { AudioRolloffMode.Logarithmic, 40f, 0.1f },   // no fall-off past the max distance
    };

    [Theory]
    [MemberData(nameof(FallOff))]
    public void A_spatial_source_falls_off_with_distance_from_the_listener(AudioRolloffMode mode, float distance, float level)
    {
        using var e = TestEngine.Start(() => { });
        var ears = new GameObject("Camera").AddComponent<AudioListener>();
        // Away from the origin, so a level computed from the source's position alone would come
        // out wrong.
        ears.transform.position = new Vector3(3, 1, 2);
        var s = Source(clip: Clip("c", 5f));
        s.spatialBlend = 1f;
        s.rolloffMode = mode;
        s.minDistance = 1f;
        s.maxDistance = 10f;
        // The vector (1, 2, 2) has length 3; normalized and scaled it puts the source at the
        // wanted distance along no single axis.
        s.transform.position = ears.transform.position + Vector3.Normalize(new Vector3(1, 2, 2)) * distance;
        s.Play();
        e.Tick();
        Assert.Equal(level, Device.Live.Single().Volume, 4);

        s.spatialBlend = 0.5f;         // half flat, half positioned
        e.Tick();
        // The blend mixes the flat level 1 with the positioned one: for a level of 0.125 the
        // result is 0.5 + 0.0625 = 0.5625.
        Assert.Equal(0.5f + 0.5f * level, Device.Live.Single().Volume, 4);
    }

    [Fact]
    public void Pan_follows_the_listeners_orientation_and_flat_sources_ignore_it()
    {
        using var e = TestEngine.Start(() => { });
        var ears = new GameObject("Camera").AddComponent<AudioListener>();
        var s = Source(clip: Clip("c", 5f));
        s.spatialBlend = 1f;
        s.transform.position = new Vector3(5, 0, 0);       // to the right of a listener facing +Z
        s.Play();
        e.Tick();
        Assert.Equal(1f, Device.Live.Single().Pan, 4);

        ears.transform.rotation = Mathf.Euler(0, 180, 0);   // turned round: now on the left
        e.Tick();
        Assert.Equal(-1f, Device.Live.Single().Pan, 4);
        // One fifth at distance 5. Turning the listener changes the side, not the distance.
        Assert.Equal(0.2f, Device.Live.Single().Volume, 4);

        s.spatialBlend = 0f;
        // At blend 0 the source's own pan is used and its position counts for nothing, neither for
        // side nor for level.
        s.panStereo = 0.3f;
        e.Tick();
        Assert.Equal(0.3f, Device.Live.Single().Pan, 4);
        Assert.Equal(1f, Device.Live.Single().Volume, 4);

        s.spatialBlend = 1f;                                  // no listener: heard flat
        // A disabled listener counts as none, so the level returns to 1 although the source is
        // fully positioned.
        ears.enabled = false;
        e.Tick();
        Assert.Equal(1f, Device.Live.Single().Volume, 4);
    }

    [Fact]
    public void The_listener_hears_what_plays_near_it_at_the_level_it_arrives_and_nothing_held_or_finished()
    {
        using var e = TestEngine.Start(() => { });
        var ears = new GameObject("Camera").AddComponent<AudioListener>();
        var step = Clip("step", 0.5f);
        var near = Source("Near", step);
        near.spatialBlend = 1f;
        near.minDistance = 2f;
        near.transform.position = new Vector3(0, 0, 4);     // 2 / 4: half level
        var far = Source("Far", step);
        far.spatialBlend = 1f;
        far.minDistance = 2f;
        // 2 / 40 = 0.05, below the floor of 0.1 asked for first, so this one appears only in the
        // second query.
        far.transform.position = new Vector3(0, 0, 40);     // a twentieth
        var music = Source("Music", Clip("music", 5f));
        music.volume = 0.5f;
        near.PlayOneShot(step, 0.8f);
        far.Play();
        music.Play();
        e.Tick();

        var heard = new List<HeardSound>();
        AudioListener.Audible(heard, minLevel: 0.1f);
        // The near step and the flat music; a flat sound is heard at its own volume, wherever the
        // listener is.
        Assert.Equal(2, heard.Count);
        var shot = heard.Single(h => h.Spatial);
        Assert.Same(step, shot.Clip);
        Assert.Equal(new Vector3(0, 0, 4), shot.From);
        Assert.Equal(0.4f, shot.Level, 4);                   // half level, times the one-shot's scale
        Assert.True(shot.OneShot);
        Assert.Equal(0.5f, heard.Single(h => !h.Spatial).Level, 4);

        AudioListener.Audible(heard);                       // no floor: the far one too
        Assert.Equal(3, heard.Count);

        // A paused, a muted and a finished sound are not heard; the list is refilled, not added to.
        music.Pause();
        far.mute = true;
        // 40 frames are about 0.67 s, longer than the 0.5 s step.
        e.RunFrames(40);                                    // the step is over
        AudioListener.Audible(heard);
        Assert.Empty(heard);
    }
}
