using System.Numerics;

namespace Duskward.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen. Positions are pixels with the origin at the bottom left.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

public enum CursorLockMode { None, Locked, Confined }

/// <summary>Cursor visibility and lock of the running engine; the window host applies them. A new engine starts
/// with a free, visible cursor.</summary>
public static class Cursor
{
    public static bool visible
    {
        get => Engine.Current?.InputState.cursorVisible ?? true;
        set { if (Engine.Current is { } e) e.InputState.cursorVisible = value; }
    }

    public static CursorLockMode lockState
    {
        get => Engine.Current?.InputState.cursorLock ?? CursorLockMode.None;
        set { if (Engine.Current is { } e) e.InputState.cursorLock = value; }
    }
}

/// <summary>Screen size in pixels; the window host keeps it current.</summary>
public static class Screen
{
    public static int width { get; set; } = 1280;
    public static int height { get; set; } = 720;
    public static bool fullScreen { get; set; }

    /// <summary>The player's own switch between fullscreen and a window (the window's key for it): flips
    /// <see cref="fullScreen"/> and tells the running engine's <see cref="Engine.FullScreenChosen"/>, so whatever keeps
    /// the player's choice can keep this one too.</summary>
    public static void ToggleByPlayer()
    {
        fullScreen = !fullScreen;
        Engine.Current?.RaiseFullScreenChosen(fullScreen);
    }
}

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

    public float GetAxisRaw(string axis)
    {
        float v = 0;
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
        return v;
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

        Touches.Clear();
        Feed.TakeTouches(Touches);
        if (Touches.Count == 0 && simulateTouchWithMouse && !Feed.touchScreen) SimulateTouch();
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

/// <summary>The input reported between frames by the window host or by a test script.</summary>
public sealed class InputFeed
{
    internal readonly bool[] keys = new bool[512];
    internal readonly bool[] pressedSinceFrame = new bool[512];
    internal readonly bool[] releasedSinceFrame = new bool[512];
    internal readonly bool[] mouse = new bool[3];
    internal readonly bool[] mousePressed = new bool[3];
    internal readonly bool[] mouseReleased = new bool[3];
    internal Vector2 mousePosition;
    internal Vector2 mouseDeltaSinceFrame;
    internal float scroll;
    internal bool touchScreen;

    private readonly Dictionary<int, (Vector2 pos, Vector2 delta, TouchPhase phase)> _fingers = new();
    private readonly List<int> _ended = new();

    public void KeyDown(KeyCode key)
    {
        int i = (int)key;
        if (i is < 0 or >= 512) return;
        if (!keys[i]) pressedSinceFrame[i] = true;
        keys[i] = true;
    }

    public void KeyUp(KeyCode key)
    {
        int i = (int)key;
        if (i is < 0 or >= 512) return;
        if (keys[i]) releasedSinceFrame[i] = true;
        keys[i] = false;
    }

    /// <summary>Presses and releases a key before the next frame: that frame sees it go down (and up).</summary>
    public void TapKey(KeyCode key) { KeyDown(key); KeyUp(key); }

    public bool IsKeyHeld(KeyCode key) => (int)key is >= 0 and < 512 && keys[(int)key];

    public void MouseButton(int button, bool down)
    {
        if (button is < 0 or > 2) return;
        if (down && !mouse[button]) mousePressed[button] = true;
        if (!down && mouse[button]) mouseReleased[button] = true;
        mouse[button] = down;
    }

    /// <summary>Pointer position in pixels, origin at the bottom left.</summary>
    public void MousePosition(Vector2 position)
    {
        mousePosition = position;
        positionReported = true;
    }

    internal bool positionReported;

    /// <summary>Relative pointer motion (used while the cursor is locked).</summary>
    public void MouseMove(Vector2 delta) => mouseDeltaSinceFrame += delta;

    public void Scroll(float amount) => scroll += amount;

    /// <summary>Marks the device as having a touch screen, so the mouse no longer stands in for a finger.</summary>
    public bool TouchScreen { get => touchScreen; set => touchScreen = value; }

    public void BeginTouch(int fingerId, Vector2 position)
    {
        _endAfterBegin.Remove(fingerId);
        _fingers[fingerId] = (position, Vector2.Zero, TouchPhase.Began);
    }

    public void MoveTouch(int fingerId, Vector2 position)
    {
        if (_fingers.TryGetValue(fingerId, out var f))
            _fingers[fingerId] = (position, f.delta + (position - f.pos), f.phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved);
    }

    public void EndTouch(int fingerId, bool cancelled = false)
    {
        if (!_fingers.TryGetValue(fingerId, out var f)) return;
        if (f.phase == TouchPhase.Began)
        {
            // No frame has seen this finger yet: it begins in the next frame and ends in the one after.
            _endAfterBegin[fingerId] = cancelled ? TouchPhase.Canceled : TouchPhase.Ended;
            return;
        }
        _fingers[fingerId] = (f.pos, f.delta, cancelled ? TouchPhase.Canceled : TouchPhase.Ended);
    }

    private readonly Dictionary<int, TouchPhase> _endAfterBegin = new();

    internal void TakeTouches(List<Touch> into)
    {
        _ended.Clear();
        foreach (var (id, f) in _fingers)
        {
            into.Add(new Touch { fingerId = id, position = f.pos, deltaPosition = f.delta, phase = f.phase });
            if (f.phase is TouchPhase.Ended or TouchPhase.Canceled) _ended.Add(id);
        }
        foreach (var id in _ended) _fingers.Remove(id);
        if (_fingers.Count == 0) return;
        _ended.Clear();
        foreach (var id in _fingers.Keys) _ended.Add(id);
        foreach (var id in _ended)
        {
            var f = _fingers[id];
            var next = _endAfterBegin.Remove(id, out var end) ? end : TouchPhase.Stationary;
            _fingers[id] = (f.pos, Vector2.Zero, next);
        }
        _ended.Clear();
        into.Sort(static (a, b) => a.fingerId.CompareTo(b.fingerId));
    }
}
