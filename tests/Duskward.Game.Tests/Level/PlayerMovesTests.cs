using System.Numerics;
using Duskward.Game.Core;
using Duskward.Game.Level;
using Duskward.Game.Monsters;
using Duskward.Game.SceneData;
using Duskward.Game.Scenes;
using Duskward.Platform;
using Duskward.Platform.Audio;
using Duskward.Testing;

namespace Duskward.Game.Tests.Level;

/// <summary>Sprinting and crouching in the level, through the keys and buttons a player uses.</summary>
public class PlayerMovesTests
{
    private const float Y = HouseLayout.FloorY;

    public PlayerMovesTests()
    {
        GameSetup.RegisterResources();
    }

    private static GameObject Player => GameObject.FindWithTag("Player")!;

    /// <summary>The level, its monster blind and out of the way, past the opening; the player standing in the
    /// corridor's west end facing east along it.</summary>
    private static Timeline Corridor(SceneDescription? level = null)
    {
        var run = new Timeline(TestEngine.Start(() => SceneBuild.Run(level ?? LevelScene.Describe())));
        run.RunTo(6.2);
        var monster = EngineObject.FindObjectOfType<Enemy>()!;
        monster.canSeePlayer = false;
        monster.GetComponent<NavMeshAgent>()!.Warp(new Vector3(21, Y, -6));
        Player.transform.SetPositionAndRotation(new Vector3(1f, Y, 2f), Mathf.Euler(0, 90, 0));
        Physics.SyncTransforms();
        return run;
    }

    [Fact]
    public void A_sprint_outruns_the_walk_until_the_stamina_is_spent_then_the_player_gasps_and_walks()
    {
        using var run = Corridor();
        var moves = Player.GetComponent<PlayerMoves>()!;
        var body = Player.GetComponent<FirstPersonController>()!.body;
        var heard = new List<string>();
        Action<AudioSource, AudioClip, bool> listen = (_, clip, _) => heard.Add(clip.name);
        AudioSource.playStarted += listen;
        try
        {
            double t0 = run.Now;
            run.Hold(KeyCode.W);
            run.Hold(KeyCode.LeftShift);
            run.Check(() => (moves.isSprinting, moves.isWinded, MathF.Round(new Vector2(body.velocity.X, body.velocity.Z).Length(), 1),
                             MathF.Round(moves.stamina, 1), heard.Contains(GameSounds.PlayerBreath.Name)),
                (t0 + 1.0, (true, false, 3.4f, 0.8f, false)),
                (t0 + 3.8, (true, false, 3.4f, 0.1f, false)),
                (t0 + 4.3, (false, true, 2.0f, 0f, true)),       // spent: winded, gasping, walking
                (t0 + 6.5, (false, true, 2.0f, 0.3f, true)),     // coming back, still winded
                (t0 + 7.4, (true, false, 3.4f, 0.2f, true)));    // enough back (0.35) to sprint on, spending again
            run.Release(KeyCode.LeftShift);
            run.Release(KeyCode.W);
        }
        finally { AudioSource.playStarted -= listen; }
    }

    [Fact]
    public void The_sprint_and_crouch_keys_can_be_rebound_and_the_crouch_button_of_a_touch_screen_switches()
    {
        using var run = Corridor();
        var moves = Player.GetComponent<PlayerMoves>()!;
        var walker = Player.GetComponent<FirstPersonController>()!;
        Bindings.Rebind(GameAction.Sprint, KeyCode.R);
        Bindings.Rebind(GameAction.Crouch, KeyCode.C);
        run.Hold(KeyCode.W);
        run.Hold(KeyCode.LeftShift);   // no longer the sprint key
        run.Run(0.5);
        Assert.False(moves.isSprinting);
        run.Hold(KeyCode.R);
        run.Run(0.3);
        Assert.True(moves.isSprinting);
        run.Hold(KeyCode.C);
        run.Run(0.3);
        Assert.True(walker.isCrouched);
        Assert.False(moves.isSprinting);   // crouching ends a sprint
        run.Release(KeyCode.C);
        run.Release(KeyCode.R);
        run.Release(KeyCode.LeftShift);
        run.Release(KeyCode.W);
        run.Run(0.3);
        Assert.False(walker.isCrouched);

        // On a touch screen the crouch button is a switch: one tap down, the next up.
        Input.Feed.TouchScreen = true;
        run.Run(0.2);
        var button = SceneObjects.Find("UI/HUD/AndroidControls/Crouch Button")!;
        Assert.True(button.activeInHierarchy);
        var at = EventSystem.PointerPositionOf(button.GetComponent<Image>()!);
        foreach (bool crouched in new[] { true, false })
        {
            Input.Feed.BeginTouch(3, at);
            run.Frame();
            Input.Feed.EndTouch(3);
            run.Run(0.3);
            Assert.Equal(crouched, walker.isCrouched);
        }
    }

    // A monster down the corridor looks at the player over a crate as high as a sofa (or over nothing): only a
    // crouched player behind the crate is out of its sight.
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void Crouched_behind_low_furniture_the_player_is_out_of_the_monster_s_sight(bool crouched, bool crate, bool seen)
    {
        var level = LevelScene.Describe();
        if (crate)
            level = level with { Entries = [.. level.Entries,
                HouseLayout.Furniture("House/Test crate", new(11.8f, Y + 0.425f, 2f), new(0.5f, 0.85f, 2.4f), new(Color.white, Surface.Wood))] };
        using var run = Corridor(level);
        var monster = EngineObject.FindObjectOfType<Enemy>()!;
        var player = Player;
        player.transform.SetPositionAndRotation(new Vector3(11.2f, Y, 2f), Mathf.Euler(0, -90, 0));
        if (crouched) run.Hold(KeyCode.LeftControl);
        run.Run(0.5);
        // Five metres off down the corridor (inside the night's sight), looking straight at the player.
        monster.GetComponent<NavMeshAgent>()!.Warp(new Vector3(16.5f, Y, 2f));
        monster.transform.rotation = Mathf.Euler(0, -90, 0);
        monster.canSeePlayer = true;
        Physics.SyncTransforms();
        run.Run(0.3);
        Assert.Equal(seen, monster.currentState is "isChasing" or "isAttacking");
        if (crouched) run.Release(KeyCode.LeftControl);
    }
}
