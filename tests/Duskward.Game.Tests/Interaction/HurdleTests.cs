/*
 * Hangs hurdles, wires and bolts up through DoorFixture, touches them through IInteractable and
 * checks the hint, motion, sound and flags that follow. Two flags carry the flow: canBeRemoved
 * means a hurdle has been freed, by a HurdleRemover or directly by a test, and isRemoved means it
 * no longer holds the door. A falling hurdle hints while locked and drops on a touch once freed. A
 * wire starts with isRemoved set, and cutting it takes a bolt from LightBolts instead. Tests of
 * random outcomes seed Rand before they start an engine.
 */
using System.Numerics;
using Duskward.Game.Flow;
using Duskward.Game.Interaction;
using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Game.Tests.Interaction;

/// <summary>The three falling hurdles, the tools that free them, and the live wires with their bolts.</summary>
public sealed class HurdleTests : IDisposable
{
    private readonly DoorFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Used as a world position: the locked hurdle is checked against it although it hangs under
    /// the hasp.
    /// </summary>
    private static readonly Vector3 OnTheDoor = new(0.3f, 1.2f, 0.1f);

    public static TheoryData<string> FallingKinds => new() { nameof(SimplePadockHurdle), nameof(CodePadlockHurdle), nameof(PlankHurdle) };

    /// <summary>
    /// A name that matches neither padlock gives a plank, so a new falling kind needs its own arm
    /// here as well as an entry in FallingKinds.
    /// </summary>
    private HurdlesBaseClass Make(string kind, string name = "Hurdle", bool body = true) => kind switch
    {
        nameof(SimplePadockHurdle) => _f.Hurdle<SimplePadockHurdle>(name, OnTheDoor, body),
        nameof(CodePadlockHurdle) => _f.Hurdle<CodePadlockHurdle>(name, OnTheDoor, body),
        _ => _f.Hurdle<PlankHurdle>(name, OnTheDoor, body),
    };

    private static void Touch(HurdlesBaseClass h) => ((IInteractable)h).OnInteract();

    public static TheoryData<string, string> Hints => new()
    {
        // every locked thing names what it waits for
        { nameof(SimplePadockHurdle), TextKeys.Key },
        { nameof(CodePadlockHurdle), TextKeys.Code },
        { nameof(PlankHurdle), TextKeys.Crowbar },
        { nameof(ShockHurdle), TextKeys.Pliers },
        { nameof(LightBolts), TextKeys.PowerCut },
        { nameof(ExitDoor), TextKeys.Door },
    };

    /// <summary>The message label, and its text while it shows (null when hidden).</summary>
    private static string? Shown()
    {
        var label = TextPopup.Instance!.messageUI!;
        return label.gameObject.activeInHierarchy ? label.text : null;
    }

    /// <summary>
    /// The times come from one timeline: full until 2 s, faded out at 5 s. The second touch comes
    /// at 3.5 s, in mid-fade, and must restart that timeline. The last check is then 1.9 + 3.2 =
    /// 5.1 s after it, just past the end.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hints))]
    public void Touching_something_locked_shows_its_hint_in_full_for_two_seconds_then_fades_it_over_three(string kind, string key)
    {
        IInteractable target = null!;
        using var e = _f.Start(() =>
        {
            var (bolts, wires) = _f.Bolts(1, 1);
            // Built whatever the kind, so in the exit door's case too there is an unremoved
            // padlock in the scene.
            var padlock = _f.Hurdle<SimplePadockHurdle>("Padlock", OnTheDoor);
            target = kind switch
            {
                nameof(LightBolts) => bolts,
                nameof(ShockHurdle) => wires[0],
                nameof(ExitDoor) => DoorFixture.Door,
                nameof(SimplePadockHurdle) => padlock,
                _ => kind == nameof(CodePadlockHurdle) ? _f.Hurdle<CodePadlockHurdle>("Lock", OnTheDoor) : _f.Hurdle<PlankHurdle>("Plank", OnTheDoor),
            };
        });
        string text = Localization.GetTranslatedText(key)!;
        var label = TextPopup.Instance!.messageUI!;
        target.OnInteract();
        e.RunSeconds(1.9f);
        Assert.Equal(text, Shown());
        Assert.Equal(1f, label.color.a);
        e.RunSeconds(1.6f);                        // 3.5 s: half way through the fade
        Assert.Equal(text, Shown());
        Assert.InRange(label.color.a, 0.05f, 0.95f);
        target.OnInteract();                       // touched again: the hint starts over
        e.RunSeconds(1.9f);
        Assert.Equal(1f, label.color.a);
        e.RunSeconds(3.2f);
        Assert.Null(Shown());
        Assert.Equal(0, e.ErrorCount);
    }

    // Locked, unlocked, removed: a touch shows the hint, drops the hurdle, or does nothing.
    [Theory]
    [MemberData(nameof(FallingKinds))]
    public void A_falling_hurdle_stays_until_its_tool_frees_it_then_drops_once(string kind)
    {
        HurdlesBaseClass h = null!;
        using var e = _f.Start(() => h = Make(kind));
        var hasp = GameObject.Find("Hasp")!.transform;
        var rb = h.GetComponent<Rigidbody>()!;

        // Still locked: the touch must leave parent, body, position and sound as they were.
        Touch(h);
        e.RunSeconds(1f);
        Assert.False(h.isRemoved);
        Assert.Same(hasp, h.transform.parent);
        Assert.True(rb.isKinematic);
        Assert.Equal(OnTheDoor, h.transform.position);
        Assert.Equal(0, _f.Heard(_f.RemoveClip));

        h.canBeRemoved = true;
        // Hanging under the hasp, the hurdle has a local position of its own. Detaching has to
        // keep the world position, or it would jump before it falls.
        var before = h.transform.position;
        Touch(h);
        Assert.True(h.isRemoved);
        Assert.Null(h.transform.parent);
        Assert.True(Vector3.Distance(before, h.transform.position) < 1e-5f, "detaching moved it");
        Assert.False(rb.isKinematic);
        e.Tick();
        Assert.Equal(1f, _f.Device.Playing(_f.RemoveClip).Single().Volume, 5);

        // Long enough for the fall and for the drop sound to run out, so the empty list below
        // shows that the second touch started no new sound.
        e.RunSeconds(3f);
        Assert.True(h.transform.position.Y < 0.3f, $"still at {h.transform.position}");
        Touch(h);     // lying on the floor: still touchable, nothing happens
        e.Tick();
        Assert.Empty(_f.Device.Playing(_f.RemoveClip));
        Assert.Equal(0, e.ErrorCount);
    }

    /// <summary>
    /// Covers the two optional parts of a drop. A missing clip is passed over, while a missing
    /// Rigidbody makes the touch throw.
    /// </summary>
    [Theory]
    [MemberData(nameof(FallingKinds))]
    public void Without_a_sound_a_hurdle_still_drops_and_without_a_body_the_door_keeps_waiting(string kind)
    {
        HurdlesBaseClass silent = null!, bodiless = null!;
        using var e = _f.Start(() =>
        {
            silent = Make(kind, "Silent");
            bodiless = Make(kind, "Bodiless", body: false);
        });
        silent.interactClip = null;
        silent.canBeRemoved = bodiless.canBeRemoved = true;
        Touch(silent);
        Assert.True(silent.isRemoved);

        Assert.ThrowsAny<NullReferenceException>(() => Touch(bodiless));
        Assert.Null(bodiless.transform.parent);      // detached before the failure
        // The flag is set after the body is released, so a drop that fails there leaves the hurdle
        // counted as still on the door.
        Assert.False(bodiless.isRemoved);
    }

    [Fact]
    public void The_code_padlock_swings_its_handle_open_over_two_seconds()
    {
        CodePadlockHurdle h = null!;
        using var e = _f.Start(() => h = _f.Hurdle<CodePadlockHurdle>("Code lock", OnTheDoor));
        h.canBeRemoved = true;
        Touch(h);
        e.RunSeconds(1f);
        // The dot product of two rotations is the cosine of half the angle between them, and its
        // sign is ignored because q and -q are the same rotation. Below 0.9999 the handle is still
        // more than about 1.6 degrees from its end at -30; above 0.99999 it is within about half a
        // degree.
        float halfway = Quaternion.Dot(h.handle!.localRotation, Mathf.Euler(0, -30, 0));
        Assert.InRange(MathF.Abs(halfway), 0f, 0.9999f);
        e.RunSeconds(1.05f);
        Assert.True(MathF.Abs(Quaternion.Dot(h.handle.localRotation, Mathf.Euler(0, -30, 0))) > 0.99999f);
    }

    [Fact]
    public void A_plank_flies_up_and_towards_minus_z_with_a_random_tumble_of_at_most_five()
    {
        var seen = new List<Vector3>();
        for (int seed = 1; seed <= 6; seed++)
        {
            Rand.InitState(seed);
            PlankHurdle h = null!;
            using var e = _f.Start(() => h = _f.Hurdle<PlankHurdle>("Plank", OnTheDoor));
            h.canBeRemoved = true;
            Touch(h);
            // Read before any tick, so gravity has not changed it yet.
            var v = h.GetComponent<Rigidbody>()!.velocity;     // mass 1: velocity = impulse
            // What is left after taking off the fixed push (0, 5, -5) is the random part. A
            // velocity of (3, 9, -5), for example, leaves (3, 4, 0), whose length is 5, the most
            // allowed. The lower bound demands that there is some tumble at all, and the upper one
            // leaves room for rounding.
            Assert.InRange(Vector3.Distance(v, new Vector3(0, 5, -5)), 0.001f, 5.0001f);
            seen.Add(v);
            e.Dispose();
        }
        Assert.Equal(seen.Count, seen.Distinct().Count());
    }

    [Fact]
    public void A_tool_frees_every_hurdle_it_names_that_still_exists_and_vanishes()
    {
        SimplePadockHurdle a = null!, b = null!, gone = null!, other = null!;
        HurdleRemover key = null!;
        using var e = _f.Start(() =>
        {
            a = _f.Hurdle<SimplePadockHurdle>("Padlock A", OnTheDoor);
            b = _f.Hurdle<SimplePadockHurdle>("Padlock B", OnTheDoor + new Vector3(-0.6f, 0, 0));
            gone = _f.Hurdle<SimplePadockHurdle>("Padlock gone", OnTheDoor + new Vector3(0, -0.4f, 0));
            other = _f.Hurdle<SimplePadockHurdle>("Padlock other", OnTheDoor + new Vector3(0, 0.4f, 0));
            // Names the padlock about to be destroyed between two living ones, so the tool has to
            // pass over it and still reach the last. The fourth padlock is left out and must stay
            // locked.
            key = _f.Tool("Key", a, gone, b);
        });
        EngineObject.Destroy(gone.gameObject);
        // Lets the destruction take effect before the tool is used.
        e.Tick();

        ((IInteractable)key).OnInteract();
        e.Tick();
        Assert.False(key.gameObject.IsAlive());
        Assert.Single(_f.Device.Playing(_f.PickupClip));
        Assert.True(a.canBeRemoved && b.canBeRemoved);
        Assert.False(other.canBeRemoved);
        Assert.False(a.isRemoved || b.isRemoved);     // each still needs its own touch

        // A pickup whose scene names no hurdles at all is still picked up.
        var stray = new GameObject("Torch").AddComponent<HurdleRemover>();
        ((IInteractable)stray).OnInteract();
        e.Tick();
        Assert.False(stray.IsAlive());
        Assert.Equal(0, e.ErrorCount);
    }

    /// <summary>
    /// Two cuts take two of three bolts, and which one survives depends on the seed.
    /// </summary>
    [Fact]
    public void Cutting_two_wires_of_three_bolts_leaves_one_bolt_drawn_at_random()
    {
        var survivors = new HashSet<string>();
        for (int seed = 1; seed <= 12; seed++)
        {
            Rand.InitState(seed);
            LightBolts bolts = null!;
            ShockHurdle[] wires = null!;
            using var e = _f.Start(() => (bolts, wires) = _f.Bolts(bolts: 3, wires: 2));
            foreach (var w in wires)
            {
                Assert.True(w.isRemoved);         // the door never waits for a wire
                Assert.False(w.transform.GetChild(0).gameObject.activeSelf);
                w.canBeRemoved = true;
                ((IInteractable)w).OnInteract();
                Assert.Equal("Cut wire", w.GetComponent<MeshFilter>()!.sharedMesh!.name);
                Assert.True(w.transform.GetChild(0).gameObject.activeSelf);
            }
            ((IInteractable)wires[0]).OnInteract();   // a cut wire stays cut: no second bolt goes
            // Bolts that were cut leave the holder's children by the end of this tick, so the
            // children are counted after it.
            e.Tick();
            Assert.True(bolts.IsAlive());
            var left = Enumerable.Range(0, bolts.transform.childCount).Select(i => bolts.transform.GetChild(i).name).ToList();
            Assert.Single(left);
            Assert.Equal(1, bolts.BoltCount);
            survivors.Add(left[0]);
            e.Dispose();
        }
        // Each of the three bolts was the survivor for at least one of the twelve seeds, so none
        // is favoured by its position in the list.
        Assert.Equal(3, survivors.Count);
    }

    [Fact]
    public void The_last_bolt_takes_the_whole_bolt_holder_with_it()
    {
        LightBolts bolts = null!;
        ShockHurdle[] wires = null!;
        using var e = _f.Start(() => (bolts, wires) = _f.Bolts(bolts: 2, wires: 2));
        // Kept from before the cuts, because the checks below need the object after LightBolts has
        // gone with it.
        var holder = bolts.gameObject;
        foreach (var w in wires)
        {
            w.canBeRemoved = true;
            ((IInteractable)w).OnInteract();
        }
        e.Tick();
        Assert.False(holder.IsAlive());
        // The holder's collider is what a touch meets in front of the door, so it has to go too.
        Assert.False(holder.GetComponent<BoxCollider>().IsAlive());
    }

    [Fact]
    public void A_locked_wire_does_nothing_but_hint_and_a_wire_without_bolts_fails_before_counting_as_cut()
    {
        ShockHurdle[] wires = null!;
        using var e = _f.Start(() => (_, wires) = _f.Bolts(bolts: 1, wires: 2));
        var locked = wires[0];
        ((IInteractable)locked).OnInteract();
        e.Tick();
        // The mesh name tells the states apart: a cut would have swapped it for "Cut wire".
        Assert.Equal("Live wire", locked.GetComponent<MeshFilter>()!.sharedMesh!.name);
        Assert.Empty(_f.Device.Playing(_f.RemoveClip));

        var loose = wires[1];
        loose.lightBolts = null;
        loose.canBeRemoved = true;
        Assert.ThrowsAny<NullReferenceException>(() => ((IInteractable)loose).OnInteract());
        // The wire's child is switched on before the missing bolts are reached, so it shows
        // although the cut failed.
        Assert.True(loose.transform.GetChild(0).gameObject.activeSelf);
        // Not counted as cut: the next touch tries again.
        Assert.ThrowsAny<NullReferenceException>(() => ((IInteractable)loose).OnInteract());
    }
}
