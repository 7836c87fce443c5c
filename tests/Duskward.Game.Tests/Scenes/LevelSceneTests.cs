using System.Numerics;
using Duskward.Game.Flow;
using Duskward.Game.Level;
using Duskward.Game.Monsters;
using Duskward.Game.SceneData;
using Duskward.Game.Scenes;
using Duskward.Game.Translation;
using Duskward.Platform;
using Duskward.Testing;

namespace Duskward.Game.Tests.Scenes;

/// <summary>The level's house as the player and the monster meet it.</summary>
public class LevelSceneTests
{
    public LevelSceneTests()
    {
        GameSetup.RegisterResources();
    }

    private static Engine StartLevel() => TestEngine.Start(GameSetup.RegisterScenes, scene: 1);

    private static Transform Player() => GameObject.FindWithTag("Player")!.transform;

    [Fact]
    public void The_player_wakes_standing_at_the_start_pose_and_stays_there()
    {
        using var e = StartLevel();
        e.RunSeconds(3f);
        var p = Player().position;
        Assert.InRange(p.Y, HouseLayout.FloorY - 0.02f, HouseLayout.FloorY + 0.05f);
        // Height is zeroed on both sides, so this measures horizontal drift only; the line above
        // bounds the height.
        Assert.InRange(Vector3.Distance(new Vector3(p.X, 0, p.Z), new Vector3(11, 0, 9)), 0f, 0.05f);
        var forward = Player().forward;
        // A Z below -0.99 allows about 8 degrees either side of due south.
        Assert.True(forward.Z < -0.99f, $"facing {forward}");
        Assert.Equal(0, e.ErrorCount);
    }

    [Fact]
    public void Walking_south_stops_at_the_bedroom_wall()
    {
        using var e = StartLevel();
        e.RunSeconds(6.1f);                 // the opening holds the player still
        Input.Feed.KeyDown(KeyCode.W);
        e.RunSeconds(6f);
        // Reaching the wall from z = 9 takes about 4.5 units of walking, which the six seconds
        // must cover.
        var p = Player().position;
        // The bedroom's south wall runs along z = 4 (0.1 thick each side); the doorway is at x 8.9..10.1.
        Assert.InRange(p.Z, 4.1f + 0.25f, 4.1f + 0.5f);
        Assert.InRange(p.X, 10.5f, 11.6f);   // the start yaw is a degree off south: it slides a little along the wall
    }

    // Walking at the bedroom doorway (x 8.9..10.1 in the wall along z = 4) from the bedroom, W held for 2 s: a
    // player who aims a little off the opening, or comes at the wall beside it at an angle, slides along the
    // frame and through instead of stopping dead against it.
    [Theory]
    [InlineData(9.95f, 5.0f, 9.95f, "straight on, the body a quarter over the right frame")]
    [InlineData(9.05f, 5.0f, 9.05f, "straight on, the body a quarter over the left frame")]
    [InlineData(10.1f, 5.0f, 10.1f, "straight on, the middle of the body on the frame's edge")]
    [InlineData(11.5f, 4.8f, 9.5f, "at a slant into the wall beside the doorway")]
    [InlineData(8.4f, 5.2f, 9.5f, "at a slant from the other side")]
    // Square on into the wall just beside the doorway, the whole body off the opening: it steps over and goes through.
    [InlineData(8.6f, 5.0f, 8.6f, "straight on, the body wholly beside the left frame")]
    [InlineData(10.4f, 5.0f, 10.4f, "straight on, the body wholly beside the right frame")]
    public void Walking_into_a_door_frame_slides_the_player_through_the_doorway(float x, float z, float towardsX, string how)
    {
        using var e = StartLevel();
        e.RunSeconds(6.5f);
        var player = Player();
        var d = new Vector3(towardsX - x, 0, 2f - z);
        player.SetPositionAndRotation(new Vector3(x, HouseLayout.FloorY, z), Mathf.Euler(0, MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg, 0));
        Input.Feed.KeyDown(KeyCode.W);
        e.RunSeconds(2f);
        var p = player.position;
        Assert.True(p.Z < 3.6f, $"{how}: stopped at {p}");
        Assert.InRange(p.X, 8.9f + 0.25f, 10.1f - 0.25f);
    }

    [Fact]
    public void The_navigation_reaches_every_open_room_but_not_the_study()
    {
        using var e = StartLevel();
        var path = new NavMeshPath();
        var start = new Vector3(11, HouseLayout.FloorY, 8);
        foreach (var w in LevelScene.Describe().Entries.OfType<Waypoint>().Select(w => w.Position))
        {
            Assert.True(NavMesh.CalculatePath(start, w, path), $"to {w}");
            Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        }

        var study = new Vector3(3, HouseLayout.FloorY, 8);
        // The return value is ignored because the status is what tells a partial path from an
        // invalid one.
        NavMesh.CalculatePath(start, study, path);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);

        // This start lies outside the house, off the walkable floor, so not even a partial path
        // exists.
        NavMesh.CalculatePath(new Vector3(40, HouseLayout.FloorY, 40), start, path);
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
    }

    [Fact]
    public void Walls_block_sight_between_rooms()
    {
        using var e = StartLevel();
        e.Tick();
        var eyes = new Vector3(11, HouseLayout.FloorY + 1.6f, 8);
        // The line crosses z = 4.1 at about x = 11.3, clear of the doorway, so it must meet solid
        // wall.
        Assert.True(Physics.Linecast(eyes, new Vector3(12, HouseLayout.FloorY + 1.6f, -5), out var hit));
        // stopped at the bedroom's south wall (or what hangs on it), nowhere beyond
        Assert.InRange(hit.point.Z, 4f, 4.2f);
    }

    [Fact]
    public void After_the_opening_Escape_frees_the_mouse_and_holds_the_player_until_pressed_again()
    {
        using var e = StartLevel();
        e.RunSeconds(6.1f);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        Input.Feed.TapKey(KeyCode.Escape);
        e.Tick();
        e.Tick();
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        Assert.True(Cursor.visible);
        var before = Player().position;
        Input.Feed.KeyDown(KeyCode.W);
        e.RunSeconds(1f);
        Assert.True(Vector3.Distance(before, Player().position) < 0.01f);
        // W is still held down from before, so this second press alone must let the player move
        // again.
        Input.Feed.TapKey(KeyCode.Escape);
        e.Tick();
        e.Tick();
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        e.RunSeconds(1f);
        Assert.True(Vector3.Distance(before, Player().position) > 1f);
    }

    [Fact]
    public void Once_the_opening_is_over_the_player_is_told_what_to_do_once()
    {
        using var run = Timeline.Start(GameSetup.RegisterScenes, scene: 1);
        SceneObjects.Find("Monster")!.GetComponent<Enemy>()!.canSeePlayer = false;
        string wake = Localization.GetTranslatedText(TextKeys.WakeUp)!;
        Assert.Contains("front door", wake);
        var message = TextPopup.Instance!.messageUI!;
        // Each row is a time in seconds with the expected visibility and text match. The text
        // stays set after the popup hides, so only the first value turns false at 16.0.
        run.Check(() => (message.gameObject.activeInHierarchy, message.text == wake),
            (5.9, (false, false)),    // the opening
            (6.7, (true, true)),
            (12.3, (true, true)),
            (16.0, (false, true)),    // faded out
            (40.0, (false, true)));   // and not again
        Assert.Equal(0, run.Engine.ErrorCount);
    }

    [Fact]
    public void A_hint_the_player_brought_up_at_once_is_not_covered_by_the_wake_up_line()
    {
        using var run = Timeline.Start(GameSetup.RegisterScenes, scene: 1);
        SceneObjects.Find("Monster")!.GetComponent<Enemy>()!.canSeePlayer = false;
        var message = TextPopup.Instance!.messageUI!;
        // Stops after the opening but before 6.7, when the wake-up line would otherwise be
        // showing.
        run.RunTo(6.1);
        TextPopup.Instance.ShowText("The wire hums with current.", 3f, 2f);   // a touch in the first moment
        run.Check(() => (message.gameObject.activeInHierarchy, message.text),
            (6.7, (true, "The wire hums with current.")),
            (8.0, (true, "The wire hums with current.")),
            (12.0, (false, "The wire hums with current.")));
    }
}
