using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>
/// A widget screen that asks a yes-or-no question: its two buttons are wired when the screen is made and unwired
/// when it goes, which removes the screen's object. What each answer does is the screen's own.
/// </summary>
public abstract class QuestionWidget : WidgetBase
{
    internal Button? m_yesButton;
    internal Button? m_noButton;

    protected override void Awake()
    {
        base.Awake();
        m_noButton!.onClick.AddListener(OnNoButtonClick);
        m_yesButton!.onClick.AddListener(OnYesButtonClick);
    }

    protected override void OnDestroy()
    {
        m_noButton?.onClick.RemoveListener(OnNoButtonClick);
        m_yesButton?.onClick.RemoveListener(OnYesButtonClick);
        DestroyWidget();
    }

    protected abstract void OnYesButtonClick();
    protected abstract void OnNoButtonClick();
}
