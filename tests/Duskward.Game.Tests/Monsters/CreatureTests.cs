/*
 * Builds the monster with Monster.Build on a bare floor, runs it in a test engine frame by frame,
 * and checks its meshes, clips, footfalls, strike, kill camera, breath and eye glow. Start makes
 * one small world and leaves its enemy and player in static fields; the helpers Anim, Top and
 * Cycles read the enemy, so Start has to run before any of them. Sounds are not heard but logged
 * by a device that the constructor installs before each test, along with a fixed random seed.
 * Tests that run a world dispose the engine themselves, and Dispose then switches off the kill
 * camera rig. The last test needs no world and checks a mesh by itself.
 */
using System.Numerics;
using Duskward.Game.Core;
using Duskward.Game.Level;
using Duskward.Game.Monsters;
using Duskward.Platform;
using Duskward.Platform.Audio;

namespace Duskward.Game.Tests.Monsters;

/// <summary>The monster as built for the level: its body, clips, sounds and kill camera, on a bare floor.</summary>
public class CreatureTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case begins with an
    /// empty log and its counts of started clips begin at zero.
    /// </summary>
    private readonly SoundLog _device = new();

    public CreatureTests()
    {
        // The output is static, so it has to be replaced before a test starts its engine;
        // otherwise the footfalls would go to whichever device was set before.
        AudioOutput.Current = _device;
        Rand.InitState(3);
    }

    /// <summary>
    /// Runs after the test's own using has disposed the engine. The enemy field is static and may
    /// still hold the monster of an earlier test, hence the check that both it and its camera are
    /// alive before the rig, the camera's parent, is reached.
    /// </summary>
    public void Dispose()
    {
        // Disposing an engine runs no disable hooks: switch the rig off so its handler leaves the static signal.
        if (_enemy.IsAlive() && _enemy.killCam.IsAlive()) _enemy.killCam.transform.parent!.gameObject.SetActive(false);
    }

    /// <summary>
    /// Start overwrites both for each new world. Sharing them in static fields works because xUnit
    /// runs the tests of one class one after another.
    /// </summary>
    private static Enemy _enemy = null!;
    private static GameObject _player = null!;

    /// <summary>A 30 × 30 floor, a player (capsule, head at 1.6) and the monster at (10, 0, 10) facing +Z.</summary>
    private static Engine Start(Vector3? playerAt = null, params Vector3[] waypoints)
    {
        return TestEngine.Start(() =>
        {
            new GameObject("SFXManager").AddComponent<SFXManager>();
            // The top of the slab lies at height 0. The same box feeds the navigation mesh and,
            // through its centre and doubled half extents, the collider (30 × 0.2 × 30 around (15,
            // -0.1, 15)), so the agent and physics agree on where the floor is.
            var floor = NavBox.FromMinMax(new Vector3(0, -0.2f, 0), new Vector3(30, 0, 30));
            NavMesh.Build(new NavMeshBuildSettings { agentRadius = 0.35f, cellSize = 0.2f }, new[] { floor }, Array.Empty<NavBox>());
            var ground = new GameObject("Ground");
            ground.transform.position = floor.center;
            ground.AddComponent<BoxCollider>().size = floor.halfExtents * 2f;

            _player = new GameObject("Player") { tag = "Player" };
            // By default the player stands 15 units off along both axes, about 21 units from the
            // monster and well out of its reach. Tests that need a strike pass a place right in
            // front of it.
            _player.transform.position = playerAt ?? new Vector3(25, 0, 25);
            var capsule = _player.AddComponent<CapsuleCollider>();
            capsule.center = new Vector3(0, 0.9f, 0);
            capsule.height = 1.8f;
            GameObject.CreateChild("Head", _player.transform, new Vector3(0, 1.6f, 0));
            var listener = GameObject.CreateChild("Ears", _player.transform, new Vector3(0, 1.6f, 0));
            listener.AddComponent<AudioListener>();

            var go = new GameObject("Monster");
            go.transform.position = new Vector3(10, 0, 10);
            _enemy = Game.Monsters.Monster.Build(go);
            // Without waypoints of its own it keeps to where it stands.
            var group = new GameObject("Waypoints").transform;
            var points = waypoints.Length > 0 ? waypoints : new[] { go.transform.position };
            _enemy.waypoints = points.Select((p, i) => GameObject.CreateChild($"WP{i}", group, p).transform).ToArray();
            // The sight aims at the player's head rather than at the feet, so the Head child has
            // to exist by now.
            go.GetComponent<LineOfSight>()!.targetPoint = _player.transform.Find("Head");
        });
    }

    private static Animator Anim => _enemy.GetComponent<Animator>()!;

    /// <summary>The highest point the body reaches over the frames run, above its feet.</summary>
    private static float Top(Engine e, float seconds)
    {
        // The renderers are gathered once, but their bounds are read after every tick, since the
        // clip moves the bones. Taking the monster's own height off makes the result independent
        // of the floor, and a switched-off renderer adds nothing.
        float top = 0;
        var renderers = _enemy.GetComponentsInChildren<MeshRenderer>();
        for (float t = 0; t < seconds; t += Engine.DefaultFrameDuration)
        {
            e.Tick();
            foreach (var r in renderers)
                if (r.isActiveAndEnabled) top = MathF.Max(top, r.bounds.max.Y - _enemy.transform.position.Y);
        }
        return top;
    }

    // ---------------------------------------------------------------- body and clips

    [Fact]
    public void The_body_hangs_from_bones_with_a_mesh_on_each_and_glowing_eyes()
    {
        using var e = Start();
        var hips = _enemy.transform.Find(Creature.Hips)!;
        foreach (var bone in Creature.Skeleton)
        {
            var found = FindPath(_enemy.transform, Creature.PathOf(bone.Name));
            Assert.NotNull(found);
            // A missing filter or mesh makes the whole chain null, and null > 20 is false, so a
            // bare bone fails with its name instead of throwing.
            Assert.True(found!.gameObject.GetComponent<MeshFilter>()?.sharedMesh?.triangleCount > 20, $"{bone.Name} shows nothing");
        }
        var eyes = FindPath(_enemy.transform, Creature.PathOf(Creature.Head) + "/" + Creature.EyesName)!;
        var glow = eyes.gameObject.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.True(glow.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.True(glow.GetColor(Material.EmissionColorProperty).r > 0.3f);
        var skin = hips.gameObject.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.True(skin.GetFloat("_Glossiness") > 0.2f, "dry skin would not catch the flashlight");
    }

    private static Transform? FindPath(Transform root, string path)
    {
        // Goes down one child per path part. Once a part is not found, t stays null for the rest
        // of the path and the caller gets null.
        var t = root;
        foreach (var part in path.Split('/')) { t = t?.Find(part); }
        return t;
    }

    [Theory]
    [InlineData("isWalking", CreatureClips.WalkState)]
    [InlineData("isEating", CreatureClips.EatState)]
    [InlineData("isAgonizing", CreatureClips.AgonizeState)]
    [InlineData("isAttacking", CreatureClips.AttackState)]
    public void Each_trigger_plays_its_clip(string trigger, string state)
    {
        using var e = Start();
        e.RunFrames(3);
        // The monster is first sent into a different state, so that the trigger under test has to
        // cause a real change. For isWalking that is eating; for the other three it is walking.
        Anim.SetTrigger(trigger == "isWalking" ? "isEating" : "isWalking");
        e.RunFrames(3);
        Anim.SetTrigger(trigger);
        e.RunFrames(2);
        Assert.True(Anim.IsInState(state), $"in {Anim.GetCurrentAnimatorStateInfo(0).name}");
        Assert.Equal(0, e.ErrorCount);
    }

    [Theory]
    [InlineData(1.0f)]   // the level's creep
    [InlineData(0.9f)]   // the default patrol
    [InlineData(4.5f)]   // the default charge
    public void Walking_at_any_speed_it_stays_under_the_door_lintels(float speed)
    {
        using var e = Start();
        e.Tick();
        // Set after the first tick, so that start-up does not replace it. Half the ground speed is
        // the playback rate that patrols and runs use too: a charge at 4.5 plays at 2.25.
        Anim.speed = speed * 0.5f;
        // The lower bound matters as well: a body that collapsed or did not render would pass
        // under any door. The upper one leaves 5 cm of air below the lintel.
        Assert.InRange(Top(e, 3f), 1.7f, HouseLayout.DoorHeight - 0.05f);
    }

    [Fact]
    public void Rearing_up_to_strike_it_towers_over_the_player()
    {
        using var e = Start();
        e.Tick();
        _enemy.StopAllCoroutines();   // the clip alone, without the behaviour's own triggers
        Anim.SetTrigger("isAttacking");
        Anim.speed = 1f;
        float top = Top(e, 1f);
        // The player's capsule is 1.8 high, so the strike has to rise at least half a metre above
        // it.
        Assert.True(top > 2.3f, $"it reaches {top} m only");
    }

    [Fact]
    public void Each_step_of_the_walk_sounds_a_footfall()
    {
        // Patrolling at 1 unit/s the clip plays at half speed: one cycle of two steps takes 2.4 s.
        using var e = Start(waypoints: new[] { new Vector3(10, 0, 25) });
        // The waypoint is 15 units ahead and the whole run lasts 12.5 s, so at this speed the
        // monster is still walking when the count ends.
        _enemy.walkSpeed = 1f;
        e.RunSeconds(0.5f);
        int before = GameSounds.Footsteps.Sum(_device.Started);
        e.RunSeconds(12f);
        int steps = GameSounds.Footsteps.Sum(_device.Started) - before;
        // 12 s at 2.4 s a cycle make 5 cycles, or 10 steps. One step either way is allowed because
        // the window may open or close right beside a footfall.
        Assert.InRange(steps, 9, 11);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(4f)]
    public void The_strike_catches_the_player_once_inside_the_attack(float attackSpeed)
    {
        // At 0.7 units the player is already within reach, so the sighting below turns into an
        // attack at once, without a tick in between.
        using var e = Start(playerAt: new Vector3(10, 0, 10.7f));
        int caught = 0;
        void OnCaught() => caught++;
        // The event is static: a handler left on it would go on counting catches in later tests,
        // which is why the finally block takes it off even when an assertion fails.
        Enemy.onPlayerCaught += OnCaught;
        try
        {
            _enemy.attackSpeed = attackSpeed;
            e.Tick();
            // From here on only the explicit trigger below can report a sighting.
            _enemy.GetComponent<LineOfSight>()!.enabled = false;
            _enemy.EyesTrigger();
            Assert.Equal("isAttacking", _enemy.currentState);
            // The attack's length shrinks as its speed grows: 4.9 s at 0.5 and about 0.61 s at 4.
            // The first check falls 0.05 s before that end, the second 0.95 s after it, where the
            // count must still be 1.
            float attack = 2.45f / attackSpeed;
            e.RunSeconds(attack - 0.05f);
            Assert.Equal((1, "isAttacking"), (caught, _enemy.currentState));
            e.RunSeconds(1f);
            Assert.Equal((1, "isWalking"), (caught, _enemy.currentState));
        }
        finally { Enemy.onPlayerCaught -= OnCaught; }
    }

    // ---------------------------------------------------------------- the kill camera

    [Fact]
    public void The_kill_camera_waits_switched_off_then_falls_to_the_floor_looking_up_at_the_creature()
    {
        using var e = Start(playerAt: new Vector3(10, 0, 10.7f));
        _enemy.GetComponent<LineOfSight>()!.enabled = false;
        e.Tick();
        var rig = _enemy.transform.Find(Game.Monsters.Monster.RigName)!;
        Assert.False(rig.gameObject.activeSelf);
        var cam = _enemy.killCam!;
        Assert.NotNull(cam.GetComponent<AudioListener>());
        Assert.NotNull(cam.GetComponentInChildren<Light>(includeInactive: true));

        _enemy.attackSpeed = 1f;
        _enemy.EyesTrigger();
        // Checked with no tick after the trigger: the view has to change over in the same call
        // that starts the attack.
        Assert.Same(cam.GetComponent<Camera>(), Camera.main);
        var start = cam.transform.position;
        // The fall begins near the height of the player's head, 1.6, so the change of camera does
        // not jump up or down.
        Assert.InRange(start.Y, 1.4f, 1.8f);
        e.RunSeconds(1.2f + DeathCam.Length);
        var end = cam.transform;
        Assert.InRange(end.position.Y, 0.05f, 0.3f);
        // A forward vector with a Y of 0.3 points about 17 degrees above the horizon.
        Assert.True(end.forward.Y > 0.3f, "it does not look up");
        Assert.Equal(0, e.ErrorCount);
    }

    // ---------------------------------------------------------------- sounds

    [Fact]
    public void Its_sounds_come_from_where_it_is_and_fade_with_distance()
    {
        // Each distance gets a world of its own, disposed before the next one starts, so only one
        // monster sounds at a time. The player is placed behind the monster, along -Z.
        float Heard(float distance)
        {
            using var e = Start(playerAt: new Vector3(10, 0, 10 - distance));
            _enemy.GetComponent<LineOfSight>()!.enabled = false;
            e.Tick();
            _enemy.PlayFootSteps();
            e.Tick();
            // The footstep picks its clip at random and leaves it on the source, so the clip is
            // read back from there to find the sound in the log. Single also fails if the step
            // sounds twice.
            var step = _device.Playing(_enemy.GetComponent<AudioSource>()!.clip!).Single();
            return step.Volume;
        }
        // On patrol its steps come down softly (running, at full level: see the monster's voice).
        float near = Heard(1.5f), far = Heard(12f);
        Assert.True(near > 0.6f, $"near {near}");
        // The far step must be clearly fainter, at most 30% of the near one, yet still above 0.05,
        // so that a sound cut off altogether does not pass as fading.
        Assert.InRange(far, 0.05f, near * 0.3f);
    }

    // ---------------------------------------------------------------- up close

    /// <summary>The walk's clip time now, in cycles.</summary>
    private static float Cycles => Anim.GetCurrentAnimatorStateInfo(0).normalizedTime;

    [Fact]
    public void Its_stride_follows_the_ground_it_covers_and_stops_with_both_feet_down()
    {
        // Walking off to a far point: a cycle (two steps) per 2.4 m covered, whatever the clock says.
        using var e = Start(waypoints: new[] { new Vector3(10, 0, 28) });
        _enemy.walkSpeed = 1f;
        e.RunSeconds(1f);
        float z0 = _enemy.transform.position.Z, c0 = Cycles;
        e.RunSeconds(6f);
        float covered = _enemy.transform.position.Z - z0, cycles = Cycles - c0;
        // About 6 units covered should give 2.5 cycles; 10% either way accepts 2.25 to 2.75.
        Assert.InRange(cycles, covered / 2.4f * 0.9f, covered / 2.4f * 1.1f);

        // Held where it stands: the legs finish their step and hold still, both feet on the floor.
        _enemy.GetComponent<NavMeshAgent>()!.isStopped = true;
        // Time to finish the step begun before the stop. Only after it is the clip time noted, and
        // it must then stay the same for two more seconds.
        e.RunSeconds(1.5f);
        float held = Cycles;
        e.RunSeconds(2f);
        Assert.Equal(held, Cycles, 4);
        // Doubling turns cycles into steps and the remainder drops the whole ones: 3.5 cycles give
        // 0, feet down, while 3.25 give 0.5, mid-step. Just short of a whole step counts too,
        // hence the two-sided check below.
        float half = held * 2f % 1f;   // both feet are down at the start and the middle of the cycle
        Assert.True(half < 0.06f || half > 0.94f, $"stopped mid-step, at {half:0.00} of a step");
        Assert.Equal(_enemy.walkSpeed * 0.5f, Anim.speed);   // the behaviour's own playback speed is untouched

        // Turning on the spot, it steps round.
        var t = _enemy.transform;
        // 60 turns of 3 degrees make half a circle, with the agent still stopped, so only the
        // rotation can move the feet.
        for (int i = 0; i < 60; i++) { t.rotation = Mathf.Euler(0, t.eulerAngles.Y + 3f, 0) ; e.Tick(); }
        Assert.True(Cycles > held + 0.05f, "turned without moving its feet");
        Assert.Equal(0, e.ErrorCount);
    }

    /// <summary>A camera at <paramref name="at"/> looking at <paramref name="target"/>, as the player's view.</summary>
    private static Camera LookFrom(Vector3 at, Vector3 target)
    {
        var cam = new GameObject("View").AddComponent<Camera>();
        cam.transform.SetPositionAndRotation(at, Mathf.LookRotation(target - at, Vector3.UnitY));
        return cam;
    }

    [Fact]
    public void Close_by_in_the_cold_its_breath_shows_and_far_off_it_does_not()
    {
        using var e = Start();
        var mist = _enemy.GetComponent<BreathMist>()!;
        var head = FindPath(_enemy.transform, Creature.PathOf(Creature.Head))!;
        var cam = LookFrom(new Vector3(10, 1.6f, 20), head.position);   // 10 m off
        e.RunSeconds(5f);
        Assert.Equal(0, mist.showing);
        // The same camera comes up to 2.5 units from the monster, now within the range where
        // breath shows.
        cam.transform.SetPositionAndRotation(new Vector3(10, 1.6f, 12.5f), Mathf.LookRotation(head.position - new Vector3(10, 1.6f, 12.5f), Vector3.UnitY));
        int most = 0;
        // Breath comes and goes, so the largest number seen over the 300 frames counts, not the
        // number in the last one.
        for (int i = 0; i < 300; i++) { e.Tick(); most = Math.Max(most, mist.showing); }
        Assert.InRange(most, 1, BreathMist.Puffs);
        Assert.Equal(0, e.ErrorCount);
    }

    [Fact]
    public void Its_eyes_shine_back_down_the_beam_and_not_from_the_side()
    {
        using var e = Start();
        e.Tick();
        var eyes = FindPath(_enemy.transform, Creature.PathOf(Creature.Head) + "/" + Creature.EyesName)!;
        var glow = eyes.gameObject.GetComponent<MeshRenderer>()!.sharedMaterial!;
        // Three units straight in front of the face, as the monster looks along +Z.
        var at = eyes.position + new Vector3(0, 0, 3f);
        var cam = LookFrom(at, eyes.position);
        e.RunFrames(3);
        float straight = glow.GetColor(Material.EmissionColorProperty).r;
        // The camera stays where it is and only turns, by 45 degrees: the way to the eyes is (0,
        // 0, -3), the new view (3, 0, -3). Any change in the glow therefore comes from the angle,
        // not from the distance.
        cam.transform.rotation = Mathf.LookRotation(eyes.position + new Vector3(3f, 0, 0) - at, Vector3.UnitY);
        e.RunFrames(3);
        float aside = glow.GetColor(Material.EmissionColorProperty).r;
        Assert.True(straight > aside * 1.8f, $"{straight} looking at them, {aside} looking away");
        // Seen aside, the eyes do not go dark: they keep 0.9 of their base glow, compared to two
        // decimals.
        Assert.Equal(Creature.EyeGlow.r * 0.9f, aside, 2);
    }

    [Fact]
    public void The_skin_is_textured_all_over_without_a_seam_in_the_light()
    {
        var m = new Duskward.Game.Art.CreatureMesh(5);
        m.Tube([new(new(0, 0, 0), 0.1f, 0.08f, Color.white), new(new(0, 0.3f, 0), 0.09f, 0.07f, Color.white), new(new(0, 0.6f, 0), 0.05f, 0.05f, Color.white)], Vector3.UnitX);
        // Set well above the tube's end at 0.6, so vertices that share a place belong to one shape
        // and not to a tube and blob that touch.
        m.Blob(new Vector3(0, 1f, 0), new Vector3(0.1f, 0.12f, 0.1f), Color.white);
        var mesh = m.ToMesh("Test");
        var v = mesh.vertices;
        var n = mesh.normals;
        var uv = mesh.uv;
        // A range above 1 in V means that the texture repeats along the shape.
        Assert.True(uv.Max(p => p.Y) - uv.Min(p => p.Y) > 1f, "the texture does not run along the shape");
        // Every pair of vertices at one place (where a ring's texture wraps) lights alike.
        int seams = 0;
        // Compares each pair once. The limit is on the squared distance, so 1e-10 stands for
        // 0.00001 units, and a dot product above 0.999 allows normals under 3 degrees apart.
        for (int i = 0; i < v.Length; i++)
        for (int j = i + 1; j < v.Length; j++)
            if (Vector3.DistanceSquared(v[i], v[j]) < 1e-10f)
            {
                seams++;
                Assert.True(Vector3.Dot(n[i], n[j]) > 0.999f, $"a seam shows at {v[i]}");
            }
        // Without this the loop would pass on a mesh that has no doubled vertices, having compared
        // nothing.
        Assert.True(seams > 10);
    }
}
