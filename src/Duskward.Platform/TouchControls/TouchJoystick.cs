using System.Numerics;

namespace Duskward.Platform;

/// <summary>
/// An on-screen stick for walking: a finger that goes down on its round base and drags gives a direction of
/// length up to 1 (x right, y forward), taken from where the finger is relative to the base's centre; letting go
/// centres it. The direction goes to <see cref="target"/>'s walking input.
/// </summary>
public sealed class TouchJoystick : Selectable
{
    /// <summary>The walker that gets the direction; none leaves it in <see cref="value"/> only.</summary>
    public FirstPersonController? target;
    /// <summary>The knob that follows the finger (a child of the base).</summary>
    public RectTransform? knob;
    /// <summary>Part of the radius around the centre that counts as no direction.</summary>
    public float deadZone = 0.12f;

    /// <summary>The current direction, each axis -1 to 1, length at most 1.</summary>
    public Vector2 value { get; private set; }

    protected override void OnDisable()
    {
        base.OnDisable();
        Set(Vector2.Zero);
    }

    protected internal override void OnPointerDown(Vector2 windowPoint) => Follow(windowPoint);
    protected internal override void OnPointerDrag(Vector2 windowPoint) => Follow(windowPoint);

    protected internal override void OnPointerUp(Vector2 windowPoint)
    {
        if (pressCount == 0) Set(Vector2.Zero);
    }

    private void Follow(Vector2 windowPoint)
    {
        var r = rectTransform.GetScreenRect();
        float radius = r.width / 2f;
        if (radius <= 0f) return;
        var d = (windowPoint - r.center) / radius;
        d.Y = -d.Y;                                   // window y grows downwards
        float len = d.Length();
        if (len > 1f) d /= len;
        Set(len < deadZone ? Vector2.Zero : d, d);
    }

    private void Set(Vector2 direction) => Set(direction, direction);

    private void Set(Vector2 direction, Vector2 knobAt)
    {
        value = direction;
        if (target.IsAlive()) target.moveInput = direction;
        if (knob.IsAlive()) knob.anchoredPosition = knobAt * (rectTransform.rect.width / 2f);
    }
}
