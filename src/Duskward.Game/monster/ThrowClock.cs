using Duskward.Platform;

namespace Duskward.Game;

/// <summary>The player's alarm-clock thrower. For now only the operations the ads reward reaches.</summary>
public class ThrowClock : Component
{
    public void OnRewardClock() { }

    public void UpdateUI() { }
}
