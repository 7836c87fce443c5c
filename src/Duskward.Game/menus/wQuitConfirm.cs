using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>Asks before quitting to the desktop from the pause menu: yes quits, no (or going back) closes the question.</summary>
public class wQuitConfirm : WidgetBase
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

    private static void OnYesButtonClick() => Application.Quit();
    private void OnNoButtonClick() => WidgetManager.Instance.Pop(Id, false);
}
