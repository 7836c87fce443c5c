using System.Numerics;

namespace Duskward.Platform;

/// <summary>
/// An area of the screen where dragging a finger turns the view. It catches no pointers itself, so a tap inside
/// it still reaches whatever lies behind (the level's objects); a finger that goes down over a UI control is
/// not taken. One finger at a time turns the view; its movement in pixels goes to <see cref="target"/>'s look
/// input, scaled by <see cref="dragScale"/>.
/// </summary>
public sealed class TouchLookPad : UIBehaviour
{
    public FirstPersonController? target;
    public float dragScale = 1f;

    private int _finger = -1;

    /// <summary>The finger turning the view, or -1.</summary>
    public int finger => _finger;

    protected override void OnDisable() => _finger = -1;

    protected override void Update()
    {
        bool seen = false;
        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.fingerId == _finger)
            {
                seen = true;
                if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) { _finger = -1; continue; }
                if (t.phase == TouchPhase.Moved && target.IsAlive()) target.lookInput += t.deltaPosition * dragScale;
            }
            else if (_finger < 0 && t.phase == TouchPhase.Began && Inside(t.position) && !EventSystem.IsPointOverUI(t.position))
            {
                _finger = t.fingerId;
                seen = true;
            }
        }
        if (!seen) _finger = -1;   // the finger went away without an end phase
    }

    private bool Inside(Vector2 inputPosition)
    {
        var r = rectTransform.GetScreenRect();
        return r.Contains(new Vector2(inputPosition.X, Screen.height - inputPosition.Y));
    }
}
