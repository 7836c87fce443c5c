/*
 * Tests the clip-by-name animation component, where a caller sets speed and normalizedTime on a
 * clip's state and then calls Play. Cabinet supplies a door that turns 90 degrees in one second,
 * which lets the tests compare the door's yaw directly with normalized time. The first frame after
 * Play shows the start pose and time advances from the second, so frame counts carry one extra
 * frame. A clip that finishes or is stopped rewinds its time, while the last pose stays on the
 * object. The final tests cover automatic play and the curve interpolation beneath it all.
 */
using System.Numerics;

namespace Duskward.Platform.Tests.Animation;

public class LegacyAnimationTests
{
    /// <summary>A cabinet whose "Door" child swings from yaw 0 to 90 over one second in the clip "OpenCabinet".</summary>
    private static (Engine e, Duskward.Platform.Animation anim, Transform door, EventReceiver log) Cabinet(Action<Duskward.Platform.Animation>? setup = null)
    {
        Duskward.Platform.Animation? anim = null;
        Transform? door = null;
        EventReceiver? log = null;
        var e = TestEngine.Start(() =>
        {
            var go = new GameObject("Cabinet");
            door = GameObject.CreateChild("Door", go.transform).transform;
            var open = new AnimationClip("OpenCabinet")
                .SetCurve("Door", AnimatedProperty.LocalEulerAngles, CurveInterpolation.Linear,
                    new Vector3Key(0, Vector3.Zero), new Vector3Key(1, new Vector3(0, 90, 0)))
                .AddEvent(0.5f, "Note", "half");
            anim = go.AddComponent<Duskward.Platform.Animation>();
            // Keeps the door still until a test has set speed and start time and calls Play
            // itself.
            anim.playAutomatically = false;
            anim.AddClip(open, "OpenCabinet");
            log = go.AddComponent<EventReceiver>();
            // Runs inside the start callback, so clips a test adds here are in place before the
            // first frame.
            setup?.Invoke(anim);
        });
        return (e, anim!, door!, log!);
    }

    /// <summary>
    /// Maps angles above 180 to negative ones. A door a hair below zero may read 359.99, which
    /// becomes -0.01 and still compares as close to 0.
    /// </summary>
    private static float Yaw(Transform t)
    {
        float y = Mathf.ToEuler(t.localRotation).Y;
        return y > 180 ? y - 360 : y;
    }

    /// <summary>
    /// The second case plays backwards: it has to start at normalized time 1, since a negative
    /// speed from 0 would have nothing left to play.
    /// </summary>
    [Theory]
    [InlineData(1.3f, 0f, 90f)]
    [InlineData(-1.3f, 1f, 0f)]
    public void A_clip_runs_from_its_start_time_in_the_direction_of_its_speed_and_stops_at_the_end(float speed, float from, float endYaw)
    {
        var (e, anim, door, log) = Cabinet();
        using var _ = e;
        var state = anim["OpenCabinet"]!;
        state.speed = speed;
        state.normalizedTime = from;
        Assert.True(anim.Play("OpenCabinet"));
        Assert.True(anim.isPlaying);

        e.Tick();
        Assert.Equal(90f * from, Yaw(door), 2);               // the first frame shows the start pose
        float last = state.normalizedTime;
        int frames = 1;
        while (anim.isPlaying && frames < 200)
        {
            e.Tick();
            frames++;
            // Leaves before reading the time: a finished clip has already rewound to 0, which
            // would fail the forward check that time keeps growing.
            if (!anim.isPlaying) break;
            float now = state.normalizedTime;
            Assert.True(speed > 0 ? now > last : now < last, $"frame {frames}: {last} -> {now}");
            Assert.Equal(90f * now, Yaw(door), 2);
            last = now;
        }
        Assert.False(anim.isPlaying);
        Assert.False(anim.IsPlaying("OpenCabinet"));
        // 1 s of clip at 1.3×: 47 frames of 1/60 s after the first.
        Assert.InRange(frames, 47, 48);
        Assert.Equal(endYaw, Yaw(door), 2);
        Assert.Equal(0f, state.normalizedTime);             // a clip that played once rewinds
        Assert.Equal(new[] { "Note" }, log.Names);           // the middle is passed either way, once

        e.RunFrames(10);
        Assert.Equal(endYaw, Yaw(door), 2);                  // and the pose stays
    }

    [Fact]
    public void Opening_then_closing_like_a_cabinet()
    {
        var (e, anim, door, _) = Cabinet();
        using var _e = e;
        var state = anim["OpenCabinet"]!;
        state.speed = 1.3f;
        state.normalizedTime = 0;
        anim.Play("OpenCabinet");
        // Sixty frames are more than the roughly 48 that the swing needs, so the door is fully
        // open here.
        e.RunFrames(60);
        Assert.False(anim.isPlaying);
        Assert.Equal(90f, Yaw(door), 2);

        state.speed = -1.3f;
        // The finished clip rewound to 0, so closing must put the time back to the end before
        // playing with a negative speed.
        state.normalizedTime = 1;
        anim.Play("OpenCabinet");
        // Nineteen steps of 1.3/60 take the time from 1 to about 0.59, a yaw near 53 degrees:
        // clearly moving, neither open nor shut.
        e.RunFrames(20);
        Assert.True(anim.isPlaying);
        Assert.InRange(Yaw(door), 30f, 70f);
        e.RunFrames(40);
        Assert.False(anim.isPlaying);
        Assert.Equal(0f, Yaw(door), 2);
    }

    [Fact]
    public void Play_goes_on_from_the_current_time_and_stops_the_other_clips()
    {
        var (e, anim, door, _) = Cabinet(a =>
        {
            var spin = new AnimationClip("Spin") { wrapMode = WrapMode.Loop }
                .SetCurve("Door", AnimatedProperty.LocalPosition, CurveInterpolation.Linear, new Vector3Key(0, Vector3.Zero), new Vector3Key(2, Vector3.One));
            // Added without a name, so the clip is found under its own name, "Spin".
            a.AddClip(spin);
        });
        using var _ = e;
        anim.Play("OpenCabinet");
        // One frame for the start pose and 30 that advance, which makes 0.5 s.
        e.RunFrames(31);
        float t = anim["OpenCabinet"]!.normalizedTime;
        Assert.Equal(0.5f, t, 2);
        anim.Play("OpenCabinet");                            // already playing: no restart
        e.Tick();
        Assert.True(anim["OpenCabinet"]!.normalizedTime > t);

        anim.Play("Spin");
        Assert.False(anim.IsPlaying("OpenCabinet"));
        Assert.Equal(0f, anim["OpenCabinet"]!.time);         // stopping rewinds
        e.RunFrames(241);                                    // 4 s: twice round the loop, still going
        Assert.True(anim.IsPlaying("Spin"));
        // The state's time counts on across loops and is not wrapped: 240 advancing frames read as
        // 4 s on a 2 s clip.
        Assert.Equal(4f, anim["Spin"]!.time, 2);

        anim.Stop();
        Assert.False(anim.isPlaying);

        Log.Capture = new();
        // An unknown name gives null from the indexer and false from Play, with an error in the
        // log; neither throws.
        Assert.Null(anim["Missing"]);
        Assert.False(anim.Play("Missing"));
        Assert.Contains(Log.Capture, l => l.level == LogLevel.Error && l.text.Contains("Missing"));
    }

    [Fact]
    public void The_default_clip_plays_by_itself_when_asked_to()
    {
        Duskward.Platform.Animation? anim = null;
        Transform? cam = null;
        using var e = TestEngine.Start(() =>
        {
            var go = new GameObject("KillCam");
            cam = go.transform;
            anim = go.AddComponent<Duskward.Platform.Animation>();
            anim.clip = new AnimationClip("Player Death Anim")
                .SetCurve("", AnimatedProperty.LocalPosition, new Vector3Key(0, Vector3.Zero), new Vector3Key(0.5f, new Vector3(0, -1, 0)));
            // The object is inactive before the first frame, so the default clip must wait.
            // Activating it later starts the clip at once, without a Tick in between.
            go.SetActive(false);
        });
        e.Tick();
        Assert.False(anim!.isPlaying);
        cam!.gameObject.SetActive(true);
        Assert.True(anim.IsPlaying("Player Death Anim"));
        e.RunFrames(40);
        Assert.False(anim.isPlaying);
        Assert.Equal(-1f, cam.localPosition.Y, 3);
    }

    public static TheoryData<CurveInterpolation, float, float> Curves => new()
    {
        { CurveInterpolation.Linear, 0.25f, 2.5f },
        { CurveInterpolation.Constant, 0.99f, 0f },
        { CurveInterpolation.Smooth, 0.25f, 1.5625f },   // flat ends: 10 × (3u² − 2u³) at u = 0.25
        { CurveInterpolation.Smooth, 1f, 10f },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Curves_interpolate_between_their_keys(CurveInterpolation how, float t, float expected)
    {
        // The keys are passed in reverse order, so the curve has to sort them. Times outside the
        // keys hold the nearest end: -1 gives 0 and 5 gives 10.
        var curve = new TransformCurve("", AnimatedProperty.LocalPosition, how,
            new[] { new Vector3Key(1, new Vector3(10, 0, 0)), new Vector3Key(0, Vector3.Zero) });
        Assert.Equal(expected, curve.Evaluate(t).X, 4);
        Assert.Equal(0f, curve.Evaluate(-1).X);
        Assert.Equal(10f, curve.Evaluate(5).X);
    }
}
