using Duskward.Game.Monsters;
using Duskward.Game.Scenes;
using Duskward.Platform;
using Duskward.Platform.Audio;

namespace Duskward.Game.Core;

/// <summary>One synthesized sound: made from its recipe (or read from the asset cache) when first asked for, then
/// kept for the rest of the run. <see cref="GameAssets"/> asks for every one ahead of need.</summary>
public sealed class GameSound
{
    private readonly Lazy<AudioClip> _clip;

    /// <summary>The sound's name, which is also its clip's name.</summary>
    public string Name { get; }
    /// <summary>Whether the sound is made to repeat seamlessly.</summary>
    public bool Loops { get; }
    public AudioClip Clip => _clip.Value;

    internal GameSound(string name, Func<string, AudioClip> make, bool loops)
    {
        Name = name;
        Loops = loops;
        _clip = new Lazy<AudioClip>(() => GameAssets.Sound(name, make), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>Whether the clip has been made, so that asking for it does not wait.</summary>
    public bool IsReady => _clip.IsValueCreated;

    public static implicit operator AudioClip(GameSound sound) => sound.Clip;

    public override string ToString() => Name;
}

/// <summary>
/// Every sound of the game, made when first asked for and kept for the rest of the run; a window run has
/// <see cref="GameAssets"/> make them all ahead of need. Each sound has its own fixed seed, so it is the same on
/// every run.
/// </summary>
public static class GameSounds
{
    private const int Rate = Synth.SampleRate;

    // ---------------------------------------------------------------- the sounds

    // The table: one row per sound, in the order of All; the name in a row is also its clip's name.
    private static readonly List<GameSound> _all = new();

    /// <summary>A short dry tick for buttons.</summary>
    public static readonly GameSound UiClick = Sound(nameof(UiClick), BuildUiClick);
    /// <summary>The main menu's music: a 32-second seamless loop of a low drone, wind and slow dissonant pads, with a distant bell.</summary>
    public static readonly GameSound MenuMusic = Sound(nameof(MenuMusic), BuildMenuMusic, loops: true);
    /// <summary>The level's music: a 28-second seamless loop, lower and tenser, with a throbbing drone, scrapes and high glissandi.</summary>
    public static readonly GameSound LevelMusic = Sound(nameof(LevelMusic), BuildLevelMusic, loops: true);
    /// <summary>A dull thud of a prop hitting the floor.</summary>
    public static readonly GameSound Impact = Sound(nameof(Impact), BuildImpact);
    /// <summary>The wet splat of thrown meat landing.</summary>
    public static readonly GameSound MeatSplat = Sound(nameof(MeatSplat), BuildMeatSplat);
    /// <summary>Four heavy footsteps of the monster; one is picked at random per step.</summary>
    public static readonly IReadOnlyList<GameSound> FootstepSounds =
        [Sound("Footstep1", n => BuildFootstep(n, 1)), Sound("Footstep2", n => BuildFootstep(n, 2)),
         Sound("Footstep3", n => BuildFootstep(n, 3)), Sound("Footstep4", n => BuildFootstep(n, 4))];
    /// <summary>The monster's scream when a chase begins.</summary>
    public static readonly GameSound MonsterScream = Sound(nameof(MonsterScream), BuildScream);
    /// <summary>The monster's hiss ("shhh") at the start of its attack.</summary>
    public static readonly GameSound MonsterHush = Sound(nameof(MonsterHush), BuildHush);
    /// <summary>Roar and crunch when the player is caught.</summary>
    public static readonly GameSound MonsterKill = Sound(nameof(MonsterKill), BuildKill);
    /// <summary>Chewing and growling while the monster eats.</summary>
    public static readonly GameSound MonsterEat = Sound(nameof(MonsterEat), BuildEat);
    /// <summary>A wailing, gurgling cry while the monster writhes.</summary>
    public static readonly GameSound MonsterAgonize = Sound(nameof(MonsterAgonize), BuildAgonize);
    /// <summary>The clock's winding ratchet; its length (1 s) is the wind-up time before a throw.</summary>
    public static readonly GameSound ClockWinding = Sound(nameof(ClockWinding), BuildWinding);
    /// <summary>The alarm clock's bell ringing for 4 seconds (played once; its length is the ringing time).</summary>
    public static readonly GameSound ClockRing = Sound(nameof(ClockRing), BuildRing);
    public static readonly GameSound PickupMeat = Sound(nameof(PickupMeat), BuildPickupMeat);
    public static readonly GameSound PickupClock = Sound(nameof(PickupClock), BuildPickupClock);
    /// <summary>A metallic clink for picking up a key, a code note, the crowbar or the pliers.</summary>
    public static readonly GameSound ToolPickup = Sound(nameof(ToolPickup), BuildToolPickup);
    /// <summary>A padlock's click and heavy clunk as it opens.</summary>
    public static readonly GameSound Padlock = Sound(nameof(Padlock), BuildPadlock);
    /// <summary>Three dial clicks, then the clunk of the opening lock.</summary>
    public static readonly GameSound CodePadlock = Sound(nameof(CodePadlock), BuildCodePadlock);
    /// <summary>A plank wrenched off: crack, splinters and creak.</summary>
    public static readonly GameSound PlankCrack = Sound(nameof(PlankCrack), BuildPlank);
    /// <summary>Pliers snipping a live wire, with a crackle of sparks.</summary>
    public static readonly GameSound WireCut = Sound(nameof(WireCut), BuildWireCut);
    /// <summary>A 3-second seamless loop of electric hum and crackle for live wires and bolts.</summary>
    public static readonly GameSound ElectricBuzz = Sound(nameof(ElectricBuzz), BuildBuzz, loops: true);
    /// <summary>A locked door's handle rattling.</summary>
    public static readonly GameSound DoorLocked = Sound(nameof(DoorLocked), BuildDoorLocked);
    /// <summary>The exit door creaking open and swinging against the wall (the escape sound).</summary>
    public static readonly GameSound DoorOpen = Sound(nameof(DoorOpen), BuildDoorOpen);
    public static readonly GameSound CabinetOpen = Sound(nameof(CabinetOpen), BuildCabinetOpen);
    public static readonly GameSound CabinetClose = Sound(nameof(CabinetClose), BuildCabinetClose);
    /// <summary>One slow heartbeat (lub-dub); loops cleanly.</summary>
    public static readonly GameSound Heartbeat = Sound(nameof(Heartbeat), BuildHeartbeat, loops: true);
    /// <summary>The death sting: a low boom under a falling dissonant cluster.</summary>
    public static readonly GameSound DeathSting = Sound(nameof(DeathSting), BuildDeathSting);

    /// <summary>A drawer sliding out on dry wooden runners, stopping with a soft knock.</summary>
    public static readonly GameSound DrawerOpen = Sound(nameof(DrawerOpen), BuildDrawerOpen);
    /// <summary>A drawer pushed shut: a shorter slide and a thump.</summary>
    public static readonly GameSound DrawerClose = Sound(nameof(DrawerClose), BuildDrawerClose);
    /// <summary>A sheet of paper picked up: a crinkle and a rustle.</summary>
    public static readonly GameSound NotePickup = Sound(nameof(NotePickup), BuildNotePickup);
    /// <summary>Four footsteps of the player's own shoes on the boards, lighter than the monster's; one per step at random.</summary>
    public static readonly IReadOnlyList<GameSound> PlayerStepSounds =
        [Sound("PlayerStep1", n => BuildPlayerStep(n, 1)), Sound("PlayerStep2", n => BuildPlayerStep(n, 2)),
         Sound("PlayerStep3", n => BuildPlayerStep(n, 3)), Sound("PlayerStep4", n => BuildPlayerStep(n, 4))];

    /// <summary>The four footsteps as clips.</summary>
    public static AudioClip[] Footsteps => _footsteps.Value;
    private static readonly Lazy<AudioClip[]> _footsteps = new(() => [.. FootstepSounds.Select(s => s.Clip)]);

    /// <summary>Every sound, in table order (footsteps as "Footstep1" to "Footstep4"), made on first use.</summary>
    public static IReadOnlyList<GameSound> All => _all;

    private static GameSound Sound(string name, Func<string, AudioClip> make, bool loops = false)
    {
        var sound = new GameSound(name, make, loops);
        _all.Add(sound);
        return sound;
    }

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

    // ---------------------------------------------------------------- interface

    private static AudioClip BuildUiClick(string name)
    {
        var rng = new SynthRandom(101);
        var s = Synth.Buffer(0.07f);
        Synth.DampedSine(s, 1150f, 0.7f, 0.008f);
        Synth.DampedSine(s, 2300f, 0.35f, 0.004f);
        Synth.DampedSine(s, 520f, 0.3f, 0.012f);
        NoiseHit(s, rng, 0.5f, 0.002f, 1800f, 0f);
        return OneShot(name, s, 0.6f);
    }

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
        Synth.SoftClip(s, 1.5f);
        return OneShot(name, s, 0.85f);
    }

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
            Synth.BandPass(drop, 1400f + 900f * rng.NextFloat(), 2.5f);
            Synth.ExpDecay(drop, 0.012f);
            Synth.Mix(s, drop, N(at), 0.5f);
        }
        return OneShot(name, s, 0.8f);
    }

    private static AudioClip BuildFootstep(string name, int variant)
    {
        var rng = new SynthRandom(310UL + (ulong)variant);
        var s = Synth.Buffer(0.32f);
        float heel = rng.Range(52f, 74f);
        Synth.DampedSine(s, heel, 1f, 0.05f);
        Synth.DampedSine(s, heel * 2.7f, 0.3f, 0.025f);
        NoiseHit(s, rng, 0.7f, 0.02f, 0f, 550f);
        var toe = From(s, rng.Range(0.04f, 0.07f));
        NoiseHit(toe, rng, 0.3f, 0.018f, 900f, 2200f);
        Synth.Dust(Slice(s, 0.01f, 0.12f), rng, 450f, 0.12f);
        // Old floorboards answer some steps.
        if (variant % 2 == 0) Synth.Mix(From(s, 0.03f), Creak(N(0.18f), rng, 35f, 28f, [520f, 1150f], 7f), 0, 0.25f);
        return OneShot(name, s, 0.8f);
    }

    // ---------------------------------------------------------------- the monster

    private static AudioClip BuildScream(string name)
    {
        var rng = new SynthRandom(401);
        int n = N(1.8f);
        var pitch = new float[n];
        int rise = N(0.35f);
        Synth.Glide(pitch.AsSpan(0, rise), 300f, 720f);
        Synth.Glide(pitch.AsSpan(rise), 720f, 400f);
        Unsteady(pitch, rng, 6.5f, 0.6f, 0.04f);
        var voice = Throat(pitch, rng, [820f, 1260f, 2800f], 0.25f);
        Synth.AmplitudeModulate(voice, 38f, 0.5f);
        Synth.Adsr(voice, 0.05f, 0.3f, 0.8f, 0.6f);
        Synth.SoftClip(voice, 2.5f);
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
        var sibilant = (float[])hiss.Clone();
        Synth.BandPass(sibilant, 4300f, 1.6f);
        Synth.Mix(s, hiss, 0, 0.35f);
        Synth.Mix(s, sibilant, 0, 1f);
        var throat = Synth.Buffer(1.3f);
        Synth.WhiteNoise(throat, rng, 1f);
        Synth.BandPass(throat, 650f, 2f);
        Synth.Mix(s, throat, 0, 0.2f);
        var flutter = Synth.SmoothNoise(s.Length, rng, 11f);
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
        Synth.Saw(growl, 74.9f, 0.4f, 0.3f);
        Synth.LowPass(growl, 420f);
        var level = Synth.SmoothNoise(n, rng, 3f);
        for (int i = 0; i < n; i++) growl[i] *= 0.55f + 0.45f * level[i];
        Synth.AmplitudeModulate(growl, 24f, 0.5f);
        Synth.Adsr(growl, 0.15f, 0.2f, 0.8f, 0.4f);
        Synth.Mix(s, growl, 0, 0.35f);
        for (int k = 0; k < 5; k++)
        {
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

    // ---------------------------------------------------------------- the alarm clock

    private static AudioClip BuildWinding(string name)
    {
        var rng = new SynthRandom(501);
        var s = Synth.Buffer(1f);
        float t = 0.01f;
        int k = 0;
        while (t < 0.96f)
        {
            float amp = (k % 2 == 0 ? 0.9f : 0.6f) * rng.Range(0.85f, 1f);
            Click(From(s, t), rng, amp, k % 2 == 0 ? 1f : 0.92f);
            t += 1f / (13f + 6f * t);      // the ratchet speeds up as the spring tightens
            k++;
        }
        return OneShot(name, s, 0.7f);
    }

    private static AudioClip BuildRing(string name)
    {
        var rng = new SynthRandom(502);
        var s = Synth.Buffer(4f);
        var bellA = Synth.Buffer(0.3f);
        var bellB = Synth.Buffer(0.3f);
        Bell(bellA, 2350f, 1f, 0.12f);
        Bell(bellB, 2620f, 0.9f, 0.11f);
        const float strikesPerSecond = 18f;
        int strike = 0;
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
        Bell(From(s, 0.09f), 2350f, 0.25f, 0.12f);
        return OneShot(name, s, 0.7f);
    }

    private static AudioClip BuildToolPickup(string name)
    {
        var rng = new SynthRandom(505);
        var s = Synth.Buffer(0.7f);
        ReadOnlySpan<float> f = [1650f, 2980f, 4420f, 6200f];
        ReadOnlySpan<float> a = [0.6f, 0.4f, 0.3f, 0.2f];
        ReadOnlySpan<float> d = [0.25f, 0.18f, 0.1f, 0.06f];
        for (int i = 0; i < f.Length; i++)
        {
            Synth.DampedSine(s, f[i], a[i], d[i]);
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
        for (int i = 0; i < zap.Length; i++) zap[i] *= 0.5f + 0.5f * flicker[i];
        Synth.BandPass(zap, 1200f, 1.5f);
        Synth.Mix(spark, zap, 0, 0.8f);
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
        Synth.Saw(s, Synth.LoopFrequency(100f, L), 0.35f);
        Synth.Square(s, Synth.LoopFrequency(50f, L), 0.15f);
        Synth.Sine(s, Synth.LoopFrequency(150f, L), 0.2f);
        Synth.BandPass(s, 420f, 0.9f, loop: true);
        Synth.AmplitudeModulate(s, 9f / L, 0.25f);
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
            Synth.DampedSine(knock, 262f * rng.Range(0.95f, 1.05f), amp * 0.7f, 0.03f);
            Synth.DampedSine(knock, 742f, amp * 0.4f, 0.02f);
            Synth.DampedSine(knock, 2210f, amp * 0.2f, 0.02f);
            NoiseHit(knock, rng, amp * 0.5f, 0.004f, 0f, 1500f);
        }
        Click(From(s, 0.33f), rng, 0.5f, 0.8f);
        return OneShot(name, s, 0.85f);
    }

    private static AudioClip BuildDoorOpen(string name)
    {
        var rng = new SynthRandom(607);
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
        return OneShot(name, s, 0.85f);
    }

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
        for (int i = 0; i < crinkle.Length; i++) crinkle[i] *= 0.4f + 0.6f * MathF.Abs(level[i]);
        Synth.Swell(crinkle);
        Synth.Mix(s, crinkle, N(0.02f), 1f);
        return OneShot(name, s, 0.6f);
    }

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
        var dub = From(s, 0.28f);
        Synth.DampedSine(dub, 61f, 0.75f, 0.05f);
        Synth.DampedSine(dub, 44f, 0.4f, 0.08f);
        Synth.LowPass(s, 300f);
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
        ReadOnlySpan<float> notes = [55f, 58.27f, 77.78f, 110f, 116.54f, 155.56f, 207.65f];
        for (int i = 0; i < notes.Length; i++) Synth.Saw(cluster, notes[i], 0.14f, 0.17f * i);
        var cutoff = Synth.Glide(n, 3200f, 260f);
        Synth.LowPass(cluster, cutoff);
        Synth.ExpDecay(cluster, 1.1f, 0.01f);
        Synth.Mix(s, cluster);

        Synth.DampedSine(s, 41f, 1.2f, 0.6f);
        NoiseHit(s, rng, 1f, 0.3f, 0f, 220f);

        var screech = Synth.Buffer(2.5f);
        Synth.Sine(screech, 1760f, 0.08f);
        Synth.Sine(screech, 1864.66f, 0.08f);
        Synth.Adsr(screech, 0.02f, 0.5f, 0.4f, 1.5f);
        Synth.Mix(s, screech);
        Synth.SoftClip(s, 1.8f);
        Synth.Reverb(s, 0.8f, 0.4f, 0.35f);
        return OneShot(name, s, 0.95f);
    }
}
