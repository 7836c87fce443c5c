using System.Numerics;
using Duskward.Game.Core;
using Duskward.Game.Flow;
using Duskward.Game.SceneData;
using Duskward.Game.Menus;
using Duskward.Game.Scenes;
using Duskward.Platform;
using Duskward.Platform.Tweening;
using static Duskward.Game.Tests.Flow.FlowRoom;

namespace Duskward.Game.Tests.Flow;

public class PauseMenuTests
{
    /// <summary>
    /// Looked up on each use instead of being kept in a field, because every test has a run of its
    /// own.
    /// </summary>
    private static GameObject Panel => Pause.menuCanvas!.gameObject;

    /// <summary>What the pause touches: time scale, audio pause, walking, turning, the panel, the cursor.</summary>
    private static (float, bool, bool, bool, bool, bool) Paused()
        => (Time.timeScale, AudioListener.pause, Player.canWalk, Player.canRotate, Panel.activeSelf, Cursor.lockState == CursorLockMode.Locked);

    /// <summary>
    /// The order is that of Paused. Held flips all six values of Playing. Opening shares its time
    /// scale, audio and hidden panel with Playing, but the player can neither walk nor turn and the
    /// cursor is not locked.
    /// </summary>
    private static readonly (float, bool, bool, bool, bool, bool) Playing = (1f, false, true, true, false, true);
    private static readonly (float, bool, bool, bool, bool, bool) Held = (0f, true, false, false, true, false);
    private static readonly (float, bool, bool, bool, bool, bool) Opening = (1f, false, false, false, false, false);

    [Fact]
    public void Escape_pauses_and_resumes_in_play_but_not_during_the_opening()
    {
        using var run = FlowRoom.Run();
        run.At(3.0, () => run.Press(KeyCode.Escape));    // the opening: ignored
        run.At(7.0, () => run.Press(KeyCode.Escape));
        run.At(9.0, () => run.Press(KeyCode.Escape));
        // Samples lie 0.1 s to either side of the presses, which ties each change to its press.
        // Reading Playing at 6.9 also shows that the press at 3.0 was dropped, not kept until the
        // opening ended.
        run.Check(Paused,
            (3.1, Opening),
            (6.9, Playing),
            (7.1, Held),
            (8.9, Held),
            (9.1, Playing));
        Assert.Equal(0, run.Engine.ErrorCount);
    }

    /// <summary>Leaving the window during the opening (which may not be paused) and staying away: the night does
    /// not start without the player; it is paused the moment the opening lets go, and coming back leaves it so.</summary>
    [Fact]
    public void Away_from_the_window_when_the_opening_ends_the_game_is_paused_at_once()
    {
        using var run = FlowRoom.Run();
        run.At(3.0, () => Application.isFocused = false);
        run.At(8.0, () => Application.isFocused = true);
        double end = GameController.OpeningSeconds;
        run.Check(Paused,
            (3.1, Opening),
            (end + 0.1, Held),
            (8.1, Held));
        Assert.Equal(0, run.Engine.ErrorCount);
    }

    [Fact]
    public void While_paused_the_level_stands_still_and_the_panel_has_the_pointer()
    {
        using var run = FlowRoom.Run();
        run.RunTo(7);
        var music = SceneObjects.Find("Level Music")!.GetComponent<AudioSource>()!;
        run.Press(KeyCode.Escape);
        run.Run(0.1);
        // Volume and clock are read once the pause has taken hold, so the later checks compare two
        // moments within it. The fade-in is still under way at this point; after its end an
        // unchanged volume would prove nothing.
        float volume = music.volume;
        double clock = Time.timeAsDouble;
        run.Hold(KeyCode.W);
        run.Run(2);
        run.Release(KeyCode.W);
        Assert.Equal(clock, Time.timeAsDouble);             // game time stops
        Assert.Equal(volume, music.volume);                 // so does the music's fade-in
        Assert.True(Vector3.Distance(StartPose, Player.transform.position) < 0.02f);
        // A click on the panel stays on the panel: the dim backdrop catches it.
        Assert.True(EventSystem.IsPointOverUI(new Vector2(100, 100)));

        run.Click(SceneObjects.Find("UI/Pause Menu/Panel/Box/Resume")!.GetComponent<Button>()!);
        run.Run(0.1);
        Assert.Equal(Playing, Paused());
    }

    [Fact]
    public void Resume_while_playing_pauses_and_the_touch_pause_button_works_like_escape()
    {
        using var run = FlowRoom.Run();
        run.RunTo(7);
        // Resume works as a toggle: called in play it pauses, called again it returns to play.
        Pause.Resume();
        run.Run(0.1);
        Assert.Equal(Held, Paused());
        Pause.Resume();
        run.Run(0.1);
        Assert.Equal(Playing, Paused());

        Input.Feed.TouchScreen = true;
        var button = SceneObjects.Find("UI/HUD/AndroidControls/Pause Button")!;
        // Begin and end must name the same finger, here 5, and the frame between them lets the
        // press be seen before the release.
        Input.Feed.BeginTouch(5, EventSystem.PointerPositionOf(button.GetComponent<Image>()!));
        run.Frame();
        Input.Feed.EndTouch(5);
        run.Run(0.1);
        Assert.True(Pause.isPaused);
    }

    /// <summary>The colour the face of <paramref name="control"/> was drawn with in the last frame, in 0..255 steps.</summary>
    private static (int r, int g, int b) FaceColour(Selectable control)
    {
        var rect = control.targetGraphic!.rectTransform.GetScreenRect();
        // The face is found by its rectangle alone: the first rectangle drawn with exactly these
        // bounds wins, and First throws if none was drawn.
        var c = UiDrawList.Commands.First(d => d.kind == UiDrawKind.Rect && d.rect.Equals(rect)).color;
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        // Alpha is multiplied in, so a control that only becomes more opaque counts as brighter:
        // 0.5 at alpha 0.5 gives 0.25, or 64 of 255.
        return (B(c.r * c.a), B(c.g * c.a), B(c.b * c.a));
    }

    [Fact]
    public void The_keyboard_walks_down_the_pause_panel_and_each_control_it_reaches_shows_it_is_selected()
    {
        using var run = FlowRoom.Run();
        run.RunTo(7);
        run.Press(KeyCode.Escape);
        run.Run(0.2);
        string[] order = ["Resume", "Sensitivity", "Settings", "Controls", "Retry", "Main Menu", "Quit"];
        var controls = order.Select(n => SceneObjects.Find("UI/Pause Menu/Panel/Box/" + n)!.GetComponent<Selectable>()!).ToArray();
        var normal = controls.Select(FaceColour).ToArray();
        for (int i = 0; i < controls.Length; i++)
        {
            run.Press(KeyCode.DownArrow);
            run.Frame();
            Assert.Same(controls[i], EventSystem.currentSelected);
            var now = FaceColour(controls[i]);
            Assert.True(now.r - normal[i].r >= 25, $"{order[i]}: selected {now} against {normal[i]}");
        }
    }

    public static TheoryData<string, string> Screens => new()
    {
        // the panel's button → the screen it opens over the panel
        { "Settings", "Setting" },
        { "Controls", "ControlsSetting" },
        { "Quit", "QuitConfirm" },
    };

    /// <summary>The panel's settings, controls and quit open the main menu's screens over it; the pause key then
    /// goes back one screen and leaves the game paused, and only the next press resumes.</summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_opened_from_the_pause_panel_closes_with_the_pause_key_before_the_game_resumes(string button, string screen)
    {
        using var run = FlowRoom.Run();
        run.RunTo(7);
        run.Press(KeyCode.Escape);
        run.Run(0.2);
        run.Click(SceneObjects.Find("UI/Pause Menu/Panel/Box/" + button)!.GetComponent<Button>()!);
        run.Run(0.5);
        Assert.Equal(screen, WidgetManager.Instance.Top?.Id.Name);
        run.Press(KeyCode.Escape);
        run.Run(0.5);
        Assert.Null(WidgetManager.Instance.Top);
        Assert.True(Pause.isPaused);
        Assert.Equal(0f, Time.timeScale);
        run.Press(KeyCode.Escape);
        run.Run(0.2);
        Assert.False(Pause.isPaused);
        Assert.Equal(0, run.Engine.ErrorCount);
    }

    /// <summary>The screens opened from the panel when the level was reached from the main menu, as a player
    /// reaches it: the menu's screen stack is the one that lives on, and in the level it must still draw over the
    /// pause panel and take the pointer (it used to keep the menu's layer and sit behind the panel).</summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_opened_from_the_pause_panel_after_the_main_menu_is_drawn_over_it_and_takes_the_pointer(string button, string screen)
    {
        PlayerPrefs.Store = PreferenceStore.InMemory();
        GameSetup.RegisterResources();
        using var run = Timeline.Start(FlowRoom.Register, scene: 0);
        run.Run(0.5);
        SceneLoader.LoadAsyncLevel(1);
        run.Run(7.5);
        run.Press(KeyCode.Escape);
        run.Run(0.2);
        run.Click(SceneObjects.Find("UI/Pause Menu/Panel/Box/" + button)!.GetComponent<Button>()!);
        run.Run(0.5);
        var open = WidgetManager.Instance.Top!;
        Assert.Equal(screen, open.Id.Name);

        var back = MenuBack.BackButtonOf(open)!;
        var at = EventSystem.PointerPositionOf(back);
        Assert.True(EventSystem.Raycast(at)!.transform.IsChildOf(open.transform), $"{button}: the pointer reaches the pause panel, not the screen");
        var panelBox = SceneObjects.Find("UI/Pause Menu/Panel/Box")!.GetComponent<Image>()!;
        Assert.True(DrawnAt(back.targetGraphic!) > DrawnAt(panelBox), $"{button}: the screen is drawn under the pause panel");
        // Over the middle of the panel, not half over it (the settings stand right of the middle in the main menu).
        var face = open.transform.Find("Panel")!.gameObject.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal(Screen.width / 2f, face.x + face.width / 2f, 1f);

        run.Click(back);
        run.Run(0.5);
        Assert.Null(WidgetManager.Instance.Top);
        Assert.True(Pause.isPaused);
        Assert.Equal(0, run.Engine.ErrorCount);
    }

    /// <summary>The sensitivity set on the game settings screen opened over the panel is what the panel's own
    /// slider shows on coming back to it (and what a touch on that slider starts from), not the value from before.</summary>
    [Fact]
    public void The_panel_slider_shows_the_sensitivity_the_game_settings_over_it_set()
    {
        using var run = FlowRoom.Run();
        run.RunTo(7);
        run.Press(KeyCode.Escape);
        run.Run(0.2);
        run.Click(SceneObjects.Find("UI/Pause Menu/Panel/Box/Settings")!.GetComponent<Button>()!);
        run.Run(0.5);
        run.Click(WidgetManager.Instance.Top!.GetComponentsInChildren<Button>().Single(b => b.name == "Game"));
        run.Run(0.5);
        var onScreen = WidgetManager.Instance.Top!.GetComponentsInChildren<Slider>().Single(s => s.name == "Sensitivity");
        onScreen.value = 4.5f;                               // as a drag on it does
        run.Frame();
        Assert.Equal(4.5f, Player.xSensitivity, 0.01f);
        run.Press(KeyCode.Escape);
        run.Run(0.5);
        run.Press(KeyCode.Escape);
        run.Run(0.5);
        Assert.Null(WidgetManager.Instance.Top);
        var panelSlider = SceneObjects.Find("UI/Pause Menu/Panel/Box/Sensitivity")!.GetComponent<Slider>()!;
        Assert.Equal(4.5f, panelSlider.value, 0.01f);
        Assert.True(Pause.isPaused);
    }

    /// <summary>Where in the last frame's UI drawing <paramref name="g"/> came (later is on top).</summary>
    private static int DrawnAt(Graphic g)
    {
        var rect = g.rectTransform.GetScreenRect();
        var commands = UiDrawList.Commands;
        for (int i = 0; i < commands.Count; i++) if (commands[i].rect.Equals(rect)) return i;
        return -1;
    }

    [Theory]
    [InlineData("No", false)]
    [InlineData("Yes", true)]
    public void Quit_to_desktop_asks_first_and_only_yes_quits(string answer, bool quits)
    {
        using var run = FlowRoom.Run();
        run.RunTo(7);
        run.Press(KeyCode.Escape);
        run.Run(0.2);
        run.Click(SceneObjects.Find("UI/Pause Menu/Panel/Box/Quit")!.GetComponent<Button>()!);
        run.Run(0.5);
        Assert.False(run.Engine.QuitRequested);
        var question = WidgetManager.Instance.Top!;
        run.Click(question.GetComponentsInChildren<Button>().Single(b => b.name == answer));
        run.Run(0.5);
        Assert.Equal(quits, run.Engine.QuitRequested);
        if (!quits) Assert.True(Pause.isPaused && WidgetManager.Instance.Top is null);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("caught")]
    public void The_pause_key_does_nothing_during_the_endings(string ending)
    {
        using var run = FlowRoom.Run();
        run.RunTo(7);
        if (ending == "escape") FlowRoom.Level.GameCompleted(); else TheMonster.PlayDeathAnim();
        run.Run(1);
        run.Press(KeyCode.Escape);
        run.Run(0.5);
        Assert.False(Pause.isPaused);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Panel.activeSelf);
    }

    [Fact]
    public void Main_menu_from_the_pause_stops_the_fades_where_they_are_and_loads_the_menu_at_time_scale_0()
    {
        using var run = FlowRoom.Run();
        run.RunTo(8);
        var music = SceneObjects.Find("Level Music")!.GetComponent<AudioSource>()!;
        run.Press(KeyCode.Escape);
        run.Run(0.5);
        // Guards the check after the click: had the fade already finished, finding no tween there
        // would say nothing about it being stopped.
        Assert.True(Tweens.IsTweening(music));              // the music is still fading in
        float volume = music.volume;
        run.Click(SceneObjects.Find("UI/Pause Menu/Panel/Box/Main Menu")!.GetComponent<Button>()!);
        run.Frame();
        run.Frame();   // the click is the release
        Assert.False(Tweens.IsTweening(music));
        // An unchanged volume means the fade was dropped where it stood, not jumped to its end
        // value.
        Assert.Equal(volume, music.volume);
        Assert.Equal(0f, Time.timeScale);
        // Run counts its own seconds and goes on at time scale 0, which is how the load can finish
        // before the scale is back at 1.
        run.Run(0.5);
        Assert.Equal(0, SceneLoader.currentSceneIndex);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);
        Assert.Equal(0, run.Engine.ErrorCount);
    }

    [Fact]
    public void Retry_from_the_game_over_screen_starts_the_level_again_with_its_opening()
    {
        using var run = FlowRoom.Run();
        run.RunTo(7);
        var first = FlowRoom.Level;
        Player.gameObject.SetActive(false);   // as the monster does when it attacks
        TheMonster.PlayDeathAnim();
        run.Run(11.5);
        run.Click(SceneObjects.Find("UI/Game Over/Retry")!.GetComponent<Button>()!);
        run.Run(0.5);
        Assert.Equal(1, SceneLoader.currentSceneIndex);
        Assert.NotSame(first, FlowRoom.Level);
        double t0 = run.Now;
        run.Check(() => (FlowRoom.Level.canOpenMenu, Player.canWalk, Shown(FlowRoom.Level.blackImage!) > 0.5, Shown(FlowRoom.Level.gameOverCanvas!)),
            (t0 + 0.1, (false, false, true, -1.0)),
            (t0 + 6.2, (true, true, false, -1.0)));
        Assert.Equal(0, run.Engine.ErrorCount);
    }

    [Fact]
    public void The_sensitivity_slider_sets_both_look_sensitivities()
    {
        using var run = FlowRoom.Run();
        run.RunTo(7);
        run.Press(KeyCode.Escape);
        run.Run(0.1);
        var slider = SceneObjects.Find("UI/Pause Menu/Panel/Box/Sensitivity")!.GetComponent<Slider>()!;
        Assert.Equal(Player.xSensitivity, slider.value);
        var r = slider.rectTransform.GetScreenRect();
        // The rectangle measures y from the top and the pointer from the bottom, hence the
        // subtraction: on a screen 1080 high, a slider at y 500 and 20 high is clicked at 570.
        // Staying 2 units inside the right edge keeps the click on the slider but just short of
        // its maximum, which the tolerance of 0.05 allows for.
        run.Click(new Vector2(r.x + r.width - 2, Screen.height - (r.y + r.height / 2)));   // the far end
        run.Run(0.1);
        Assert.Equal(PauseMenu.MaxSensitivity, Player.xSensitivity, 0.05f);
        Assert.Equal(Player.xSensitivity, Player.ySensitivity);
    }
}
