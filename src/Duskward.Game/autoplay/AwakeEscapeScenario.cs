using System.Collections;
using System.Globalization;
using Duskward.Game.Core;
using Duskward.Game.Flow;
using Duskward.Game.Interaction;
using Duskward.Game.Level;
using Duskward.Game.Menus;
using Duskward.Game.Monsters;
using Duskward.Game.SceneData;
using Duskward.Game.Scenes;
using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Game.Autoplay;

/// <summary>
/// The way out with the monster awake: the escape bot plays from waking to the open exit door and the ending, and
/// knows of the monster only what it sees and hears (<see cref="PlayerSenses"/>). Caught, the run fails.
/// </summary>
public class AwakeEscapeScenario : AutoplayScenario
{
    public override string Name => "escape";
    public override string Summary => "from waking, with the monster awake: keep out of its way, distract it, find every tool, clear the exit door, escape";
    public override double TimeLimit => 1200;

    protected virtual BotStyle Style => BotStyle.Careful;

    /// <summary>When set, the run ends as soon as the exit door is open (the fairness bench does not watch the ending).</summary>
    public static bool StopAtTheDoor
    {
        get => s_stopAtTheDoor.Value is not null;
        set => s_stopAtTheDoor.Value = value ? Stop : null;
    }

    private static readonly EngineLocal<object> s_stopAtTheDoor = new();
    private static readonly object Stop = new();

    public override IEnumerable Play(Playthrough play)
    {
        var monster = SceneObjects.Find("Monster") ?? throw new AutoplayFailure("the level has no monster");
        var eye = play.Player.head?.gameObject.GetComponent<Camera>() ?? throw new AutoplayFailure("the player has no camera");
        var bot = new EscapeBot(play, new PlayerSenses(eye, monster), Style);
        yield return bot.Play();
        double escaped = bot.EscapedAt!.Value;
        play.Summary = string.Create(CultureInfo.InvariantCulture,
            $"escaped at {escaped:0.0} s ({Style.ToString().ToLowerInvariant()} bot, {Difficulties.Current}): got out of the monster's way {bot.Evasions} times, " +
            $"waited {bot.WaitedSeconds:0} s, hid {bot.Hides} times, threw {bot.MeatThrown} meat and {bot.ClocksThrown} clocks");
        play.Say($"the door is open at {escaped.ToString("0.0", CultureInfo.InvariantCulture)} s: the escape begins");
        if (StopAtTheDoor) yield break;
        yield return BlindEscapeScenario.TheEnding(play, escaped);
    }
}

/// <summary>The fairness bench's yardstick: the same way out by the shortest route, never hiding, waiting or throwing.
/// It is expected to be caught more often than not.</summary>
public sealed class RecklessEscapeScenario : AwakeEscapeScenario
{
    public override string Name => "escape-reckless";
    public override string Summary => "the escape by the shortest route, paying the awake monster no heed (usually caught)";
    protected override BotStyle Style => BotStyle.Reckless;
}
