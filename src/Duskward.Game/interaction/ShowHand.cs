using System.Numerics;
using Duskward.Platform;
using Duskward.Platform.Tweening;

namespace Duskward.Game.Interaction;

/// <summary>A pulsing hand that shows where to touch; touched while it pulses, it goes away for good.</summary>
public class ShowHand : Component, IInteractable
{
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
    }
}
