using Duskward.Platform;

namespace Duskward.Game.Core;

/// <summary>
/// The record of the player's nights, per difficulty, kept in the preference store: "Stats.Escapes.Normal",
/// "Stats.Deaths.Normal" (counts) and "Stats.Best.Normal" (the quickest escape, whole seconds from waking to
/// the door). A count that cannot be right (below zero) reads as none.
/// </summary>
public static class NightStats
{
    public const string Prefix = "Stats.";

    public static string EscapesKey(Difficulty d) => $"{Prefix}Escapes.{d}";
    public static string DeathsKey(Difficulty d) => $"{Prefix}Deaths.{d}";
    public static string BestKey(Difficulty d) => $"{Prefix}Best.{d}";

    public static int Escapes(Difficulty d) => Math.Max(0, PlayerPrefs.GetInt(EscapesKey(d), 0));
    public static int Deaths(Difficulty d) => Math.Max(0, PlayerPrefs.GetInt(DeathsKey(d), 0));

    /// <summary>Seconds of the quickest escape, or null before the first.</summary>
    public static int? Best(Difficulty d)
    {
        int s = PlayerPrefs.GetInt(BestKey(d), 0);
        return s > 0 && Escapes(d) > 0 ? s : null;
    }

    /// <summary>Whether any night has been played to its end.</summary>
    public static bool Any => Enum.GetValues<Difficulty>().Any(d => Escapes(d) + Deaths(d) > 0);

    public static void RecordEscape(Difficulty d, float seconds)
    {
        int s = Math.Max(1, (int)MathF.Round(seconds));
        PlayerPrefs.SetInt(EscapesKey(d), Escapes(d) + 1);
        if (Best(d) is not int best || s < best) PlayerPrefs.SetInt(BestKey(d), s);
        PlayerPrefs.Save();
    }

    public static void RecordDeath(Difficulty d)
    {
        PlayerPrefs.SetInt(DeathsKey(d), Deaths(d) + 1);
        PlayerPrefs.Save();
    }

    /// <summary>"12:05" for 725 seconds.</summary>
    public static string Clock(int seconds) => $"{seconds / 60}:{seconds % 60:00}";
}
