/*
 * Answers the close button by popping the audio screen under its fixed name.
 */
using Duskward.Platform;

namespace Duskward.Game.Menus;

/// <summary>The audio settings screen.</summary>
public class wAudioSettings : ClosableWidget
{
    protected override void OnCloseButtonClick() => WidgetManager.Instance.Pop(WidgetName.AudioSetting, false);
}
