using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Game.Interaction;

/// <summary>A padlock that opens with its key: touched with the key picked up, it drops off and falls.</summary>
public class SimplePadockHurdle : HurdlesBaseClass, IInteractable
{
    private Rigidbody? rb;
    private string messageOnInteract = "";

    protected override void Start()
    {
        messageOnInteract = Localization.GetTranslatedText(TextKeys.Key) ?? "";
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
        // Off whatever it hangs on, so it falls where it is rather than with its holder.
        transform.SetParent(null, true);
        rb!.isKinematic = false;
        isRemoved = true;
    }
}
