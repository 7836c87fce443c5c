using Duskward.Game.Core;
using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Game.Flow;

/// <summary>Which flat voice of the escape a cue plays on: each has its own pan and filter.</summary>
public enum EscapeVoice { Feet, Breath, Behind, Events }

/// <summary>One sound of the escape: when it starts (seconds after the door), what, how loud, where in the stereo
/// field, how muffled (a low-pass corner; <see cref="AudioOcclusion.Open"/> for none), and the caption that tells it.
/// A cue with no clip only shows its caption (the door itself is played by the level's controller).</summary>
public readonly record struct EscapeCue(float At, AudioClip? Clip, EscapeVoice Voice, float Volume, float Pan = 0f,
                                        float LowPass = AudioOcclusion.Open, string? Caption = null, bool Reverb = false);

/// <summary>A bed under the escape: a loop whose level and low-pass follow curves of (seconds, value) points.</summary>
public sealed record EscapeBed(string Name, AudioClip Clip, (float at, float value)[] Volume, (float at, float value)[] LowPass,
                               string? Caption = null, float CaptionAt = 0f)
{
    /// <summary>The curve's value at <paramref name="t"/>: straight lines between the points, flat past either end.</summary>
    public static float At((float at, float value)[] curve, float t)
    {
        if (curve.Length == 0) return 0f;
        if (t <= curve[0].at) return curve[0].value;
        for (int i = 1; i < curve.Length; i++)
        {
            if (t > curve[i].at) continue;
            var (a, va) = curve[i - 1];
            var (b, vb) = curve[i];
            return b > a ? va + (vb - va) * (t - a) / (b - a) : vb;
        }
        return curve[^1].value;
    }
}

/// <summary>
/// What the player hears over the black of the escape, from the door opening to the closing text at
/// <see cref="GameController.ClosingTextAt"/>: the bolts and the door, the run out of the house from the boards to
/// the ground outside, rain and wind, breath that slows to calm, and what comes from the house behind. Each of the
/// six closing texts has its own telling, so the text that ends the escape matches what was heard:
/// <list type="number">
/// <item>the night air rushes in; the house behind stays silent;</item>
/// <item>a stumble on wet grass, the lights going out one by one, and something still growling inside;</item>
/// <item>the rain stops, the steps reach the road, birds wake at dawn, and the breath will not stop shaking;</item>
/// <item>the door slams behind the player, and a long scream echoes through the empty house;</item>
/// <item>calm, until the night sounds fall away and heavy footsteps come closer down a hallway;</item>
/// <item>the steps reach the road and walk away while the house behind falls quiet.</item>
/// </list>
/// The score is plain data: the same ending and the same random draws give the same cues.
/// </summary>
public static class EscapeScore
{
    /// <summary>When the sound scene is over: the closing text appears.</summary>
    public const float End = GameController.ClosingTextAt;
    /// <summary>When the player is out of the door and on the ground outside.</summary>
    public const float Outside = 5f;
    public const int Endings = 6;

    /// <summary>The cues of ending <paramref name="ending"/> (0 to 5, the closing text's index), in time order;
    /// <paramref name="random"/> (a float in [0, 1)) varies the steps and breaths.</summary>
    public static List<EscapeCue> Cues(int ending, Func<float> random)
    {
        if (ending is < 0 or >= Endings) throw new ArgumentOutOfRangeException(nameof(ending));
        var cues = new List<EscapeCue>(160)
        {
            new(0f, null, EscapeVoice.Events, 0f, Caption: TextKeys.CaptionEscapeBolts),
            new(1.1f, null, EscapeVoice.Events, 0f, Caption: TextKeys.CaptionEscapeDoor),
        };
        int n = ending + 1;

        // Out across the boards of the hall, running.
        Steps(cues, GameSounds.PlayerStepSounds, 2.9f, 4.7f, 0.28f, 0.85f, random, TextKeys.CaptionEscapeRun);

        // The ground outside: wet grass for the stumble, gravel otherwise, and the road for those who reach it.
        var ground = n == 2 ? GameSounds.GrassStepSounds : GameSounds.GravelStepSounds;
        string groundCaption = n == 2 ? TextKeys.CaptionEscapeGrass : TextKeys.CaptionEscapeGravel;
        float roadAt = n switch { 3 => 24f, 6 => 22f, _ => float.MaxValue };
        float stumbleAt = 7.6f, upAgain = 8.9f;
        float runEnd = 21f, walkFrom = 31f, stop = n == 5 ? 33f : 38f;
        float t = Outside;
        bool first = true, onRoad = false;
        int step = 0;
        while (t < stop)
        {
            if (n == 2 && t >= stumbleAt && t < upAgain) { t = upAgain; continue; }
            float interval = t < runEnd ? 0.31f : t < walkFrom ? 0.31f + 0.31f * (t - runEnd) / (walkFrom - runEnd) : 0.62f;
            float volume = t < runEnd ? 0.8f : t < walkFrom ? 0.8f - 0.25f * (t - runEnd) / (walkFrom - runEnd) : 0.55f;
            var set = t >= roadAt ? GameSounds.RoadStepSounds : ground;
            string? caption = null;
            if (first) caption = groundCaption;
            if (t >= roadAt && !onRoad) { caption = TextKeys.CaptionEscapeRoad; onRoad = true; }
            var clip = set[(int)(random() * set.Count) % set.Count].Clip;
            cues.Add(new(t + (random() - 0.5f) * 0.03f, clip, EscapeVoice.Feet, volume * (0.9f + 0.2f * random()),
                         Pan: (step++ % 2 == 0 ? -0.1f : 0.1f), Caption: caption));
            first = false;
            t += interval;
        }

        cues.Add(new(24f, null, EscapeVoice.Events, 0f, Caption: TextKeys.CaptionEscapeWalk));

        // Breath: pants while running, heavy breaths as the run slows, then calm (or shaking) breaths.
        float b = 5.4f;
        while (b < 21f) { cues.Add(Breath(b, GameSounds.PantSounds, 0.5f, random, b < 5.5f ? TextKeys.CaptionEscapeBreath : null)); b += 0.62f + 0.06f * random(); }
        while (b < 32f) { cues.Add(Breath(b, GameSounds.HeavyBreathSounds, 0.45f - 0.1f * (b - 21f) / 11f, random, null)); b += 1.45f + 0.2f * random(); }
        bool calmCaption = true;
        while (b < End - 3.5f)
        {
            if (n == 3)
                cues.Add(new(b, GameSounds.BreathShaky.Clip, EscapeVoice.Breath, 0.4f, Caption: calmCaption ? TextKeys.CaptionEscapeShaking : null));
            else
                cues.Add(Breath(b, GameSounds.CalmBreathSounds, 0.32f, random, calmCaption ? TextKeys.CaptionEscapeCalm : null));
            calmCaption = false;
            b += 3.1f + 0.3f * random();
        }

        // The house behind.
        switch (n)
        {
            case 1:
                break;   // silent, for now
            case 2:
                cues.Add(new(stumbleAt, GameSounds.Stumble.Clip, EscapeVoice.Feet, 0.85f, Caption: TextKeys.CaptionEscapeStumble));
                cues.Add(new(13f, GameSounds.MonsterCry.Clip, EscapeVoice.Behind, 0.5f, 0.15f, 1800f, TextKeys.CaptionEscapeCry));
                foreach (float at in new[] { 26.5f, 30.5f, 34.5f })
                    cues.Add(new(at, GameSounds.LightsOut.Clip, EscapeVoice.Events, 0.4f, -0.2f, 2600f, at < 27f ? TextKeys.CaptionEscapeLights : null));
                cues.Add(new(40.5f, GameSounds.MonsterGrowlFar.Clip, EscapeVoice.Behind, 0.7f, 0.1f, 1200f, TextKeys.CaptionEscapeGrowl));
                break;
            case 3:
                cues.Add(new(9f, GameSounds.MonsterCry.Clip, EscapeVoice.Behind, 0.5f, 0.15f, 1800f, TextKeys.CaptionEscapeCry));
                break;
            case 4:
                cues.Add(new(4.75f, GameSounds.EscapeSlam.Clip, EscapeVoice.Events, 0.9f, Caption: TextKeys.CaptionEscapeSlam));
                cues.Add(new(10.5f, GameSounds.MonsterLongScream.Clip, EscapeVoice.Behind, 0.65f, 0.1f, 2400f, TextKeys.CaptionEscapeScream));
                break;
            case 5:
                cues.Add(new(9f, GameSounds.MonsterCry.Clip, EscapeVoice.Behind, 0.5f, 0.15f, 1800f, TextKeys.CaptionEscapeCry));
                cues.Add(new(19f, GameSounds.MonsterCry.Clip, EscapeVoice.Behind, 0.25f, 0.2f, 1000f, TextKeys.CaptionEscapeCry));
                // Eyes closed: back in the dark hallway, and the footsteps come closer.
                float f = 37.5f, gap = 1.05f;
                bool told = false;
                while (f < End - 0.35f)
                {
                    float near = (f - 37.5f) / (End - 37.5f);
                    var clip = GameSounds.FootstepSounds[(int)(random() * 4) % 4].Clip;
                    cues.Add(new(f, clip, EscapeVoice.Events, 0.15f + 0.75f * near, 0f, 700f + 14000f * near * near,
                                 told ? null : TextKeys.CaptionEscapeSteps, Reverb: true));
                    told = true;
                    f += gap;
                    gap = MathF.Max(0.7f, gap * 0.96f);
                }
                break;
            case 6:
                cues.Add(new(9f, GameSounds.MonsterCry.Clip, EscapeVoice.Behind, 0.45f, 0.15f, 1600f, TextKeys.CaptionEscapeCry));
                cues.Add(new(18f, GameSounds.MonsterCry.Clip, EscapeVoice.Behind, 0.2f, 0.2f, 900f, TextKeys.CaptionEscapeCry));
                cues.Add(new(36f, null, EscapeVoice.Events, 0f, Caption: TextKeys.CaptionEscapeQuiet));
                break;
        }
        cues.Sort((x, y) => x.At.CompareTo(y.At));
        return cues;
    }

    /// <summary>The loops under ending <paramref name="ending"/>: the wind and the rain flood in as the door opens
    /// (muffled until it is wide), and go on to the last moment, to die away as the closing text comes.</summary>
    public static List<EscapeBed> Beds(int ending)
    {
        if (ending is < 0 or >= Endings) throw new ArgumentOutOfRangeException(nameof(ending));
        int n = ending + 1;
        float windIn = n == 1 ? 0.7f : 0.5f;   // the cold night air hits the face
        (float, float)[] doorOpens = [(0f, 700f), (3.3f, 700f), (4.6f, AudioOcclusion.Open)];
        var beds = new List<EscapeBed>();
        if (n == 5)
        {
            // The night falls away as the eyes close.
            beds.Add(new("Wind", GameSounds.Wind.Clip, [(0f, 0f), (3f, 0f), (4.3f, windIn), (6.5f, 0.28f), (35f, 0.24f), (39f, 0f)], doorOpens));
            beds.Add(new("Rain", GameSounds.Rain.Clip, [(0f, 0f), (3.2f, 0f), (4.6f, 0.33f), (35f, 0.28f), (39.5f, 0f)], doorOpens,
                         TextKeys.CaptionEscapeRain, 4.4f));
            return beds;
        }
        beds.Add(new("Wind", GameSounds.Wind.Clip, [(0f, 0f), (3f, 0f), (4.3f, windIn), (6.5f, 0.28f), (42f, 0.24f), (47.9f, 0.18f), (End - 0.05f, 0f)], doorOpens));
        if (n == 3)
        {
            // The rain eases off and stops; the birds begin as it gets light.
            beds.Add(new("Rain", GameSounds.Rain.Clip, [(0f, 0f), (3.2f, 0f), (4.6f, 0.33f), (21f, 0.3f), (31f, 0f)], doorOpens, TextKeys.CaptionEscapeRain, 4.4f));
            beds.Add(new("Birds", GameSounds.Birds.Clip, [(0f, 0f), (29f, 0f), (35f, 0.4f), (47.9f, 0.35f), (End - 0.05f, 0f)], [(0f, AudioOcclusion.Open)],
                         TextKeys.CaptionEscapeBirds, 31f));
            return beds;
        }
        beds.Add(new("Rain", GameSounds.Rain.Clip, [(0f, 0f), (3.2f, 0f), (4.6f, 0.33f), (40f, 0.28f), (47.9f, 0.2f), (End - 0.05f, 0f)], doorOpens,
                     TextKeys.CaptionEscapeRain, 4.4f));
        return beds;
    }

    private static void Steps(List<EscapeCue> cues, IReadOnlyList<GameSound> set, float from, float to, float interval,
                              float volume, Func<float> random, string caption)
    {
        int k = 0;
        for (float t = from; t < to; t += interval, k++)
            cues.Add(new(t, set[(int)(random() * set.Count) % set.Count].Clip, EscapeVoice.Feet, volume * (0.9f + 0.2f * random()),
                         k % 2 == 0 ? -0.1f : 0.1f, Caption: k == 0 ? caption : null));
    }

    private static EscapeCue Breath(float at, IReadOnlyList<GameSound> set, float volume, Func<float> random, string? caption)
        => new(at, set[(int)(random() * set.Count) % set.Count].Clip, EscapeVoice.Breath, volume * (0.9f + 0.2f * random()), Caption: caption);
}
