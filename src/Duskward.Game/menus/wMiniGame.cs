using System.Globalization;
using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>The mini game: each press of Space (or the pad's North) draws a lucky number from the main screen, shown in the language in
/// use ("Your Lucky # 42" in English).</summary>
public class wMiniGame : ClosableWidget
{
    internal Text? m_text;

    /// <summary>The pad's button that draws a number, as Space does.</summary>
    public const GamepadButton PadDraw = GamepadButton.North;

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Space) && !Gamepad.GetButtonDown(PadDraw)) return;
        if (WidgetManager.Instance.GetWidget(WidgetName.MainMenu) is wMainMenu main)
            m_text!.text = LuckyLine(main.GetRandomGeneratedNumber());
        WidgetManager.Instance.UpdateWidget(WidgetName.MiniGame);
    }

    /// <summary>The line that shows a drawn number.</summary>
    public static string LuckyLine(int number)
    {
        string format = Localization.GetTranslatedText(TextKeys.WidgetLucky) is { Length: > 0 } f ? f : "Your Lucky # {0}";
        return string.Format(CultureInfo.InvariantCulture, format, number.ToString(CultureInfo.InvariantCulture));
    }

    public override void UpdateWidget() => Log.Info("Mini Game UpdateWidget Get Called From Widget Manager");

    /// <summary>Back to the main screen, which comes in with its show animation.</summary>
    protected override void OnCloseButtonClick() => WidgetManager.Instance.Pop(true);
}
