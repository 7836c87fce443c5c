using System.Globalization;
using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>The mini game: each press of Space draws a lucky number from the main screen.</summary>
public class wMiniGame : ClosableWidget
{
    internal Text? m_text;

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Space)) return;
        if (WidgetManager.Instance.GetWidget(WidgetName.MainMenu) is wMainMenu main)
            m_text!.text = "Your Lucky # " + main.GetRandomGeneratedNumber().ToString(CultureInfo.InvariantCulture);
        WidgetManager.Instance.UpdateWidget(WidgetName.MiniGame);
    }

    public override void UpdateWidget() => Log.Info("Mini Game UpdateWidget Get Called From Widget Manager");

    /// <summary>Back to the main screen, which comes in with its show animation.</summary>
    protected override void OnCloseButtonClick() => WidgetManager.Instance.Pop(true);
}
