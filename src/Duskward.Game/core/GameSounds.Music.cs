using Duskward.Platform;
using Duskward.Platform.Audio;

namespace Duskward.Game.Core;

// The recipes of the two music loops, the main menu's and the level's.
public static partial class GameSounds
{
    // ---------------------------------------------------------------- music

    private static AudioClip BuildMenuMusic(string name)
    {
        const float L = 32f;
        var rng = new SynthRandom(201);
        var s = Synth.Buffer(L);

        // Drone on A: root, fifth and a grinding minor second; every partial repeats exactly with the loop.
        var drone = Synth.Buffer(L);
        Synth.Sine(drone, Synth.LoopFrequency(55f, L), 0.35f);
        Synth.Sine(drone, Synth.LoopFrequency(82.41f, L), 0.16f);
        Synth.Sine(drone, Synth.LoopFrequency(58.27f, L), 0.12f);
        Synth.Triangle(drone, Synth.LoopFrequency(110f, L), 0.06f);
        Synth.AmplitudeModulate(drone, 3f / L, 0.35f);
        Synth.Mix(s, drone);

        // Wind: deep noise through a slowly sweeping band.
        var wind = Synth.Buffer(L);
        Synth.BrownNoise(wind, rng, 1f, loop: true);
        var centre = new float[wind.Length];
        Array.Fill(centre, 420f);
        Synth.Sine(centre, 2f / L, 260f);
        Synth.Sine(centre, 5f / L, 90f);
        Synth.BandPass(wind, centre, 1.4f, loop: true);
        Synth.Normalize(wind, 0.22f);
        Synth.Mix(s, wind);

        // Slow dissonant pads and a distant bell, in a large dark room.
        var events = Synth.Buffer(L + 4f);
        Synth.Mix(events, Pad(11f, [110f, 130.81f, 155.56f], 650f, 0.05f), N(0f));
        Synth.Mix(events, Pad(11f, [103.83f, 146.83f, 220f], 600f, 0.05f), N(8f));
        Synth.Mix(events, Pad(11f, [87.31f, 123.47f, 130.81f], 700f, 0.05f), N(16f));
        Synth.Mix(events, Pad(11f, [110f, 116.54f, 164.81f], 620f, 0.05f), N(24f));
        Bell(Slice(events, 5.5f, 7f), 196f, 0.05f, 1.6f);
        Bell(Slice(events, 21.5f, 7f), 185f, 0.04f, 1.6f);
        Synth.LowPass(events, 2500f);
        MixWithReverb(s, events, 0.9f, 0.55f, 0.45f);

        return Loop(name, s, 0.55f);
    }

    private static AudioClip BuildLevelMusic(string name)
    {
        const float L = 28f;
        var rng = new SynthRandom(202);
        var s = Synth.Buffer(L);

        // Drone on D with the tritone, throbbing slowly like a pulse.
        var drone = Synth.Buffer(L);
        Synth.Sine(drone, Synth.LoopFrequency(36.71f, L), 0.4f);
        Synth.Sine(drone, Synth.LoopFrequency(51.91f, L), 0.2f);
        Synth.Sine(drone, Synth.LoopFrequency(73.42f, L), 0.14f);
        Synth.Saw(drone, Synth.LoopFrequency(36.71f, L), 0.12f);
        Synth.LowPass(drone, 220f, loop: true);
        Synth.AmplitudeModulate(drone, 14f / L, 0.4f);
        Synth.Mix(s, drone);

        // A low, restless wind.
        var wind = Synth.Buffer(L);
        Synth.BrownNoise(wind, rng, 1f, loop: true);
        Synth.BandPass(wind, 260f, 0.8f, loop: true);
        Synth.AmplitudeModulate(wind, 4f / L, 0.6f);
        Synth.Normalize(wind, 0.2f);
        Synth.Mix(s, wind);

        var events = Synth.Buffer(L + 4f);
        // Clusters low in the register.
        Synth.Mix(events, Pad(10f, [73.42f, 77.78f, 110f], 480f, 0.05f), N(1f));
        Synth.Mix(events, Pad(10f, [69.3f, 98f, 103.83f], 450f, 0.05f), N(10.5f));
        Synth.Mix(events, Pad(10f, [65.41f, 92.5f, 116.54f], 500f, 0.05f), N(19.5f));

        // Metal scraping somewhere in the house.
        foreach (var (at, from, to) in new[] { (4f, 1700f, 2500f), (14.5f, 2300f, 1600f), (23f, 1900f, 2800f) })
        {
            int n = N(3.2f);
            var scrape = new float[n];
            Synth.WhiteNoise(scrape, rng, 1f);
            Synth.BandPass(scrape, Synth.Glide(n, from, to), 9f);
            var grain = Synth.SmoothNoise(n, rng, 30f);
            for (int i = 0; i < n; i++) scrape[i] *= 0.6f + 0.4f * grain[i];
            Synth.Swell(scrape);
            Synth.Mix(events, scrape, N(at), 0.2f);
        }

        // High, thin glissandi that beat against each other.
        foreach (var (at, from, to) in new[] { (7f, 880f, 830f), (20f, 932f, 870f) })
        {
            int n = N(7f);
            var high = new float[n];
            Synth.Oscillator(high, Waveform.Sine, Synth.Glide(n, from, to), 0.05f);
            Synth.Oscillator(high, Waveform.Sine, Synth.Glide(n, from * 1.011f, to * 1.011f), 0.05f);
            Synth.Swell(high);
            Synth.Mix(events, high, N(at));
        }
        MixWithReverb(s, events, 0.88f, 0.6f, 0.5f);

        return Loop(name, s, 0.55f);
    }
}
