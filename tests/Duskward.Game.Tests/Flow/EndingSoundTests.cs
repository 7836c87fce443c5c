/*
 * Checks what is heard and captioned when the level ends, by escape or by a catch. Recorder is
 * installed as the audio output before a flow room starts, and with each frame it mixes the
 * playing voices and appends the block to one recording. The tests trigger an ending, advance the
 * virtual clock, then measure loudness in windows counted from the recorder's time at that moment.
 * Two tests skip the engine and read the cue and bed lists of EscapeScore directly, and one reads
 * the captions on show.
 */
using Duskward.Game.Core;
using Duskward.Game.Flow;
using Duskward.Game.Menus.Options;
using Duskward.Game.SceneData;
using Duskward.Game.Translation;
using Duskward.Platform;
using Duskward.Platform.Audio;

namespace Duskward.Game.Tests.Flow;

/// <summary>A sound device that mixes what the game plays, frame by frame on the virtual clock, into a recording.</summary>
internal sealed class Recorder : IAudioOutput
{
    public const int Rate = Synth.SampleRate;
    private readonly SoftwareMixer _mixer = new(Rate);
    /// <summary>
    /// Room for 70 s up front; the longest run here ends near 64 s (7 + about 48.7 + 8), so the
    /// list need not regrow.
    /// </summary>
    private readonly List<float> _left = new(Rate * 70);
    /// <summary>
    /// One frame of interleaved stereo: two floats for each of the Rate / 60 samples. Recorded time
    /// therefore advances by a fixed step per EndFrame call.
    /// </summary>
    private readonly float[] _frame = new float[2 * (Rate / 60)];

    public void Start(int voice, AudioClip clip, bool loop) => _mixer.Start(voice, clip, loop);
    public void Stop(int voice) => _mixer.Stop(voice);
    public void SetPaused(int voice, bool paused) => _mixer.SetPaused(voice, paused);
    public void Set(int voice, float volume, float pitch, float pan, float lowPass, float reverb) => _mixer.Set(voice, volume, pitch, pan, lowPass, reverb);
    public void SetRoom(RoomReverb room) => _mixer.SetRoom(room);
    public void StopAll() => _mixer.StopAll();

    public void EndFrame()
    {
        _mixer.EndFrame();
        _mixer.Render(_frame);
        // Folds each stereo pair into one value, the larger magnitude with the sign of the sum, so
        // a sound panned to one side counts at its full level: (0.1, -0.4) is kept as -0.4.
        for (int i = 0; i < _frame.Length; i += 2) _left.Add(MathF.Max(MathF.Abs(_frame[i]), MathF.Abs(_frame[i + 1])) * MathF.Sign(_frame[i] + _frame[i + 1]));
    }

    /// <summary>Seconds recorded so far.</summary>
    public double Seconds => _left.Count / (double)Rate;

    /// <summary>RMS of the recording between two times (seconds since it started).</summary>
    public float Rms(double from, double to)
    {
        // Both ends are clamped to what has been recorded, and an empty window gives 0. Run the
        // clock past the end of a window before measuring it, or silence is reported for time that
        // was not recorded.
        int a = Math.Clamp((int)(from * Rate), 0, _left.Count), b = Math.Clamp((int)(to * Rate), 0, _left.Count);
        double sum = 0;
        for (int i = a; i < b; i++) sum += _left[i] * (double)_left[i];
        return b > a ? (float)Math.Sqrt(sum / (b - a)) : 0f;
    }

    public float Peak(double from, double to)
    {
        int a = Math.Clamp((int)(from * Rate), 0, _left.Count), b = Math.Clamp((int)(to * Rate), 0, _left.Count);
        float p = 0f;
        for (int i = a; i < b; i++) p = MathF.Max(p, MathF.Abs(_left[i]));
        return p;
    }
}

public class EndingSoundTests : IDisposable
{
    public void Dispose()
    {
        // The captions setting is static and outlives a test, so it is put back here after the one
        // that turns it on.
        Settings.Captions.Value = false;
    }

    /// <summary>About -46 dBFS: as quiet as the black may get in any 5 s stretch (the window check asks the same).</summary>
    private const float Heard = 0.005f;

    /// <summary>
    /// Indexes into TextKeys.Escape; Tellings below has a row for the same six.
    /// </summary>
    public static TheoryData<int> Endings => [0, 1, 2, 3, 4, 5];

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_black_of_the_escape_is_never_silent_and_the_sound_ends_as_the_closing_text_it_told_appears(int ending)
    {
        var device = new Recorder();
        AudioOutput.Current = device;
        using var run = FlowRoom.Run();
        run.RunTo(7);
        // Chosen before GameCompleted, since both the text shown and the telling played are
        // checked against it.
        FlowRoom.Level.closingText = ending;
        FlowRoom.Level.GameCompleted();
        // Taken from the recorder, not from run.Now, because the windows below index into the
        // recording.
        double door = device.Seconds;
        run.RunTo(run.Now + GameController.ClosingTextAt + 0.1);
        var text = SceneObjects.Find("UI/The End/Closing Text")!.GetComponent<Text>()!;
        Assert.Equal(Localization.GetTranslatedText(TextKeys.Escape[ending]), text.text);
        Assert.Equal(ending, FlowRoom.Level.endingSounds!.ending);
        // Records the eight seconds that the silence check after the closing text looks at.
        run.RunTo(run.Now + 8);

        var quiet = new List<string>();
        // Steps through the black in 5 s stretches and cuts the last one at the closing text: with
        // the text near 48.7 s, it covers only 45 to 48.7. Quiet stretches are collected first, so
        // a failure lists them all.
        for (double t = 0; t < GameController.ClosingTextAt; t += 5)
        {
            float rms = device.Rms(door + t, door + Math.Min(t + 5, GameController.ClosingTextAt));
            if (rms < Heard) quiet.Add($"{t:0}-{t + 5:0} s: RMS {rms:0.0000}");
        }
        Assert.True(quiet.Count == 0, "silent stretches of the black: " + string.Join(", ", quiet));
        // The scene is over once the text is up: the player reads it in silence.
        Assert.True(device.Peak(door + GameController.ClosingTextAt + 1, door + GameController.ClosingTextAt + 8) < 0.01f);
        Assert.True(device.Peak(door, door + GameController.ClosingTextAt) <= 1f);
        Assert.Equal(0, run.Engine.ErrorCount);
    }

    /// <summary>
    /// Names are matched as prefixes, so "Road" among the barred sounds also rules out "RoadStep",
    /// and "Monster" rules out the growl, cry and scream alike.
    /// </summary>
    public static TheoryData<int, string[], string[]> Tellings => new()
    {
        // closing text, sounds its telling must have, sounds it must not
        { 0, ["EscapeDoor", "PlayerStep", "GravelStep", "Pant", "BreathCalm", "Wind", "Rain"], ["Monster", "Footstep", "Road", "Birds"] },   // the house behind is silent
        { 1, ["GrassStep", "Stumble", "LightsOut", "MonsterGrowlFar"], ["GravelStep", "Road", "Birds"] },                                   // wet grass, the lights, something waiting
        { 2, ["GravelStep", "RoadStep", "Birds", "BreathShaky", "MonsterCry"], ["BreathCalm", "Footstep"] },                                // dawn, the road, shaking hands
        { 3, ["EscapeSlam", "MonsterLongScream"], ["MonsterCry", "Road", "Birds"] },                                                        // the slam and the long scream
        { 4, ["MonsterCry", "Footstep"], ["Road", "Birds"] },                                                                               // the footsteps getting closer
        { 5, ["RoadStep", "MonsterCry"], ["Footstep", "Birds", "Stumble"] },                                                                // the road away from a quiet house
    };

    [Theory]
    [MemberData(nameof(Tellings))]
    public void Each_closing_text_has_the_telling_that_matches_it(int ending, string[] has, string[] hasNot)
    {
        // A fixed seed makes the variation in the cues repeat from run to run.
        var rng = new Random(7);
        var cues = EscapeScore.Cues(ending, () => (float)rng.NextDouble());
        // Cues without a clip have no name to match, and a bed counts only if some point of its
        // volume curve is above zero.
        var names = cues.Where(c => c.Clip is not null).Select(c => c.Clip!.name)
            .Concat(EscapeScore.Beds(ending).Where(b => b.Volume.Any(p => p.value > 0f)).Select(b => b.Clip.name)).ToList();
        names.Add(GameSounds.EscapeDoor.Name);   // the controller plays the door itself
        foreach (var want in has) Assert.Contains(names, n => n.StartsWith(want, StringComparison.Ordinal));
        foreach (var not in hasNot) Assert.DoesNotContain(names, n => n.StartsWith(not, StringComparison.Ordinal));

        // All of it inside the black, in time order; nothing starts after the closing text.
        Assert.All(cues, c => Assert.InRange(c.At, 0f, EscapeScore.End - 0.3f));
        // Comparing with a sorted copy proves the order; cues at equal times are allowed.
        Assert.Equal(cues.Select(c => c.At).Order(), cues.Select(c => c.At));
        Assert.All(EscapeScore.Beds(ending), b => Assert.Equal(0f, EscapeBed.At(b.Volume, EscapeScore.End)));
    }

    [Fact]
    public void The_footsteps_leave_the_boards_for_the_ground_outside_and_slow_to_a_walk()
    {
        // A constant 0.5 in place of random numbers keeps the step intervals repeatable, so the
        // ranges below can be narrow.
        var cues = EscapeScore.Cues(5, () => 0.5f).Where(c => c.Voice == EscapeVoice.Feet && c.Clip is not null).ToList();
        var boards = cues.Where(c => c.Clip!.name.StartsWith("PlayerStep")).ToList();
        var outside = cues.Except(boards).ToList();
        Assert.True(boards.Count >= 5);
        Assert.True(boards.Max(c => c.At) < outside.Min(c => c.At));
        Assert.True(outside.Min(c => c.At) <= EscapeScore.Outside + 0.05f);
        // Pairs each outside step with the next and returns the interval of the first pair
        // starting at or after the given time: steps at 8.1 and 8.4 give 0.3 for Gap(8). It throws
        // if no such pair exists.
        float Gap(float around) => outside.Zip(outside.Skip(1)).Where(p => p.First.At >= around).Select(p => p.Second.At - p.First.At).First();
        Assert.InRange(Gap(8f), 0.25f, 0.36f);     // running
        Assert.InRange(Gap(34f), 0.55f, 0.7f);     // walking
        Assert.True(outside.Max(c => c.At) < 40f);  // and standing still at the end
    }

    [Fact]
    public void With_captions_on_the_escape_is_told_line_by_line()
    {
        AudioOutput.Current = new AudioVoiceMonitor();
        using var run = FlowRoom.Run();
        Settings.Captions.Value = true;
        run.RunTo(7);
        FlowRoom.Level.closingText = 3;
        FlowRoom.Level.GameCompleted();
        double t0 = run.Now;
        // Evaluated afresh at each check; the lines on show are joined, so a caption is found
        // whichever line it is on.
        string Said() => string.Join(" | ", Captions.Instance.Shown);
        string T(string key) => Localization.GetTranslatedText(key)!;
        run.Check(() => Said().Contains(T(TextKeys.CaptionEscapeBolts)), (t0 + 0.5, true));
        run.Check(() => Said().Contains(T(TextKeys.CaptionEscapeSlam)), (t0 + 5.5, true));
        run.Check(() => Said().Contains(T(TextKeys.CaptionEscapeScream)), (t0 + 11.5, true));
        Assert.Equal(0, run.Engine.ErrorCount);
    }

    [Fact]
    public void Caught_the_player_hears_the_struggle_then_silence_until_the_game_over_screen()
    {
        var device = new Recorder();
        AudioOutput.Current = device;
        using var run = FlowRoom.Run();
        run.RunTo(10);
        double caught = device.Seconds;
        FlowRoom.TheMonster.PlayDeathAnim();
        // The game-over screen comes about 8 s after the catch, so 9.5 s just covers the 1.5 s
        // window measured for its sting.
        run.RunTo(run.Now + 9.5);
        // RMS shows that a stretch is audible as a whole; the silence check uses the peak instead,
        // because one short click would vanish in an average.
        Assert.True(device.Rms(caught, caught + 2) > 0.02f, "the struggle");
        // The margins of 0.3 s and 0.1 s keep the end of the struggle and the start of the sting
        // out of the window.
        Assert.True(device.Peak(caught + EndingSounds.SilentFrom + 0.3, caught + GameController.GameOverAt - 0.1) < 0.003f, "silence before the game-over screen");
        Assert.True(device.Rms(caught + GameController.GameOverAt, caught + GameController.GameOverAt + 1.5) > 0.01f, "the game-over screen's sting");
        Assert.Equal(0, run.Engine.ErrorCount);
    }
}
