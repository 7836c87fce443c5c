/*
 * Runs the real menu scene frame by frame and checks how it answers the player: button faces under
 * the pointer, keyboard selection and movement, Escape, the mark on the current language and the
 * loading label. Menu starts a run for nearly all the tests, while the click test builds its own
 * Timeline to choose the frame length. The tests follow one pattern: feed input or set a state,
 * let a frame or a short run pass so that the scene reacts, then read the result. Objects are
 * looked up by their path in the scene, so renaming one there breaks the tests that use it.
 */
using System.Numerics;
using Duskward.Game.Core;
using Duskward.Game.Menus;
using Duskward.Game.SceneData;
using Duskward.Game.Scenes;
using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Game.Tests.Menus;

public class MenuFeelTests
{
    public MenuFeelTests()
    {
        // A player who chose their difficulty before: Play goes straight to the night.
        PlayerPrefs.SetString(Settings.Difficulty.Key, nameof(Difficulty.Normal));
        GameSetup.RegisterResources();
    }

    private static Timeline Menu() => Timeline.Start(GameSetup.RegisterScenes, scene: 0);

    /// <summary>The colour the face of <paramref name="control"/> was drawn with in the last frame, in 0..255 steps.</summary>
    private static (int r, int g, int b) FaceColour(Component control)
    {
        // The face is recognised by its area alone: the first rectangle command that covers
        // exactly the control's screen rectangle. First throws if the control was not drawn in the
        // last frame.
        var rect = control.GetComponent<RectTransform>()!.GetScreenRect();
        var c = UiDrawList.Commands.First(d => d.kind == UiDrawKind.Rect && d.rect.Equals(rect)).color;
        // Multiplying by alpha gives the colour as it would look over black, whatever lies behind
        // it. Red 0.5 at alpha 0.5 becomes 0.25, which is 63.75 of 255 and rounds to 64.
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return (B(c.r * c.a), B(c.g * c.a), B(c.b * c.a));
    }

    [Fact]
    public void Pointing_at_and_pressing_a_button_change_its_face_so_it_shows()
    {
        using var run = Menu();
        var play = SceneObjects.Find("Menu Canvas/Next Arrow")!.GetComponent<Button>()!;
        run.Run(0.2);
        var normal = FaceColour(play);
        Input.Feed.MousePosition(EventSystem.PointerPositionOf(play));
        run.Frame();
        var hover = FaceColour(play);
        Input.Feed.MouseButton(0, true);
        run.Frame();
        var pressed = FaceColour(play);
        // No frame is run after this, so the release is not played out as a click on Play.
        Input.Feed.MouseButton(0, false);
        Input.Feed.MousePosition(Vector2.Zero);

        // The limits are in steps of 255, so a change has to be large enough to see: with a normal
        // red of 100, a hover red of 125 passes and 124 fails. Pressing must then add at least 20
        // more red and leave red above twice the green.
        Assert.True(hover.r - normal.r >= 25 && hover.g > normal.g, $"hover {hover} against {normal}");
        Assert.True(pressed.r - hover.r >= 20 && pressed.r > 2 * pressed.g, $"pressed {pressed} against {hover}");
    }

    [Fact]
    public void The_keyboard_moves_through_the_menu_presses_with_Return_and_goes_back_with_Escape()
    {
        using var run = Menu();
        run.Run(0.5);
        var toggle = SceneObjects.Find("Menu Canvas/Settings/Settings Toggle")!.GetComponent<Toggle>()!;
        var options = SceneObjects.Find("Menu Canvas/Settings/Tray/Options")!.GetComponent<Button>()!;

        run.Press(KeyCode.Tab);                             // the keyboard starts on Play
        run.Frame();
        Assert.Same(SceneObjects.Find("Menu Canvas/Next Arrow")!.GetComponent<Button>(), EventSystem.currentSelected);
        // Every arrow gets a frame of its own, because the next one starts from the selection the
        // last one left.
        foreach (var key in new[] { KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.RightArrow, KeyCode.UpArrow })
        {
            run.Press(key);                                 // into the language grid's top row, then up to the gear
            run.Frame();
        }
        Assert.Same(toggle, EventSystem.currentSelected);
        // currentSelected is what the event system holds, and this state is what the control
        // itself reports, so the two are checked separately.
        Assert.Equal(SelectionState.Selected, toggle.currentSelectionState);
        run.Press(KeyCode.Return);
        run.Run(0.4);
        Assert.True(toggle.isOn);
        run.Press(KeyCode.DownArrow);                       // into the tray, just below
        run.Frame();
        Assert.Same(options, EventSystem.currentSelected);
        run.Press(KeyCode.Return);
        run.Run(0.5);
        Assert.Equal(WidgetName.MainMenu, WidgetManager.Instance.Top!.Id);

        run.Press(KeyCode.Tab);                             // only the options screen's controls are in reach now
        run.Frame();
        var first = EventSystem.currentSelected!;
        Assert.Equal("Settings", first.name);
        run.Press(KeyCode.Return);
        run.Run(0.5);
        Assert.Equal(WidgetName.Setting, WidgetManager.Instance.Top!.Id);
        // Each Escape takes away just the top screen: the first uncovers MainMenu, the second
        // empties the stack.
        run.Press(KeyCode.Escape);
        run.Run(0.5);
        Assert.Equal(WidgetName.MainMenu, WidgetManager.Instance.Top!.Id);
        run.Press(KeyCode.Escape);
        run.Run(0.5);
        Assert.Empty(WidgetManager.Instance.Stack);
        Assert.False(toggle.isOn);                          // the tray rolled up as Options was used

        // The stack is empty by now and the panel is switched on directly, so this Escape has to
        // close something that was never pushed as a widget.
        SceneObjects.Find("Rate Canvas/Rate Panel")!.SetActive(true);
        run.Press(KeyCode.Escape);
        run.Frame();
        Assert.False(SceneObjects.Find("Rate Canvas/Rate Panel")!.activeSelf);
        Assert.Equal(0, run.Engine.ErrorCount);
    }

    /// <summary>
    /// Selectable matches buttons and toggles alike, so one helper serves every path below. A wrong
    /// path ends in a null reference here, not in a failed assertion later.
    /// </summary>
    private static Selectable Control(string path) => SceneObjects.Find(path)!.GetComponent<Selectable>()!;

    private const string Play = "Menu Canvas/Next Arrow", Quit = "Menu Canvas/Quit", Gear = "Menu Canvas/Settings/Settings Toggle";
    /// <summary>
    /// Ends in a slash so that a language's own name, which is also its button's object name, can
    /// be appended.
    /// </summary>
    private const string Grid = "Menu Canvas/Languages/Language Menu/";

    /// <summary>
    /// Return is left out because as the first key it presses Play at once, which has its own test
    /// below.
    /// </summary>
    public static TheoryData<KeyCode> FirstKeys => new() { KeyCode.Tab, KeyCode.DownArrow, KeyCode.UpArrow, KeyCode.LeftArrow, KeyCode.RightArrow };

    /// <summary>Nothing shows the keyboard's selection until a key is used; the first key lands on Play, whatever it is.</summary>
    [Theory]
    [MemberData(nameof(FirstKeys))]
    public void The_first_key_on_the_menu_selects_Play(KeyCode key)
    {
        using var run = Menu();
        run.Run(0.5);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Selectable>(), s => s.currentSelectionState == SelectionState.Selected);
        run.Press(key);
        run.Frame();
        Assert.Same(Control(Play), EventSystem.currentSelected);
        Assert.Equal(SelectionState.Selected, Control(Play).currentSelectionState);
    }

    /// <summary>
    /// This holds only while nothing has been selected yet. Once a selection has been lost, Return
    /// merely selects Play, as the test about the vanished control shows.
    /// </summary>
    [Fact]
    public void Return_on_the_menu_before_any_other_key_presses_Play()
    {
        using var run = Menu();
        run.Run(0.5);
        var cover = SceneObjects.Find("Fade Canvas/Black Image")!;
        Assert.False(cover.activeSelf);
        run.Press(KeyCode.Return);
        run.Frame();
        Assert.True(cover.activeSelf);   // the fade into the level has begun
    }

    /// <summary>The panels a scene builds closed were never on screen: nothing shields the menu from the first
    /// click, even when the first frames are slow and the clock's seconds come in steps of a tenth.</summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    public void A_click_counts_in_the_first_frame_the_menu_is_drawn(float frame)
    {
        // The frame length is passed in so that the same steps run at a sixtieth and at a tenth of
        // a second. A click is a press and, a frame later, the release, hence the two frames after
        // it.
        using var run = new Timeline(TestEngine.Start(GameSetup.RegisterScenes, 0), frame);
        run.Frame();
        run.Click(Control(Quit));
        run.Frame();
        run.Frame();
        Assert.True(run.Engine.QuitRequested);
    }

    /// <summary>Rating with the keyboard: the panel closes itself under the selected star, and the player's next
    /// Return must not start the game from a menu that shows no selection.</summary>
    [Fact]
    public void After_the_selected_control_goes_away_Return_only_selects_Play_again()
    {
        using var run = Menu();
        run.Run(0.5);
        var panel = SceneObjects.Find("Rate Canvas/Rate Panel")!;
        panel.SetActive(true);
        run.Frame();
        EventSystem.currentSelected = Control("Rate Canvas/Rate Panel/Panel/Star 3");
        run.Press(KeyCode.Return);
        // The panel closes two seconds after a rating, so 2.1 seconds ends just behind that
        // moment.
        run.Run(2.1);
        Assert.False(panel.activeSelf);
        run.Press(KeyCode.Return);                          // just after the close: the closed panel still keeps the keys
        run.Frame();
        Assert.NotSame(Control(Play), EventSystem.currentSelected);
        // A closed panel holds input back for a while. One more second outlasts that, so the next
        // Return reaches the menu.
        run.Run(1.0);
        run.Press(KeyCode.Return);
        run.Frame();
        Assert.Same(Control(Play), EventSystem.currentSelected);
        Assert.False(SceneObjects.Find("Fade Canvas/Black Image")!.activeSelf);
        run.Press(KeyCode.Return);                          // now it shows, Return presses it
        run.Frame();
        Assert.True(SceneObjects.Find("Fade Canvas/Black Image")!.activeSelf);
    }

    /// <summary>
    /// Every row is a single step from a selection set by hand, so a failure points at one move.
    /// Rows that name the same control twice check that the selection stays where it is at an edge.
    /// </summary>
    public static TheoryData<string, KeyCode, string> Moves => new()
    {
        // from, key → selected after it
        { Grid + "Français", KeyCode.RightArrow, Grid + "Français" },   // the grid's right edge: it stays, the gear is up, not right
        { Grid + "Français", KeyCode.UpArrow, Gear },
        { Gear, KeyCode.DownArrow, Grid + "Français" },
        { Grid + "English", KeyCode.RightArrow, Grid + "Français" },
        { Grid + "English", KeyCode.LeftArrow, Play },
        { Grid + "Magyar", KeyCode.LeftArrow, Grid + "Deutsch" },
        { Grid + "Deutsch", KeyCode.UpArrow, Grid + "English" },
        { Grid + "Bahasa Indonesia", KeyCode.LeftArrow, Quit },
        { Quit, KeyCode.RightArrow, Grid + "Bahasa Indonesia" },
        { Grid + "Español", KeyCode.DownArrow, Grid + "Español" },     // the bottom edge
        { Play, KeyCode.DownArrow, Quit },
        { Play, KeyCode.LeftArrow, Play },                              // the left edge
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void An_arrow_goes_to_the_nearest_control_that_way_and_stops_at_an_edge(string from, KeyCode key, string to)
    {
        using var run = Menu();
        run.Run(0.5);
        EventSystem.currentSelected = Control(from);
        run.Press(key);
        run.Frame();
        // The null-conditional turns a lost selection into a failed comparison instead of an
        // exception.
        Assert.Equal(Control(to).name, EventSystem.currentSelected?.name);
    }

    [Fact]
    public void A_selected_slider_takes_left_and_right_as_steps_of_its_value()
    {
        using var run = Menu();
        run.Frame();
        WidgetManager.Instance.Push(WidgetName.AudioSetting, false, true, false, false);
        run.Run(0.5);
        run.Press(KeyCode.Tab);
        run.Frame();
        Assert.Equal("Music", EventSystem.currentSelected!.name);
        run.Press(KeyCode.LeftArrow);
        run.Frame();
        run.Press(KeyCode.LeftArrow);
        run.Frame();
        // The volume starts at its default of 1, so two presses that end at 0.9 make 0.05 a step.
        // Four decimals leave room for float rounding.
        Assert.Equal(0.9f, Settings.MusicVolume.Value, 4);
        // Down is not a step for the slider but leaves it for the next control, so only left and
        // right are taken by the value.
        run.Press(KeyCode.DownArrow);
        run.Frame();
        Assert.Equal("Effects", EventSystem.currentSelected!.name);
    }

    [Fact]
    public void The_language_in_use_is_marked_and_no_other()
    {
        // The language is stored before the scene starts, so the menu finds it while it is being
        // built.
        PlayerPrefs.SetString(Localization.LanguageKey, "hungarian");
        using var run = Menu();
        run.Frame();
        var marked = EngineObject.FindObjectsOfType<ChangeLanguage>()
            .Where(b => b.transform.Find("Chosen") is not null).Select(b => b.newLanguage).ToArray();
        Assert.Equal([Localization.Languages.hungarian], marked);
    }

    [Fact]
    public void Loading_shows_with_running_dots_once_the_cover_is_black()
    {
        using var run = Menu();
        run.Frame();
        var label = SceneObjects.Find("Fade Canvas/Loading")!.GetComponent<Text>()!;
        var cover = SceneObjects.Find("Fade Canvas/Black Image")!.GetComponent<Image>()!;
        // The cover is set by hand in place of a real fade: half transparent must leave the label
        // empty, and only full black may start the dots.
        cover.gameObject.SetActive(true);
        cover.color = new Color(0, 0, 0, 0.5f);
        run.Frame();
        Assert.Equal("", label.text);
        cover.color = Color.black;
        var seen = new HashSet<string>();
        // The set drops repeats, so sixty frames must show all three texts and no other, an empty
        // label included. Ordering puts the shorter text first because each is the beginning of
        // the next.
        for (int i = 0; i < 60; i++)
        {
            run.Frame();
            seen.Add(label.text);
        }
        Assert.Equal(["Loading.", "Loading..", "Loading..."], seen.Order());
    }
}
