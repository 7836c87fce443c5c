/*
 * Checks when sequences started with StartCoroutine resume, what stops them and how their
 * exceptions are contained. Tests start an engine with one or more components, start sequences on
 * them and advance whole frames of 1/60 s; the sequences write lines such as tag@frame into the
 * static Rec, and Frames turns these back into frame numbers to compare. A sequence runs at once
 * up to its first unmet wait, in frame 0 if no frame has run yet. Later resumptions come after the
 * updates of a frame and before its late updates, except for end-of-frame waits.
 */
using System.Collections;
using Duskward.Platform;

namespace Duskward.Platform.Tests.Core;

public class CoroutineTests
{
    public CoroutineTests() => Rec.Clear();

    /// <summary>
    /// Hands out the runner created inside the scene builder together with its engine. The caller
    /// owns the engine, which is why the tests follow the call with a using declaration.
    /// </summary>
    private static Runner StartWithRunner(out Engine e)
    {
        Runner? r = null;
        e = TestEngine.Start(() => r = Build.Add<Runner>("R"));
        return r!;
    }

    /// <summary>
    /// Keeps the lines that start with the tag and an @, then parses the rest as a number:
    /// "real@30" gives 30. Including the @ keeps one tag from matching a longer one that begins the
    /// same way.
    /// </summary>
    private static List<int> Frames(string tag)
        => Rec.Lines.Where(l => l.StartsWith(tag + "@")).Select(l => int.Parse(l[(tag.Length + 1)..])).ToList();

    [Fact]
    public void Scaled_waits_freeze_at_time_scale_0_while_real_time_waits_go_on()
    {
        var r = StartWithRunner(out var e);
        using var _ = e;
        r.StartCoroutine(Build.Every(new WaitForSeconds(0.5f), "scaled", 1));
        r.StartCoroutine(Build.Every(new WaitForSecondsRealtime(0.5f), "real", 1));
        Time.timeScale = 0;
        // Two seconds of real time but none of scaled time: the real wait of 0.5 s ends in frame
        // 30, the scaled one has not advanced at all.
        e.RunFrames(120);
        Assert.Empty(Frames("scaled"));
        Assert.Equal(new[] { 30 }, Frames("real"));

        Time.timeScale = 1;
        e.RunFrames(40);
        // The whole 0.5 s is still to wait when time runs again after frame 120, so 30 more frames
        // lead to 150.
        Assert.Equal(new[] { 150 }, Frames("scaled"));
    }

    [Fact]
    public void Scaled_waits_follow_the_time_scale()
    {
        var r = StartWithRunner(out var e);
        using var _ = e;
        Time.timeScale = 2;
        r.StartCoroutine(Build.Every(new WaitForSeconds(0.5f), "scaled", 1));
        e.RunFrames(20);
        // At scale 2 each frame counts for 1/30 s, so 0.5 s takes 15 frames.
        Assert.Equal(new[] { 15 }, Frames("scaled"));
    }

    [Fact]
    public void Yielding_null_resumes_once_in_each_following_frame()
    {
        var r = StartWithRunner(out var e);
        using var _ = e;
        r.StartCoroutine(Build.Every(null, "null", 3));
        r.StartCoroutine(Build.Every(WaitForNextFrame.Instance, "next", 2));
        // Started before any frame has run, so the first end of frame it meets is that of frame 1.
        r.StartCoroutine(Build.Every(WaitForEndOfFrame.Instance, "eof", 3));
        e.RunFrames(5);
        Assert.Equal(new[] { 1, 2, 3 }, Frames("null"));
        Assert.Equal(new[] { 1, 2 }, Frames("next"));
        Assert.Equal(new[] { 1, 2, 3 }, Frames("eof"));
    }

    [Fact]
    public void A_sequence_started_in_an_update_first_resumes_in_the_next_frame()
    {
        using var e = TestEngine.Start(() => Build.Add<Probe>("P").OnUpdateDo = p =>
        {
            // Sequences resume after the updates, so without a rule against it this one could
            // resume again within frame 3.
            if (Time.frameCount == 3) p.StartCoroutine(Build.Every(null, "null", 1));
        });
        e.RunFrames(5);
        Assert.Equal(new[] { 4 }, Frames("null"));
    }

    [Fact]
    public void WaitUntil_and_WaitWhile_resume_after_the_updates_of_the_frame_that_meets_the_condition()
    {
        bool open = false;
        // The condition changes during the updates of frame 4 and is asked after them, so both
        // waits end in that same frame and not in the next.
        using var e = TestEngine.Start(() => Build.Add<Probe>("P").OnUpdateDo = p => { if (Time.frameCount == 4) open = true; });
        var r = EngineObject.FindObjectOfType<Probe>()!;
        r.StartCoroutine(Build.Every(new WaitUntil(() => open), "until", 1));
        r.StartCoroutine(Build.Every(new WaitWhile(() => !open), "while", 1));
        r.StartCoroutine(Build.Every(new WaitUntil(() => true), "already", 1));
        Assert.Equal(new[] { 0 }, Frames("already")); // a condition already met does not wait
        e.RunFrames(6);
        Assert.Equal(new[] { 4 }, Frames("until"));
        Assert.Equal(new[] { 4 }, Frames("while"));
    }

    /// <summary>
    /// Yields one and the same wait object three times, so any progress left in it from the
    /// previous round would shorten the next.
    /// </summary>
    private static IEnumerator Reusing(object wait, string tag)
    {
        for (int i = 0; i < 3; i++)
        {
            yield return wait;
            Rec.Add($"{tag}@{Time.frameCount}");
        }
    }

    [Fact]
    public void A_wait_object_reused_across_iterations_waits_afresh_each_time()
    {
        var r = StartWithRunner(out var e);
        using var _ = e;
        r.StartCoroutine(Reusing(new WaitForSeconds(0.1f), "scaled"));
        r.StartCoroutine(Reusing(new WaitForSecondsRealtime(0.1f), "real"));
        bool flag = false;
        var until = new WaitUntil(() => flag);
        r.StartCoroutine(Reusing(until, "until"));
        e.RunFrames(20);
        // 0.1 s is 6 frames, and each round counts from the frame in which the last one ended.
        Assert.Equal(new[] { 6, 12, 18 }, Frames("scaled"));
        Assert.Equal(new[] { 6, 12, 18 }, Frames("real"));
        Assert.Empty(Frames("until"));
        flag = true;
        e.Tick();
        // A condition that is already true does not wait, so once the flag is up the remaining
        // rounds all run within frame 21.
        Assert.Equal(new[] { 21, 21, 21 }, Frames("until"));
    }

    [Fact]
    public void StopCoroutine_stops_one_sequence_and_StopAllCoroutines_stops_the_components_own()
    {
        Runner? a = null, b = null;
        using var e = TestEngine.Start(() => { a = Build.Add<Runner>("A"); b = Build.Add<Runner>("B"); });
        var a1 = a!.StartCoroutine(Build.Every(null, "a1"));
        a.StartCoroutine(Build.Every(null, "a2"));
        b!.StartCoroutine(Build.Every(null, "b"));
        e.RunFrames(2);
        a.StopCoroutine(a1);
        // The handle reports the stop at once, without a frame in between.
        Assert.False(a1.IsRunning);
        e.RunFrames(2);
        Assert.Equal(new[] { 1, 2 }, Frames("a1"));
        Assert.Equal(new[] { 1, 2, 3, 4 }, Frames("a2"));
        a.StopAllCoroutines();
        e.RunFrames(2);
        Assert.Equal(new[] { 1, 2, 3, 4 }, Frames("a2"));
        // Stopping everything on one component must leave the sequences of the other untouched.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, Frames("b"));
        a.StopCoroutine(null); // harmless
    }

    /// <summary>
    /// Takes a function instead of the handle because the handle exists only after StartCoroutine
    /// has returned, while this body is already running. The lookup relies on the runner being on
    /// the first root object of the scene.
    /// </summary>
    private static IEnumerator StopsItself(Func<Coroutine> self)
    {
        yield return null;
        Rec.Add("before stop");
        Engine.Current!.ActiveScene!.GetRootGameObjects()[0].GetComponent<Runner>()!.StopCoroutine(self());
        // Stopping does not abort the code that is running; it only keeps the sequence from
        // resuming after its next yield.
        Rec.Add("after stop");
        yield return null;
        Rec.Add("never");
    }

    [Fact]
    public void A_sequence_that_stops_itself_ends_at_its_next_wait()
    {
        var r = StartWithRunner(out var e);
        using var _ = e;
        Coroutine? co = null;
        co = r.StartCoroutine(StopsItself(() => co!));
        e.RunFrames(3);
        Assert.Equal(new[] { "before stop", "after stop" }, Rec.Lines);
    }

    public static TheoryData<string, bool> Interruptions => new()
    {
        // what happens to the owner, whether the sequence goes on
        { "disable component", true },
        { "deactivate object", false },
        { "deactivate parent", false },
        { "destroy object", false },
        { "destroy parent", false },
        { "destroy component", false },
        { "destroy another component of the object", true },
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void A_sequence_stops_with_its_object_but_not_with_a_disabled_component(string what, bool goesOn)
    {
        Runner? r = null;
        using var e = TestEngine.Start(() =>
        {
            var parent = new GameObject("Parent");
            r = Build.Add<Runner>("R", parent.transform);
            // A second component on the same object, needed for the case that destroys a neighbour
            // and leaves the owner alone.
            r.gameObject.AddComponent<Probe>().RecordGui = false;
        });
        r!.StartCoroutine(Build.Every(null, "co"));
        e.RunFrames(2);
        switch (what)
        {
            case "disable component": r.enabled = false; break;
            case "deactivate object": r.gameObject.SetActive(false); break;
            case "deactivate parent": r.transform.parent!.gameObject.SetActive(false); break;
            case "destroy object": EngineObject.Destroy(r.gameObject); break;
            case "destroy parent": EngineObject.Destroy(r.transform.parent!.gameObject); break;
            case "destroy component": EngineObject.Destroy(r); break;
            case "destroy another component of the object": EngineObject.Destroy(r.GetComponent<Probe>()); break;
        }
        e.Tick(); // a destroy lands at the end of this frame
        e.RunFrames(3);
        var frames = Frames("co");
        // Two frames ran before the interruption and four after it, so a surviving sequence
        // reaches frame 6. A destroyed owner may still resume in frame 3, since the destroy lands
        // at its end; a deactivated one stops at 2, and the limit of 3 covers both.
        Assert.True(goesOn ? frames.Contains(6) : frames.Max() <= 3, $"{what}: resumed in frames {string.Join(",", frames)}");

        if (what.StartsWith("deactivate"))
        {
            // Either the object or its parent was switched off, so both are switched on to make
            // the object active again in both cases.
            r.gameObject.SetActive(true);
            r.transform.parent!.gameObject.SetActive(true);
            e.RunFrames(2);
            Assert.True(Frames("co").Max() <= 3, "a stopped sequence does not come back with its object");
        }
    }

    [Fact]
    public void A_sequence_cannot_start_on_an_inactive_object()
    {
        var r = StartWithRunner(out var e);
        using var _ = e;
        r.gameObject.SetActive(false);
        Log.Capture = new();
        var co = r.StartCoroutine(Build.Every(null, "co"));
        // The refused start still returns a handle, already stopped, and reports an error in place
        // of throwing.
        Assert.False(co.IsRunning);
        Assert.Single(Log.Capture, l => l.level == LogLevel.Error);
        r.gameObject.SetActive(true);
        e.RunFrames(2);
        // The refusal is final: activating the object later does not start the sequence.
        Assert.Empty(Frames("co"));
    }

    private static IEnumerator Inner(string tag)
    {
        Rec.Add($"{tag} in@{Time.frameCount}");
        yield return null;
        Rec.Add($"{tag} mid@{Time.frameCount}");
        yield return new WaitForSeconds(0.05f);
        Rec.Add($"{tag} out@{Time.frameCount}");
    }

    /// <summary>
    /// Nests Inner in two ways, as a sequence of its own whose handle is yielded or as a bare
    /// enumerator, and then a second time always as an enumerator. Both ways have to give the same
    /// timing.
    /// </summary>
    private static IEnumerator Outer(Component owner, bool asSequence)
    {
        Rec.Add("outer start@" + Time.frameCount);
        if (asSequence) yield return owner.StartCoroutine(Inner("inner"));
        else yield return Inner("inner");
        Rec.Add("outer end@" + Time.frameCount);
        yield return Inner("second");
        Rec.Add("outer done@" + Time.frameCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_nested_routine_runs_to_its_end_before_the_outer_one_goes_on(bool asSequence)
    {
        var r = StartWithRunner(out var e);
        using var _ = e;
        var co = r.StartCoroutine(Outer(r, asSequence));
        e.RunFrames(12);
        // inner: starts at 0, mid at 1, 0.05 s later (frame 4) out; the outer one goes on at once
        const int end = 4;
        // The second routine begins in frame 4 without losing one, passes its null wait in frame
        // 5, and its 0.05 s take three more frames to 8.
        Assert.Equal(new[]
        {
            "outer start@0", "inner in@0", "inner mid@1", "inner out@4", $"outer end@{end}",
            $"second in@{end}", $"second mid@{end + 1}", $"second out@{end + 4}", $"outer done@{end + 4}",
        }, Rec.Lines);
        Assert.False(co.IsRunning);
    }

    private static IEnumerator Throws()
    {
        Rec.Add("step 1");
        yield return null;
        Rec.Add("step 2");
        throw new InvalidOperationException("boom");
    }

    [Fact]
    public void An_exception_in_a_sequence_is_logged_counted_and_ends_only_that_sequence()
    {
        Probe? p = null;
        Runner? other = null;
        using var e = TestEngine.Start(() =>
        {
            p = Build.Add<Probe>("P");
            p.RecordGui = false;
            other = Build.Add<Runner>("Other");
        });
        Log.Capture = new();
        var bad = p!.StartCoroutine(Throws());
        other!.StartCoroutine(Build.Every(null, "other"));
        Rec.Add("frame");
        e.Tick();
        // The failing sequence comes first, so "other@1" and the late update after it show that
        // the exception neither ends the resuming of sequences nor the frame.
        Assert.Equal(new[] { "P.Start", "P.Update", "step 2", "other@1", "P.LateUpdate" }, Rec.UpdatesAfter("frame"));
        Assert.False(bad.IsRunning);
        Assert.Equal(1, e.ErrorCount);
        var error = Assert.Single(Log.Capture);
        Assert.Equal(LogLevel.Error, error.level);
        Assert.Contains("boom", error.text);
        e.RunFrames(3);
        Assert.Equal(new[] { 1, 2, 3, 4 }, Frames("other"));
        Assert.Equal(4, other.Updates);
        // Still 1 after three more frames, because the failed sequence is not resumed again.
        Assert.Equal(1, e.ErrorCount);
    }

    private static IEnumerator YieldsThrowingCondition()
    {
        yield return null;
        Rec.Add("yielding");
        // The condition is asked as soon as the wait is yielded, so the exception arises outside
        // the body of the sequence and has to be caught there as well.
        yield return new WaitUntil(() => throw new InvalidOperationException("bad at once"));
        Rec.Add("never");
    }

    [Fact]
    public void A_wait_condition_that_throws_when_first_asked_is_logged_and_the_frame_goes_on()
    {
        Probe? p = null;
        using var e = TestEngine.Start(() => { p = Build.Add<Probe>("P"); p.RecordGui = false; });
        var co = p!.StartCoroutine(YieldsThrowingCondition());
        Rec.Add("frame");
        e.Tick();
        Assert.Equal(new[] { "P.Start", "P.Update", "yielding", "P.LateUpdate" }, Rec.UpdatesAfter("frame"));
        Assert.False(co.IsRunning);
        Assert.Equal(1, e.ErrorCount);
        e.Tick();
        // A further frame runs to its end, so the failure left nothing behind that breaks later
        // frames.
        Assert.Equal(2, Rec.Count("P.LateUpdate"));
    }

    [Fact]
    public void A_throwing_wait_condition_is_logged_and_ends_its_sequence()
    {
        var r = StartWithRunner(out var e);
        using var _ = e;
        int calls = 0;
        // The first call, made when the sequence starts, returns false; the second, made in frame
        // 1, throws. This reaches the check of a wait already under way, unlike the test above.
        var co = r.StartCoroutine(Build.Every(new WaitUntil(() => ++calls > 1 ? throw new InvalidOperationException("bad condition") : false), "never", 1));
        e.RunFrames(3);
        Assert.False(co.IsRunning);
        // One error in three frames shows that the condition is not asked again after it has
        // thrown.
        Assert.Equal(1, e.ErrorCount);
        Assert.Empty(Frames("never"));
    }
}
