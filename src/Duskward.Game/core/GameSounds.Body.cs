using Duskward.Platform;
using Duskward.Platform.Audio;

namespace Duskward.Game.Core;

// The recipes of the player's own body: breaths from a pant to a calm sigh, and footsteps on tiles, carpet,
// wet gravel, wet grass and the road (the boards' steps are with the other steps).
public static partial class GameSounds
{
    // ---------------------------------------------------------------- breath

    /// <summary>
    /// One breath through the mouth: an inhale of <paramref name="inSeconds"/> (air drawn over the teeth, higher and
    /// thinner) and an exhale of <paramref name="outSeconds"/> (lower, fuller; with <paramref name="voice"/> a
    /// little of the voice sounds in it, as in a hard pant). <paramref name="shake"/> makes the exhale tremble.
    /// </summary>
    private static float[] Breath(SynthRandom rng, float inSeconds, float gap, float outSeconds, float voice, float shake)
    {
        float total = inSeconds + gap + outSeconds + 0.05f;
        var s = Synth.Buffer(total);

        int ni = N(inSeconds);
        var inhale = new float[ni];
        Synth.WhiteNoise(inhale, rng, 1f);
        var centre = Synth.Glide(ni, 1500f, 2600f);
        Synth.BandPass(inhale, centre, 1.6f);
        var hiss = new float[ni];
        Synth.WhiteNoise(hiss, rng, 1f);
        Synth.HighPass(hiss, 3500f);
        Synth.Mix(inhale, hiss, 0, 0.12f);
        Synth.Adsr(inhale, inSeconds * 0.55f, inSeconds * 0.2f, 0.8f, inSeconds * 0.25f);
        Synth.Mix(s, inhale, 0, 0.55f);

        int no = N(outSeconds);
        var exhale = new float[no];
        Synth.WhiteNoise(exhale, rng, 1f);
        var low = (float[])exhale.Clone();
        Synth.BandPass(exhale, 1150f, 1.1f);
        Synth.BandPass(low, 480f, 1.4f);
        Synth.Mix(exhale, low, 0, 0.6f);
        if (voice > 0f)
        {
            var pitch = Synth.Glide(no, 150f, 118f);
            var hum = Throat(pitch, rng, [620f, 1150f, 2500f], 0f);
            Synth.Mix(exhale, hum, 0, voice);
        }
        if (shake > 0f) Synth.AmplitudeModulate(exhale, 9f, shake);
        Synth.Adsr(exhale, outSeconds * 0.12f, outSeconds * 0.3f, 0.65f, outSeconds * 0.55f);
        Synth.Mix(s, exhale, N(inSeconds + gap), 1f);
        Synth.LowPass(s, 7000f);
        return s;
    }

    private static AudioClip BuildPant(string name, int variant)
    {
        var rng = new SynthRandom(1100UL + (ulong)variant);
        var s = Breath(rng, rng.Range(0.14f, 0.18f), 0.02f, rng.Range(0.2f, 0.25f), 0.18f, 0f);
        return OneShot(name, s, 0.75f);
    }

    private static AudioClip BuildBreathHeavy(string name, int variant)
    {
        var rng = new SynthRandom(1110UL + (ulong)variant);
        var s = Breath(rng, rng.Range(0.42f, 0.5f), 0.06f, rng.Range(0.6f, 0.7f), 0.1f, 0f);
        return OneShot(name, s, 0.7f);
    }

    private static AudioClip BuildBreathCalm(string name, int variant)
    {
        var rng = new SynthRandom(1120UL + (ulong)variant);
        var s = Breath(rng, rng.Range(0.9f, 1.05f), 0.2f, rng.Range(1.3f, 1.5f), 0f, 0f);
        Synth.LowPass(s, 3500f);
        return OneShot(name, s, 0.55f);
    }

    private static AudioClip BuildBreathShaky(string name)
    {
        var rng = new SynthRandom(1130);
        var s = Breath(rng, 0.8f, 0.15f, 1.4f, 0.04f, 0.55f);
        return OneShot(name, s, 0.6f);
    }

    // ---------------------------------------------------------------- footsteps by floor

    /// <summary>A shoe on tiles: a hard, bright click of the heel, a little ring of the tile, the sole's scuff.</summary>
    private static AudioClip BuildTileStep(string name, int variant)
    {
        var rng = new SynthRandom(1200UL + (ulong)variant);
        var s = Synth.Buffer(0.24f);
        Synth.DampedSine(s, rng.Range(150f, 190f), 0.45f, 0.015f);
        Synth.DampedSine(s, rng.Range(2300f, 2900f), 0.35f, 0.008f);
        Synth.DampedSine(s, rng.Range(4100f, 4800f), 0.2f, 0.005f);
        NoiseHit(s, rng, 0.7f, 0.004f, 1500f, 9000f);
        var scuff = From(s, rng.Range(0.05f, 0.07f));
        NoiseHit(scuff, rng, 0.25f, 0.018f, 2500f, 8000f);
        return OneShot(name, s, 0.7f);
    }

    /// <summary>A shoe on carpet: a soft, low pat with almost no highs.</summary>
    private static AudioClip BuildCarpetStep(string name, int variant)
    {
        var rng = new SynthRandom(1210UL + (ulong)variant);
        var s = Synth.Buffer(0.22f);
        Synth.DampedSine(s, rng.Range(75f, 95f), 0.6f, 0.03f);
        NoiseHit(s, rng, 0.5f, 0.025f, 100f, 900f);
        var brush = Synth.Buffer(0.12f);
        Synth.WhiteNoise(brush, rng, 1f);
        Synth.BandPass(brush, 1400f, 0.8f);
        Synth.Swell(brush);
        Synth.Mix(s, brush, N(0.02f), 0.12f);
        Synth.LowPass(s, 2500f);
        return OneShot(name, s, 0.55f);
    }

    /// <summary>A running step on wet gravel: a crunch of stones under the heel and again under the toe, and water.</summary>
    private static AudioClip BuildGravelStep(string name, int variant)
    {
        var rng = new SynthRandom(1220UL + (ulong)variant);
        var s = Synth.Buffer(0.34f);
        foreach (var (at, amp, decay) in new[] { (0f, 1f, 0.06f), (rng.Range(0.07f, 0.1f), 0.7f, 0.05f) })
        {
            var crunch = Synth.Buffer(0.22f);
            Synth.Dust(crunch, rng, 5000f, 1f);
            Synth.WhiteNoise(crunch, rng, 0.15f);
            var bright = (float[])crunch.Clone();
            Synth.BandPass(crunch, rng.Range(1700f, 2400f), 0.9f);
            Synth.BandPass(bright, 5200f, 1.2f);
            Synth.Mix(crunch, bright, 0, 0.5f);
            Synth.ExpDecay(crunch, decay, 0.004f);
            Synth.Mix(s, crunch, N(at), amp);
        }
        Synth.DampedSine(s, rng.Range(65f, 80f), 0.5f, 0.035f);
        var water = Synth.Buffer(0.15f);
        Synth.WhiteNoise(water, rng, 1f);
        Synth.BandPass(water, rng.Range(600f, 900f), 3f);
        Synth.ExpDecay(water, 0.05f, 0.01f);
        Synth.Mix(s, water, N(0.02f), 0.35f);
        return OneShot(name, s, 0.75f);
    }

    /// <summary>A step in wet grass: the swish of blades and a soft squelch.</summary>
    private static AudioClip BuildGrassStep(string name, int variant)
    {
        var rng = new SynthRandom(1230UL + (ulong)variant);
        var s = Synth.Buffer(0.36f);
        var swish = Synth.Buffer(0.3f);
        Synth.WhiteNoise(swish, rng, 1f);
        Synth.BandPass(swish, Synth.Glide(swish.Length, 2400f, 3600f), 0.8f);
        Synth.Adsr(swish, 0.05f, 0.1f, 0.6f, 0.14f);
        Synth.Mix(s, swish, 0, 0.6f);
        var squelch = Synth.Buffer(0.16f);
        Synth.WhiteNoise(squelch, rng, 1f);
        Synth.Dust(squelch, rng, 1800f, 1.5f);
        Synth.BandPass(squelch, rng.Range(500f, 750f), 2.2f);
        Synth.ExpDecay(squelch, 0.045f, 0.01f);
        Synth.Mix(s, squelch, N(0.03f), 0.8f);
        Synth.DampedSine(s, 70f, 0.3f, 0.03f);
        return OneShot(name, s, 0.65f);
    }

    /// <summary>A step on the wet road: a hard tap of the heel and a small splash.</summary>
    private static AudioClip BuildRoadStep(string name, int variant)
    {
        var rng = new SynthRandom(1240UL + (ulong)variant);
        var s = Synth.Buffer(0.26f);
        Synth.DampedSine(s, rng.Range(110f, 140f), 0.7f, 0.025f);
        NoiseHit(s, rng, 0.6f, 0.006f, 900f, 6000f);
        var splash = Synth.Buffer(0.16f);
        Synth.WhiteNoise(splash, rng, 1f);
        Synth.Dust(splash, rng, 2500f, 1f);
        Synth.HighPass(splash, 1800f);
        Synth.ExpDecay(splash, 0.04f, 0.006f);
        Synth.Mix(s, splash, N(0.01f), 0.4f);
        return OneShot(name, s, 0.7f);
    }
}
