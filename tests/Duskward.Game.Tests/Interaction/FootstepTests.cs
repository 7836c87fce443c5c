using System.Numerics;
using Duskward.Game.Level;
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
        AudioOutput.Current = null;
        Engine.Current?.Dispose();
    }

    [Fact]
    public void Walking_sounds_a_step_every_stride_and_standing_or_being_held_sounds_none()
    {
        var steps = new[] { DoorFixture.Clip("a", 0.2f), DoorFixture.Clip("b", 0.2f), DoorFixture.Clip("c", 0.2f) };
        FirstPersonController player = null!;
        using var e = TestEngine.Start(() =>
        {
            var floor = new GameObject("Floor");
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
        Assert.True(heard >= 8, $"{heard} steps over {walked:0.0} units");

        player.SetMovement(false, true);                      // held still (an ending, the pause): no steps
        e.RunSeconds(2f);
        Assert.Equal(heard, Heard());
        Assert.Equal(0, e.ErrorCount);
    }
}
