using System.Numerics;
using Duskward.Game.Level;
using Duskward.Game.SceneData;
using Duskward.Game.Scenes;
using Duskward.Platform;
using Duskward.Platform.Audio;
using static Duskward.Game.Level.HouseLayout;

namespace Duskward.Game.Tests.Scenes;

/// <summary>How the house's walls, doorways, rooms and floors change what is heard.</summary>
public class HouseSoundTests
{
    private static Vector3 At(float x, float z) => new(x, FloorY + 1.6f, z);

    /// <summary>The level's table with one doorway's door swung to <paramref name="angle"/> degrees.</summary>
    private static SceneDescription WithDoor(string opening, float angle)
    {
        var level = LevelScene.Describe();
        return level with
        {
            Entries = [.. level.Entries.Select(e => e is Opening o && o.Id == opening ? o with { Door = (o.Door ?? new DoorLeaf(0)) with { Angle = angle } } : e)],
        };
    }

    public static TheoryData<string, Vector3, Vector3, float, float> Places => new()
    {
        // what, listener, source, least and most occlusion
        { "the same room", At(12, -3), At(16, -8), 0f, 0f },
        { "the living room seen straight through its doorway", At(12, 2.5f), At(12.2f, -5), 0f, 0.1f },
        { "the living room round the jamb, the door open", At(3, 2), At(16, -8), 0.3f, 0.4f },
        { "the bathroom through the living room's wall (or round by the corridor)", At(14, -5), At(21, -5), 0.6f, 0.9f },
        { "the kitchen from the bathroom: two doorways, no straight line", At(3, -5), At(21, -6), 0.6f, 0.9f },
        { "the study has no door: only its wall", At(3, 2), At(3, 8), 0.9f, 0.9f },
        { "the bedroom from the store room: two doorways, or the wall between", At(20, 8), At(9, 8), 0.6f, 0.9f },
        { "two walls away, the long way round", At(3, 8), At(21, -6), 0.95f, 1f },
        { "out of the house", At(13, -12), At(12, -3), 0.9f, 0.9f },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void What_lies_between_a_sound_and_the_listener_depends_on_the_rooms_and_doorways(string what, Vector3 ears, Vector3 sound, float min, float max)
    {
        _ = what;
        var house = HouseOcclusion.From(LevelScene.Describe());
        float o = house.Occlusion(ears, sound);
        Assert.InRange(o, min, max);
        Assert.Equal(o, house.Occlusion(sound, ears), 4);   // the walls are the same both ways
    }

    public static TheoryData<float, float, float> DoorAngles => new()
    {
        // the living room's door standing at (degrees), occlusion seen straight through its doorway, and round its jamb
        { 0f, 0.8f, 0.9f },     // shut: through it or through the wall beside it, nearly the same
        { 40f, 0.43f, 0.73f },
        { 105f, 0.05f, 0.35f },
    };

    [Theory]
    [MemberData(nameof(DoorAngles))]
    public void A_door_that_stands_open_lets_more_through_than_a_shut_one(float angle, float inLine, float aroundJamb)
    {
        var door = "House/Doorways/Living room door";
        var house = HouseOcclusion.From(WithDoor(door, angle));
        // The table's door objects are not built here: the gaps are handed stand-ins that are there.
        foreach (var gap in house.Gaps) gap.door = gap.id == door ? new GameObject("Door").transform : null;
        Assert.Equal(inLine, house.Occlusion(At(12, 2.5f), At(12.2f, -5)), 2);
        Assert.Equal(aroundJamb, house.Occlusion(At(3, 2), At(16, -8)), 2);
    }

    [Fact]
    public void In_the_level_the_wall_between_lowers_the_monsters_level_and_closes_its_low_pass()
    {
        var device = new AudioVoiceMonitor();
        AudioOutput.Current = device;
        PlayerPrefs.Store = PreferenceStore.InMemory();
        GameSetup.RegisterResources();
        using var run = Timeline.Start(GameSetup.RegisterScenes, scene: 1);
        run.Frame();
        var clip = AudioClip.Create("Growl", new float[44100 * 4], 44100);
        var growl = new GameObject("Growl").AddComponent<AudioSource>();
        growl.spatialBlend = 1f;
        growl.minDistance = 30f;   // no fall-off over the house: only what lies between is heard
        growl.clip = clip;
        growl.loop = true;
        // Ears of the test's own, free to stand anywhere (the player's head is held on its body).
        AudioListener.active!.enabled = false;
        var ears = new GameObject("Ears").AddComponent<AudioListener>().transform;

        (float Volume, float LowPass) Heard(Vector3 from, Vector3 to)
        {
            ears.position = from;
            growl.transform.position = to;
            if (!growl.isPlaying) growl.Play();
            run.Run(1.0);   // long enough for the occlusion to settle
            var v = device.Playing(clip).Single();
            return (v.Volume, v.LowPass);
        }

        var open = Heard(At(12, 2.5f), At(12.2f, -5));       // through the living room's doorway
        var wall = Heard(At(3, 2), At(3, 8));                // through the study's wall
        Assert.True(open.Volume > 0.9f && open.LowPass > 15000f, $"open: {open.Volume}, {open.LowPass} Hz");
        Assert.True(wall.Volume < 0.35f && wall.LowPass < 900f, $"wall: {wall.Volume}, {wall.LowPass} Hz");
        Assert.Equal(0.9f, growl.occlusion, 2);

        // The listener's room sets the reverb: the tiled bathroom rings longer and brighter than the bedroom.
        ears.position = At(21, -5);
        run.Run(0.1);
        var bathroom = device.Room;
        ears.position = At(10, 8);
        run.Run(0.1);
        var bedroom = device.Room;
        ears.position = At(12, 2);
        run.Run(0.1);
        var corridor = device.Room;
        Assert.True(bathroom.Decay > bedroom.Decay + 0.2f && bathroom.Damping < bedroom.Damping, $"{bathroom} / {bedroom}");
        Assert.True(corridor.Size > 0.9f && corridor.Size > bathroom.Size + 0.4f, $"{corridor} / {bathroom}");
        Assert.Equal(0, run.Engine.ErrorCount);
    }

    public static TheoryData<string, float, float, Footing> Floors => new()
    {
        { "the kitchen's tiles", 3f, -7f, Footing.Tiles },
        { "the bathroom's tiles", 20f, -2f, Footing.Tiles },
        { "the bath mat", 22.05f, -4f, Footing.Carpet },
        { "the corridor's runner", 12f, 2f, Footing.Carpet },
        { "the corridor's boards beside it", 12f, 3.5f, Footing.Boards },
        { "the living room's rug", 14f, -5f, Footing.Carpet },
        { "the living room's boards", 9f, -9f, Footing.Boards },
        { "the store's bare concrete", 20f, 8f, Footing.Tiles },
    };

    [Theory]
    [MemberData(nameof(Floors))]
    public void The_floor_underfoot_is_the_rooms_or_the_rug_on_it(string what, float x, float z, Footing footing)
    {
        _ = what;
        Assert.Equal(footing, FloorMap.From(LevelScene.Describe()).At(new Vector3(x, FloorY, z)));
    }

    /// <summary>The level with the monster kept blind, and what the house's ambience did, second by second.</summary>
    private static (List<double> events, List<double> held, List<float> ducks) Night(int seed, Action<Timeline, GameObject> script, double seconds)
    {
        PlayerPrefs.Store = PreferenceStore.InMemory();
        GameSetup.RegisterResources();
        Rand.InitState(seed);
        using var run = Timeline.Start(GameSetup.RegisterScenes, scene: 1);
        run.Frame();
        var monster = SceneObjects.Find("Monster")!;
        monster.GetComponent<Duskward.Game.Monsters.Enemy>()!.canSeePlayer = false;
        var ambience = EngineObject.FindObjectOfType<HouseAmbience>()!;
        var clock = SceneObjects.Find("Sounds/Mantel clock")!.GetComponent<AmbientLoop>()!;
        script(run, monster);
        var events = new List<double>();
        var held = new List<double>();
        var ducks = new List<float>();
        int e = 0, h = 0;
        for (double t = run.Now; t < seconds; t += 1.0 / 60)
        {
            run.Frame();
            if (ambience.events != e) { e = ambience.events; events.Add(Math.Round(run.Now, 3)); }
            if (ambience.held != h) { h = ambience.held; held.Add(Math.Round(run.Now, 3)); }
            if ((int)(run.Now * 60) % 60 == 0) ducks.Add(clock.duck);
        }
        Assert.Equal(0, run.Engine.ErrorCount);
        return (events, held, ducks);
    }

    [Fact]
    public void The_house_creaks_and_knocks_at_seeded_moments_and_waits_while_the_monster_is_heard()
    {
        // The monster kept away (switched off): the house is heard on its own, at the same moments for the same seed.
        void Away(Timeline run, GameObject monster) => monster.SetActive(false);
        var quiet = Night(11, Away, 70);
        Assert.InRange(quiet.events.Count, 4, 12);
        Assert.Empty(quiet.held);
        Assert.Equal(quiet.events, Night(11, Away, 70).events);
        Assert.NotEqual(quiet.events, Night(12, Away, 70).events);
        Assert.True(quiet.ducks.Skip(5).All(d => d > 0.95f));

        // The monster walking right outside the bedroom's open door: the house holds its breath.
        var near = Night(11, (run, monster) =>
        {
            var agent = monster.GetComponent<NavMeshAgent>()!;
            agent.Warp(new Vector3(10.5f, FloorY, 6f));
            agent.isStopped = true;
            monster.GetComponent<Duskward.Game.Monsters.Enemy>()!.enabled = false;
            var steps = monster.GetComponent<AudioSource>()!;
            steps.clip = Duskward.Game.Core.GameSounds.Footsteps[0];
            steps.loop = true;
            steps.Play();
        }, 70);
        Assert.Empty(near.events);
        Assert.NotEmpty(near.held);
        Assert.True(near.ducks.Skip(5).All(d => d < 0.45f));
    }

    [Fact]
    public void Hidden_in_a_wardrobe_the_player_hears_the_house_through_its_doors()
    {
        var device = new AudioVoiceMonitor();
        AudioOutput.Current = device;
        PlayerPrefs.Store = PreferenceStore.InMemory();
        GameSetup.RegisterResources();
        using var run = Timeline.Start(GameSetup.RegisterScenes, scene: 1);
        run.Run(6.5);   // the opening
        SceneObjects.Find("Monster")!.SetActive(false);
        var wardrobe = EngineObject.FindObjectsOfType<HidingPlace>().First(h => h.kind == HidingKind.Wardrobe);
        var acoustics = EngineObject.FindObjectOfType<HouseAcoustics>()!;
        var clip = AudioClip.Create("Growl", new float[44100 * 8], 44100);
        var growl = new GameObject("Growl").AddComponent<AudioSource>();
        growl.spatialBlend = 1f;
        growl.minDistance = 30f;
        growl.clip = clip;
        growl.loop = true;
        // In the wardrobe's own room, a few metres off: nothing between but the wardrobe's doors.
        growl.transform.position = wardrobe.transform.position + new Vector3(0, 1.5f, 0) + wardrobe.transform.forward * 3f;
        growl.Play();
        Assert.Equal(0f, acoustics.hiddenBehind);

        wardrobe.OnInteract();
        run.Run(3.0);
        Assert.Equal(HidingPlace.Phase.Hidden, wardrobe.phase);
        Assert.Equal(acoustics.wardrobeDoors, acoustics.hiddenBehind, 2);
        // The sound is in the hidden player's own room: only the doors are between.
        Assert.Equal(acoustics.wardrobeDoors, growl.occlusion, 2);
        var inside = device.Playing(clip).Single();
        Assert.True(inside.Volume < 0.8f && inside.LowPass < 8000f, $"inside {inside.Volume} at {inside.LowPass} Hz");
        Assert.Equal(HouseAcoustics.Wardrobe, device.Room);

        wardrobe.Leave();
        run.Run(3.0);
        Assert.Equal(0f, acoustics.hiddenBehind);
        Assert.Equal(0f, growl.occlusion, 2);
        Assert.True(device.Playing(clip).Single().LowPass > 15000f);
        Assert.Equal(0, run.Engine.ErrorCount);
    }
}
