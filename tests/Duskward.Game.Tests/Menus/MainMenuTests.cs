using Duskward.Game.Core;
using Duskward.Game.Menus;
using Duskward.Game.SceneData;
using Duskward.Game.Scenes;
using Duskward.Platform;

namespace Duskward.Game.Tests.Menus;

public class MainMenuTests
{
    public MainMenuTests()
    {
        // A player who chose their difficulty before: Play goes straight to the night.
        PlayerPrefs.SetString(Settings.Difficulty.Key, nameof(Difficulty.Normal));
        GameSetup.RegisterResources();
    }

    private static Engine StartMenu() => TestEngine.Start(GameSetup.RegisterScenes, scene: 0);

    /// <summary>What a check makes of an object, or null once the object is gone.</summary>
    private static bool? IfAlive<T>(T? o, Func<T, bool> check) where T : EngineObject => o.IsAlive() ? check(o) : null;

    [Fact]
    public void The_first_frame_undoes_a_paused_level_shows_the_version_and_silences_the_log()
    {
        using var e = StartMenu();
        Time.timeScale = 0f;           // as a paused level leaves them; the menu's first frame puts them back
        AudioListener.pause = true;
        // A single frame has to do all of it: the asserts below read the state after this one
        // tick.
        e.Tick();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);
        Assert.Equal(60, Application.targetFrameRate);
        Assert.False(Log.Enabled);
        var menu = EngineObject.FindObjectOfType<MainMenuUI>()!;
        Assert.Equal("v" + Application.version, menu.gameVersion!.text);
        Assert.False(menu.blackImage!.gameObject.activeSelf);
    }

    [Fact]
    public void Play_fades_screen_and_music_out_for_five_seconds_then_loads_the_level()
    {
        using var run = Timeline.Start(GameSetup.RegisterScenes, scene: 0);
        var menu = EngineObject.FindObjectOfType<MainMenuUI>()!;
        var play = GameObject.Find("Next Arrow")!.GetComponent<Button>()!;
        // Fetched while the menu exists; once the level has loaded, IfAlive turns these references
        // into null instead of reading a destroyed object.
        var music = menu.bgSound!.GetComponent<AudioSource>()!;
        // Clicked at 1.0 s, a five-second fade ends near 6.0 s, so the samples at 5.8 s and 6.8 s
        // lie on either side of the load.
        run.At(1.0, () => run.Click(play));

        // The scene; the screen nearly black; the music nearly silent; the player there.
        // The menu's screen and music go with the menu.
        run.Check(() => (SceneLoader.currentSceneIndex,
                         IfAlive(menu.blackImage, b => b.color.a is >= 0.9f and <= 1f),
                         IfAlive(music, m => m.volume is >= 0f and <= 0.1f),
                         GameObject.FindWithTag("Player") is not null),
            (5.8, (0, true, true, false)),     // 4.8 s into the fade: still the menu
            (6.8, (1, null, null, true)));
        Assert.Equal(0, run.Engine.ErrorCount);
    }

    [Fact]
    public void The_settings_toggle_unrolls_its_tray_and_rolls_it_up_again_also_when_a_tray_button_is_used()
    {
        using var run = Timeline.Start(GameSetup.RegisterScenes, scene: 0);
        var toggle = SceneObjects.Find("Menu Canvas/Settings/Settings Toggle")!.GetComponent<Toggle>()!;
        var tray = SceneObjects.Find("Menu Canvas/Settings/Tray")!;
        run.At(0.5, () => run.Click(toggle));
        run.At(1.0, () => run.Click(toggle));
        run.At(1.5, () => run.Click(toggle));
        // Used while the tray is open: it must both roll up the tray and switch the toggle off, as
        // the sample at 2.4 s shows.
        run.At(2.0, () => run.Click(tray.transform.Find("Options")!.gameObject.GetComponent<Button>()!));

        // The toggle, the tray on view, how far it has unrolled.
        run.Check(() => (toggle.isOn, tray.activeSelf, Math.Round(tray.transform.localScale.Y, 2)),
            (0.4, (false, false, 0.0)),
            (0.9, (true, true, 1.0)),
            (1.4, (false, false, 0.0)),
            (1.9, (true, true, 1.0)),
            (2.4, (false, false, 0.0)));
        // The screen that Options opens has the id MainMenu.
        Assert.Equal(WidgetName.MainMenu, WidgetManager.Instance.Top!.Id);
        Assert.Equal(0, run.Engine.ErrorCount);
    }

    [Fact]
    public void Quit_asks_the_game_to_end()
    {
        using var run = Timeline.Start(GameSetup.RegisterScenes, scene: 0);
        run.At(0.5, () => run.Click(GameObject.Find("Quit")!.GetComponent<Button>()!));
        // A click is a press and a release one frame later, so the run goes a little past 0.5 s.
        run.RunTo(0.6);
        Assert.True(run.Engine.QuitRequested);
    }
}
