using System.Numerics;
using Duskward.Game.Core;
using Duskward.Game.Flow;
using Duskward.Game.Level;
using Duskward.Game.Monsters;
using Duskward.Game.SceneData;
using Duskward.Game.Scenes;
using Duskward.Platform;
using Duskward.Platform.Audio;
using Duskward.Testing;

namespace Duskward.Game.Tests.Level;

/// <summary>The level's hiding places, entered and left with the use key, and the monster's sight against them.</summary>
public class HidingTests : IDisposable
{
    private const float Y = HouseLayout.FloorY;
    private const string Wardrobe = "House/Hiding/Hall wardrobe", Bed = "House/Hiding/Under the bed";
    private int _caught;
    private readonly Action _onCaught;

    public HidingTests()
    {
        GameSetup.RegisterResources();
        _onCaught = () => _caught++;
        Enemy.onPlayerCaught += _onCaught;
    }

    public void Dispose()
    {
        Enemy.onPlayerCaught -= _onCaught;
        if (EngineObject.FindObjectOfType<Enemy>()?.killCam?.transform.parent is { } rig && rig.gameObject.IsAlive())
            rig.gameObject.SetActive(false);
    }

    private static GameObject? Player => GameObject.FindWithTag("Player");
    private static FirstPersonController Walker => Player!.GetComponent<FirstPersonController>()!;

    /// <summary>The level past its opening, the monster blind and away in the bathroom.</summary>
    private static (Timeline run, Enemy monster) Level()
    {
        var run = Timeline.Start(GameSetup.RegisterScenes, 1);
        run.RunTo(GameController.OpeningSeconds + 0.2);
        var monster = EngineObject.FindObjectOfType<Enemy>()!;
        monster.canSeePlayer = false;
        Warp(monster, new Vector3(21, Y, -6), 0f);
        return (run, monster);
    }

    private static void Warp(Enemy monster, Vector3 at, float yaw)
    {
        monster.GetComponent<NavMeshAgent>()!.Warp(at);
        monster.transform.rotation = Mathf.Euler(0, yaw, 0);
        Physics.SyncTransforms();
    }

    /// <summary>Stands the player at the hiding place's way in, looking at it, and presses the use key.</summary>
    private static HidingPlace GoIn(Timeline run, string id)
    {
        var place = SceneObjects.Find(id)!.GetComponent<HidingPlace>()!;
        var outside = place.outside!;
        Player!.transform.SetPositionAndRotation(outside.position, outside.rotation);
        // Eyes towards the hiding place's middle (a bed's low side, a wardrobe's doors).
        var aim = place.transform.position + new Vector3(0, place.kind == HidingKind.UnderBed ? 0.15f : 1.2f, 0) - Walker.head!.position;
        float pitch = -MathF.Atan2(aim.Y, new Vector2(aim.X, aim.Z).Length()) * Mathf.Rad2Deg;
        Walker.head.localRotation = Mathf.Euler(pitch, 0, 0);
        Physics.SyncTransforms();
        run.Run(0.2);
        run.Press(KeyCode.F);
        run.Run(1.0);
        return place;
    }

    [Fact]
    public void The_use_key_takes_the_player_into_a_hiding_place_and_out_again()
    {
        var (run, _) = Level();
        using var _run = run;
        foreach (var id in new[] { Wardrobe, Bed })
        {
            var place = GoIn(run, id);
            Assert.Equal(HidingPlace.Phase.Hidden, place.phase);
            Assert.False(Walker.canWalk);
            var eyes = Walker.head!.position;
            var inside = place.inside!.position;
            Assert.True(Vector2.Distance(new(eyes.X, eyes.Z), new(inside.X, inside.Z)) < 0.05f, $"{id}: eyes at {eyes}");
            Assert.Equal(place.eyeHeight, eyes.Y - Y, 1);
            Assert.Equal(0f, place.doorsOpen);

            // Held still: W does nothing; looking about stops short of turning round.
            run.Hold(KeyCode.W);
            Input.Feed.MouseMove(new Vector2(3000, 0));
            run.Run(0.5);
            run.Release(KeyCode.W);
            Assert.True(Vector3.Distance(eyes, Walker.head.position) < 0.05f, $"{id}: moved to {Walker.head.position}");
            float turned = Vector3.Dot(Walker.transform.forward, place.inside.forward);
            Assert.True(turned > 0.4f, $"{id}: turned round ({turned:0.00})");

            run.Press(KeyCode.F);
            run.Run(1.0);
            Assert.Equal(HidingPlace.Phase.Empty, place.phase);
            Assert.True(Walker.canWalk);
            Assert.True(Vector3.Distance(Player!.transform.position, place.outside!.position) < 0.1f);
            Assert.Equal(1.6f, Walker.head.position.Y - Player.transform.position.Y, 1);
            run.Hold(KeyCode.S);
            run.Run(0.5);
            run.Release(KeyCode.S);
            Assert.True(Vector3.Distance(Player.transform.position, place.outside.position) > 0.4f, $"{id}: cannot walk after coming out");
        }
        Assert.Equal(0, run.Engine.ErrorCount);
    }

    /// <summary>The torch goes out once the player is hidden (a wardrobe's doors swing shut on a dark view through
    /// the slats, not on a glare) and comes back on as they leave; the phase rides along to show when.</summary>
    [Theory]
    [InlineData(Wardrobe)]
    [InlineData(Bed)]
    public void The_torch_is_out_while_hidden_and_back_on_when_leaving(string id)
    {
        var (run, _) = Level();
        using var _run = run;
        var place = GoIn(run, id);
        run.Press(KeyCode.F);
        run.Run(1.0);
        Assert.Equal(HidingPlace.Phase.Empty, place.phase);
        var torch = Walker.head!.Find(PlayerStart.TorchName)!.gameObject.GetComponent<Light>()!;
        Assert.True(torch.enabled);

        double t0 = run.Now;
        run.At(t0 + 0.2, () => run.Press(KeyCode.F));
        run.At(t0 + 2.0, () => run.Press(KeyCode.F));
        bool wardrobe = id == Wardrobe;
        run.Check(() => (place.phase, torch.enabled),
            (t0 + 0.1, (HidingPlace.Phase.Empty, true)),
            (t0 + 0.3, (wardrobe ? HidingPlace.Phase.GoingIn : HidingPlace.Phase.Hidden, wardrobe)),
            (t0 + 0.9, (HidingPlace.Phase.Hidden, false)),
            (t0 + 1.9, (HidingPlace.Phase.Hidden, false)),
            (t0 + 2.1, (wardrobe ? HidingPlace.Phase.ComingOut : HidingPlace.Phase.Empty, true)),
            (t0 + 3.0, (HidingPlace.Phase.Empty, true)));

        // Caught in there (the player switched off, as the attack does): the torch is not left out for good.
        run.Press(KeyCode.F);
        run.Run(1.0);
        Assert.False(torch.enabled);
        Player!.SetActive(false);
        run.Frame();
        Assert.True(torch.enabled);
        Assert.Equal(HidingPlace.Phase.Empty, place.phase);
    }

    public static TheoryData<string, string> HintCases => new()
    {
        // how the player goes in → the line once they are hidden
        { "F", "Press F to come out of hiding." },
        { "rebound G", "Press G to come out of hiding." },   // the use key as bound now
        { "pad A", "Press A to come out of hiding." },       // the pad in hand names its button
    };

    /// <summary>Once hidden the player is told what to press to come out, as they play now; the line goes as
    /// they come out.</summary>
    [Theory]
    [MemberData(nameof(HintCases))]
    public void Hidden_the_player_is_told_how_to_come_out_and_the_line_goes_when_they_do(string way, string line)
    {
        var (run, _) = Level();
        using var _run = run;
        var message = TextPopup.Instance!.messageUI!;
        run.Run(10);                                          // the waking line has gone
        Assert.False(message.gameObject.activeSelf);
        if (way == "rebound G") Bindings.Rebind(GameAction.Interact, KeyCode.G);
        var place = SceneObjects.Find(Wardrobe)!.GetComponent<HidingPlace>()!;
        Player!.transform.SetPositionAndRotation(place.outside!.position, place.outside.rotation);
        var aim = place.transform.position + new Vector3(0, 1.2f, 0) - Walker.head!.position;
        Walker.head.localRotation = Mathf.Euler(-MathF.Atan2(aim.Y, new Vector2(aim.X, aim.Z).Length()) * Mathf.Rad2Deg, 0, 0);
        Physics.SyncTransforms();
        run.Run(0.2);
        void Use()
        {
            if (way == "pad A") Input.Feed.TapPad(GamepadButton.South);
            else run.Press(way == "rebound G" ? KeyCode.G : KeyCode.F);
        }
        if (way == "pad A") Input.Feed.PadConnected("Test pad");
        Use();
        run.Run(1.0);
        Assert.Equal(HidingPlace.Phase.Hidden, place.phase);
        Assert.True(message.gameObject.activeSelf);
        Assert.Equal(line, message.text);

        Use();
        run.Run(1.0);
        Assert.Equal(HidingPlace.Phase.Empty, place.phase);
        Assert.False(message.gameObject.activeSelf);
        Assert.Equal(0, run.Engine.ErrorCount);
    }

    /// <summary>The bedroom's cupboard wears the hint hand but is no place to hide: its first touch says so, and
    /// what cupboards are for.</summary>
    [Fact]
    public void The_hinted_cupboards_first_touch_says_it_is_for_searching_and_where_to_hide()
    {
        var (run, _) = Level();
        using var _run = run;
        var hand = SceneObjects.Find("House/Bedroom wardrobe")!.GetComponentInChildren<Duskward.Game.Interaction.ShowHand>()!;
        Assert.Null(SceneObjects.Find("House/Bedroom wardrobe")!.GetComponentInChildren<HidingPlace>(true));
        run.Run(0.5);
        hand.OnInteract();
        run.Frame();
        var message = TextPopup.Instance!.messageUI!;
        Assert.True(message.gameObject.activeSelf);
        Assert.StartsWith("Cupboards and drawers open at a touch", message.text);
        Assert.Contains("slatted doors", message.text);
    }

    // The hall wardrobe faces down the corridor (+X), its doors at x = 0.75. The monster stands on the corridor's
    // middle line, looking at the wardrobe or away from it, on patrol (walking on the way it looks) or already
    // chasing a player it saw go in. Shut doors stop its sight; a chase still goes to where the player is and
    // catches them if it gets there before it forgets them (0.8 s on a normal night).
    public static TheoryData<bool, bool, bool, float, bool> Cases => new()
    {
        // doors open, monster looks at it, chasing, metres from the doors, caught
        { false, true, false, 4f, false },
        { true, true, false, 4f, true },
        { false, false, false, 4f, false },
        { true, false, false, 4f, false },
        { false, true, true, 1.2f, true },
        { true, true, true, 1.2f, true },
        { false, false, true, 1.2f, true },
        { true, false, true, 1.2f, true },
        // From afar a chase runs out behind shut doors; through open ones it goes on seeing the player.
        { false, true, true, 5f, false },
        { true, true, true, 5f, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hidden_in_a_wardrobe_the_player_is_found_only_through_open_doors_or_by_a_chase_that_arrives_in_time(
        bool doorsOpen, bool looking, bool chasing, float distance, bool caught)
    {
        var (run, monster) = Level();
        using var _run = run;
        var place = GoIn(run, Wardrobe);
        Assert.Equal(HidingPlace.Phase.Hidden, place.phase);
        place.HoldDoorsOpen(doorsOpen);
        run.Run(0.5);

        float x = 0.75f + distance;
        // On patrol it walks the way it looks, to a point beyond where it stands.
        monster.waypoints = [SceneObjects.Find("Waypoints/Waypoint 1")!.transform];
        monster.waypoints[0].position = new Vector3(looking ? 2.2f : 20f, Y, 2f);
        Warp(monster, new Vector3(x, Y, 2f), looking ? -90f : 90f);
        monster.canSeePlayer = true;
        if (chasing) monster.EyesTrigger();   // it saw the player go in
        run.Run(6);

        Assert.Equal(caught, _caught > 0);
        Assert.Equal(caught, !Player.IsAlive() || !Player!.activeInHierarchy);
        if (!caught) Assert.Equal(HidingPlace.Phase.Hidden, place.phase);
    }

    [Fact]
    public void Under_the_bed_the_monster_beside_it_does_not_see_the_player()
    {
        var (run, monster) = Level();
        using var _run = run;
        var place = GoIn(run, Bed);
        Assert.Equal(HidingPlace.Phase.Hidden, place.phase);
        // Standing at the bed's side where the player crawled in, looking down at where they lie.
        var head = Walker.head!.position;
        var at = place.outside!.position;
        monster.waypoints = [SceneObjects.Find("Waypoints/Waypoint 1")!.transform];
        monster.waypoints[0].position = at;
        Warp(monster, at, MathF.Atan2(head.X - at.X, head.Z - at.Z) * Mathf.Rad2Deg);
        monster.canSeePlayer = true;
        run.Run(4);
        Assert.Equal(0, _caught);
        Assert.Equal("isWalking", monster.currentState);
    }
}
