using Duskward.Platform;
using Duskward.Platform.Tweening;

namespace Duskward.Game.Menus;

/// <summary>Animates the main menu's settings toggle: its tween actor plays forward when the toggle turns on, back when it turns off.</summary>
public class SettingButton : Component
{
    public TweenActor? ToggleButtonActor;

    /// <summary>Bound to the toggle's value change.</summary>
    public void OnToggleSet(bool isOn)
    {
        if (isOn) ToggleButtonActor!.PlayForward();
        else ToggleButtonActor!.PlayReverse();
    }
}
