/*
 * Checks the player's settings and the key and pad bindings all the way from the stored text to
 * what they change in the options screens, the renderer, the sound and a running level. Some tests
 * only read and write values, while others play the menu or a small level on a Timeline and work
 * it with clicks, keys, pad buttons and touches. Settings, Bindings and PlayerPrefs share one
 * static store, so replacing PlayerPrefs.Store changes what all of them read from then on. A test
 * that needs stored values in a scene therefore puts them there before it starts the run.
 */
using System.Numerics;
using Duskward.Game.Core;
using Duskward.Game.Interaction;
using Duskward.Game.Menus.Options;
using Duskward.Game.Menus;
using Duskward.Game.SceneData;
using Duskward.Game.Scenes;
using Duskward.Game.Tests.Flow;
using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Game.Tests.Menus;

public class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the random name gives every test a
    /// folder of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "duskward-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsTests()
    {
        Directory.CreateDirectory(_dir);
        GameSetup.RegisterResources();
        new Engine();   // settings read and written outside a scene still log into a run of their own
    }

    public void Dispose()
    {
        // A file that is still held open raises an IOException, which must not fail a test that
        // has passed. Other exceptions still come through.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Settings_and_bindings_come_back_from_the_store_under_their_own_keys_beside_the_save_and_the_language()
    {
        string file = Path.Combine(_dir, "prefs.json");
        PlayerPrefs.Store = PreferenceStore.Open(file);
        PlayerPrefs.SetString(Localization.LanguageKey, "german");
        Settings.MusicVolume.Value = 0.3f;
        Settings.LookSensitivity.Value = 4.25f;
        Settings.FieldOfView.Value = 75f;
        Settings.InvertLook.Value = true;
        Settings.Captions.Value = true;
        Settings.TouchControls.Value = false;
        Bindings.Rebind(GameAction.Interact, KeyCode.G);

        // The test makes no explicit save call before this, so setting a value or replacing the
        // store has to be enough to get it into the file.
        PlayerPrefs.Store = PreferenceStore.Open(file);             // as the next run finds it
        Assert.Equal(0.3f, Settings.MusicVolume.Value);
        Assert.Equal(4.25f, Settings.LookSensitivity.Value);
        Assert.Equal(75f, Settings.FieldOfView.Value);
        Assert.True(Settings.InvertLook.Value);
        Assert.True(Settings.Captions.Value);
        Assert.False(Settings.TouchControls.Value);
        Assert.Equal(1f, Settings.EffectsVolume.Value);             // never set: the default
        Assert.Equal(KeyCode.G, Bindings.KeyOf(GameAction.Interact));
        Assert.Equal("german", PlayerPrefs.GetString(Localization.LanguageKey));
        Assert.True(PlayerPrefs.HasKey("Settings.MusicVolume") && PlayerPrefs.HasKey("Settings.Key.Interact"));
        // EffectsVolume was read a few lines above, so this also shows that reading a default does
        // not store it.
        Assert.False(PlayerPrefs.HasKey("Settings.EffectsVolume"));
        Assert.False(PlayerPrefs.HasKey("DataKey"));
        Assert.Equal(0, Log.ErrorCount);
    }

    /// <summary>
    /// Columns are the key, the raw stored value, how to read the setting, and the expected
    /// default. The reader is a function because it must run after the damaged store is in place.
    /// Enum.TryParse alone would accept "101" or "2" as numbers and trim " Easy", so those rows
    /// hold the reading to exact names. A render scale of "0.25" gives the default 0.75 and is not
    /// moved to the nearest allowed step.
    /// </summary>
    public static TheoryData<string, object, Func<object>, object> Damaged => new()
    {
        // A number that is not one, out of range, or not a number at all.
        { "Settings.MusicVolume", "loud", () => Settings.MusicVolume.Value, 1f },
        { "Settings.MusicVolume", "1.5", () => Settings.MusicVolume.Value, 1f },
        { "Settings.FieldOfView", "NaN", () => Settings.FieldOfView.Value, 60f },
        { "Settings.Brightness", 5, () => Settings.Brightness.Value, 1f },
        { "Settings.RenderScale", "0.25", () => Settings.RenderScale.Value, 0.75f },
        // A switch that is neither on nor off.
        { "Settings.Captions", "yes", () => Settings.Captions.Value, false },
        // A key that is no key, one that cannot be bound, a bare number, one another action has.
        { "Settings.Key.Pause", "Banana", () => Bindings.KeyOf(GameAction.Pause), KeyCode.Escape },
        { "Settings.Key.Pause", "UpArrow", () => Bindings.KeyOf(GameAction.Pause), KeyCode.Escape },
        { "Settings.Key.Pause", "101", () => Bindings.KeyOf(GameAction.Pause), KeyCode.Escape },
        { "Settings.Key.Interact", "Q", () => Bindings.KeyOf(GameAction.Interact), KeyCode.F },
        // A difficulty is one of its names, exactly as written.
        { "Settings.Difficulty", "Nightmare", () => Settings.Difficulty.Value, Difficulty.Normal },
        { "Settings.Difficulty", "2", () => Settings.Difficulty.Value, Difficulty.Normal },
        { "Settings.Difficulty", " Easy", () => Settings.Difficulty.Value, Difficulty.Normal },
        { "Settings.Difficulty", "easy", () => Settings.Difficulty.Value, Difficulty.Normal },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_setting_that_cannot_be_used_falls_back_to_its_default_with_a_warning(string key, object stored, Func<object> read, object expected)
    {
        var store = PreferenceStore.InMemory();
        // A boxed int is stored as an int and everything else as text, so the Brightness row also
        // covers a value of another stored type.
        if (stored is int n) store.SetInt(key, n); else store.SetString(key, (string)stored);
        // Capture has to be set before the value is read, since the warning is expected from that
        // read.
        Log.Capture = new();
        PlayerPrefs.Store = store;
        Assert.Equal(expected, read());
        // The warning must name the setting by the last part of its key: "Settings.Key.Pause" is
        // looked for as "Pause".
        Assert.Contains(Log.Capture, l => l.level == LogLevel.Warning && l.text.Contains(key[(key.LastIndexOf('.') + 1)..]));
        Assert.Equal(0, Log.ErrorCount);
        // Matters most for the row that stores Q for Interact: Interact falls back to F, and
        // ThrowMeat, whose key Q is, must not lose it.
        Assert.Equal(KeyCode.Q, Bindings.KeyOf(GameAction.ThrowMeat));
    }

    [Fact]
    public void Binding_a_key_another_action_has_swaps_the_two_and_tells_who_lost_it()
    {
        // Interact starts on F and ThrowMeat on Q, so taking Q hands F to ThrowMeat. The return
        // value is the action that lost its key.
        Assert.Equal(GameAction.ThrowMeat, Bindings.Rebind(GameAction.Interact, KeyCode.Q));
        Assert.Equal(KeyCode.Q, Bindings.KeyOf(GameAction.Interact));
        Assert.Equal(KeyCode.F, Bindings.KeyOf(GameAction.ThrowMeat));
        Assert.Equal("F", PlayerPrefs.GetString("Settings.Key.ThrowMeat"));
        // Null means that nobody lost a key, either because the action already has it or because
        // it was free, as H is on the next line.
        Assert.Null(Bindings.Rebind(GameAction.Interact, KeyCode.Q));
        Assert.Null(Bindings.Rebind(GameAction.Interact, KeyCode.H));
        // A key that may not be bound is refused with an exception, so null cannot be mistaken for
        // a refusal.
        Assert.Throws<ArgumentException>(() => Bindings.Rebind(GameAction.Pause, KeyCode.LeftArrow));
        // The rule behind the swap: no two actions ever share a key, so there are as many distinct
        // keys as actions.
        Assert.Equal(Bindings.Actions.Length, Bindings.Actions.Select(Bindings.KeyOf).Distinct().Count());
    }

    [Fact]
    public void Rebinding_in_the_controls_settings_waits_for_a_key_and_warns_about_the_one_it_took()
    {
        using var run = Timeline.Start(GameSetup.RegisterScenes, scene: 0);
        run.Frame();
        WidgetManager.Instance.Push(WidgetName.ControlsSetting, false, true, false, false);
        run.Run(0.5);
        var screen = WidgetManager.Instance.Top!;
        // Looks the label up afresh at each use, and Single makes a missing or doubled row for an
        // action fail the test.
        Text KeyLabel(GameAction a) => screen.GetComponentsInChildren<KeyBindingButton>().Single(k => k.action == a).keyLabel!;

        run.Click(KeyLabel(GameAction.Interact));
        run.Run(0.2);
        Assert.Equal(Localization.GetTranslatedText(TextKeys.SettingsPressKey), KeyLabel(GameAction.Interact).text);
        // Escape normally closes the top screen. While a row waits for a key it may only end the
        // wait, hence the check below that the same screen is still on top.
        run.Press(KeyCode.Escape);                          // gives up
        run.Run(0.2);
        Assert.Equal("F", KeyLabel(GameAction.Interact).text);
        Assert.Same(screen, WidgetManager.Instance.Top);

        run.Click(KeyLabel(GameAction.Interact));
        run.Run(0.2);
        run.Press(KeyCode.Q);
        run.Run(0.5);
        Assert.Equal("Q", KeyLabel(GameAction.Interact).text);
        Assert.Equal("F", KeyLabel(GameAction.ThrowMeat).text);
        // The swap is reported in a pop-up above the controls screen, so the player learns that
        // Throw meat has moved from Q to F.
        var notice = WidgetManager.Instance.GetWidget<wPopUp>(WidgetName.PopUp)!;
        Assert.Same(notice, WidgetManager.Instance.Top);
        Assert.Equal("Q was already used for Throw meat, which now uses F.", notice.m_message!.text);
        Assert.Equal(0, run.Engine.ErrorCount);
    }

    /// <summary>The pad's column works as the keys' does, from the pad itself: South on a pad button starts the
    /// wait (and is not taken as the button chosen), the next button is bound and the action that had it takes
    /// the old one, with a notice; East gives up; the stick's and Start's rows cannot be changed.</summary>
    [Fact]
    public void Rebinding_a_pad_button_from_the_pad_swaps_with_the_action_that_had_it()
    {
        using var run = Timeline.Start(GameSetup.RegisterScenes, scene: 0);
        Input.Feed.PadConnected();
        run.Frame();
        WidgetManager.Instance.Push(WidgetName.ControlsSetting, false, true, false, false);
        run.Run(0.5);
        var screen = WidgetManager.Instance.Top!;
        PadBindingButton Pad(GameAction a) => screen.GetComponentsInChildren<PadBindingButton>().Single(p => p.action == a);
        // The run after the tap lets the screen deal with it before the next button comes, so that
        // South and the button to bind are not taken together.
        void Tap(GamepadButton b) { Input.Feed.TapPad(b); run.Run(0.2); }

        // The row is selected directly, so South acts on it without first walking there with the
        // pad.
        EventSystem.currentSelected = Pad(GameAction.ThrowMeat).button;
        Tap(GamepadButton.South);
        Assert.True(Pad(GameAction.ThrowMeat).isCapturing);
        Tap(GamepadButton.East);                             // gives up, and closes nothing
        Assert.False(Pad(GameAction.ThrowMeat).isCapturing);
        Assert.Same(screen, WidgetManager.Instance.Top);
        Assert.Equal("X", Pad(GameAction.ThrowMeat).label!.text);

        Tap(GamepadButton.South);
        Tap(GamepadButton.North);
        // ThrowMeat began on West, labelled X, and ThrowClock on North, labelled Y. Taking North
        // for the first gives West to the second, which is the exchange the notice spells out.
        Assert.Equal((GamepadButton.North, GamepadButton.West),
                     (PadBindings.ButtonOf(GameAction.ThrowMeat), PadBindings.ButtonOf(GameAction.ThrowClock)));
        Assert.Equal("North", PlayerPrefs.GetString("Settings.Pad.ThrowMeat"));
        var notice = WidgetManager.Instance.GetWidget<wPopUp>(WidgetName.PopUp)!;
        Assert.Equal("Y was already used for Throw clock, which now uses X.", notice.m_message!.text);

        // Locked from both sides: the rows of Pause and Forward cannot be pressed, and Start
        // cannot be given to another action in code either.
        Assert.False(Pad(GameAction.Pause).button!.interactable);
        Assert.False(Pad(GameAction.Forward).button!.interactable);
        Assert.Throws<ArgumentException>(() => PadBindings.Rebind(GameAction.Interact, GamepadButton.Start));
        Input.Feed.PadDisconnected();
        Assert.Equal(0, run.Engine.ErrorCount);
    }

    /// <summary>"No" in the save prompt puts back what the settings screen found when it opened, a setting never
    /// chosen included (it is never chosen again); "yes" keeps what there is, and a later "no" goes back to that.</summary>
    [Fact]
    public void No_in_the_save_prompt_puts_back_the_settings_from_when_the_settings_screen_opened_and_yes_keeps_them()
    {
        // Set before the settings screen opens, so 0.8 is the value that a "No" has to bring back.
        Settings.MusicVolume.Value = 0.8f;
        using var run = Timeline.Start(GameSetup.RegisterScenes, scene: 0);
        run.Frame();
        WidgetManager.Instance.Push(WidgetName.MainMenu, false, false, false, false);
        WidgetManager.Instance.Push(WidgetName.Setting, false, true, false, false);
        run.Run(0.3);
        Button On(WidgetId screen, string name) => WidgetManager.Instance.GetWidget(screen)!.GetComponentsInChildren<Button>().Single(b => b.name == name);
        // Save on the settings screen opens the prompt, and the prompt's button answers it.
        // Settings is the top screen again afterwards, so the round can be repeated without
        // reopening anything.
        void Answer(string button)
        {
            run.Click(On(WidgetName.Setting, "Save"));
            run.Run(0.3);
            run.Click(On(WidgetName.SaveSetting, button));
            run.Run(0.3);
        }

        Settings.MusicVolume.Value = 0.2f;
        Settings.Fullscreen.Value = true;
        Bindings.Rebind(GameAction.Interact, KeyCode.G);
        Answer("No");
        // Fullscreen had no stored value when the screen opened, so IsStored must be false again.
        // Writing its default back would give the same Value but leave a stored choice behind.
        Assert.Equal((0.8f, false, false, KeyCode.F), (Settings.MusicVolume.Value, Settings.Fullscreen.Value, Settings.Fullscreen.IsStored,
                                                      Bindings.KeyOf(GameAction.Interact)));
        Assert.Equal(0.8f, AudioListener.GetGroupVolume(AudioGroup.Music), 4);   // put into effect again

        // "Yes" makes 0.5 the new value to return to, so the "No" that follows undoes 0.1 to 0.5
        // and not to the first 0.8.
        Settings.MusicVolume.Value = 0.5f;
        Answer("Yes");
        Settings.MusicVolume.Value = 0.1f;
        Answer("No");
        Assert.Equal(0.5f, Settings.MusicVolume.Value);
        Assert.Same(WidgetManager.Instance.GetWidget(WidgetName.Setting), WidgetManager.Instance.Top);
        Assert.Equal(0, run.Engine.ErrorCount);
    }

    [Fact]
    public void The_render_scale_slider_stops_only_at_full_three_quarters_and_half_and_the_renderer_follows()
    {
        using var run = Timeline.Start(GameSetup.RegisterScenes, scene: 0);
        run.Frame();
        Assert.Equal(0.75f, RenderSettings.renderScale);    // never chosen: the default preset's
        WidgetManager.Instance.Push(WidgetName.DisplaySetting, false, true, false, false);
        run.Run(0.5);
        var scale = WidgetManager.Instance.Top!.GetComponentsInChildren<SettingSlider>().Single(s => s.setting == Settings.RenderScale);
        Assert.Equal("75 %", scale.valueLabel!.text);

        // Each row is where the handle is let go, the step it must settle on and the label. The
        // nearest step wins: 0.6 is 0.1 away from 0.5 but 0.15 from 0.75, so it becomes 0.5.
        foreach (var (moved, kept, shown) in new[] { (0.6f, 0.5f, "50 %"), (0.7f, 0.75f, "75 %"), (0.95f, 1f, "100 %"), (0.5f, 0.5f, "50 %") })
        {
            // The slider is set as a drag would leave it. After one frame the setting, the handle,
            // the label and the renderer must all agree on the step.
            scale.slider!.value = moved;
            run.Frame();
            Assert.Equal(kept, Settings.RenderScale.Value);
            Assert.Equal(kept, scale.slider.value);          // the handle sits on the step, not where it was let go
            Assert.Equal(shown, scale.valueLabel.text);
            Assert.Equal(kept, RenderSettings.renderScale);
        }
        Assert.Equal("0.5", PlayerPrefs.GetString("Settings.RenderScale"));
        Assert.Equal(0, run.Engine.ErrorCount);
    }

    private static T Only<T>() where T : class => EngineObject.FindObjectOfType<T>(true)!;

    /// <summary>What the settings reach in the level, rounded.</summary>
    private static (float sens, bool invert, float fov, float music, float effects, float brightness, KeyCode use, float touch) InLevel()
    {
        // Reads the objects that use the values, not the settings, so a match proves that they
        // arrived. Touch controls without a CanvasGroup count as fully visible, alpha 1.
        var player = Only<FirstPersonController>();
        return (player.xSensitivity, player.invertY, player.GetComponentInChildren<Camera>()!.fieldOfView,
                AudioListener.GetGroupVolume(AudioGroup.Music), AudioListener.GetGroupVolume(AudioGroup.Effects),
                RenderSettings.brightness, Only<CrosshairGUI>().interactKey, Only<TouchControlsRoot>().GetComponent<CanvasGroup>()?.alpha ?? 1f);
    }

    [Fact]
    public void Stored_settings_reach_a_level_as_it_loads_and_changes_reach_it_at_once()
    {
        var store = PreferenceStore.InMemory();
        store.SetString("Settings.LookSensitivity", "3.5");
        store.SetString("Settings.MusicVolume", "0.25");
        store.SetString("Settings.Key.Interact", "G");
        PlayerPrefs.Store = store;
        using var run = Timeline.Start(e =>
        {
            GameSetup.RegisterScenes(e);
            // Puts a small room in the level's place. It must come after RegisterScenes, since it
            // overwrites an entry of the build list that call fills.
            e.BuildList[1] = new SceneDefinition(GameSetup.LevelPath, FlowRoom.Build);
        }, scene: 1);
        run.Frame();
        // Only look sensitivity, music volume and the Interact key were stored. The other five
        // values are defaults: no inversion, a field of view of 60, effects and brightness at 1,
        // touch controls visible.
        Assert.Equal((3.5f, false, 60f, 0.25f, 1f, 1f, KeyCode.G, 1f), InLevel());
        var slider = SceneObjects.Find("UI/Pause Menu")!.GetComponentInChildren<Slider>(true)!;
        Assert.Equal(3.5f, slider.value);                  // the pause menu's slider shows the same value

        Settings.InvertLook.Value = true;
        Settings.FieldOfView.Value = 80f;
        Settings.EffectsVolume.Value = 0.5f;
        Settings.Brightness.Value = 1.4f;
        Settings.TouchControls.Value = false;
        Bindings.Rebind(GameAction.Interact, KeyCode.H);
        Bindings.Rebind(GameAction.Forward, KeyCode.I);
        // No frame runs between the changes and this check, so writing a setting must itself carry
        // it into the level. Sensitivity and music were not touched and must keep 3.5 and 0.25,
        // and touch controls that are switched off have alpha 0.
        Assert.Equal((3.5f, true, 80f, 0.25f, 0.5f, 1.4f, KeyCode.H, 0f), InLevel());

        run.RunTo(7);                                       // in play: the crosshair's use key and walking follow
        Assert.Equal(KeyCode.H, Input.centreTouchKey);
        run.Hold(KeyCode.I);
        run.Frame();
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));
        run.Release(KeyCode.I);

        // The other direction: a change made through the pause menu must end up in the store, as
        // the text "5".
        FlowRoom.Pause.setSensitivity(5f);                  // the pause slider sets the stored value
        Assert.Equal("5", PlayerPrefs.GetString("Settings.LookSensitivity"));
        Assert.Equal(0, run.Engine.ErrorCount);
    }

    [Fact]
    public void Fullscreen_switched_with_the_window_key_is_kept_like_the_box_and_nothing_switches_it_back()
    {
        PlayerPrefs.Store = PreferenceStore.InMemory();
        PlayerPrefs.SetString("Settings.Fullscreen", "on");    // chosen in the settings once
        using var run = Timeline.Start(e =>
        {
            GameSetup.RegisterScenes(e);
            e.BuildList[1] = new SceneDefinition(GameSetup.LevelPath, FlowRoom.Build);
        }, scene: 1);
        run.Frame();
        Assert.True(Screen.fullScreen);

        // This switches the window without going through Settings, and the frame after it lets the
        // game notice and store "off".
        Screen.ToggleByPlayer();                               // F11 or Alt+Enter in the window
        run.Frame();
        Assert.Equal((false, false, "off"), (Screen.fullScreen, Settings.Fullscreen.Value, PlayerPrefs.GetString("Settings.Fullscreen")));

        // Another setting's change must not put the earlier "on" back into effect, and neither
        // must the level's reload below.
        Settings.MusicVolume.Value = 0.4f;                     // another setting changes
        run.Frame();
        Assert.False(Screen.fullScreen);
        SceneLoader.LoadAsyncLevel(1);                         // the level loads again (a retry)
        // The level loads asynchronously, so it gets half a second before the window is checked
        // again.
        run.Run(0.5);
        Assert.False(Screen.fullScreen);

        Screen.ToggleByPlayer();
        run.Frame();
        Assert.Equal((true, true, "on"), (Screen.fullScreen, Settings.Fullscreen.Value, PlayerPrefs.GetString("Settings.Fullscreen")));
        Assert.Equal(0, run.Engine.ErrorCount);
    }

    [Fact]
    public void The_rebound_pause_key_and_leaving_the_window_pause_play_but_not_the_opening()
    {
        using var run = FlowRoom.Run();
        // Rebound while the level is already running, so the pause control has to follow the new
        // key without a reload.
        Bindings.Rebind(GameAction.Pause, KeyCode.P);
        var pauseButton = SceneObjects.Find("UI/HUD/AndroidControls/Pause Button")!.GetComponent<Image>()!;
        // The steps from here on are planned times, which Check then plays through while it
        // samples the pause state, mostly a tenth of a second after a step.
        run.At(2.0, () => Application.isFocused = false);   // the opening: no pause
        run.At(2.5, () => Application.isFocused = true);
        run.At(7.0, () => run.Press(KeyCode.Escape));        // no longer the pause key
        run.At(7.5, () => run.Press(KeyCode.P));
        run.At(8.0, () => run.Press(KeyCode.P));
        run.At(8.5, () => Application.isFocused = false);
        run.At(9.0, () => Application.isFocused = true);     // coming back leaves it paused
        run.At(9.5, () => run.Press(KeyCode.P));
        run.At(10.0, () =>                                   // the on-screen button still pauses
        {
            Input.Feed.TouchScreen = true;
            // The finger number must be the same in EndTouch, which lifts it before the last check
            // at 10.1.
            Input.Feed.BeginTouch(5, EventSystem.PointerPositionOf(pauseButton));
        });
        run.At(10.05, () => Input.Feed.EndTouch(5));
        // The sample at 2.6 comes after focus was lost and regained. Regaining it does not end a
        // pause, as 9.1 shows, so false here means that the opening was never paused. From 7.6 to
        // 8.1 P pauses and resumes, at 8.6 leaving the window pauses, and at 9.6 P resumes again.
        run.Check(() => FlowRoom.Pause.isPaused,
            (2.6, false),
            (7.1, false),
            (7.6, true),
            (8.1, false),
            (8.6, true),
            (9.1, true),
            (9.6, false),
            (10.1, true));
        Assert.Equal(0, run.Engine.ErrorCount);
    }
}
