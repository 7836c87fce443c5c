using System.Runtime.CompilerServices;
using Duskward.Platform;

namespace Duskward.Game.Core;

/// <summary>How hard a night in the house is: the monster's senses and pace, and what lies about to help.</summary>
public enum Difficulty { Easy, Normal, Hard }

/// <summary>The difficulty of the night being played: the player's setting, or a choice for this run only.</summary>
public static class Difficulties
{
    /// <summary>A difficulty for this run only, in place of the player's setting and never stored (the command
    /// line's choice for a benchmark or a playthrough). Null: the setting holds.</summary>
    public static Difficulty? Override
    {
        get => s_override.Value?.Value;
        set => s_override.Value = value is { } d ? new StrongBox<Difficulty>(d) : null;
    }

    // The run's own: set before the engine is made, it is that engine's (and the next one's made there).
    private static readonly EngineLocal<StrongBox<Difficulty>> s_override = new();

    /// <summary>The difficulty the next night is built with.</summary>
    public static Difficulty Current => Override ?? Settings.Difficulty.Value;

    /// <summary>Whether the player still has to choose before their first night (nothing stored, no override).</summary>
    public static bool NotChosenYet => Override is null && !Settings.Difficulty.IsStored;
}
