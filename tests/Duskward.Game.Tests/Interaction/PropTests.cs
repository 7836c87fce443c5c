/*
 * Builds each prop from bare objects on a test engine, touches it through IInteractable, and
 * samples its transform, material or sound as frames pass. The cabinet runs on an Animation clip,
 * the hint hand and the glow run on tweens, and Randomize acts once at the start. Several props
 * use what is currently playing as their state: a moving cabinet ignores touches, and a hand or
 * glow with no tween running does too. Frames last a sixtieth of a second, which the frame counts
 * and time limits rely on.
 */
using System.Numerics;
using Duskward.Game.Interaction;
using Duskward.Platform;
using Duskward.Platform.Audio;
using Duskward.Platform.Tweening;

namespace Duskward.Game.Tests.Interaction;

/// <summary>Cabinets, the hint hand, glowing objects and random placement.</summary>
public sealed class PropTests
{
    private readonly AudioVoiceMonitor _device = new();

    public PropTests()
    {
        AudioOutput.Current = _device;
    }

    private static void Touch(Component c) => ((IInteractable)c).OnInteract();

    /// <summary>
    /// Shared by all the cabinets, so a test can tell by reference which of the two sounds is set
    /// on the source.
    /// </summary>
    private static readonly AudioClip Open = DoorFixture.Clip("open", 0.3f), Close = DoorFixture.Clip("close", 0.3f);

    /// <summary>A cabinet whose door swings 90 degrees about its hinge over one second of clip.</summary>
    private static PlayAnimation Cabinet(bool animation = true, bool clip = true, bool source = true)
    {
        // Each flag leaves out one part, so a test can see where a touch fails without it.
        var go = new GameObject("Cabinet door");
        if (source) go.AddComponent<AudioSource>().playOnAwake = false;
        if (animation)
        {
            var anim = go.AddComponent<Animation>();
            // Otherwise the door could swing by itself before the first touch.
            anim.playAutomatically = false;
            if (clip)
                anim.AddClip(new AnimationClip(PlayAnimation.ClipName).SetCurve("", AnimatedProperty.LocalEulerAngles, CurveInterpolation.Linear,
                    new Vector3Key(0, Vector3.Zero), new Vector3Key(1, new Vector3(0, 90, 0))));
        }
        var cabinet = go.AddComponent<PlayAnimation>();
        cabinet.openClip = Open;
        cabinet.closeClip = Close;
        return cabinet;
    }

    private static float Yaw(Component c) => c.transform.localEulerAngles.Y;

    /// <summary>
    /// At speed 1.3 the one-second clip takes about 0.77 s. After 0.4 s the door has turned 0.4 *
    /// 1.3 * 90 = 47 degrees, and at 0.9 s it has come to rest at 90.
    /// </summary>
    [Fact]
    public void A_cabinet_opens_forwards_ignores_touches_while_moving_and_closes_backwards()
    {
        PlayAnimation cabinet = null!;
        using var e = TestEngine.Start(() => cabinet = Cabinet());
        e.Tick();
        var anim = cabinet.GetComponent<Animation>()!;
        var source = cabinet.GetComponent<AudioSource>()!;
        var state = anim[PlayAnimation.ClipName]!;

        Touch(cabinet);
        Assert.True(cabinet.isOpened);
        Assert.Equal(1.3f, state.speed);
        Assert.Same(Open, source.clip);
        Assert.True(source.isPlaying);
        e.RunSeconds(0.4f);
        Assert.InRange(Yaw(cabinet), 30f, 60f);

        Touch(cabinet);                                  // still swinging: no queueing, no sound
        Assert.True(cabinet.isOpened);
        Assert.Same(Open, source.clip);
        e.RunSeconds(0.5f);
        Assert.False(anim.isPlaying);
        Assert.Equal(90f, Yaw(cabinet), 2);

        Touch(cabinet);
        Assert.False(cabinet.isOpened);
        Assert.Equal(-1.3f, state.speed);
        // Playing backwards has to begin at the clip's end; from time 0 there would be nothing
        // left to play.
        Assert.Equal(1f, state.normalizedTime);
        Assert.Same(Close, source.clip);
        e.RunSeconds(1f);
        // Compared as an angle difference, because a closed door may read as just under 360
        // instead of 0.
        Assert.Equal(0f, MathF.Abs(Mathf.DeltaAngle(Yaw(cabinet), 0f)), 2);
        Assert.Equal(0, e.ErrorCount);
    }

    [Fact]
    public void Cabinet_sounds_vary_in_pitch_within_a_tenth()
    {
        PlayAnimation cabinet = null!;
        using var e = TestEngine.Start(() => cabinet = Cabinet());
        e.Tick();
        var pitches = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            Touch(cabinet);
            pitches.Add(cabinet.GetComponent<AudioSource>()!.pitch);
            // Just longer than the 0.77 s swing, so each touch finds the cabinet at rest. A touch
            // in mid-swing would be ignored and the old pitch recorded again.
            e.RunSeconds(0.8f);
        }
        Assert.All(pitches, p => Assert.InRange(p, 0.9f, 1.1f));
        Assert.True(pitches.Distinct().Count() > 30);
    }

    /// <summary>
    /// A touch needs the Animation first, then flips isOpened, then needs the clip, and needs the
    /// AudioSource last. Each cabinet lacks one of these, and what has already changed when it
    /// throws shows how far the touch got.
    /// </summary>
    [Fact]
    public void A_cabinet_without_its_parts_fails_on_each_touch_in_the_order_it_needs_them()
    {
        PlayAnimation bare = null!, noClip = null!, mute = null!;
        using var e = TestEngine.Start(() =>
        {
            bare = Cabinet(animation: false);
            noClip = Cabinet(clip: false);
            mute = Cabinet(source: false);
        });
        e.Tick();
        Assert.ThrowsAny<NullReferenceException>(() => Touch(bare));
        // Touched again to show that the failure repeats and is not limited to the first touch.
        Assert.ThrowsAny<NullReferenceException>(() => Touch(bare));
        Assert.ThrowsAny<NullReferenceException>(() => Touch(noClip));
        Assert.True(noClip.isOpened);                    // flipped before the clip was missed
        Assert.ThrowsAny<NullReferenceException>(() => Touch(mute));
        Assert.True(mute.GetComponent<Animation>()!.isPlaying);   // the sound is what failed
    }

    [Fact]
    public void The_hint_hand_pulses_between_its_sizes_until_touched_then_vanishes()
    {
        ShowHand hand = null!;
        using var e = TestEngine.Start(() =>
        {
            hand = new GameObject("Hand").AddComponent<ShowHand>();
            hand.startSize = 0.2f;
            hand.endSize = 0.3f;
            hand.duration = 0.5f;
        });
        e.Tick();
        Assert.InRange(hand.transform.localScale.X, 0.2f, 0.21f);     // starts from its start size
        // With the tick above this makes 30 frames, exactly one duration of 0.5 s.
        e.RunFrames(29);                                 // half a second in: the end size
        Assert.Equal(0.3f, hand.transform.localScale.X, 3);
        e.RunFrames(30);                                 // and back
        Assert.Equal(0.2f, hand.transform.localScale.X, 3);
        // Stops between the two sizes, so a hand that kept pulsing after the touch would show a
        // different scale below.
        e.RunSeconds(0.25f);

        Touch(hand);
        Assert.False(hand.gameObject.activeSelf);
        Assert.False(Tweens.IsTweening(hand.transform));
        var frozen = hand.transform.localScale;
        e.RunSeconds(0.5f);
        Assert.Equal(frozen, hand.transform.localScale);

        hand.gameObject.SetActive(true);                 // shown again by something else, not pulsing
        // A touch hides the hand only while its pulse is running, so this one leaves it showing.
        Touch(hand);
        Assert.True(hand.gameObject.activeSelf);
    }

    private static GlowObject Glowing(string name, Material shared, bool stop = true)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = Primitives.GetMesh(PrimitiveType.Cube);
        // Several objects can be given the same material here; GlowObject swaps in its own copy,
        // which the tests read back from the renderer or from GlowMaterial.
        go.AddComponent<MeshRenderer>().sharedMaterial = shared;
        var glow = go.AddComponent<GlowObject>();
        glow.StopOnInteract = stop;
        return glow;
    }

    /// <summary>Seconds from the first frame until the glow first peaks, sampled every frame.</summary>
    private static float PeakTime(Engine e, List<(float t, float a, float b)> samples, int which)
    {
        var series = samples.Select(s => (s.t, v: which == 0 ? s.a : s.b)).ToList();
        // Exact comparison is sound because the maximum is itself one of the samples. First picks
        // the earliest if the peak value repeats.
        return series.First(s => s.v == series.Max(x => x.v)).t;
    }

    [Fact]
    public void Two_objects_sharing_a_material_glow_each_on_its_own_copy_and_cycle()
    {
        // The length of a glow cycle is random, so the seed is fixed to make the two peaks fall in
        // different frames on each run.
        Rand.InitState(7);
        var shared = new Material("Tool paint") { color = new Color(0.5f, 0.4f, 0.3f) };
        GlowObject a = null!, b = null!;
        using var e = TestEngine.Start(() => { a = Glowing("Key", shared); b = Glowing("Crowbar", shared); });
        e.Tick();
        var ma = a.GetComponent<MeshRenderer>()!.sharedMaterial!;
        var mb = b.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.NotSame(shared, ma);
        Assert.NotSame(ma, mb);
        Assert.True(ma.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.Equal(shared.color, ma.color);

        var samples = new List<(float, float, float)>();
        // 90 frames are 1.5 s, enough to contain the first peak of both objects.
        for (int i = 1; i <= 90; i++)
        {
            e.Tick();
            samples.Add((i / 60f, ma.GetColor(Material.EmissionColorProperty).r, mb.GetColor(Material.EmissionColorProperty).r));
        }
        float pa = PeakTime(e, samples, 0), pb = PeakTime(e, samples, 1);
        // The peak is expected 1 to 1.2 s in. Sampling by whole frames can report it late, hence
        // the two extra frames (0.033 s) at the top.
        Assert.InRange(pa, 1f - 1e-3f, 1.2f + 2f / 60f);
        Assert.InRange(pb, 1f - 1e-3f, 1.2f + 2f / 60f);
        Assert.NotEqual(pa, pb);
        Assert.Equal(0.35f, samples.Max(s => s.Item2), 2);
        // The shared material must stay dark, or everything else painted with it would glow too.
        Assert.False(shared.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.Equal(new Color(0, 0, 0, 1), shared.GetColor(Material.EmissionColorProperty));
    }

    [Fact]
    public void A_touch_fades_the_glow_back_unless_it_is_told_to_keep_glowing()
    {
        var shared = new Material("Tool paint");
        GlowObject stops = null!, keeps = null!;
        using var e = TestEngine.Start(() => { stops = Glowing("Pliers", shared); keeps = Glowing("Candle", shared, stop: false); });
        // Still on the way up to the first peak, which comes after a second or more, so without
        // the touch the glow would be brighter at the next reading.
        e.RunSeconds(0.6f);
        var m = stops.GlowMaterial!;
        float lit = m.GetColor(Material.EmissionColorProperty).r;
        Assert.True(lit > 0.05f);

        Touch(stops);
        Touch(keeps);
        Assert.False(stops.ShineObject);
        e.RunSeconds(0.1f);
        Assert.True(m.GetColor(Material.EmissionColorProperty).r < lit);    // fading back, not cut
        e.RunSeconds(1.5f);
        Assert.Equal(0f, m.GetColor(Material.EmissionColorProperty).r, 3);
        Assert.True(keeps.ShineObject);
        Assert.True(Tweens.IsTweening(keeps.GlowMaterial));

        // Only the flag is set by hand; no tween starts. A touch clears it only when it finds a
        // tween to stop, so it stays true.
        stops.ShineObject = true;                        // a second touch finds nothing playing
        Touch(stops);
        Assert.True(stops.ShineObject);
    }

    [Fact]
    public void Randomize_puts_the_object_at_one_place_drawn_from_the_list_once()
    {
        var places = new[] { new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0) };
        var drawn = new HashSet<float>();
        for (int seed = 1; seed <= 20; seed++)
        {
            Rand.InitState(seed);
            Randomize r = null!;
            using var e = TestEngine.Start(() =>
            {
                r = new GameObject("Key").AddComponent<Randomize>();
                foreach (var p in places) r.randomPlace.Add(new Randomize.RandomPlace(p, new Vector3(0, 45, 0)));
            });
            // The place is drawn by the end of the first tick, after which the component switches
            // itself off and does not draw again.
            e.Tick();
            Assert.Contains(r.transform.position, places);
            Assert.Equal(45f, r.transform.eulerAngles.Y, 3);
            Assert.False(r.enabled);
            drawn.Add(r.transform.position.X);
            e.Dispose();
        }
        // Twenty seeds reach all three places, so neither end of the list is left out of the draw.
        Assert.Equal(3, drawn.Count);
    }

    [Fact]
    public void Randomize_with_one_place_hangs_the_object_there_and_with_none_leaves_it()
    {
        Randomize one = null!, none = null!, orphan = null!;
        Transform drawer = null!;
        using var e = TestEngine.Start(() =>
        {
            drawer = new GameObject("Drawer").transform;
            // Moved and turned away from the origin, so world and local values differ. The place's
            // position and its yaw of 10 must come out in world space although the object hangs
            // under this parent.
            drawer.SetPositionAndRotation(new Vector3(5, 1, 5), Mathf.Euler(0, 90, 0));
            one = new GameObject("Pliers").AddComponent<Randomize>();
            one.randomPlace.Add(new Randomize.RandomPlace(new Vector3(5.1f, 1.05f, 5f), new Vector3(0, 10, 0)) { newParent = drawer });
            none = new GameObject("Note").AddComponent<Randomize>();
            none.transform.position = new Vector3(-1, 2, -3);
            // A place whose holder is gone by the first frame still puts the object there, at the root.
            var gone = new GameObject("Broken drawer");
            orphan = new GameObject("Key").AddComponent<Randomize>();
            orphan.randomPlace.Add(new Randomize.RandomPlace(new Vector3(7, 1, 7), Vector3.Zero) { newParent = gone.transform });
            EngineObject.Destroy(gone);
        });
        e.Tick();
        Assert.Equal(new Vector3(7, 1, 7), orphan.transform.position);
        Assert.Null(orphan.transform.parent);
        Assert.Same(drawer, one.transform.parent);
        Assert.True(Vector3.Distance(new Vector3(5.1f, 1.05f, 5f), one.transform.position) < 1e-4f);
        Assert.Equal(10f, one.transform.eulerAngles.Y, 3);
        drawer.position += new Vector3(0, 0, 0.4f);      // the drawer slides out and takes it along
        Assert.Equal(5.4f, one.transform.position.Z, 4);

        Assert.Equal(new Vector3(-1, 2, -3), none.transform.position);
        // With an empty list nothing is placed, and the component does not switch itself off as it
        // does after a draw.
        Assert.True(none.enabled);
    }
}
