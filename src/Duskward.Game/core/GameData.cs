namespace Duskward.Game.Core;

/// <summary>The saved record: the player's supplies (and a coin count nothing changes yet).</summary>
public class GameData
{
    public int TotalCoins;
    public int TotalMeat;
    public int TotalClock;
}
