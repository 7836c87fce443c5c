using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>The settings screen: its audio, game and save screens open over it.</summary>
public class wSetting : WidgetBase
{
    internal Button? m_audioButton;
    internal Button? m_gameButton;
    internal Button? m_saveButton;
    internal Button? m_closeButton;

    protected override void Awake()
    {
        base.Awake();
        m_audioButton!.onClick.AddListener(OnAudioButtonClick);
        m_gameButton!.onClick.AddListener(OnGameButtonClick);
        m_saveButton!.onClick.AddListener(OnSaveButtonClick);
        m_closeButton!.onClick.AddListener(OnCloseButtonClick);
    }

    protected override void OnDestroy()
    {
        m_audioButton?.onClick.RemoveListener(OnAudioButtonClick);
        m_gameButton?.onClick.RemoveListener(OnGameButtonClick);
        m_saveButton?.onClick.RemoveListener(OnSaveButtonClick);
        m_closeButton?.onClick.RemoveListener(OnCloseButtonClick);
        DestroyWidget();
    }

    private void OnAudioButtonClick() => WidgetManager.Instance.Push(WidgetName.AudioSetting, false, true, false, false);
    private void OnGameButtonClick() => WidgetManager.Instance.Push(WidgetName.GameSetting, false, true, false, false);
    private void OnSaveButtonClick() => WidgetManager.Instance.Push(WidgetName.SaveSetting, false, true, false, false);
    private void OnCloseButtonClick() => WidgetManager.Instance.Pop(false);
}
