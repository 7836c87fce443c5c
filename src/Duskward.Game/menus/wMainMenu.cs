using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>The options screen at the bottom of the widget stack: settings, the mini game, and back to the main menu.</summary>
public class wMainMenu : ClosableWidget
{
    internal Button? m_settingButton;
    internal Button? m_miniGameButton;

    protected override void WireButtons()
    {
        m_settingButton!.onClick.AddListener(OnSettingButtonClick);
        m_miniGameButton!.onClick.AddListener(OnMiniGameButtonClick);
    }

    protected override void UnwireButtons()
    {
        m_settingButton?.onClick.RemoveListener(OnSettingButtonClick);
        m_miniGameButton?.onClick.RemoveListener(OnMiniGameButtonClick);
    }

    /// <summary>The settings open over this screen, which stays on view but inert.</summary>
    private void OnSettingButtonClick() => WidgetManager.Instance.Push(WidgetName.Setting, false, true, false, false);

    /// <summary>The mini game replaces this screen.</summary>
    private void OnMiniGameButtonClick() => WidgetManager.Instance.Push(WidgetName.MiniGame, true, false, false, false);

    /// <summary>Closes the stack: the way back to the main menu.</summary>
    protected override void OnCloseButtonClick() => WidgetManager.Instance.Pop(Id, false);

    /// <summary>A lucky number from 1 to 98.</summary>
    public int GetRandomGeneratedNumber() => Rand.Range(1, 99);
}
