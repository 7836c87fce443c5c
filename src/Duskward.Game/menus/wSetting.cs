using Duskward.Game.Core;
using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>The settings screen: its audio, game, display, controls and save screens open over it. It notes the settings as
/// they are when it opens, so that the save screen's "no" can put them back.</summary>
public class wSetting : ClosableWidget
{
    internal Button? m_audioButton;
    internal Button? m_gameButton;
    internal Button? m_saveButton;
    internal Button? m_controlsButton;
    internal Button? m_displayButton;

    /// <summary>The settings as they were when the screen last opened (or last kept with the save screen's "yes").</summary>
    internal SettingsSnapshot? opened;

    protected override void OnEnable()
    {
        base.OnEnable();
        opened = SettingsSnapshot.Take();
    }

    protected override void WireButtons()
    {
        m_audioButton!.onClick.AddListener(OnAudioButtonClick);
        m_gameButton!.onClick.AddListener(OnGameButtonClick);
        m_saveButton!.onClick.AddListener(OnSaveButtonClick);
        m_controlsButton?.onClick.AddListener(OnControlsButtonClick);
        m_displayButton?.onClick.AddListener(OnDisplayButtonClick);
    }

    protected override void UnwireButtons()
    {
        m_audioButton?.onClick.RemoveListener(OnAudioButtonClick);
        m_gameButton?.onClick.RemoveListener(OnGameButtonClick);
        m_saveButton?.onClick.RemoveListener(OnSaveButtonClick);
        m_controlsButton?.onClick.RemoveListener(OnControlsButtonClick);
        m_displayButton?.onClick.RemoveListener(OnDisplayButtonClick);
    }

    private void OnAudioButtonClick() => WidgetManager.Instance.Push(WidgetName.AudioSetting, false, true, false, false);
    private void OnGameButtonClick() => WidgetManager.Instance.Push(WidgetName.GameSetting, false, true, false, false);
    private void OnDisplayButtonClick() => WidgetManager.Instance.Push(WidgetName.DisplaySetting, false, true, false, false);
    private void OnControlsButtonClick() => WidgetManager.Instance.Push(WidgetName.ControlsSetting, false, true, false, false);
    private void OnSaveButtonClick() => WidgetManager.Instance.Push(WidgetName.SaveSetting, false, true, false, false);
    protected override void OnCloseButtonClick() => WidgetManager.Instance.Pop(false);
}
