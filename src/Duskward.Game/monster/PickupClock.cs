using Duskward.Game.Core;
using Duskward.Game.Interaction;
using Duskward.Platform;

namespace Duskward.Game.Monsters;

/// <summary>An alarm clock lying in the level: touching it adds one to the supply and takes it away.</summary>
public class PickupClock : Component, IInteractable
{
    /// <summary>The level's clock thrower, whose counter shows the new count.</summary>
    public ThrowClock? throwClock;
    public AudioClip? pickUpClock;

    public void OnInteract()
    {
        var data = SaveManager.Instance.gameData;
        data.TotalClock = SupplyCount.OneMore(data.TotalClock);
        SaveManager.Instance.Save();
        SFXManager.Instance.PlaySFX(pickUpClock, 0.5f, true);
        throwClock?.UpdateUI();
        Destroy(gameObject);
    }
}
