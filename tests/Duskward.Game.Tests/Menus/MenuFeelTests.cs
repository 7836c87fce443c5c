using System.Numerics;
using Duskward.Platform;

namespace Duskward.Game.Tests.Menus;

public class MenuFeelTests : IDisposable
{
    public MenuFeelTests()
    {
        PlayerPrefs.Store = PreferenceStore.InMemory();
        GameSetup.RegisterResources();
    }

    public void Dispose() => Engine.Current?.Dispose();

    private static Timeline Menu() => Timeline.Start(GameSetup.RegisterScenes, scene: 0);

    /// <summary>The colour the face of <paramref name="control"/> was drawn with in the last frame, in 0..255 steps.</summary>
    private static (int r, int g, int b) FaceColour(Component control)
    {
        var rect = control.GetComponent<RectTransform>()!.GetScreenRect();
        var c = UiDrawList.Commands.First(d => d.kind == UiDrawKind.Rect && d.rect.Equals(rect)).color;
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
        Input.Feed.MouseButton(0, false);
        Input.Feed.MousePosition(Vector2.Zero);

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

        run.Press(KeyCode.Tab);                             // reading order: the gear in the top corner first
        run.Frame();
        Assert.Same(toggle, EventSystem.currentSelected);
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
        run.Press(KeyCode.Escape);
        run.Run(0.5);
        Assert.Equal(WidgetName.MainMenu, WidgetManager.Instance.Top!.Id);
        run.Press(KeyCode.Escape);
        run.Run(0.5);
        Assert.Empty(WidgetManager.Instance.Stack);
        Assert.False(toggle.isOn);                          // the tray rolled up as Options was used

        SceneObjects.Find("Rate Canvas/Rate Panel")!.SetActive(true);
        run.Press(KeyCode.Escape);
        run.Frame();
        Assert.False(SceneObjects.Find("Rate Canvas/Rate Panel")!.activeSelf);
        Assert.Equal(0, run.Engine.ErrorCount);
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
        Assert.Equal(0.9f, Settings.MusicVolume.Value, 4);
        run.Press(KeyCode.DownArrow);
        run.Frame();
        Assert.Equal("Effects", EventSystem.currentSelected!.name);
    }

    [Fact]
    public void The_language_in_use_is_marked_and_no_other()
    {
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
        cover.gameObject.SetActive(true);
        cover.color = new Color(0, 0, 0, 0.5f);
        run.Frame();
        Assert.Equal("", label.text);
        cover.color = Color.black;
        var seen = new HashSet<string>();
        for (int i = 0; i < 60; i++)
        {
            run.Frame();
            seen.Add(label.text);
        }
        Assert.Equal(["Loading.", "Loading..", "Loading..."], seen.Order());
    }
}
