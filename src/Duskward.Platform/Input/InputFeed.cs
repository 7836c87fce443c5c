using System.Numerics;

namespace Duskward.Platform;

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

    // ---- the pad (the host's first pad, or a test's virtual one)

    internal bool padConnected;
    internal string padName = "";
    internal readonly bool[] pad = new bool[Gamepad.ButtonCount];
    internal readonly bool[] padPressed = new bool[Gamepad.ButtonCount];
    internal readonly bool[] padReleased = new bool[Gamepad.ButtonCount];
    internal readonly Vector2[] padSticks = new Vector2[2];
    internal readonly float[] padTriggers = new float[2];

    /// <summary>A pad is plugged in (or is still there), called <paramref name="name"/>.</summary>
    public void PadConnected(string name = "Gamepad")
    {
        padConnected = true;
        padName = name ?? "";
    }

    /// <summary>The pad is gone: its buttons let go and its sticks rest.</summary>
    public void PadDisconnected()
    {
        padConnected = false;
        for (int i = 0; i < pad.Length; i++) PadButton((GamepadButton)i, false);
        padSticks[0] = padSticks[1] = Vector2.Zero;
        padTriggers[0] = padTriggers[1] = 0f;
    }

    public void PadButton(GamepadButton button, bool down)
    {
        int i = (int)button;
        if (i is < 0 or >= Gamepad.ButtonCount) return;
        if (down && !pad[i]) padPressed[i] = true;
        if (!down && pad[i]) padReleased[i] = true;
        pad[i] = down;
    }

    /// <summary>Presses and releases a pad button before the next frame.</summary>
    public void TapPad(GamepadButton button) { PadButton(button, true); PadButton(button, false); }

    /// <summary>A stick's position: x right, y up, each -1 to 1 (kept within the unit circle).</summary>
    public void PadStick(bool right, Vector2 value)
    {
        float m = value.Length();
        padSticks[right ? 1 : 0] = m > 1f ? value / m : value;
    }

    public void PadTrigger(bool right, float value) => padTriggers[right ? 1 : 0] = Math.Clamp(value, 0f, 1f);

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
