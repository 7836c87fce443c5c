using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>A notice over whatever is open, closed with its button.</summary>
public class wPopUp : WidgetBase
{
    internal Button? m_closeButton;
    internal Text? m_title;
    internal Text? m_message;

    protected override void Awake()
    {
        base.Awake();
        m_closeButton!.onClick.AddListener(OnCloseButtonClick);
    }

    protected override void OnDestroy() => Reset();

    /// <summary>Unwires the close button.</summary>
    public void Reset() => m_closeButton?.onClick.RemoveListener(OnCloseButtonClick);

    public override void UpdateWidget() { }

    /// <summary>Puts a title and a message on the notice, in place of the translated default ones.</summary>
    public void SetMessage(string title, string message)
    {
        Set(m_title, title);
        Set(m_message, message);

        static void Set(Text? label, string text)
        {
            if (!label.IsAlive()) return;
            label.text = text;
            if (label.GetComponent<LabelTranslator>() is { } translator) translator.enabled = false;
        }
    }

    private void OnCloseButtonClick() => WidgetManager.Instance.Pop(false);
}
