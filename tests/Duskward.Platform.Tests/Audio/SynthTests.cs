/*
 * Checks Synth's oscillators, modulation, mixing, filters and reverb, either against values worked
 * out in the test or by properties measured in the buffer. The Synth calls write into the float
 * arrays they are handed, so a test that needs the earlier state clones it first. Each test builds
 * its own buffers, so none depends on another having run.
 */
using Duskward.Platform.Audio;

namespace Duskward.Platform.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// Compares the overload that takes one frequency with the one that takes a frequency per
    /// sample, fed a curve holding that same value throughout. At amplitude 0.5, a sine that had
    /// slipped by a thousandth of a cycle would differ by about 0.003 near its zero crossings, over
    /// the 0.002 allowed.
    /// </summary>
    [Theory]
    [InlineData(Waveform.Sine, 55f, 0f)]
    [InlineData(Waveform.Sine, 1234.5f, 0.3f)]
    [InlineData(Waveform.Saw, 110f, 0.25f)]
    [InlineData(Waveform.Saw, 3000f, 0f)]
    [InlineData(Waveform.Triangle, 82.4f, 0.7f)]
    [InlineData(Waveform.Square, 440f, 0.1f)]
    public void A_steady_tone_matches_the_same_tone_drawn_sample_by_sample(Waveform wave, float hz, float phase)
    {
        // Ten seconds: long enough for a drifting phase to show.
        int n = Synth.SampleCount(10f);
        var fast = new float[n];
        var reference = new float[n];
        Synth.Oscillator(fast, wave, hz, 0.5f, phase);
        var curve = new float[n];
        Array.Fill(curve, hz);
        Synth.Oscillator(reference, wave, curve, 0.5f, phase);
        float worst = 0;
        for (int i = 0; i < n; i++) worst = MathF.Max(worst, MathF.Abs(fast[i] - reference[i]));
        Assert.True(worst < 2e-3f, $"largest difference {worst}");
    }

    [Fact]
    public void Modulation_and_swell_follow_their_curves()
    {
        int n = Synth.SampleCount(2f);
        var am = new float[n];
        Array.Fill(am, 1f);
        Synth.AmplitudeModulate(am, 3f, 0.5f, 0.1f);
        var swell = new float[n];
        Array.Fill(swell, 1f);
        Synth.Swell(swell);
        // The stride is prime, so the samples looked at fall on varied points of the curves. With
        // depth 0.5 the modulation runs between 0.5 and 1, starting at 0.75 + 0.25 * sin(0.2 *
        // pi), about 0.897. The swell is 0 at both ends and 1 in the middle; its ends are checked
        // separately because the stride may miss the last sample.
        for (int i = 0; i < n; i += 997)
        {
            float t = (float)i / Synth.SampleRate;
            Assert.Equal(0.75f + 0.25f * MathF.Sin(2 * MathF.PI * (3f * t + 0.1f)), am[i], 4);
            Assert.Equal(0.5f - 0.5f * MathF.Cos(2 * MathF.PI * i / (n - 1)), swell[i], 4);
        }
        Assert.Equal(0f, swell[0]);
        Assert.Equal(0f, swell[^1], 5);
    }

    public static TheoryData<int, int, int, bool> Placements => new()
    {
        // destination length, source length, offset, wrap
        { 10, 4, 0, false },
        { 10, 4, 8, false },     // runs past the end: cut
        { 10, 4, -2, false },    // starts before the beginning: cut
        { 10, 4, 12, false },    // entirely past the end
        { 10, 25, -3, false },
        { 10, 4, 8, true },      // continues from the start
        { 10, 25, -3, true },    // longer than the destination: wraps round twice
        { 37, 100, 5, false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Mix_places_the_source_at_its_offset(int length, int sourceLength, int offset, bool wrap)
    {
        // The source counts 1, 2, 3 and so on, so a misplaced sample shows, and the destination
        // starts at 0.5, so overwriting instead of adding shows. All sums are exact in float,
        // which allows comparison without a tolerance.
        var src = Enumerable.Range(1, sourceLength).Select(i => (float)i).ToArray();
        var dst = Enumerable.Repeat(0.5f, length).ToArray();
        var expected = (float[])dst.Clone();
        for (int i = 0; i < src.Length; i++)
        {
            int j = offset + i;
            // The remainder keeps the sign of its left side in C#, so length is added before the
            // second one: offset -3 in length 10 gives -3, then 7.
            if (wrap) j = ((j % length) + length) % length;
            else if (j < 0 || j >= length) continue;
            expected[j] += 2f * src[i];
        }
        Synth.Mix(dst, src, offset, 2f, wrap);
        Assert.Equal(expected, dst);
    }

    [Fact]
    public void Looped_filters_and_loop_frequencies_join_end_to_start()
    {
        const float L = 1.5f;
        var s = Synth.Buffer(L);
        Synth.Saw(s, Synth.LoopFrequency(97f, L), 0.5f);
        Synth.BrownNoise(s, new SynthRandom(7), 0.5f, loop: true);
        Synth.LowPass(s, 800f, loop: true);
        Synth.BandPass(s, 300f, 2f, loop: true);
        // Played twice in a row, the join is no rougher than the rest of the sound.
        float join = MathF.Abs(s[0] - s[^1]);
        float largest = 0;
        // Starts at 1, so the step from the last sample back to the first is not part of the
        // largest step it is judged against.
        for (int i = 1; i < s.Length; i++) largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(join <= largest, $"join {join}, largest step {largest}");
        // A loop joins only if it holds whole cycles: 97 * 1.5 is 145.5, rounded to 146, so the
        // frequency becomes about 97.33 Hz.
        Assert.Equal(Math.Round(97f * L), Synth.LoopFrequency(97f, L) * L, 3);
    }

    [Fact]
    public void Reverb_adds_a_decaying_tail_after_the_sound()
    {
        var s = Synth.Buffer(2f);
        Synth.DampedSine(s, 440f, 1f, 0.01f);
        var dry = (float[])s.Clone();
        Synth.Reverb(s, 0.7f, 0.5f, 0.5f);
        // AsSpan takes a start and a length, so the windows are 0.1 to 0.3 s and 1.5 to 1.7 s. The
        // dry copy is almost silent from 0.1 s on, which makes the level here the reverb's own.
        float early = Synth.Rms(s.AsSpan(Synth.SampleCount(0.1f), Synth.SampleCount(0.2f)));
        float late = Synth.Rms(s.AsSpan(Synth.SampleCount(1.5f), Synth.SampleCount(0.2f)));
        Assert.True(Synth.Rms(dry.AsSpan(Synth.SampleCount(0.1f))) < 1e-4f);
        Assert.True(early > 0.005f, $"early tail {early}");
        Assert.True(late < early / 4, $"tail does not decay: {early} then {late}");
        Assert.All(s, x => Assert.True(float.IsFinite(x)));
    }
}
