using System.Numerics;
using Duskward.Game.Core;
using Duskward.Game.Flow;
using Duskward.Game.Menus;
using Duskward.Game.Monsters;
using Duskward.Game.SceneData;
using Duskward.Game.Scenes;
using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Game.Tests.Flow;

/// <summary>The level on the virtual pad: what each button does, and the pad going away in play.</summary>
public class PadPlayTests : IDisposable
{
    public PadPlayTests()
    {
        GameSetup.RegisterResources();
    }

    public void Dispose()
    {
        Input.Feed.PadDisconnected();
        Time.timeScale = 1f;
    }

    private static Timeline Level()
    {
        PlayerPrefs.SetString("DataKey", SaveManager.Serialize(new GameData { TotalMeat = 3, TotalClock = 3 }));
        var run = Timeline.Start(GameSetup.RegisterScenes, scene: 1);
        Input.Feed.PadConnected("Test pad");
        run.RunTo(7);   // the opening is over
        return run;
    }

    private static GamePlayUI Pause => EngineObject.FindObjectOfType<GamePlayUI>()!;

    private static void Tap(Timeline run, GamepadButton b, double wait = 0.3)
    {
        Input.Feed.TapPad(b);
        run.Run(wait);
    }

    [Fact]
    public void West_throws_meat_North_winds_a_clock_and_South_is_the_use_button()
    {
        using var run = Level();
        var data = SaveManager.Instance.gameData;
        Assert.Equal(GamepadButton.South, Input.centreTouchButton);
        Tap(run, GamepadButton.West);
        Assert.Equal(2, data.TotalMeat);
        Assert.Single(EngineObject.FindObjectsOfType<EnemyMeat>());
        Tap(run, GamepadButton.North, 1.5);   // the winding, then the throw
        Assert.Equal(2, data.TotalClock);
        Assert.Single(EngineObject.FindObjectsOfType<AlarmClock>());
        Assert.Equal(0, run.Engine.ErrorCount);
    }

    /// <summary>Start pauses and resumes; East backs out of a screen opened over the panel, then out of the pause.</summary>
    [Fact]
    public void Start_pauses_and_East_backs_out_one_step_at_a_time()
    {
        using var run = Level();
        Tap(run, GamepadButton.Start);
        Assert.True(Pause.isPaused);
        Tap(run, GamepadButton.Start);
        Assert.False(Pause.isPaused);

        Tap(run, GamepadButton.Start);
        // Down to the settings with the d-pad (Resume, the slider, Settings), then South opens them.
        Tap(run, GamepadButton.DpadDown);
        Assert.Equal("Resume", EventSystem.currentSelected?.name);
        Tap(run, GamepadButton.DpadDown);
        Tap(run, GamepadButton.DpadDown);
        Assert.Equal("Settings", EventSystem.currentSelected?.name);
        Tap(run, GamepadButton.South, 0.5);
        Assert.Equal(WidgetName.Setting, WidgetManager.Instance.Top?.Id);
        Tap(run, GamepadButton.East, 0.5);
        Assert.Null(WidgetManager.Instance.Top);
        Assert.True(Pause.isPaused);
        Tap(run, GamepadButton.East);
        Assert.False(Pause.isPaused);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, run.Engine.ErrorCount);
    }

    [Fact]
    public void A_pad_unplugged_in_play_pauses_the_game_and_says_why()
    {
        using var run = Level();
        Input.Feed.PadDisconnected();
        run.Run(0.2);
        Assert.True(Pause.isPaused);
        Assert.Equal(Localization.GetTranslatedText(TextKeys.PadDisconnected), TextPopup.Instance!.messageUI!.text);
        Input.Feed.PadConnected("Test pad");   // plugged in again: nothing more happens until the player resumes
        run.Run(0.2);
        Assert.True(Pause.isPaused);
        Tap(run, GamepadButton.Start);
        Assert.False(Pause.isPaused);
    }

    /// <summary>The left stick walks the player; the right stick turns the view.</summary>
    [Fact]
    public void The_sticks_walk_and_look()
    {
        using var run = Level();
        var player = EngineObject.FindObjectOfType<FirstPersonController>()!;
        var start = player.transform.position;
        float yaw = player.transform.eulerAngles.Y;
        Input.Feed.PadStick(right: false, new Vector2(0, 1));
        Input.Feed.PadStick(right: true, new Vector2(1, 0));
        run.Run(0.5);
        Input.Feed.PadStick(right: false, Vector2.Zero);
        Input.Feed.PadStick(right: true, Vector2.Zero);
        Assert.True(Vector3.Distance(start, player.transform.position) > 0.3f, $"walked from {start} to {player.transform.position}");
        Assert.True(Math.Abs(Mathf.DeltaAngle(yaw, player.transform.eulerAngles.Y)) > 20f);
    }
}
