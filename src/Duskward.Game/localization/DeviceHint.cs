using System.Globalization;
using Duskward.Platform;

namespace Duskward.Game.Translation;

/// <summary>
/// A hint that names a key: its keyboard text while the keyboard is in use, and its pad text with the pad button's
/// name put in while the pad is (the mini game's "Press Space…" becomes "Press Y…").
/// </summary>
public class DeviceHint : Component
{
    public string keyboardKey = "";
    /// <summary>The pad's text, with {0} for the button's name.</summary>
    public string padKey = "";
    public GamepadButton padButton = GamepadButton.None;

    private Text? _label;
    private InputDevice? _shownFor;

    protected override void Awake() => _label = GetComponent<Text>();

    protected override void LateUpdate()
    {
        if (_label is null || !Localization.Instance.IsAlive() || !Localization.Instance.isLoaded) return;
        var device = Input.lastDevice == InputDevice.Gamepad ? InputDevice.Gamepad : InputDevice.KeyboardMouse;
        if (_shownFor == device) return;
        _shownFor = device;
        _label.text = device == InputDevice.Gamepad
            ? string.Format(CultureInfo.InvariantCulture, Localization.GetTranslatedText(padKey) ?? "{0}", PadNames.Of(padButton))
            : Localization.GetTranslatedText(keyboardKey) ?? "";
    }
}
