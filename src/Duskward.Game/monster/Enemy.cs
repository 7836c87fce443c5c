using Duskward.Platform;

namespace Duskward.Game;

/// <summary>The monster. Its behaviour is still to come: for now it only owns the player-caught signal.</summary>
public class Enemy : Component
{
    /// <summary>Raised from the attack animation when the monster has caught the player.</summary>
    public static event Action? onPlayerCaught;

    public void EyesTrigger() { }

    public void MeatTrigger(Transform meatPos) { }

    public void StartAgonizing() { }

    public bool EnemyIsBusy() => false;

    public void PlayDeathAnim() => onPlayerCaught?.Invoke();
}
