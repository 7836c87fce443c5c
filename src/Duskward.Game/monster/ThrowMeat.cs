using Duskward.Platform;

namespace Duskward.Game;

/// <summary>The player's meat thrower. For now only the operations the ads reward reaches.</summary>
public class ThrowMeat : Component
{
    public void OnRewardMeat() { }

    public void UpdateUI() { }
}
