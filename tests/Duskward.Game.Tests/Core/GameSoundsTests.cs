/*
 * Measures the finished clips of the game's sound table instead of listening to them: level,
 * silence at the ends, loop joins, length and brightness. Two theories take their cases from the
 * table itself, so a new sound is covered without a change here, while lengths and brightness are
 * checked for the sounds listed beside them. Clips are fetched by name through one helper and
 * examined as float samples. The last tests look at the table as a whole, for distinct footsteps
 * and unique names.
 */
using Duskward.Game.Core;
using Duskward.Platform;

namespace Duskward.Game.Tests.Core;

public class GameSoundsTests
{
    public static TheoryData<string> Names()
    {
        var d = new TheoryData<string>();
        foreach (var s in GameSounds.All) d.Add(s.Name);
        return d;
    }

    /// <summary>
    /// Single throws when a name is missing or doubled, so a misspelt row in the tables below fails
    /// its test instead of passing unseen.
    /// </summary>
    private static AudioClip Get(string name) => GameSounds.All.Single(s => s.Name == name).Clip;

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_is_audible_clean_and_made_once(string name)
    {
        var clip = Get(name);
        // Both lookups must hand back the very same object; a clip with equal samples would not
        // do.
        Assert.Same(clip, Get(name));
        Assert.Equal(44100, clip.frequency);
        Assert.Equal(1, clip.channels);
        var d = clip.ToFloats();
        double sum = 0;
        float peak = 0;
        for (int i = 0; i < d.Length; i++)
        {
            Assert.True(float.IsFinite(d[i]), $"sample {i} is {d[i]}");
            peak = MathF.Max(peak, MathF.Abs(d[i]));
            // One factor is widened first, so the square and the sum are taken in double. A 20
            // second clip has 882,000 samples, enough for a float sum to lose the quiet ones.
            sum += d[i] * (double)d[i];
        }
        Assert.InRange(peak, 0.5f, 0.99f);
        Assert.True(Math.Sqrt(sum / d.Length) > 0.02, "too quiet");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void One_shots_start_and_end_in_silence_and_loops_join_without_a_click(string name)
    {
        var clip = Get(name);
        var d = clip.ToFloats();
        bool loops = GameSounds.All.Any(s => s.Loops && s.Clip == clip);
        if (!loops)
        {
            Assert.True(MathF.Abs(d[0]) < 1e-3f && MathF.Abs(d[^1]) < 1e-3f, $"ends at {d[0]} and {d[^1]}");
            return;
        }
        // The step from the last sample to the first must look like any other step of the sound.
        var steps = new float[d.Length - 1];
        for (int i = 1; i < d.Length; i++) steps[i - 1] = MathF.Abs(d[i] - d[i - 1]);
        Array.Sort(steps);
        // The steps are sorted upwards, so with 88,200 of them this is index 88,111 and the 88
        // entries above it are left out. Taking the largest step instead would let one sharp
        // attack inside the sound excuse a click at the join.
        float typical = steps[(int)(steps.Length * 0.999)];
        Assert.True(MathF.Abs(d[0] - d[^1]) <= typical, $"join step {MathF.Abs(d[0] - d[^1])}, 99.9 % of steps below {typical}");
    }

    public static TheoryData<string, float, float> Lengths => new()
    {
        { "UiClick", 0.02f, 0.15f },
        { "MenuMusic", 20f, 40f },
        { "LevelMusic", 20f, 40f },
        { "ClockWinding", 0.8f, 1.5f },   // the wind-up time before a throw
        { "ClockRing", 3f, 6f },          // how long a thrown clock rings
        { "Footstep1", 0.15f, 0.5f },
        { "MonsterScream", 1f, 3f },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Sounds_last_as_long_as_their_use_needs(string name, float min, float max)
        => Assert.InRange(Get(name).length, min, max);

    public static TheoryData<string, float, float> Brightness => new()
    {
        // zero crossings per second: a rough measure of where a sound's energy lies
        { "MenuMusic", 50f, 600f },
        { "LevelMusic", 50f, 600f },
        { "Impact", 40f, 400f },
        { "Heartbeat", 30f, 200f },
        { "Footstep3", 50f, 600f },
        { "MonsterHush", 6000f, 25000f },
        { "WireCut", 4000f, 25000f },
        { "ClockRing", 3000f, 9000f },
    };

    [Theory]
    [MemberData(nameof(Brightness))]
    public void Deep_sounds_are_deep_and_hisses_are_bright(string name, float min, float max)
    {
        var clip = Get(name);
        var d = clip.ToFloats();
        int crossings = 0;
        // A zero sample counts as positive. A pure tone crosses twice per cycle, so 440 Hz gives
        // about 880 crossings per second.
        for (int i = 1; i < d.Length; i++) if ((d[i - 1] < 0) != (d[i] < 0)) crossings++;
        Assert.InRange(crossings / clip.length, min, max);
    }

    [Fact]
    public void The_footsteps_differ()
    {
        var steps = GameSounds.Footsteps;
        Assert.Equal(4, steps.Length);
        // Starting b after a compares each pair once, six pairs for four footsteps, and never a
        // clip with itself.
        for (int a = 0; a < steps.Length; a++)
            for (int b = a + 1; b < steps.Length; b++)
                Assert.False(steps[a].Pcm.SequenceEqual(steps[b].Pcm), $"footsteps {a + 1} and {b + 1} are the same");
    }

    [Fact]
    public void Each_sound_is_named_once_and_its_clip_carries_that_name()
    {
        Assert.Equal(GameSounds.All.Count, GameSounds.All.Select(s => s.Name).Distinct().Count());
        Assert.All(GameSounds.All, s => Assert.Equal(s.Name, s.Clip.name));
        // The comparison is in order, so both lists must also agree on which footstep comes first.
        Assert.Equal(GameSounds.FootstepSounds.Select(s => s.Clip), GameSounds.Footsteps);
    }
}
