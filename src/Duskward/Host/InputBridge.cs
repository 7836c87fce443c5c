using System.Numerics;
using Duskward.Platform;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Duskward.Host;

/// <summary>Feeds the window's keyboard and mouse into the engine's input, and applies the cursor state.</summary>
internal sealed class InputBridge
{
    private static readonly (RL.KeyboardKey raylib, KeyCode key)[] Keys = BuildKeys();

    private CursorLockMode _appliedLock = CursorLockMode.None;
    private bool _appliedVisible = true;

    /// <summary>The engine key for a raylib key, or None.</summary>
    public static KeyCode Map(RL.KeyboardKey key)
    {
        foreach (var (r, k) in Keys) if (r == key) return k;
        return KeyCode.None;
    }

    private static (RL.KeyboardKey, KeyCode)[] BuildKeys()
    {
        var list = new List<(RL.KeyboardKey, KeyCode)>();
        for (int i = 0; i < 26; i++) list.Add((RL.KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((RL.KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((RL.KeyboardKey.F1 + i, KeyCode.F1 + i));
        list.AddRange(new (RL.KeyboardKey, KeyCode)[]
        {
            (RL.KeyboardKey.Space, KeyCode.Space), (RL.KeyboardKey.Escape, KeyCode.Escape),
            (RL.KeyboardKey.Enter, KeyCode.Return), (RL.KeyboardKey.KpEnter, KeyCode.Return),
            (RL.KeyboardKey.Tab, KeyCode.Tab), (RL.KeyboardKey.Backspace, KeyCode.Backspace), (RL.KeyboardKey.Delete, KeyCode.Delete),
            (RL.KeyboardKey.Up, KeyCode.UpArrow), (RL.KeyboardKey.Down, KeyCode.DownArrow),
            (RL.KeyboardKey.Left, KeyCode.LeftArrow), (RL.KeyboardKey.Right, KeyCode.RightArrow),
            (RL.KeyboardKey.LeftShift, KeyCode.LeftShift), (RL.KeyboardKey.RightShift, KeyCode.RightShift),
            (RL.KeyboardKey.LeftControl, KeyCode.LeftControl), (RL.KeyboardKey.RightControl, KeyCode.RightControl),
            (RL.KeyboardKey.LeftAlt, KeyCode.LeftAlt), (RL.KeyboardKey.RightAlt, KeyCode.RightAlt),
        });
        return list.ToArray();
    }

    private bool _leftPress, _leftPressKnown;

    /// <summary>
    /// Whether the left button went down since the last frame (raylib's press, or one the click catcher kept).
    /// Asked before <see cref="Poll"/>, whose report then uses the same answer.
    /// </summary>
    public bool LeftPressed()
    {
        _leftPress = IsMouseButtonPressed(RL.MouseButton.Left) | ClickCatcher.TakePress(0);
        _leftPressKnown = true;
        return _leftPress;
    }

    /// <summary>Reports this frame's keys, buttons, pointer and wheel. Positions go bottom-left origin.
    /// <paramref name="pressTaken"/>: this frame's left click belongs to something over the game;
    /// <paramref name="keyTaken"/>: this frame's press of that key does too.</summary>
    public void Poll(int screenHeight, bool pressTaken = false, KeyCode keyTaken = KeyCode.None)
    {
        var feed = Platform.Input.Feed;
        // A press and release between two frames still shows as a press (and then a release): raylib's queue
        // of pressed keys and the click catcher keep the presses that its key and button states lose.
        for (var r = (RL.KeyboardKey)GetKeyPressed(); r != RL.KeyboardKey.Null; r = (RL.KeyboardKey)GetKeyPressed())
            if (Map(r) is var k and not KeyCode.None && k != keyTaken) feed.KeyDown(k);
        foreach (var (r, k) in Keys)
        {
            if (IsKeyPressed(r) && k != keyTaken) feed.KeyDown(k);
            if (!IsKeyDown(r)) feed.KeyUp(k);
        }
        for (int b = 0; b < 3; b++)
        {
            var button = (RL.MouseButton)b;
            var key = KeyCode.Mouse0 + b;
            bool pressed = b == 0 && _leftPressKnown ? _leftPress : IsMouseButtonPressed(button) || ClickCatcher.TakePress(b);
            if (b == 0) _leftPressKnown = false;
            // A left click that landed on an ad over the game is not the game's.
            if (pressed && !(pressTaken && b == 0)) { feed.MouseButton(b, true); feed.KeyDown(key); }
            if (!IsMouseButtonDown(button)) { feed.MouseButton(b, false); feed.KeyUp(key); }
        }
        var pos = GetMousePosition();
        feed.MousePosition(new Vector2(pos.X, screenHeight - pos.Y));
        var delta = GetMouseDelta();
        // Locking or freeing the cursor warps it: the jump that follows is not a movement of the player's hand.
        // A jump of half the window in one frame is a warp too, not a hand.
        if (_ignoreDeltaFrames > 0) _ignoreDeltaFrames--;
        else if (delta != Vector2.Zero && MathF.Abs(delta.X) < screenHeight / 2f && MathF.Abs(delta.Y) < screenHeight / 2f)
            feed.MouseMove(new Vector2(delta.X, -delta.Y));
        float wheel = GetMouseWheelMove();
        if (wheel != 0) feed.Scroll(wheel);
        PollPad(feed);
    }

    // Raylib's pad buttons by where they sit, in the engine's order.
    private static readonly (RL.GamepadButton raylib, GamepadButton button)[] PadButtons =
    [
        (RL.GamepadButton.RightFaceDown, GamepadButton.South), (RL.GamepadButton.RightFaceRight, GamepadButton.East),
        (RL.GamepadButton.RightFaceLeft, GamepadButton.West), (RL.GamepadButton.RightFaceUp, GamepadButton.North),
        (RL.GamepadButton.LeftTrigger1, GamepadButton.LeftShoulder), (RL.GamepadButton.RightTrigger1, GamepadButton.RightShoulder),
        (RL.GamepadButton.LeftTrigger2, GamepadButton.LeftTrigger), (RL.GamepadButton.RightTrigger2, GamepadButton.RightTrigger),
        (RL.GamepadButton.MiddleLeft, GamepadButton.Select), (RL.GamepadButton.MiddleRight, GamepadButton.Start),
        (RL.GamepadButton.LeftThumb, GamepadButton.LeftStick), (RL.GamepadButton.RightThumb, GamepadButton.RightStick),
        (RL.GamepadButton.LeftFaceUp, GamepadButton.DpadUp), (RL.GamepadButton.LeftFaceDown, GamepadButton.DpadDown),
        (RL.GamepadButton.LeftFaceLeft, GamepadButton.DpadLeft), (RL.GamepadButton.LeftFaceRight, GamepadButton.DpadRight),
    ];

    private int _pad = -1;

    /// <summary>The first pad the window library sees: plugged in at any time, its buttons, sticks (y up) and triggers.</summary>
    private void PollPad(InputFeed feed)
    {
        if (_pad < 0 || !IsGamepadAvailable(_pad))
        {
            _pad = -1;
            for (int i = 0; i < 4 && _pad < 0; i++) if (IsGamepadAvailable(i)) _pad = i;
            if (_pad < 0)
            {
                if (_padShown) feed.PadDisconnected();
                _padShown = false;
                return;
            }
        }
        if (!_padShown) feed.PadConnected(GetGamepadName_(_pad));
        _padShown = true;
        foreach (var (r, b) in PadButtons)
        {
            bool down = IsGamepadButtonDown(_pad, r);
            if (IsGamepadButtonPressed(_pad, r) && !down) feed.TapPad(b);
            else feed.PadButton(b, down);
        }
        feed.PadStick(right: false, new Vector2(GetGamepadAxisMovement(_pad, RL.GamepadAxis.LeftX), -GetGamepadAxisMovement(_pad, RL.GamepadAxis.LeftY)));
        feed.PadStick(right: true, new Vector2(GetGamepadAxisMovement(_pad, RL.GamepadAxis.RightX), -GetGamepadAxisMovement(_pad, RL.GamepadAxis.RightY)));
        // Triggers read -1 at rest and 1 fully in.
        feed.PadTrigger(right: false, (GetGamepadAxisMovement(_pad, RL.GamepadAxis.LeftTrigger) + 1f) / 2f);
        feed.PadTrigger(right: true, (GetGamepadAxisMovement(_pad, RL.GamepadAxis.RightTrigger) + 1f) / 2f);
    }

    private bool _padShown;

    private int _ignoreDeltaFrames = 6;

    /// <summary>Locks or frees and shows or hides the cursor when the game asked for a change.</summary>
    public void ApplyCursor(bool free = false)
    {
        // A free cursor (over a full-screen ad, say) overrides what the game asked for until it is no longer free.
        var lockState = !free && Cursor.lockState == CursorLockMode.Locked ? CursorLockMode.Locked : CursorLockMode.None;
        bool visible = free || Cursor.visible;
        if (lockState == _appliedLock && visible == _appliedVisible) return;
        _ignoreDeltaFrames = 6;
        if (lockState == CursorLockMode.Locked) DisableCursor();
        else
        {
            EnableCursor();
            if (!visible) HideCursor();
        }
        _appliedLock = lockState;
        _appliedVisible = visible;
    }
}
