/*
 * Checks the tween library by running tweens on a plain float box, or on a transform, and reading
 * the value after a counted number of frames. The engine advances 1/60 s per frame, so expected
 * values follow from the frame count, the duration and the ease. Tweens live in one static list,
 * which the tests query by target or count, and they only progress while an engine ticks. That is
 * why a test starts an engine first and disposes it at the end.
 */
using System.Numerics;
using Duskward.Platform;
using Duskward.Platform.Tweening;

namespace Duskward.Platform.Tests.Tweening;

public class TweenTests
{
    private const float Tol = 1e-3f;

    /// <summary>A float value to tween, its own target.</summary>
    private sealed class Box { public float V; }

    /// <summary>
    /// The box is passed as the target as well, which is what lets Kill, SmoothRewind and
    /// IsTweening find the tween by its box.
    /// </summary>
    private static Tween<float> To(Box b, float end, float duration) => Tweens.To(() => b.V, x => b.V = x, end, duration, b);

    private static Engine Start() => TestEngine.Start(() => { });

    [Theory]
    // ease, value at half time of a 0 → 10 tween
    [InlineData(Ease.OutQuad, 7.5f)]
    [InlineData(Ease.Linear, 5f)]
    [InlineData(Ease.InQuad, 2.5f)]
    [InlineData(Ease.InOutQuad, 5f)]
    public void A_tween_eases_out_quad_by_default_and_ends_exactly_at_its_end(Ease ease, float half)
    {
        using var e = Start();
        var b = new Box();
        var t = To(b, 10, 1);
        // For OutQuad no ease is set, so this case tests the default. At half time it gives 1 -
        // 0.5 * 0.5 = 0.75 of the way, hence 7.5.
        if (ease != Ease.OutQuad) t.SetEase(ease);
        else Assert.Equal(Ease.OutQuad, t.ease);
        e.RunFrames(30);
        Assert.Equal(half, b.V, Tol);
        e.RunFrames(30);
        // Compared without a tolerance: the last step must write the end value itself, not a
        // rounded interpolation.
        Assert.Equal(10f, b.V);
        Assert.False(t.IsActive);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void A_delay_holds_the_value_and_the_start_action_until_it_is_over()
    {
        using var e = Start();
        var b = new Box { V = 2 };
        int starts = 0, completes = 0;
        float valueAtStart = float.NaN;
        To(b, 10, 1).SetDelay(0.5f).OnStart(() => { starts++; valueAtStart = b.V; }).OnComplete(() => completes++);
        // The delay lasts 30 frames, so after 29 neither the value nor the start action may have
        // been touched.
        e.RunFrames(29);
        Assert.Equal(2f, b.V);
        Assert.Equal(0, starts);
        Assert.True(Tweens.IsTweening(b)); // waiting out a delay counts as tweening
        e.RunFrames(31); // 0.5 s of delay and 0.5 s of play
        Assert.Equal(1, starts);
        Assert.Equal(2f, valueAtStart);
        // Half time of an OutQuad from 2 to 10 gives 2 + 8 * 0.75 = 8.
        Assert.Equal(2 + 8 * 0.75f, b.V, 0.02f);
        e.RunFrames(40);
        Assert.Equal(10f, b.V);
        Assert.Equal(1, starts);
        Assert.Equal(1, completes);
        Assert.False(Tweens.IsTweening(b));
    }

    [Fact]
    public void The_start_action_may_set_the_value_the_tween_starts_from()
    {
        using var e = Start();
        var b = new Box { V = 100 };
        // The start value has to be read after the start action runs. From 0 the half-time value
        // is 5; had 100 been read at creation, it would be 55.
        To(b, 10, 1).SetEase(Ease.Linear).OnStart(() => b.V = 0);
        e.RunFrames(30);
        Assert.Equal(5f, b.V, Tol);
    }

    [Fact]
    public void Kill_stops_without_completing_unless_asked()
    {
        using var e = Start();
        var plain = new Box();
        var completing = new Box();
        int plainDone = 0, completingDone = 0;
        var t1 = To(plain, 10, 1).OnComplete(() => plainDone++);
        var t2 = To(completing, 10, 1).OnComplete(() => completingDone++);
        e.RunFrames(30);
        t1.Kill();
        // Killing with completion jumps to the end value and runs the complete action at once,
        // without waiting for a frame.
        Tweens.Kill(completing, complete: true);
        Assert.Equal(7.5f, plain.V, Tol);
        Assert.Equal(10f, completing.V);
        Assert.Equal(0, plainDone);
        Assert.Equal(1, completingDone);
        e.RunFrames(60);
        Assert.Equal(7.5f, plain.V, Tol);
        Assert.Equal(1, completingDone);
        Assert.False(t1.IsActive || t2.IsActive);
        Assert.Equal(0, Tweens.Count);
        t2.Kill(true); // a dead tween does not complete twice
        Assert.Equal(1, completingDone);
    }

    [Fact]
    public void Kill_with_completion_before_the_first_frame_still_starts_and_ends_the_tween()
    {
        using var e = Start();
        var b = new Box();
        var calls = new List<string>();
        To(b, 4, 1).SetDelay(1).OnStart(() => calls.Add("start")).OnComplete(() => calls.Add("complete"));
        // Completing skips the remaining delay, but the start action still comes before the
        // complete action, so code that pairs the two stays balanced.
        Assert.Equal(1, Tweens.Kill(b, complete: true));
        Assert.Equal(new[] { "start", "complete" }, calls);
        Assert.Equal(4f, b.V);
    }

    [Fact]
    public void KillAll_stops_every_tween_and_Kill_by_target_only_that_target()
    {
        using var e = Start();
        Box a = new(), b = new(), c = new();
        // Two tweens share the target a, so killing by a must count 2 and leave the other two
        // running.
        To(a, 1, 1); To(a, 1, 1); To(b, 1, 1); To(c, 1, 1);
        Assert.Equal(2, Tweens.Kill(a));
        Assert.Equal(0, Tweens.Kill(a));
        Assert.False(Tweens.IsTweening(a));
        Assert.True(Tweens.IsTweening(b));
        e.RunFrames(3);
        // Killed before the first frame, the tweens on a never wrote a value.
        Assert.Equal(0f, a.V);
        Assert.True(b.V > 0);
        Assert.Equal(2, Tweens.KillAll());
        float bv = b.V, cv = c.V;
        e.RunFrames(3);
        Assert.Equal(bv, b.V);
        Assert.Equal(cv, c.V);
        Assert.Equal(0, Tweens.Count);
        Assert.False(Tweens.IsTweening(null));
    }

    [Fact]
    public void An_infinite_yoyo_never_completes_and_swings_between_its_ends()
    {
        using var e = Start();
        var b = new Box { V = 1 };
        int completes = 0;
        To(b, 3, 0.5f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completes++);
        var seen = new List<float>();
        // 600 frames are 10 s, or 20 loops of half a second.
        for (int i = 0; i < 600; i++) { e.Tick(); seen.Add(b.V); }
        Assert.All(seen, v => Assert.InRange(v, 1f, 3f));
        // The first 60 samples are skipped for the minimum because they hold the initial rise from
        // 1; only later ones prove that the value comes back down.
        Assert.True(seen.Max() > 2.99f && seen.Skip(60).Min() < 1.01f, $"range {seen.Min()}..{seen.Max()}");
        // it turns back: after rising for the first half second it falls for the next
        Assert.True(seen[29] > seen[20] && seen[50] < seen[35]);
        Assert.Equal(0, completes);
        Assert.True(Tweens.IsTweening(b));
        Assert.Equal(1, Tweens.Count);
    }

    [Theory]
    // loops, loop type, value at the end
    [InlineData(2, LoopType.Yoyo, 1f)]
    [InlineData(3, LoopType.Yoyo, 3f)]
    [InlineData(3, LoopType.Restart, 3f)]
    public void Finite_loops_complete_on_the_end_of_their_last_loop(int loops, LoopType type, float end)
    {
        using var e = Start();
        var b = new Box { V = 1 };
        int completes = 0;
        To(b, 3, 0.5f).SetLoops(loops, type).OnComplete(() => completes++);
        // A loop is 30 frames. Checking three frames before and three after the expected end keeps
        // the test clear of rounding in the summed frame times.
        e.RunFrames(loops * 30 - 3);
        Assert.Equal(0, completes);
        e.RunFrames(6);
        Assert.Equal(1, completes);
        // A yoyo with an even number of loops finishes where it began, at 1; an odd number
        // finishes at 3.
        Assert.Equal(end, b.V);
    }

    [Fact]
    public void SmoothRewind_plays_back_to_the_start_and_stops_there()
    {
        using var e = Start();
        var b = new Box { V = 1 };
        int completes = 0;
        To(b, 3, 1).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completes++);
        // The first 60 frames go up, so 20 frames of the return have passed.
        e.RunFrames(80); // on its way back
        float from = b.V;
        Assert.Equal(1, Tweens.SmoothRewind(b));
        var seen = new List<float>();
        for (int i = 0; i < 90; i++) { e.Tick(); seen.Add(b.V); }
        // The rewind must carry on from the current value, with no jump on its first frame.
        Assert.True(seen[0] <= from + Tol && seen[0] > from - 0.1f, $"rewind jumps from {from} to {seen[0]}");
        // The value may only fall or rest: a rewind that replayed the upward swing would rise
        // here.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] <= seen[i - 1] + 1e-6f);
        Assert.Equal(1f, seen[^1]);
        Assert.False(Tweens.IsTweening(b));
        e.RunFrames(60);
        Assert.Equal(1f, b.V);
        // Reaching the start by rewinding is not a completion, so the action must not run.
        Assert.Equal(0, completes);
    }

    [Fact]
    public void Time_scale_0_freezes_scaled_tweens_while_unscaled_ones_go_on()
    {
        using var e = Start();
        Box scaled = new(), unscaled = new();
        To(scaled, 10, 1).SetEase(Ease.Linear);
        To(unscaled, 10, 1).SetEase(Ease.Linear).SetUpdate(true);
        e.RunFrames(15);
        Time.timeScale = 0;
        e.RunFrames(30);
        // Only the first 15 frames counted for the scaled tween, while the unscaled one has had
        // 45, which is 0.75 s. After 15 more they stand at 0.5 s and 1 s.
        Assert.Equal(2.5f, scaled.V, Tol);
        Assert.Equal(7.5f, unscaled.V, Tol);
        Assert.True(Tweens.IsTweening(scaled));
        Time.timeScale = 1;
        e.RunFrames(15);
        Assert.Equal(5f, scaled.V, Tol);
        Assert.Equal(10f, unscaled.V);
    }

    [Fact]
    public void A_scaled_delay_waits_at_time_scale_0()
    {
        using var e = Start();
        var b = new Box();
        int starts = 0;
        To(b, 1, 1).SetDelay(0.1f).OnStart(() => starts++);
        Time.timeScale = 0;
        // The delay is 6 frames long at normal speed, so 60 frames would be ample if it ran on
        // unscaled time.
        e.RunFrames(60);
        Assert.Equal(0, starts);
    }

    [Fact]
    public void A_throwing_setter_is_logged_and_ends_only_its_tween()
    {
        using var e = Start();
        var good = new Box();
        Tweens.To(() => 0f, _ => throw new InvalidOperationException("bad setter"), 1f, 1f);
        To(good, 10, 1);
        e.RunFrames(30);
        // One error over 30 frames shows that the failing tween is dropped after its first throw
        // instead of failing on each frame.
        Assert.Equal(1, e.ErrorCount);
        Assert.Equal(7.5f, good.V, Tol);
        Assert.Equal(1, Tweens.Count);
    }

    [Theory]
    // from yaw, to yaw: the turn is the short way round
    [InlineData(350f, 10f)]
    [InlineData(10f, 350f)]
    [InlineData(-170f, 170f)]
    [InlineData(0f, 90f)]
    public void The_local_rotation_tween_takes_the_shortest_way(float fromYaw, float toYaw)
    {
        using var e = Start();
        var t = new GameObject("T").transform;
        t.localEulerAngles = new Vector3(0, fromYaw, 0);
        var start = t.localRotation;
        var end = Mathf.Euler(0, toYaw, 0);
        // The angle between the two rotations is the short one: 20 degrees for 350 to 10, not 340.
        float total = Mathf.Angle(start, end);
        Assert.True(total <= 90.01f);
        int completes = 0;
        t.DOLocalRotate(new Vector3(0, toYaw, 0), 1).OnComplete(() => completes++);
        Assert.True(Tweens.IsTweening(t));
        for (int i = 0; i < 70; i++)
        {
            e.Tick();
            var q = t.localRotation;
            // On the short arc the angles to both ends add up to the total. Any detour makes the
            // sum larger; the small allowance covers float error.
            Assert.True(Mathf.Angle(start, q) + Mathf.Angle(q, end) < total + 0.05f, $"off the short arc at frame {i}: {t.localEulerAngles}");
        }
        Assert.True(Mathf.Angle(end, t.localRotation) < 0.01f);
        Assert.Equal(1, completes);
        Assert.False(Tweens.IsTweening(t));
    }

    [Fact]
    public void Transform_tweens_target_their_transform()
    {
        using var e = Start();
        var t = new GameObject("T").transform;
        t.DOScale(2f, 1).SetEase(Ease.Linear);
        e.RunFrames(30);
        Assert.Equal(1.5f, t.localScale.X, Tol);
        // DOKill finds the tween by its transform and returns how many it stopped. The scale then
        // stays half way between 1 and 2.
        Assert.Equal(1, t.DOKill());
        e.RunFrames(5);
        Assert.Equal(1.5f, t.localScale.Y, Tol);
    }

    [Fact]
    public void A_new_engine_drops_the_tweens_of_the_last_one()
    {
        var b = new Box();
        // The first engine is disposed with its tween still unplayed. Since the list is static,
        // the tween would otherwise run on under the second engine and change b.
        using (var first = Start()) To(b, 1, 1);
        using var e = Start();
        Assert.Equal(0, Tweens.Count);
        e.RunFrames(5);
        Assert.Equal(0f, b.V);
    }
}
