using System.Numerics;
using Duskward.Platform;
using Duskward.Platform.Tests.UI;

namespace Duskward.Platform.Tests.Devices;

/// <summary>The virtual pad: what a test (or the window) feeds between frames, and what the frames see of it.</summary>
public class GamepadTests
{
    // Steps fed before each frame, and what the frames see of South: held, down, up ("h d u", "-" for nothing).
    public static TheoryData<string, string[], string> Presses => new()
    {
        { "tap inside one frame", ["tap", ""], "du -" },
        { "press, hold, release", ["press", "", "release", ""], "hd h u -" },
        { "gone while held", ["press", "gone", ""], "hd u -" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Pad_buttons_go_down_and_up_in_the_frames_that_saw_it(string _, string[] steps, string expected)
    {
        using var e = TestEngine.Start(() => { });
        var feed = Input.Feed;
        feed.PadConnected("Test pad");
        var seen = new List<string>();
        foreach (string step in steps)
        {
            switch (step)
            {
                case "tap": feed.TapPad(GamepadButton.South); break;
                case "press": feed.PadButton(GamepadButton.South, true); break;
                case "release": feed.PadButton(GamepadButton.South, false); break;
                case "gone": feed.PadDisconnected(); break;
            }
            e.Tick();
            string s = (Gamepad.GetButton(GamepadButton.South) ? "h" : "") + (Gamepad.GetButtonDown(GamepadButton.South) ? "d" : "")
                     + (Gamepad.GetButtonUp(GamepadButton.South) ? "u" : "");
            seen.Add(s.Length == 0 ? "-" : s);
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void Plugging_in_and_out_shows_for_one_frame_each_and_the_last_device_follows_what_was_used()
    {
        using var e = TestEngine.Start(() => { });
        var feed = Input.Feed;
        e.Tick();
        Assert.False(Gamepad.connected);
        feed.PadConnected("Test pad");
        e.Tick();
        Assert.True(Gamepad.connected && Gamepad.connectedThisFrame && Gamepad.name == "Test pad");
        Assert.Equal(InputDevice.KeyboardMouse, Input.lastDevice);   // plugged in, not yet used
        e.Tick();
        Assert.False(Gamepad.connectedThisFrame);

        feed.PadStick(right: false, new Vector2(0, 0.9f));
        e.Tick();
        Assert.Equal(InputDevice.Gamepad, Input.lastDevice);
        feed.TapKey(KeyCode.W);
        e.Tick();
        Assert.Equal(InputDevice.KeyboardMouse, Input.lastDevice);
        feed.TapPad(GamepadButton.North);
        e.Tick();
        Assert.Equal(InputDevice.Gamepad, Input.lastDevice);

        feed.PadDisconnected();
        e.Tick();
        Assert.True(Gamepad.disconnectedThisFrame && !Gamepad.connected);
        Assert.Equal(Vector2.Zero, Gamepad.leftStick);
    }

    public static TheoryData<float, float, float, float, float> Shapes => new()
    {
        // x, y of the stick, dead zone, curve → length of the shaped reading
        { 0.1f, 0f, 0.15f, 1f, 0f },        // inside the dead zone
        { 0.15f, 0f, 0.15f, 1f, 0f },       // on its edge
        { 0.575f, 0f, 0.15f, 1f, 0.5f },    // half way along the rest
        { 0.575f, 0f, 0.15f, 2f, 0.25f },   // squared: finer near the middle
        { 0.6f, 0.8f, 0.15f, 2f, 1f },      // fully out, in any direction
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_stick_reading_is_shaped_by_a_round_dead_zone_and_a_curve_in_its_own_direction(float x, float y, float dead, float curve, float length)
    {
        var shaped = Gamepad.Shape(new Vector2(x, y), dead, curve);
        Assert.Equal(length, shaped.Length(), 3);
        if (length > 0) Assert.Equal(Vector2.Normalize(new Vector2(x, y)).X, Vector2.Normalize(shaped).X, 3);
    }

    /// <summary>The left stick walks with the walking keys: its reading past the dead zone adds to theirs, within -1 and 1.</summary>
    [Fact]
    public void The_left_stick_walks_on_the_walking_axes_beside_the_keys()
    {
        using var e = TestEngine.Start(() => { });
        var feed = Input.Feed;
        feed.PadConnected();
        feed.PadStick(right: false, new Vector2(0.1f, 0.6f));   // x within the dead zone's reach once shaped
        e.Tick();
        Assert.InRange(Input.GetAxisRaw("Vertical"), 0.45f, 0.55f);
        Assert.InRange(Input.GetAxisRaw("Horizontal"), 0.05f, 0.1f);
        feed.KeyDown(KeyCode.W);
        e.Tick();
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));
        feed.KeyUp(KeyCode.W);
        feed.PadStick(right: false, Vector2.Zero);
        e.Tick();
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void The_centre_touch_button_touches_the_middle_of_the_screen_while_the_cursor_is_locked()
    {
        using var e = TestEngine.Start(() => { });
        Cursor.lockState = CursorLockMode.Locked;
        Input.centreTouchButton = GamepadButton.South;
        Input.Feed.PadConnected();
        Input.Feed.TapPad(GamepadButton.South);
        e.Tick();
        var t = Assert.Single(Enumerable.Range(0, Input.touchCount).Select(Input.GetTouch));
        Assert.Equal((TouchPhase.Began, new Vector2(Screen.width / 2f, Screen.height / 2f)), (t.phase, t.position));
        Input.Feed.TapPad(GamepadButton.West);   // another button touches nothing
        e.Tick();
        e.Tick();
        Assert.Equal(0, Input.touchCount);
    }
}

/// <summary>The pad in the menus: the d-pad and the left stick move the selection as the arrows do, held they
/// repeat, and South presses.</summary>
public class PadNavigationTests : UiTest
{
    [Fact]
    public void The_d_pad_and_the_stick_move_through_a_column_held_they_repeat_and_South_presses()
    {
        var pressed = new List<string>();
        using var e = TestEngine.Start(() =>
        {
            var canvas = UiKit.Canvas();
            for (int i = 0; i < 4; i++)
            {
                var b = UiKit.Button(canvas, $"b{i}", 100, 800 - i * 150, 400, 100);
                string name = b.name;
                b.onClick.AddListener(() => pressed.Add(name));
            }
        });
        var feed = Input.Feed;
        feed.PadConnected();
        e.Tick();
        string Selected() => EventSystem.currentSelected?.name ?? "none";

        feed.TapPad(GamepadButton.DpadDown);   // the first move selects where the keys start
        e.Tick();
        Assert.Equal("b0", Selected());
        feed.TapPad(GamepadButton.DpadDown);
        e.Tick();
        Assert.Equal("b1", Selected());

        // The stick held down: a step at once, then after a moment one step after another.
        feed.PadStick(right: false, new Vector2(0, -0.9f));
        e.Tick();
        Assert.Equal("b2", Selected());
        for (int i = 0; i < 20; i++) e.Tick();   // a third of a second: no repeat yet
        Assert.Equal("b2", Selected());
        for (int i = 0; i < 12; i++) e.Tick();
        Assert.Equal("b3", Selected());
        feed.PadStick(right: false, Vector2.Zero);
        e.Tick();

        feed.TapPad(GamepadButton.South);
        e.Tick();
        Assert.Equal(["b3"], pressed);
    }
}
