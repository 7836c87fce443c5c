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
}
