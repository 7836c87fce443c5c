using System.Numerics;
using Duskward.Game.Core;
using Duskward.Game.Menus;
using Duskward.Game.SceneData;
using Duskward.Game.Tests.Monsters;
using Duskward.Game.Translation;
using Duskward.Platform;
using Duskward.Platform.Audio;
using static Duskward.Game.Tests.Flow.FlowRoom;

namespace Duskward.Game.Tests.Flow;

public class GameControllerTests
{
    /// <summary>
    /// Looked up anew on each call, so it reads the controls of the scene that is loaded at that
    /// moment.
    /// </summary>
    private static bool Controls => SceneObjects.Find("UI/HUD/AndroidControls")!.activeSelf;

    [Fact]
    public void The_opening_holds_the_player_at_the_start_for_six_seconds_while_the_black_fades()
    {
        using var run = FlowRoom.Run();
        run.Frame();
        // Placed at once (the scene had it elsewhere), facing -181 degrees, and still there after physics steps.
        Assert.True(Vector3.Distance(FlowRoom.StartPose, Player.transform.position) < 0.02f, $"at {Player.transform.position}");
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, Mathf.Euler(0, -181, 0)), Player.transform.forward) < 1e-4f,
            $"facing {Player.transform.forward}, not {Vector3.Transform(Vector3.UnitZ, Mathf.Euler(0, -181, 0))}");

        // Walking held from the start does nothing until the opening is over.
        run.At(0.2, () => run.Hold(KeyCode.W));
        var black = FlowRoom.Level.blackImage!;
        bool AtStart() => Vector3.Distance(FlowRoom.StartPose, Player.transform.position) < 0.02f;
        run.Check(() => (Player.canWalk, Player.canRotate, Controls, FlowRoom.Level.canOpenMenu, Shown(black), AtStart()),
            (0.1, (false, false, false, false, 1.0, true)),
            (3.0, (false, false, false, false, 0.2, true)),
            (5.9, (false, false, false, false, 0.0, true)),
            (6.1, (true, true, true, true, -1.0, false)));
        run.Run(1.0);
        run.Release(KeyCode.W);
        Assert.True(Vector3.Distance(FlowRoom.StartPose, Player.transform.position) > 1f);
        Assert.Equal(0, run.Engine.ErrorCount);
    }

    [Fact]
    public void Caught_the_player_sees_blood_then_black_at_five_seconds_then_the_game_over_screen_from_eight()
    {
        var device = new SoundLog();
        AudioOutput.Current = device;
        using var run = FlowRoom.Run();
        run.RunTo(10);
        var (blood, black, over) = (FlowRoom.Level.bloodImage!, FlowRoom.Level.blackImage!, FlowRoom.Level.gameOverCanvas!);
        TheMonster.PlayDeathAnim();
        AudioClip sting = GameSounds.DeathSting;
        // The game-over screen comes with the death sting.
        run.Check(() => (Shown(blood), Shown(black), Shown(over), FlowRoom.Level.canOpenMenu, Controls, Player.canWalk, device.Started(sting)),
            (10.1, (0.8, -1.0, -1.0, false, false, true, 0)),      // the fades ease out
            (10.3, (1.0, -1.0, -1.0, false, false, true, 0)),
            (14.9, (1.0, -1.0, -1.0, false, false, true, 0)),
            (16.5, (1.0, 0.8, -1.0, false, false, true, 0)),
            (17.9, (1.0, 1.0, -1.0, false, false, true, 0)),
            (18.1, (1.0, 1.0, 0.1, false, false, true, 1)),
            (19.6, (1.0, 1.0, 0.8, false, false, true, 1)),
            (21.1, (1.0, 1.0, 1.0, false, false, true, 1)));
        // The title types itself in once the cursor has blinked.
        Assert.Equal("You died"[..1], SceneObjects.Find("UI/Game Over/Title")!.GetComponent<Text>()!.text[..1]);
        Assert.Equal(0, run.Engine.ErrorCount);
    }

    /// <summary>The game-over screen says how long the night lasted, from waking (the end of the opening) to the
    /// catch, in game time: a pause on the way does not count.</summary>
    [Fact]
    public void The_game_over_screen_says_how_long_the_player_lasted()
    {
        using var run = FlowRoom.Run();
        run.RunTo(30);
        run.Press(KeyCode.Escape);                           // 20 s paused
        run.Run(20);
        run.Press(KeyCode.Escape);
        run.RunTo(96.2);                                     // awake from 6 s: 90 s less the 20 paused
        TheMonster.PlayDeathAnim();
        run.Run(12);
        var line = SceneObjects.Find("UI/Game Over/Time Awake")!.GetComponent<Text>()!;
        Assert.True(line.gameObject.activeInHierarchy);
        Assert.Equal("You lasted 1:10.", line.text);
    }

    [Fact]
    public void Caught_during_the_opening_the_death_runs_and_the_opening_still_ends_but_the_death_keeps_its_black()
    {
        using var run = FlowRoom.Run();
        run.RunTo(0.5);
        TheMonster.PlayDeathAnim();
        var black = FlowRoom.Level.blackImage!;
        // The death's black starts at 5.5 s, while the opening's fade-out still runs; the opening's end at 6 s
        // neither hides it nor keeps it from the death.
        run.Check(() => (FlowRoom.Level.canOpenMenu, Controls, Player.canWalk, Shown(black), Shown(FlowRoom.Level.gameOverCanvas!)),
            (5.4, (false, false, false, 0.0, -1.0)),
            (5.9, (false, false, false, 0.2, -1.0)),
            (6.1, (true, true, true, 0.4, -1.0)),      // the opening's last step, as ever
            (8.6, (true, true, true, 1.0, 0.1)),
            (11.6, (true, true, true, 1.0, 1.0)));
    }

    [Fact]
    public void The_escape_blacks_out_shows_a_closing_text_from_48_65_s_fades_it_from_60_s_then_loads_the_menu()
    {
        using var run = FlowRoom.Run();
        run.RunTo(7);
        var (black, end) = (FlowRoom.Level.blackImage!, FlowRoom.Level.theEndCanvas!);
        var text = SceneObjects.Find("UI/The End/Closing Text")!.GetComponent<Text>()!;
        var music = SceneObjects.Find("Level Music")!;
        FlowRoom.Level.GameCompleted();
        double t0 = run.Now;
        var escapes = TextKeys.Escape.Select(k => Localization.GetTranslatedText(k)).ToHashSet();
        run.Check(() => (Shown(black), Shown(end), escapes.Contains(text.text), FlowRoom.Level.canOpenMenu, Controls,
                         Player.canRotate, TheMonster.gameObject.activeSelf, SceneLoader.currentSceneIndex),
            (t0 + 0.1, (1.0, -1.0, false, false, false, false, false, 1)),
            (t0 + 48.6, (1.0, -1.0, false, false, false, false, false, 1)),
            (t0 + 48.7, (1.0, 1.0, true, false, false, false, false, 1)),
            (t0 + 59.9, (1.0, 1.0, true, false, false, false, false, 1)),
            (t0 + 62.7, (1.0, 0.2, true, false, false, false, false, 1)));
        Assert.False(music.activeSelf);                   // faded out and switched off long ago
        run.Check(() => (end.IsAlive() && end.gameObject.activeSelf, SceneLoader.currentSceneIndex),
            (t0 + 65.25, (true, 1)),
            (t0 + 65.45, (false, 0)));
        Assert.NotNull(EngineObject.FindObjectOfType<MainMenuUI>());
        Assert.Equal(0, run.Engine.ErrorCount);
    }

    [Fact]
    public void A_controller_left_on_the_signal_by_an_engine_shut_down_mid_level_stays_quiet()
    {
        var first = FlowRoom.Run();
        first.RunTo(7);
        first.Dispose();                          // no scene unload: its controller never saw OnDisable
        using var run = FlowRoom.Run();
        run.RunTo(7);
        TheMonster.PlayDeathAnim();
        run.Run(1);
        Assert.Equal(0, run.Engine.ErrorCount);
        Assert.True(FlowRoom.Level.bloodImage!.gameObject.activeSelf);
    }
}
