/*
 * Exercises the object model on a running TestEngine: when destruction takes effect, what survives
 * a scene load, in which order lookups return results, and how transforms and Mathf convert
 * between world, local and Euler values. Tests that need objects from the start build them in the
 * start callback, then tick frames and check what is left. The destruction tests read hook order
 * from the static Rec log that Probe writes to, so that log has to be empty before each of them.
 * The transform tests compare through the Near helpers, because float results are rarely exact.
 */
using System.Numerics;
using Duskward.Platform;

namespace Duskward.Platform.Tests.Core;

public class DestructionTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the shared log starts empty
    /// every time; otherwise exact sequences and counts would include hooks of earlier tests.
    /// </summary>
    public DestructionTests() => Rec.Clear();

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_a_destroyed_reference_is_no_object()
    {
        Probe? target = null;
        using var e = TestEngine.Start(() =>
        {
            target = Build.Add<Probe>("T");
            // Keeps OnGUI lines out of the log, so the exact sequence below holds just update and
            // teardown hooks.
            target.RecordGui = false;
            var killer = Build.Add<Runner>("Killer");
        });
        e.Tick();
        // Called between two frames, so the object stays alive and findable until the next tick
        // has finished.
        EngineObject.Destroy(target!.gameObject);
        Assert.True(target.IsAlive());
        Assert.True(target.gameObject.IsAlive());
        Assert.NotNull(GameObject.Find("T"));

        Rec.Add("frame");
        e.Tick();
        // The target still gets a whole last frame, then OnDisable before OnDestroy. UpdatesAfter
        // drops FixedUpdate lines, so the result does not depend on how many fixed steps the frame
        // ran.
        Assert.Equal(new[] { "T.Update", "T.LateUpdate", "T.OnDisable", "T.OnDestroy" }, Rec.UpdatesAfter("frame"));
        Assert.False(target.IsAlive());
        Assert.False(target.gameObject.IsAlive());
        Assert.Null(GameObject.Find("T"));
        Assert.Null(EngineObject.FindObjectOfType<Probe>());

        // IsAlive has to accept a null reference and give the same answer as for a destroyed
        // object, so callers need one check for both.
        EngineObject? none = null;
        Assert.False(none.IsAlive());
        EngineObject.Destroy(target.gameObject); // destroying twice is harmless
        e.Tick();
        Assert.Equal(1, Rec.Count("T.OnDestroy"));
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_with_their_hooks()
    {
        GameObject? parent = null;
        Probe? child = null, grandchild = null, inactiveChild = null;
        using var e = TestEngine.Start(() =>
        {
            var p = Build.Add<Probe>("P");
            p.RecordGui = false;
            parent = p.gameObject;
            child = Build.Add<Probe>("C", p.transform);
            grandchild = Build.Add<Probe>("G", child.transform);
            inactiveChild = Build.Add<Probe>("I", p.transform);
            // Switched off in the start callback, before the probe wakes: the object must die with
            // its parent, yet without an OnDestroy call.
            inactiveChild.gameObject.SetActive(false);
            child.RecordGui = grandchild.RecordGui = false;
        });
        e.Tick();
        EngineObject.Destroy(parent);
        Rec.Add("frame");
        e.Tick();
        var hooks = Rec.UpdatesAfter("frame").Where(l => l.Contains("OnDisable") || l.Contains("OnDestroy")).ToList();
        Assert.Equal(new[] { "P.OnDisable", "P.OnDestroy", "C.OnDisable", "C.OnDestroy", "G.OnDisable", "G.OnDestroy" }, hooks.OrderBy(h => "PCG".IndexOf(h[0])).ToList());
        Assert.DoesNotContain("I.OnDestroy", Rec.Lines); // never woke, so no destroy hook
        Assert.False(child!.IsAlive());
        Assert.False(grandchild!.gameObject.IsAlive());
        Assert.False(inactiveChild!.gameObject.IsAlive());
        Assert.Empty(SceneManager.GetActiveScene().GetRootGameObjects());
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object_and_other_components()
    {
        Probe? probe = null;
        Runner? runner = null;
        using var e = TestEngine.Start(() =>
        {
            probe = Build.Add<Probe>("O");
            probe.RecordGui = false;
            runner = probe.gameObject.AddComponent<Runner>();
        });
        e.Tick();
        EngineObject.Destroy(probe);
        // A destroyed component, like a destroyed object, can still be looked up until the frame
        // ends.
        Assert.Same(probe, runner!.GetComponent<Probe>());
        Rec.Add("frame");
        e.Tick();
        Assert.Equal(new[] { "O.Update", "O.LateUpdate", "O.OnDisable", "O.OnDestroy" }, Rec.UpdatesAfter("frame"));
        Assert.False(probe.IsAlive());
        Assert.True(runner.gameObject.IsAlive());
        Assert.Null(runner.GetComponent<Probe>());
        // Only the Runner is left; the object's transform is not part of this count.
        Assert.Equal(1, runner.gameObject.ComponentCount);
        int before = runner.Updates;
        e.Tick();
        Assert.Equal(before + 1, runner.Updates);
        // Once OnDestroy has been logged, the extra tick must not bring another Update from the
        // probe.
        Assert.DoesNotContain("O.Update", Rec.After("O.OnDestroy"));
    }

    [Fact]
    public void Persistent_roots_and_their_children_survive_a_scene_load_and_non_roots_are_refused_with_a_warning()
    {
        GameObject? keeper = null, keeperChild = null, plain = null, nested = null;
        using var e = TestEngine.Start(() =>
        {
            keeper = new GameObject("Keeper");
            keeper.AddComponent<Runner>();
            keeperChild = GameObject.CreateChild("KeeperChild", keeper.transform);
            plain = new GameObject("Plain");
            nested = GameObject.CreateChild("Nested", plain.transform);
        }, () => new GameObject("Other"));
        // Collects log lines so the refusal can be counted: exactly one warning that mentions the
        // root, caused by nested, and none for the Runner, whose object is a root.
        Log.Capture = new();
        // Passing a component makes its whole object persistent, and the children go along:
        // KeeperChild ends up in the persistent scene without a call of its own.
        EngineObject.DontDestroyOnLoad(keeper!.GetComponent<Runner>());
        EngineObject.DontDestroyOnLoad(nested);
        Assert.Single(Log.Capture, l => l.level == LogLevel.Warning && l.text.Contains("root"));

        SceneManager.LoadScene(1);
        e.Tick();
        Assert.Equal("Test1", SceneManager.GetActiveScene().name);
        Assert.True(keeper.IsAlive());
        Assert.True(keeperChild!.IsAlive());
        Assert.Same(e.PersistentScene, keeperChild.Scene);
        Assert.False(plain!.IsAlive());
        // The refused call had no effect, so Nested dies with its parent Plain when the scene is
        // replaced.
        Assert.False(nested!.IsAlive());
        Assert.NotNull(GameObject.Find("KeeperChild"));
        Assert.NotNull(GameObject.Find("Other"));

        var kept = keeper;
        // Read before the load, so the + 1 below shows that the kept component is updated once, no
        // more and no less, in the frame that changes scenes.
        int updates = kept.GetComponent<Runner>()!.Updates;
        SceneManager.LoadScene(0); // builds another Keeper, which nobody makes persistent
        e.Tick();
        Assert.True(kept.IsAlive());
        Assert.Equal(updates + 1, kept.GetComponent<Runner>()!.Updates);
        // The kept Runner and the one on the newly built Keeper: persistent objects are not merged
        // with new ones of the same name.
        Assert.Equal(2, EngineObject.FindObjectsOfType<Runner>().Length);
    }
}

public class LookupTests
{
    private sealed class Mark : Component { }

    /// <summary>
    /// Puts a Mark on each object and two on V, so results show whether components or objects are
    /// counted. Y is switched off last; Z is never switched off itself and is inactive only through
    /// its parent.
    /// </summary>
    private static GameObject Tree()
    {
        // R ─┬─ X ── W
        //    ├─ Y (inactive) ── Z
        //    └─ V
        var r = new GameObject("R");
        r.AddComponent<Mark>();
        var x = GameObject.CreateChild("X", r.transform);
        x.AddComponent<Mark>();
        GameObject.CreateChild("W", x.transform).AddComponent<Mark>();
        var y = GameObject.CreateChild("Y", r.transform);
        y.AddComponent<Mark>();
        GameObject.CreateChild("Z", y.transform).AddComponent<Mark>();
        var v = GameObject.CreateChild("V", r.transform);
        v.AddComponent<Mark>();
        v.AddComponent<Mark>();
        y.SetActive(false);
        return r;
    }

    /// <summary>
    /// Gives one name per component, so an object with two Marks appears twice.
    /// </summary>
    private static string Names(IEnumerable<Component> cs) => string.Join(",", cs.Select(c => c.gameObject.name));

    [Fact]
    public void Components_in_children_come_object_first_then_depth_first_in_child_order_skipping_inactive_unless_asked()
    {
        GameObject? r = null;
        using var e = TestEngine.Start(() => r = Tree());
        // Depth first puts W straight after X, ahead of X's sibling V. Y's inactive state hides Z
        // as well.
        Assert.Equal("R,X,W,V,V", Names(r!.GetComponentsInChildren<Mark>()));
        Assert.Equal("R,X,W,Y,Z,V,V", Names(r.GetComponentsInChildren<Mark>(true)));
        // Index 1 is Y because child indices count inactive children too.
        var y = r.transform.GetChild(1).gameObject;
        // The object the search starts from is no exception: if it is inactive, it is skipped with
        // all below it.
        Assert.Empty(y.GetComponentsInChildren<Mark>());
        Assert.Equal("Y,Z", Names(y.GetComponentsInChildren<Mark>(true)));
        Assert.Null(y.GetComponentInChildren<Mark>());
        Assert.Equal("Z", y.transform.GetChild(0).gameObject.GetComponentInChildren<Mark>(true)!.gameObject.name);
    }

    [Fact]
    public void Scene_wide_lookups_search_the_loaded_scenes_in_root_order()
    {
        using var e = TestEngine.Start(() =>
        {
            // Empty has no Mark and Other has one only on its child, so the search must pass over
            // objects without a match and go down into each root before taking the next.
            new GameObject("Empty");
            var other = new GameObject("Other");
            GameObject.CreateChild("OtherChild", other.transform).AddComponent<Mark>();
            Tree();
        });
        Assert.Equal("OtherChild", EngineObject.FindObjectOfType<Mark>()!.gameObject.name);
        Assert.Equal("OtherChild,R,X,W,V,V", Names(EngineObject.FindObjectsOfType<Mark>()));
        Assert.Equal("OtherChild,R,X,W,Y,Z,V,V", Names(EngineObject.FindObjectsOfType<Mark>(true)));
        Assert.Null(EngineObject.FindObjectOfType<Runner>());
        // Without a match the plural lookup gives an empty result, whereas the single one gives
        // null.
        Assert.Empty(EngineObject.FindObjectsOfType<Runner>());
    }

    [Fact]
    public void FindWithTag_returns_the_first_active_tagged_object_or_none()
    {
        GameObject? hidden = null, shown = null;
        using var e = TestEngine.Start(() =>
        {
            // Comes first in root order, so it would be returned if inactive objects were not
            // skipped.
            hidden = new GameObject("Hidden") { tag = "Player" };
            hidden.SetActive(false);
            var parent = new GameObject("Parent");
            shown = GameObject.CreateChild("Shown", parent.transform);
            shown.tag = "Player";
            new GameObject("Second") { tag = "Player" };
        });
        Assert.Same(shown, GameObject.FindWithTag("Player"));
        // Shown is a child and Second is a root, yet Shown comes first: each root's subtree is
        // searched before the next root.
        Assert.Equal(new[] { "Shown", "Second" }, GameObject.FindGameObjectsWithTag("Player").Select(g => g.name));
        Assert.Null(GameObject.FindWithTag("Enemy"));
        EngineObject.Destroy(shown);
        e.Tick();
        Assert.Equal("Second", GameObject.FindWithTag("Player")!.name);
    }
}

public class TransformTests
{
    private const float Tol = 1e-4f;

    private static void Near(Vector3 expected, Vector3 actual, float tol = Tol)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares rotations by the angle in degrees between them, not component by component.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual, float tolDegrees = 0.01f)
        => Assert.True(Mathf.Angle(expected, actual) < tolDegrees, $"expected {expected}, got {actual} ({Mathf.Angle(expected, actual)}°)");

    /// <summary>
    /// The first three rows scale evenly; the fourth scales unevenly without a turn, and the fifth
    /// combines uneven scale with a 90° yaw.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Parents => new()
    {
        // parent position, parent Euler angles, parent scale
        { Vector3.Zero, Vector3.Zero, Vector3.One },
        { new(1, 2, 3), new(0, 90, 0), new(2, 2, 2) },
        { new(-4, 0, 7), new(30, -45, 10), new(0.5f, 0.5f, 0.5f) },
        { new(2, 0, 0), Vector3.Zero, new(2, 1, 4) },
        { new(2, -1, 5), new(0, 90, 0), new(2, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Parents))]
    public void SetParent_keeping_the_world_pose_keeps_position_rotation_and_scale(Vector3 pos, Vector3 euler, Vector3 scale)
    {
        using var e = TestEngine.Start(() => { });
        var parent = new GameObject("Parent").transform;
        parent.position = pos;
        parent.eulerAngles = euler;
        parent.localScale = scale;
        var child = new GameObject("Child").transform;
        child.position = new Vector3(5, 1, -2);
        child.rotation = Mathf.Euler(10, 30, 0);

        child.SetParent(parent, true);
        Near(new Vector3(5, 1, -2), child.position);
        Near(Mathf.Euler(10, 30, 0), child.rotation);
        Near(child.localPosition, parent.InverseTransformPoint(child.position));
        // Scale is checked when the parent scales evenly or is not turned, which covers the first
        // four rows. In the fifth, uneven scale and rotation mix into a shear that a scale vector
        // cannot express, so only position and rotation must hold.
        bool shearFree = scale.X == scale.Y && scale.Y == scale.Z || euler == Vector3.Zero;
        if (shearFree) Near(Vector3.One, child.lossyScale);

        // Without a parent, local and world values are the same, so the local ones are now
        // compared with the world pose set at the start.
        child.SetParent(null, true);
        Near(new Vector3(5, 1, -2), child.position);
        Near(Mathf.Euler(10, 30, 0), child.rotation);
        Near(new Vector3(5, 1, -2), child.localPosition);
        if (shearFree) Near(Vector3.One, child.localScale);
    }

    [Fact]
    public void SetParent_keeping_local_values_moves_the_object_with_a_rotated_and_scaled_parent()
    {
        using var e = TestEngine.Start(() => { });
        var parent = new GameObject("Parent").transform;
        parent.position = new Vector3(1, 2, 3);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("Child").transform;
        child.position = new Vector3(5, 0, 0);
        child.eulerAngles = new Vector3(0, 30, 0);

        child.SetParent(parent, false);
        Near(new Vector3(5, 0, 0), child.localPosition);
        // (5,0,0) scaled by 2 and turned 90° clockwise seen from above is (0,0,-10).
        Near(new Vector3(1, 2, -7), child.position);
        // The yaws add up: 90 from the parent and 30 from the child. The scales multiply in the
        // same way, 2 × 1.
        Near(Mathf.Euler(0, 120, 0), child.rotation);
        Near(new Vector3(2, 2, 2), child.lossyScale);

        // World values must follow a parent that moves after the parenting, here by 1 in y, while
        // the child's local values stay put.
        parent.position += new Vector3(0, 1, 0);
        Near(new Vector3(1, 3, -7), child.position);
    }

    [Fact]
    public void SetParent_keeping_the_world_pose_gives_the_expected_local_values()
    {
        using var e = TestEngine.Start(() => { });
        var parent = new GameObject("Parent").transform;
        parent.position = new Vector3(1, 2, 3);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("Child").transform;
        child.position = new Vector3(5, 0, 0);
        child.eulerAngles = new Vector3(0, 30, 0);

        child.SetParent(parent);
        // The offset from the parent is (5,0,0) - (1,2,3) = (4,-2,-3). Undoing the 90° yaw gives
        // (3,-2,4), and dividing by the scale of 2 gives (1.5,-1,2). The yaw is 30 - 90 = -60,
        // read back as 300, and the scale is 1 / 2.
        Near(new Vector3(1.5f, -1, 2), child.localPosition);
        Near(new Vector3(0, 300, 0), child.localEulerAngles, 1e-2f);
        Near(new Vector3(0.5f, 0.5f, 0.5f), child.localScale);
    }

    [Fact]
    public void Parenting_under_an_own_descendant_is_refused()
    {
        using var e = TestEngine.Start(() => { });
        var a = new GameObject("A").transform;
        var b = GameObject.CreateChild("B", a).transform;
        // A under its own child B would form a loop without a root. The refusal must leave both
        // links as they were, which the next two checks confirm.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Null(a.parent);
        Assert.Same(a, b.parent);
    }

    public static TheoryData<float, float, float, Vector3> Facings => new()
    {
        // Euler x, y, z → where forward (+Z) points
        { 0, 0, 0, new(0, 0, 1) },
        { 0, 90, 0, new(1, 0, 0) },
        { 0, -90, 0, new(-1, 0, 0) },
        { 0, 180, 0, new(0, 0, -1) },
        { 0, -181, 0, new(MathF.Sin(-181 * Mathf.Deg2Rad), 0, MathF.Cos(-181 * Mathf.Deg2Rad)) },
        { 90, 0, 0, new(0, -1, 0) },   // positive pitch looks down
        { -90, 0, 0, new(0, 1, 0) },
        { 90, 90, 0, new(0, -1, 0) },  // pitch before yaw: yaw does not move a vertical forward
        { 0, 0, 90, new(0, 0, 1) },    // roll keeps forward
    };

    [Theory]
    [MemberData(nameof(Facings))]
    public void Euler_angles_follow_the_left_handed_convention(float x, float y, float z, Vector3 forward)
        => Near(forward, Vector3.Transform(Vector3.UnitZ, Mathf.Euler(x, y, z)));

    [Fact]
    public void Yaw_minus_181_faces_almost_exactly_back()
    {
        var f = Vector3.Transform(Vector3.UnitZ, Mathf.Euler(0, -181, 0));
        // cos(-181°) is about -0.99985 and sin(-181°) about 0.0175, so both bounds just admit a
        // direction one degree off straight back.
        Assert.True(f.Z < -0.9998f && MathF.Abs(f.X) < 0.02f, f.ToString());
        Assert.True(Mathf.Angle(f, -Vector3.UnitZ) < 1.001f);
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y_and_ToEuler_inverts_it()
    {
        // A fixed seed repeats the same angles on each run, so a failure can be reproduced.
        var rng = new Random(7);
        for (int i = 0; i < 500; i++)
        {
            // Pitch stays within 88° of level, because near ±90° yaw and roll turn about the same
            // line and could not be read back separately. Yaw and roll cover a full turn both
            // ways.
            float x = (float)(rng.NextDouble() * 176 - 88), y = (float)(rng.NextDouble() * 720 - 360), z = (float)(rng.NextDouble() * 720 - 360);
            // With System.Numerics quaternions the right-hand factor of a product is applied
            // first, so this turns about Z, then X, then Y.
            var composed = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Mathf.Deg2Rad)
                         * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Mathf.Deg2Rad)
                         * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Mathf.Deg2Rad);
            var q = Mathf.Euler(x, y, z);
            Near(composed, q);

            var back = Mathf.ToEuler(q);
            Assert.InRange(back.X, 0f, 360f);
            Assert.InRange(back.Y, 0f, 360f);
            Assert.InRange(back.Z, 0f, 360f);
            // Angles are compared modulo a full turn, because ToEuler answers in 0 to 360: a pitch
            // of -10 comes back as 350, and the difference is 0.
            Assert.True(MathF.Abs(Mathf.DeltaAngle(x, back.X)) < 0.01f, $"x {x} → {back}");
            Assert.True(MathF.Abs(Mathf.DeltaAngle(y, back.Y)) < 0.01f, $"y {y} → {back}");
            Assert.True(MathF.Abs(Mathf.DeltaAngle(z, back.Z)) < 0.01f, $"z {z} → {back}");
        }
    }

    [Theory]
    [InlineData(90, 0, 0)]
    [InlineData(90, 45, 30)]
    [InlineData(-90, 120, -30)]
    [InlineData(270, 10, 0)]
    public void ToEuler_at_a_vertical_pitch_gives_the_same_rotation_back(float x, float y, float z)
    {
        var q = Mathf.Euler(x, y, z);
        // Compares rotations, not angles, since at a vertical pitch many triples describe the same
        // one: (90, 45, 30) equals (90, 15, 0), as only yaw minus roll counts there.
        Near(q, Mathf.Euler(Mathf.ToEuler(q)), 0.05f);
    }

    /// <summary>
    /// The direction need not have unit length, as the (0,0,-3) row shows. Looking down gives a
    /// positive pitch; looking up by 45° gives -45, written as 315.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Looks => new()
    {
        // look direction → Euler angles of the rotation
        { new(0, 0, 1), new(0, 0, 0) },
        { new(1, 0, 0), new(0, 90, 0) },
        { new(0, 0, -3), new(0, 180, 0) },
        { new(-1, 0, 0), new(0, 270, 0) },
        { new(0, -1, 1), new(45, 0, 0) },
        { new(0, 1, 1), new(315, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void LookRotation_turns_forward_onto_the_direction_with_up_kept_up(Vector3 dir, Vector3 euler)
    {
        var q = Mathf.LookRotation(dir, Vector3.UnitY);
        Near(Vector3.Normalize(dir), Vector3.Transform(Vector3.UnitZ, q));
        Near(Mathf.Euler(euler), q);
        // Facing the right way is not enough: a rotation rolled upside down would also map forward
        // onto the direction.
        Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0);
    }

    [Fact]
    public void LookRotation_of_a_vertical_or_zero_direction_stays_defined()
    {
        // Direction and up hint lie on one line here, so they fix no sideways axis. Just the
        // forward vector is checked, since the roll is left open.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Mathf.LookRotation(Vector3.UnitY, Vector3.UnitY)));
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Mathf.LookRotation(-Vector3.UnitY, Vector3.UnitY)));
        Assert.Equal(Quaternion.Identity, Mathf.LookRotation(Vector3.Zero, Vector3.UnitY));
    }

    [Fact]
    public void Slerp_clamps_t_and_short_vectors_normalize_to_zero()
    {
        var a = Mathf.Euler(0, 0, 0);
        var b = Mathf.Euler(0, 90, 0);
        Near(Mathf.Euler(0, 45, 0), Mathf.Slerp(a, b, 0.5f));
        // t = 2 and t = -1 must stop at the end rotations and not turn on past them.
        Near(b, Mathf.Slerp(a, b, 2f));
        Near(a, Mathf.Slerp(a, b, -1f));
        // A length of 0.000005 counts as zero while 0.0001 is still normalized, so the cut-off
        // lies between the two.
        Assert.Equal(Vector3.Zero, Mathf.Normalized(new Vector3(0.000005f, 0, 0)));
        Near(Vector3.UnitX, Mathf.Normalized(new Vector3(0.0001f, 0, 0)));
        // A zero vector has no direction; the angle must come out as 0, not as NaN from a division
        // by its length.
        Assert.Equal(0f, Mathf.Angle(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(90f, Mathf.Angle(Vector3.UnitZ, Vector3.UnitX), 1e-3f);
    }

    [Fact]
    public void EulerAngles_of_a_transform_read_back_as_0_to_360()
    {
        using var e = TestEngine.Start(() => { });
        var t = new GameObject("T").transform;
        t.eulerAngles = new Vector3(0, -181, 0);
        // -181 + 360 = 179, and below -10 + 360 = 350.
        Near(new Vector3(0, 179, 0), t.eulerAngles, 1e-2f);
        t.eulerAngles = new Vector3(-10, 0, 0);
        Near(new Vector3(350, 0, 0), t.eulerAngles, 1e-2f);
    }
}
