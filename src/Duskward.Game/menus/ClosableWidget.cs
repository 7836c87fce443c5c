using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>
/// A widget screen with a close button: its buttons are wired when the screen is made, the close button last (a
/// button missing before it fails the creation and leaves it unwired), and unwired when it goes, which removes the
/// screen's object. What closing does (back one screen, back to a named one, with or
/// without the show animation of the one below) is the screen's own.
/// </summary>
public abstract class ClosableWidget : WidgetBase
{
    internal Button? m_closeButton;

    protected override void Awake()
    {
        base.Awake();
        WireButtons();
        m_closeButton!.onClick.AddListener(OnCloseButtonClick);
    }

    protected override void OnDestroy()
    {
        UnwireButtons();
        UnwireCloseButton();
        DestroyWidget();
    }

    /// <summary>Wires the screen's other buttons, before the close button.</summary>
    protected virtual void WireButtons() { }

    /// <summary>Unwires what <see cref="WireButtons"/> wired.</summary>
    protected virtual void UnwireButtons() { }

    protected void UnwireCloseButton() => m_closeButton?.onClick.RemoveListener(OnCloseButtonClick);

    protected abstract void OnCloseButtonClick();
}
