using System.Numerics;
using Duskward.Game.Translation;
using Duskward.Platform;
using Duskward.Platform.Tweening;

namespace Duskward.Game.Interaction;

/// <summary>A combination padlock: once the code is known, a touch swings its shackle open and drops it.</summary>
public class CodePadlockHurdle : HurdlesBaseClass, IInteractable
{
    /// <summary>The shackle (or dial) that swings open.</summary>
    public Transform? handle;
    private Rigidbody? rb;
    private string messageOnInteract = "";

    /// <summary>Where the handle turns to, and how long it takes.</summary>
    internal static readonly Vector3 OpenHandle = new(0f, -30f, 0f);
    internal const float HandleSeconds = 2f;

    protected override void Start()
    {
        messageOnInteract = Localization.GetTranslatedText(TextKeys.Code) ?? "";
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
        handle!.DOLocalRotate(OpenHandle, HandleSeconds);
        if (interactClip is not null) Play(interactClip, volume);
        transform.SetParent(null, true);
        rb!.isKinematic = false;
        isRemoved = true;
    }
}
