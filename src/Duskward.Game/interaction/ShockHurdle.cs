using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Game.Interaction;

/// <summary>
/// A live wire feeding the electric bolts. The door never waits for the wire itself; cutting it (with the
/// pliers) shows the cut ends and takes one bolt away.
/// </summary>
public class ShockHurdle : HurdlesBaseClass, IInteractable
{
    /// <summary>The bolts this wire feeds.</summary>
    public LightBolts? lightBolts;
    /// <summary>The look of the wire once cut.</summary>
    public Mesh? brokeMesh;
    private bool isInteracted;
    private string messageOnInteract = "";

    protected override void Start()
    {
        messageOnInteract = Localization.GetTranslatedText(TextKeys.Pliers) ?? "";
        isRemoved = true;
        // The first child is what the cut leaves (the parted ends); hidden while the wire is whole.
        transform.GetChild(0).gameObject.SetActive(false);
    }

    public void OnInteract()
    {
        if (isInteracted) return;
        if (!canBeRemoved)
        {
            Show(messageOnInteract);
            return;
        }
        Play(interactClip, volume);
        GetComponent<MeshFilter>()!.sharedMesh = brokeMesh;
        transform.GetChild(0).gameObject.SetActive(true);
        lightBolts!.RemoveRandomBolt();
        isInteracted = true;
    }
}
