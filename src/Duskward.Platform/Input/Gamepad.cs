using System.Numerics;

namespace Duskward.Platform;

/// <summary>
/// A pad's buttons by where they sit, not by what a maker prints on them: the four face buttons by compass point
/// (South is the bottom one), the shoulder buttons and triggers, Select and Start in the middle, the sticks'
/// clicks, and the four directions of the d-pad.
/// </summary>
public enum GamepadButton
{
    None = -1,
    South, East, West, North,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Select, Start, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>What the player last used: the keyboard and mouse, a pad, or a touch screen (hints show its buttons).</summary>
public enum InputDevice { KeyboardMouse, Gamepad, Touch }

/// <summary>
/// The first game pad of the running engine, as the window host (or a test, through <see cref="Input.Feed"/>)
/// reports it: connected or not, its buttons with their edges in this frame, and its sticks (x right, y up, each
/// within the unit circle) and triggers (0 to 1). Without a pad nothing is pressed and the sticks rest.
/// </summary>
public static class Gamepad
{
    public const int ButtonCount = 16;

    private static readonly InputState Idle = new();
    private static InputState S => Engine.Current?.InputState ?? Idle;

    public static bool connected => S.padConnected;
    /// <summary>The pad's name as the system gives it ("" without one).</summary>
    public static string name => S.padName;
    /// <summary>True in the frame a pad was plugged in, and in the frame it went.</summary>
    public static bool connectedThisFrame => S.padConnectedNow;
    public static bool disconnectedThisFrame => S.padDisconnectedNow;

    public static bool GetButton(GamepadButton b) => S.GetPadButton(b);
    public static bool GetButtonDown(GamepadButton b) => S.GetPadButtonDown(b);
    public static bool GetButtonUp(GamepadButton b) => S.GetPadButtonUp(b);
    /// <summary>A button pressed in this frame, or <see cref="GamepadButton.None"/> (the first by number when there are several).</summary>
    public static GamepadButton anyButtonDown => S.AnyPadButtonDown();

    public static Vector2 leftStick => S.padSticks[0];
    public static Vector2 rightStick => S.padSticks[1];
    public static float leftTrigger => S.padTriggers[0];
    public static float rightTrigger => S.padTriggers[1];

    /// <summary>
    /// A stick's reading with a round dead zone and a response curve: nothing within <paramref name="deadZone"/>
    /// of the middle, then 0 to 1 over the rest of the way out, raised to <paramref name="curve"/> (1 as it is,
    /// larger for finer control near the middle), in the stick's own direction.
    /// </summary>
    public static Vector2 Shape(Vector2 stick, float deadZone, float curve = 1f)
    {
        float m = stick.Length();
        deadZone = Math.Clamp(deadZone, 0f, 0.95f);
        if (m <= deadZone || m <= 1e-6f) return Vector2.Zero;
        float t = MathF.Min(1f, (m - deadZone) / (1f - deadZone));
        return stick / m * MathF.Pow(t, MathF.Max(0.1f, curve));
    }
}
