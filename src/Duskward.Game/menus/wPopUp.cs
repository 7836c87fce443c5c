using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>A notice over whatever is open, closed with its button.</summary>
public class wPopUp : ClosableWidget
{
    internal Text? m_title;
    internal Text? m_message;

    protected override void OnDestroy() => Reset();

    /// <summary>Unwires the close button.</summary>
    public void Reset() => UnwireCloseButton();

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

    protected override void OnCloseButtonClick() => WidgetManager.Instance.Pop(false);
}
