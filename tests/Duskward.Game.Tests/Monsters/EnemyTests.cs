/*
 * Checks the Enemy behaviour in a MonsterWorld: which events may interrupt which state, how long
 * states last, how patrols choose waypoints, and how the monster turns and sounds. Except where a
 * player in sight or a frozen game is tested, its sight is switched off and the tests call
 * EyesTrigger, MeatTrigger or StartAgonizing themselves, so that they decide the moment of each
 * event. Timed tests note the clock's time as t0 and give Clock.Check rows of moments and expected
 * values. Throughout, a forgetPlayer of -1 means that no chase countdown is running.
 */
using System.Numerics;
using Duskward.Game.Monsters;
using Duskward.Platform;

namespace Duskward.Game.Tests.Monsters;

/// <summary>The monster's states, what may interrupt them, and how long each lasts.</summary>
public class EnemyTests
{
    /// <summary>
    /// A fixed seed makes the random choices of waypoints and footsteps the same on every run.
    /// </summary>
    public EnemyTests() => Rand.InitState(12345);

    /// <summary>
    /// Ignores height, so that a destination on the navigation mesh can be compared with an object
    /// that lies a little above it.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    // ---------------------------------------------------------------- who may interrupt whom

    public enum State { Patrol, Chase, Eating, Writhing, Attack }
    public enum Event { Sighting, Meat, Clock }

    /// <summary>Brings a monster that sees nothing by itself into a state.</summary>
    private static MonsterWorld Into(State state, bool canSeePlayer = true)
    {
        var w = MonsterWorld.Start(s =>
        {
            s.Sight = l => l.enabled = false;
            s.Enemy = e => e.canSeePlayer = canSeePlayer;
            // Chase and attack are entered by the same trigger; only the distance tells them
            // apart. At 0.6 units the player is within reach and the chase becomes an attack at
            // once.
            if (state == State.Attack) s.PlayerAt = s.MonsterAt + new Vector3(0, 0, 0.6f);
        });
        // Lets the monster start its patrol first. Patrol therefore needs no case in the switch
        // below.
        w.Run(0.1f);
        switch (state)
        {
            case State.Chase or State.Attack: w.Enemy.EyesTrigger(); break;
            // Half a unit away is already within reach, so the monster eats at once instead of
            // running there.
            case State.Eating: w.Enemy.MeatTrigger(MonsterWorld.Meat(w.Enemy.transform.position + new Vector3(0, 0, 0.5f))); break;
            case State.Writhing: w.Enemy.StartAgonizing(); break;
        }
        // Long enough for a chase's countdown to have dropped visibly, which the interruption test
        // relies on, and short enough that eating is still before its 0.6 s mark.
        w.Run(0.3f);
        return w;
    }

    /// <summary>
    /// One row for each of the 5 states with each of the 3 events, 15 in all. The columns are the
    /// state before, the event, the state right after it, and the countdown: "refreshed" for a
    /// forgetPlayer back at the full forgetTime, "off" for -1.
    /// </summary>
    public static TheoryData<State, Event, string, string> Interruptions => new()
    {
        // A sighting starts a chase from patrol and only refreshes a running one; busy states ignore it.
        { State.Patrol, Event.Sighting, "isChasing", "refreshed" },
        { State.Chase, Event.Sighting, "isChasing", "refreshed" },
        { State.Eating, Event.Sighting, "isEating", "off" },
        { State.Writhing, Event.Sighting, "isAgonizing", "off" },
        { State.Attack, Event.Sighting, "isAttacking", "off" },
        // Meat in view wins over patrol and chase (the chase's countdown ends with it).
        { State.Patrol, Event.Meat, "isEating", "off" },
        { State.Chase, Event.Meat, "isEating", "off" },
        { State.Eating, Event.Meat, "isEating", "off" },
        { State.Writhing, Event.Meat, "isAgonizing", "off" },
        { State.Attack, Event.Meat, "isAttacking", "off" },
        // So does a ringing clock.
        { State.Patrol, Event.Clock, "isAgonizing", "off" },
        { State.Chase, Event.Clock, "isAgonizing", "off" },
        { State.Eating, Event.Clock, "isEating", "off" },
        { State.Writhing, Event.Clock, "isAgonizing", "off" },
        { State.Attack, Event.Clock, "isAttacking", "off" },
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void An_event_switches_the_state_only_where_the_table_allows(State state, Event evt, string expected, string countdown)
    {
        using var w = Into(state);
        // Noted before the event, to tell a state that simply went on from one that was started
        // again under the same name.
        var before = (animator: w.Animator.speed, agent: w.Agent.speed, forgetPlayer: w.Enemy.forgetPlayer);
        int chases = w.LinesWith("Player is being Chased!");
        switch (evt)
        {
            case Event.Sighting: w.Enemy.EyesTrigger(); break;
            // Five units away and out of reach, so a monster that wrongly accepted it would start
            // to run and its speeds would change.
            case Event.Meat: w.Enemy.MeatTrigger(MonsterWorld.Meat(w.Enemy.transform.position + new Vector3(5, 0, 0))); break;
            case Event.Clock: w.Enemy.StartAgonizing(); break;
        }

        // No tick has passed since the event, so the switch has to happen inside the call itself;
        // the countdown below can be compared exactly for the same reason.
        Assert.Equal(expected, w.State);
        if (countdown == "refreshed") Assert.Equal(w.Enemy.forgetTime, w.Enemy.forgetPlayer);
        else Assert.Equal(-1f, w.Enemy.forgetPlayer);
        if (state == State.Chase && evt == Event.Sighting)
        {
            Assert.True(before.forgetPlayer < w.Enemy.forgetTime);   // it had been counting down
            Assert.Equal(chases, w.LinesWith("Player is being Chased!"));   // the chase was not started again
        }
        // Applies to the nine rows where eating, writhing or attacking goes on. A chase that goes
        // on is left to the check above, which counts its log lines.
        if (StateName(state) == expected && state != State.Chase)
            Assert.Equal((before.animator, before.agent), (w.Animator.speed, w.Agent.speed));   // nothing restarted

        // No sequence of the old state is left to switch it back, and no state began twice.
        w.Run(0.4f);
        // A coroutine of the old state that was not stopped could still change the state or start
        // a sound a moment later, so everything is looked at again after 0.4 s.
        Assert.Equal(expected, w.State);
        Assert.InRange(w.Device.Started(MonsterWorld.Agonize), 0, 1);
        Assert.InRange(w.Device.Started(MonsterWorld.Hush), 0, 1);
        Assert.Equal(0, w.Engine.ErrorCount);
    }

    private static string StateName(State s) => s switch
    {
        State.Patrol => "isWalking", State.Chase => "isChasing", State.Eating => "isEating",
        State.Writhing => "isAgonizing", _ => "isAttacking",
    };

    [Fact]
    public void A_monster_that_may_not_see_the_player_never_chases()
    {
        // With canSeePlayer off, even a direct sighting is refused and no countdown starts.
        using var w = Into(State.Patrol, canSeePlayer: false);
        w.Enemy.EyesTrigger();
        Assert.Equal("isWalking", w.State);
        Assert.Equal(-1f, w.Enemy.forgetPlayer);
    }

    // ---------------------------------------------------------------- how long each state lasts

    // The times below are the Part's; rows sit a frame or two either side of each moment.

    [Fact]
    public void Eating_shows_the_meat_after_0_6_s_and_ends_10_5_s_later()
    {
        using var w = MonsterWorld.Start(s => s.Sight = l => l.enabled = false);
        w.Run(0.1f);
        var meat = MonsterWorld.Meat(w.Enemy.transform.position + new Vector3(0, 0, 0.5f));
        double t0 = w.Clock.Now;
        w.Enemy.MeatTrigger(meat);   // within reach: reached on the first tick
        // Each row gives the state, the playback speed, whether the meat in its grip shows,
        // whether the thrown meat still exists, and the eating sounds started. At 0.6 s the thrown
        // piece goes, the held one appears and the sound starts, all together. Patrol returns at
        // 0.6 + 10.5 = 11.1 s, so the last two rows sit at 11.08 and 11.14.
        w.Clock.Check(() => (w.State, w.Animator.speed, w.ChildMeat.activeSelf, meat.gameObject.IsAlive(), w.Device.Started(MonsterWorld.Eating)),
            (t0 + 0.02, ("isEating", 1f, false, true, 0)),
            (t0 + 0.58, ("isEating", 1f, false, true, 0)),
            (t0 + 0.64, ("isEating", 1f, true, false, 1)),
            (t0 + 11.08, ("isEating", 1f, true, false, 1)),
            (t0 + 11.14, ("isWalking", w.Enemy.walkSpeed * 0.5f, false, false, 1)));
    }

    [Fact]
    public void The_run_to_the_meat_follows_it_and_ends_on_arrival()
    {
        using var w = MonsterWorld.Start(s => s.Sight = l => l.enabled = false);
        w.Run(0.1f);
        var meat = MonsterWorld.Meat(w.Enemy.transform.position + new Vector3(6, 0, 0));
        w.Enemy.MeatTrigger(meat);
        // Read right after the trigger: the run sets both speeds at once, the clip at half the
        // ground speed.
        Assert.Equal((w.Enemy.runSpeed, w.Enemy.runSpeed * 0.5f), (w.Agent.speed, w.Animator.speed));
        w.Run(0.5f);
        // Moved during the run. The destination must follow within 0.2 s, so it cannot have been
        // fixed when the meat was first noticed.
        meat.position += new Vector3(0, 0, 3);   // still rolling
        w.Run(0.2f);
        Assert.InRange(Flat(w.Agent.destination, meat.position), 0f, 0.1f);
        w.Run(3f);
        // A playback speed of 1 marks the eating itself, as opposed to the run with its half of
        // runSpeed.
        Assert.Equal(1f, w.Animator.speed);
        Assert.InRange(Flat(w.Enemy.transform.position, meat.position), 0f, w.Enemy.closeDistance);
    }

    [Fact]
    public void Meat_that_is_gone_before_the_monster_gets_there_sends_it_back_on_patrol()
    {
        using var w = MonsterWorld.Start(s => s.Sight = l => l.enabled = false);
        w.Run(0.1f);
        var meat = MonsterWorld.Meat(w.Enemy.transform.position + new Vector3(8, 0, 0));
        w.Enemy.MeatTrigger(meat);
        w.Run(0.2f);
        // After 0.2 s the monster is still on its way over the 8 units, so the meat vanishes
        // before it can be reached.
        EngineObject.Destroy(meat.gameObject);
        w.Run(0.2f);
        Assert.Equal("isWalking", w.State);
        Assert.Equal(0, w.Engine.ErrorCount);
    }

    [Fact]
    public void Writhing_stands_still_for_11_5_s()
    {
        using var w = MonsterWorld.Start(s => s.Sight = l => l.enabled = false);
        // Lets it get into its walk first, so that the writhing has to bring a moving monster to a
        // halt.
        w.Run(0.5f);
        double t0 = w.Clock.Now;
        w.Enemy.StartAgonizing();
        var at = w.Enemy.transform.position;
        // The 0.15 leaves room for the last bit of sliding, and in the final row for the 0.05 s of
        // walking after the writhing ends at 11.5 s.
        w.Clock.Check(() => (w.State, Flat(at, w.Enemy.transform.position) < 0.15f, w.Device.Started(MonsterWorld.Agonize)),
            (t0 + 0.1, ("isAgonizing", true, 1)),
            (t0 + 11.45, ("isAgonizing", true, 1)),
            (t0 + 11.55, ("isWalking", true, 1)));
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0.5f)]   // longer than the forget time: the countdown must not end the attack early
    public void The_attack_lasts_2_45_s_over_the_attack_speed_and_catches_the_player_from_its_clip(float attackSpeed)
    {
        using var w = MonsterWorld.Start(s =>
        {
            s.Sight = l => l.enabled = false;
            s.PlayerAt = s.MonsterAt + new Vector3(0, 0, 0.6f);
            s.Enemy = e => e.attackSpeed = attackSpeed;
        });
        w.Run(0.1f);
        double t0 = w.Clock.Now;
        w.Enemy.EyesTrigger();   // within reach on the chase's first tick
        Assert.Equal("isAttacking", w.State);
        // The attack switches the chase's countdown off. At an attack speed of 0.5 it lasts 4.9 s,
        // longer than the 3 s forget time, and a countdown still running would cut it short.
        Assert.Equal(-1f, w.Enemy.forgetPlayer);
        // The player is off from the start of the attack. That ends a chase, but the attack must
        // run on to its end.
        Assert.False(w.Player.activeSelf);
        Assert.Equal(attackSpeed, w.Animator.speed);

        // Both the length and the moment of the catch scale with the speed: at 2 the attack takes
        // 1.225 s. The rows check just before and after each, and the last one, a second later,
        // shows that the player is caught only once.
        double duration = 2.45 / attackSpeed, strike = MonsterWorld.CatchEventTime / attackSpeed;
        w.Clock.Check(() => (w.Caught, w.State),
            (t0 + strike - 0.03, (0, "isAttacking")),
            (t0 + strike + 0.05, (1, "isAttacking")),
            (t0 + duration - 0.03, (1, "isAttacking")),
            (t0 + duration + 0.03, (1, "isWalking")),
            (t0 + duration + 1, (1, "isWalking")));
        Assert.Equal(0, w.Engine.ErrorCount);
    }

    [Fact]
    public void A_chase_goes_on_for_the_forget_time_after_the_last_sighting_following_the_player_unseen()
    {
        using var w = MonsterWorld.Start(s =>
        {
            s.Sight = l => l.enabled = false;
            s.PlayerAt = new Vector3(10, 0, 20);
            // Slow enough that the monster cannot reach the player, 10 units away, during the 5 s
            // watched; otherwise the chase would end in an attack.
            s.Enemy = e => e.runSpeed = 1f;
        });
        w.Run(0.2f);
        double t0 = w.Clock.Now;
        w.Enemy.EyesTrigger();
        // The player jumps aside with the monster's sight off. The row at 1.1 s shows that a
        // running chase follows the player's real place all the same.
        w.Clock.At(t0 + 1.0, () => w.Player.transform.position = new Vector3(16, 0, 16));
        w.Clock.At(t0 + 2.0, () => w.Enemy.EyesTrigger());   // seen again: three more seconds
        // Sightings at 0 and 2 s with a forget time of 3 s put the end at 5 s, not at 3. In the
        // last row the second value turns false, since the destination is a waypoint again.
        w.Clock.Check(() => (w.State, Flat(w.Agent.destination, w.Player.transform.position) < 0.1f, w.LinesWith("Enemy Is Normal Now")),
            (t0 + 0.9, ("isChasing", true, 0)),
            (t0 + 1.1, ("isChasing", true, 0)),   // it follows where the player is, seen or not
            (t0 + 4.95, ("isChasing", true, 0)),
            (t0 + 5.05, ("isWalking", false, 1)));
        Assert.Equal(-1f, w.Enemy.forgetPlayer);
    }

    [Fact]
    public void A_player_in_sight_keeps_one_chase_going_with_one_chase_sound()
    {
        using var w = MonsterWorld.Start(s =>
        {
            s.PlayerAt = s.MonsterAt + new Vector3(0, 0, 8);
            // In the 240 ticks, 4 s at 60 a second, the monster covers at most 1.6 of the 8 units,
            // so it stays in the chase. Those 4 s also outlast the 3 s forget time, so the chase
            // survives only if sightings refresh it.
            s.Enemy = e => e.runSpeed = 0.4f;
        });
        float lowest = float.MaxValue;
        for (int i = 0; i < 240; i++)
        {
            w.Engine.Tick();
            if (w.State == "isChasing") lowest = MathF.Min(lowest, w.Enemy.forgetPlayer);
        }
        Assert.Equal("isChasing", w.State);
        // Between two looks the countdown may drop by one refreshRate, and two frames are added
        // for the order in which the two timers run.
        Assert.InRange(lowest, w.Enemy.forgetTime - w.Sight.refreshRate - 2f / 60f, w.Enemy.forgetTime);
        Assert.Equal(1, w.LinesWith("Player is being Chased!"));
        // The countdown was refilled many times, yet the chase began, and sounded, just once.
        Assert.Equal(1, w.Device.Started(MonsterWorld.Chase));
    }

    [Fact]
    public void A_chase_ends_in_patrol_when_the_player_is_switched_off()
    {
        using var w = MonsterWorld.Start(s => s.Sight = l => l.enabled = false);
        w.Run(0.1f);
        w.Enemy.EyesTrigger();
        w.Run(0.2f);
        w.Player.SetActive(false);
        w.Run(0.05f);
        // A chase notices that the player is off within 0.05 s and does not wait for the countdown
        // to run out.
        Assert.Equal("isWalking", w.State);
    }

    [Fact]
    public void Time_scale_0_freezes_the_monster_its_countdown_and_its_vision()
    {
        using var w = MonsterWorld.Start(s =>
        {
            s.PlayerAt = s.MonsterAt + new Vector3(3, 0, 8);
            s.Enemy = e => e.runSpeed = 1f;
        });
        w.Run(0.5f);
        Assert.Equal("isChasing", w.State);
        w.Player.transform.position = new Vector3(28, 0, 2);   // out of sight: the countdown runs
        // Half a second unseen, so the countdown has left its full value and a freeze in the
        // middle of it can be told from a refill.
        w.Run(0.5f);
        var frozen = (w.Enemy.transform.position, w.Enemy.transform.rotation, w.Enemy.forgetPlayer, w.Sight.freshRate);

        Time.timeScale = 0f;
        // Five seconds would be more than enough to end the chase if the countdown still ran.
        w.Run(5f);
        Assert.Equal(frozen, (w.Enemy.transform.position, w.Enemy.transform.rotation, w.Enemy.forgetPlayer, w.Sight.freshRate));
        Assert.Equal("isChasing", w.State);

        Time.timeScale = 1f;
        // Once time runs again, the chase lasts just as long as was left when it was frozen.
        w.Run(frozen.forgetPlayer + 0.1f);
        Assert.Equal("isWalking", w.State);
    }

    // ---------------------------------------------------------------- patrols

    /// <summary>The index of each new patrol's waypoint, in order, seen as restarts of the walk clip.</summary>
    private static List<int> PatrolTargets(MonsterWorld w, float seconds, Func<Enemy, int> index)
    {
        // A new patrol restarts the walk clip, so its time falls below that of the tick before.
        // The first walking tick counts as a start as well, because lastTime begins at the largest
        // value. The caller says which field holds the index: currentWP in list mode, tempWP in
        // random mode.
        var targets = new List<int>();
        float lastTime = float.MaxValue;
        float end = w.Now + seconds;
        while (w.Now < end)
        {
            w.Engine.Tick();
            var info = w.Animator.GetCurrentAnimatorStateInfo(0);
            if (w.State == "isWalking" && info.normalizedTime < lastTime) targets.Add(index(w.Enemy));
            lastTime = info.normalizedTime;
        }
        return targets;
    }

    [Fact]
    public void List_mode_starts_at_the_second_waypoint_and_goes_round()
    {
        using var w = MonsterWorld.Start(s =>
        {
            s.Sight = l => l.enabled = false;
            s.Waypoints = new Vector3[] { new(10, 0, 10), new(10, 0, 13), new(13, 0, 13) };
            // Fast, so that several of the legs of 3 to 4.2 units fit into the 8 s.
            s.Enemy = e => e.walkSpeed = 6f;
        });
        var targets = PatrolTargets(w, 8f, e => e.currentWP);
        Assert.True(targets.Count >= 5, $"only {targets.Count} patrols");
        // The monster stands on the first waypoint, so the round begins at index 1 and returns to
        // 0 after the last.
        Assert.Equal(new[] { 1, 2, 0, 1, 2 }, targets.Take(5));
        Assert.InRange(Flat(w.Agent.destination, w.Waypoints[w.Enemy.currentWP].position), 0f, 0.1f);
    }

    [Fact]
    public void Random_mode_never_starts_at_the_first_waypoint_nor_repeats_one()
    {
        using var w = MonsterWorld.Start(s =>
        {
            s.Sight = l => l.enabled = false;
            s.Waypoints = new Vector3[] { new(10, 0, 10), new(10, 0, 13), new(13, 0, 13), new(13, 0, 10) };
            s.Enemy = e => { e.walkSpeed = 8f; e.randomWaypoint = true; };
        });
        var targets = PatrolTargets(w, 20f, e => e.tempWP);
        Assert.True(targets.Count >= 10, $"only {targets.Count} patrols");
        // Index 0 is barred only as the first target. The count of 4 different ones below shows
        // that it is chosen later on.
        Assert.NotEqual(0, targets[0]);
        // Only neighbours are compared: a waypoint may come back, but not straight after itself.
        for (int i = 1; i < targets.Count; i++) Assert.NotEqual(targets[i - 1], targets[i]);
        Assert.Equal(4, targets.Distinct().Count());
    }

    [Fact]
    public void A_waypoint_without_a_complete_path_is_skipped_with_a_warning()
    {
        using var w = MonsterWorld.Start(s =>
        {
            s.Sight = l => l.enabled = false;
            s.ClosedRoom = true;
            s.Waypoints = new Vector3[] { new(10, 0, 10), new(26, 0, 26), new(13, 0, 13) };
            s.WaypointNames = new[] { "Hall", "Shut room", "Corner" };
        });
        // One tick is enough: the patrol tries index 1, finds no complete path, warns by name and
        // goes on to index 2 in the same go.
        w.Engine.Tick();
        Assert.Equal(1, w.LinesWith("Wrong Waypoint : Shut room"));
        Assert.Equal(2, w.Enemy.currentWP);
        Assert.InRange(Flat(w.Agent.destination, new Vector3(13, 0, 13)), 0f, 0.1f);
        Assert.Equal(0, w.Engine.ErrorCount);
    }

    [Fact]
    public void A_waypoint_that_is_gone_is_skipped_like_one_out_of_reach()
    {
        using var w = MonsterWorld.Start(s =>
        {
            s.Sight = l => l.enabled = false;
            s.Waypoints = new Vector3[] { new(10, 0, 10), new(12, 0, 12), new(13, 0, 13) };
            s.More = () =>
            {
                // One destroyed while the scene loads, one entry left empty.
                var wps = GameObject.Find("Monster")!.GetComponent<Enemy>()!.waypoints;
                EngineObject.Destroy(wps[1].gameObject);
                // The array becomes good, destroyed, empty, good. Indices 1 and 2 each give a
                // warning and the patrol settles on 3.
                GameObject.Find("Monster")!.GetComponent<Enemy>()!.waypoints = new[] { wps[0], wps[1], null!, wps[2] };
            };
        });
        w.Run(0.1f);
        Assert.Equal(2, w.LinesWith("Wrong Waypoint : (missing)"));
        Assert.Equal(3, w.Enemy.currentWP);
        Assert.Equal(0, w.Engine.ErrorCount);
    }

    /// <summary>
    /// The columns are a name, whether waypoints are picked at random, the waypoints, and how many
    /// "Wrong Waypoint" lines are expected. The name is not only a label: the test reads its
    /// beginning.
    /// </summary>
    public static TheoryData<string, bool, Vector3[], int> Unsatisfiable => new()
    {
        // Nothing to walk to.
        { "empty list", false, Array.Empty<Vector3>(), 0 },
        { "empty list, random", true, Array.Empty<Vector3>(), 0 },
        // Every waypoint is behind walls: each warned about once, then one warning that none can be reached.
        { "all shut away", false, new Vector3[] { new(25, 0, 25), new(26, 0, 26) }, 2 },
        { "all shut away, random", true, new Vector3[] { new(25, 0, 25), new(26, 0, 26), new(27, 0, 27) }, 3 },
        // One waypoint under its feet: reached at once, again and again, a tick apart.
        { "one under its feet", false, new Vector3[] { new(10, 0, 10) }, 0 },
        { "one under its feet, random", true, new Vector3[] { new(10, 0, 10) }, 0 },
    };

    [Theory]
    [MemberData(nameof(Unsatisfiable))]
    public void A_waypoint_list_that_cannot_be_satisfied_leaves_the_monster_waiting(string name, bool random, Vector3[] points, int wrong)
    {
        using var w = MonsterWorld.Start(s =>
        {
            s.Sight = l => l.enabled = false;
            s.ClosedRoom = true;
            s.Waypoints = points;
            s.Enemy = e => e.randomWaypoint = random;
        });
        var start = w.Enemy.transform.position;
        w.Run(3f);
        Assert.Equal("isWalking", w.State);
        Assert.InRange(Flat(start, w.Enemy.transform.position), 0f, 0.05f);
        // Over 3 s the monster goes on looking for a way, but each bad waypoint is reported only
        // once: 2 or 3 lines here, not more with every try.
        Assert.Equal(wrong, w.LinesWith("Wrong Waypoint : "));
        // Names that begin with "one" have a waypoint that can be reached, so they expect no such
        // warning; the others expect exactly one. Renaming a row can change what it checks.
        Assert.Equal(name.StartsWith("one") ? 0 : 1, w.LinesWith("can be reached"));
        Assert.Equal(0, w.Engine.ErrorCount);
    }

    [Fact]
    public void A_monster_waiting_for_a_reachable_waypoint_sets_off_once_there_is_one()
    {
        using var w = MonsterWorld.Start(s =>
        {
            s.Sight = l => l.enabled = false;
            s.ClosedRoom = true;
            s.Waypoints = new Vector3[] { new(25, 0, 25), new(26, 0, 26) };
        });
        w.Run(1f);
        // Moves a waypoint out of the closed room, 4 units from the monster. Nothing tells the
        // monster, so it has to try again by itself.
        w.Waypoints[0].position = new Vector3(14, 0, 10);
        w.Run(1.5f);
        Assert.InRange(Flat(w.Agent.destination, new Vector3(14, 0, 10)), 0f, 0.1f);
        Assert.True(Flat(w.Enemy.transform.position, new Vector3(10, 0, 10)) > 0.2f, "it did not set off");
    }

    // ---------------------------------------------------------------- turning

    [Fact]
    public void Turning_towards_its_own_spot_keeps_the_rotation()
    {
        // Chasing a player straight above: the steering target is where the monster stands.
        using var w = MonsterWorld.Start(s =>
        {
            s.Sight = l => l.enabled = false;
            // A yaw other than 0, so that a rotation falling back to its default would be noticed.
            s.MonsterYaw = 30f;
            s.Waypoints = new Vector3[] { new(10, 0, 10) };
            // Straight above, the direction over the ground has no length and gives nothing to
            // turn towards. The height of 4 keeps the player out of reach, so the state stays a
            // chase.
            s.PlayerAt = new Vector3(10, 4, 10);
        });
        w.Run(0.2f);
        var rotation = w.Enemy.transform.rotation;
        w.Enemy.EyesTrigger();
        w.Run(0.5f);
        Assert.Equal("isChasing", w.State);
        Assert.True(Mathf.Angle(rotation, w.Enemy.transform.rotation) < 0.01f, "it turned");
        Assert.Equal(0, w.Engine.ErrorCount);
    }

    [Fact]
    public void The_monster_turns_towards_where_it_walks()
    {
        using var w = MonsterWorld.Start(s =>
        {
            s.Sight = l => l.enabled = false;
            s.Waypoints = new Vector3[] { new(10, 0, 10), new(16, 0, 10) };   // due east; it faces north
        });
        w.Run(2f);
        // An X of 0.9 in the forward vector allows for up to about 26 degrees off due east.
        Assert.True(w.Enemy.transform.forward.X > 0.9f, $"facing {w.Enemy.transform.forward}");
    }

    // ---------------------------------------------------------------- sounds

    [Fact]
    public void Footsteps_pick_a_clip_at_random_and_colour_the_pitch()
    {
        using var w = MonsterWorld.Start(s => s.Sight = l => l.enabled = false);
        w.Run(0.1f);
        var used = new HashSet<AudioClip>();
        // 40 steps are enough for every clip to come up at least once, which the count after the
        // loop demands.
        for (int i = 0; i < 40; i++)
        {
            w.Enemy.PlayFootSteps();
            Assert.Contains(w.Source.clip!, MonsterWorld.Steps);
            Assert.InRange(w.Source.pitch, 0.9f, 1.1f);
            Assert.True(w.Source.isPlaying);
            used.Add(w.Source.clip!);
        }
        Assert.Equal(MonsterWorld.Steps.Length, used.Count);

        // The chase sound is a one-shot: the footstep stays the source's clip, and the pitch colours it too.
        var step = w.Source.clip;
        w.Enemy.EyesTrigger();
        w.Engine.Tick();
        Assert.Same(step, w.Source.clip);
        // The chase sound plays through the same source, so it carries the pitch that the last
        // footstep left there.
        Assert.Equal(w.Source.pitch, w.Device.Playing(MonsterWorld.Chase).Single().Pitch);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_footstep_clips_a_footfall_is_silent(bool empty)
    {
        using var w = MonsterWorld.Start(s =>
        {
            s.Sight = l => l.enabled = false;
            // An empty array and none at all must behave alike: no clip is set, nothing plays and
            // no error is logged.
            s.Enemy = e => e.footSteps = empty ? Array.Empty<AudioClip>() : null;
        });
        w.Run(0.1f);
        w.Enemy.PlayFootSteps();
        Assert.Null(w.Source.clip);
        Assert.False(w.Source.isPlaying);
        Assert.Equal(0, w.Engine.ErrorCount);
    }
}
