using System.Collections;
using System.Numerics;
using Duskward.Game.Flow;
using Duskward.Game.Interaction;
using Duskward.Game.Level;
using Duskward.Game.Menus;
using Duskward.Game.Monsters;
using Duskward.Game.SceneData;
using Duskward.Platform;

namespace Duskward.Game.Autoplay;

/// <summary>
/// Straight to the end, for listening to it: the exit door's hurdles are taken off before the player wakes (the
/// tools are not fetched), the player walks to the door, opens it, and sits through the escape over the black to
/// the main menu. It says when the door opened and which closing text the escape told, so a recording of the run
/// can be lined up with the black.
/// </summary>
public sealed class EscapeSoundScenario : AutoplayScenario
{
    public override string Name => "escape-sound";
    public override string Summary => "the exit door already cleared: walk to it, open it and hear the escape through to the main menu";
    public override double TimeLimit => 120;

    public override IEnumerable Play(Playthrough play)
    {
        if (EngineObject.FindObjectOfType<Enemy>() is { } monster) monster.canSeePlayer = false;
        foreach (var hurdle in EngineObject.FindObjectsOfType<HurdlesBaseClass>())
        {
            hurdle.isRemoved = true;
            hurdle.gameObject.SetActive(false);
        }
        if (SceneObjects.Find("House/Exit bolts") is { } bolts) bolts.SetActive(false);
        yield return play.InControl();

        yield return play.WalkTo(BlindEscapeScenario.AtTheDoor with { Y = play.Player.transform.position.Y }, within: 0.15f);
        var controller = GameController.Instance ?? throw new AutoplayFailure("the level has no controller");
        yield return play.Touch("House/Exit door");
        yield return play.Until(() => SceneObjects.Find("House/Exit door")?.GetComponent<ExitDoor>() is null, 1, "the exit door to open");
        double escapedAt = play.Seconds;
        play.Say($"the door is open at {escapedAt:0.00} s: the escape begins, telling closing text {controller.closingText + 1}");

        yield return BlindEscapeScenario.TheEnding(play, escapedAt);
    }
}
