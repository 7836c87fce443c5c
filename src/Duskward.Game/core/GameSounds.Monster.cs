/*
 * Synthesizes the monster's sounds from noise, saws and gliding pitch curves. Each recipe seeds
 * its own generator and draws from it in a fixed order, so adding or moving a random draw changes
 * the later parts of that sound but no other sound. Voiced recipes build a pitch curve, whose
 * length sets the voice's length, and pass it through Throat. Final mix levels set only the
 * balance of layers, because OneShot or Loop rescales the finished buffer to its peak.
 */
using Duskward.Platform;
using Duskward.Platform.Audio;

namespace Duskward.Game.Core;

// The recipes of the monster's voice: the scream of a chase, the hiss and kill of the attack, eating and writhing.
public static partial class GameSounds
{
    // ---------------------------------------------------------------- the monster

    private static AudioClip BuildScream(string name)
    {
        var rng = new SynthRandom(401);
        int n = N(1.8f);
        var pitch = new float[n];
        int rise = N(0.35f);
        // The second glide starts at the 720 Hz where the first ends, so the pitch peaks at 0.35 s
        // without a jump.
        Synth.Glide(pitch.AsSpan(0, rise), 300f, 720f);
        Synth.Glide(pitch.AsSpan(rise), 720f, 400f);
        Unsteady(pitch, rng, 6.5f, 0.6f, 0.04f);
        var voice = Throat(pitch, rng, [820f, 1260f, 2800f], 0.25f);
        Synth.AmplitudeModulate(voice, 38f, 0.5f);
        Synth.Adsr(voice, 0.05f, 0.3f, 0.8f, 0.6f);
        // Clipping after the envelope distorts the loud middle harder than the quiet ends;
        // clipping before the reverb keeps the echoes undistorted.
        Synth.SoftClip(voice, 2.5f);
        // The voice lasts 1.8 s; the other 0.6 s is room for the reverb, which cannot lengthen its
        // buffer.
        var s = Synth.Buffer(2.4f);
        Synth.Mix(s, voice);
        Synth.Reverb(s, 0.6f, 0.5f, 0.25f);
        return OneShot(name, s, 0.9f);
    }

    private static AudioClip BuildHush(string name)
    {
        var rng = new SynthRandom(402);
        var s = Synth.Buffer(1.3f);
        var hiss = Synth.Buffer(1.3f);
        Synth.WhiteNoise(hiss, rng, 1f);
        Synth.HighPass(hiss, 2200f);
        // Copied before the band-pass, which filters in place, so the broad hiss survives beside
        // its narrow 4300 Hz band.
        var sibilant = (float[])hiss.Clone();
        Synth.BandPass(sibilant, 4300f, 1.6f);
        Synth.Mix(s, hiss, 0, 0.35f);
        Synth.Mix(s, sibilant, 0, 1f);
        var throat = Synth.Buffer(1.3f);
        Synth.WhiteNoise(throat, rng, 1f);
        Synth.BandPass(throat, 650f, 2f);
        Synth.Mix(s, throat, 0, 0.2f);
        var flutter = Synth.SmoothNoise(s.Length, rng, 11f);
        // Applied to the sum, so the three layers waver together; noise from -1 to 1 gives a gain
        // from 0.7 to 1.
        for (int i = 0; i < s.Length; i++) s[i] *= 0.85f + 0.15f * flutter[i];
        Synth.Adsr(s, 0.25f, 0.2f, 0.8f, 0.5f);
        return OneShot(name, s, 0.7f);
    }

    private static AudioClip BuildKill(string name)
    {
        var rng = new SynthRandom(403);
        int n = N(1.4f);
        var pitch = Synth.Glide(n, 118f, 68f);
        Unsteady(pitch, rng, 5f, 0.8f, 0.06f);
        var roar = Throat(pitch, rng, [480f, 1080f, 2300f], 0.3f);
        Synth.AmplitudeModulate(roar, 28f, 0.8f);
        Synth.Adsr(roar, 0.03f, 0.25f, 0.75f, 0.7f);
        Synth.SoftClip(roar, 3f);

        var s = Synth.Buffer(2f);
        Synth.Mix(s, roar);
        // The crunch covers 0.15 to 0.85 s and the squelch 0.3 to 0.8 s, so both lie within the
        // 1.4 s roar.
        var crunch = Synth.Buffer(0.7f);
        Synth.Dust(crunch, rng, 500f, 1f);
        Synth.WhiteNoise(crunch, rng, 0.3f);
        Synth.BandPass(crunch, 1700f, 0.9f);
        Synth.ExpDecay(crunch, 0.22f, 0.01f);
        Synth.Mix(s, crunch, N(0.15f), 1.3f);
        Synth.DampedSine(From(s, 0.2f), 1750f, 0.5f, 0.012f);
        Synth.DampedSine(From(s, 0.36f), 1500f, 0.4f, 0.012f);
        var squelch = Synth.Buffer(0.5f);
        Synth.WhiteNoise(squelch, rng, 1f);
        Synth.BandPass(squelch, 420f, 2f);
        Synth.ExpDecay(squelch, 0.12f, 0.02f);
        Synth.Mix(s, squelch, N(0.3f), 0.8f);
        Synth.Reverb(s, 0.55f, 0.5f, 0.22f);
        return OneShot(name, s, 0.95f);
    }

    private static AudioClip BuildEat(string name)
    {
        var rng = new SynthRandom(404);
        var s = Synth.Buffer(2.3f);
        int n = N(2.2f);
        var growl = new float[n];
        Synth.Saw(growl, 74f, 0.5f);
        // Two saws 0.9 Hz apart drift in and out of phase, swelling the growl about twice over its
        // 2.2 s.
        Synth.Saw(growl, 74.9f, 0.4f, 0.3f);
        Synth.LowPass(growl, 420f);
        var level = Synth.SmoothNoise(n, rng, 3f);
        for (int i = 0; i < n; i++) growl[i] *= 0.55f + 0.45f * level[i];
        Synth.AmplitudeModulate(growl, 24f, 0.5f);
        Synth.Adsr(growl, 0.15f, 0.2f, 0.8f, 0.4f);
        Synth.Mix(s, growl, 0, 0.35f);
        for (int k = 0; k < 5; k++)
        {
            // Bites start near 0.1, 0.5, 0.9, 1.3 and 1.7 s. With 0.04 s of jitter each way,
            // starts stay at least 0.32 s apart, so the 0.2 s chews do not overlap, and the last
            // ends by 1.94 s, inside the buffer.
            float at = 0.1f + 0.4f * k + rng.Range(-0.04f, 0.04f);
            var chew = Synth.Buffer(0.2f);
            Synth.WhiteNoise(chew, rng, 1f);
            Synth.Dust(chew, rng, 1500f, 2f);
            Synth.BandPass(chew, rng.Range(480f, 900f), 2f);
            Synth.Swell(chew);
            Synth.Mix(s, chew, N(at), 0.9f);
            var bone = Synth.Buffer(0.1f);
            Synth.Dust(bone, rng, 700f, 1f);
            Synth.BandPass(bone, 2200f, 1.2f);
            Synth.ExpDecay(bone, 0.03f);
            Synth.Mix(s, bone, N(at + 0.08f), 0.6f);
        }
        return OneShot(name, s, 0.8f);
    }

    private static AudioClip BuildAgonize(string name)
    {
        var rng = new SynthRandom(405);
        int n = N(2.6f);
        var pitch = Synth.Glide(n, 540f, 170f);
        // Bending the curve before Throat moves both of its saws together, since the detuned one
        // is a multiple of this pitch.
        Unsteady(pitch, rng, 5f, 1.5f, 0.05f);
        var wail = Throat(pitch, rng, [700f, 1120f, 2600f], 0.2f);
        Synth.AmplitudeModulate(wail, 22f, 0.6f);
        Synth.Adsr(wail, 0.08f, 0.4f, 0.85f, 0.9f);
        Synth.SoftClip(wail, 2f);
        var s = Synth.Buffer(3.2f);
        Synth.Mix(s, wail);
        Synth.Reverb(s, 0.65f, 0.5f, 0.28f);
        return OneShot(name, s, 0.85f);
    }

    /// <summary>The monster's breathing close by: a 3-second seamless loop of slow, wet, rattling breaths.</summary>
    private static AudioClip BuildMonsterBreath(string name)
    {
        const float L = 3f;
        var rng = new SynthRandom(406);
        var s = Synth.Buffer(L);
        // The breaths cover 0.05 to 1.15 s and 1.25 to 2.8 s, so the loop's seam falls in a 0.25 s
        // pause.
        foreach (var (at, inhale, len) in new[] { (0.05f, true, 1.1f), (1.25f, false, 1.55f) })
        {
            int n = N(len);
            var air = new float[n];
            Synth.WhiteNoise(air, rng, 1f);
            Synth.BandPass(air, inhale ? 1700f : 900f, 1.3f);
            var rattle = new float[n];
            Synth.Dust(rattle, rng, 90f, 1f);
            Synth.BandPass(rattle, 380f, 3f);
            Synth.Mix(air, rattle, 0, 0.9f);
            var pitch = Synth.Glide(n, inhale ? 70f : 62f, inhale ? 78f : 55f);
            var voice = Throat(pitch, rng, [420f, 900f, 2100f], 0f);
            Synth.Mix(air, voice, 0, inhale ? 0.12f : 0.3f);
            Synth.Swell(air);
            Synth.Mix(s, air, N(at), 1f, wrap: true);
        }
        // Loop does not fade the ends, so the filter has to run as a loop too, or its start-up
        // could be heard at the seam.
        Synth.LowPass(s, 4500f, loop: true);
        return Loop(name, s, 0.6f);
    }

    /// <summary>A low, close growl: a rumble in the monster's throat, short or drawn out.</summary>
    private static AudioClip BuildMonsterGrowl(string name, int variant)
    {
        var rng = new SynthRandom(410UL + (ulong)variant);
        // Variant 1 is the short, higher growl; any other number gives the long, lower one, varied
        // only by its seed. With 0.5 s for the reverb the clips last 1.6 s and 2.3 s.
        float len = variant == 1 ? 1.1f : 1.8f;
        int n = N(len);
        var pitch = Synth.Glide(n, variant == 1 ? 92f : 78f, variant == 1 ? 70f : 60f);
        Unsteady(pitch, rng, 4f, 0.6f, 0.06f);
        var growl = Throat(pitch, rng, [450f, 950f, 2200f], 0.25f);
        Synth.AmplitudeModulate(growl, variant == 1 ? 26f : 21f, 0.75f);
        Synth.Adsr(growl, 0.08f, 0.25f, 0.8f, 0.45f);
        Synth.SoftClip(growl, 2.4f);
        var s = Synth.Buffer(len + 0.5f);
        Synth.Mix(s, growl);
        Synth.Reverb(s, 0.5f, 0.5f, 0.18f);
        return OneShot(name, s, 0.85f);
    }
}
