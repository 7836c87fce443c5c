/*
 * Checks the state-machine animator frame by frame: when clip events fire, how triggers move
 * between states, and how time scale and speeds change playback. Most tests start from Rig, which
 * builds a small monster inside the engine's start callback and returns the engine, the animator,
 * an event log and the animated child. The animator finds event methods by name on components of
 * the same object, so EventReceiver records each call along with the clip time its clock reports.
 * Parameters are set first and take effect on the next Tick, so assertions about states follow a
 * Tick or Step.
 */
using System.Numerics;

namespace Duskward.Platform.Tests.Animation;

/// <summary>Receives animation events and notes what the animator showed when each came.</summary>
public sealed class EventReceiver : Component
{
    public readonly List<(string name, float clipTime, object? arg)> calls = new();
    /// <summary>
    /// The default of -1 lies outside any clip, so an event recorded before a real clock is
    /// installed stands out.
    /// </summary>
    public Func<float> clock = () => -1;

    public void PlayFootSteps() => calls.Add((nameof(PlayFootSteps), clock(), null));
    public void PlayDeathAnim() => calls.Add((nameof(PlayDeathAnim), clock(), null));
    public void ItsDestroyTime() => calls.Add((nameof(ItsDestroyTime), clock(), null));
    public void Note(string text) => calls.Add((nameof(Note), clock(), text));

    public string[] Names => calls.Select(c => c.name).ToArray();
}

public class AnimatorTests
{
    /// <summary>A monster-like rig: a body with an "Arm" child; states Idle (loop), Walk (loop, footsteps) and
    /// Attack (once, events), any-state triggers isWalking / isAttacking, Attack back to Idle at its end.</summary>
    private static (Engine e, Animator anim, EventReceiver log, Transform arm) Rig(Action<AnimatorController>? more = null)
    {
        // These locals are filled inside the start callback, which has run by the time Start
        // returns; the null-forgiving uses further down rely on that.
        Animator? anim = null;
        EventReceiver? log = null;
        Transform? arm = null;
        var e = TestEngine.Start(() =>
        {
            var go = new GameObject("Monster");
            arm = GameObject.CreateChild("Arm", go.transform).transform;
            // The curve keeps the arm at zero throughout; its last key is what gives Idle a length
            // of 2 seconds.
            var idle = new AnimationClip("Idle") { wrapMode = WrapMode.Loop }
                .SetCurve("Arm", AnimatedProperty.LocalPosition, CurveInterpolation.Linear, new Vector3Key(0, Vector3.Zero), new Vector3Key(2, Vector3.Zero));
            var walk = new AnimationClip("Walk") { wrapMode = WrapMode.Loop }
                .SetCurve("Arm", AnimatedProperty.LocalPosition, CurveInterpolation.Linear, new Vector3Key(0, new Vector3(0, 0, -1)), new Vector3Key(1, new Vector3(0, 0, 1)))
                .AddEvent(0.3f, "PlayFootSteps")
                .AddEvent(0.8f, "PlayFootSteps");
            // The 0.55 event is added before the 0.4 one on purpose of order: the tests expect
            // "Note" first, so events must fire by time and not in the order they were added.
            var attack = new AnimationClip("Attack")
                .SetCurve("Arm", AnimatedProperty.LocalEulerAngles, CurveInterpolation.Linear, new Vector3Key(0, Vector3.Zero), new Vector3Key(1.2f, new Vector3(90, 0, 0)))
                .AddEvent(0.55f, "PlayDeathAnim")
                .AddEvent(0.4f, "Note", "swing");
            var c = new AnimatorController("Monster");
            var sIdle = c.AddState("Idle", idle);
            var sWalk = c.AddState("Walk", walk);
            var sAttack = c.AddState("Attack", attack);
            c.AddAnyStateTransition(sWalk, "isWalking");
            // Without self-transition a second isAttacking leaves a running attack alone, whereas
            // isWalking, which keeps the default, restarts the walk.
            c.AddAnyStateTransition(sAttack, "isAttacking", canTransitionToSelf: false);
            // No trigger is named, so this transition is taken when the attack clip has run out.
            sAttack.AddTransition(sIdle);
            more?.Invoke(c);
            anim = go.AddComponent<Animator>();
            anim.runtimeAnimatorController = c;
            log = go.AddComponent<EventReceiver>();
        });
        var a = anim!;
        // Turns normalized time into seconds within the clip. A loop keeps the fraction, so Walk
        // at 2.5 gives 0.5 s; a clip that runs once is capped, so Attack at 1.1 gives its full 1.2
        // s.
        log!.clock = () =>
        {
            var info = a.GetCurrentAnimatorStateInfo(0);
            return info.loop ? info.normalizedTime % 1f * info.length : MathF.Min(info.normalizedTime, 1f) * info.length;
        };
        return (e, a, log, arm!);
    }

    [Fact]
    public void Events_fire_once_at_their_clip_time_and_not_before()
    {
        var (e, anim, log, arm) = Rig();
        using var _ = e;
        anim.SetTrigger("isAttacking");
        anim.speed = 2f;
        var seen = new List<float>();
        // The loop normally leaves through the break when the attack ends; the cap of 60 frames
        // keeps a stuck state from hanging the test.
        for (int frame = 0; frame < 60; frame++)
        {
            e.Tick();
            var info = anim.GetCurrentAnimatorStateInfo(0);
            if (!info.IsName("Attack")) break;
            float t = MathF.Min(info.normalizedTime, 1f) * info.length;
            seen.Add(t);
            // Every event whose time has come has fired exactly once, and none of the later ones.
            Assert.Equal(t >= 0.4f ? 1 : 0, log.calls.Count(c => c.name == "Note"));
            Assert.Equal(t >= 0.55f ? 1 : 0, log.calls.Count(c => c.name == "PlayDeathAnim"));
        }
        Assert.Equal(new[] { "Note", "PlayDeathAnim" }, log.Names);
        Assert.Equal("swing", log.calls[0].arg);
        // Each fired on the first frame at or past its time (speed 2: at most 2/60 s of clip late).
        Assert.InRange(log.calls[0].clipTime, 0.4f, 0.4f + 2f / 60f + 1e-4f);
        Assert.InRange(log.calls[1].clipTime, 0.55f, 0.55f + 2f / 60f + 1e-4f);
        // The attack ran at twice the speed and went back to Idle at its end.
        Assert.True(anim.IsInState("Idle"));
        // At speed 2 a frame of 1/60 s moves the clip 1/30 s, so 1.2 s takes 36 frames; the range
        // leaves room for the starting frame and for rounding.
        Assert.InRange(seen.Count, 36, 38);
        // Idle's curve writes the arm's position and not its rotation, so the attack's last pose
        // of 90 degrees is still there after the switch.
        Assert.Equal(90f, Mathf.ToEuler(arm.localRotation).X, 1);
    }

    [Theory]
    [InlineData("Attack", 3.0f, new[] { "Note", "PlayDeathAnim" })]
    [InlineData("Walk", 2.5f, new[] { "PlayFootSteps", "PlayFootSteps", "PlayFootSteps", "PlayFootSteps", "PlayFootSteps" })]
    public void A_step_that_jumps_over_events_fires_each_pass_in_order(string state, float jump, string[] expected)
    {
        var (e, anim, log, _) = Rig();
        using var _e = e;
        anim.Play(state);
        // A zero step enters the state without using up time, so the jump that follows is measured
        // from clip time 0.
        anim.Step(0);          // the state starts
        // The jump passes several event times at once. Attack, 1.2 s long, must give its two
        // events once each although 3 s go by; the walk must give one call for every pass over a
        // footstep.
        anim.Step(jump);       // one long frame
        Assert.Equal(expected, log.Names);
        if (state == "Walk")
        {
            // 0.3, 0.8, 1.3, 1.8, 2.3 seconds into the loop: clip times 0.3, 0.8, 0.3, 0.8, 0.3 — reported at the
            // frame's end (clip time 0.5).
            Assert.Equal(0.5f, log.clock(), 3);
        }
    }

    [Fact]
    public void Triggers_switch_states_and_are_used_up()
    {
        var (e, anim, log, arm) = Rig();
        using var _ = e;
        e.Tick();
        Assert.True(anim.IsInState("Idle"));

        // Setting a trigger just marks it, as GetBool shows; the next Tick takes the transition
        // and clears it.
        anim.SetTrigger("isWalking");
        Assert.True(anim.GetBool("isWalking"));
        e.Tick();
        Assert.True(anim.IsInState("Walk"));
        Assert.False(anim.GetBool("isWalking"));
        Assert.Equal(new Vector3(0, 0, -1), arm.localPosition);   // the walk's first pose
        // Thirty frames are 0.5 s, and Z runs from -1 to 1 over one second, so -1 + 2 × 0.5 gives
        // 0.
        e.RunFrames(30);
        Assert.Equal(0f, arm.localPosition.Z, 1);                  // half a second into the walk

        // Firing the walk again restarts it; the attack does not restart itself.
        anim.SetTrigger("isWalking");
        e.Tick();
        Assert.Equal(new Vector3(0, 0, -1), arm.localPosition);
        anim.SetTrigger("isAttacking");
        e.Tick();
        Assert.True(anim.IsInState("Attack"));
        // Ten frames are about 0.167 s, or 0.139 of the 1.2 s clip. That is past 0.1, while an
        // attack restarted by the second trigger would stand near 0.
        e.RunFrames(10);
        anim.SetTrigger("isAttacking");
        e.Tick();
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).normalizedTime > 0.1f);
        Assert.True(anim.GetBool("isAttacking"));                  // nothing could take it: still set

        // Unknown names warn and change nothing.
        Log.Capture = new();
        anim.SetTrigger("isFlying");
        Assert.Contains(Log.Capture, l => l.level == LogLevel.Warning && l.text == "Parameter 'isFlying' does not exist.");
    }

    [Fact]
    public void Playback_follows_scaled_time_and_the_speeds()
    {
        var (e, anim, log, arm) = Rig();
        using var _ = e;
        anim.SetTrigger("isWalking");
        e.Tick();
        anim.speed = 0.5f;
        e.RunFrames(60);   // 1 s at half speed: half the clip
        Assert.Equal(0.5f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 2);
        Assert.Single(log.calls);                                   // the footstep at 0.3 only

        // With the time scale at 0 the frames still run but the animator advances by nothing, so
        // pose and event count must hold. It is set back to 1 before the speed check below.
        Time.timeScale = 0;
        var pose = arm.localPosition;
        e.RunFrames(120);
        Assert.Equal(pose, arm.localPosition);
        Assert.Single(log.calls);
        Time.timeScale = 1;

        anim.runtimeAnimatorController!.FindState("Walk")!.speed = 2f;   // state speed × animator speed = 1
        // At a combined speed of 1, 30 frames add 0.5 to the 0.5 already played. That crosses the
        // footstep at 0.8 and stops short of the next one at 1.3, hence two calls.
        e.RunFrames(30);
        Assert.Equal(1f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 2);
        Assert.Equal(2, log.calls.Count);
    }

    [Fact]
    public void An_event_can_destroy_its_object_and_procedural_clips_pose_by_delegate()
    {
        GameObject? go = null;
        Transform? head = null;
        var nods = new List<float>();
        EventReceiver? log = null;
        using var e = TestEngine.Start(() =>
        {
            go = new GameObject("Puff");
            head = GameObject.CreateChild("Head", go.transform).transform;
            // With no curves to take a length from, the clip sets it explicitly. The sampler gets
            // the animated root and the clip time and writes the pose itself; nods keeps each time
            // it was asked for.
            var clip = new AnimationClip("Fade") { length = 0.5f, sampler = (root, t) => { nods.Add(t); root.Find("Head")!.localScale = new Vector3(1 - t); } }
                .AddEvent(0.5f, "ItsDestroyTime")
                .AddEvent(0f, "Note", "begin");
            var c = new AnimatorController();
            c.AddState("Fade", clip);
            go.AddComponent<Animator>().runtimeAnimatorController = c;
            go.AddComponent<DestroyOnCall>();
            log = go.AddComponent<EventReceiver>();
        });
        e.RunFrames(20);
        Assert.True(go!.IsAlive());
        Assert.Equal(new[] { "Note" }, log!.Names);   // the event at the start, once
        // The first frame samples time 0, so 20 frames reach 19/60 s and the scale is 1 minus
        // that.
        Assert.Equal(1 - 19f / 60f, head!.localScale.X, 4);
        e.RunFrames(15);
        Assert.False(go.IsAlive());
        // Frame 31 reaches 0.5 s, where the event destroys the object. The last sample is exactly
        // the clip's end, so the final pose is applied even in the frame that removes the object.
        Assert.Equal(0.5f, nods[^1]);
    }

    /// <summary>
    /// Destroys its own object from inside an event call, so the animator has to cope with its
    /// object going away while it is dispatching.
    /// </summary>
    private sealed class DestroyOnCall : Component
    {
        public void ItsDestroyTime() => Destroy(gameObject);
    }
}
