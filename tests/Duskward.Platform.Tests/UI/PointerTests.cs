/*
 * Checks how mouse and touch input turns into clicks and pointer events on UI controls: which
 * element is hit, when a press and release make a click, and what cancels one. Each test builds
 * its scene inside TestEngine.Start, ticks so the UI is in place, then feeds input and ticks again
 * so that a frame reads it. Overlap supplies the shared two-button scene with its click counters,
 * and HoldControl records raw events in order. UiKit's Press, MoveTo and Release tick by
 * themselves, while tests that use Input.Feed directly must call e.Tick().
 */
using System.Numerics;
using Duskward.Platform;

namespace Duskward.Platform.Tests.UI;

public class PointerTests : UiTest
{
    /// <summary>Two buttons over the same spot: "back" first, "front" drawn over it.</summary>
    private sealed class Overlap
    {
        public Canvas canvas = null!;
        public Button back = null!, front = null!;
        public int backClicks, frontClicks;
        /// <summary>
        /// Lies inside both buttons: back covers 100 to 200 and front 120 to 220 on each axis, at
        /// one pixel per canvas unit. By the same sums (105, 105) is on back alone and (210, 210)
        /// on front alone.
        /// </summary>
        public Vector2 Spot => new(150, 150);

        /// <summary>
        /// Handed to TestEngine.Start as the scene setup, so the objects are created while the
        /// engine is starting and the fields are null until then.
        /// </summary>
        public void Build()
        {
            canvas = UiKit.Canvas();
            back = UiKit.Button(canvas, "back", 100, 100, 100, 100);
            // Created after back under the same canvas; this sibling order is what puts front on
            // top, so swapping the two lines would turn the expected counts round.
            front = UiKit.Button(canvas, "front", 120, 120, 100, 100);
            back.onClick.AddListener(() => backClicks++);
            front.onClick.AddListener(() => frontClicks++);
        }
    }

    [Fact]
    public void A_click_goes_to_the_topmost_of_two_overlapping_buttons_only()
    {
        var s = new Overlap();
        using var e = TestEngine.Start(s.Build);
        e.Tick();
        UiKit.Click(e, s.Spot);
        Assert.Equal((0, 1), (s.backClicks, s.frontClicks));
        UiKit.Click(e, new Vector2(105, 105)); // only the back button is there
        Assert.Equal((1, 1), (s.backClicks, s.frontClicks));
    }

    /// <summary>
    /// Each row makes one change to the overlap and gives the clicks expected on back and front. A
    /// result of 1, 0 means the pointer passes through to back; 0, 0 means something above still
    /// catches it and the click is lost.
    /// </summary>
    [Theory]
    [InlineData("front inactive", 1, 0)]
    [InlineData("front button disabled", 0, 0)]     // its image still catches the pointer
    [InlineData("front not interactable", 0, 0)]
    [InlineData("front image ignores pointers", 1, 0)]
    [InlineData("blocking group above both", 0, 0)]
    [InlineData("group over front lets pointers through", 1, 0)]
    [InlineData("group over front not interactable", 0, 0)]
    [InlineData("back canvas sorted above", 1, 0)]
    public void What_a_pointer_reaches(string setup, int backClicks, int frontClicks)
    {
        var s = new Overlap();
        using var e = TestEngine.Start(s.Build);
        switch (setup)
        {
            case "front inactive": s.front.gameObject.SetActive(false); break;
            case "front button disabled": s.front.enabled = false; break;
            case "front not interactable": s.front.interactable = false; break;
            case "front image ignores pointers": s.front.GetComponent<Image>()!.raycastTarget = false; break;
            case "blocking group above both":
                {
                    // An invisible overlay under a canvas group that blocks: nothing below gets the click.
                    var overlay = UiKit.Image(s.canvas, "overlay", 0, 0, 1920, 1080, Color.clear);
                    overlay.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
                    break;
                }
            case "group over front lets pointers through":
                // Turning off blocksRaycasts takes front out of the hit test, so back is reached.
                // Turning off interactable, as in the next case, leaves front in the way without
                // letting it click.
                s.front.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
            case "group over front not interactable":
                s.front.gameObject.AddComponent<CanvasGroup>().interactable = false;
                break;
            case "back canvas sorted above":
                {
                    // The higher sortingOrder outranks sibling order. SetParent with false keeps
                    // back's local placement, so it still covers Spot under the new canvas.
                    var top = UiKit.Canvas("top", sortingOrder: 1);
                    s.back.transform.SetParent(top.transform, false);
                    break;
                }
        }
        e.Tick();
        UiKit.Click(e, s.Spot);
        Assert.Equal((backClicks, frontClicks), (s.backClicks, s.frontClicks));
        // Right counts are not enough: the row also fails if the engine counted an error along the
        // way.
        Assert.Equal(0, e.ErrorCount);
    }

    [Fact]
    public void A_click_needs_press_and_release_over_the_same_button()
    {
        var s = new Overlap();
        using var e = TestEngine.Start(s.Build);
        e.Tick();
        var frontOnly = new Vector2(210, 210);
        var backOnly = new Vector2(105, 105);

        UiKit.Press(e, frontOnly);
        Assert.Equal(0, s.frontClicks);               // nothing on the press itself
        // Front got only the press and back only the release, so neither has both halves of a
        // click.
        UiKit.Release(e, backOnly);
        Assert.Equal((0, 0), (s.backClicks, s.frontClicks));

        UiKit.Press(e, backOnly);
        UiKit.MoveTo(e, new Vector2(900, 900));       // wander off and come back before letting go
        UiKit.MoveTo(e, backOnly);
        UiKit.Release(e);
        Assert.Equal((1, 0), (s.backClicks, s.frontClicks));

        UiKit.Press(e, new Vector2(900, 900));        // pressed on empty space
        UiKit.Release(e, frontOnly);
        Assert.Equal((1, 0), (s.backClicks, s.frontClicks));
    }

    [Fact]
    public void A_button_that_goes_away_or_becomes_inert_while_held_does_not_click()
    {
        var s = new Overlap();
        using var e = TestEngine.Start(s.Build);
        e.Tick();
        UiKit.Press(e, s.Spot);
        // Press has already ticked, so front is held when it turns inert; the change must come
        // before Release's tick to be seen at the release.
        s.front.interactable = false;
        UiKit.Release(e);
        s.front.interactable = true;
        UiKit.Press(e, s.Spot);
        // With front gone, the release at the same spot falls on back, which was not the button
        // pressed, so back must stay at 0 too.
        s.front.gameObject.SetActive(false);
        UiKit.Release(e);
        Assert.Equal((0, 0), (s.backClicks, s.frontClicks));
    }

    [Fact]
    public void A_label_on_a_button_passes_the_press_to_the_button()
    {
        Button button = null!;
        int clicks = 0;
        using var e = TestEngine.Start(() =>
        {
            button = UiKit.Button(UiKit.Canvas(), "button", 100, 100, 300, 80);
            var label = new GameObject("label");
            label.transform.SetParent(button.transform, false);
            label.AddComponent<Text>().text = "Resume";
            button.onClick.AddListener(() => clicks++);
        });
        e.Tick();
        // The hit is the label, not the button behind it, so the click below counts only if the
        // press climbs from the Text to its parent Button.
        Assert.IsType<Text>(EventSystem.Raycast(new Vector2(200, 140)));
        UiKit.Click(e, new Vector2(200, 140));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Clicks_work_while_time_is_stopped()
    {
        var s = new Overlap();
        using var e = TestEngine.Start(s.Build);
        e.Tick();
        // Scaled time stands still from here on, yet the ticks inside Click must still carry the
        // press and the release.
        Time.timeScale = 0f;
        UiKit.Click(e, s.Spot);
        Assert.Equal(1, s.frontClicks);
    }

    [Fact]
    public void Touches_click_each_on_their_own_and_a_cancelled_touch_does_not()
    {
        var s = new Overlap();
        using var e = TestEngine.Start(s.Build);
        Input.Feed.TouchScreen = true;
        e.Tick();
        // Finger 3 is on back alone and finger 7 on front alone. Both go down in one frame and up
        // in another, so each id must remember its own pressed button.
        Input.Feed.BeginTouch(3, new Vector2(105, 105));
        Input.Feed.BeginTouch(7, new Vector2(210, 210));
        e.Tick();
        Input.Feed.EndTouch(3);
        Input.Feed.EndTouch(7);
        e.Tick();
        Assert.Equal((1, 1), (s.backClicks, s.frontClicks));

        Input.Feed.BeginTouch(1, s.Spot);
        e.Tick();
        // A cancelled touch ends over the button it pressed, which would otherwise be a click; the
        // counts must stay at 1 and 1.
        Input.Feed.EndTouch(1, cancelled: true);
        e.Tick();
        Assert.Equal((1, 1), (s.backClicks, s.frontClicks));

        // The mouse does not stand in for a finger on a touch screen, but still works as its own pointer.
        UiKit.Click(e, s.Spot);
        Assert.Equal((1, 2), (s.backClicks, s.frontClicks));
    }

    [Theory]
    [InlineData("mouse standing in for a finger")]
    [InlineData("mouse on its own")]
    [InlineData("finger")]
    public void A_press_and_release_between_two_frames_still_clicks(string pointer)
    {
        var s = new Overlap();
        using var e = TestEngine.Start(s.Build);
        // Gives three setups: simulation on without a touch screen, both off, and, for the finger,
        // both on.
        Input.simulateTouchWithMouse = pointer != "mouse on its own";
        Input.Feed.TouchScreen = pointer == "finger";
        e.Tick();
        if (pointer == "finger")
        {
            Input.Feed.BeginTouch(4, s.Spot);
            Input.Feed.EndTouch(4);
        }
        else
        {
            // Position, press and release are all fed with no tick between them, so a reader that
            // looked only at the button's final state would miss the press.
            Input.Feed.MousePosition(s.Spot);
            Input.Feed.MouseButton(0, true);
            Input.Feed.MouseButton(0, false);
        }
        // The count is checked only after two ticks, so the press and the release may be handled
        // in one frame or spread over two.
        e.Tick();
        e.Tick();
        Assert.Equal(1, s.frontClicks);
    }

    /// <summary>A control that reports what its pointer does, as a hold-to-use on-screen button would.</summary>
    private sealed class HoldControl : Selectable
    {
        /// <summary>
        /// Keeps the calls in the order they arrive, so the tests check sequence and positions
        /// together.
        /// </summary>
        public readonly List<string> events = new();
        protected internal override void OnPointerDown(Vector2 p) => events.Add($"down {p.X},{p.Y}");
        protected internal override void OnPointerDrag(Vector2 p) => events.Add($"drag {p.X},{p.Y}");
        protected internal override void OnPointerUp(Vector2 p) => events.Add($"up {p.X},{p.Y}");
        protected internal override void OnPointerClick() => events.Add("click");
    }

    [Fact]
    public void Controls_built_on_the_base_see_down_drag_up_and_click()
    {
        HoldControl hold = null!;
        using var e = TestEngine.Start(() =>
        {
            var go = UiKit.Box(UiKit.Canvas(), "hold", 0, 0, 200, 200);
            // The Image gives the pointer something to hit; the control on the same object then
            // receives the press.
            go.AddComponent<Image>();
            hold = go.AddComponent<HoldControl>();
        });
        Input.Feed.TouchScreen = true;
        e.Tick();
        Input.Feed.BeginTouch(0, new Vector2(50, 50));
        e.Tick();
        Assert.True(hold.isPressed);
        // Moves far outside the 200 by 200 box. The control that was pressed still gets the drag
        // and the later up, but no click, because the release is not over it.
        Input.Feed.MoveTouch(0, new Vector2(600, 50));
        e.Tick();
        e.Tick();                                         // held still: no drag reported
        Input.Feed.EndTouch(0);
        e.Tick();
        Assert.False(hold.isPressed);
        // Reported y runs down from the top of the 1080 pixel window while fed y runs up from the
        // bottom: 1080 - 50 = 1030.
        Assert.Equal(new[] { "down 50,1030", "drag 600,1030", "up 600,1030" }, hold.events);

        hold.events.Clear();
        Input.Feed.BeginTouch(1, new Vector2(50, 50));
        e.Tick();
        // A cancelled touch still reports up, so a held control is let go, but no click follows.
        // The plain tap after it, at 1080 - 60 = 1020, ends with one.
        Input.Feed.EndTouch(1, cancelled: true);
        e.Tick();
        Input.Feed.BeginTouch(2, new Vector2(60, 60));
        e.Tick();
        Input.Feed.EndTouch(2);
        e.Tick();
        Assert.Equal(new[] { "down 50,1030", "up 50,1030", "down 60,1020", "up 60,1020", "click" }, hold.events);
    }

    [Fact]
    public void Pointer_over_ui_queries()
    {
        var s = new Overlap();
        Image see = null!;
        using var e = TestEngine.Start(() =>
        {
            s.Build();
            see = UiKit.Image(s.canvas, "passive", 1000, 100, 100, 100);
            // The image covers 1000 to 1100 by 100 to 200, so finger 2 at (1050, 150) is inside it
            // and only this flag keeps the query false.
            see.raycastTarget = false;
        });
        Input.Feed.TouchScreen = true;
        e.Tick();
        Input.Feed.BeginTouch(0, s.Spot);
        Input.Feed.BeginTouch(1, new Vector2(1500, 900));
        Input.Feed.BeginTouch(2, new Vector2(1050, 150));
        e.Tick();
        Assert.True(EventSystem.IsPointerOverUI(0));
        Assert.False(EventSystem.IsPointerOverUI(1));
        Assert.False(EventSystem.IsPointerOverUI(2));   // the image there ignores pointers
        Assert.False(EventSystem.IsPointerOverUI(9));   // no such finger
        Assert.Same(s.front.GetComponent<Image>(), EventSystem.Raycast(s.Spot));

        Input.Feed.MousePosition(new Vector2(105, 105));
        e.Tick();
        Assert.True(EventSystem.IsPointerOverUI(EventSystem.MousePointer));
        // No tick follows, so the query must go by the canvas's present state and not by an answer
        // kept from the last frame.
        s.canvas.enabled = false;
        Assert.False(EventSystem.IsPointerOverUI(0));
    }

    [Fact]
    public void A_listener_that_hides_its_own_panel_stops_later_presses_in_the_same_frame()
    {
        Button a = null!, b = null!;
        int bClicks = 0;
        using var e = TestEngine.Start(() =>
        {
            var canvas = UiKit.Canvas();
            a = UiKit.Button(canvas, "a", 100, 100, 100, 100);
            b = UiKit.Button(canvas, "b", 300, 100, 100, 100);
            // Runs while the frame's releases are being handled. Finger 0 is dealt with first, so
            // b is already inactive when finger 1's release comes up, although b was properly
            // pressed.
            a.onClick.AddListener(() => b.gameObject.SetActive(false));
            b.onClick.AddListener(() => bClicks++);
        });
        Input.Feed.TouchScreen = true;
        e.Tick();
        Input.Feed.BeginTouch(0, new Vector2(150, 150));
        Input.Feed.BeginTouch(1, new Vector2(350, 150));
        e.Tick();
        Input.Feed.EndTouch(0);
        Input.Feed.EndTouch(1);
        e.Tick();
        Assert.False(b.gameObject.activeSelf);
        Assert.Equal(0, bClicks);
    }
}
