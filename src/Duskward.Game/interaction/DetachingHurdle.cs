using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Game.Interaction;

/// <summary>
/// A hurdle that comes off what holds it once freed: the padlocks and the planks. Touched before its tool was
/// picked up, it says what it needs; touched after, it plays its sound, lets go of its holder, turns into a
/// falling body and no longer blocks the door. Each kind adds its own moment to the fall.
/// </summary>
public abstract class DetachingHurdle : HurdlesBaseClass, IInteractable
{
    private Rigidbody? rb;
    private string messageOnInteract = "";

    /// <summary>The text key of what the hurdle says while its tool is missing.</summary>
    protected abstract string MessageKey { get; }

    protected override void Start()
    {
        messageOnInteract = Localization.GetTranslatedText(MessageKey) ?? "";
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
        Opening();
        if (interactClip is not null) Play(interactClip, volume);
        // Off whatever it hangs on, so it falls where it is rather than with its holder.
        transform.SetParent(null, true);
        rb!.isKinematic = false;
        Falling(rb);
        isRemoved = true;
    }

    /// <summary>What happens before the sound, as the hurdle opens.</summary>
    protected virtual void Opening() { }

    /// <summary>What the free body does as it starts to fall.</summary>
    protected virtual void Falling(Rigidbody body) { }
}
