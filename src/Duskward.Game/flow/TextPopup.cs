using Duskward.Platform;
using Duskward.Platform.Tweening;

namespace Duskward.Game.Flow;

/// <summary>
/// The level's one timed on-screen message. <see cref="ShowText"/> shows a text in opaque white, keeps it for
/// the delay, then fades it out over the duration and hides the label. A new message replaces the one on
/// screen at once, with its own full timing.
/// </summary>
public class TextPopup : Component
{
    private static readonly EngineLocal<TextPopup> s_instance = new();

    public static TextPopup? Instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    public RichText? messageUI;

    protected override void Awake() => Instance = this;

    protected override void Start() => messageUI!.gameObject.SetActive(false);

    /// <summary>Shows <paramref name="message"/> fully for <paramref name="delay"/> seconds, then fades it out
    /// over <paramref name="duration"/> seconds.</summary>
    public void ShowText(string message, float duration, float delay)
    {
        var label = messageUI!;
        // The fade of the last message ends now: its completion hides the label, which is shown again below.
        if (Tweens.IsTweening(label)) label.DOKill(complete: true);
        if (!label.gameObject.activeSelf) label.gameObject.SetActive(true);
        label.color = new Color(1f, 1f, 1f, 1f);
        label.text = message;
        label.DOFade(0f, duration).SetDelay(delay).OnComplete(() => label.gameObject.SetActive(false));
    }

    /// <summary>Takes <paramref name="message"/> off the screen at once when it is the one shown (a message that
    /// replaced it stays): for a line that no longer holds, as "looking for an advert" once the advert is up.</summary>
    public void Withdraw(string message)
    {
        var label = messageUI;
        if (!label.IsAlive() || !label!.gameObject.activeSelf || label.text != message) return;
        label.DOKill(complete: false);
        label.gameObject.SetActive(false);
    }
}
