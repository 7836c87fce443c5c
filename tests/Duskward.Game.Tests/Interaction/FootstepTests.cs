/*
 * Walks the player over a box floor by holding W through the input feed, and reads from the audio
 * device which step sounds were started. The device is installed as the output before an engine
 * starts, so steps register there. One test checks the rhythm against the distance walked, the
 * other checks clip and volume against a floor plan. Input is shared static state, so the key is
 * let go after each test and cannot walk the next one's player.
 */
using System.Numerics;
using Duskward.Game.Level;
using Duskward.Game.SceneData;
using Duskward.Platform;
using Duskward.Platform.Audio;

namespace Duskward.Game.Tests.Interaction;

/// <summary>The player's own footsteps.</summary>
public sealed class FootstepTests : IDisposable
{
    private readonly AudioVoiceMonitor _device = new();

    public FootstepTests() => AudioOutput.Current = _device;

    public void Dispose()
    {
        Input.Feed.KeyUp(KeyCode.W);
    }

    [Fact]
    public void Walking_sounds_a_step_every_stride_and_standing_or_being_held_sounds_none()
    {
        var steps = new[] { DoorFixture.Clip("a", 0.2f), DoorFixture.Clip("b", 0.2f), DoorFixture.Clip("c", 0.2f) };
        FirstPersonController player = null!;
        using var e = TestEngine.Start(() =>
        {
            var floor = new GameObject("Floor");
            // A box 1 high centred at -0.5 has its top at y 0, which is the walking surface.
            floor.transform.position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
            player = FirstPersonController.CreatePlayer();
            player.gameObject.AddComponent<AudioSource>().playOnAwake = false;
            player.gameObject.AddComponent<PlayerFootsteps>().steps = steps;
        });
        int Heard() => _device.Started;

        e.RunSeconds(1f);
        Assert.Equal(0, Heard());                             // standing still

        Input.Feed.KeyDown(KeyCode.W);
        e.RunSeconds(4f);
        float walked = player.transform.position.Z;
        int heard = Heard();
        // one step per 0.8 units walked, the first a little sooner
        Assert.InRange(heard, (int)(walked / 0.8f) - 1, (int)(walked / 0.8f) + 1);
        // The range alone would pass for a player who hardly moved: 0 units allows -1 to 1 steps.
        // Eight steps within that range need at least 5.6 units walked.
        Assert.True(heard >= 8, $"{heard} steps over {walked:0.0} units");

        // W is still down here, so the silence has to come from SetMovement and not from a
        // released key.
        player.SetMovement(false, true);                      // held still (an ending, the pause): no steps
        e.RunSeconds(2f);
        Assert.Equal(heard, Heard());
        Assert.Equal(0, e.ErrorCount);
    }

    [Fact]
    public void The_steps_sound_of_the_floor_underfoot_and_a_rug_is_soft()
    {
        var boards = DoorFixture.Clip("board", 0.2f);
        var tiles = DoorFixture.Clip("tile", 0.2f);
        var carpet = DoorFixture.Clip("carpet", 0.2f);
        // A tiled room along z from 0 to 20, with a rug over z 8 to 12, and boards past its end.
        var plan = new SceneDescription("Floors", default, null,
        [
            new Room("Hall", "Hall", new FloorRect(-5, 0, 5, 20), new Finish(Color.gray, Surface.Tiles), new Finish(Color.gray, Surface.Plaster)),
            new Furnishing("Rug", Duskward.Game.Art.FurnitureKind.Rug, new Vector3(0, 0, 10), new Vector3(6, 0.01f, 4)),
        ]);
        FirstPersonController player = null!;
        PlayerFootsteps feet = null!;
        using var e = TestEngine.Start(() =>
        {
            var floor = new GameObject("Floor");
            floor.transform.position = new Vector3(0, -0.5f, 0);
            // The collider runs from z -30 to 30, so the player still has ground under them past
            // the tiles' end at 20. It carries the player, while the plan handed to FloorMap
            // settles the sound.
            floor.AddComponent<BoxCollider>().size = new Vector3(40, 1, 60);
            player = FirstPersonController.CreatePlayer();
            player.transform.position = new Vector3(0, 0, 1);
            player.gameObject.AddComponent<AudioSource>().playOnAwake = false;
            feet = player.gameObject.AddComponent<PlayerFootsteps>();
            feet.steps = [boards];
            feet.tileSteps = [tiles];
            feet.carpetSteps = [carpet];
            feet.floor = FloorMap.From(plan);
        });
        var heard = new List<(float z, string clip, float volume)>();
        Input.Feed.KeyDown(KeyCode.W);
        int started = 0;
        // Ends at z 24, or after 840 ticks (14 seconds) if the player gets stuck.
        for (int f = 0; f < 60 * 14 && player.transform.position.Z < 24; f++)
        {
            e.Tick();
            if (_device.Started == started) continue;
            started = _device.Started;
            // Earlier steps may still be sounding, so the voice with the highest Id is taken as
            // the one just started.
            var v = _device.Live.OrderBy(x => x.Id).Last();
            heard.Add((player.transform.position.Z, v.Clip.name, v.Volume));
        }
        // The ranges stop half a unit or more short of each change of floor, where a step could
        // belong to either side.
        Assert.All(heard.Where(h => h.z is > 1.5f and < 7.5f), h => Assert.Equal("tile", h.clip));
        Assert.All(heard.Where(h => h.z is > 8.5f and < 11.5f), h => Assert.Equal("carpet", h.clip));
        Assert.All(heard.Where(h => h.z is > 12.5f and < 19.5f), h => Assert.Equal("tile", h.clip));
        Assert.All(heard.Where(h => h.z > 20.5f), h => Assert.Equal("board", h.clip));
        Assert.Contains(heard, h => h.clip == "board");
        // Average throws on an empty sequence, so this also proves that carpet and tile steps were
        // heard, which the All checks above would not.
        float Loudness(string clip) => heard.Where(h => h.clip == clip).Average(h => h.volume);
        Assert.True(Loudness("carpet") < Loudness("tile") * 0.8f);
        Assert.Equal(0, e.ErrorCount);
    }
}
