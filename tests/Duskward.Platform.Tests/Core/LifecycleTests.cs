/*
 * Pins down the order in which the engine calls component hooks, from waking a scene through the
 * steps of a frame to destruction and the switch to another scene. Probes write a line such as
 * "A.Start" into the static Rec for each hook; the tests add marker lines between frames and
 * compare what follows a marker with the full expected list, so a missing, extra or misplaced call
 * fails. Objects made while a scene or template is being built wake together once the building is
 * done, while those made at other times wake inside the call that creates them. Other tests cover
 * fixed steps, inactive objects and disabled components.
 */
using System.Collections;
using Duskward.Platform;

namespace Duskward.Platform.Tests.Core;

public class LifecycleTests
{
    public LifecycleTests() => Rec.Clear();

    /// <summary>
    /// B is a child of A and C a second root, so the order A, B, C shows that children come before
    /// the next root.
    /// </summary>
    private static void BuildThree()
    {
        var a = Build.Add<Probe>("A");
        Build.Add<Probe>("B", a.transform);
        Build.Add<Probe>("C");
    }

    [Fact]
    public void A_loaded_scene_wakes_every_object_before_any_start_and_starts_before_the_first_update()
    {
        using var e = TestEngine.Start(BuildThree);
        // No frame has run yet, so waking is part of starting the engine, and each object finishes
        // Awake and OnEnable before the next one begins.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "C.Awake", "C.OnEnable" }, Rec.Lines);

        Rec.Add("frame1");
        e.Tick();
        Assert.Equal(new[]
        {
            "A.Start", "B.Start", "C.Start",
            "A.Update", "B.Update", "C.Update",
            "A.LateUpdate", "B.LateUpdate", "C.LateUpdate",
            "A.OnGUI", "B.OnGUI", "C.OnGUI",
        }, Rec.After("frame1"));

        e.Tick();
        Assert.Equal(1, Rec.Count("A.Start"));
    }

    /// <summary>
    /// Steps are the whole multiples of 0.02 s in the scaled time: 3 frames are 0.05 s and give 2.
    /// Cases such as 6 frames, exactly 0.1 s, land on a boundary, where a small rounding error in
    /// the sum would lose a step.
    /// </summary>
    [Theory]
    // time scale, frames of 1/60 s, fixed steps of 0.02 s expected
    [InlineData(1f, 1, 0)]
    [InlineData(1f, 2, 1)]
    [InlineData(1f, 3, 2)]
    [InlineData(1f, 6, 5)]
    [InlineData(1f, 60, 50)]
    [InlineData(1f, 600, 500)]
    [InlineData(0.5f, 60, 25)]
    [InlineData(2f, 60, 100)]
    [InlineData(0f, 60, 0)]
    public void Fixed_steps_follow_scaled_time(float scale, int frames, int expected)
    {
        int steps = 0;
        using var e = TestEngine.Start(() => Build.Add<Probe>("P").OnFixedUpdateDo = _ => steps++);
        Time.timeScale = scale;
        e.RunFrames(frames);
        Assert.Equal(expected, steps);
    }

    [Fact]
    public void One_frame_runs_fixed_update_update_sequences_late_update_drawing_end_of_frame_then_destroy_and_switch()
    {
        Probe? victim = null;
        using var e = TestEngine.Start(() =>
        {
            var main = Build.Add<Probe>("Main");
            victim = Build.Add<Probe>("Victim");
            main.RecordGui = victim.RecordGui = true;
            // Both sequences start in frame 1, so by frame 2 they are already waiting and show
            // their places in a complete frame.
            main.OnStartDo = p =>
            {
                p.StartCoroutine(Build.Every(null, "next"));
                p.StartCoroutine(Build.Every(WaitForEndOfFrame.Instance, "eof"));
            };
            main.OnUpdateDo = p =>
            {
                // Frame 2 is the first with a fixed step, so every stage of a frame appears in one
                // record.
                if (Time.frameCount != 2) return;
                EngineObject.Destroy(victim!.gameObject);
                SceneManager.LoadScene(1);
                Rec.Add("victim alive after Destroy: " + victim.IsAlive());
            };
        }, () => Build.Add<Probe>("New"));
        // Set after the scene has been built; from here on the drawing calls are recorded among
        // the hooks.
        e.Host = new RecordingHost();
        e.Tick();
        Rec.Add("frame2");
        e.Tick();

        // Destroy and LoadScene only make requests. The victim still gets its remaining hooks,
        // goes after Present, and only then is the old scene torn down and the new one woken; its
        // Start waits for the next frame.
        Assert.Equal(new[]
        {
            "Main.FixedUpdate", "Victim.FixedUpdate",
            "Main.Update", "victim alive after Destroy: True", "Victim.Update",
            "next@2",
            "Main.LateUpdate", "Victim.LateUpdate",
            "host.DrawScene", "Main.OnGUI", "Victim.OnGUI", "host.DrawGui",
            "eof@2",
            "host.Present",
            "Victim.OnDisable", "Victim.OnDestroy",
            "Main.OnDisable", "Main.OnDestroy",
            "New.Awake", "New.OnEnable",
        }, Rec.After("frame2"));
        Assert.False(victim.IsAlive());
        Assert.Equal("Test1", SceneManager.GetActiveScene().name);

        Rec.Add("frame3");
        e.Tick();
        Assert.Equal(new[] { "New.Start", "New.Update", "New.LateUpdate", "host.DrawScene", "New.OnGUI", "host.DrawGui", "host.Present" },
            Rec.UpdatesAfter("frame3"));
    }

    [Fact]
    public void Inactive_objects_and_their_children_neither_wake_nor_update_until_activated()
    {
        GameObject? parent = null;
        using var e = TestEngine.Start(() =>
        {
            var p = Build.Add<Probe>("P");
            Build.Add<Probe>("Child", p.transform);
            // Switched off before the scene wakes, so even Awake is held back. The child is active
            // in itself but counts as inactive through its parent.
            p.gameObject.SetActive(false);
            parent = p.gameObject;
            var off = Build.Add<Probe>("Off");
            off.gameObject.SetActive(false);
        });
        e.RunFrames(3);
        Assert.Empty(Rec.Lines);

        parent!.SetActive(true);
        // Activation wakes parent and child inside the SetActive call, before any frame runs.
        Assert.Equal(new[] { "P.Awake", "P.OnEnable", "Child.Awake", "Child.OnEnable" }, Rec.Lines);
        Rec.Add("frame");
        e.Tick();
        Assert.Equal(new[] { "P.Start", "Child.Start", "P.Update", "Child.Update", "P.LateUpdate", "Child.LateUpdate", "P.OnGUI", "Child.OnGUI" },
            Rec.UpdatesAfter("frame"));

        parent.SetActive(false);
        // Deactivation likewise calls OnDisable at once, for the child as well.
        Assert.Equal(new[] { "P.OnDisable", "Child.OnDisable" }, Rec.After("Child.OnGUI"));
        Rec.Add("off");
        e.RunFrames(2);
        Assert.Empty(Rec.After("off"));
    }

    [Fact]
    public void A_disabled_component_gets_no_start_or_updates_but_its_sequences_go_on()
    {
        Probe? p = null;
        using var e = TestEngine.Start(() =>
        {
            p = Build.Add<Probe>("P");
            p.RecordGui = false;
            p.OnAwakeDo = self => self.StartCoroutine(Build.Every(null, "tick"));
            // Disabling the component holds back OnEnable, Start and the updates but not Awake,
            // which depends only on the object being active. The sequence started in Awake
            // therefore runs from the first frame.
            p.enabled = false;
        });
        e.RunFrames(3);
        Assert.Equal(new[] { "P.Awake", "tick@1", "tick@2", "tick@3" }, Rec.Lines);

        p!.enabled = true;
        e.Tick();
        // OnEnable comes from the assignment itself and precedes the frame; the postponed Start
        // follows before the first update.
        Assert.Equal(new[] { "P.OnEnable", "P.Start", "P.Update", "tick@4", "P.LateUpdate" }, Rec.UpdatesAfter("tick@3"));

        p.enabled = false;
        Rec.Add("disabled");
        e.Tick();
        Assert.Equal(new[] { "P.OnDisable", "disabled", "tick@5" }, Rec.UpdatesAfter("P.LateUpdate"));
    }

    [Fact]
    public void A_component_added_at_run_time_wakes_at_once_and_starts_in_the_next_frame()
    {
        using var e = TestEngine.Start(() =>
        {
            var host = Build.Add<Probe>("Host");
            host.RecordGui = false;
            host.OnUpdateDo = h =>
            {
                if (Time.frameCount != 2) return;
                Rec.Add("adding");
                // No scene or template is being built here, so the hooks run inside AddComponent
                // and their lines fall between "adding" and "added".
                var added = new GameObject("Added").AddComponent<Probe>();
                added.RecordGui = false;
                Rec.Add("added");
            };
        });
        e.Tick();
        Rec.Add("frame2");
        e.Tick();
        // The new component gets neither Start nor any update in the frame that created it,
        // although it was added in the middle of the updates.
        Assert.Equal(new[] { "Host.Update", "adding", "Added.Awake", "Added.OnEnable", "added", "Host.LateUpdate" }, Rec.UpdatesAfter("frame2"));
        Rec.Add("frame3");
        e.Tick();
        Assert.Equal(new[] { "Added.Start", "Host.Update", "Added.Update", "Host.LateUpdate", "Added.LateUpdate" }, Rec.UpdatesAfter("frame3"));
    }

    /// <summary>Reports at creation whether the rest of its template already exists.</summary>
    private sealed class Looker : Component
    {
        protected override void Awake()
        {
            // The topmost object is the holder when the template was placed under one, so the line
            // also shows whether the parent was already set. The count includes inactive parts.
            var root = transform.root.gameObject;
            Rec.Add($"{gameObject.name}.Awake sees {root.GetComponentsInChildren<Looker>(true).Length} parts under {root.name}, at {transform.position.X}");
        }
    }

    /// <summary>
    /// Adds each component before the next object exists. If Awake ran straight away, Root would
    /// see 1 part and Mid 2, where the tests expect 3 for each.
    /// </summary>
    private static readonly Prefab ThreeParts = new("three", () =>
    {
        var root = new GameObject("Root");
        root.AddComponent<Looker>();
        var mid = GameObject.CreateChild("Mid", root.transform);
        mid.AddComponent<Looker>();
        GameObject.CreateChild("Leaf", mid.transform).AddComponent<Looker>();
        return root;
    });

    [Fact]
    public void Instantiating_a_template_wakes_its_objects_only_once_all_are_built_and_before_it_returns()
    {
        using var e = TestEngine.Start(() => { });
        var holder = new GameObject("Holder");
        // Moved away from the origin so that the position seen in Awake proves the parts already
        // hang under the holder.
        holder.transform.position = new System.Numerics.Vector3(10, 0, 0);

        Rec.Add("instantiate");
        var go = EngineObject.Instantiate(ThreeParts, holder.transform);
        Rec.Add("returned");

        Assert.Equal(new[]
        {
            "Root.Awake sees 3 parts under Holder, at 10",
            "Mid.Awake sees 3 parts under Holder, at 10",
            "Leaf.Awake sees 3 parts under Holder, at 10",
            "returned",
        }, Rec.After("instantiate"));
        Assert.Same(holder.transform, go.transform.parent);
    }

    /// <summary>Instantiates a template from its creation hook.</summary>
    private sealed class Spawner : Component
    {
        protected override void Awake()
        {
            Rec.Add("Spawner.Awake begins");
            // Runs while the scene is still waking its own objects, so the template must wake by
            // itself without drawing in those that are still waiting.
            EngineObject.Instantiate(ThreeParts);
            Rec.Add("Spawner.Awake ends");
        }
    }

    [Fact]
    public void A_template_instantiated_while_a_scene_wakes_is_awake_when_instantiate_returns_and_the_scene_wakes_in_order()
    {
        using var e = TestEngine.Start(() =>
        {
            Build.Add<Probe>("Before").RecordGui = false;
            Build.Add<Spawner>("Spawner");
            Build.Add<Probe>("After").RecordGui = false;
        });
        // The three parts wake between the two Spawner lines, and "After" keeps its turn in the
        // scene until the spawner is done.
        Assert.Equal(new[]
        {
            "Before.Awake", "Before.OnEnable",
            "Spawner.Awake begins",
            "Root.Awake sees 3 parts under Root, at 0",
            "Mid.Awake sees 3 parts under Root, at 0",
            "Leaf.Awake sees 3 parts under Root, at 0",
            "Spawner.Awake ends",
            "After.Awake", "After.OnEnable",
        }, Rec.Lines);
    }

    [Fact]
    public void Older_objects_switched_on_while_a_scene_is_built_wake_or_enable_with_that_scene()
    {
        GameObject? woken = null, never = null;
        using var e = TestEngine.Start(() =>
        {
            var w = Build.Add<Probe>("Woken");
            w.RecordGui = false;
            woken = w.gameObject;
            var n = Build.Add<Probe>("Never");
            n.RecordGui = false;
            never = n.gameObject;
            // Switched off before waking, so this object has never had Awake, while "Woken" gets
            // Awake and OnEnable with the first scene.
            never.SetActive(false);
        }, () =>
        {
            // Runs inside the builder of the second scene, so both activations are put off until
            // that builder has returned.
            woken!.SetActive(true);
            never!.SetActive(true);
            Build.Add<Probe>("New").RecordGui = false;
        });
        // Both objects have to outlive the first scene, or the second builder would have nothing
        // to switch on.
        EngineObject.DontDestroyOnLoad(woken);
        EngineObject.DontDestroyOnLoad(never);
        // Done before the marker, so the OnDisable line stays out of the compared part.
        woken!.SetActive(false);
        Rec.Add("load");
        SceneManager.LoadScene(1);
        e.Tick();
        // "Woken" gets only OnEnable because Awake runs once in a lifetime; the older objects come
        // first because they were activated before "New" was made.
        Assert.Equal(new[] { "Woken.OnEnable", "Never.Awake", "Never.OnEnable", "New.Awake", "New.OnEnable" }, Rec.After("load"));
        Rec.Add("frame");
        e.Tick();
        // "Woken" starts only now, since it was switched off before its first frame.
        Assert.Equal(new[] { "Woken.Start", "Never.Start", "New.Start" }, Rec.After("frame").Where(l => l.EndsWith("Start")));
    }

    [Fact]
    public void Start_runs_before_the_first_fixed_update()
    {
        using var e = TestEngine.Start(() => Build.Add<Probe>("P").RecordGui = false);
        e.RunFrames(2);
        // The first frame is shorter than a fixed step and has none; in the second frame the fixed
        // step comes before the update.
        Assert.Equal(new[] { "P.Awake", "P.OnEnable", "P.Start", "P.Update", "P.LateUpdate", "P.FixedUpdate", "P.Update", "P.LateUpdate" }, Rec.Lines);
    }

    /// <summary>
    /// Four components with a single hook each, so a call list that mixed up the hooks or their
    /// order would show in the record.
    /// </summary>
    private sealed class UpdateOnly : Component { protected override void Update() => Rec.Add(gameObject.name + ".Update"); }
    private sealed class LateOnly : Component { protected override void LateUpdate() => Rec.Add(gameObject.name + ".LateUpdate"); }
    private sealed class GuiOnly : Component { protected override void OnGUI() => Rec.Add(gameObject.name + ".OnGUI"); }
    private sealed class FixedOnly : Component { protected override void FixedUpdate() => Rec.Add(gameObject.name + ".FixedUpdate"); }

    [Fact]
    public void Each_hook_calls_the_components_that_have_it_in_wake_order_and_drops_the_destroyed_ones()
    {
        UpdateOnly? u1 = null;
        using var e = TestEngine.Start(() =>
        {
            u1 = Build.Add<UpdateOnly>("U1");
            Build.Add<LateOnly>("L1");
            var both = Build.Add<Probe>("P");
            both.RecordGui = true;
            Build.Add<GuiOnly>("G1");
            Build.Add<FixedOnly>("F1");
            Build.Add<UpdateOnly>("U2");
            new GameObject("Plain").AddComponent<BoxCollider>();   // no frame hooks at all
        });
        // Lets Start run and brings the time close to the first fixed step, which falls in frame
        // 2.
        e.RunFrames(1);
        Rec.Add("frame2");
        e.Tick();
        Assert.Equal(new[]
        {
            "P.FixedUpdate", "F1.FixedUpdate",
            "U1.Update", "P.Update", "U2.Update",
            "L1.LateUpdate", "P.LateUpdate",
            "P.OnGUI", "G1.OnGUI",
        }, Rec.After("frame2"));

        // One destroyed, one added: the destroyed one is gone from every later frame, the new one joins the end.
        EngineObject.Destroy(u1!);
        // Added outside any build, so it wakes at once and takes its place behind the components
        // that woke earlier.
        Build.Add<UpdateOnly>("U3");
        Build.Add<GuiOnly>("G2");
        // The destroyed component leaves at the end of this frame, so the record is compared only
        // from the one after it.
        e.Tick();
        Rec.Add("frame4");
        e.Tick();
        Assert.Equal(new[]
        {
            "P.FixedUpdate", "F1.FixedUpdate",
            "P.Update", "U2.Update", "U3.Update",
            "L1.LateUpdate", "P.LateUpdate",
            "P.OnGUI", "G1.OnGUI", "G2.OnGUI",
        }, Rec.After("frame4"));
    }
}
