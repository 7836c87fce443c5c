using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>The settings screen: its audio, game and save screens open over it.</summary>
public class wSetting : ClosableWidget
{
    internal Button? m_audioButton;
    internal Button? m_gameButton;
    internal Button? m_saveButton;

    protected override void WireButtons()
    {
        m_audioButton!.onClick.AddListener(OnAudioButtonClick);
        m_gameButton!.onClick.AddListener(OnGameButtonClick);
        m_saveButton!.onClick.AddListener(OnSaveButtonClick);
    }

    protected override void UnwireButtons()
    {
        m_audioButton?.onClick.RemoveListener(OnAudioButtonClick);
        m_gameButton?.onClick.RemoveListener(OnGameButtonClick);
        m_saveButton?.onClick.RemoveListener(OnSaveButtonClick);
    }

    private void OnAudioButtonClick() => WidgetManager.Instance.Push(WidgetName.AudioSetting, false, true, false, false);
    private void OnGameButtonClick() => WidgetManager.Instance.Push(WidgetName.GameSetting, false, true, false, false);
    private void OnSaveButtonClick() => WidgetManager.Instance.Push(WidgetName.SaveSetting, false, true, false, false);
    protected override void OnCloseButtonClick() => WidgetManager.Instance.Pop(false);
}
