using System.Numerics;
using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Game.Interaction;

/// <summary>A plank nailed across the way: with the crowbar it is wrenched off and flies away.</summary>
public class PlankHurdle : HurdlesBaseClass, IInteractable
{
    private Rigidbody? rb;
    private string messageOnInteract = "";

    /// <summary>The push that tears the plank off: up and back, in world space.</summary>
    internal static readonly Vector3 KnockImpulse = (Vector3.UnitY - Vector3.UnitZ) * 5f;
    /// <summary>Length of the random push that sets it tumbling.</summary>
    internal const float TumbleImpulse = 5f;

    protected override void Start()
    {
        messageOnInteract = Localization.GetTranslatedText(TextKeys.Crowbar) ?? "";
        rb = GetComponent<Rigidbody>();
        isRemoved = false;
    }

    public void OnInteract()
    {
        if (isRemoved) return;
        if (!canBeRemoved)
        {
            Show(messageOnInteract);
            return;
        }
        if (interactClip is not null) Play(interactClip, volume);
        transform.SetParent(null, true);
        rb!.isKinematic = false;
        rb.AddForce(KnockImpulse, ForceMode.Impulse);
        rb.AddForce(Rand.insideUnitSphere * TumbleImpulse, ForceMode.Impulse);
        isRemoved = true;
    }
}
