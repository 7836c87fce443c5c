/*
 * Drops meat and alarm clocks with real physics near a live monster and checks what sounds they
 * make and what the monster does about them. World extends MonsterWorld with a solid floor and a
 * GameController that refers to the monster, while Clock and Meat place a copy of a supply
 * template and let it fall. A test then steps the world and compares the monster's state, the
 * contacts counted and the clips started on the device. The controller's Instance and the time
 * scale are static, so Dispose puts both back for the next test.
 */
using System.Numerics;
using Duskward.Game.Flow;
using Duskward.Game.Monsters;
using Duskward.Platform;

namespace Duskward.Game.Tests.Monsters;

/// <summary>Thrown meat and alarm clocks against a live monster, on a floor they land on.</summary>
public class DistractionTests : IDisposable
{
    static readonly AudioClip Ring = AudioClip.Create("ring", new float[4000], 1000);     // 4 s
    static readonly AudioClip Splat = AudioClip.Create("splat", new float[1000], 1000);   // 1 s

    public DistractionTests() => Rand.InitState(4242);

    public void Dispose()
    {
        GameController.Instance = null;
        Time.timeScale = 1f;
    }

    /// <summary>The monster world with a solid floor and a level controller that hands out the monster.</summary>
    static MonsterWorld World(Action<MonsterSetup>? configure = null) => MonsterWorld.Start(s =>
    {
        // The test's own settings come first, because they may set More themselves. That action is
        // then kept and wrapped, so the floor and the controller exist by the time it runs; the
        // other way round, it would replace them.
        configure?.Invoke(s);
        var more = s.More;
        s.More = () =>
        {
            var floor = new GameObject("Floor");
            // The slab is 0.2 thick and centred at -0.1, which puts its top at height 0.
            floor.transform.position = new Vector3(15, -0.1f, 15);
            floor.AddComponent<BoxCollider>().size = new Vector3(30, 0.2f, 30);
            var controller = new GameObject("Game Controller").AddComponent<GameController>();
            controller.enabled = false;   // only its monster is needed here
            controller.EnemyObj = GameObject.Find("Monster");
            controller.enemyScript = controller.EnemyObj!.GetComponent<Enemy>();
            GameController.Instance = controller;
            more?.Invoke();
        };
    });

    /// <summary>A thrown clock, already free of the hand, at <paramref name="at"/>.</summary>
    static AlarmClock Clock(Vector3 at, float earshot, float bounciness = 0.15f)
    {
        // The copy is made kinematic-free at once, so it starts falling on the next physics step.
        // The bounciness is set per copy: the low default lets it settle quickly, and 0.95 keeps
        // it hopping.
        var go = EngineObject.Instantiate(SupplyTemplates.Clock(Ring, earshot), at, Quaternion.Identity);
        go.GetComponent<BoxCollider>()!.bounciness = bounciness;
        go.GetComponent<Rigidbody>()!.isKinematic = false;
        return go.GetComponent<AlarmClock>()!;
    }

    /// <summary>
    /// A static field cannot be a default parameter value, so a null impact stands for Splat.
    /// </summary>
    static EnemyMeat Meat(Vector3 at, float bounciness = 0.15f, AudioClip? impact = null)
    {
        var go = EngineObject.Instantiate(SupplyTemplates.Meat(impact ?? Splat), at, Quaternion.Identity);
        go.GetComponent<BoxCollider>()!.bounciness = bounciness;
        go.GetComponent<Rigidbody>()!.isKinematic = false;
        return go.GetComponent<EnemyMeat>()!;
    }

    /// <summary>Counts the contacts that begin on its object.</summary>
    sealed class Contacts : Component
    {
        public int Count;
        protected override void OnCollisionEnter(Collision collision) => Count++;
    }

    /// <summary>
    /// Distance over the ground: the height of a thing lying on the floor or still falling does not
    /// count.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    // ---------------------------------------------------------------- the clock

    [Fact]
    public void A_clock_that_bounces_rings_and_trembles_once_from_its_first_contact_then_lies_silent()
    {
        // With its sight off, the monster can only react to what it hears.
        using var w = World(s => s.Sight = l => l.enabled = false);
        w.Run(0.1f);
        var clock = Clock(w.Enemy.transform.position + new Vector3(3, 1.5f, 0), earshot: 10f, bounciness: 0.95f);
        // Added before the next tick, so the very first contact is counted too.
        var contacts = clock.gameObject.AddComponent<Contacts>();
        while (contacts.Count == 0) w.Engine.Tick();
        // The ringing is timed from the tick of the first contact. The clip lasts 4 s, so the
        // checks at 3.9 and 4.1 s sit on either side of its end.
        float rangAt = w.Now;
        Assert.True(clock.isTriggered);
        Assert.Equal("isAgonizing", w.State);

        w.Run(2f);
        // Proves that the clock really bounced; with a single contact, the one ring and the one
        // cry checked next would show nothing.
        Assert.True(contacts.Count >= 3, $"only {contacts.Count} contacts");
        Assert.Equal(1, w.Device.Started(Ring));
        Assert.Equal(1, w.Device.Started(MonsterWorld.Agonize));

        w.RunUntil(rangAt + 3.9f);
        Assert.True(clock.enabled);
        w.RunUntil(rangAt + 4.1f);
        Assert.False(clock.enabled);
        Assert.False(clock.source!.isPlaying);
        Assert.Equal(0, w.Engine.ErrorCount);
    }

    [Fact]
    public void A_ringing_clock_drifts_frame_by_frame_but_not_while_the_game_is_paused()
    {
        using var w = World(s => s.Sight = l => l.enabled = false);
        w.Run(0.1f);
        var clock = Clock(w.Enemy.transform.position + new Vector3(3, 0.2f, 0), earshot: 10f);
        // Long enough for the short drop of 0.2 and for the ringing to begin.
        w.Run(0.5f);
        Assert.True(clock.source!.isPlaying);

        Time.timeScale = 0f;
        var held = clock.transform.position;
        w.Run(0.5f);
        // Exactly equal, not merely close: at time scale 0 neither physics nor the trembling may
        // move it at all.
        Assert.Equal(held, clock.transform.position);

        Time.timeScale = 1f;
        w.Run(0.1f);
        Assert.NotEqual(held, clock.transform.position);
    }

    [Fact]
    public void A_clock_out_of_earshot_rings_but_the_monster_walks_on_even_into_earshot()
    {
        // The monster walks towards where the clock lands, 12 units ahead; the earshot is 10.
        using var w = World(s =>
        {
            s.Sight = l => l.enabled = false;
            // Patrols start at the second waypoint, so the monster sets off along +Z, straight
            // towards the clock.
            s.Waypoints = new[] { new Vector3(10, 0, 10), new Vector3(10, 0, 23) };
        });
        w.Run(0.1f);
        var clock = Clock(w.Enemy.transform.position + new Vector3(0, 0.1f, 12f), earshot: 10f);
        w.Run(0.3f);
        Assert.True(clock.isTriggered);
        Assert.True(clock.source!.isPlaying);

        float closest = float.MaxValue;
        // Lasts as long as the ring, and the state is checked on every tick, so even a brief
        // reaction would be caught.
        while (clock.source.isPlaying)
        {
            w.Engine.Tick();
            closest = MathF.Min(closest, Vector3.Distance(w.Enemy.transform.position, clock.transform.position));
            Assert.Equal("isWalking", w.State);
        }
        // The test means something only if the monster did come within the earshot of 10 while the
        // clock still rang.
        Assert.True(closest < 10f, $"the monster came no nearer than {closest}");
        Assert.Equal(0, w.Device.Started(MonsterWorld.Agonize));
    }

    // ---------------------------------------------------------------- the meat

    [Fact]
    public void Meat_behind_the_monster_is_left_alone_until_it_turns_round_then_it_runs_to_it_and_eats()
    {
        // It walks 4 units ahead, away from the meat 3 behind it, then back past its start.
        using var w = World(s =>
        {
            s.PlayerAt = new Vector3(28, 0, 28);
            // The meat lands at Z 7. The first leg leads away from it to 14 and the second back
            // towards 2, so the meat comes into view only after the turn.
            s.Waypoints = new[] { new Vector3(10, 0, 10), new Vector3(10, 0, 14), new Vector3(10, 0, 2) };
        });
        w.Run(0.1f);
        var meat = Meat(w.Enemy.transform.position + new Vector3(0, 0.2f, -3f));
        // Noted now because the meat is destroyed when it is eaten and its transform cannot be
        // asked later.
        var start = meat.transform.position;

        w.Run(3f);   // on its way out: the meat stays behind it
        Assert.Equal("isWalking", w.State);
        Assert.InRange(Flat(w.Agent.destination, new Vector3(10, 0, 14)), 0f, 0.1f);

        // A limit in game time, so a monster that never notices the meat fails the test instead of
        // hanging it.
        float deadline = w.Now + 15f;
        while (w.State != "isEating" && w.Now < deadline) w.Engine.Tick();
        Assert.Equal("isEating", w.State);
        Assert.True(meat.gameObject.IsAlive());
        // Still close to the turning point at 14, which shows that it saw the meat soon after
        // turning and did not stumble on it.
        Assert.True(w.Enemy.transform.position.Z > 12f, "it turned for the meat only on its way back");
        Assert.InRange(Flat(w.Agent.destination, meat.transform.position), 0f, 0.1f);

        w.Run(4f);
        Assert.False(meat.gameObject.IsAlive());
        Assert.True(w.ChildMeat.activeSelf);
        // The extra 0.3 allows for the meat having rolled a little from where it was dropped.
        Assert.InRange(Flat(w.Enemy.transform.position, start), 0f, w.Enemy.closeDistance + 0.3f);
        Assert.Equal(0, w.Engine.ErrorCount);
    }

    [Fact]
    public void Meat_in_view_while_the_monster_writhes_is_ignored_until_the_writhing_ends()
    {
        using var w = World(s =>
        {
            s.PlayerAt = new Vector3(28, 0, 28);
        });
        w.Run(0.1f);
        w.Enemy.StartAgonizing();
        float t0 = w.Now;
        var meat = Meat(w.Enemy.transform.position + new Vector3(0, 0.2f, 4f));
        w.Run(1f);
        // The meat is already in view, so it is the writhing that holds the monster back and not a
        // lack of sight.
        Assert.True(w.Sight.isInLineOfSight(meat.transform));

        // The writhing lasts 11.5 s, checked 0.05 s before and after its end. Because the meat is
        // still in view, it goes over to eating.
        w.RunUntil(t0 + 11.45f);
        Assert.Equal("isAgonizing", w.State);
        w.RunUntil(t0 + 11.55f);
        Assert.Equal("isEating", w.State);
    }

    [Fact]
    public void Meat_sounds_on_every_new_contact_unless_its_last_impact_still_plays()
    {
        using var w = World(s => s.Sight = l => l.enabled = false);
        w.Run(0.1f);
        var meat = Meat(new Vector3(20, 0.3f, 20));
        var contacts = meat.gameObject.AddComponent<Contacts>();
        // Drops a light pebble on the meat from 0.3 above, to give it a new contact without
        // throwing it again.
        void DropOnIt()
        {
            var pebble = new GameObject("Pebble");
            pebble.transform.position = meat.transform.position + new Vector3(0, 0.3f, 0);
            pebble.AddComponent<SphereCollider>().radius = 0.03f;
            pebble.AddComponent<Rigidbody>().mass = 0.05f;
        }

        w.Run(0.4f);
        Assert.Equal((1, 1), (contacts.Count, w.Device.Started(Splat)));
        DropOnIt();   // hit again while the splat plays
        w.Run(0.4f);
        // The splat lasts 1 s and at most 0.8 s have gone by, so the second contact is counted but
        // starts no sound.
        Assert.Equal((2, 1), (contacts.Count, w.Device.Started(Splat)));
        Assert.True(meat.source!.isPlaying);
        while (meat.source.isPlaying) w.Engine.Tick();
        DropOnIt();   // and once it has ended
        float until = w.Now + 1f;
        while (contacts.Count < 3 && w.Now < until) w.Engine.Tick();
        w.Run(0.05f);
        // The splat had ended before this contact, so now the third contact does start a second
        // sound.
        Assert.Equal((3, 2), (contacts.Count, w.Device.Started(Splat)));
    }
}
