using Duskward.Game.Core;
using Duskward.Game.Interaction;
using Duskward.Platform;

namespace Duskward.Game.Monsters;

/// <summary>A piece of meat lying in the level: touching it adds one to the supply and takes it away.</summary>
public class PickupMeat : Component, IInteractable
{
    /// <summary>The level's meat thrower, whose counter shows the new count.</summary>
    public ThrowMeat? meat;
    public AudioClip? pickUpMeat;

    public void OnInteract()
    {
        var data = SaveManager.Instance.gameData;
        data.TotalMeat = SupplyCount.OneMore(data.TotalMeat);
        SaveManager.Instance.Save();
        SFXManager.Instance.PlaySFX(pickUpMeat, 1f, true);
        meat?.UpdateUI();
        Destroy(gameObject);
    }
}
