using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>The save prompt. Settings are kept the moment they change, so yes and no both just close it.</summary>
public class wSaveChanges : WidgetBase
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

    private void OnYesButtonClick() => WidgetManager.Instance.Pop(WidgetName.SaveSetting, false);
    private void OnNoButtonClick() => WidgetManager.Instance.Pop(WidgetName.SaveSetting, false);
}
