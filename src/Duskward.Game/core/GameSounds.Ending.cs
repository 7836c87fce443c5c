using Duskward.Platform;
using Duskward.Platform.Audio;

namespace Duskward.Game.Core;

// The recipes of the two endings: the escape (the bolts and the door, the night outside, what is heard from the
// house behind) and the death (the struggle).
public static partial class GameSounds
{
    // ---------------------------------------------------------------- the escape

    /// <summary>The exit door opening: the latch, the creak of the swing and the knock of the door against the wall.</summary>
    private static float[] DoorOpenBody(SynthRandom rng)
    {
        var s = Synth.Buffer(3.2f);
        Click(s, rng, 0.6f, 0.8f);
        var creak = Creak(N(1.9f), rng, 24f, 46f, [560f, 1180f, 2050f], 8f);
        Synth.Swell(creak);
        Synth.Mix(s, creak, N(0.1f), 1.2f);
        var thud = From(s, 2.05f);
        Synth.DampedSine(thud, 68f, 1f, 0.15f);
        Synth.DampedSine(thud, 121f, 0.5f, 0.09f);
        NoiseHit(thud, rng, 0.6f, 0.03f, 0f, 320f);
        Synth.Reverb(s, 0.7f, 0.5f, 0.3f);
        return s;
    }

    /// <summary>The escape's first 4 s: three heavy bolts drawn back one after the other, then the door swinging open.</summary>
    private static AudioClip BuildEscapeDoor(string name)
    {
        var rng = new SynthRandom(1300);
        var s = Synth.Buffer(4.3f);
        for (int b = 0; b < 3; b++)
        {
            float at = 0.05f + 0.34f * b;
            var scrape = Synth.Buffer(0.2f);
            Synth.WhiteNoise(scrape, rng, 1f);
            Synth.Dust(scrape, rng, 1200f, 1.5f);
            Synth.BandPass(scrape, 1300f + 200f * b, 2.5f);
            Synth.Swell(scrape);
            Synth.Mix(s, scrape, N(at), 0.35f);
            Clunk(From(s, at + 0.18f), rng, 0.9f - 0.1f * b);
        }
        Synth.Mix(s, DoorOpenBody(rng), N(1.05f), 1f);
        return OneShot(name, s, 0.85f);
    }

    /// <summary>The heavy front door slamming shut behind the player: a boom, the frame's rattle, the house answering.</summary>
    private static AudioClip BuildEscapeSlam(string name)
    {
        var rng = new SynthRandom(1301);
        var s = Synth.Buffer(2.2f);
        Synth.DampedSine(s, 52f, 1f, 0.22f);
        Synth.DampedSine(s, 88f, 0.7f, 0.14f);
        Synth.DampedSine(s, 143f, 0.4f, 0.08f);
        NoiseHit(s, rng, 1f, 0.04f, 0f, 1400f);
        var rattle = Slice(s, 0.03f, 0.35f);
        Synth.Dust(rattle, rng, 900f, 0.25f);
        Click(From(s, 0.12f), rng, 0.35f, 0.7f);
        Synth.SoftClip(s, 1.6f);
        Synth.Reverb(s, 0.85f, 0.45f, 0.4f);
        return OneShot(name, s, 0.9f);
    }

    /// <summary>An 8-second seamless loop of rain: a steady hiss, drops on leaves and puddles, a low wash.</summary>
    private static AudioClip BuildRain(string name)
    {
        const float L = 8f;
        var rng = new SynthRandom(1302);
        var s = Synth.Buffer(L);
        var hiss = Synth.Buffer(L);
        Synth.WhiteNoise(hiss, rng, 1f);
        Synth.BandPass(hiss, 3200f, 0.45f, loop: true);
        Synth.Mix(s, hiss, 0, 0.22f);
        var wash = Synth.Buffer(L);
        Synth.BrownNoise(wash, rng, 1f, loop: true);
        Synth.LowPass(wash, 500f, loop: true);
        Synth.Mix(s, wash, 0, 0.5f);
        int drops = (int)(L * 140);
        var drop = Synth.Buffer(0.03f);
        for (int i = 0; i < drops; i++)
        {
            Array.Clear(drop);
            Synth.DampedSine(drop, rng.Range(1400f, 6000f), 1f, rng.Range(0.002f, 0.007f));
            Synth.Mix(s, drop, rng.Range(0, s.Length), rng.Range(0.03f, 0.16f), wrap: true);
        }
        // The shower thickens and thins a little, in step with the loop.
        Synth.AmplitudeModulate(s, 2f / L, 0.25f);
        return Loop(name, s, 0.6f);
    }

    /// <summary>A 12-second seamless loop of wind in the open: a deep rush that rises and falls in gusts.</summary>
    private static AudioClip BuildWind(string name)
    {
        const float L = 12f;
        var rng = new SynthRandom(1303);
        var s = Synth.Buffer(L);
        Synth.BrownNoise(s, rng, 1f, loop: true);
        var centre = new float[s.Length];
        Array.Fill(centre, 520f);
        Synth.Sine(centre, 1f / L, 220f);
        Synth.Sine(centre, 3f / L, 120f, 0.3f);
        Synth.BandPass(s, centre, 0.9f, loop: true);
        var gust = new float[s.Length];
        Array.Fill(gust, 0.62f);
        Synth.Sine(gust, 2f / L, 0.25f);
        Synth.Sine(gust, 5f / L, 0.12f, 0.6f);
        Synth.Multiply(s, gust);
        return Loop(name, s, 0.6f);
    }

    /// <summary>A 10-second seamless loop of birds waking: short calls and a warbling song now and then, far off.</summary>
    private static AudioClip BuildBirds(string name)
    {
        const float L = 10f;
        var rng = new SynthRandom(1304);
        var s = Synth.Buffer(L);
        var events = Synth.Buffer(L + 1.5f);
        for (int i = 0; i < 26; i++)
        {
            // A chirp: a quick glide up or down, alone or in a short run.
            int run = rng.Range(1, 4);
            float at = rng.Range(0f, L);
            float f0 = rng.Range(2800f, 5200f);
            for (int k = 0; k < run; k++)
            {
                float len = rng.Range(0.04f, 0.09f);
                int n = N(len);
                var pitch = Synth.Glide(n, f0, f0 * rng.Range(0.75f, 1.35f));
                var chirp = new float[n];
                Synth.Oscillator(chirp, Waveform.Sine, pitch, 1f);
                Synth.Swell(chirp);
                Synth.Mix(events, chirp, N(at + k * (len + 0.03f)), rng.Range(0.2f, 0.45f));
            }
        }
        for (int i = 0; i < 3; i++)
        {
            // A blackbird's phrase: a wandering, fluting line.
            float len = rng.Range(1.1f, 1.6f);
            int n = N(len);
            var pitch = Synth.SmoothNoise(n, rng, 9f);
            float mid = rng.Range(1800f, 2600f);
            for (int k = 0; k < n; k++) pitch[k] = mid * (1f + 0.22f * pitch[k]);
            Synth.Vibrato(pitch, 24f, 0.6f);
            var song = new float[n];
            Synth.Oscillator(song, Waveform.Sine, pitch, 1f);
            Synth.AmplitudeModulate(song, 7f, 0.9f);
            Synth.Swell(song);
            Synth.Mix(events, song, N(rng.Range(0f, L - len)), 0.35f);
        }
        Synth.LowPass(events, 7000f);
        MixWithReverb(s, events, 0.9f, 0.3f, 0.35f);
        return Loop(name, s, 0.5f);
    }

    /// <summary>The monster's cry heard from inside the house, well behind: long, hoarse, echoing in the empty rooms.</summary>
    private static AudioClip BuildMonsterCry(string name)
    {
        var rng = new SynthRandom(1305);
        int n = N(2.6f);
        var pitch = new float[n];
        int rise = N(0.5f);
        Synth.Glide(pitch.AsSpan(0, rise), 260f, 610f);
        Synth.Glide(pitch.AsSpan(rise), 610f, 300f);
        Unsteady(pitch, rng, 5.5f, 0.8f, 0.05f);
        var voice = Throat(pitch, rng, [760f, 1180f, 2600f], 0.3f);
        Synth.AmplitudeModulate(voice, 31f, 0.45f);
        Synth.Adsr(voice, 0.12f, 0.4f, 0.8f, 1.0f);
        Synth.SoftClip(voice, 2.2f);
        var s = Synth.Buffer(4.2f);
        Synth.Mix(s, voice);
        Synth.LowPass(s, 2600f);
        Synth.Reverb(s, 0.95f, 0.4f, 0.55f);
        return OneShot(name, s, 0.85f);
    }

    /// <summary>A long scream from deep in the house: it rises, breaks and goes on, and the rooms carry it on after.</summary>
    private static AudioClip BuildMonsterLongScream(string name)
    {
        var rng = new SynthRandom(1306);
        int n = N(4.6f);
        var pitch = new float[n];
        int a = N(0.6f), b = N(2.8f);
        Synth.Glide(pitch.AsSpan(0, a), 300f, 780f);
        Synth.Glide(pitch.AsSpan(a, b - a), 780f, 640f);
        Synth.Glide(pitch.AsSpan(b), 640f, 260f);
        Unsteady(pitch, rng, 6f, 1f, 0.06f);
        var voice = Throat(pitch, rng, [820f, 1300f, 2900f], 0.3f);
        Synth.AmplitudeModulate(voice, 36f, 0.5f);
        Synth.Adsr(voice, 0.1f, 0.5f, 0.85f, 1.4f);
        Synth.SoftClip(voice, 2.6f);
        var s = Synth.Buffer(7f);
        Synth.Mix(s, voice);
        Synth.LowPass(s, 3200f);
        Synth.Reverb(s, 1f, 0.35f, 0.7f);
        return OneShot(name, s, 0.85f);
    }

    /// <summary>The player stumbling on the wet grass: a slither, a body hitting the ground, a grunt.</summary>
    private static AudioClip BuildStumble(string name)
    {
        var rng = new SynthRandom(1307);
        var s = Synth.Buffer(1.3f);
        var slide = Synth.Buffer(0.3f);
        Synth.WhiteNoise(slide, rng, 1f);
        Synth.BandPass(slide, Synth.Glide(slide.Length, 1800f, 900f), 1.2f);
        Synth.Swell(slide);
        Synth.Mix(s, slide, 0, 0.5f);
        var fall = From(s, 0.28f);
        Synth.DampedSine(fall, 58f, 1f, 0.09f);
        Synth.DampedSine(fall, 96f, 0.5f, 0.06f);
        NoiseHit(fall, rng, 0.8f, 0.03f, 0f, 900f);
        var wet = Synth.Buffer(0.3f);
        Synth.WhiteNoise(wet, rng, 1f);
        Synth.Dust(wet, rng, 2000f, 1f);
        Synth.BandPass(wet, 700f, 2f);
        Synth.ExpDecay(wet, 0.08f, 0.005f);
        Synth.Mix(s, wet, N(0.3f), 0.6f);
        int g = N(0.28f);
        var pitch = Synth.Glide(g, 190f, 130f);
        var grunt = Throat(pitch, rng, [650f, 1100f, 2500f], 0.4f);
        Synth.Adsr(grunt, 0.02f, 0.08f, 0.7f, 0.15f);
        Synth.Mix(s, grunt, N(0.34f), 0.35f);
        return OneShot(name, s, 0.8f);
    }

    /// <summary>A light going out, heard from outside: the buzz of a failing bulb, then the click of a relay.</summary>
    private static AudioClip BuildLightsOut(string name)
    {
        var rng = new SynthRandom(1308);
        var s = Synth.Buffer(1.2f);
        var hum = Synth.Buffer(0.7f);
        foreach (var (f, a) in new[] { (100f, 0.5f), (200f, 0.3f), (300f, 0.2f), (400f, 0.1f) }) Synth.Sine(hum, f, a);
        Synth.Dust(hum, rng, 60f, 0.6f);
        var flicker = Synth.SmoothNoise(hum.Length, rng, 18f);
        for (int i = 0; i < hum.Length; i++) hum[i] *= 0.6f + 0.4f * flicker[i];
        Synth.Fade(hum, 0.1f, 0.01f);
        Synth.Mix(s, hum, 0, 0.4f);
        Clunk(From(s, 0.7f), rng, 0.8f);
        Synth.Reverb(s, 0.6f, 0.5f, 0.3f);
        return OneShot(name, s, 0.8f);
    }

    /// <summary>Something growling low, deep inside a house: more felt than heard.</summary>
    private static AudioClip BuildMonsterGrowlFar(string name)
    {
        var rng = new SynthRandom(1309);
        int n = N(2.4f);
        var pitch = Synth.Glide(n, 64f, 52f);
        Unsteady(pitch, rng, 3f, 0.5f, 0.05f);
        var growl = Throat(pitch, rng, [380f, 820f, 1900f], 0.2f);
        Synth.AmplitudeModulate(growl, 19f, 0.7f);
        Synth.Adsr(growl, 0.5f, 0.4f, 0.85f, 0.9f);
        var s = Synth.Buffer(3.4f);
        Synth.Mix(s, growl);
        Synth.LowPass(s, 900f);
        Synth.Reverb(s, 0.9f, 0.5f, 0.45f);
        return OneShot(name, s, 0.8f);
    }

    // ---------------------------------------------------------------- the death

    /// <summary>
    /// The struggle when the player is caught, in the first five seconds of the death: thrashing, choked gasps, a
    /// wet tear, and the player's own heart racing, slowing and stopping, then nothing.
    /// </summary>
    private static AudioClip BuildDeathStruggle(string name)
    {
        var rng = new SynthRandom(1310);
        var s = Synth.Buffer(5f);
        // Blows and thrashing.
        foreach (float at in new[] { 0.05f, 0.3f, 0.55f, 0.72f, 1.05f, 1.4f, 1.9f })
        {
            var hit = Synth.Buffer(0.3f);
            Synth.DampedSine(hit, rng.Range(55f, 85f), 1f, rng.Range(0.04f, 0.08f));
            NoiseHit(hit, rng, 0.8f, rng.Range(0.015f, 0.03f), 0f, rng.Range(700f, 1400f));
            var cloth = Synth.Buffer(0.2f);
            Synth.WhiteNoise(cloth, rng, 1f);
            Synth.BandPass(cloth, rng.Range(1500f, 3000f), 1f);
            Synth.Swell(cloth);
            Synth.Mix(hit, cloth, 0, 0.25f);
            Synth.Mix(s, hit, N(at), at < 1.5f ? 0.8f : 0.4f);
        }
        // Gasps, shorter and weaker each time.
        for (int k = 0; k < 4; k++)
        {
            var gasp = Breath(rng, 0.12f + 0.02f * k, 0.01f, 0.12f, 0.35f, 0.3f);
            Synth.HighPass(gasp, 500f);
            Synth.Mix(s, gasp, N(0.2f + 0.5f * k), 0.6f - 0.12f * k);
        }
        // A wet tear.
        var tear = Synth.Buffer(0.5f);
        Synth.WhiteNoise(tear, rng, 1f);
        Synth.Dust(tear, rng, 3000f, 1.5f);
        Synth.BandPass(tear, Synth.Glide(tear.Length, 500f, 1400f), 1.8f);
        Synth.Adsr(tear, 0.03f, 0.1f, 0.7f, 0.25f);
        Synth.Mix(s, tear, N(0.9f), 0.6f);
        // The heart: fast, then slower and fainter, then it stops.
        float t = 0.1f, interval = 0.36f, level = 0.9f;
        while (t < 4.2f)
        {
            var beat = Synth.Buffer(0.4f);
            Synth.DampedSine(beat, 52f, 1f, 0.06f);
            Synth.DampedSine(beat, 38f, 0.6f, 0.09f);
            var dub = From(beat, MathF.Min(0.28f, interval * 0.4f));
            Synth.DampedSine(dub, 61f, 0.7f, 0.05f);
            Synth.LowPass(beat, 300f);
            Synth.Mix(s, beat, N(t), level);
            t += interval;
            interval *= 1.16f;
            level *= 0.86f;
        }
        Synth.Fade(s, 0.002f, 0.8f);
        return OneShot(name, s, 0.85f);
    }
}
