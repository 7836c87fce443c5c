using System.Numerics;
using Duskward.Platform;
using Duskward.Platform.Tests.UI;

namespace Duskward.Platform.Tests.Touch;

public class TouchControlsTests : UiTest
{
    /// <summary>A canvas with an Escape button at (100, 100)-(200, 200) and the keys its frames saw.</summary>
    private sealed class Pad
    {
        public Canvas canvas = null!;
        public TouchButton button = null!;
        public readonly List<string> seen = new();

        public void Build()
        {
            canvas = UiKit.Canvas();
            var go = UiKit.Box(canvas, "Pause", 100, 100, 100, 100);
            go.AddComponent<Image>();
            button = go.AddComponent<TouchButton>();
            button.keyCode = KeyCode.Escape;
            new GameObject("Probe").AddComponent<Probe>().pad = this;
        }
    }

    /// <summary>Writes what an update sees of the Escape key: d(own), h(eld), u(p), or "." for nothing.</summary>
    private sealed class Probe : Component
    {
        public Pad pad = null!;
        protected override void Update()
        {
            string s = (TouchControls.GetKeyDown(KeyCode.Escape) ? "d" : "") + (TouchControls.GetKey(KeyCode.Escape) ? "h" : "")
                     + (TouchControls.GetKeyUp(KeyCode.Escape) ? "u" : "");
            pad.seen.Add(s.Length == 0 ? "." : s);
        }
    }

    private static readonly Vector2 OnButton = new(150, 150);

    // Steps fed before each frame, and what the updates of that frame saw of the Escape key.
    public static TheoryData<string, string[], string> Presses => new()
    {
        // A finger's press shows in the frame after the UI pass that took it, like a key pressed between frames.
        { "finger press and lift", ["begin", "", "", "end", "", ""], ". dh h h u ." },
        { "tap inside one frame", ["begin end", "", ""], ". dh u" },
        { "finger down beside the button", ["begin-off", "", "end"], ". . ." },
        { "keyboard key", ["key-down", "", "key-up", ""], "dh h u ." },
        // Two fingers on one button are one press; the key is held until the last one lifts.
        { "two fingers", ["begin", "begin2", "end", "", "end2", ""], ". dh h h h u" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_button_is_its_key_from_the_frame_after_its_press(string _, string[] steps, string expected)
    {
        var pad = new Pad();
        using var e = TestEngine.Start(pad.Build);
        var feed = Input.Feed;
        feed.TouchScreen = true;
        e.Tick();
        pad.seen.Clear();
        foreach (var step in steps)
        {
            foreach (var act in step.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                switch (act)
                {
                    case "begin": feed.BeginTouch(1, OnButton); break;
                    case "begin2": feed.BeginTouch(2, OnButton + new Vector2(10, 0)); break;
                    case "begin-off": feed.BeginTouch(1, new Vector2(400, 400)); break;
                    case "end": feed.EndTouch(1); break;
                    case "end2": feed.EndTouch(2); break;
                    case "key-down": feed.KeyDown(KeyCode.Escape); break;
                    case "key-up": feed.KeyUp(KeyCode.Escape); break;
                }
            }
            e.Tick();
        }
        Assert.Equal(expected, string.Join(' ', pad.seen));
        Assert.Equal(0, e.ErrorCount);
    }

    [Fact]
    public void A_button_switched_off_under_a_finger_lets_its_key_go()
    {
        var pad = new Pad();
        using var e = TestEngine.Start(pad.Build);
        Input.Feed.TouchScreen = true;
        Input.Feed.BeginTouch(1, OnButton);
        e.Tick();
        e.Tick();
        Assert.True(TouchControls.GetKey(KeyCode.Escape));
        pad.button.gameObject.SetActive(false);
        e.Tick();
        Assert.False(TouchControls.GetKey(KeyCode.Escape));
        // Back on, with the finger still there: no press without a new touch.
        pad.button.gameObject.SetActive(true);
        e.RunFrames(2);
        Assert.False(TouchControls.GetKey(KeyCode.Escape));
    }

    [Fact]
    public void The_sprite_animator_shows_the_pressed_picture_while_held_and_follows_a_new_neutral_picture()
    {
        var pad = new Pad();
        using var e = TestEngine.Start(pad.Build);
        Sprite Make(string n) => new(new Texture2D(2, 2), n);
        var animator = pad.button.gameObject.AddComponent<TouchSpriteAnimator>();
        animator.neutralSprite = Make("neutral");
        animator.pressedSprite = Make("pressed");
        var image = pad.button.GetComponent<Image>()!;
        e.Tick();
        Assert.Equal("neutral", image.sprite!.name);

        UiKit.Press(e, OnButton);                     // the free mouse pointer is a finger too
        Assert.Equal("pressed", image.sprite!.name);   // shown in the frame of the press
        UiKit.Release(e);
        Assert.Equal("neutral", image.sprite!.name);

        animator.neutralSprite = Make("advert");
        e.Tick();
        Assert.Equal("advert", image.sprite!.name);
    }

    /// <summary>A joystick base 200 units wide centred at (300, 300), with its knob, driving a walker.</summary>
    private sealed class Stick
    {
        public TouchJoystick stick = null!;
        public RectTransform knob = null!;
        public FirstPersonController walker = null!;

        public void Build()
        {
            var canvas = UiKit.Canvas();
            var go = UiKit.Box(canvas, "Joystick", 200, 200, 200, 200);
            go.AddComponent<Image>();
            stick = go.AddComponent<TouchJoystick>();
            var k = new GameObject("Knob");
            k.transform.SetParent(go.transform, false);
            knob = k.AddComponent<RectTransform>();
            knob.anchorMin = knob.anchorMax = knob.pivot = new Vector2(0.5f);
            knob.sizeDelta = new Vector2(80, 80);
            stick.knob = knob;
            walker = FirstPersonController.CreatePlayer();
            stick.target = walker;
        }
    }

    // Where the finger is dragged to (input pixels, y up) and the direction it gives.
    public static TheoryData<string, float, float, float, float> Drags => new()
    {
        { "half way right", 350, 300, 0.5f, 0f },
        { "to the top edge", 300, 400, 0f, 1f },
        { "past the edge, clamped to length 1", 500, 300, 1f, 0f },
        { "diagonal past the edge", 500, 500, 0.70710677f, 0.70710677f },
        { "inside the dead zone", 305, 300, 0f, 0f },
        { "dragged off the base and beyond", 900, 300, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void The_joystick_gives_the_finger_direction_from_its_centre(string _, float x, float y, float dx, float dy)
    {
        var s = new Stick();
        using var e = TestEngine.Start(s.Build);
        var feed = Input.Feed;
        feed.TouchScreen = true;
        feed.BeginTouch(3, new Vector2(300, 300));
        e.Tick();
        feed.MoveTouch(3, new Vector2(x, y));
        e.Tick();
        Assert.Equal(dx, s.stick.value.X, 1e-4f);
        Assert.Equal(dy, s.stick.value.Y, 1e-4f);
        Assert.Equal(s.stick.value, s.walker.moveInput);

        feed.EndTouch(3);
        e.Tick();
        Assert.Equal(Vector2.Zero, s.walker.moveInput);
        Assert.Equal(Vector2.Zero, s.knob.anchoredPosition);
    }

    [Fact]
    public void The_knob_follows_the_finger_and_turning_the_stick_off_stops_the_walker()
    {
        var s = new Stick();
        using var e = TestEngine.Start(s.Build);
        Input.Feed.TouchScreen = true;
        Input.Feed.BeginTouch(3, new Vector2(300, 300));
        e.Tick();
        Input.Feed.MoveTouch(3, new Vector2(300, 600));
        e.Tick();
        Assert.Equal(new Vector2(0, 100), s.knob.anchoredPosition);
        s.stick.gameObject.SetActive(false);
        Assert.Equal(Vector2.Zero, s.walker.moveInput);
    }

    /// <summary>A look pad over the right half of the screen with a button in it, and a looker.</summary>
    private sealed class Look
    {
        public TouchLookPad pad = null!;
        public FirstPersonController looker = null!;

        public void Build()
        {
            var canvas = UiKit.Canvas();
            pad = UiKit.Box(canvas, "Look Pad", 960, 0, 960, 1080).AddComponent<TouchLookPad>();
            UiKit.Button(canvas, "Throw", 1700, 100, 100, 100);
            looker = FirstPersonController.CreatePlayer();
            pad.target = looker;
        }
    }

    [Fact]
    public void The_look_pad_turns_with_one_finger_that_began_inside_it_and_not_on_a_button()
    {
        var s = new Look();
        using var e = TestEngine.Start(s.Build);
        var feed = Input.Feed;
        feed.TouchScreen = true;

        // A finger on the button inside the pad's area is the button's, not the view's.
        feed.BeginTouch(1, new Vector2(1750, 150));
        e.Tick();
        feed.MoveTouch(1, new Vector2(1790, 150));
        e.Tick();
        Assert.Equal(-1, s.pad.finger);

        // A finger in the left half is not the pad's either; one in the right half turns the view.
        feed.BeginTouch(2, new Vector2(200, 500));
        feed.BeginTouch(3, new Vector2(1300, 500));
        e.Tick();
        Assert.Equal(3, s.pad.finger);
        feed.MoveTouch(2, new Vector2(260, 500));
        feed.MoveTouch(3, new Vector2(1330, 490));
        e.Tick();
        // 30 pixels right and 10 down at sensitivity 2: 6 degrees of turn and 2 of pitch.
        Assert.Equal(6f, Mathf.ToEuler(s.looker.transform.rotation).Y, 1e-3f);
        Assert.Equal(2f, s.looker.pitch, 1e-3f);
        // The pad catches no pointers: a tap in it reaches what lies behind.
        Assert.False(EventSystem.IsPointOverUI(new Vector2(1300, 500)));

        feed.EndTouch(3);
        e.Tick();
        Assert.Equal(-1, s.pad.finger);
    }

    [Fact]
    public void Touch_screen_only_controls_show_while_there_is_a_touch_screen()
    {
        GameObject stick = null!, button = null!;
        using var e = TestEngine.Start(() =>
        {
            var root = UiKit.Canvas("Controls").gameObject.AddComponent<TouchControlsRoot>();
            stick = UiKit.Box(root.GetComponent<Canvas>()!, "Joystick", 0, 0, 100, 100);
            button = UiKit.Box(root.GetComponent<Canvas>()!, "Pause", 200, 0, 100, 100);
            root.touchScreenOnly.Add(stick);
        });
        Assert.False(stick.activeSelf);
        Assert.True(button.activeSelf);
        Input.Feed.TouchScreen = true;
        e.Tick();
        Assert.True(stick.activeSelf);
        Input.Feed.TouchScreen = false;
        e.Tick();
        Assert.False(stick.activeSelf);
        Assert.True(button.activeSelf);
    }
}
