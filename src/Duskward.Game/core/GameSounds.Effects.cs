/*
 * Synthesises short effects from sines, noise and envelopes rather than from recordings. A recipe
 * allocates a silent buffer, lets generators add layers into it, then filters and shapes it, so a
 * filter or envelope touches only what was written before it. From and Slice give windows onto the
 * same samples: writing to the window places a layer later in the parent buffer, with no mix
 * needed. Recipes that need chance seed a generator of their own and pass it down, so adding,
 * removing or reordering a draw changes every later draw in that recipe. Most end in OneShot,
 * while the buzz ends in Loop and the heartbeat builds its clip directly.
 */
using Duskward.Platform;
using Duskward.Platform.Audio;

namespace Duskward.Game.Core;

// The recipes of the short sounds: the interface, impacts and steps, the alarm clock and the pickups, the
// hurdles and doors, drawers and the note, and the death.
public static partial class GameSounds
{
    // ---------------------------------------------------------------- interface

    private static AudioClip BuildUiClick(string name)
    {
        var rng = new SynthRandom(101);
        var s = Synth.Buffer(0.07f);
        // The longest of these decays, 0.012 s, is a small part of the 0.07 s buffer, so the click
        // has faded before the samples run out.
        Synth.DampedSine(s, 1150f, 0.7f, 0.008f);
        Synth.DampedSine(s, 2300f, 0.35f, 0.004f);
        Synth.DampedSine(s, 520f, 0.3f, 0.012f);
        NoiseHit(s, rng, 0.5f, 0.002f, 1800f, 0f);
        return OneShot(name, s, 0.6f);
    }

    // ---------------------------------------------------------------- impacts and steps

    private static AudioClip BuildImpact(string name)
    {
        var rng = new SynthRandom(301);
        var s = Synth.Buffer(0.55f);
        Synth.DampedSine(s, 62f, 1f, 0.12f);
        Synth.DampedSine(s, 97f, 0.6f, 0.08f);
        Synth.DampedSine(s, 173f, 0.3f, 0.04f);
        NoiseHit(s, rng, 0.8f, 0.025f, 0f, 900f);
        Synth.Dust(Slice(s, 0.005f, 0.05f), rng, 600f, 0.15f);
        // The layers start almost together and their levels add up to well over 1, so the soft
        // clip has to come after all of them; it rounds off the summed peak and thickens the blow.
        Synth.SoftClip(s, 1.5f);
        return OneShot(name, s, 0.85f);
    }

    /// <summary>
    /// A low thud in the main buffer, with a wet layer built apart so that its band-pass and decay
    /// leave the thud alone.
    /// </summary>
    private static AudioClip BuildMeatSplat(string name)
    {
        var rng = new SynthRandom(302);
        var s = Synth.Buffer(0.5f);
        Synth.DampedSine(s, 90f, 0.6f, 0.05f);
        var wet = Synth.Buffer(0.45f);
        Synth.WhiteNoise(wet, rng, 1f);
        Synth.Dust(wet, rng, 2500f, 1.5f);
        Synth.BandPass(wet, 750f, 1.3f);
        Synth.ExpDecay(wet, 0.07f, 0.001f);
        Synth.Mix(s, wet, 0, 1.2f);
        foreach (float at in new[] { 0.06f, 0.11f, 0.19f })
        {
            var drop = Synth.Buffer(0.08f);
            Synth.WhiteNoise(drop, rng, 1f);
            // The centre is drawn afresh for each drop, between 1400 and 2300 Hz, so the three do
            // not sound alike. The last starts at 0.19 s and lasts 0.08 s, well inside the 0.5 s
            // buffer.
            Synth.BandPass(drop, 1400f + 900f * rng.NextFloat(), 2.5f);
            Synth.ExpDecay(drop, 0.012f);
            Synth.Mix(s, drop, N(at), 0.5f);
        }
        return OneShot(name, s, 0.8f);
    }

    /// <summary>
    /// The variant picks the seed, and with it the heel pitch, the toe delay and the noise; even
    /// variants also creak. BuildPlayerStep seeds from 320, so variants 0 to 9 here share no seed
    /// with it.
    /// </summary>
    private static AudioClip BuildFootstep(string name, int variant)
    {
        var rng = new SynthRandom(310UL + (ulong)variant);
        var s = Synth.Buffer(0.32f);
        float heel = rng.Range(52f, 74f);
        Synth.DampedSine(s, heel, 1f, 0.05f);
        // The overtone follows the drawn heel pitch: a heel of 60 Hz puts it at 162 Hz, so the two
        // keep their ratio in each variant.
        Synth.DampedSine(s, heel * 2.7f, 0.3f, 0.025f);
        NoiseHit(s, rng, 0.7f, 0.02f, 0f, 550f);
        var toe = From(s, rng.Range(0.04f, 0.07f));
        NoiseHit(toe, rng, 0.3f, 0.018f, 900f, 2200f);
        Synth.Dust(Slice(s, 0.01f, 0.12f), rng, 450f, 0.12f);
        // Old floorboards answer some steps.
        if (variant % 2 == 0) Synth.Mix(From(s, 0.03f), Creak(N(0.18f), rng, 35f, 28f, [520f, 1150f], 7f), 0, 0.25f);
        return OneShot(name, s, 0.8f);
    }

    // ---------------------------------------------------------------- the alarm clock

    private static AudioClip BuildWinding(string name)
    {
        var rng = new SynthRandom(501);
        var s = Synth.Buffer(1f);
        float t = 0.01f;
        int k = 0;
        while (t < 0.96f)
        {
            // Even clicks are louder and slightly higher than odd ones, which gives a two-stroke
            // ratchet; the random factor only takes up to 15% off.
            float amp = (k % 2 == 0 ? 0.9f : 0.6f) * rng.Range(0.85f, 1f);
            Click(From(s, t), rng, amp, k % 2 == 0 ? 1f : 0.92f);
            // The gap shrinks from about 0.077 s at the start to about 0.053 s near the end. The
            // divisor stays positive, so t keeps growing and the loop ends, with the last click
            // starting at least 0.04 s before the buffer does.
            t += 1f / (13f + 6f * t);      // the ratchet speeds up as the spring tightens
            k++;
        }
        return OneShot(name, s, 0.7f);
    }

    private static AudioClip BuildRing(string name)
    {
        var rng = new SynthRandom(502);
        var s = Synth.Buffer(4f);
        // Each bell is rendered once and mixed in again for every strike, so strikes differ only
        // in level. A bell lasts 0.3 s against a gap of about 0.056 s, so the ringing overlaps
        // into one sound.
        var bellA = Synth.Buffer(0.3f);
        var bellB = Synth.Buffer(0.3f);
        Bell(bellA, 2350f, 1f, 0.12f);
        Bell(bellB, 2620f, 0.9f, 0.11f);
        const float strikesPerSecond = 18f;
        int strike = 0;
        // This gives 70 strikes, 35 on each bell, the last at about 3.84 s. Its ringing reaches
        // the end of the 4 s buffer, which is why the fade below is needed.
        for (float t = 0.005f; t < 3.85f; t += 1f / strikesPerSecond, strike++)
            Synth.Mix(s, strike % 2 == 0 ? bellA : bellB, N(t), rng.Range(0.7f, 1f));
        Synth.Dust(s, rng, 40f, 0.08f);      // the hammer's rattle
        Synth.Fade(s, 0f, 0.12f);
        return OneShot(name, s, 0.8f);
    }

    private static AudioClip BuildPickupMeat(string name)
    {
        var rng = new SynthRandom(503);
        var s = Synth.Buffer(0.35f);
        var squish = Synth.Buffer(0.25f);
        Synth.WhiteNoise(squish, rng, 1f);
        Synth.Dust(squish, rng, 2000f, 1.5f);
        Synth.BandPass(squish, 620f, 2f);
        Synth.Swell(squish);
        Synth.Mix(s, squish);
        Synth.DampedSine(From(s, 0.05f), 210f, 0.4f, 0.04f);
        return OneShot(name, s, 0.7f);
    }

    private static AudioClip BuildPickupClock(string name)
    {
        var rng = new SynthRandom(504);
        var s = Synth.Buffer(0.6f);
        Click(s, rng, 0.8f);
        Click(From(s, 0.09f), rng, 0.6f, 0.9f);
        // The bell starts with the second click and uses the 2350 Hz of the first bell in
        // BuildRing, so the clock picked up is heard as the one that rings; keep the two in step.
        Bell(From(s, 0.09f), 2350f, 0.25f, 0.12f);
        return OneShot(name, s, 0.7f);
    }

    private static AudioClip BuildToolPickup(string name)
    {
        var rng = new SynthRandom(505);
        var s = Synth.Buffer(0.7f);
        // Frequency, level and decay of each partial, matched by index. The loop runs over f, so a
        // and d must be at least as long.
        ReadOnlySpan<float> f = [1650f, 2980f, 4420f, 6200f];
        ReadOnlySpan<float> a = [0.6f, 0.4f, 0.3f, 0.2f];
        ReadOnlySpan<float> d = [0.25f, 0.18f, 0.1f, 0.06f];
        for (int i = 0; i < f.Length; i++)
        {
            Synth.DampedSine(s, f[i], a[i], d[i]);
            // A second, weaker touch of metal 0.07 s later, 4% higher: the first partial goes from
            // 1650 Hz at 0.6 to 1716 Hz at 0.27.
            Synth.DampedSine(From(s, 0.07f), f[i] * 1.04f, a[i] * 0.45f, d[i] * 0.8f);
        }
        NoiseHit(s, rng, 0.3f, 0.003f, 3000f, 0f);
        return OneShot(name, s, 0.75f);
    }

    // ---------------------------------------------------------------- hurdles and doors

    private static AudioClip BuildPadlock(string name)
    {
        var rng = new SynthRandom(601);
        var s = Synth.Buffer(0.8f);
        Click(s, rng, 0.8f);
        Clunk(From(s, 0.09f), rng, 1f);
        return OneShot(name, s, 0.85f);
    }

    private static AudioClip BuildCodePadlock(string name)
    {
        var rng = new SynthRandom(602);
        var s = Synth.Buffer(1f);
        // Three clicks at slightly different pitches and uneven gaps stand for the dials; the
        // clunk at 0.42 s is the lock giving way.
        Click(s, rng, 0.6f, 1.1f);
        Click(From(s, 0.13f), rng, 0.6f, 1.05f);
        Click(From(s, 0.25f), rng, 0.6f, 1.15f);
        Clunk(From(s, 0.42f), rng, 1f);
        return OneShot(name, s, 0.85f);
    }

    private static AudioClip BuildPlank(string name)
    {
        var rng = new SynthRandom(603);
        var s = Synth.Buffer(1.1f);
        // The first crack and a second, smaller one as the last nail gives.
        foreach (var (at, amp) in new[] { (0f, 1f), (0.18f, 0.6f) })
        {
            // Every level in the loop is multiplied by amp, so the second crack is the first at
            // 60% with fresh noise.
            var part = From(s, at);
            NoiseHit(part, rng, amp, 0.012f, 700f, 0f);
            Synth.DampedSine(part, 182f, amp * 0.7f, 0.09f);
            Synth.DampedSine(part, 311f, amp * 0.5f, 0.07f);
            Synth.DampedSine(part, 523f, amp * 0.3f, 0.05f);
        }
        var splinters = Synth.Buffer(0.5f);
        Synth.Dust(splinters, rng, 1300f, 1f);
        Synth.BandPass(splinters, 2600f, 0.7f);
        Synth.ExpDecay(splinters, 0.12f);
        Synth.Mix(s, splinters, 0, 0.8f);
        Synth.Mix(From(s, 0.02f), Creak(N(0.35f), rng, 60f, 38f, [680f, 1350f, 2300f], 6f), 0, 0.45f);
        Synth.SoftClip(s, 1.3f);
        return OneShot(name, s, 0.9f);
    }

    private static AudioClip BuildWireCut(string name)
    {
        var rng = new SynthRandom(604);
        var s = Synth.Buffer(1.2f);
        // The parts of a snip decay in 2 to 4 ms, so at 12 ms apart the two are heard as separate
        // bites of the cutter.
        foreach (float at in new[] { 0f, 0.012f })
        {
            var snip = From(s, at);
            Synth.DampedSine(snip, 4200f, 0.6f, 0.003f);
            Synth.DampedSine(snip, 6800f, 0.4f, 0.002f);
            NoiseHit(snip, rng, 0.6f, 0.004f, 3000f, 0f);
        }
        var spark = Synth.Buffer(0.8f);
        Synth.Dust(spark, rng, 900f, 1f);
        Synth.HighPass(spark, 2500f);
        var zap = Synth.Buffer(0.8f);
        Synth.Saw(zap, 100f, 0.5f);
        Synth.Saw(zap, 150f, 0.3f, 0.25f);
        var flicker = Synth.SmoothNoise(zap.Length, rng, 40f);
        // The flicker has to be applied before the zap joins the spark, or the crackle would waver
        // with it.
        for (int i = 0; i < zap.Length; i++) zap[i] *= 0.5f + 0.5f * flicker[i];
        Synth.BandPass(zap, 1200f, 1.5f);
        Synth.Mix(spark, zap, 0, 0.8f);
        // Added after the high-pass, so this faint hiss keeps its low end, yet before the decay,
        // so it dies away with the spark.
        Synth.WhiteNoise(spark, rng, 0.12f);
        Synth.ExpDecay(spark, 0.2f, 0.005f);
        Synth.Mix(s, spark, N(0.02f), 1f);
        Synth.SoftClip(s, 2f);
        return OneShot(name, s, 0.85f);
    }

    private static AudioClip BuildBuzz(string name)
    {
        const float L = 3f;
        var rng = new SynthRandom(605);
        var s = Synth.Buffer(L);
        // A tone must fit a whole number of cycles into the loop or it jumps at the seam. Over 3
        // s, 100, 50 and 150 Hz make 300, 150 and 450 cycles, and the 9 / L modulation below makes
        // nine. Change L and these must still fit.
        Synth.Saw(s, Synth.LoopFrequency(100f, L), 0.35f);
        Synth.Square(s, Synth.LoopFrequency(50f, L), 0.15f);
        Synth.Sine(s, Synth.LoopFrequency(150f, L), 0.2f);
        Synth.BandPass(s, 420f, 0.9f, loop: true);
        Synth.AmplitudeModulate(s, 9f / L, 0.25f);
        // The crackle is 0.1 s longer than the loop, and the wrapped mix lays that overhang over
        // the start, so it carries on across the seam.
        var crackle = Synth.Buffer(L + 0.1f);
        Synth.Dust(crackle, rng, 60f, 0.6f);
        Synth.HighPass(crackle, 3000f);
        Synth.Mix(s, crackle, 0, 1f, wrap: true);
        return Loop(name, s, 0.6f);
    }

    private static AudioClip BuildDoorLocked(string name)
    {
        var rng = new SynthRandom(606);
        var s = Synth.Buffer(0.7f);
        foreach (var (at, amp) in new[] { (0f, 1f), (0.07f, 0.7f), (0.16f, 0.9f), (0.24f, 0.6f) })
        {
            var knock = From(s, at);
            // Only the lowest partial is detuned, by up to 5% either way, so the rattles vary
            // while the upper two keep the character of the same door.
            Synth.DampedSine(knock, 262f * rng.Range(0.95f, 1.05f), amp * 0.7f, 0.03f);
            Synth.DampedSine(knock, 742f, amp * 0.4f, 0.02f);
            Synth.DampedSine(knock, 2210f, amp * 0.2f, 0.02f);
            NoiseHit(knock, rng, amp * 0.5f, 0.004f, 0f, 1500f);
        }
        Click(From(s, 0.33f), rng, 0.5f, 0.8f);
        return OneShot(name, s, 0.85f);
    }

    /// <summary>
    /// The body comes from DoorOpenBody, which BuildEscapeDoor also mixes in, so a change there
    /// alters both sounds.
    /// </summary>
    private static AudioClip BuildDoorOpen(string name) => OneShot(name, DoorOpenBody(new SynthRandom(607)), 0.85f);

    private static AudioClip BuildCabinetOpen(string name)
    {
        var rng = new SynthRandom(608);
        var s = Synth.Buffer(0.9f);
        Click(s, rng, 0.5f, 1.2f);
        var creak = Creak(N(0.65f), rng, 45f, 85f, [1080f, 1900f, 3200f], 7f);
        Synth.Swell(creak);
        Synth.Mix(s, creak, N(0.04f), 1f);
        return OneShot(name, s, 0.75f);
    }

    private static AudioClip BuildCabinetClose(string name)
    {
        var rng = new SynthRandom(609);
        var s = Synth.Buffer(0.75f);
        // The same three resonances as in BuildCabinetOpen, so it is heard as the same door, but
        // the creak slows from 80 to 50 instead of quickening. It ends at 0.32 s, just before the
        // knock at 0.33 s.
        var creak = Creak(N(0.32f), rng, 80f, 50f, [1080f, 1900f, 3200f], 7f);
        Synth.Swell(creak);
        Synth.Mix(s, creak, 0, 0.8f);
        var knock = From(s, 0.33f);
        Synth.DampedSine(knock, 150f, 1f, 0.05f);
        Synth.DampedSine(knock, 332f, 0.6f, 0.03f);
        NoiseHit(knock, rng, 0.6f, 0.006f, 0f, 2500f);
        Click(From(s, 0.35f), rng, 0.4f, 1.1f);
        return OneShot(name, s, 0.8f);
    }

    /// <summary>Wood rubbing on wood: noise through a wandering band, with a grainy stick-slip chatter.</summary>
    private static float[] Slide(int n, SynthRandom rng, float from, float to)
    {
        // The caller gets a new buffer of n samples to mix where it likes. The noise draws from
        // the caller's generator, so the length of the slide also affects the noise of the knock
        // that follows.
        var rub = new float[n];
        Synth.WhiteNoise(rub, rng, 1f);
        Synth.Dust(rub, rng, 1800f, 1.2f);
        Synth.BandPass(rub, Synth.Glide(n, from, to), 2.2f);
        var grain = Synth.SmoothNoise(n, rng, 25f);
        for (int i = 0; i < n; i++) rub[i] *= 0.55f + 0.45f * grain[i];
        Synth.Swell(rub);
        return rub;
    }

    private static AudioClip BuildDrawerOpen(string name)
    {
        var rng = new SynthRandom(610);
        var s = Synth.Buffer(0.85f);
        // The slide ends at 0.57 s and the knock follows at 0.6 s, as the drawer reaches its stop.
        // BuildDrawerClose lets its band fall instead of rise and lands the thump exactly where
        // the slide ends.
        Synth.Mix(s, Slide(N(0.55f), rng, 650f, 900f), N(0.02f), 1f);
        var knock = From(s, 0.6f);
        Synth.DampedSine(knock, 190f, 0.8f, 0.04f);
        Synth.DampedSine(knock, 410f, 0.4f, 0.025f);
        NoiseHit(knock, rng, 0.4f, 0.005f, 0f, 2200f);
        return OneShot(name, s, 0.75f);
    }

    private static AudioClip BuildDrawerClose(string name)
    {
        var rng = new SynthRandom(611);
        var s = Synth.Buffer(0.7f);
        Synth.Mix(s, Slide(N(0.4f), rng, 900f, 600f), 0, 0.9f);
        var thump = From(s, 0.4f);
        Synth.DampedSine(thump, 140f, 1f, 0.05f);
        Synth.DampedSine(thump, 300f, 0.5f, 0.03f);
        NoiseHit(thump, rng, 0.6f, 0.006f, 0f, 2500f);
        return OneShot(name, s, 0.8f);
    }

    private static AudioClip BuildNotePickup(string name)
    {
        var rng = new SynthRandom(612);
        var s = Synth.Buffer(0.5f);
        var crinkle = Synth.Buffer(0.42f);
        Synth.Dust(crinkle, rng, 900f, 1f);
        Synth.WhiteNoise(crinkle, rng, 0.25f);
        Synth.HighPass(crinkle, 1800f);
        Synth.BandPass(crinkle, 4200f, 0.8f);
        var level = Synth.SmoothNoise(crinkle.Length, rng, 14f);
        // The absolute value folds the noise upwards, so the gain never drops below 0.4 and the
        // paper rustles in bursts without falling silent.
        for (int i = 0; i < crinkle.Length; i++) crinkle[i] *= 0.4f + 0.6f * MathF.Abs(level[i]);
        Synth.Swell(crinkle);
        Synth.Mix(s, crinkle, N(0.02f), 1f);
        return OneShot(name, s, 0.6f);
    }

    /// <summary>
    /// Kept apart from BuildFootstep by a higher heel, 95 to 125 Hz against 52 to 74, and shorter
    /// decays, so the player's tread sounds lighter. Only variant 3 creaks.
    /// </summary>
    private static AudioClip BuildPlayerStep(string name, int variant)
    {
        var rng = new SynthRandom(320UL + (ulong)variant);
        var s = Synth.Buffer(0.26f);
        float heel = rng.Range(95f, 125f);
        Synth.DampedSine(s, heel, 0.7f, 0.03f);
        Synth.DampedSine(s, heel * 3.1f, 0.25f, 0.015f);
        NoiseHit(s, rng, 0.55f, 0.01f, 300f, 2600f);
        var sole = From(s, rng.Range(0.05f, 0.08f));
        NoiseHit(sole, rng, 0.3f, 0.02f, 1200f, 5000f);
        // Now and then a board gives a little under the weight.
        if (variant == 3) Synth.Mix(From(s, 0.04f), Creak(N(0.14f), rng, 42f, 36f, [610f, 1320f], 7f), 0, 0.18f);
        return OneShot(name, s, 0.7f);
    }

    // ---------------------------------------------------------------- death

    private static AudioClip BuildHeartbeat(string name)
    {
        // Both beats die away well before the end, so the clip loops as a steady pulse.
        var s = Synth.Buffer(1f);
        Synth.DampedSine(s, 52f, 1f, 0.07f);
        Synth.DampedSine(s, 38f, 0.6f, 0.1f);
        // The second beat comes 0.28 s after the first, leaving 0.72 s until the loop starts over:
        // one double beat per second.
        var dub = From(s, 0.28f);
        Synth.DampedSine(dub, 61f, 0.75f, 0.05f);
        Synth.DampedSine(dub, 44f, 0.4f, 0.08f);
        Synth.LowPass(s, 300f);
        // The short fades bring both ends to silence so the loop point does not click. Normalising
        // comes last because the low-pass changes the peak.
        Synth.Fade(s, 0.002f, 0.05f);
        Synth.Normalize(s, 0.9f);
        return AudioClip.Create(Synth.Clip(name, s));
    }

    private static AudioClip BuildDeathSting(string name)
    {
        var rng = new SynthRandom(701);
        var s = Synth.Buffer(4.5f);
        int n = N(3.4f);
        var cluster = new float[n];
        // Pairs a semitone apart, such as 55 with 58.27 and 110 with 116.54, grind against each
        // other. Seven saws at 0.14 add up to at most 0.98, and the staggered phases keep their
        // jumps from falling together.
        ReadOnlySpan<float> notes = [55f, 58.27f, 77.78f, 110f, 116.54f, 155.56f, 207.65f];
        for (int i = 0; i < notes.Length; i++) Synth.Saw(cluster, notes[i], 0.14f, 0.17f * i);
        var cutoff = Synth.Glide(n, 3200f, 260f);
        // The cutoff curve holds one value per sample, so it must be as long as the cluster. It
        // closes from 3200 to 260 Hz, so the chord darkens as it decays.
        Synth.LowPass(cluster, cutoff);
        Synth.ExpDecay(cluster, 1.1f, 0.01f);
        Synth.Mix(s, cluster);

        Synth.DampedSine(s, 41f, 1.2f, 0.6f);
        NoiseHit(s, rng, 1f, 0.3f, 0f, 220f);

        var screech = Synth.Buffer(2.5f);
        Synth.Sine(screech, 1760f, 0.08f);
        // Also a semitone above its partner, so the two beat about 105 times a second, which makes
        // the screech rough.
        Synth.Sine(screech, 1864.66f, 0.08f);
        Synth.Adsr(screech, 0.02f, 0.5f, 0.4f, 1.5f);
        Synth.Mix(s, screech);
        Synth.SoftClip(s, 1.8f);
        // Reverb follows the clipping so that the echoes are not distorted again. The cluster
        // stops at 3.4 s, which leaves 1.1 s of buffer for the tail.
        Synth.Reverb(s, 0.8f, 0.4f, 0.35f);
        return OneShot(name, s, 0.95f);
    }
}
