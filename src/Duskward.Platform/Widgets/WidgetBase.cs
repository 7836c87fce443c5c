using Duskward.Platform.Tweening;

namespace Duskward.Platform;

/// <summary>
/// Base of a screen on the widget stack. It knows its id, whether it is shown and whether it stays pooled after
/// closing; the <see cref="WidgetManager"/> shows, hides, enables and releases it. Showing plays the
/// <see cref="WidgetTween"/> on the same object (when there is one) from its start pose to its end pose while
/// fading in; hiding plays it back and then switches the object off. A screen that is shown but not interactive
/// stays visible with its controls inert.
/// </summary>
public abstract class WidgetBase : UIBehaviour
{
    private readonly PathProgress _shown = new();
    private CanvasGroup? _group;
    private WidgetTween? _tween;
    private bool _setUp;

    public WidgetId Id { get; internal set; }
    /// <summary>True from the moment the screen is asked to show until it is asked to hide.</summary>
    public bool IsShown { get; private set; }
    public bool PoolOnLoad { get; internal set; }
    /// <summary>False while a screen above makes this one inert, and from the moment it closes.</summary>
    public bool IsInteractive => _group is null || _group.interactable;
    /// <summary>True while a show or hide animation runs.</summary>
    public bool IsAnimating => _shown.IsMoving;

    /// <summary>The base's creation step: takes the screen's canvas group (adding one) and its show and hide animation.</summary>
    protected override void Awake() => SetUp();

    internal void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        _group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        _tween = GetComponent<WidgetTween>();
    }

    /// <summary>Asks the screen to refresh what it shows; the widget manager's update calls it.</summary>
    public virtual void UpdateWidget() { }

    /// <summary>The base's destroy operation: removes the screen's scene object (at the end of the frame).</summary>
    public virtual void DestroyWidget()
    {
        if (gameObject.IsAlive()) Destroy(gameObject);
    }

    internal void SetInteractive(bool on)
    {
        SetUp();
        _group!.interactable = on;
    }

    internal void Show(bool playTween, float duration)
    {
        SetUp();
        IsShown = true;
        gameObject.SetActive(true);
        _shown.Duration = duration;
        if (playTween && _tween.IsAlive() && duration > 0f)
            _shown.To(1f, Ease, Apply, null, this);   // from wherever it is: a screen already on view stays put
        else _shown.Set(1f, Apply);
    }

    internal void Hide(bool playTween, float duration, Action? hidden)
    {
        SetUp();
        IsShown = false;
        _shown.Duration = duration;
        void Done()
        {
            if (gameObject.IsAlive()) gameObject.SetActive(false);
            hidden?.Invoke();
        }
        if (playTween && _tween.IsAlive() && duration > 0f && gameObject.activeInHierarchy) _shown.To(0f, Ease, Apply, Done, this);
        else
        {
            _shown.Set(0f, Apply);
            Done();
        }
    }

    private Ease Ease => _tween.IsAlive() ? _tween.TweenData.TweenType : Ease.OutQuad;

    private void Apply(float t)
    {
        if (!gameObject.IsAlive()) return;
        if (_tween.IsAlive()) _tween.TweenData.Apply(transform, t);
        if (_group.IsAlive()) _group.alpha = _tween.IsAlive() ? t : (t > 0f ? 1f : 0f);
    }
}
