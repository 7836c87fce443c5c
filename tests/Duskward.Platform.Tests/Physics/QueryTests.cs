/*
 * Checks what rays and line segments find: their reach, layer and trigger filters, starts inside a
 * shape, and whether the answer matches the transforms at the moment of the call. Most tests place
 * boxes along +Z from the origin, so the expected distance is the box centre minus half its depth.
 * Many of them change the scene and query again without a step between, because a query has to
 * bring moved, resized or new colliders up to date by itself. Scenes come from TestEngine.Start,
 * as in the simulation tests, and the queries act on the engine it started.
 */
using System.Numerics;
using P = Duskward.Platform.Physics;

namespace Duskward.Platform.Tests.Physics;

public class QueryTests
{
    [Theory]
    [InlineData(2.9f, true)]
    [InlineData(2.999f, true)]
    [InlineData(3.001f, false)]
    [InlineData(3.5f, false)]
    public void Ray_of_three_units_reaches_only_what_is_within_three_units(float faceDistance, bool hits)
    {
        // The box is 1 deep, so a centre at faceDistance + 0.5 puts its near face at faceDistance.
        // The cases 2.999 and 3.001 pin the limit to within a thousandth.
        using var e = TestEngine.Start(() => Level.Box("Target", new Vector3(0, 1, faceDistance + 0.5f), Vector3.One));

        bool hit = P.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var info, 3f);
        Assert.Equal(hits, hit);
        if (hits)
        {
            Assert.Equal("Target", info.collider.name);
            Assert.Equal(faceDistance, info.distance, 3);
            Assert.Equal(new Vector3(0, 1, faceDistance).Z, info.point.Z, 3);
            Assert.True(info.normal.Z < -0.99f);
            Assert.Same(info.collider.transform, info.transform);
            Assert.Null(info.rigidbody);
        }
        // The direction has length 5, yet the reach must remain 3 units. If it scaled the reach to
        // 15, the two cases beyond 3 would wrongly hit.
        Assert.Equal(hits, P.Raycast(new Ray(new Vector3(0, 1, 0), new Vector3(0, 0, 5)), 3f));
    }

    [Fact]
    public void Line_cast_reports_the_first_collider_and_inactive_colliders_leave_the_world()
    {
        GameObject wall = null!;
        using var e = TestEngine.Start(() =>
        {
            wall = Level.Box("Wall", new Vector3(0, 1, 5), new Vector3(4, 3, 0.2f)).gameObject;
            var player = new GameObject("Player") { tag = "Player" };
            player.transform.position = new Vector3(0, 0, 9);
            var cap = player.AddComponent<CapsuleCollider>();
            cap.radius = 0.3f;
            cap.height = 1.8f;
            cap.center = new Vector3(0, 0.9f, 0);
        });
        var eyes = new Vector3(0, 1.7f, 0);
        var target = new Vector3(0, 0.9f, 9);

        Assert.True(P.Linecast(eyes, target, out var hit));
        Assert.Equal("Wall", hit.collider.name);
        // The segment drops 0.8 over 9 units of Z, so it is slightly longer than its Z extent. The
        // wall's face at z = 4.9 lies about 4.92 along it.
        Assert.InRange(hit.distance, 4.85f, 4.95f);

        // With the wall inactive, the same segment must go on to the capsule behind it, and find
        // the wall again once it is active.
        wall.SetActive(false);
        Assert.True(P.Linecast(eyes, target, out hit));
        Assert.True(hit.collider.CompareTag("Player"));

        wall.SetActive(true);
        Assert.True(P.Linecast(eyes, target, out hit));
        Assert.Equal("Wall", hit.collider.name);

        // A segment that ends before the wall hits nothing; a disabled collider is gone as well.
        Assert.False(P.Linecast(eyes, new Vector3(0, 1.7f, 4.5f)));
        wall.GetComponent<BoxCollider>()!.enabled = false;
        Assert.True(P.Linecast(eyes, target, out hit));
        Assert.Equal("Player", hit.collider.name);
        // A segment of zero length has no direction and must report no hit rather than fail.
        Assert.False(P.Linecast(eyes, eyes));
    }

    /// <summary>
    /// Chooses how the near box is prepared: on an ordinary layer, on the layer that default rays
    /// skip, as a trigger, or as a trigger while the global switch for hitting triggers is off.
    /// </summary>
    public enum Setup { Plain, IgnoreRaycastLayer, Trigger, TriggerWithQueriesOff }

    [Theory]
    [InlineData(Setup.Plain, P.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, true)]
    [InlineData(Setup.IgnoreRaycastLayer, P.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, false)]
    [InlineData(Setup.IgnoreRaycastLayer, P.AllLayers, QueryTriggerInteraction.UseGlobal, true)]
    [InlineData(Setup.Plain, 1 << 8, QueryTriggerInteraction.UseGlobal, false)]
    [InlineData(Setup.Trigger, P.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, true)]
    [InlineData(Setup.Trigger, P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, false)]
    [InlineData(Setup.TriggerWithQueriesOff, P.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, false)]
    [InlineData(Setup.TriggerWithQueriesOff, P.DefaultRaycastLayers, QueryTriggerInteraction.Collide, true)]
    public void Layers_and_triggers_decide_what_a_ray_sees(Setup setup, int mask, QueryTriggerInteraction triggers, bool seesNear)
    {
        using var e = TestEngine.Start(() =>
        {
            var near = Level.Box("Near", new Vector3(0, 0, 2), Vector3.One);
            Level.Box("Far", new Vector3(0, 0, 6), Vector3.One).gameObject.layer = 8;
            if (setup == Setup.IgnoreRaycastLayer) near.gameObject.layer = LayerMask.NameToLayer("Ignore Raycast");
            if (setup is Setup.Trigger or Setup.TriggerWithQueriesOff) near.isTrigger = true;
        });
        // Set after Start, because a new engine begins with this switch on. UseGlobal follows it,
        // while Ignore and Collide override it, as the last two trigger cases show.
        P.queriesHitTriggers = setup != Setup.TriggerWithQueriesOff;

        bool any = P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, mask, triggers);
        // A ray that passes the near box can still hit the far one on layer 8, so a hit alone
        // proves nothing. With mask 1 << 8, for example, any is true but the name is "Far".
        Assert.Equal(seesNear, any && hit.collider.name == "Near");
    }

    [Fact]
    public void Layer_names_and_masks()
    {
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(-1, LayerMask.NameToLayer("No Such Layer"));
        // The unknown name has to add nothing. Shifting by its index of -1 would set bit 31 in C#,
        // so it must be left out before the mask is built.
        Assert.Equal(1 | 4, LayerMask.GetMask("Default", "Ignore Raycast", "No Such Layer"));
        Assert.Equal(~4, P.DefaultRaycastLayers);
        // Layer 2 already carries a built-in name, and renaming it is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(2, "Mine"));
    }

    /// <summary>
    /// The origin at y = 1.6 lies inside a capsule, a box and a sphere at once, one of each shape
    /// kind. None of them may be reported, so the door, with its face at z = 1.95, is the first
    /// hit.
    /// </summary>
    [Fact]
    public void Ray_starting_inside_a_collider_sees_past_it()
    {
        using var e = TestEngine.Start(() =>
        {
            var body = new GameObject("Own body");
            var cap = body.AddComponent<CapsuleCollider>();
            cap.radius = 0.3f;
            cap.height = 1.8f;
            cap.center = new Vector3(0, 0.9f, 0);
            Level.Box("Door", new Vector3(0, 1, 2), new Vector3(2, 2, 0.1f));
            Level.Box("Box around", new Vector3(0.1f, 1.5f, 0.1f), new Vector3(0.8f, 0.8f, 0.8f));
            var ball = new GameObject("Ball around");
            ball.transform.position = new Vector3(0, 1.7f, 0);
            ball.AddComponent<SphereCollider>().radius = 0.4f;
        });

        Assert.True(P.Raycast(new Vector3(0, 1.6f, 0), Vector3.UnitZ, out var hit, 3f));
        Assert.Equal("Door", hit.collider.name);
    }

    [Fact]
    public void Queries_see_colliders_moved_resized_or_created_by_code_at_once()
    {
        BoxCollider box = null!;
        using var e = TestEngine.Start(() => box = Level.Box("Box", new Vector3(0, 0, 5), Vector3.One));
        e.Tick();

        box.transform.position = new Vector3(0, 0, 10);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        // Each change is followed by a query with no step between. The near face is at 10 - 0.5 =
        // 9.5, then 10 - 1.5 = 8.5 with a depth of 3, then 10 - 3 = 7 once the scale doubles that
        // depth.
        Assert.Equal(9.5f, hit.distance, 3);

        box.size = new Vector3(1, 1, 3);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(8.5f, hit.distance, 3);

        box.transform.localScale = new Vector3(1, 1, 2);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(7f, hit.distance, 3);

        var late = Level.Box("Late", new Vector3(0, 0, 2), Vector3.One);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(late, hit.collider);

        // A collider under a rigid body belongs to it.
        var rb = late.gameObject.AddComponent<Rigidbody>();
        // The body was added after its collider and no step has run, yet the hit must already name
        // it.
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(rb, hit.rigidbody);
        Assert.Same(rb, late.attachedRigidbody);
    }

    // A unit box starts 3 m to the side of a ray along +Z from the origin; each way of moving it puts its near face
    // 4.5 m down the ray (or, for the last case, takes it away again).
    [Theory]
    [InlineData("its own object moves")]
    [InlineData("its parent moves")]
    [InlineData("its grandparent turns")]
    [InlineData("it is put under another parent")]
    [InlineData("it moves twice between queries")]
    [InlineData("it moves after a query in the same frame")]
    [InlineData("it moves while switched off and is switched on")]
    [InlineData("its kinematic body moves")]
    [InlineData("it moves below its kinematic body")]
    [InlineData("it comes into the ray and goes out again before the query")]
    public void Queries_see_a_collider_wherever_a_change_of_any_transform_above_it_puts_it(string how)
    {
        GameObject grand = null!, parent = null!, box = null!, elsewhere = null!;
        using var e = TestEngine.Start(() =>
        {
            grand = new GameObject("Grand");
            parent = new GameObject("Parent");
            parent.transform.SetParent(grand.transform, false);
            box = Level.Box("Box", new Vector3(3, 0, 5), Vector3.One).gameObject;
            box.transform.SetParent(parent.transform, true);
            elsewhere = new GameObject("Elsewhere");
            elsewhere.transform.position = new Vector3(-3, 0, 0);
            // The case text also shapes the scene: the word "kinematic" puts a body on the parent,
            // so the box becomes a child shape of that body. Rewording a case has to keep this
            // word and match its label in the switch below.
            if (how.Contains("kinematic"))
            {
                var rb = parent.AddComponent<Rigidbody>();
                rb.isKinematic = true;
            }
        });
        e.Tick();
        // Confirms the start: the box covers x = 2.5 to 3.5, so the ray along x = 0 misses. The
        // query also makes the world take in the old position before the change.
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, 20f), "the box starts beside the ray");

        var onRay = new Vector3(0, 0, 5);
        switch (how)
        {
            case "its own object moves": box.transform.position = onRay; break;
            case "its parent moves":
            case "its kinematic body moves": parent.transform.position = new Vector3(-3, 0, 0); break;
            case "its grandparent turns":
                // Half a turn about a point halfway between the box and the ray.
                grand.transform.position = new Vector3(1.5f, 0, 5);
                // Cancels the grandparent's shift, so the box is back at (3, 0, 5) and lies 1.5
                // from the pivot along +X. Half a turn makes that -1.5, which gives x = 1.5 - 1.5
                // = 0.
                parent.transform.localPosition = new Vector3(-1.5f, 0, -5);
                grand.transform.rotation = Mathf.Euler(0, 180, 0);
                break;
            // With false the local position (3, 0, 5) is kept, and the new parent at x = -3 brings
            // the box to x = 0.
            case "it is put under another parent": box.transform.SetParent(elsewhere.transform, false); break;
            case "it moves twice between queries": box.transform.position = new Vector3(0, 0, 9); box.transform.position = onRay; break;
            case "it moves after a query in the same frame":
                box.transform.position = new Vector3(0, 0, 9);
                // This query uses up the first change, so the second move in the same frame has to
                // be noticed anew.
                Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var first, 20f));
                Assert.Equal(8.5f, first.distance, 3);
                box.transform.position = onRay;
                break;
            case "it moves while switched off and is switched on":
                box.SetActive(false);
                box.transform.position = onRay;
                box.SetActive(true);
                break;
            case "it moves below its kinematic body": box.transform.localPosition = onRay; break;
            case "it comes into the ray and goes out again before the query":
                box.transform.position = onRay;
                box.transform.position = new Vector3(3, 0, 5);
                // The one case in which the box must not be found, so it returns before the shared
                // checks. Reacting to the first move and missing the second would give a hit here.
                Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
                return;
        }
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f), "the ray finds the box");
        Assert.Same(box, hit.collider.gameObject);
        Assert.Equal(4.5f, hit.distance, 3);
        // A step must not put the box back from an older pose held by the physics world, so the
        // same ray is repeated after it.
        e.Tick();
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20f), "and still after a step");
        Assert.Equal(4.5f, hit.distance, 3);
    }

    [Fact]
    public void A_new_engine_starts_with_an_empty_world_and_unloaded_scenes_leave_it()
    {
        using (var first = TestEngine.Start(() => Level.Box("Old", new Vector3(0, 0, 3), Vector3.One)))
        {
            Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ));
            // Changes a static setting and leaves it so, to show below that the next engine starts
            // with it on again.
            P.queriesHitTriggers = false;
        }

        using var e = TestEngine.Start(
            () => Level.Box("Menu box", new Vector3(0, 0, 3), Vector3.One),
            () => Level.Box("Level box", new Vector3(0, 0, 6), Vector3.One));
        Assert.True(P.queriesHitTriggers);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Menu box", hit.collider.name);

        SceneManager.LoadScene(1);
        e.Tick();
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        // The menu box at z = 3 is nearer than the level box at z = 6. Had it stayed in the world
        // after its scene was unloaded, the ray would report it first.
        Assert.Equal("Level box", hit.collider.name);
        Assert.Same(e.Physics, PhysicsWorld.Current);
        // One body is left in all, which also rules out leftovers away from the ray, including
        // those of the first engine.
        Assert.Equal(1, PhysicsWorld.Current!.BodyCount);
    }
}
