using Duskward.Game.Core;

namespace Duskward.Game.Monsters;

/// <summary>The level values a difficulty sets on the monster: its pace on patrol and in a chase, how far and how
/// wide it sees, and how long it goes on hunting a player it has lost.</summary>
public sealed record NightTuning(float WalkSpeed, float RunSpeed, float SightRange, float SightAngle, float ForgetTime);

/// <summary>
/// The difficulties' table (the night being played is <see cref="Difficulties.Current"/>). The level reads it when it is built, so
/// a change in the settings holds from the next night (or retry) on. Which supplies lie about the house at each
/// difficulty is written beside each supply in the level.
/// </summary>
public static class Nights
{
    /// <summary>
    /// One row per difficulty. Normal is the night the level was tuned for; the player sprints at 3.4 m/s, faster
    /// than every run here, and walks at 2.
    /// </summary>
    public static NightTuning Of(Difficulty d) => d switch
    {
        Difficulty.Easy => new(WalkSpeed: 0.6f, RunSpeed: 1.7f, SightRange: 4.5f, SightAngle: 35f, ForgetTime: 0.6f),
        Difficulty.Hard => new(WalkSpeed: 0.9f, RunSpeed: 2.2f, SightRange: 7f, SightAngle: 45f, ForgetTime: 1.2f),
        _ => new(WalkSpeed: 0.7f, RunSpeed: 1.9f, SightRange: 5.5f, SightAngle: 40f, ForgetTime: 0.8f),
    };
}
