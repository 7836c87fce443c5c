/*
 * Follows the difficulty from the menu to the night: the panel or the settings row stores it under
 * "Settings.Difficulty", Difficulties.Current picks it unless an override is set, and Nights.Of
 * gives the numbers the monster must carry. Two tests drive the menu scene by clicks and then read
 * the store and the scene index; the others set the value directly or compare the tables. Scene 0
 * is the menu and scene 1 the night. Difficulties.Override is static, so it outlives a test unless
 * it is cleared.
 */
using Duskward.Game.Core;
using Duskward.Game.Menus;
using Duskward.Game.Monsters;
using Duskward.Game.SceneData;
using Duskward.Game.Scenes;
using Duskward.Platform;
using Duskward.Testing;

namespace Duskward.Game.Tests.Menus;

/// <summary>The difficulty: chosen before the first night, kept in the settings, and what it makes of the night.</summary>
public class DifficultyTests : IDisposable
{
    public DifficultyTests()
    {
        GameSetup.RegisterResources();
    }

    /// <summary>
    /// xUnit calls this after each test case, failed ones included, so an override left by one test
    /// cannot decide the night of the next.
    /// </summary>
    public void Dispose()
    {
        Difficulties.Override = null;
    }

    /// <summary>
    /// Looks the button up afresh on each call, so it also works after the menu scene has been
    /// loaded again. A wrong path fails at once with a null reference.
    /// </summary>
    private static Button ButtonAt(string path) => SceneObjects.Find(path)!.GetComponent<Button>()!;
    private const string Play = "Menu Canvas/Next Arrow", Panel = "Difficulty Canvas/Difficulty Panel";

    [Fact]
    public void The_first_Play_asks_for_a_difficulty_once_and_the_choice_is_kept()
    {
        using var run = Timeline.Start(GameSetup.RegisterScenes, scene: 0);
        var panel = SceneObjects.Find(Panel)!;
        run.RunTo(0.5);
        run.Click(ButtonAt(Play));
        run.Run(0.3);
        Assert.True(panel.activeSelf);
        // The selection has to start on Normal, so that a player without a pointer begins at the
        // middle choice.
        Assert.Same(ButtonAt(Panel + "/Panel/Choice Normal"), EventSystem.currentSelected);

        // Back (or Escape) goes back to the menu, nothing chosen and no night begun.
        run.Click(ButtonAt(Panel + "/Panel/Back"));
        run.Run(0.3);
        Assert.False(panel.activeSelf);
        run.Click(ButtonAt(Play));
        run.Run(0.3);
        run.Press(KeyCode.Escape);
        run.Run(0.3);
        Assert.False(panel.activeSelf);
        // HasKey tells "nothing stored" apart from a stored default, which reading the setting's
        // value could not.
        Assert.False(PlayerPrefs.HasKey("Settings.Difficulty"));
        // A night takes seconds to begin, so the scene index is read only after a wait; straight
        // after the click it would still be 0.
        run.Run(6);
        Assert.Equal(0, SceneLoader.currentSceneIndex);

        // A choice is stored at once and the night begins with it.
        run.Click(ButtonAt(Play));
        run.Run(0.3);
        run.Click(ButtonAt(Panel + "/Panel/Choice Hard"));
        // Only a tenth of a second passes, so the choice has to be stored on the click and not
        // when the night loads.
        run.Run(0.1);
        Assert.False(panel.activeSelf);
        Assert.Equal("Hard", PlayerPrefs.GetString("Settings.Difficulty", ""));
        run.Run(6.5);
        Assert.Equal(1, SceneLoader.currentSceneIndex);
        var monster = EngineObject.FindObjectOfType<Enemy>()!;
        // Comparing the new scene's monster with the Hard table shows that the choice reached the
        // night as well as the store.
        Assert.Equal(Nights.Of(Difficulty.Hard).RunSpeed, monster.runSpeed);

        // The next time Play goes straight to the night.
        SceneLoader.LoadInstantLevel(0);
        run.Run(1);
        run.Click(ButtonAt(Play));
        run.Run(0.3);
        // The panel is found again because the variable from the start of the test belongs to the
        // menu scene that was unloaded.
        Assert.False(SceneObjects.Find(Panel)!.activeSelf);
        run.Run(6.5);
        Assert.Equal(1, SceneLoader.currentSceneIndex);
        Assert.Equal(0, run.Engine.ErrorCount);
    }

    // What each difficulty makes of the night, and what must hold at every one of them.
    [Theory]
    [InlineData(Difficulty.Easy, 6)]
    [InlineData(Difficulty.Normal, 4)]
    [InlineData(Difficulty.Hard, 2)]
    public void Each_difficulty_sets_the_monster_and_the_supplies_of_its_night(Difficulty night, int supplies)
    {
        // Set before the engine starts, because the monster and the supplies get their values as
        // scene 1 comes up.
        Settings.Difficulty.Value = night;
        using var e = TestEngine.Start(GameSetup.RegisterScenes, 1);
        var monster = EngineObject.FindObjectOfType<Enemy>()!;
        var sight = monster.GetComponent<LineOfSight>()!;
        var t = Nights.Of(night);
        // The values are compared as exact floats: they must arrive from the table unchanged.
        Assert.Equal((t.WalkSpeed, t.RunSpeed, t.ForgetTime, t.SightRange, t.SightAngle),
                     (monster.walkSpeed, monster.runSpeed, monster.forgetTime, sight.maxRadius, sight.maxAngle));
        // Meat and clocks are counted together, and only active ones, since the search is not
        // asked for inactive objects.
        int lying = EngineObject.FindObjectsOfType<PickupMeat>().Length + EngineObject.FindObjectsOfType<PickupClock>().Length;
        Assert.Equal(supplies, lying);

        // A sprinting player outruns it.
        var moves = GameObject.FindWithTag("Player")!.GetComponent<Duskward.Game.Level.PlayerMoves>()!;
        Assert.True(moves.sprintSpeed > t.RunSpeed, $"{night}: it runs at {t.RunSpeed}, the sprint at {moves.sprintSpeed}");

        // A player seen at the edge of its sight is warned at least 1.5 s before it can reach them.
        float reach = (t.SightRange - monster.closeDistance) / t.RunSpeed;
        // The time is the distance from the edge of sight to closeDistance, divided by the run
        // speed, for a player who stands still. For example, a sight of 8 m, a close distance of 2
        // m and a speed of 3 m/s would give 2 s and pass.
        Assert.True(reach >= 1.5f, $"{night}: it reaches a player seen at {t.SightRange} m in {reach:0.00} s");
    }

    [Fact]
    public void The_difficulties_grow_harder_in_every_value()
    {
        var (easy, normal, hard) = (Nights.Of(Difficulty.Easy), Nights.Of(Difficulty.Normal), Nights.Of(Difficulty.Hard));
        // Each value is paired with a name so that a failure says which one is out of order. The
        // comparison is strict, so two difficulties sharing a value fail too; a longer forget time
        // counts as harder.
        foreach (var (name, f) in new (string, Func<NightTuning, float>)[]
                 { ("walk", n => n.WalkSpeed), ("run", n => n.RunSpeed), ("sight range", n => n.SightRange),
                   ("sight angle", n => n.SightAngle), ("forget time", n => n.ForgetTime) })
            Assert.True(f(easy) < f(normal) && f(normal) < f(hard), $"{name}: {f(easy)}, {f(normal)}, {f(hard)}");
    }

    [Fact]
    public void A_run_s_own_difficulty_wins_over_the_setting_and_is_never_stored()
    {
        Settings.Difficulty.Value = Difficulty.Easy;
        Difficulties.Override = Difficulty.Hard;
        Assert.Equal(Difficulty.Hard, Difficulties.Current);
        Assert.False(Difficulties.NotChosenYet);
        // The store must still hold the setting's own value while the override is in force.
        Assert.Equal("Easy", PlayerPrefs.GetString("Settings.Difficulty", ""));
        Difficulties.Override = null;
        Assert.Equal(Difficulty.Easy, Difficulties.Current);
    }

    [Fact]
    public void The_game_settings_row_moves_through_the_difficulties_in_turn()
    {
        using var run = Timeline.Start(GameSetup.RegisterScenes, scene: 0);
        run.RunTo(0.5);
        run.Click(SceneObjects.Find("Menu Canvas/Settings/Settings Toggle")!.GetComponent<Toggle>()!);
        run.Run(0.4);
        run.Click(ButtonAt("Menu Canvas/Settings/Tray/Options"));
        run.Run(0.5);
        // The Settings button of the main screen has to be clicked first, as it opens the screen
        // that holds Game. Single fails the test if a name is missing or used twice.
        foreach (var (screen, name) in new[] { (WidgetName.MainMenu, "Settings"), (WidgetName.Setting, "Game") })
        {
            run.Click(WidgetManager.Instance.GetWidget(screen)!.GetComponentsInChildren<Button>().Single(b => b.name == name));
            run.Run(0.5);
        }
        var choice = EngineObject.FindObjectsOfType<Duskward.Game.Menus.Options.SettingChoice>().Single(c => c.gameObject.name == "Difficulty");
        var seen = new List<(string, string)>();
        for (int i = 0; i < 3; i++)
        {
            // Each round reads before it clicks, so the first entry is the untouched state: Normal
            // is shown by default and "-" means nothing is stored. The entries then show Hard, and
            // the wrap from Hard round to Easy.
            seen.Add((choice.label!.text, PlayerPrefs.GetString("Settings.Difficulty", "-")));
            run.Click(choice.stepper!);
            run.Run(0.2);
        }
        Assert.Equal([("Normal", "-"), ("Hard", "Hard"), ("Easy", "Easy")], seen);
    }
}
