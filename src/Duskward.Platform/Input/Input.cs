using System.Numerics;

namespace Duskward.Platform;

/// <summary>
/// Input as the game reads it: per-frame key and button edges, pointer position and touches of the running engine.
/// The window host or a test feeds <see cref="Feed"/> between frames; the state of a frame is fixed when it starts.
/// A new engine starts with nothing pressed; without a running engine nothing is ever pressed.
/// </summary>
public static class Input
{
    private static readonly InputState Idle = new();
    private static InputState S => Engine.Current?.InputState ?? Idle;

    /// <summary>What the host or a test reports between frames.</summary>
    public static InputFeed Feed => S.Feed;

    public static Vector2 mousePosition => S.mousePosition;
    /// <summary>Pointer movement in pixels since the last frame (relative motion while the cursor is locked).</summary>
    public static Vector2 mouseDelta => S.mouseDelta;
    public static float mouseScroll => S.mouseScroll;

    /// <summary>When there is no touch screen, the left mouse button acts as a single touch (finger 0): at the
    /// pointer while the cursor is free, at the centre of the screen while it is locked (where the pointer has no
    /// place of its own and a first-person view aims).</summary>
    public static bool simulateTouchWithMouse
    {
        get => S.simulateTouchWithMouse;
        set { if (Engine.Current is { } e) e.InputState.simulateTouchWithMouse = value; }
    }

    /// <summary>A key that touches like the left mouse button while the cursor is locked: a desktop player's
    /// "use" key. None by default.</summary>
    public static KeyCode centreTouchKey
    {
        get => S.centreTouchKey;
        set { if (Engine.Current is { } e) e.InputState.centreTouchKey = value; }
    }

    /// <summary>A pad button that touches like the left mouse button while the cursor is locked: the pad player's
    /// "use" button. None by default.</summary>
    public static GamepadButton centreTouchButton
    {
        get => S.centreTouchButton;
        set { if (Engine.Current is { } e) e.InputState.centreTouchButton = value; }
    }

    /// <summary>What the player used last: the keyboard and mouse, the pad, or a touch screen.</summary>
    public static InputDevice lastDevice => S.lastDevice;

    /// <summary>The left stick's dead zone when it walks (its reading past it counts from 0 to 1).</summary>
    public static float walkDeadZone
    {
        get => S.walkDeadZone;
        set { if (Engine.Current is { } e) e.InputState.walkDeadZone = Math.Clamp(value, 0f, 0.9f); }
    }

    public static int touchCount => S.touchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static bool touchSupported => S.touchSupported;

    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static bool anyKeyDown => S.anyKeyDown;

    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);

    /// <summary>-1, 0 or 1 from the arrow keys and the axis's keys (WASD unless rebound with <see cref="SetAxisKeys"/>).</summary>
    public static float GetAxisRaw(string axis) => S.GetAxisRaw(axis);

    /// <summary>Rebinds a walking axis: "Horizontal" (positive right) or "Vertical" (positive forward). The arrow
    /// keys keep working either way.</summary>
    public static void SetAxisKeys(string axis, KeyCode positive, KeyCode negative) => S.SetAxisKeys(axis, positive, negative);
}
