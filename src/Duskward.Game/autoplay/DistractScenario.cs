using System.Collections;
using System.Globalization;
using System.Numerics;
using Duskward.Game.Core;
using Duskward.Game.Level;
using Duskward.Game.Monsters;
using Duskward.Game.SceneData;
using Duskward.Platform;
using Duskward.Platform.Ads;

namespace Duskward.Game.Autoplay;

/// <summary>
/// <c>--autoplay distract</c>: from the first run's supplies (one piece of meat, one clock) the player waits in the
/// corridor for the monster, throws the meat where it will see it and watches it run there and eat, throws the
/// clock to ring by it and watches it writhe, then presses Q with both supplies empty, watches the rewarded
/// advert, and finds one more of each in the saved record; last it picks up the clock on the bedroom's dresser.
/// </summary>
public sealed class DistractScenario : AutoplayScenario
{
    public override string Name => "distract";
    public override string Summary => "meat drawn into the monster's view is eaten, a clock rung by it makes it writhe, an advert refills both";
    public override double TimeLimit => 240;

    /// <summary>Where the player waits: in the corridor, beside the monster's way from the store to the kitchen.</summary>
    static readonly Vector3 Lookout = new(9.0f, HouseLayout.FloorY, 3.1f);

    /// <summary>The first run's supplies: one of each.</summary>
    public override void Prepare()
        => PlayerPrefs.SetString("DataKey", SaveManager.Serialize(new GameData { TotalMeat = 1, TotalClock = 1 }));

    public override IEnumerable Play(Playthrough play)
    {
        var monster = play.Object("Monster").GetComponent<Enemy>()!;
        var eyes = monster.GetComponent<LineOfSight>()!;
        monster.canSeePlayer = false;
        play.Say("the monster is blind to the player (canSeePlayer false): only what it does for meat and clocks is watched");
        var meat = play.Object("Player/Head/Throw point").GetComponent<ThrowMeat>()!;
        var clock = meat.GetComponent<ThrowClock>()!;
        var meatCount = meat.meatCount ?? throw new AutoplayFailure("the meat button has no count");
        var clockCount = clock.clockCount ?? throw new AutoplayFailure("the clock button has no count");

        yield return play.InControl();
        Expect(play, meatCount.text == "1" && clockCount.text == "1", "the buttons to show one piece of meat and one clock");
        play.Say($"frame {play.Frames}: the meat and clock buttons show 1 and 1");
        yield return play.WalkTo(Lookout);

        // Meat: thrown to land a few steps ahead of the monster as it comes along the corridor.
        Vector3 spot = default;
        yield return play.Until(() => monster.currentState == "isWalking" && Approaching(play, monster, eyes, 2.5f, out spot),
                                120, "the monster to come along the corridor");
        yield return Throwing.Throw(play, spot, KeyCode.Q, tolerance: 0.5f);
        var thrown = EngineObject.FindObjectOfType<EnemyMeat>() ?? throw new AutoplayFailure("Q threw no meat");
        play.Say($"frame {play.Frames}: meat thrown to land about {Show(spot)}, in front of the monster at {Show(monster.transform.position)}");
        yield return play.Until(() => monster.currentState == "isEating", 4, "the monster to go for the meat");
        play.Say($"frame {play.Frames}: the monster saw the meat and runs to it");
        yield return play.Until(() => !thrown.gameObject.IsAlive(), 12, "the monster to reach the meat and eat it");
        Expect(play, monster.childMeat.IsAlive() && monster.childMeat.activeSelf, "the monster to hold the meat while it eats");
        play.Say($"frame {play.Frames}: it eats");
        yield return play.Until(() => monster.currentState == "isWalking", 15, "the monster to finish eating");
        play.Say($"frame {play.Frames}: done eating, it walks on");

        // The clock: thrown to come down a little short of the monster, well within its earshot.
        yield return play.Until(() => NearAndInSight(play, monster, out spot), 60, "the monster to be near and in sight");
        yield return Throwing.Throw(play, spot, KeyCode.E, tolerance: 0.5f);
        yield return play.Until(() => EngineObject.FindObjectOfType<AlarmClock>() is not null, 3, "the wound clock to be thrown");
        var ringing = EngineObject.FindObjectOfType<AlarmClock>()!;
        yield return play.Until(() => ringing.isTriggered, 4, "the clock to land and ring");
        float away = Vector3.Distance(ringing.transform.position, monster.transform.position);
        play.Say($"frame {play.Frames}: the clock rings {away.ToString("0.0", CultureInfo.InvariantCulture)} from the monster (earshot {ringing.source!.maxDistance:0})");
        yield return play.Until(() => monster.currentState == "isAgonizing", 1, "the monster to writhe");
        play.Say($"frame {play.Frames}: the monster writhes");
        // A look at both, while it rings.
        yield return play.LookAt(Vector3.Lerp(ringing.transform.position, monster.transform.position + new Vector3(0, 0.8f, 0), 0.35f), tolerance: 1.5f);
        float seen = Vector3.Distance(Eye(play), ringing.transform.position);
        play.Say($"frame {play.Frames}: looking at the ringing clock, {seen.ToString("0.0", CultureInfo.InvariantCulture)} away, and the writhing monster");

        // Both supplies are empty now, and no advert has been asked for: the buttons show their own pictures faded.
        var data = SaveManager.Instance.gameData;
        Expect(play, data.TotalMeat == 0 && data.TotalClock == 0, "both supplies to be empty");
        Expect(play, meat.spriteAnimator!.neutralSprite == meat.emptySprite && clock.spriteAnimator!.neutralSprite == clock.emptySprite,
               "both buttons to show their faded pictures");
        var before = Stored();
        play.Say($"frame {play.Frames}: the saved record holds {before.meat} meat and {before.clock} clocks; the buttons show none left");

        // The press asks for an advert that no network has loaded yet: the buttons show one is being looked for,
        // and it comes up by itself once loaded.
        yield return play.Press(KeyCode.Q);
        yield return play.WaitFrames(2);
        Expect(play, AdNetworks.FullScreen is not null || meat.spriteAnimator.neutralSprite == meat.loadingSprite,
               "the meat button to show that an advert is being looked for");
        yield return play.Until(() => AdNetworks.FullScreen is not null, AdvertWait.Seconds, "the advert to come");
        var ad = AdNetworks.FullScreen!;
        play.Say($"frame {play.Frames}: {ad.Network} shows its rewarded advert ({ad.Duration:0} s)");
        yield return play.Until(() => ad.Finished, ad.Duration + 2, "the advert to be watched to its end");
        ad.Close();
        play.Say("the viewer closes the advert");
        yield return play.Until(() => AdNetworks.FullScreen is null, 2, "the advert to be gone");
        yield return play.WaitFrames(2);

        var after = Stored();
        if (after != (before.meat + 1, before.clock + 1))
            play.Fail($"the saved record holds {after.meat} meat and {after.clock} clocks after the advert, not {before.meat + 1} and {before.clock + 1}");
        Expect(play, meatCount.text == "1" && clockCount.text == "1", "the buttons to show 1 and 1 again");
        play.Say($"frame {play.Frames}: the saved record holds {after.meat} meat and {after.clock} clock; the buttons show them");

        // And the clock on the bedroom's dresser, for the next time.
        yield return play.Touch("Supplies/Dresser clock");
        yield return play.WaitFrames(2);
        if (SceneObjects.Find("Supplies/Dresser clock").IsAlive()) play.Fail("the dresser clock is still there after the touch");
        if (Stored() != (after.meat, after.clock + 1) || clockCount.text != (after.clock + 1).ToString(CultureInfo.InvariantCulture))
            play.Fail($"picking up the dresser clock did not make {after.clock + 1} clocks (the record holds {Stored().clock}, the button shows {clockCount.text})");
        play.Say($"frame {play.Frames}: picked up the clock on the dresser: {after.clock + 1} clocks");
        play.Summary = $"meat eaten, the monster writhed {away.ToString("0.0", CultureInfo.InvariantCulture)} from the clock, the advert added 1 meat and 1 clock, a clock picked up";
    }

    static void Expect(Playthrough play, bool holds, string what)
    {
        if (!holds) play.Fail($"expected {what}");
    }

    static (int meat, int clock) Stored()
    {
        var record = SaveManager.Deserialize<GameData>(PlayerPrefs.GetString(SaveManager.Instance.SaveKey));
        return (record.TotalMeat, record.TotalClock);
    }

    static string Show(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.0}, {p.Z:0.0})");

    static Vector3 Eye(Playthrough play) => play.Player.head!.position;

    /// <summary>
    /// The monster walks towards the player, 4 to 9 units away, and the floor <paramref name="ahead"/> units in
    /// front of it can be seen from the player's eyes and from the monster's: a good place for a throw to land.
    /// </summary>
    static bool Approaching(Playthrough play, Enemy monster, LineOfSight eyes, float ahead, out Vector3 spot)
    {
        var m = monster.transform;
        var eye = Eye(play);
        spot = m.position + m.forward * ahead;
        var toPlayer = Flat(eye - m.position);
        float distance = toPlayer.Length();
        if (distance is < 4f or > 9f) return false;
        if (Vector3.Dot(Flat(m.forward), toPlayer / distance) < 0.6f) return false;
        var above = spot + new Vector3(0, 0.15f, 0);
        return Clear(eye, above) && Clear(eyes.eyesPoint!.position, above);
    }

    /// <summary>The monster is 3 to 7 units away and its feet can be seen from the player's eyes; the spot is on
    /// the floor 1.5 short of where it will be when a clock wound now comes down.</summary>
    static bool NearAndInSight(Playthrough play, Enemy monster, out Vector3 spot)
    {
        var eye = Eye(play);
        const float flight = 1.8f;   // the winding's second and the flight
        var feet = monster.transform.position + Flat(monster.transform.forward) * monster.walkSpeed * flight;
        var back = Flat(eye - feet);
        float distance = back.Length();
        spot = feet + back / MathF.Max(distance, 0.01f) * 1.5f;
        return distance is > 3f and < 7f && Clear(eye, feet + new Vector3(0, 0.3f, 0), monster.transform)
               && Clear(eye, spot + new Vector3(0, 0.15f, 0));
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Nothing but <paramref name="allowed"/> (or its children) between the two points.</summary>
    static bool Clear(Vector3 from, Vector3 to, Transform? allowed = null)
    {
        if (!Physics.Linecast(from, to, out var hit)) return true;
        return allowed is not null && hit.transform.IsChildOf(allowed);
    }
}
