using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>The game settings screen.</summary>
public class wGameSettings : WidgetBase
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

    private void OnCloseButtonClick() => WidgetManager.Instance.Pop(Id, false);
}
