using System.Numerics;

namespace Duskward.Platform;

/// <summary>
/// The input of one engine: per-frame key and button edges, pointer position and touches, and the cursor state.
/// The window host or a test feeds <see cref="Feed"/> between frames; the state of a frame is fixed when it starts.
/// Game code reads it through <see cref="Input"/> and <see cref="Cursor"/>.
/// </summary>
internal sealed class InputState
{
    private const int MaxKeys = 512;
    private readonly bool[] Held = new bool[MaxKeys];
    private readonly bool[] Down = new bool[MaxKeys];
    private readonly bool[] Up = new bool[MaxKeys];
    private readonly bool[] MouseHeld = new bool[3];
    private readonly bool[] MouseDown = new bool[3];
    private readonly bool[] MouseUp = new bool[3];
    private readonly List<Touch> Touches = new();

    /// <summary>What the host or a test reports between frames.</summary>
    public readonly InputFeed Feed = new();

    public Vector2 mousePosition { get; private set; }
    /// <summary>Pointer movement in pixels since the last frame (relative motion while the cursor is locked).</summary>
    public Vector2 mouseDelta { get; private set; }
    public float mouseScroll { get; private set; }

    /// <summary>When there is no touch screen, the left mouse button acts as a single touch (finger 0).</summary>
    public bool simulateTouchWithMouse { get; set; } = true;

    /// <summary>A key that touches like the left mouse button while the cursor is locked.</summary>
    public KeyCode centreTouchKey { get; set; } = KeyCode.None;

    /// <summary>A pad button that touches like the left mouse button while the cursor is locked.</summary>
    public GamepadButton centreTouchButton { get; set; } = GamepadButton.None;

    /// <summary>The on-screen buttons that stand for keys (see <see cref="TouchControls"/>).</summary>
    internal readonly List<TouchButton> touchButtons = new();

    public int touchCount => Touches.Count;
    public Touch GetTouch(int index) => Touches[index];
    public bool touchSupported => Feed.touchScreen;

    public bool GetKey(KeyCode key) => Index(key) is int i && Held[i];
    public bool GetKeyDown(KeyCode key) => Index(key) is int i && Down[i];
    public bool GetKeyUp(KeyCode key) => Index(key) is int i && Up[i];
    public bool anyKeyDown
    {
        get
        {
            for (int i = 0; i < MaxKeys; i++) if (Down[i]) return true;
            return MouseDown[0] || MouseDown[1] || MouseDown[2];
        }
    }

    public bool GetMouseButton(int button) => button is >= 0 and < 3 && MouseHeld[button];
    public bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && MouseDown[button];
    public bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && MouseUp[button];

    // The keys of the two walking axes; the arrow keys always work as well.
    private KeyCode _right = KeyCode.D, _left = KeyCode.A, _forward = KeyCode.W, _back = KeyCode.S;

    // ---- the pad

    internal bool padConnected, padConnectedNow, padDisconnectedNow;
    internal string padName = "";
    private readonly bool[] PadHeld = new bool[Gamepad.ButtonCount];
    private readonly bool[] PadDown = new bool[Gamepad.ButtonCount];
    private readonly bool[] PadUp = new bool[Gamepad.ButtonCount];
    internal readonly Vector2[] padSticks = new Vector2[2];
    internal readonly float[] padTriggers = new float[2];

    /// <summary>The dead zone of the left stick when it walks (see <see cref="GetAxisRaw"/>).</summary>
    internal float walkDeadZone = 0.2f;

    public bool GetPadButton(GamepadButton b) => (int)b is >= 0 and < Gamepad.ButtonCount && PadHeld[(int)b];
    public bool GetPadButtonDown(GamepadButton b) => (int)b is >= 0 and < Gamepad.ButtonCount && PadDown[(int)b];
    public bool GetPadButtonUp(GamepadButton b) => (int)b is >= 0 and < Gamepad.ButtonCount && PadUp[(int)b];

    public GamepadButton AnyPadButtonDown()
    {
        for (int i = 0; i < Gamepad.ButtonCount; i++) if (PadDown[i]) return (GamepadButton)i;
        return GamepadButton.None;
    }

    /// <summary>What the player used last (a key, the mouse, a finger or the pad).</summary>
    internal InputDevice lastDevice = InputDevice.KeyboardMouse;

    /// <summary>-1 to 1: the axis's keys (and the arrow keys) as -1, 0 or 1, plus the pad's left stick past its dead
    /// zone, kept within -1 and 1.</summary>
    public float GetAxisRaw(string axis)
    {
        float v = 0;
        var stick = Gamepad.Shape(padSticks[0], walkDeadZone);
        if (axis == "Horizontal") v += stick.X;
        else if (axis == "Vertical") v += stick.Y;
        if (axis == "Horizontal")
        {
            if (GetKey(_right) || GetKey(KeyCode.RightArrow)) v += 1;
            if (GetKey(_left) || GetKey(KeyCode.LeftArrow)) v -= 1;
        }
        else if (axis == "Vertical")
        {
            if (GetKey(_forward) || GetKey(KeyCode.UpArrow)) v += 1;
            if (GetKey(_back) || GetKey(KeyCode.DownArrow)) v -= 1;
        }
        return Math.Clamp(v, -1f, 1f);
    }

    public void SetAxisKeys(string axis, KeyCode positive, KeyCode negative)
    {
        if (axis == "Horizontal") { _right = positive; _left = negative; }
        else if (axis == "Vertical") { _forward = positive; _back = negative; }
        else throw new ArgumentException($"no axis \"{axis}\"", nameof(axis));
    }

    private static int? Index(KeyCode key) => (int)key is >= 0 and < MaxKeys ? (int)key : null;

    private bool _mouseTouchEndPending;
    private bool _positionKnown;

    internal bool cursorVisible = true;
    internal CursorLockMode cursorLock = CursorLockMode.None;

    /// <summary>Takes what was fed since the last frame as this frame's input.</summary>
    internal void NewFrame()
    {
        AdvanceKeys(Feed.keys, Feed.pressedSinceFrame, Feed.releasedSinceFrame, Held, Down, Up);
        Array.Clear(Feed.pressedSinceFrame);
        Array.Clear(Feed.releasedSinceFrame);
        for (int b = 0; b < 3; b++)
        {
            bool now = Feed.mouse[b];
            MouseDown[b] = (now && !MouseHeld[b]) || Feed.mousePressed[b];
            MouseUp[b] = (!now && MouseHeld[b]) || Feed.mouseReleased[b];
            MouseHeld[b] = now;
            Feed.mousePressed[b] = Feed.mouseReleased[b] = false;
        }
        mouseDelta = Feed.mouseDeltaSinceFrame;
        // The first position a host reports is where the pointer is, not a movement from the corner.
        if (mouseDelta == Vector2.Zero && cursorLock == CursorLockMode.None && _positionKnown)
            mouseDelta = Feed.mousePosition - mousePosition;
        _positionKnown |= Feed.positionReported;
        Feed.mouseDeltaSinceFrame = Vector2.Zero;
        mousePosition = Feed.mousePosition;
        mouseScroll = Feed.scroll;
        Feed.scroll = 0;

        bool wasConnected = padConnected;
        padConnected = Feed.padConnected;
        padName = Feed.padName;
        padConnectedNow = padConnected && !wasConnected;
        padDisconnectedNow = !padConnected && wasConnected;
        bool padUsed = false;
        for (int b = 0; b < Gamepad.ButtonCount; b++)
        {
            bool now = Feed.pad[b];
            PadDown[b] = (now && !PadHeld[b]) || Feed.padPressed[b];
            PadUp[b] = (!now && PadHeld[b]) || Feed.padReleased[b];
            PadHeld[b] = now;
            padUsed |= PadDown[b];
            Feed.padPressed[b] = Feed.padReleased[b] = false;
        }
        for (int i = 0; i < 2; i++)
        {
            // A stick or trigger counts as used when it is pushed out past half way, not while it stays there.
            bool wasOut = padSticks[i].LengthSquared() > 0.25f || padTriggers[i] > 0.5f;
            padSticks[i] = Feed.padSticks[i];
            padTriggers[i] = Feed.padTriggers[i];
            padUsed |= !wasOut && (padSticks[i].LengthSquared() > 0.25f || padTriggers[i] > 0.5f);
        }

        Touches.Clear();
        Feed.TakeTouches(Touches);
        bool touched = Touches.Count > 0;
        if (Touches.Count == 0 && simulateTouchWithMouse && !Feed.touchScreen) SimulateTouch();

        // The last device used: a pad press or a stick pushed well out, a key or a mouse button or a pointer that
        // moved, a finger that came down.
        bool keysUsed = MouseDown[0] || MouseDown[1] || MouseDown[2] || (cursorLock == CursorLockMode.Locked ? mouseDelta.LengthSquared() > 4f : mouseDelta != Vector2.Zero);
        for (int i = 0; i < MaxKeys && !keysUsed; i++) keysUsed = Down[i];
        if (touched && Feed.touchScreen) lastDevice = InputDevice.Touch;
        else if (padUsed) lastDevice = InputDevice.Gamepad;
        else if (keysUsed) lastDevice = InputDevice.KeyboardMouse;
    }

    /// <summary>Down: held now and not before, or pressed in between; up: the other way round; held: now. All
    /// keys at once, a vector of them at a time (a bool is one byte, 0 or 1).</summary>
    private static void AdvanceKeys(bool[] now, bool[] pressed, bool[] released, bool[] held, bool[] down, bool[] up)
    {
        var n = System.Runtime.InteropServices.MemoryMarshal.Cast<bool, byte>(now.AsSpan());
        var p = System.Runtime.InteropServices.MemoryMarshal.Cast<bool, byte>(pressed.AsSpan());
        var r = System.Runtime.InteropServices.MemoryMarshal.Cast<bool, byte>(released.AsSpan());
        var h = System.Runtime.InteropServices.MemoryMarshal.Cast<bool, byte>(held.AsSpan());
        var d = System.Runtime.InteropServices.MemoryMarshal.Cast<bool, byte>(down.AsSpan());
        var u = System.Runtime.InteropServices.MemoryMarshal.Cast<bool, byte>(up.AsSpan());
        int i = 0;
        for (int step = Vector<byte>.Count; i + step <= n.Length; i += step)
        {
            var vn = new Vector<byte>(n[i..]);
            var vh = new Vector<byte>(h[i..]);
            (Vector.AndNot(vn, vh) | new Vector<byte>(p[i..])).CopyTo(d[i..]);
            (Vector.AndNot(vh, vn) | new Vector<byte>(r[i..])).CopyTo(u[i..]);
            vn.CopyTo(h[i..]);
        }
        for (; i < n.Length; i++)
        {
            d[i] = (byte)((n[i] & ~h[i]) | p[i]);
            u[i] = (byte)((h[i] & ~n[i]) | r[i]);
            h[i] = n[i];
        }
    }

    /// <summary>The mouse (and, while the cursor is locked, the centre-touch key) as finger 0.</summary>
    private void SimulateTouch()
    {
        bool locked = cursorLock == CursorLockMode.Locked;
        var at = locked ? new Vector2(Screen.width / 2f, Screen.height / 2f) : mousePosition;
        bool down = MouseDown[0], held = MouseHeld[0], up = MouseUp[0];
        if (locked && centreTouchKey != KeyCode.None && Index(centreTouchKey) is int k)
        {
            down |= Down[k];
            held |= Held[k];
            up |= Up[k];
        }
        if (locked && centreTouchButton != GamepadButton.None)
        {
            down |= GetPadButtonDown(centreTouchButton);
            held |= GetPadButton(centreTouchButton);
            up |= GetPadButtonUp(centreTouchButton);
        }
        if (_mouseTouchEndPending)
        {
            // A click that went down and up between two frames: it began last frame and ends now.
            _mouseTouchEndPending = false;
            Touches.Add(new Touch { fingerId = 0, position = at, phase = TouchPhase.Ended });
            if (!down) return;
        }
        if (down)
        {
            Touches.Add(new Touch { fingerId = 0, position = at, phase = TouchPhase.Began });
            _mouseTouchEndPending = !held;
        }
        else if (held)
        {
            var delta = locked ? Vector2.Zero : mouseDelta;
            Touches.Add(new Touch { fingerId = 0, position = at, deltaPosition = delta, phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved });
        }
        else if (up) Touches.Add(new Touch { fingerId = 0, position = at, phase = TouchPhase.Ended });
    }
}
