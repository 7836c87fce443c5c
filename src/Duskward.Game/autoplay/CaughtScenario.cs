/*
 * Runs a scripted check of losing and retrying, written as an iterator whose yielded steps do the
 * walking, waiting and clicking. The order matters: the level's controller is taken first, because
 * its overlays are timed after the catch and it is later compared with the controller that follows
 * Retry. Times all come from the playthrough's clock, so each phase is judged by the difference of
 * two readings. A run that reaches the end leaves its result in the playthrough's summary.
 */
using System.Collections;
using System.Globalization;
using Duskward.Game.Flow;
using Duskward.Game.Monsters;
using Duskward.Platform;

namespace Duskward.Game.Autoplay;

/// <summary>
/// Walk into the monster's sight and be caught: the death sequence (blood, black, the game-over screen) plays to
/// its end, Retry is pressed, and the level starts again with its opening.
/// </summary>
public sealed class CaughtScenario : AutoplayScenario
{
    public override string Name => "caught";
    public override string Summary => "walk into the monster's sight, be caught, see the game-over screen, retry";
    public override double TimeLimit => 240;

    public override IEnumerable Play(Playthrough play)
    {
        var level = GameController.Instance ?? throw new AutoplayFailure("the level has no controller");
        var monster = play.Object("Monster").GetComponent<Enemy>() ?? throw new AutoplayFailure("the monster has no behaviour");
        var player = play.Player.gameObject;

        yield return play.InControl();
        play.Say($"the opening is over at {Clock(play)}; walking towards the monster");

        // Head for where the monster is; it walks on, so aim again every couple of seconds until it catches up.
        bool Caught() => !player.activeInHierarchy;
        // A chase that ends without a catch brings the script back here to walk again. The 180 s
        // limit is tested only between walks and chases, so a walk in progress can run past it.
        while (!Caught())
        {
            if (play.Seconds > 180) play.Fail("the monster never caught the player");
            var at = monster.transform.position;
            // Ends early once the monster is over 2 units from the point aimed at, since 4 is a
            // squared distance: 1.9 units gives 3.61 and walks on, 2.1 gives 4.41 and aims again.
            yield return play.WalkTo(at, within: 0.8f, timeout: 60,
                stop: () => Caught() || monster.currentState == "isChasing" ||
                            (monster.transform.position - at).LengthSquared() > 4f);
            if (monster.currentState == "isChasing" && !Caught())
            {
                play.Say($"seen at {Clock(play)}: the monster gives chase");
                yield return play.Until(() => Caught() || monster.currentState != "isChasing", 20, "the chase to end");
            }
            else yield return null;
        }
        double caughtAt = play.Seconds;
        play.Say($"caught at {Clock(play)}");

        // The death sequence: blood at once, black from 5 s, the game-over screen faded in from 8 s to 11 s.
        var blood = level.bloodImage!;
        var black = level.blackImage!;
        var over = level.gameOverCanvas!;
        yield return play.Until(() => blood.gameObject.activeInHierarchy && blood.color.a > 0.99f, 3, "the blood");
        double bloodAt = play.Seconds;
        // Full black is what counts, not the start of the fade, so the expected time is 8 s after
        // the blood: 8.3 passes, 8.6 fails.
        yield return play.Until(() => black.gameObject.activeInHierarchy && black.color.a > 0.99f, 10, "the black");
        double blackAt = play.Seconds - bloodAt;
        yield return play.Until(() => over.gameObject.activeInHierarchy && over.alpha > 0.99f, 10, "the game-over screen");
        double overAt = play.Seconds - bloodAt;
        if (blackAt < 7.5 || blackAt > 8.5) play.Fail($"the screen was black {blackAt:0.0} s after the blood, not 8 s");
        if (overAt < 10.5 || overAt > 11.5) play.Fail($"the game-over screen was whole {overAt:0.0} s after the blood, not 11 s");
        play.Say($"the game-over screen is up {Seconds(play.Seconds - caughtAt)} after the catch");

        var retry = play.Object("UI/Game Over/Retry").GetComponent<Button>()!;
        yield return play.ClickOn(retry);
        play.Say("Retry pressed");

        // The old controller may still be the instance just after the click, so only a different,
        // living one counts as the reload.
        yield return play.Until(() => GameController.Instance is { } next && next != level && next.IsAlive(), 5, "the level to load again");
        var again = GameController.Instance!;
        yield return play.Until(() => again.fromStart, 1, "the level's first frame");
        if (again.canOpenMenu || play.Player.canWalk || !again.blackImage!.gameObject.activeInHierarchy)
            play.Fail("the level started again without its opening");
        double reloadAt = play.Seconds;
        yield return play.InControl(timeout: 8);
        double opening = play.Seconds - reloadAt;
        // Only a short opening is caught here; a long one is bounded by the 8 s timeout above.
        if (opening < 5.5) play.Fail($"the opening lasted {opening:0.0} s, not 6");
        play.Summary = $"caught at {Clock(caughtAt)}, game over shown, retried; the level opened again in {Seconds(opening)}";
    }

    private static string Clock(Playthrough play) => Clock(play.Seconds);
    private static string Clock(double s) => Seconds(s);
    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine: 12.34 gives "12.3
    /// s".
    /// </summary>
    private static string Seconds(double s) => s.ToString("0.0", CultureInfo.InvariantCulture) + " s";
}
