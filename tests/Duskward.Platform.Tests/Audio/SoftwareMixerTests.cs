/*
 * Plays generated clips through a SoftwareMixer, renders interleaved stereo into float arrays and
 * measures the result. Tone and Click make the clips, Playing sets up a mixer with one voice
 * numbered 1, Render pulls the output, and Rms and Peak turn it into a number to compare. The
 * usual order is Start, Set, EndFrame, Render, with a further EndFrame after a later change such
 * as SetPaused or SetRoom. A mixer carries its voices on from one Render to the next, so tests
 * that compare settings build a fresh mixer for each.
 */
using Duskward.Platform.Audio;

namespace Duskward.Platform.Tests.Audio;

/// <summary>The device-side mixer, rendered into buffers and measured: filters, pan, pitch, reverb, the limiter.</summary>
[Collection(ProcessWide.Name)]
public class SoftwareMixerTests
{
    private const int Rate = 44100;

    /// <summary>
    /// A sine whose length is cut to whole samples: 0.5 s gives 22050. The looped tones here hold a
    /// whole number of cycles (300 Hz for 0.5 s is 150), so the loop point adds no jump that would
    /// disturb the level.
    /// </summary>
    private static AudioClip Tone(float hz, float seconds, float amplitude = 0.5f)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * MathF.Sin(2 * MathF.PI * hz * i / Rate);
        return AudioClip.Create($"{hz} Hz", s, Rate);
    }

    /// <summary>
    /// Half a second long, but only the first 40 samples, under 1 ms, are not zero. Whatever is
    /// heard later than that in a dry-silent stretch must therefore come from the reverb.
    /// </summary>
    private static AudioClip Click()
    {
        var s = new float[Rate / 2];
        for (int i = 0; i < 40; i++) s[i] = i % 2 == 0 ? 0.8f : -0.8f;
        return AudioClip.Create("click", s, Rate);
    }

    /// <summary>Renders <paramref name="seconds"/> in device-sized pieces (441 frames, as a 10 ms device period asks).</summary>
    private static float[] Render(SoftwareMixer m, float seconds)
    {
        var out_ = new float[(int)(seconds * Rate) * 2];
        // 882 floats are 441 frames of two channels. The last piece is shortened to what remains,
        // so a length that is no multiple of 10 ms still fills the buffer exactly.
        for (int at = 0; at < out_.Length; at += 882) m.Render(out_.AsSpan(at, Math.Min(882, out_.Length - at)));
        return out_;
    }

    /// <summary>
    /// Level of one channel over a stretch of frames, the end not included. Left is channel 0 and
    /// right is 1, hence the index 2 * i + channel. The sum is kept in double so that tens of
    /// thousands of small squares do not lose precision, and an empty stretch gives 0 instead of a
    /// division by zero.
    /// </summary>
    private static float Rms(float[] stereo, int channel, float fromSeconds = 0f, float toSeconds = float.MaxValue)
    {
        int a = (int)(fromSeconds * Rate), b = Math.Min(stereo.Length / 2, (int)Math.Min(toSeconds * Rate, int.MaxValue));
        double sum = 0;
        for (int i = a; i < b; i++) sum += stereo[2 * i + channel] * (double)stereo[2 * i + channel];
        return b > a ? (float)Math.Sqrt(sum / (b - a)) : 0f;
    }

    private static float Peak(float[] stereo) => stereo.Max(MathF.Abs);

    private static SoftwareMixer Playing(AudioClip clip, float volume = 1f, float pan = 0f, float lowPass = AudioOcclusion.Open,
                                         float reverb = 0f, bool loop = true, float pitch = 1f)
    {
        var m = new SoftwareMixer(Rate);
        m.Start(1, clip, loop);
        m.Set(1, volume, pitch, pan, lowPass, reverb);
        m.EndFrame();
        return m;
    }

    /// <summary>
    /// The last two columns bound filtered level divided by open level. 8000 Hz lies 16 times above
    /// the 500 Hz corner, where a single-pole filter would still pass about 0.06, so the limit of
    /// 0.01 demands a steeper slope.
    /// </summary>
    public static TheoryData<float, float, float, float> Filters => new()
    {
        // tone, low-pass corner, least and most of its level that comes through
        { 200f, AudioOcclusion.Open, 0.99f, 1.01f },   // an open path changes nothing
        { 8000f, AudioOcclusion.Open, 0.99f, 1.01f },
        { 150f, 500f, 0.8f, 1f },                      // behind a wall the thump gets through...
        { 8000f, 500f, 0f, 0.01f },                    // ...and the hiss does not
        { 3000f, AudioOcclusion.Cutoff(0.5f), 0.55f, 0.85f },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void The_low_pass_lets_the_lows_through_and_takes_the_highs(float tone, float cutoff, float min, float max)
    {
        var clip = Tone(tone, 1f);
        // The first 0.1 s is left out so that the start of the voice and the settling of the
        // filter do not count. Dividing by the open path cancels the tone's own level.
        float open = Rms(Render(Playing(clip), 0.5f), 0, 0.1f);
        float filtered = Rms(Render(Playing(clip, lowPass: cutoff), 0.5f), 0, 0.1f);
        Assert.InRange(filtered / open, min, max);
    }

    [Fact]
    public void Pan_places_the_sound_and_the_centre_is_full_in_both_ears()
    {
        var clip = Tone(440f, 1f);
        var centre = Render(Playing(clip, volume: 0.5f), 0.3f);
        // Amplitude 0.5 times volume 0.5, over the square root of 2 for a sine, is about 0.177 in
        // each ear. An equal-power pan law, which lowers the centre by 3 dB, would give 0.125 and
        // fail.
        Assert.Equal(0.5f * 0.5f / MathF.Sqrt(2f), Rms(centre, 0, 0.05f), 2);
        Assert.Equal(Rms(centre, 0), Rms(centre, 1), 4);
        var left = Render(Playing(clip, pan: -1f), 0.3f);
        Assert.True(Rms(left, 1, 0.05f) < 1e-4f);
        Assert.True(Rms(left, 0, 0.05f) > Rms(centre, 0, 0.05f));
    }

    [Fact]
    public void A_voice_ends_at_its_clips_end_at_its_pitch_and_a_loop_goes_on()
    {
        var clip = Tone(300f, 0.5f);
        var once = Render(Playing(clip, loop: false), 1f);
        Assert.True(Rms(once, 0, 0.1f, 0.45f) > 0.2f);
        Assert.Equal(0f, Rms(once, 0, 0.52f));

        // At pitch 2 the 0.5 s clip is used up in 0.25 s: it must still sound up to 0.24 s and be
        // exactly zero from 0.27 s on.
        var fast = Render(Playing(clip, loop: false, pitch: 2f), 0.5f);
        Assert.True(Rms(fast, 0, 0.05f, 0.24f) > 0.2f);
        Assert.Equal(0f, Rms(fast, 0, 0.27f));

        // The stretch from 1.0 to 1.5 s is the third pass through the 0.5 s clip.
        var looped = Render(Playing(clip, loop: true), 1.5f);
        Assert.True(Rms(looped, 0, 1.0f, 1.5f) > 0.2f);
    }

    [Fact]
    public void Stop_and_pause_fade_within_a_block_and_resume_goes_on_where_it_was()
    {
        var m = Playing(Tone(300f, 2f));
        Render(m, 0.2f);
        m.SetPaused(1, true);
        m.EndFrame();
        // The fade must be over within 20 ms, after which the output is exactly zero. A paused
        // voice still counts as playing, unlike a stopped one.
        var held = Render(m, 0.2f);
        Assert.Equal(0f, Rms(held, 0, 0.02f));
        Assert.Equal(1, m.PlayingVoices);
        float firstOfFade = MathF.Abs(held[0]);
        Assert.True(firstOfFade < 0.5f, "the pause fades rather than cuts");

        m.SetPaused(1, false);
        m.EndFrame();
        Assert.True(Rms(Render(m, 0.2f), 0, 0.02f) > 0.2f);

        m.Stop(1);
        m.EndFrame();
        var after = Render(m, 0.1f);
        Assert.Equal(0f, Rms(after, 0, 0.01f));
        Assert.Equal(0, m.PlayingVoices);

        // StopAll comes with no EndFrame before or after it, so it must also clear a voice whose
        // start was never followed by one.
        m.Start(2, Tone(300f, 2f), true);
        m.Set(2, 1f, 1f, 0f, AudioOcclusion.Open, 0f);
        m.StopAll();
        Render(m, 0.1f);
        Assert.Equal(0, m.PlayingVoices);
    }

    [Fact]
    public void Nothing_past_full_scale_comes_out_and_quiet_sound_goes_through_untouched()
    {
        var m = new SoftwareMixer(Rate);
        // Eight tones of 0.95 can add up to at most 7.6, far past full scale, so the limiter has
        // to turn down by more than half.
        for (int v = 1; v <= 8; v++)
        {
            m.Start(v, Tone(110f * v, 1f, 0.95f), true);
            m.Set(v, 1f, 1f, 0f, AudioOcclusion.Open, 0f);
        }
        m.EndFrame();
        var loud = Render(m, 1f);
        Assert.True(Peak(loud) <= 1f);
        Assert.True(Peak(loud) > 0.8f, "the limiter keeps it loud, not silent");
        Assert.True(m.LimiterGain < 0.5f);

        var quiet = Render(Playing(Tone(440f, 1f, 0.2f)), 0.5f);
        Assert.Equal(0.2f / MathF.Sqrt(2f), Rms(quiet, 0, 0.1f), 3);
        Assert.Equal(0.2f, Peak(quiet), 2);
    }

    [Fact]
    public void The_room_rings_after_a_sound_as_long_as_its_decay_says()
    {
        float Tail(RoomReverb room)
        {
            // The room is set after Playing has already ended a frame, so a second EndFrame
            // follows. Measuring from 0.2 to 1.2 s skips the click and runs on past the end of the
            // 0.5 s clip, so the ringing has to outlive its voice.
            var m = Playing(Click(), loop: false, reverb: 1f);
            m.SetRoom(room);
            m.EndFrame();
            return Rms(Render(m, 1.2f), 0, 0.2f, 1.2f);
        }
        float dry = Tail(RoomReverb.None);
        float cupboard = Tail(new RoomReverb(0.1f, 0.2f, 0.6f, 0.5f));
        float bathroom = Tail(new RoomReverb(0.25f, 0.85f, 0.1f, 0.5f));
        Assert.Equal(0f, dry);
        Assert.True(cupboard > 0f);
        Assert.True(bathroom > 4 * cupboard, $"bathroom {bathroom}, cupboard {cupboard}");

        // No send, no reverb, whatever the room.
        var m2 = Playing(Click(), loop: false, reverb: 0f);
        m2.SetRoom(new RoomReverb(0.25f, 0.85f, 0.1f, 0.5f));
        m2.EndFrame();
        Assert.Equal(0f, Rms(Render(m2, 1f), 0, 0.2f));
    }

    [Fact]
    public void Rendering_allocates_nothing_once_voices_are_playing()
    {
        var m = new SoftwareMixer(Rate);
        m.SetRoom(new RoomReverb(0.5f, 0.7f, 0.3f, 0.3f));
        // Even voices loop; odd ones play out during the first round, so later rounds also call
        // Set on voice 1 after its clip has ended.
        for (int v = 1; v <= 12; v++)
        {
            m.Start(v, Tone(100f * v, 0.5f, 0.1f), v % 2 == 0);
            m.Set(v, 0.5f, 1f + v * 0.01f, 0f, 2000f, 0.5f);
        }
        m.EndFrame();
        var buffer = new float[882];
        // One render before counting keeps any first-use allocation out of the measurement.
        m.Render(buffer);
        // The least of a few rounds: the runtime may allocate once for itself (recompiling a hot loop) in any one.
        long least = long.MaxValue;
        for (int round = 0; round < 5; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                m.Set(1, 0.4f, 1f, 0.3f, 1500f, 0.4f);
                m.EndFrame();
                m.Render(buffer);
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    [Fact]
    public void A_render_on_another_thread_hears_what_the_main_thread_said()
    {
        var m = new SoftwareMixer(Rate);
        var clip = Tone(440f, 2f);
        float heard = 0f;
        using var go = new ManualResetEventSlim();
        var device = new Thread(() =>
        {
            var buf = new float[882];
            go.Wait();
            m.Render(buf);
            heard = buf.Max(MathF.Abs);
        });
        // The thread starts before the voice exists and waits, so only the event orders the
        // voice's set-up before the render. Join then makes its write to heard visible here. The
        // 10 ms buffer holds 4.4 cycles of the tone, enough to come near its 0.5 peak.
        device.Start();
        m.Start(7, clip, true);
        m.Set(7, 1f, 1f, 0f, AudioOcclusion.Open, 0f);
        m.EndFrame();
        go.Set();
        device.Join();
        Assert.True(heard > 0.3f);
    }
}
