using Duskward.Platform;

namespace Duskward.Game.Interaction;

/// <summary>A tool lying in the level. Picking it up lets its hurdles be removed, and the tool vanishes.</summary>
public class HurdleRemover : Component, IInteractable
{
    public float volume = 1f;
    public AudioClip? pickupClip;
    /// <summary>The hurdles this tool frees; one tool may free several.</summary>
    public HurdlesBaseClass[] hurdleToRemove = Array.Empty<HurdlesBaseClass>();

    public void OnInteract()
    {
        HurdlesBaseClass.Play(pickupClip, volume);
        foreach (var hurdle in hurdleToRemove)
            if (hurdle.IsAlive()) hurdle.canBeRemoved = true;
        Destroy(gameObject);
    }
}
