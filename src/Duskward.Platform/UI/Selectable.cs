using System.Numerics;

namespace Duskward.Platform;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

public enum Transition { None, ColorTint }

/// <summary>The tints of a control's target graphic in each state.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.961f, 0.961f, 0.961f, 1f),
        pressedColor = new Color(0.784f, 0.784f, 0.784f, 1f),
        selectedColor = new Color(0.961f, 0.961f, 0.961f, 1f),
        disabledColor = new Color(0.784f, 0.784f, 0.784f, 0.502f),
        colorMultiplier = 1f,
    };
}

/// <summary>
/// Base of the controls a pointer works: it is pressed by a pointer that goes down over it (or over one of its
/// children), and it reacts only while <see cref="interactable"/> and every canvas group above lets it. Its state
/// tints <see cref="targetGraphic"/> (the graphic on its own object unless set).
/// </summary>
public abstract class Selectable : UIBehaviour
{
    private Graphic? _targetGraphic;
    private bool _targetSet;

    public bool interactable { get; set; } = true;

    /// <summary>The panel Tab takes this control's turn with: controls of one group come one after the other in
    /// reading order, and the groups follow each other in reading order too. Unset, the control is grouped
    /// with the other controls of its parent object; set it to split one parent's controls into columns.</summary>
    public object? navigationGroup { get; set; }

    public Transition transition { get; set; } = Transition.ColorTint;
    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    /// <summary>Pointers holding this control down right now.</summary>
    internal int pressCount;
    internal bool pressedVisual;
    internal bool hovered;

    public Graphic? targetGraphic
    {
        get => _targetSet ? _targetGraphic : GetComponent<Graphic>();
        set { ResetTint(); _targetGraphic = value; _targetSet = true; }
    }

    /// <summary>True when the control would react now: it is enabled on an active object, interactable, and no
    /// canvas group above forbids interaction.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (var t = transform; t is not null; t = t.parent)
        {
            var list = t.gameObject.components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is CanvasGroup { destroyed: false, enabled: true } g)
                {
                    if (!g.interactable) return false;
                    if (g.ignoreParentGroups) return true;
                }
            }
        }
        return true;
    }

    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pressedVisual) return SelectionState.Pressed;
            if (hovered) return SelectionState.Highlighted;
            if (EventSystem.currentSelected == this) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    internal void ApplyTint()
    {
        var g = targetGraphic;
        if (g is null) return;
        if (transition != Transition.ColorTint) { g.tint = Color.white; return; }
        var c = colors;
        var tint = currentSelectionState switch
        {
            SelectionState.Disabled => c.disabledColor,
            SelectionState.Pressed => c.pressedColor,
            SelectionState.Highlighted => c.highlightedColor,
            SelectionState.Selected => c.selectedColor,
            _ => c.normalColor,
        };
        g.tint = tint * c.colorMultiplier;
    }

    private void ResetTint()
    {
        var g = targetGraphic;
        if (g is not null) g.tint = Color.white;
    }

    protected override void OnDisable()
    {
        pressCount = 0;
        pressedVisual = false;
        hovered = false;
        ApplyTint();
    }

    /// <summary>True while at least one pointer that went down on the control is held.</summary>
    public bool isPressed => pressCount > 0;

    // Pointer hooks for controls built on this one. Points are window pixels with the origin at the top left.

    /// <summary>A pointer went down over the control while it was interactable.</summary>
    protected internal virtual void OnPointerDown(Vector2 windowPoint) { }
    /// <summary>A pointer that went down on the control moved (wherever it is now).</summary>
    protected internal virtual void OnPointerDrag(Vector2 windowPoint) { }
    /// <summary>A pointer that went down on the control was let go, or its touch was cancelled.</summary>
    protected internal virtual void OnPointerUp(Vector2 windowPoint) { }
    /// <summary>A pointer went down and came up over the control while it was interactable.</summary>
    protected internal virtual void OnPointerClick() { }
}

/// <summary>A push button: a press and release over it runs <see cref="onClick"/>.</summary>
public sealed class Button : Selectable
{
    public UiEvent onClick { get; } = new();

    protected internal override void OnPointerClick() => onClick.Invoke();
}

/// <summary>An on/off switch: a click flips <see cref="isOn"/>; <see cref="graphic"/> (the check mark) shows while on.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn = true;
    private Graphic? _graphic;

    public UiEvent<bool> onValueChanged { get; } = new();

    public Graphic? graphic
    {
        get => _graphic;
        set
        {
            if (_graphic is not null) _graphic.controlAlpha = 1f;
            _graphic = value;
            UpdateGraphic();
        }
    }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        UpdateGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    private void UpdateGraphic()
    {
        if (_graphic is not null) _graphic.controlAlpha = _isOn ? 1f : 0f;
    }

    protected internal override void OnPointerClick() => isOn = !isOn;
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging along the control.
/// The fill rectangle's far anchor and the handle's anchors follow the value. The track is the handle's parent,
/// else the fill's parent, else the slider itself.
/// </summary>
public sealed class Slider : Selectable
{
    private float _min, _max = 1f, _value;
    private bool _wholeNumbers;
    private RectTransform? _fillRect, _handleRect;
    private SliderDirection _direction;

    public UiEvent<float> onValueChanged { get; } = new();

    public float minValue { get => _min; set { _min = value; Set(_value, true); UpdateVisuals(); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, true); UpdateVisuals(); } }
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); UpdateVisuals(); } }
    public SliderDirection direction { get => _direction; set { _direction = value; UpdateVisuals(); } }
    public RectTransform? fillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }

    public float value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => _min == _max ? 0f : Mathf.InverseLerp(_min, _max, value);
        set => this.value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float next = Math.Clamp(v, lo, hi);
        if (_wholeNumbers) next = MathF.Round(next);
        if (next == _value) return;
        _value = next;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(next);
    }

    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    private int Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Axis;
        if (_fillRect.IsAlive())
        {
            Vector2 aMin = Vector2.Zero, aMax = Vector2.One;
            if (Reversed) Set(ref aMin, axis, 1f - n); else Set(ref aMax, axis, n);
            _fillRect.anchorMin = aMin;
            _fillRect.anchorMax = aMax;
        }
        if (_handleRect.IsAlive())
        {
            Vector2 aMin = Vector2.Zero, aMax = Vector2.One;
            float at = Reversed ? 1f - n : n;
            Set(ref aMin, axis, at);
            Set(ref aMax, axis, at);
            _handleRect.anchorMin = aMin;
            _handleRect.anchorMax = aMax;
        }

        static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }
    }

    protected internal override void OnPointerDown(Vector2 windowPoint) => OnPointerDrag(windowPoint);

    /// <summary>Sets the value from a pointer position in window pixels (top-left origin).</summary>
    protected internal override void OnPointerDrag(Vector2 windowPoint)
    {
        GameObject track = _handleRect.IsAlive() && _handleRect.transform.parent is { } hp ? hp.gameObject
            : _fillRect.IsAlive() && _fillRect.transform.parent is { } fp ? fp.gameObject
            : gameObject;
        var r = UiLayout.ScreenRectOf(track);
        float t;
        if (Axis == 0) t = r.width > 0 ? (windowPoint.X - r.x) / r.width : 0f;
        else t = r.height > 0 ? (r.yMax - windowPoint.Y) / r.height : 0f;   // up the screen is up the slider
        t = Math.Clamp(t, 0f, 1f);
        normalizedValue = Reversed ? 1f - t : t;
    }
}

/// <summary>
/// One of <see cref="count"/> choices, gone through a step at a time: a press on the control's left half goes to
/// the previous choice, on its right half to the next, and the keys' left and right (or a pad's) do the same while
/// it is selected. It wraps round at either end when <see cref="wrap"/>. What each choice is called is its owner's
/// business (it listens to <see cref="onValueChanged"/>).
/// </summary>
public sealed class Stepper : Selectable
{
    private int _value, _count = 1;

    public UiEvent<int> onValueChanged { get; } = new();
    public bool wrap { get; set; } = true;

    public int count
    {
        get => _count;
        set { _count = Math.Max(1, value); SetValueWithoutNotify(_value); }
    }

    public int value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    /// <summary>Goes <paramref name="by"/> choices on (back when negative).</summary>
    public void Step(int by)
    {
        int next = _value + by;
        if (wrap) next = ((next % _count) + _count) % _count;
        Set(next, true);
    }

    private void Set(int v, bool notify)
    {
        int next = Math.Clamp(v, 0, _count - 1);
        if (next == _value) return;
        _value = next;
        if (notify) onValueChanged.Invoke(next);
    }

    private float _pressX = float.NaN;

    protected internal override void OnPointerDown(Vector2 windowPoint) => _pressX = windowPoint.X;

    protected internal override void OnPointerClick()
    {
        var r = UiLayout.ScreenRectOf(gameObject);
        Step(!float.IsNaN(_pressX) && _pressX < r.center.X ? -1 : 1);
        _pressX = float.NaN;
    }
}
