using Duskward.Platform;

namespace Duskward.Game;

/// <summary>
/// Until the level has its pause menu: Escape lets go of the mouse and holds the player still, so the window
/// can be left or closed; Escape again picks the game back up.
/// </summary>
public class HoldStill : Component
{
    public FirstPersonController? player;
    public bool held;

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape) || !player.IsAlive()) return;
        held = !held;
        player.SetMovement(!held, !held);
    }
}
