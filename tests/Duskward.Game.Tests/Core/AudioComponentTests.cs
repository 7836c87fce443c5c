/*
 * Tests the sound components (effects service, background music, collision sounds) by what reaches
 * a recording audio device. The shared base installs the device before a test starts its engine; a
 * test then builds a small scene, advances frames and compares the component's AudioSource with
 * the device's voices. Calls act on the source at once, while the device is read after a further
 * tick. Clips are silent and built in code, so only their length and identity matter.
 */
using Duskward.Game.Core;
using Duskward.Platform;
using Duskward.Platform.Audio;

namespace Duskward.Game.Tests.Core;

public abstract class AudioComponentTestBase
{
    /// <summary>
    /// New for each test, as xUnit creates a new instance of the class, so Started and the list of
    /// voices begin empty.
    /// </summary>
    protected readonly AudioVoiceMonitor Device = new();

    protected AudioComponentTestBase() { AudioOutput.Current = Device; }

    /// <summary>
    /// At 1000 samples a second, 0.5 s becomes 500 samples. Rounding keeps a product such as 99.99
    /// from being cut to 99.
    /// </summary>
    protected static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[(int)MathF.Round(seconds * 1000)], 1000);
}

public class SFXManagerTests : AudioComponentTestBase
{
    /// <summary>
    /// Builds the first scene with the service in it; each further delegate becomes a scene that
    /// can be loaded by index from 1.
    /// </summary>
    private static Engine Start(params Action[] more)
        => TestEngine.Start(() => new GameObject("SFXManager").AddComponent<SFXManager>(), more);

    private static AudioSource EffectsSource()
    {
        var child = SFXManager.Instance.transform.Find("SFX");
        Assert.NotNull(child);
        return child!.gameObject.GetComponent<AudioSource>()!;
    }

    [Fact]
    public void The_effects_source_is_made_on_the_first_frame_under_the_service_and_survives_scene_loads()
    {
        // The second scene brings an SFXManager of its own, so the load also tests that a
        // duplicate neither replaces the first nor adds another source.
        using var e = Start(() => new GameObject("SFXManager").AddComponent<SFXManager>());
        // Building the scene is not enough: the child appears with the first tick, unless a sound
        // is asked for earlier.
        Assert.Null(SFXManager.Instance.transform.Find("SFX"));
        e.Tick();
        var sfx = EffectsSource();
        Assert.Equal(1f, sfx.volume);
        Assert.False(sfx.loop);
        Assert.Null(sfx.clip);
        Assert.False(sfx.ignoreListenerPause);
        Assert.Same(e.PersistentScene, sfx.gameObject.Scene);

        // Five seconds long, so it must still be playing after the load and three frames; silence
        // there would mean the source was cut.
        var kill = Clip("kill", 5f);
        SFXManager.Instance.PlaySFX(kill, 1f, false);
        SceneManager.LoadScene(1);
        e.RunFrames(3);
        Assert.Same(sfx, EffectsSource());
        Assert.Equal(1, SFXManager.Instance.transform.childCount);
        Assert.True(sfx.isPlaying);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_replace_and_play_sound()
    {
        using var e = Start();
        e.Tick();
        var hush = Clip("hush", 3f);
        var click = Clip("click", 0.5f);
        SFXManager.Instance.PlaySFX(hush, 1f, false);
        SFXManager.Instance.PlaySFX(click, 0.5f, true);
        SFXManager.Instance.PlaySFX(click, 0.3f, true);
        e.Tick();

        Assert.True(EffectsSource().isPlaying);
        Assert.Same(hush, EffectsSource().clip);
        Assert.Single(Device.Playing(hush));
        // The same clip twice gives two voices, each with its own volume. The replace-and-play
        // volume is 1 here, so the shot volumes arrive unscaled.
        Assert.Equal(new[] { 0.5f, 0.3f }, Device.Playing(click).Select(v => v.Volume));
    }

    /// <summary>
    /// One-shots go through the same source, whose volume scales them: 0.4 left by the last
    /// replace-and-play call times a shot at 0.5 is heard at 0.2, and a source left at 0 silences
    /// even a shot at 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0.5f)]
    [InlineData(0.4f, 0.5f, 0.2f)]
    [InlineData(0f, 1f, 0f)]
    public void A_one_shot_is_heard_at_its_volume_times_the_last_replace_and_play_volume(float replaceVolume, float shotVolume, float heard)
    {
        using var e = Start();
        e.Tick();
        SFXManager.Instance.PlaySFX(Clip("kill", 0.1f), replaceVolume, false);
        e.RunFrames(10);            // the replace-and-play sound is over; its volume stays on the source
        var pickup = Clip("pickup", 1f);
        SFXManager.Instance.PlaySFX(pickup, shotVolume, true);
        e.Tick();
        Assert.Equal(heard, Device.Playing(pickup).Single().Volume, 5);
    }

    [Fact]
    public void A_replace_and_play_call_cuts_the_previous_one_and_starts_the_new_at_its_volume()
    {
        using var e = Start();
        e.Tick();
        var hush = Clip("hush", 3f);
        var kill = Clip("kill", 3f);
        SFXManager.Instance.PlaySFX(hush, 1f, false);
        e.RunFrames(30);
        SFXManager.Instance.PlaySFX(kill, 0.6f, false);
        // Checked before the tick: the source has already been rewound from the half second it had
        // played of the earlier clip.
        Assert.Equal(0f, EffectsSource().time);
        e.Tick();

        Assert.Empty(Device.Playing(hush));
        var v = Device.Playing(kill).Single();
        Assert.Equal(0.6f, v.Volume, 5);
        Assert.Same(kill, EffectsSource().clip);
    }

    [Fact]
    public void An_absent_clip_changes_nothing()
    {
        using var e = Start();
        e.Tick();
        var hush = Clip("hush", 3f);
        SFXManager.Instance.PlaySFX(hush, 0.7f, false);
        e.Tick();
        var gone = Clip("gone", 1f);
        // Leaves a reference that is not null but points to a destroyed object, a separate case
        // from passing null. The tick that follows lets the destruction take effect.
        EngineObject.Destroy(gone);
        e.Tick();

        SFXManager.Instance.PlaySFX(null, 1f, false);
        SFXManager.Instance.PlaySFX(gone, 1f, false);
        SFXManager.Instance.PlaySFX(null, 1f, true);
        e.Tick();
        var sfx = EffectsSource();
        Assert.True(sfx.isPlaying);
        Assert.Same(hush, sfx.clip);
        // The rejected calls asked for volume 1; 0.7 shows that they return before touching the
        // source's volume, which would also rescale later one-shots.
        Assert.Equal(0.7f, sfx.volume);
        Assert.Single(Device.Live);
    }

    [Fact]
    public void Effects_pause_with_the_global_audio_pause()
    {
        using var e = Start();
        e.Tick();
        var click = Clip("click", 1f);
        SFXManager.Instance.PlaySFX(click, 1f, true);
        e.Tick();
        AudioListener.pause = true;
        e.Tick();
        Assert.True(Device.Playing(click).Single().Paused);
    }

    /// <summary>
    /// Whichever comes first, a request or the first frame, creates the child source. The count of
    /// one shows that the first frame does not add a second after an early request, and the voice
    /// shows that the early sound is not lost.
    /// </summary>
    [Fact]
    public void A_request_before_the_first_frame_makes_the_source_once()
    {
        var click = Clip("click", 1f);
        using var e = TestEngine.Start(() =>
        {
            // Placed ahead of the caller, whose Awake needs SFXManager.Instance to be set.
            new GameObject("SFXManager").AddComponent<SFXManager>();
            new GameObject("Pickup").AddComponent<EarlyCaller>().clip = click;
        });
        e.Tick();
        Assert.Equal(1, SFXManager.Instance.transform.childCount);
        Assert.Single(Device.Playing(click));
    }

    private sealed class EarlyCaller : Component
    {
        public AudioClip? clip;
        /// <summary>
        /// The clip is assigned after AddComponent returns, so the test relies on Awake running
        /// once the scene has been built; run inside AddComponent, it would pass null and no voice
        /// would start.
        /// </summary>
        protected override void Awake() => SFXManager.Instance.PlaySFX(clip, 1f, true);
    }
}

public class BGSoundTests : AudioComponentTestBase
{
    /// <summary>
    /// Leaving fadeDuration null keeps the component's own default, which the fade-in test relies
    /// on.
    /// </summary>
    private static BGSound Music(AudioClip? clip, float volume = 1f, float? fadeDuration = null)
    {
        var go = new GameObject("Music");
        go.AddComponent<AudioSource>();
        var bg = go.AddComponent<BGSound>();
        bg.bgClip = clip;
        bg.volume = volume;
        if (fadeDuration is float f) bg.fadeDuration = f;
        return bg;
    }

    /// <summary>
    /// Draws nothing; having a host at all is what makes the engine count as windowed, and music
    /// then waits for its clip without holding up frames.
    /// </summary>
    private sealed class Window : IFrameHost
    {
        public void DrawScene() { }
        public void DrawGui(IReadOnlyList<GuiCommand> commands) { }
        public void Present() { }
    }

    /// <summary>
    /// The clip stays null, so the music has to come from the GameSound.
    /// </summary>
    private static BGSound MusicOf(GameSound sound)
    {
        var bg = Music(null, volume: 0.8f, fadeDuration: 2f);
        bg.music = sound;
        return bg;
    }

    [Fact]
    public void Music_still_being_made_in_a_window_begins_on_the_first_frame_it_is_ready_and_the_frames_before_do_not_wait_for_it()
    {
        // Holds the maker thread inside the sound's factory, so the clip stays unready for as long
        // as the test wants.
        using var gate = new ManualResetEventSlim(false);
        var clip = Clip("loop", 4f);
        // Bounded, so that a frame that does wait for it fails the test rather than hanging it.
        var sound = new GameSound("Music in the making", _ => { gate.Wait(TimeSpan.FromSeconds(20)); return clip; }, loops: true);
        sound.MakesAhead();
        var maker = new Thread(() => _ = sound.Clip) { IsBackground = true };   // the asset maker's thread
        maker.Start();
        BGSound? bg = null;
        using var e = TestEngine.Start(() => bg = MusicOf(sound));
        // Set before the first tick: without a host that tick would take the clip at once and
        // block on the gate.
        e.Host = new Window();
        e.RunFrames(30);
        Assert.False(sound.IsReady);
        // While the clip is unready the component has not even taken its source, and it tries
        // again each frame.
        Assert.Null(bg!.source);

        gate.Set();
        // Waiting for the thread to end makes sure the clip is ready by the next tick; after the
        // gate opens alone, the tick might still come too early.
        Assert.True(maker.Join(TimeSpan.FromSeconds(20)), "the music was not made");
        e.Tick();
        Assert.Same(clip, bg.source!.clip);
        Assert.True(bg.source.isPlaying && bg.source.volume < 0.02f);   // from silence, as it would have at the start
        // Just past the 2 s fade set in MusicOf, counted from the frame the music began and not
        // from the start of the scene.
        e.RunSeconds(2.1f);
        Assert.Equal(0.8f, bg.source.volume, 4);
    }

    /// <summary>
    /// No thread makes the sound here, so the first tick itself has to ask for the clip and run the
    /// factory.
    /// </summary>
    [Fact]
    public void Without_a_window_music_still_being_made_is_taken_at_once()
    {
        var clip = Clip("loop", 4f);
        var sound = new GameSound("Music in the making", _ => clip, loops: true);
        sound.MakesAhead();
        BGSound? bg = null;
        using var e = TestEngine.Start(() => bg = MusicOf(sound));
        e.Tick();
        Assert.Same(clip, bg!.source!.clip);
        Assert.True(bg.source.isPlaying);
    }

    [Fact]
    public void Without_a_clip_the_music_stays_idle()
    {
        BGSound? bg = null;
        using var e = TestEngine.Start(() => bg = Music(null));
        e.RunFrames(5);
        // The source is taken only along with a clip, so it can be null and callers must allow for
        // that.
        Assert.Null(bg!.source);
        Assert.Empty(Device.Live);

        bg.FadeBGSound();           // nothing to fade: the music's object goes off at once
        Assert.False(bg.gameObject.activeSelf);
    }

    [Fact]
    public void The_music_loops_and_fades_in_from_silence_over_the_fade_duration()
    {
        BGSound? bg = null;
        var clip = Clip("loop", 4f);
        using var e = TestEngine.Start(() => bg = Music(clip, volume: 0.8f));
        e.Tick();
        var source = bg!.source!;
        Assert.Same(source, bg.GetComponent<AudioSource>());
        Assert.True(source.isPlaying);
        Assert.True(source.loop);
        Assert.Same(clip, source.clip);
        Assert.True(source.volume < 0.02f);

        e.RunSeconds(5f);
        // Halfway through the default fade: the wide range proves a gradual rise without fixing
        // the curve.
        Assert.InRange(source.volume, 0.3f, 0.79f);
        // Brings the total just over 10 s, when the default fade has reached the full 0.8; the 4 s
        // clip has by then wrapped twice.
        e.RunSeconds(5.05f);
        Assert.Equal(0.8f, source.volume, 5);
        Assert.True(source.isPlaying);       // past the clip's length: it loops
    }

    [Fact]
    public void The_music_keeps_playing_under_the_global_audio_pause()
    {
        BGSound? bg = null;
        var clip = Clip("loop", 4f);
        var effects = Clip("effect", 4f);
        using var e = TestEngine.Start(() => bg = Music(clip, fadeDuration: 1f));
        // Past the 1 s fade, so the volume is steady at 1 and any change later could come only
        // from the pause.
        e.RunSeconds(1.5f);
        var other = new GameObject("Effects").AddComponent<AudioSource>();
        other.clip = effects;
        other.Play();
        e.Tick();

        AudioListener.pause = true;
        Time.timeScale = 0f;                  // what the pause menu does
        float before = bg!.source!.time;
        e.RunSeconds(1f);
        // The position is near 1.5 s when the pause begins, so one more second stays inside the 4
        // s clip and no loop upsets the sum. It advances although the time scale is 0.
        Assert.Equal(before + 1f, bg.source.time, 2);
        Assert.False(Device.Playing(clip).Single().Paused);
        Assert.Equal(1f, Device.Playing(clip).Single().Volume, 4);
        Assert.True(Device.Playing(effects).Single().Paused);
    }

    /// <summary>
    /// The cases cover a finished fade-in, slow and quick, and one cut short: with 30 s the
    /// fade-out starts at 12 s, while the volume is still rising, and must take over from there.
    /// </summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(0.5f)]
    [InlineData(30f)]
    public void FadeBGSound_takes_two_seconds_whatever_the_fade_in_took_then_switches_the_music_off(float fadeDuration)
    {
        BGSound? bg = null;
        var clip = Clip("loop", 4f);
        using var e = TestEngine.Start(() => bg = Music(clip, fadeDuration: fadeDuration));
        e.RunSeconds(fadeDuration <= 10f ? fadeDuration + 0.1f : 12f);
        float start = bg!.source!.volume;
        // With 30 s this also says something of the curve: after 12 s, 0.4 of the time, a straight
        // rise would have reached just 0.4.
        Assert.True(start > 0.5f);

        bg.FadeBGSound();
        e.RunSeconds(1f);
        Assert.InRange(bg.source.volume, 0.01f, start - 0.01f);
        Assert.True(bg.gameObject.activeSelf);
        // Together with the second before, 1.95 s: still active. The next 0.1 s crosses the
        // two-second mark, which pins the length from both sides.
        e.RunSeconds(0.95f);
        Assert.True(bg.gameObject.activeSelf);
        e.RunSeconds(0.1f);
        Assert.False(bg.gameObject.activeSelf);
        Assert.Equal(0f, bg.source.volume);
        Assert.False(bg.source.isPlaying);
        // The device learns of the stop on the next tick, so its voices are checked after one.
        e.Tick();
        Assert.Empty(Device.Live);
    }
}

public class CollisionSoundTests : AudioComponentTestBase
{
    /// <summary>Lets a test deliver contacts the way the physics step does.</summary>
    public sealed class Prop : CollisionSound
    {
        /// <summary>
        /// The contact carries no other object, so the handler under test must not depend on what
        /// was hit. The method is protected, hence the subclass.
        /// </summary>
        public void Hit() => OnCollisionEnter(new Collision(null));
    }

    private static Prop MakeProp(AudioClip? clip)
    {
        var go = new GameObject("Crate");
        go.AddComponent<AudioSource>();
        var p = go.AddComponent<Prop>();
        p.collideClip = clip;
        return p;
    }

    [Fact]
    public void Hits_while_the_sound_plays_are_ignored_and_a_later_hit_plays_it_again()
    {
        Prop? prop = null;
        var thud = Clip("thud", 0.5f);
        using var e = TestEngine.Start(() => prop = MakeProp(thud));
        e.Tick();
        var source = prop!.GetComponent<AudioSource>()!;
        Assert.Same(thud, source.clip);

        prop.Hit();
        e.RunFrames(6);
        prop.Hit();
        e.RunFrames(6);
        prop.Hit();
        // Twelve frames of 1/60 s since the first hit make 0.2 s; a restart by the second hit
        // would give 0.1 and by the third 0.
        Assert.Equal(0.2f, source.time, 3);   // not restarted by the later hits
        e.Tick();
        Assert.Equal(1, Device.Started);

        // Takes the position from about 0.2 s past the clip's end at 0.5 s, so the source is free
        // to accept a hit again.
        e.RunSeconds(0.5f);
        Assert.False(source.isPlaying);
        prop.Hit();
        Assert.True(source.isPlaying);
        e.Tick();
        Assert.Equal(2, Device.Started);
    }

    [Fact]
    public void Without_a_clip_contacts_are_ignored()
    {
        Prop? prop = null;
        using var e = TestEngine.Start(() => prop = MakeProp(null));
        prop!.Hit();                          // before the first frame too
        e.Tick();
        prop.Hit();
        e.Tick();
        Assert.False(prop.GetComponent<AudioSource>()!.isPlaying);
        Assert.Equal(0, Device.Started);
    }
}
