using Duskward.Platform;
using Duskward.Platform.Audio;

namespace Duskward.Game.Core;

// The player's own sounds: the cue that the monster has seen them, their breath, hiding.
public static partial class GameSounds
{
    private static AudioClip BuildSeenSting(string name)
    {
        var rng = new SynthRandom(811);
        var s = Synth.Buffer(1.6f);
        int n = N(1.1f);
        // A cluster of bowed strings bending up a semitone as it swells and cuts off.
        var stab = new float[n];
        ReadOnlySpan<float> notes = [233.08f, 246.94f, 349.23f, 369.99f, 493.88f];
        foreach (float f in notes) Synth.Saw(stab, f, 0.12f, 0f);
        Synth.LowPass(stab, Synth.Glide(n, 900f, 4200f));
        Synth.Adsr(stab, 0.03f, 0.25f, 0.55f, 0.6f);
        Synth.Mix(s, stab);
        Synth.DampedSine(s, 48f, 0.5f, 0.7f);
        NoiseHit(s, rng, 0.5f, 0.12f, 0f, 900f);
        Synth.SoftClip(s, 1.5f);
        Synth.Reverb(s, 0.5f, 0.5f, 0.25f);
        return OneShot(name, s, 0.85f);
    }

    private static AudioClip BuildPlayerBreath(string name)
    {
        var rng = new SynthRandom(823);
        var s = Synth.Buffer(3.2f);
        // Gasps: a breath in (higher, hoarse) and out (lower, softer), each a band of noise, coming slower.
        float at = 0.05f;
        for (int i = 0; i < 5; i++)
        {
            float inLen = 0.32f + 0.04f * i, outLen = 0.36f + 0.05f * i;
            Gasp(Slice(s, at, inLen), rng, 0.9f - 0.1f * i, 1700f, 3400f);
            Gasp(Slice(s, at + inLen + 0.03f, outLen), rng, 0.65f - 0.08f * i, 700f, 1900f);
            at += inLen + outLen + 0.08f + 0.04f * i;
        }
        return OneShot(name, s, 0.7f);
    }

    /// <summary>One breath: noise through a band between two frequencies, swelling and fading.</summary>
    private static void Gasp(Span<float> dst, SynthRandom rng, float amp, float low, float high)
    {
        var b = new float[dst.Length];
        for (int i = 0; i < b.Length; i++) b[i] = rng.Range(-1f, 1f);
        Synth.LowPass(b, high);
        Synth.HighPass(b, low);
        Synth.Adsr(b, 0.35f * b.Length / Rate, 0.2f * b.Length / Rate, 0.7f, 0.4f * b.Length / Rate);
        Synth.Mix(dst, b, 0, amp);
    }

    private static AudioClip BuildHideRustle(string name)
    {
        var rng = new SynthRandom(829);
        var s = Synth.Buffer(1.1f);
        // Three drags of cloth, each a swell of mid-band noise, and a soft knock at the second.
        for (int i = 0; i < 3; i++)
            Gasp(Slice(s, 0.05f + 0.3f * i, 0.28f), rng, 0.6f - 0.12f * i, 500f, 2600f);
        Clunk(Slice(s, 0.38f, 0.3f), rng, 0.35f);
        return OneShot(name, s, 0.6f);
    }
}
