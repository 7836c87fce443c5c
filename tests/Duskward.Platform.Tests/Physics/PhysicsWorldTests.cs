/*
 * Checks rigid bodies, contacts, triggers, ray casts and the collision tree against levels made of
 * simple boxes. Bodies are built in the TestEngine.Start callback or during the run; the engine
 * then runs, and transforms, velocities and ContactProbe counts are read. Where a single fixed
 * step matters, a test calls P.Simulate(0.02f) itself. The later classes look at the inside of the
 * physics world: the size of its pair table, the upkeep of its tree, and the memory that steps and
 * queries allocate once warmed up.
 */
using System.Numerics;
using P = Duskward.Platform.Physics;

namespace Duskward.Platform.Tests.Physics;

/// <summary>
/// A Level.Crate is a unit cube with its origin at the centre, so one that rests on the floor has y
/// near 0.5, and the height ranges below are built around that.
/// </summary>
public class BodiesAndContactsTests
{
    [Fact]
    public void Falling_box_lands_on_the_floor_and_rests_there()
    {
        Rigidbody crate = null!;
        using var e = TestEngine.Start(() =>
        {
            Level.Floor();
            crate = Level.Crate("Crate", new Vector3(0, 3, 0));
        });

        // Short enough to catch the crate in mid-air. With gravity near 9.8 it drops about 0.2
        // units, from 3 to 2.8.
        e.RunSeconds(0.2f);
        Assert.True(crate.transform.position.Y < 2.9f, "the box falls");
        e.RunSeconds(4.8f);
        var p = crate.transform.position;
        // Around the ideal 0.5, with 3 cm allowed for sinking in and 1 cm for hovering.
        Assert.InRange(p.Y, 0.47f, 0.51f);
        Assert.InRange(MathF.Abs(p.X) + MathF.Abs(p.Z), 0f, 0.01f);
        Assert.True(crate.velocity.Length() < 0.05f);

        // A crate that keeps sinking slowly or bouncing would pass the first check, so its height
        // is compared again after two more seconds.
        e.RunSeconds(2f);
        Assert.InRange(crate.transform.position.Y - p.Y, -0.002f, 0.002f);
    }

    [Fact]
    public void Contact_begins_once_per_touch_down_on_both_sides()
    {
        Rigidbody crate = null!;
        ContactProbe onCrate = null!, onFloor = null!;
        using var e = TestEngine.Start(() =>
        {
            // One probe on each body, since both sides of a contact get their own report.
            onFloor = Level.Floor().gameObject.AddComponent<ContactProbe>();
            crate = Level.Crate("Crate", new Vector3(0, 2, 0));
            // A throwing component before the probe must not keep the probe from its callback.
            crate.gameObject.AddComponent<ThrowingProbe>();
            onCrate = crate.gameObject.AddComponent<ContactProbe>();
        });

        e.RunSeconds(4f);
        // The crate lies on the floor for many steps, yet only the step where the touch begins may
        // call back.
        Assert.Equal(1, onCrate.collisions);
        Assert.Equal(1, onFloor.collisions);
        // The exception from ThrowingProbe is counted by the engine instead of ending the run.
        Assert.True(e.ErrorCount >= 1);

        // Each report is written from the receiver's side: it names the other object, its normal
        // points towards the receiver, and its velocity is the other's minus the receiver's. For
        // the crate that is 0 - (-v), so positive y. A fall of 1.5 units gives a v of about 5.4,
        // above the limit of 3.
        var c = onCrate.last!;
        Assert.Equal("Floor", c.gameObject!.name);
        Assert.True(c.normal.Y > 0.9f, $"normal towards the crate, was {c.normal}");
        Assert.True(c.relativeVelocity.Y > 3f, $"floor rises towards the falling crate, was {c.relativeVelocity}");
        Assert.InRange(c.point.Y, -0.05f, 0.05f);
        // The same touch seen from the floor: the other object is the crate and the normal is
        // reversed.
        Assert.Equal("Crate", onFloor.last!.gameObject!.name);
        Assert.True(onFloor.last.normal.Y < -0.9f);

        // Lifted and dropped again: a second touch-down.
        crate.transform.position = new Vector3(0, 2, 0);
        // Lifting the crate ends the first contact, so landing again counts as a new one.
        e.RunSeconds(3f);
        Assert.Equal(2, onCrate.collisions);
        Assert.Equal(2, onFloor.collisions);
    }

    [Fact]
    public void Contacts_reach_disabled_components_but_not_inactive_objects()
    {
        ContactProbe probe = null!;
        GameObject crateA = null!, crateB = null!;
        using var e = TestEngine.Start(() =>
        {
            Level.Floor();
            crateA = Level.Crate("A", new Vector3(-2, 1, 0)).gameObject;
            probe = crateA.AddComponent<ContactProbe>();
            // Disabled before the first step, so the contact with the floor already has to reach a
            // disabled component.
            probe.enabled = false;
            crateB = Level.Crate("B", new Vector3(2, 1, 0)).gameObject;
        });

        e.RunSeconds(2f);
        Assert.Equal(1, probe.collisions);

        // B is switched off first, then A is put exactly where it lay. If B's shape were still in
        // the physics world, the two would overlap and the probe would record its name.
        crateB.SetActive(false);
        crateA.transform.position = new Vector3(2, 0.5f, 0); // where B was resting
        e.RunSeconds(1f);
        Assert.DoesNotContain("B", probe.others);
    }

    [Fact]
    public void Trigger_reports_enter_once_and_lets_bodies_through()
    {
        Rigidbody crate = null!;
        ContactProbe onZone = null!, onCrate = null!;
        using var e = TestEngine.Start(() =>
        {
            Level.Floor();
            // The zone fills y = 1 to 2 and the crate's underside starts at 3.5, so the crate
            // enters it during the run rather than starting inside.
            var zone = Level.Box("Zone", new Vector3(0, 1.5f, 0), new Vector3(3, 1, 3));
            zone.isTrigger = true;
            onZone = zone.gameObject.AddComponent<ContactProbe>();
            crate = Level.Crate("Crate", new Vector3(0, 4, 0));
            onCrate = crate.gameObject.AddComponent<ContactProbe>();
        });

        e.RunSeconds(4f);
        Assert.InRange(crate.transform.position.Y, 0.45f, 0.55f); // fell through the zone onto the floor
        // Both the zone and the falling crate are told, each once, although the crate overlaps the
        // zone for many steps.
        Assert.Equal(1, onZone.triggers);
        Assert.Equal(1, onCrate.triggers);
        Assert.Equal("Crate", onZone.lastTrigger!.gameObject.name);
        // A trigger pair raises only the trigger callback, never a collision, which is why the
        // crate's single collision below is the floor.
        Assert.Equal(0, onZone.collisions);
        Assert.Equal(1, onCrate.collisions); // the floor only
    }

    [Fact]
    public void Kinematic_body_follows_its_transform_and_dynamic_body_writes_back()
    {
        Rigidbody kinematic = null!, drifting = null!;
        using var e = TestEngine.Start(() =>
        {
            kinematic = Level.Crate("Kinematic", new Vector3(0, 5, 0));
            // Kinematic bodies are not moved by gravity, so this one has to stay in mid-air.
            kinematic.isKinematic = true;
            drifting = Level.Crate("Drifting", new Vector3(10, 5, 0));
            drifting.useGravity = false;
            drifting.velocity = new Vector3(1, 0, 0);
        });

        e.RunSeconds(1f);
        // Compared exactly: a step must not write a rounded pose back into the transform of a
        // kinematic body.
        Assert.Equal(new Vector3(0, 5, 0), kinematic.transform.position);
        // One second at 1 unit a second leads from 10 to 11. The range is wider below, leaving
        // room for a little slowing.
        Assert.InRange(drifting.transform.position.X, 10.95f, 11.02f);
        Assert.InRange(drifting.transform.position.Y, 4.999f, 5.001f);

        // Moved by code: queries see the new place at once, and the step keeps it there.
        kinematic.transform.position = new Vector3(0, 5, 7);
        // No step or explicit sync comes between the move and the ray. The near face is at 7 - 0.5
        // = 6.5, so the distance from z = 3 is 3.5.
        Assert.True(P.Raycast(new Vector3(0, 5, 3), Vector3.UnitZ, out var hit, 10f));
        Assert.Equal("Kinematic", hit.collider.name);
        Assert.InRange(hit.distance, 3.49f, 3.51f);
        e.RunSeconds(0.5f);
        Assert.Equal(new Vector3(0, 5, 7), kinematic.transform.position);
    }

    [Fact]
    public void Kinematic_child_detached_and_released_keeps_its_pose_then_falls()
    {
        GameObject padlock = null!;
        Rigidbody rb = null!;
        using var e = TestEngine.Start(() =>
        {
            Level.Floor();
            var door = Level.Box("Door", new Vector3(3, 1.5f, 0), new Vector3(0.1f, 3, 1));
            door.transform.rotation = Mathf.Euler(0, 90, 0);
            padlock = new GameObject("Padlock");
            padlock.transform.SetParent(door.transform, false);
            // The door is turned 90 degrees, so the local -z offset becomes world -x, and the
            // padlock hangs at about (2.7, 1.5, 0).
            padlock.transform.localPosition = new Vector3(0, 0, -0.3f);
            padlock.AddComponent<BoxCollider>().size = new Vector3(0.1f, 0.15f, 0.05f);
            rb = padlock.AddComponent<Rigidbody>();
            rb.isKinematic = true;
        });

        e.RunSeconds(1f);
        var before = padlock.transform.position;
        var rot = padlock.transform.rotation;
        // Passing true keeps the world pose when the parent goes. The body is released only after
        // that, so it starts from where the padlock was seen.
        padlock.transform.SetParent(null, true);
        rb.isKinematic = false;
        // Checked before any step, so a difference can only come from detaching or from the switch
        // to dynamic.
        Assert.True(Vector3.Distance(before, padlock.transform.position) < 1e-4f);
        Assert.True(Mathf.Angle(rot, padlock.transform.rotation) < 0.01f);

        e.RunSeconds(3f);
        // The padlock may come to rest on any of its sides, with its centre between about 0.025
        // and 0.075, so the range does not assume one.
        Assert.InRange(padlock.transform.position.Y, 0f, 0.2f);
    }

    [Fact]
    public void Impulses_change_velocity_at_once_by_impulse_over_mass()
    {
        Rigidbody crate = null!;
        using var e = TestEngine.Start(() =>
        {
            crate = Level.Crate("Crate", new Vector3(0, 10, 0), mass: 2f);
            // Gravity and angular drag are off, so the impulses below are all that changes the
            // velocities.
            crate.useGravity = false;
            crate.angularDrag = 0f;
        });
        e.Tick();

        crate.AddForce(new Vector3(0, 0, 4), ForceMode.Impulse);
        // 4 / 2 = 2, readable before any step has run.
        Assert.Equal(2f, crate.velocity.Z, 4);
        // VelocityChange leaves the mass out, so the speed goes up by the full 1, from 2 to 3.
        crate.AddForce(new Vector3(0, 0, 1), ForceMode.VelocityChange);
        Assert.Equal(3f, crate.velocity.Z, 4);

        // A unit cube of mass m has inertia m/6 about every axis: angular impulse J turns it at 6J/m.
        crate.AddTorque(new Vector3(0, 1, 0), ForceMode.Impulse);
        // 6 × 1 / 2 = 3.
        Assert.Equal(3f, crate.angularVelocity.Y, 3);

        // A continuous force acts over the next step: F/m × 0.02 s.
        crate.velocity = Vector3.Zero;
        crate.AddForce(new Vector3(10, 0, 0));
        // The default mode only stores the force. The velocity stays exactly zero until the step
        // turns it into 10 / 2 × 0.02 = 0.1.
        Assert.Equal(0f, crate.velocity.X);
        P.Simulate(0.02f);
        Assert.Equal(0.1f, crate.velocity.X, 3);

        // Kinematic bodies ignore impulses.
        crate.isKinematic = true;
        crate.AddForce(new Vector3(0, 50, 0), ForceMode.Impulse);
        Assert.Equal(0f, crate.velocity.Y);

        // A body made at run time takes an impulse at once, before any step (a thrown item).
        var thrown = Level.Crate("Thrown", new Vector3(5, 10, 0), mass: 0.5f);
        thrown.AddForce(new Vector3(0, 1, 4), ForceMode.Impulse);
        // (0, 1, 4) / 0.5 = (0, 2, 8). The comparison is exact because no step has yet added
        // gravity.
        Assert.Equal(new Vector3(0, 2, 8), thrown.velocity);
    }

    [Fact]
    public void Spin_is_cut_to_the_bodys_maximum_angular_velocity_from_torques_and_after_steps()
    {
        Rigidbody small = null!;
        using var e = TestEngine.Start(() =>
        {
            small = Level.Crate("Small", new Vector3(0, 10, 0), mass: 0.5f);
            // The scale makes the inertia 0.5 × 0.2² / 6 = 0.0033, small enough for the torques
            // below to go far over the limits.
            small.transform.localScale = new Vector3(0.2f);
            small.useGravity = false;
            small.angularDrag = 0f;
        });
        e.Tick();

        // A torque impulse of 50 would spin a 0.2 box of 0.5 kg at thousands of radians per second.
        small.AddTorque(new Vector3(0, 50, 0), ForceMode.Impulse);
        // 50 / 0.0033 would be 15000 radians a second. 7 is the limit in force before the test
        // sets its own.
        Assert.Equal(7f, small.angularVelocity.Length(), 3);
        P.Simulate(0.02f);
        Assert.Equal(7f, small.angularVelocity.Length(), 3);

        small.maxAngularVelocity = 2f;
        // Lowering the limit cuts the spin the body already has, at once and without a step.
        Assert.Equal(2f, small.angularVelocity.Length(), 3);
        small.maxAngularVelocity = 100f;
        // This torque is about Z while the spin is about Y, so the length is checked: the limit
        // holds for the whole vector, not for each axis.
        small.AddTorque(new Vector3(0, 0, 50), ForceMode.Impulse);
        Assert.Equal(100f, small.angularVelocity.Length(), 2);
        small.AddTorque(new Vector3(0, 0, 50));   // a continuous torque, applied in the step
        // 50 × 0.02 / 0.0033 = 300 radians a second gained in one step, so the cut has to come
        // after the step as well.
        P.Simulate(0.02f);
        Assert.Equal(100f, small.angularVelocity.Length(), 2);
        small.angularVelocity = new Vector3(300, 0, 0);
        // A value assigned directly is cut too. It keeps its direction, so all of the 100 is on x.
        Assert.Equal(100f, small.angularVelocity.X, 2);
    }

    [Fact]
    public void Removing_a_rigid_body_leaves_its_colliders_as_static_geometry()
    {
        Rigidbody crate = null!;
        using var e = TestEngine.Start(() =>
        {
            crate = Level.Crate("Crate", new Vector3(0, 5, 0));
            // Kinematic, so the crate is still at y = 5 when its body is removed.
            crate.isKinematic = true;
        });
        e.Tick();
        Assert.Same(crate, crate.GetComponent<BoxCollider>()!.attachedRigidbody);

        EngineObject.Destroy(crate);
        // The checks wait one frame so that the removal can take effect.
        e.Tick();
        // Only the Rigidbody component was destroyed; its game object and box collider live on and
        // are still reached through it.
        var box = crate.gameObject.GetComponent<BoxCollider>()!;
        Assert.Null(box.attachedRigidbody);
        // The collider must still be found by a ray, but the hit no longer names a body.
        Assert.True(P.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(box, hit.collider);
        Assert.Null(hit.rigidbody);
        e.RunSeconds(1f);
        // As static geometry it stays exactly where it was, with nothing below to hold it up.
        Assert.Equal(new Vector3(0, 5, 0), box.transform.position);
    }

    [Fact]
    public void A_pair_that_ignores_each_other_passes_through_until_either_leaves_the_world()
    {
        BoxCollider floor = null!;
        Rigidbody ghost = null!, solid = null!, undone = null!;
        ContactProbe probe = null!;
        using var e = TestEngine.Start(() =>
        {
            floor = Level.Floor();
            ghost = Level.Crate("Ghost", new Vector3(-3, 2, 0));
            probe = ghost.gameObject.AddComponent<ContactProbe>();
            solid = Level.Crate("Solid", new Vector3(0, 2, 0));
            undone = Level.Crate("Undone", new Vector3(3, 2, 0));
        });
        BoxCollider Box(Rigidbody rb) => rb.GetComponent<BoxCollider>()!;
        // Set before the first step, so the ghost never gets a contact with the floor. The check
        // below asks with the two colliders swapped.
        P.IgnoreCollision(Box(ghost), floor);
        P.IgnoreCollision(Box(undone), floor);
        // Passing false takes the pair back to colliding, so this crate has to land like the one
        // that was never ignored.
        P.IgnoreCollision(Box(undone), floor, false);
        Assert.True(P.GetIgnoreCollision(floor, Box(ghost)), "the pair is kept both ways");

        e.RunSeconds(2f);
        Assert.True(ghost.transform.position.Y < -2f, $"the ignored crate falls through, at {ghost.transform.position}");
        Assert.Equal(0, probe.collisions);
        // The untouched crate shows that ignoring one pair leaves the floor solid for other
        // bodies.
        Assert.InRange(solid.transform.position.Y, 0.45f, 0.55f);
        Assert.InRange(undone.transform.position.Y, 0.45f, 0.55f);

        // Switched off and on again, the collider collides as before.
        Box(ghost).enabled = false;
        Box(ghost).enabled = true;
        // Disabling took the collider out of the world, and the ignored pair went with it.
        // Enabling it again does not bring the pair back.
        Assert.False(P.GetIgnoreCollision(Box(ghost), floor));
        ghost.transform.position = new Vector3(-3, 2, 0);
        // The ghost has been falling for two seconds. Without this reset it would keep that speed
        // and strike the floor much harder than in a fresh drop.
        ghost.velocity = Vector3.Zero;
        e.RunSeconds(3f);
        Assert.InRange(ghost.transform.position.Y, 0.45f, 0.55f);
        // This landing is the first contact of the whole test.
        Assert.Equal(1, probe.collisions);
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Discrete, false, true)]
    [InlineData(CollisionDetectionMode.Continuous, false, false)]
    [InlineData(CollisionDetectionMode.Continuous, true, true)]    // a wall it ignores does not stop it
    public void A_thin_fast_body_passes_a_thin_wall_between_two_steps_unless_it_is_continuous(
        CollisionDetectionMode mode, bool ignoresTheWall, bool passes)
    {
        Rigidbody card = null!;
        BoxCollider wall = null!;
        using var e = TestEngine.Start(() =>
        {
            // A wall 0.1 thick at x = 2, and a card 5 cm thin flying at it at 12 units a second: 0.24 a step.
            wall = Level.Box("Wall", new Vector3(2f, 1f, 0f), new Vector3(0.1f, 2f, 2f));
            // The card overlaps the wall only while its centre is between x = 1.925 and 2.075.
            // Undamped, eight steps bring it to 1.92 and the ninth to 2.16, so checks made only at
            // the end of a step see no overlap.
            card = Level.Crate("Card", new Vector3(0f, 1f, 0f), mass: 0.2f);
            card.GetComponent<BoxCollider>()!.size = new Vector3(0.05f, 0.2f, 0.2f);
            card.useGravity = false;
            card.collisionDetectionMode = mode;
        });
        // Done before the card gets its speed, so the pair is already ignored on the first step.
        if (ignoresTheWall) P.IgnoreCollision(card.GetComponent<BoxCollider>()!, wall);
        card.velocity = new Vector3(12f, 0f, 0f);

        // An unhindered card would fly about 6 units in this time, far beyond the wall.
        e.RunSeconds(0.5f);
        float x = card.transform.position.X;
        if (passes) Assert.True(x > 2.1f, $"the card stayed at {x}");
        else
        {
            // The wall's face is at 1.95 and half the card is 0.025, so it should stop near 1.925
            // at the latest.
            Assert.InRange(x, 1.5f, 1.95f);
            // Holding the position is not enough: the speed towards the wall must be gone too,
            // while bouncing back is allowed.
            Assert.True(card.velocity.X <= 0.01f, $"still flying into the wall at {card.velocity}");
        }
    }

    [Fact]
    public void Collider_offsets_rotation_and_scale_shape_the_body()
    {
        // No frame is run in this test. The rays have to see position, rotation, scale and centre
        // as set in the callback.
        using var e = TestEngine.Start(() =>
        {
            // A long thin box turned 90° about Y lies along Z; scale doubles it.
            var beam = Level.Box("Beam", new Vector3(0, 0, 0), new Vector3(2, 0.2f, 0.2f));
            beam.transform.rotation = Mathf.Euler(0, 90, 0);
            // The scale acts along the box's own x before the turn: 2 × 2 = 4 long, so it lies
            // from z = -2 to 2 and only 0.2 wide in x.
            beam.transform.localScale = new Vector3(2, 1, 1);
            // A sphere whose centre is offset from its object.
            var ball = new GameObject("Ball");
            ball.transform.position = new Vector3(10, 0, 0);
            var s = ball.AddComponent<SphereCollider>();
            s.radius = 0.5f;
            s.center = new Vector3(0, 3, 0);
        });

        // z = 1.9 is just inside the beam's end and 2.1 just outside, which pins down the length.
        // The ray at x = 1.5 would hit if the rotation were left out.
        Assert.True(P.Raycast(new Vector3(0, 5, 1.9f), -Vector3.UnitY, out var hit));
        Assert.Equal("Beam", hit.collider.name);
        Assert.InRange(hit.point.Y, 0.09f, 0.11f);
        Assert.False(P.Raycast(new Vector3(0, 5, 2.1f), -Vector3.UnitY));
        Assert.False(P.Raycast(new Vector3(1.5f, 5, 0), -Vector3.UnitY));

        Assert.True(P.Raycast(new Vector3(10, 10, 0), -Vector3.UnitY, out hit));
        Assert.Equal("Ball", hit.collider.name);
        // The centre is 3 above the object and the radius is 0.5, so the top is at 3.5.
        Assert.InRange(hit.point.Y, 3.49f, 3.51f);
        Assert.True(hit.normal.Y > 0.99f);
    }
}

public class PairTableTests
{
    [Fact]
    public void The_pair_table_starts_small_and_grows_when_many_bodies_touch_at_once_without_losing_a_contact()
    {
        var crates = new List<Rigidbody>();
        using var e = TestEngine.Start(() =>
        {
            // The grid runs from -24 to 24, beyond the default floor. A spacing of 2 leaves gaps
            // of 1 between the crates.
            Level.Floor(60f);
            // 625 crates just above the floor, apart from each other: one pair each with the floor, more than the
            // table's first size holds.
            for (int x = 0; x < 25; x++)
                for (int z = 0; z < 25; z++)
                    crates.Add(Level.Crate($"Crate{x}_{z}", new Vector3(-24 + 2 * x, 0.55f, -24 + 2 * z)));
        });
        // Read before the first step, while the table still has its first size. TotalSize counts
        // slots, not pairs in use.
        var tree = Engine.Current!.Physics!.world.DynamicTree;
        Assert.Equal(PhysicsWorld.PairTableSlots, tree.HashSetInfo.TotalSize);

        e.RunSeconds(1f);
        // The size alone does not show that the pairs survived the growth, so the crates' heights
        // are checked next.
        Assert.True(tree.HashSetInfo.TotalSize > PhysicsWorld.PairTableSlots, $"table of {tree.HashSetInfo.TotalSize} slots");
        // A crate whose pair with the floor got lost would sink below 0.45. Names are collected so
        // that a failure tells which ones.
        var sunk = crates.Where(c => c.transform.position.Y is < 0.45f or > 0.52f).Select(c => c.name).ToList();
        Assert.True(sunk.Count == 0, "not resting on the floor: " + string.Join(", ", sunk.Take(5)));
    }
}

/// <summary>
/// The upkeep runs for a number of steps that depends on the count of leaves, then stops until the
/// set of shapes changes.
/// </summary>
public class TreeUpkeepTests
{
    [Fact]
    public void The_tree_is_kept_up_for_a_while_after_shapes_come_or_go_and_rays_find_a_moving_body_throughout()
    {
        Rigidbody mover = null!;
        using var e = TestEngine.Start(() =>
        {
            Level.Floor(40f);
            // The pillars stand at z = 10 to 12, clear of the mover's path along z = 0 and beyond
            // the reach of the rays.
            for (int i = 0; i < 30; i++) Level.Box($"Pillar{i}", new Vector3(-15 + i, 1, 10 + (i % 3)), new Vector3(0.4f, 2, 0.4f));
            mover = Level.Crate("Mover", new Vector3(-15, 1, 0));
            mover.isKinematic = true;
        });
        var world = Engine.Current!.Physics!;
        P.SyncTransforms();   // binds the colliders
        Assert.True(world.TreeUpkeepRunning);
        // Counted after the colliders are bound, since the length of the upkeep depends on how
        // many leaves there are.
        int leaves = world.world.DynamicTree.Proxies.Count;
        // One step more than UpkeepStepsPerLeaf for each leaf, so the upkeep has run out when it
        // is checked.
        for (int i = 0; i < PhysicsWorld.UpkeepStepsPerLeaf * leaves + 1; i++) P.Simulate(0.02f);
        Assert.False(world.TreeUpkeepRunning);

        // With the upkeep off, the moving body keeps its own leaf where it is: a ray finds it at every step.
        for (int i = 0; i < 300; i++)
        {
            // 0.1 a step takes the mover from -15 to 14.9, far from the place where its leaf was
            // first made.
            float x = -15 + i * 0.1f;
            mover.transform.position = new Vector3(x, 1, 0);
            P.Simulate(0.02f);
            Assert.True(P.Raycast(new Vector3(x, 1, -5), Vector3.UnitZ, out var hit, 10f), $"missed at {x}");
            Assert.Same(mover.gameObject, hit.collider.gameObject);
            // From z = -5 to the near face at -0.5.
            Assert.Equal(4.5f, hit.distance, 3);
        }

        // A shape that comes starts the upkeep again.
        Level.Box("Late", new Vector3(0, 1, 20), Vector3.One);
        // The new box is noticed in this step, so the upkeep is checked only afterwards.
        P.Simulate(0.02f);
        Assert.True(world.TreeUpkeepRunning);
    }
}

/// <summary>
/// The byte counts are those of the test's own thread, so work done on another thread would not
/// show in them.
/// </summary>
[Collection(ProcessWide.Name)]
public class SteadyStateTests
{
    [Fact]
    public void Steady_state_steps_and_queries_allocate_nothing()
    {
        FirstPersonController fp = null!;
        var crates = new List<Rigidbody>();
        using var e = TestEngine.Start(() =>
        {
            Level.Floor(40f);
            Level.Box("Wall", new Vector3(0, 1.5f, 16), new Vector3(40, 3, 0.2f));
            for (int i = 0; i < 20; i++) crates.Add(Level.Crate($"Crate{i}", new Vector3(-19 + 2 * i, 0.5f, -3)));
            fp = FirstPersonController.CreatePlayer("Player", Vector3.Zero);
        });
        // Jitter grows its pools on first use: warm up with the same kind of frames.
        Input.Feed.KeyDown(KeyCode.W);
        e.RunSeconds(2f);
        // Sets one resting crate moving, so the measured frames also hold a body that slides. The
        // short run after it keeps its first frames out of the count.
        crates[0].velocity = new Vector3(0, 0, 0.5f);
        e.RunSeconds(0.1f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            e.Tick();
            // Alternates between 0 and 0.5 degrees, so the rotation differs from the frame before
            // and has to be taken over each time.
            fp.transform.rotation = Mathf.Euler(0, (i % 2) * 0.5f, 0); // turned by code every frame
            Duskward.Platform.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out _, 3f);
            Duskward.Platform.Physics.Linecast(new Vector3(-5, 1, -5), new Vector3(5, 1, 5), out _);
        }
        // Read before the key is released and the result is checked, so that neither adds to the
        // count.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Input.Feed.KeyUp(KeyCode.W);
        // Exactly zero: even one small object every few frames would fail.
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Bodies_thrown_up_landing_and_touching_again_and_again_allocate_nothing()
    {
        var crates = new List<Rigidbody>();
        using var e = TestEngine.Start(() =>
        {
            Level.Floor(12f);
            Level.Box("Wall", new Vector3(0, 1.5f, -6f), new Vector3(12, 3, 0.2f));
            FirstPersonController.CreatePlayer("Player", new Vector3(3, 0, 3));
            for (int i = 0; i < 20; i++)
            {
                // Five to a row, four rows: i % 5 gives the column and the integer division i / 5
                // the row. Boxes of 0.4 at a spacing of 0.8 start apart.
                var c = Level.Crate($"Crate{i}", new Vector3(-5 + (i % 5) * 0.8f, 0.5f, -5 + (i / 5) * 0.8f));
                c.GetComponent<BoxCollider>()!.size = new Vector3(0.4f, 0.4f, 0.4f);
                crates.Add(c);
            }
        });
        // A fixed seed makes each run throw the crates the same way, so a failure can be repeated.
        var rng = new Random(7);
        long allocated = 0;
        for (int round = 0; round < 6; round++)
        {
            // Thrown up in a heap: they fall onto the floor, the wall and each other, tumble and fall asleep.
            foreach (var c in crates)
            {
                // x and z fall between -5 and -1 and y between 1 and 3, so the crates come down in
                // one corner and hit each other.
                c.transform.SetPositionAndRotation(
                    new Vector3(rng.NextSingle() * 4 - 5, 1f + rng.NextSingle() * 2f, rng.NextSingle() * 4 - 5),
                    Mathf.Euler(rng.NextSingle() * 360, rng.NextSingle() * 360, 0));
                // Clears what is left of the last round's motion, so each throw starts from rest.
                c.velocity = Vector3.Zero;
                c.angularVelocity = Vector3.Zero;
            }
            // Taken after the crates are placed, so only the frames are counted. 120 frames are
            // two seconds, enough to fall and settle.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++) e.Tick();
            if (round > 0) allocated += GC.GetAllocatedBytesForCurrentThread() - before;   // the first landing warms up
        }
        // Guards against an empty pass: crates that had fallen through the floor would touch
        // nothing, and so might allocate nothing.
        Assert.True(crates.All(c => c.transform.position.Y is > 0f and < 1.5f), "the crates lie in the room");
        Assert.Equal(0, allocated);
    }
}
