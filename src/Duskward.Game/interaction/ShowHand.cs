using System.Numerics;
using Duskward.Platform;
using Duskward.Platform.Tweening;

namespace Duskward.Game.Interaction;

/// <summary>A pulsing hand that shows where to touch; touched while it pulses, it goes away for good, and says
/// through the level's message what the touch taught (<see cref="lessonKey"/>, when set).</summary>
public class ShowHand : Component, IInteractable
{
    /// <summary>The language key of the line shown when the hand is touched; none when empty.</summary>
    public string lessonKey = "";
    public float lessonSeconds = 6f;

    public float startSize;
    public float endSize;
    /// <summary>Seconds of one half-pulse.</summary>
    public float duration = 1f;

    protected override void Start()
    {
        transform.DOScale(endSize, duration)
            .OnStart(() => transform.localScale = new Vector3(startSize))
            .SetLoops(-1, LoopType.Yoyo);
    }

    public void OnInteract()
    {
        if (!Tweens.IsTweening(transform)) return;
        transform.DOKill();
        gameObject.SetActive(false);
        if (lessonKey.Length == 0 || !Flow.TextPopup.Instance.IsAlive()) return;
        string line = Translation.Localization.GetTranslatedText(lessonKey) ?? "";
        if (line.Length > 0) Flow.TextPopup.Instance!.ShowText(line, 2f, lessonSeconds);
    }
}
