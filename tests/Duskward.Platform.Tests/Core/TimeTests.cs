/*
 * Checks the clock that game code reads through Time: scaled, unscaled and fixed time, the frame
 * count and the cap on long frames. Tests run frames of 1/60 s unless they pass a duration to
 * Tick, and compare the values seen inside callbacks or after the frames. Time is static, so a
 * scale set by one test must not outlive its engine, which the last test verifies.
 */
using Duskward.Platform;

namespace Duskward.Platform.Tests.Core;

public class TimeTests
{
    private const float Tol = 1e-5f;

    [Theory]
    // time scale, expected deltaTime in Update
    [InlineData(1f, 1f / 60)]
    [InlineData(0.5f, 0.5f / 60)]
    [InlineData(2f, 2f / 60)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    public void Update_reads_the_scaled_and_unscaled_frame_duration(float scale, float delta)
    {
        var seen = new List<(float time, float dt, float udt, float ut, int frame)>();
        using var e = TestEngine.Start(() => Build.Add<Probe>("P").OnUpdateDo = _ =>
            seen.Add((Time.time, Time.deltaTime, Time.unscaledDeltaTime, Time.unscaledTime, Time.frameCount)));
        // Set after the start but before the first tick, so the scale holds for all 30 frames. A
        // negative scale must act like 0.
        Time.timeScale = scale;
        e.RunFrames(30);

        Assert.Equal(30, seen.Count);
        for (int i = 0; i < seen.Count; i++)
        {
            var s = seen[i];
            Assert.Equal(i + 1, s.frame);
            Assert.Equal(delta, s.dt, Tol);
            Assert.Equal(1f / 60, s.udt, Tol);
            Assert.Equal((i + 1) / 60f, s.ut, 1e-4f);
            Assert.Equal((i + 1) * delta, s.time, 1e-4f);
        }
    }

    [Fact]
    public void Inside_a_fixed_step_the_frame_duration_is_the_fixed_step_and_time_is_the_fixed_time()
    {
        var fixedSeen = new List<(float time, float dt)>();
        var updateDt = new List<float>();
        using var e = TestEngine.Start(() =>
        {
            var p = Build.Add<Probe>("P");
            p.OnFixedUpdateDo = _ => fixedSeen.Add((Time.time, Time.deltaTime));
            p.OnUpdateDo = _ => updateDt.Add(Time.deltaTime);
        });
        // Twelve frames of 1/60 s make 0.2 s, which is ten fixed steps of 0.02 s, the one due
        // exactly at the end included.
        e.RunFrames(12);
        Assert.Equal(10, fixedSeen.Count);
        for (int i = 0; i < fixedSeen.Count; i++)
        {
            Assert.Equal(0.02f, fixedSeen[i].dt, Tol);
            Assert.Equal((i + 1) * 0.02f, fixedSeen[i].time, Tol);
        }
        // The fixed duration is shown only inside a step; Update reads the frame duration again.
        Assert.All(updateDt, dt => Assert.Equal(1f / 60, dt, Tol));
        Assert.Equal(0.02f, Time.fixedDeltaTime, Tol);
    }

    [Fact]
    public void At_time_scale_0_time_stands_still_while_frames_and_real_time_go_on()
    {
        using var e = TestEngine.Start(() => { });
        e.RunFrames(30);
        float t = Time.time;
        Time.timeScale = 0;
        e.RunFrames(30);
        Assert.Equal(t, Time.time);
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(60, Time.frameCount);
        Assert.Equal(1f, Time.unscaledTime, 1e-4f);
        Assert.Equal(1f, Time.realtimeSinceStartup, 1e-4f);
        Time.timeScale = 1;
        e.Tick();
        // Time goes on from where it stopped, without catching up on the 30 frames spent at scale
        // 0.
        Assert.Equal(t + 1f / 60, Time.time, Tol);
    }

    [Fact]
    public void A_long_frame_feeds_at_most_the_maximum_duration_into_scaled_time()
    {
        int steps = 0;
        using var e = TestEngine.Start(() => Build.Add<Probe>("P").OnFixedUpdateDo = _ => steps++);
        e.Tick(2f);
        Assert.Equal(Time.maximumDeltaTime, Time.deltaTime, Tol);
        Assert.Equal(2f, Time.unscaledDeltaTime);
        // Sixteen steps of 0.02 s cover 0.32 s, so the cap lets through about a third of a second;
        // the full 2 s would need 100 steps.
        Assert.Equal(16, steps);
    }

    [Fact]
    public void A_new_engine_starts_the_clock_again()
    {
        using (var first = TestEngine.Start(() => { }))
        {
            // Leaves a changed scale and ten counted frames behind, so the checks below would
            // notice anything carried over.
            Time.timeScale = 0.25f;
            first.RunFrames(10);
        }
        using var e = TestEngine.Start(() => { });
        Assert.Equal(0, Time.frameCount);
        Assert.Equal(0f, Time.time);
        Assert.Equal(1f, Time.timeScale);
    }
}
