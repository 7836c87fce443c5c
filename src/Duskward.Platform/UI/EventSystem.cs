using System.Numerics;

namespace Duskward.Platform;

/// <summary>
/// Pointer queries against the running engine's UI as it stands now. Positions are input positions: pixels with the origin at the
/// bottom left of the window. Finger ids are those of <see cref="Input.GetTouch"/>; <see cref="MousePointer"/> is the
/// mouse pointer (when the mouse stands in for a touch it is also finger 0).
/// </summary>
public static class EventSystem
{
    public const int MousePointer = UiSystem.MousePointerId;

    /// <summary>The control the keyboard has selected (Tab, the arrow keys), or null; Return presses it.</summary>
    public static Selectable? currentSelected
    {
        get => Engine.Current?.Ui.navigation.selected is { } s && s.IsAlive() ? s : null;
        set { if (Engine.Current is { } e) e.Ui.navigation.selected = value; }
    }

    /// <summary>The colour of the frame drawn round the selected control while the keys (or a pad) move through
    /// the controls, so the selection shows whatever the control's own colours are.</summary>
    public static Color focusColor
    {
        get => Engine.Current?.Ui.focusColor ?? UiSystem.DefaultFocusColor;
        set { if (Engine.Current is { } e) e.Ui.focusColor = value; }
    }

    /// <summary>The control the keyboard starts on (the screen's main action), or null for the first in reading
    /// order. It shows no selection by itself: the first key selects it, and Return before any other key presses it.
    /// Ignored while something covers it or once it is destroyed.</summary>
    public static Selectable? firstSelected
    {
        get => Engine.Current?.Ui.navigation.first is { } s && s.IsAlive() ? s : null;
        set { if (Engine.Current is { } e) e.Ui.navigation.first = value; }
    }

    /// <summary>True when the touch with <paramref name="pointerId"/> (or the mouse pointer, for -1) is over a
    /// UI graphic that catches pointers.</summary>
    public static bool IsPointerOverUI(int pointerId = MousePointer) => Engine.Current?.Ui.IsPointerOverUI(pointerId) ?? false;

    /// <summary>The same question under its other common name.</summary>
    public static bool IsPointerOverGameObject(int pointerId = MousePointer) => IsPointerOverUI(pointerId);

    /// <summary>True when a point is over a UI graphic that catches pointers.</summary>
    public static bool IsPointOverUI(Vector2 inputPosition) => Raycast(inputPosition) is not null;

    /// <summary>The topmost graphic that catches pointers at a point, or null.</summary>
    public static Graphic? Raycast(Vector2 inputPosition) => Engine.Current?.Ui.RaycastNow(inputPosition);

    /// <summary>The centre of a UI object's rectangle as an input position, for pressing it from a script or a test.</summary>
    public static Vector2 PointerPositionOf(Component uiElement)
    {
        var r = UiLayout.ScreenRectOf(uiElement.gameObject);
        return new Vector2(r.x + r.width / 2f, Screen.height - (r.y + r.height / 2f));
    }
}
