using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Game.Flow;

/// <summary>
/// Tells a player who has just woken up what the house wants of them: once the opening is over and they can move,
/// one line through the level's message, shown for a while and faded out. Any message that follows replaces it;
/// one already on screen (the player touched something at once) is left alone.
/// </summary>
public class WakeUpHint : Component
{
    public string key = TextKeys.WakeUp;
    /// <summary>Seconds between the end of the opening and the line.</summary>
    public float delay = 0.5f;
    /// <summary>Seconds the line stays fully shown, then the seconds of its fade.</summary>
    public float hold = 6f, fade = 3f;

    private float _waited;

    protected override void Update()
    {
        // The opening holds the player still and does not let the game pause; it is over when it lets both go.
        if (GameController.Instance is not { canOpenMenu: true }) return;
        _waited += Time.deltaTime;
        if (_waited < delay) return;
        enabled = false;
        if (!TextPopup.Instance.IsAlive()) return;
        // A player already touching things (a hint on screen) knows where to start; their hint stays.
        if (TextPopup.Instance.messageUI is { } shown && shown.gameObject.activeInHierarchy) return;
        string text = Localization.GetTranslatedText(key) ?? "";
        if (text.Length > 0) TextPopup.Instance.ShowText(text, fade, hold);
    }
}
