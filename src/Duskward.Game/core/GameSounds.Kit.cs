using Duskward.Platform;
using Duskward.Platform.Audio;

namespace Duskward.Game.Core;

// The building blocks the recipes share: slicing a buffer by seconds, finishing a one-shot or a loop, and the
// noises, clicks, bells, creaks, throats and pads several sounds are made of.
public static partial class GameSounds
{
    // ---------------------------------------------------------------- helpers

    private static int N(float seconds) => Synth.SampleCount(seconds);

    /// <summary>The part of <paramref name="b"/> from <paramref name="seconds"/> on (empty past the end).</summary>
    private static Span<float> From(float[] b, float seconds) => b.AsSpan(Math.Min(b.Length, N(seconds)));

    /// <summary>The part of <paramref name="b"/> from <paramref name="start"/> lasting <paramref name="seconds"/>.</summary>
    private static Span<float> Slice(float[] b, float start, float seconds)
    {
        int s = Math.Min(b.Length, N(start));
        return b.AsSpan(s, Math.Min(b.Length - s, N(seconds)));
    }

    /// <summary>Finishes a one-shot: no offset, a peak of <paramref name="peak"/>, and ends that start and stop at zero.</summary>
    private static AudioClip OneShot(string name, float[] s, float peak)
    {
        Synth.Normalize(s, peak);
        Synth.Fade(s, 0.001f, 0.012f);
        return AudioClip.Create(Synth.Clip(name, s));
    }

    /// <summary>Finishes a loop: no offset and a peak of <paramref name="peak"/>; the ends are left as made, to join.</summary>
    private static AudioClip Loop(string name, float[] s, float peak)
    {
        Synth.RemoveDc(s);
        Synth.Normalize(s, peak);
        return AudioClip.Create(Synth.Clip(name, s));
    }

    /// <summary>A burst of filtered noise that dies away with time constant <paramref name="decay"/>.</summary>
    private static void NoiseHit(Span<float> dst, SynthRandom rng, float amp, float decay, float lowCut, float highCut)
    {
        int n = Math.Min(dst.Length, N(decay * 8f));
        if (n == 0) return;
        var t = new float[n];
        Synth.WhiteNoise(t, rng, 1f);
        if (lowCut > 0) Synth.HighPass(t, lowCut);
        if (highCut > 0) Synth.LowPass(t, highCut);
        Synth.ExpDecay(t, decay, 0.0005f);
        Synth.Mix(dst, t, 0, amp);
    }

    /// <summary>A click of a small metal mechanism.</summary>
    private static void Click(Span<float> dst, SynthRandom rng, float amp, float pitch = 1f)
    {
        Synth.DampedSine(dst, 3300f * pitch, amp * 0.6f, 0.004f);
        Synth.DampedSine(dst, 5200f * pitch, amp * 0.35f, 0.0025f);
        Synth.DampedSine(dst, 1500f * pitch, amp * 0.3f, 0.006f);
        NoiseHit(dst, rng, amp * 0.5f, 0.0015f, 2500f, 0f);
    }

    /// <summary>A struck bell: a hum a fifth-and-octave below, the strike tone and its inharmonic partials.</summary>
    private static void Bell(Span<float> dst, float f0, float amp, float decay)
    {
        ReadOnlySpan<float> ratio = [0.5f, 1f, 1.19f, 1.5f, 2f, 2.51f, 2.66f, 3.01f];
        ReadOnlySpan<float> level = [0.45f, 1f, 0.55f, 0.35f, 0.45f, 0.22f, 0.18f, 0.12f];
        ReadOnlySpan<float> life = [1.6f, 1f, 0.8f, 0.7f, 0.5f, 0.4f, 0.35f, 0.3f];
        for (int i = 0; i < ratio.Length; i++)
            Synth.DampedSine(dst, f0 * ratio[i], amp * level[i], decay * life[i]);
    }

    /// <summary>A heavy latch or shackle dropping: low knock, body and a short metallic ring.</summary>
    private static void Clunk(Span<float> dst, SynthRandom rng, float amp)
    {
        Synth.DampedSine(dst, 170f, amp, 0.05f);
        Synth.DampedSine(dst, 410f, amp * 0.6f, 0.035f);
        Synth.DampedSine(dst, 1880f, amp * 0.22f, 0.12f);
        Synth.DampedSine(dst, 3070f, amp * 0.14f, 0.08f);
        NoiseHit(dst, rng, amp * 0.7f, 0.008f, 300f, 4000f);
        Synth.Dust(dst[..Math.Min(dst.Length, N(0.06f))], rng, 300f, amp * 0.25f);
    }

    /// <summary>A wooden creak: stick-slip pulses at a wandering rate through the resonances of a board.</summary>
    private static float[] Creak(int n, SynthRandom rng, float rateFrom, float rateTo, ReadOnlySpan<float> resonances, float q)
    {
        var rate = Synth.Glide(n, rateFrom, rateTo);
        var wobble = Synth.SmoothNoise(n, rng, 9f);
        for (int i = 0; i < n; i++) rate[i] *= 1f + 0.35f * wobble[i];
        var pulses = new float[n];
        Synth.Oscillator(pulses, Waveform.Saw, rate, 1f);
        Synth.HighPass(pulses, 250f);
        var body = new float[n];
        var band = new float[n];
        for (int r = 0; r < resonances.Length; r++)
        {
            pulses.CopyTo(band, 0);
            Synth.BandPass(band, resonances[r], q);
            Synth.Mix(body, band, 0, 1f / (r + 1));
        }
        return body;
    }

    /// <summary>A throat: two detuned saws on a pitch curve, shaped by formant bands, with breath.</summary>
    private static float[] Throat(float[] pitch, SynthRandom rng, ReadOnlySpan<float> formants, float breath)
    {
        int n = pitch.Length;
        var src = new float[n];
        Synth.Oscillator(src, Waveform.Saw, pitch, 0.5f);
        var detuned = new float[n];
        for (int i = 0; i < n; i++) detuned[i] = pitch[i] * 1.013f;
        Synth.Oscillator(src, Waveform.Saw, detuned, 0.4f, 0.37f);
        var voice = new float[n];
        var band = new float[n];
        for (int f = 0; f < formants.Length; f++)
        {
            src.CopyTo(band, 0);
            Synth.BandPass(band, formants[f], 5f + 2f * f);
            Synth.Mix(voice, band, 0, 1f / (1f + 0.6f * f));
        }
        if (breath > 0)
        {
            Array.Clear(band);
            Synth.WhiteNoise(band, rng, 1f);
            Synth.BandPass(band, 2400f, 0.9f);
            Synth.Mix(voice, band, 0, breath);
        }
        return voice;
    }

    /// <summary>A pitch curve with vibrato and a wandering jitter of <paramref name="jitter"/> (fraction of the pitch).</summary>
    private static void Unsteady(float[] pitch, SynthRandom rng, float vibratoHz, float vibratoSemitones, float jitter)
    {
        Synth.Vibrato(pitch, vibratoHz, vibratoSemitones);
        var j = Synth.SmoothNoise(pitch.Length, rng, 14f);
        for (int i = 0; i < pitch.Length; i++) pitch[i] *= 1f + jitter * j[i];
    }

    /// <summary>Adds a loop's events with their reverb; the tail that runs past the end comes back in at the start.</summary>
    private static void MixWithReverb(float[] loop, float[] eventsWithTail, float size, float damping, float wet)
    {
        Synth.Reverb(eventsWithTail, size, damping, wet);
        Synth.Mix(loop, eventsWithTail, 0, 1f, wrap: true);
    }

    /// <summary>A pad chord: per note two slightly detuned saws, softened by a low-pass and swelling in and out.</summary>
    private static float[] Pad(float seconds, ReadOnlySpan<float> notes, float cutoff, float amp)
    {
        var pad = Synth.Buffer(seconds);
        for (int i = 0; i < notes.Length; i++)
        {
            Synth.Saw(pad, notes[i] * 0.9977f, amp, 0.11f * i);
            Synth.Saw(pad, notes[i] * 1.0023f, amp, 0.53f + 0.07f * i);
        }
        Synth.LowPass(pad, cutoff);
        Synth.LowPass(pad, cutoff * 1.5f);
        Synth.Swell(pad);
        return pad;
    }
}
