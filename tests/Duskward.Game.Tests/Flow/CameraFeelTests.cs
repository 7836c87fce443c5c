/*
 * Plays the real level scene and measures how the head and the torch move from frame to frame.
 * Start launches the level with a monster that cannot see the player and runs past the opening, so
 * that neither disturbs the measurements. The tests then feed a key or look input, tick the engine
 * and keep the extremes they meet: eye height, the torch's angle behind the head, or its light
 * level. The first two tests run with reduced motion both off and on.
 */
using System.Numerics;
using Duskward.Game.Core;
using Duskward.Game.Flow;
using Duskward.Game.Level;
using Duskward.Game.Monsters;
using Duskward.Game.SceneData;
using Duskward.Game.Scenes;
using Duskward.Platform;

namespace Duskward.Game.Tests.Flow;

/// <summary>How the view moves with the player: the bob, the torch's lag, its stutter near the monster, and
/// the "Reduce motion" setting that stills the first two.</summary>
public class CameraFeelTests : IDisposable
{
    public CameraFeelTests()
    {
        GameSetup.RegisterResources();
    }

    public void Dispose()
    {
        // The walking test presses W and leaves it down. Released here, the key comes up even when
        // an assertion has ended that test early.
        Input.Feed.KeyUp(KeyCode.W);
    }

    static Engine Start()
    {
        var e = TestEngine.Start(GameSetup.RegisterScenes, scene: 1);
        var monster = SceneObjects.Find("Monster")!;
        monster.GetComponent<Enemy>()!.canSeePlayer = false;
        e.RunSeconds(GameController.OpeningSeconds + 0.2f);
        return e;
    }

    /// <summary>
    /// Looked up anew at each use, so these never hold on to an object from an engine that an
    /// earlier test has disposed.
    /// </summary>
    static FirstPersonController Body => GameObject.FindWithTag("Player")!.GetComponent<FirstPersonController>()!;
    static Transform Head => Body.transform.Find("Head")!;
    static Transform Torch => Head.Find(PlayerStart.TorchName)!;

    /// <summary>The head's lowest and highest eye height over <paramref name="seconds"/> of frames.</summary>
    static (float low, float high) EyeRange(Engine e, float seconds)
    {
        float low = float.MaxValue, high = float.MinValue;
        // The limits start at the far ends of the float range, so the first frame replaces both.
        // Their difference afterwards is the full height of the bob, not its distance from a
        // middle.
        for (float t = 0; t < seconds; t += Engine.DefaultFrameDuration)
        {
            e.Tick();
            low = MathF.Min(low, Head.localPosition.Y);
            high = MathF.Max(high, Head.localPosition.Y);
        }
        return (low, high);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Walking_bobs_the_head_gently_standing_does_not_and_reduced_motion_keeps_it_still(bool reduce)
    {
        Settings.ReduceMotion.Value = reduce;
        using var e = Start();
        var still = EyeRange(e, 1f);
        Assert.True(still.high - still.low < 0.001f, "the head moves while the player stands");

        Body.transform.SetPositionAndRotation(new Vector3(2f, HouseLayout.FloorY, 2f), Mathf.Euler(0, 90, 0));   // down the corridor
        // The player was placed by writing to the transform; this passes the new place to physics
        // before the walk begins.
        Physics.SyncTransforms();
        Input.Feed.KeyDown(KeyCode.W);
        // Half a second of walking goes by unmeasured, so the range is taken from a steady walk
        // and not from its start.
        e.RunSeconds(0.5f);
        var walking = EyeRange(e, 2f);
        float bob = walking.high - walking.low;
        if (reduce) Assert.True(bob < 0.001f, $"bobs {bob:0.000} with reduced motion");
        else Assert.InRange(bob, 0.015f, 0.05f);
        Assert.Equal(0, e.ErrorCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_torch_trails_a_quick_turn_a_little_and_catches_up_unless_motion_is_reduced(bool reduce)
    {
        Settings.ReduceMotion.Value = reduce;
        using var e = Start();
        float most = 0f;
        for (int i = 0; i < 20; i++)
        {
            // The input is set again before every tick, so the turn lasts all 20 frames.
            Body.lookInput = new Vector2(30f, 0f);   // a fast swing of the mouse
            e.Tick();
            // Head rotation times rest rotation is where a torch fixed rigidly to the head would
            // point, so the angle to it is the lag alone, however far the player has turned. The
            // largest lag of the swing is kept.
            most = MathF.Max(most, Mathf.Angle(Torch.rotation, Head.rotation * RestOf()));
        }
        e.RunSeconds(0.6f);
        float after = Mathf.Angle(Torch.rotation, Head.rotation * RestOf());
        if (reduce) Assert.True(most < 0.01f, $"trails {most:0.0}° with reduced motion");
        else
        {
            // With motion on, the lag must be large enough to notice, at least 2 degrees, and
            // still stay bounded.
            Assert.InRange(most, 2f, 8.01f);
            Assert.True(after < 0.3f, $"still {after:0.0}° behind");
        }
    }

    // The torch's place in the hand, as the player's start made it.
    static Quaternion RestOf()
        => Mathf.LookRotation(new Vector3(0, 0, PlayerStart.TorchAimDistance) - PlayerStart.TorchOffset, Vector3.UnitY);

    [Fact]
    public void The_torch_stutters_when_the_monster_comes_near_and_holds_steady_when_it_is_far()
    {
        using var e = Start();
        var feel = EngineObject.FindObjectOfType<CameraFeel>()!;
        var monster = SceneObjects.Find("Monster")!;
        // Stopping both the monster's coroutines and its agent keeps it where the test puts it,
        // far away at first and then close by.
        monster.GetComponent<Enemy>()!.StopAllCoroutines();
        monster.GetComponent<NavMeshAgent>()!.isStopped = true;

        float lowest = 1f;
        for (int i = 0; i < 120; i++) { e.Tick(); lowest = MathF.Min(lowest, feel.torchLevel); }
        // Exact equality with 1 means that the light did not dip in even one of the 120 frames.
        Assert.Equal(1f, lowest);

        monster.transform.position = Body.transform.position + new Vector3(0f, 0f, -3f);
        lowest = 1f;
        for (int i = 0; i < 60; i++) { e.Tick(); lowest = MathF.Min(lowest, feel.torchLevel); }
        Assert.True(lowest < 0.5f, "no stutter with the monster 3 m off");
        // The monster still stands 3 m away during this second, so the light must recover by
        // itself and not because the monster left.
        e.RunSeconds(1f);
        Assert.Equal(1f, feel.torchLevel);   // it was a stutter, not a failing torch
    }
}
