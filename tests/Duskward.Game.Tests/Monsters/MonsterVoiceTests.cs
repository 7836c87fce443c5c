/*
 * Checks what a listener on the player's head gets to hear of the monster. Each test builds its
 * own world, adds the listener and the MonsterVoice in the setup's last step, runs the clock a
 * little and reads the sound device. One test compares a step before and after a chase begins; the
 * other holds the monster still at set distances.
 */
using System.Numerics;
using Duskward.Game.Monsters;
using Duskward.Platform;

namespace Duskward.Game.Tests.Monsters;

/// <summary>The monster heard close to: its steps by its gait, its breath and growls by how near the listener is.</summary>
public class MonsterVoiceTests
{
    private static readonly AudioClip Breath = AudioClip.Create("MonsterBreath", new float[3000], 1000);
    private static readonly AudioClip Growl = AudioClip.Create("MonsterGrowl1", new float[1000], 1000);

    /// <summary>
    /// The More callback runs last in the build, so the tagged player, its head and the monster can
    /// be found by name.
    /// </summary>
    private static MonsterWorld World(Vector3 playerAt)
        => MonsterWorld.Start(s =>
        {
            s.PlayerAt = playerAt;
            // Without sight, the chase starts only when a test calls EyesTrigger.
            s.Sight = l => l.enabled = false;
            s.More = () =>
            {
                GameObject.FindWithTag("Player")!.transform.Find("Head")!.gameObject.AddComponent<AudioListener>();
                var voice = GameObject.Find("Monster")!.AddComponent<MonsterVoice>();
                voice.breathClip = Breath;
                voice.growls = [Growl];
                voice.growlMin = voice.growlMax = 1f;
            };
        });

    [Fact]
    public void Its_steps_come_down_harder_when_it_runs()
    {
        using var w = World(new Vector3(10, 0, 20));
        w.Run(0.5f);
        w.Enemy.PlayFootSteps();
        // A step clip lasts 0.3 s, so after 0.05 s it is still playing and Single finds its one
        // voice.
        w.Run(0.05f);
        float walking = w.Device.Playing(w.Source.clip!).Single().Volume;
        w.Enemy.EyesTrigger();
        w.Run(0.2f);
        w.Enemy.PlayFootSteps();
        w.Run(0.05f);
        float running = w.Device.Playing(w.Source.clip!).Single().Volume;
        Assert.True(running > walking * 1.25f, $"walking {walking}, running {running}");
        Assert.Equal(0, w.Engine.ErrorCount);
    }

    public static TheoryData<float, bool, bool> Distances => new()
    {
        // metres from its head, breath heard, growls heard
        { 2f, true, true },
        { 6f, true, true },
        { 8.5f, false, true },
        { 14f, false, false },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void Its_breath_is_heard_only_close_and_it_growls_within_a_rooms_reach(float metres, bool breath, bool growls)
    {
        // Its head is about 1.6 up, as the listener's: the distance is along the floor.
        using var w = World(new Vector3(10, 0, 10 + metres));
        // A stopped agent keeps the distance at the case's metres.
        w.Agent.isStopped = true;
        w.Run(3.5f);
        var voice = w.Enemy.GetComponent<MonsterVoice>()!;
        float heard = AudioListener.HeardLevel(voice.breath!);
        // Breath is judged by its level at the listener, growls by whether the clip was started at
        // all.
        Assert.Equal(breath, heard > 0.02f);
        Assert.Equal(growls, w.Device.Started(Growl) > 0);
        Assert.Equal(0, w.Engine.ErrorCount);
    }
}
