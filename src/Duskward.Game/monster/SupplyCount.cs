namespace Duskward.Game.Monsters;

/// <summary>Changes to a supply count of the saved record.</summary>
public static class SupplyCount
{
    /// <summary>One more: a count at the largest 32-bit value stays there instead of wrapping to a negative one,
    /// and a count below 0 (a record edited by hand) counts from 0.</summary>
    public static int OneMore(int count) => count >= int.MaxValue ? int.MaxValue : Math.Max(count, 0) + 1;
}
