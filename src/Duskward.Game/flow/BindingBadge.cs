using Duskward.Game.Core;
using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Game.Flow;

/// <summary>
/// A small plate on a HUD button that names what to press for it: the key while the keyboard is in use, the pad
/// button while the pad is; on a touch screen the button itself is what to press, so the plate hides. It
/// follows the bindings as they change.
/// </summary>
public class BindingBadge : Component
{
    public GameAction action;
    public Text? label;
    public GameObject? plate;

    // What the plate shows now; the name is looked up only when one of these changes (steady frames make no garbage).
    private InputDevice _device = (InputDevice)(-1);
    private KeyCode _key;
    private GamepadButton _button;

    protected override void LateUpdate()
    {
        if (label is null) return;
        var device = Input.touchSupported ? InputDevice.Touch : Input.lastDevice;
        var key = Bindings.KeyOf(action);
        var button = PadBindings.ButtonOf(action);
        if (device == _device && key == _key && button == _button) return;
        (_device, _key, _button) = (device, key, button);
        string text = device == InputDevice.Touch ? ""
            : device == InputDevice.Gamepad ? PadNames.Of(button)
            : KeyNames.Of(key);
        if (label.text != text) label.text = text;
        bool shown = text.Length > 0;
        if (plate.IsAlive() && plate.activeSelf != shown) plate.SetActive(shown);
    }
}
