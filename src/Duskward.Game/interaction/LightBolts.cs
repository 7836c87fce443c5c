using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Game.Interaction;

/// <summary>
/// The electric bolts that bar the way, one child object per bolt. Each cut wire takes one bolt away at random;
/// with the last bolt the whole object goes, so nothing of it is left to touch.
/// </summary>
public class LightBolts : Component, IInteractable
{
    private readonly List<GameObject> childShocks = new();
    private string messageOnInteract = "";

    /// <summary>Bolts still standing.</summary>
    public int BoltCount => childShocks.Count;

    protected override void Start()
    {
        messageOnInteract = Localization.GetTranslatedText(TextKeys.PowerCut) ?? "";
        for (int i = 0; i < transform.childCount; i++) childShocks.Add(transform.GetChild(i).gameObject);
    }

    public void OnInteract()
    {
        if (childShocks.Count > 0) HurdlesBaseClass.Show(messageOnInteract);
    }

    public void RemoveRandomBolt()
    {
        if (childShocks.Count == 0) return;
        int index = Rand.Range(0, childShocks.Count);
        Destroy(childShocks[index]);
        childShocks.RemoveAt(index);
        if (childShocks.Count == 0) Destroy(gameObject);
    }
}
