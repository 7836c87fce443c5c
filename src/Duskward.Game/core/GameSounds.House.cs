using Duskward.Platform;
using Duskward.Platform.Audio;

namespace Duskward.Game.Core;

// The recipes of the house's own sounds between events: boards and beams creaking, knocks somewhere in the walls,
// the living room's clock, the wind at the windows.
public static partial class GameSounds
{
    // ---------------------------------------------------------------- the house

    /// <summary>A board or a beam settling: a slow creak, now short and high, now long and low.</summary>
    private static AudioClip BuildHouseCreak(string name, int variant)
    {
        var rng = new SynthRandom(1400UL + (ulong)variant);
        float len = variant switch { 1 => 0.7f, 2 => 1.3f, _ => 0.45f };
        var creak = variant switch
        {
            1 => Creak(N(len), rng, 18f, 26f, [420f, 930f, 1700f], 9f),
            2 => Creak(N(len), rng, 12f, 9f, [260f, 610f, 1250f], 10f),
            _ => Creak(N(len), rng, 30f, 40f, [720f, 1500f], 8f),
        };
        Synth.Swell(creak);
        var s = Synth.Buffer(len + 0.6f);
        Synth.Mix(s, creak);
        Synth.Reverb(s, 0.6f, 0.5f, 0.25f);
        return OneShot(name, s, 0.7f);
    }

    /// <summary>Knocks somewhere in the walls: two or three dull raps on wood, as if someone were there.</summary>
    private static AudioClip BuildHouseKnock(string name, int variant)
    {
        var rng = new SynthRandom(1410UL + (ulong)variant);
        var s = Synth.Buffer(1.6f);
        int knocks = variant == 1 ? 3 : 2;
        float gap = variant == 1 ? 0.28f : 0.42f;
        for (int k = 0; k < knocks; k++)
        {
            var at = From(s, 0.02f + k * gap + rng.Range(-0.02f, 0.02f));
            Synth.DampedSine(at, rng.Range(140f, 175f), 1f, 0.03f);
            Synth.DampedSine(at, rng.Range(310f, 360f), 0.45f, 0.02f);
            NoiseHit(at, rng, 0.5f, 0.008f, 200f, 1800f);
        }
        Synth.LowPass(s, 2200f);
        Synth.Reverb(s, 0.75f, 0.5f, 0.35f);
        return OneShot(name, s, 0.75f);
    }

    /// <summary>The living room's clock: a 2-second seamless loop of tick and tock, a wooden case around the works.</summary>
    private static AudioClip BuildClockTick(string name)
    {
        const float L = 2f;
        var rng = new SynthRandom(1420);
        var s = Synth.Buffer(L);
        foreach (var (at, pitch) in new[] { (0.02f, 1f), (1.02f, 0.86f) })
        {
            var tick = Synth.Buffer(0.25f);
            Click(tick, rng, 0.8f, pitch * 0.7f);
            // The works ring in the wooden case for a moment after each beat.
            Synth.DampedSine(tick, 820f * pitch, 0.35f, 0.06f);
            Synth.DampedSine(tick, 1630f * pitch, 0.2f, 0.04f);
            Synth.DampedSine(tick, 240f * pitch, 0.3f, 0.08f);
            Synth.Mix(s, tick, N(at), 1f, wrap: true);
        }
        Synth.LowPass(s, 6000f, loop: true);
        return Loop(name, s, 0.6f);
    }

    /// <summary>Wind at the windows: a 9-second seamless loop of a draught moaning through the frames, with a thin whistle.</summary>
    private static AudioClip BuildWindowWind(string name)
    {
        const float L = 9f;
        var rng = new SynthRandom(1430);
        var s = Synth.Buffer(L);
        Synth.BrownNoise(s, rng, 1f, loop: true);
        var centre = new float[s.Length];
        Array.Fill(centre, 700f);
        Synth.Sine(centre, 2f / L, 260f);
        Synth.BandPass(s, centre, 2.2f, loop: true);
        var whistle = Synth.Buffer(L);
        Synth.WhiteNoise(whistle, rng, 1f);
        var high = new float[whistle.Length];
        Array.Fill(high, 1450f);
        Synth.Sine(high, 3f / L, 160f, 0.25f);
        Synth.BandPass(whistle, high, 18f, loop: true);
        Synth.Mix(s, whistle, 0, 0.5f);
        var swell = new float[s.Length];
        Array.Fill(swell, 0.55f);
        Synth.Sine(swell, 1f / L, 0.3f);
        Synth.Sine(swell, 4f / L, 0.1f, 0.5f);
        Synth.Multiply(s, swell);
        return Loop(name, s, 0.55f);
    }
}
