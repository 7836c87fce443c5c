namespace Duskward.Game.Interaction;

/// <summary>Anything the player can touch. A touch reaches every one of these on the touched object and below it.</summary>
public interface IInteractable
{
    void OnInteract();
}
