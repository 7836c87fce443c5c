using System.Numerics;

namespace Duskward.Platform;

/// <summary>
/// An on-screen button that stands for a key: while a finger (or the free mouse pointer) holds it, the key counts
/// as held in <see cref="TouchControls"/>. A press made in a frame's UI pass is the key going down in the next
/// frame, as a keyboard key pressed between two frames is; every update of that frame sees it. The live buttons
/// belong to the running engine's input.
/// </summary>
public sealed class TouchButton : Selectable
{
    /// <summary>The key this button emits.</summary>
    public KeyCode keyCode = KeyCode.None;

    private int _downFrame = -1, _upFrame = -1;
    private bool _held;

    /// <summary>True while a pointer holds the button (changes during the UI pass; the key queries see the change
    /// from the next frame on).</summary>
    public bool isHeld => _held;

    // The key's state in this frame is the button's state after the last frame's UI pass.
    internal bool WentDown => _downFrame >= 0 && _downFrame == Time.frameCount - 1;
    internal bool WentUp => _upFrame >= 0 && _upFrame == Time.frameCount - 1;
    internal bool Held => _held ? _downFrame < Time.frameCount : _upFrame == Time.frameCount;

    protected override void OnEnable()
    {
        if (Engine.Current?.InputState.touchButtons is { } live && !live.Contains(this)) live.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A button switched off under a finger lets its key go.
        if (_held) Release();
        Engine.Current?.InputState.touchButtons.Remove(this);
    }

    protected internal override void OnPointerDown(Vector2 windowPoint)
    {
        if (_held) return;   // a second finger on a held button is not a second press
        _held = true;
        _downFrame = Time.frameCount;
    }

    protected internal override void OnPointerUp(Vector2 windowPoint)
    {
        // Another finger may still hold it; the count already left out the one that let go.
        if (pressCount == 0 && _held) Release();
    }

    private void Release()
    {
        _held = false;
        _upFrame = Time.frameCount;
    }

    internal enum Query { Down, Held, Up }

    /// <summary>Whether any live button of <paramref name="key"/> answers the query in this frame.</summary>
    internal static bool Any(KeyCode key, Query query)
    {
        if (key == KeyCode.None || Engine.Current?.InputState.touchButtons is not { } live) return false;
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var b = live[i];
            if (b.destroyed) { live.RemoveAt(i); continue; }
            if (b.keyCode != key) continue;
            bool hit = query switch { Query.Down => b.WentDown, Query.Held => b.Held, _ => b.WentUp };
            if (hit) return true;
        }
        return false;
    }
}
