/*
 * Checks what happens when a component's hook throws, and how errors are counted and logged. A
 * test starts an engine with a Thrower in its scene, runs frames, then compares the engine's
 * ErrorCount with the lines in Log.Capture; the two differ on purpose, since switching the log off
 * drops lines but goes on counting. Log and Rec hold static state, so Rec is cleared before each
 * test and Log.Capture is replaced once the engine exists.
 */
using Duskward.Platform;

namespace Duskward.Platform.Tests.Core;

public class CallbackErrorTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this empties the shared record every time.
    /// </summary>
    public CallbackErrorTests() => Rec.Clear();

    /// <summary>Throws from one chosen hook, every time it is called.</summary>
    private sealed class Thrower : Component
    {
        /// <summary>
        /// Compared by each hook with its own name at the moment it runs, so it must be set before
        /// the scene wakes to catch Awake or OnEnable.
        /// </summary>
        public string Hook = "";
        private void Maybe(string hook) { if (hook == Hook) throw new InvalidOperationException($"thrown in {hook}"); }
        protected override void Awake() => Maybe("Awake");
        protected override void OnEnable() => Maybe("OnEnable");
        protected override void Start() => Maybe("Start");
        protected override void FixedUpdate() => Maybe("FixedUpdate");
        protected override void Update() => Maybe("Update");
        protected override void LateUpdate() => Maybe("LateUpdate");
        protected override void OnGUI() => Maybe("OnGUI");
        protected override void OnDisable() => Maybe("OnDisable");
        protected override void OnDestroy() => Maybe("OnDestroy");
    }

    /// <summary>
    /// FixedUpdate gets 2 calls because three frames of 1/60 s make 0.05 s, which holds two steps
    /// of 0.02 s.
    /// </summary>
    [Theory]
    // hook, calls in three frames with both objects destroyed in the third
    [InlineData("Awake", 1)]
    [InlineData("OnEnable", 1)]
    [InlineData("Start", 1)]
    [InlineData("FixedUpdate", 2)]
    [InlineData("Update", 3)]
    [InlineData("LateUpdate", 3)]
    [InlineData("OnGUI", 3)]
    [InlineData("OnDisable", 1)]
    [InlineData("OnDestroy", 1)]
    public void A_throwing_hook_is_reported_once_per_call_and_the_other_components_still_run(string hook, int calls)
    {
        GameObject? a = null, b = null;
        using var e = TestEngine.Start(() =>
        {
            var t = Build.Add<Thrower>("Thrower");
            // Still in time for Awake, because components added while the scene is being built
            // wake only after the builder has returned.
            t.Hook = hook;
            a = t.gameObject;
            b = Build.Add<Probe>("Other").gameObject;
        });
        Log.Capture = new();
        e.RunFrames(2);
        EngineObject.Destroy(a);
        EngineObject.Destroy(b);
        // Destruction takes effect at the end of this third frame, so the frame hooks still get
        // their call before OnDisable and OnDestroy.
        e.Tick();

        Assert.Equal(calls, e.ErrorCount);
        Assert.Equal(hook == "Awake" || hook == "OnEnable" ? 0 : calls, Log.Capture.Count); // creation ran before the capture
        Assert.All(Log.Capture, l =>
        {
            Assert.Equal(LogLevel.Error, l.level);
            Assert.Contains($"thrown in {hook}", l.text);
            Assert.Contains("Thrower", l.text);
        });
        Assert.Equal(calls, Rec.Count("Other." + hook));
        Assert.Equal(3, Rec.Count("Other.Update"));
    }

    [Fact]
    public void Errors_are_counted_while_the_log_is_off_but_their_lines_are_dropped()
    {
        using var e = TestEngine.Start(() => Build.Add<Thrower>("Thrower").Hook = "Update");
        Log.Capture = new();
        e.RunFrames(2);
        Assert.Equal(2, e.ErrorCount);
        Assert.Equal(2, Log.Capture.Count);

        Log.Enabled = false;
        e.RunFrames(3);
        Log.Warning("dropped");
        Log.Error("dropped too");
        // Two errors from before, three from the silent frames and one from Log.Error make 6; the
        // warning does not count.
        Assert.Equal(6, e.ErrorCount);
        Assert.Equal(2, Log.Capture.Count);

        Log.Enabled = true;
        e.Tick();
        Assert.Equal(7, e.ErrorCount);
        Assert.Equal(3, Log.Capture.Count);
    }

    [Fact]
    public void Failures_of_the_platform_are_written_while_the_log_is_off_and_KeepOn_keeps_every_line()
    {
        var e = new Engine();
        Log.Capture = new();
        Log.Enabled = false;
        Log.Warning("the game's own line");
        Log.AlwaysWarning("the store kept an odd value");
        Log.AlwaysError("the screenshot could not be written");
        Assert.Equal(new[] { "the store kept an odd value", "the screenshot could not be written" }, Log.Capture.Select(l => l.text));
        Assert.Equal(1, Log.ErrorCount);

        Log.KeepOn = true;    // --log: the game switching the log off no longer silences it
        // Assigned again after KeepOn is set, to show that the switch no longer has an effect.
        Log.Enabled = false;
        Log.Info("kept for debugging");
        Assert.Equal("kept for debugging", Log.Capture[^1].text);
        e.Dispose();
        using var next = new Engine();
        // KeepOn is static, and constructing an engine resets it so that it does not leak into the
        // next one.
        Assert.False(Log.KeepOn);
    }

    [Fact]
    public void A_new_engine_counts_its_own_errors_from_zero()
    {
        using (var first = TestEngine.Start(() => Build.Add<Thrower>("Thrower").Hook = "Update"))
            first.RunFrames(2);
        using var second = new Engine();
        Assert.Equal(0, second.ErrorCount);
        // The static Log reports to the engine that is current now, which is the second one.
        Log.Error("one");
        Assert.Equal(1, second.ErrorCount);
    }
}
