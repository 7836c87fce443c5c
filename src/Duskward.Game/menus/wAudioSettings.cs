using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>The audio settings screen.</summary>
public class wAudioSettings : WidgetBase
{
    internal Button? m_closeButton;

    protected override void Awake()
    {
        base.Awake();
        m_closeButton!.onClick.AddListener(OnCloseButtonClick);
    }

    protected override void OnDestroy()
    {
        m_closeButton?.onClick.RemoveListener(OnCloseButtonClick);
        DestroyWidget();
    }

    private void OnCloseButtonClick() => WidgetManager.Instance.Pop(WidgetName.AudioSetting, false);
}
