/*
 * Touches an exit door built by DoorFixture and checks which hurdles it lists, which of them keep
 * it locked, and what is left of it once it opens. Scene contents are added in the callback given
 * to Start, which then ticks once, so the door has gathered its hurdles before a test goes on.
 */
using System.Numerics;
using Duskward.Game.Flow;
using Duskward.Game.Interaction;
using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Game.Tests.Interaction;

/// <summary>The exit door: which hurdles it waits for, the locked door, and the door that lets the player out.</summary>
public sealed class ExitDoorTests : IDisposable
{
    private readonly DoorFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Goes through the interface, so a door and a hurdle are used by the same call.
    /// </summary>
    private static void Touch(Component c) => ((IInteractable)c).OnInteract();

    [Fact]
    public void The_door_gathers_the_hurdles_on_active_objects_at_its_first_frame_whatever_the_scene_said()
    {
        SimplePadockHurdle shown = null!, hidden = null!;
        ShockHurdle wire = null!;
        using var e = _f.Start(() =>
        {
            shown = _f.Hurdle<SimplePadockHurdle>("Padlock", new Vector3(0.3f, 1.2f, 0.1f));
            hidden = _f.Hurdle<SimplePadockHurdle>("Spare padlock", new Vector3(-0.3f, 1.2f, 0.1f));
            hidden.gameObject.SetActive(false);
            wire = _f.Bolts(1, 1).wires[0];
            shown.enabled = false;                       // disabled, on an active object: still counted
            // A list set beforehand, naming only the inactive padlock, must be replaced by the
            // door's own search.
            DoorFixture.Door.TotalHurdles = new HurdlesBaseClass[] { hidden };
        });
        Assert.Equal(new HurdlesBaseClass[] { shown, wire }, DoorFixture.Door.TotalHurdles);
    }

    [Fact]
    public void With_one_hurdle_left_the_door_rattles_at_full_volume_and_stays_then_opens_once_it_falls()
    {
        SimplePadockHurdle last = null!;
        using var e = _f.Start(() => last = _f.Hurdle<SimplePadockHurdle>("Padlock", new Vector3(0.3f, 1.2f, 0.1f)));
        var door = DoorFixture.Door;
        // Waits out the opening, since canOpenMenu has to be true first for its later change to
        // false to show that the escape began.
        e.RunSeconds(GameController.OpeningSeconds + 0.1f);
        Assert.True(GameController.Instance!.canOpenMenu);

        Touch(door);
        e.Tick();
        Assert.Equal(1f, _f.Device.Playing(_f.LockedClip).Single().Volume, 5);
        Assert.Equal(Localization.GetTranslatedText(TextKeys.Door), TextPopup.Instance!.messageUI!.text);
        Assert.True(door.IsAlive());
        Assert.True(GameController.Instance.canOpenMenu);   // no escape yet

        last.canBeRemoved = true;
        Touch(last);
        // No tick lies between the two touches, so the door must count the padlock as gone in the
        // same frame.
        Touch(door);
        e.Tick();
        Assert.False(door.IsAlive());                     // the escape has the level now
        Assert.False(GameController.Instance.canOpenMenu);
        Assert.True(door.gameObject.IsAlive());
        // Opening removes only the ExitDoor component; the door object itself stays in the scene.
        Assert.Null(door.gameObject.GetComponent<ExitDoor>());
    }

    [Fact]
    public void Wires_and_hurdles_gone_by_other_means_do_not_hold_the_door()
    {
        SimplePadockHurdle smashed = null!;
        using var e = _f.Start(() =>
        {
            // Both wires stay live throughout, so the door opens with them still in place.
            _f.Bolts(2, 2);
            smashed = _f.Hurdle<SimplePadockHurdle>("Padlock", new Vector3(0.3f, 1.2f, 0.1f));
        });
        EngineObject.Destroy(smashed.gameObject);
        // The tick lets the destruction take effect before the door is touched.
        e.Tick();
        Touch(DoorFixture.Door);
        e.Tick();
        Assert.Null(GameObject.Find("Door")!.GetComponent<ExitDoor>());
        Assert.Empty(_f.Device.Playing(_f.LockedClip));
    }
}
