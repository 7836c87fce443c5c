using System.Globalization;
using Duskward.Game.Core;
using Duskward.Game.Level;
using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Game.Flow;

/// <summary>
/// Tells a player who has just hidden how to come out again: once they are in (the wardrobe's doors shut behind
/// them, or under the bed), one line through the level's message naming what to press, the use key, the pad's
/// button or a tap, as the player plays now. The line goes as they come out.
/// </summary>
public class HidingHint : Component
{
    /// <summary>Seconds the line stays fully shown, then the seconds of its fade.</summary>
    public float hold = 3f, fade = 1.5f;

    private HidingPlace[] _places = [];
    private bool _wasHidden;
    private string _shown = "";

    protected override void Start() => _places = FindObjectsOfType<HidingPlace>(true);

    protected override void Update()
    {
        bool hidden = false;
        for (int i = 0; i < _places.Length; i++)
            if (_places[i].IsAlive() && _places[i].phase == HidingPlace.Phase.Hidden) { hidden = true; break; }
        if (hidden == _wasHidden) return;
        _wasHidden = hidden;
        if (!TextPopup.Instance.IsAlive()) return;
        if (!hidden)
        {
            if (_shown.Length > 0) TextPopup.Instance!.Withdraw(_shown);
            _shown = "";
            return;
        }
        _shown = Line();
        if (_shown.Length > 0) TextPopup.Instance!.ShowText(_shown, fade, hold);
    }

    /// <summary>The line in the player's language, with what they press to come out.</summary>
    public static string Line()
    {
        if (Input.touchSupported) return Localization.GetTranslatedText(TextKeys.HideLeaveTap) ?? "";
        string press = Input.lastDevice == InputDevice.Gamepad
            ? PadNames.Of(PadBindings.ButtonOf(GameAction.Interact))
            : KeyNames.Of(Bindings.KeyOf(GameAction.Interact));
        string format = Localization.GetTranslatedText(TextKeys.HideLeave) ?? "";
        return format.Length == 0 ? "" : string.Format(CultureInfo.InvariantCulture, format, press);
    }
}
