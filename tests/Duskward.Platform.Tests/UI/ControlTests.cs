/*
 * Drives sliders, toggles and buttons with a simulated pointer and checks their values, the
 * notifications they send and what gets drawn. Scenes are built in the TestEngine.Start callback.
 * Pointer helpers such as UiKit.Press carry the input through to the controls, so assertions
 * follow them directly, whereas state set from code needs e.Tick before the draw list shows it.
 * Pointer positions count y upward from the window's bottom, like canvas positions and unlike
 * drawn rectangles.
 */
using System.Numerics;
using Duskward.Platform;

namespace Duskward.Platform.Tests.UI;

public class ControlTests : UiTest
{
    /// <summary>A slider whose track spans x 100..500 (canvas and window pixels) at y 480..520.</summary>
    private sealed class SliderScene
    {
        public Slider slider = null!;
        public RectTransform fill = null!, handle = null!;
        /// <summary>
        /// Collects each value passed to onValueChanged in order, so a test catches extra
        /// notifications as well as missing ones.
        /// </summary>
        public readonly List<float> changes = new();

        /// <summary>
        /// Must run inside the Start callback. The two area objects get no RectTransform of their
        /// own and so fill the root, which makes the anchors of the fill and the handle fractions
        /// of the whole track. The listener is added last, so the setup leaves nothing in changes.
        /// </summary>
        public void Build()
        {
            var canvas = UiKit.Canvas();
            var root = UiKit.Box(canvas, "slider", 100, 480, 400, 40);
            root.AddComponent<Image>();
            var fillArea = new GameObject("fill area");
            fillArea.transform.SetParent(root.transform, false);
            var fillGo = new GameObject("fill");
            fillGo.transform.SetParent(fillArea.transform, false);
            fillGo.AddComponent<Image>();
            fill = RectTransform.Of(fillGo);
            var handleArea = new GameObject("handle area");
            handleArea.transform.SetParent(root.transform, false);
            var handleGo = new GameObject("handle");
            handleGo.transform.SetParent(handleArea.transform, false);
            handle = handleGo.AddComponent<RectTransform>();
            // Only the width is fixed. The slider moves the handle by its anchors, which keeps it
            // 20 wide and centred on the value.
            handle.sizeDelta = new Vector2(20, 0);
            var handleImage = handleGo.AddComponent<Image>();
            slider = root.AddComponent<Slider>();
            slider.fillRect = fill;
            slider.handleRect = handle;
            slider.targetGraphic = handleImage;
            // With a range of 0 to 10 over 400 pixels, one unit of value is 40 pixels of track.
            slider.maxValue = 10f;
            slider.onValueChanged.AddListener(changes.Add);
        }
    }

    [Fact]
    public void Pressing_and_dragging_a_slider_sets_its_value_along_the_track()
    {
        var s = new SliderScene();
        using var e = TestEngine.Start(s.Build);
        e.Tick();
        // (200 - 100) / 400 = 0.25 of the track, which is 2.5 in the range. The fill's right
        // anchor and the handle's anchors take the same fraction.
        UiKit.Press(e, new Vector2(200, 500));
        Assert.Equal(2.5f, s.slider.value, 4);
        Assert.Equal(0.25f, s.slider.normalizedValue, 4);
        Assert.Equal(0.25f, s.fill.anchorMax.X, 4);
        Assert.Equal(new Vector2(0.25f, 0), s.handle.anchorMin);
        Assert.Equal(200f, s.handle.GetScreenRect().center.X, 3);

        UiKit.MoveTo(e, new Vector2(400, 900));         // the drag follows x only, wherever the pointer is
        Assert.Equal(7.5f, s.slider.value, 4);
        UiKit.MoveTo(e, new Vector2(2000, 500));        // and clamps at the ends
        Assert.Equal(10f, s.slider.value);
        UiKit.MoveTo(e, new Vector2(2000, 400));        // no change, no notification
        UiKit.Release(e, new Vector2(-50, 500));       // letting go does not move it
        Assert.Equal(10f, s.slider.value);
        // One entry for each real change. The second move beyond the end clamps to 10 again and
        // adds nothing.
        Assert.Equal(new[] { 2.5f, 7.5f, 10f }, s.changes);

        UiKit.MoveTo(e, new Vector2(300, 500));         // hovering without a press does nothing
        Assert.Equal(10f, s.slider.value);
    }

    [Fact]
    public void Slider_value_rules()
    {
        var s = new SliderScene();
        using var e = TestEngine.Start(s.Build);
        // The value is clamped before listeners hear of it, so changes receives 10 and not 42.
        s.slider.value = 42f;
        Assert.Equal(10f, s.slider.value);
        s.slider.SetValueWithoutNotify(4f);
        Assert.Equal(4f, s.slider.value);
        Assert.Equal(0.4f, s.fill.anchorMax.X, 4);
        // NaN is refused outright: the value stays at 4 and no listener is called. Clamping alone
        // would not stop it, since comparisons with NaN are false.
        s.slider.value = float.NaN;
        Assert.Equal(4f, s.slider.value);
        Assert.Equal(new[] { 10f }, s.changes);

        s.slider.wholeNumbers = true;
        e.Tick();
        UiKit.Press(e, new Vector2(215, 500));          // 2.875 → 3
        UiKit.Release(e);
        Assert.Equal(3f, s.slider.value);

        // The value 3 lies below the new minimum and moves up to 5, which is now the start of the
        // range: (5 - 5) / (10 - 5) = 0.
        s.slider.minValue = 5f;                          // a new range pulls the value in
        Assert.Equal(5f, s.slider.value);
        Assert.Equal(0f, s.slider.normalizedValue);
    }

    [Fact]
    public void A_vertical_slider_runs_up_the_screen_and_an_inert_one_ignores_presses()
    {
        var s = new SliderScene();
        using var e = TestEngine.Start(s.Build);
        s.slider.direction = SliderDirection.BottomToTop;
        e.Tick();
        // The x of 300 is the middle of the track and would give 5 on a horizontal slider, so a
        // result of 2.5 shows that y is being read.
        UiKit.Press(e, new Vector2(300, 490));          // a quarter of the way up the 40-unit track
        UiKit.Release(e);
        Assert.Equal(2.5f, s.slider.value, 4);
        Assert.Equal(0.25f, s.fill.anchorMax.Y, 4);

        s.slider.interactable = false;
        // This position would give 8.75 on a working slider, so an unchanged 2.5 means the press
        // was ignored.
        UiKit.Press(e, new Vector2(300, 515));
        UiKit.Release(e);
        Assert.Equal(2.5f, s.slider.value, 4);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_tells_its_listeners()
    {
        Toggle toggle = null!;
        Image check = null!;
        var seen = new List<bool>();
        using var e = TestEngine.Start(() =>
        {
            var canvas = UiKit.Canvas();
            var box = UiKit.Box(canvas, "toggle", 100, 100, 60, 60);
            box.AddComponent<Image>().color = Color.gray;
            // Covers 110 to 150 in both directions, so a click at 130, 130 lands on the check mark
            // while it shows. The toggle on the parent must still receive it.
            check = UiKit.Image(RectTransform.Of(box), "check", 10, 10, 40, 40, Color.green);
            toggle = box.AddComponent<Toggle>();
            toggle.graphic = check;
            toggle.onValueChanged.AddListener(seen.Add);
        });
        e.Tick();
        Assert.True(toggle.isOn);
        Assert.Contains(UiDrawList.Commands, c => c.color == Color.green);

        UiKit.Click(e, new Vector2(130, 130));
        Assert.False(toggle.isOn);
        Assert.DoesNotContain(UiDrawList.Commands, c => c.color == Color.green);
        UiKit.Click(e, new Vector2(130, 130));
        Assert.True(toggle.isOn);
        Assert.Equal(new[] { false, true }, seen);

        // Turns the toggle off without telling listeners. The assignment that follows then matches
        // the current state and is silent too, yet the check mark still has to vanish on the next
        // tick.
        toggle.SetIsOnWithoutNotify(false);
        toggle.isOn = false;                              // no change, no call
        Assert.Equal(new[] { false, true }, seen);
        e.Tick();
        Assert.DoesNotContain(UiDrawList.Commands, c => c.color == Color.green);

        toggle.interactable = false;
        UiKit.Click(e, new Vector2(130, 130));
        Assert.False(toggle.isOn);
    }

    [Fact]
    public void A_button_tints_its_image_by_state()
    {
        Button button = null!;
        using var e = TestEngine.Start(() =>
        {
            button = UiKit.Button(UiKit.Canvas(), "button", 100, 100, 100, 100);
            // Green differs from red and blue so that a multiplied tint can be told from a
            // replaced colour: pressed gives 0.784 * 0.5 = 0.392.
            button.GetComponent<Image>()!.color = new Color(1f, 0.5f, 1f, 1f);
        });
        // Also asserts that the button yields exactly one draw command, so it fails if the image
        // is missing or drawn twice.
        Color Drawn() => Assert.Single(UiDrawList.Commands).color;
        var away = new Vector2(1000, 1000);
        UiKit.MoveTo(e, away);
        Assert.Equal(new Color(1f, 0.5f, 1f, 1f), Drawn());

        UiKit.MoveTo(e, new Vector2(150, 150));         // the free mouse hovers over it
        Assert.Equal(0.961f, Drawn().r, 3);

        UiKit.Press(e, new Vector2(150, 150));
        Assert.Equal(new Color(0.784f, 0.392f, 0.784f, 1f).r, Drawn().r, 3);
        Assert.Equal(0.392f, Drawn().g, 3);
        UiKit.MoveTo(e, away);                           // held but off the button: not shown pressed
        Assert.Equal(1f, Drawn().r, 3);
        UiKit.Release(e);

        button.interactable = false;
        e.Tick();
        // The disabled tint scales alpha as well, so 1 becomes 0.502 and the button looks faded.
        Assert.Equal(new Color(0.784f, 0.392f, 0.784f, 0.502f), Drawn());
        // The image's own colour is never changed by the tint.
        Assert.Equal(new Color(1f, 0.5f, 1f, 1f), button.GetComponent<Image>()!.color);

        button.interactable = true;
        // With no transition the press still happens, but the image keeps its own colour.
        button.transition = Transition.None;
        UiKit.Press(e, new Vector2(150, 150));
        Assert.Equal(new Color(1f, 0.5f, 1f, 1f), Drawn());
    }
}
