using System.Numerics;
using Duskward.Game.Art;
using Duskward.Game.Core;
using Duskward.Game.Level;
using Duskward.Game.Monsters;
using Duskward.Game.SceneData;
using Duskward.Game.Scenes;
using Duskward.Platform;

namespace Duskward.Game.Tests.Scenes;

/// <summary>The supplies as the level holds them: the pickups lying about the house and the throws from the hand.</summary>
public class LevelSuppliesTests : IDisposable
{
    public LevelSuppliesTests()
    {
        Rand.InitState(17);   // the throw's spin
        GameSetup.RegisterResources();
    }

    public void Dispose()
    {
        Input.Feed.KeyUp(KeyCode.Q);
    }

    static Engine StartLevel() => TestEngine.Start(GameSetup.RegisterScenes, scene: 1);

    [Fact]
    public void Every_pickup_rests_on_something_and_a_touch_from_its_standing_point_reaches_it()
    {
        using var e = StartLevel();
        e.Tick();
        var pickups = LevelScene.Describe().Entries
            .Select(x => x switch
            {
                MeatPickup m => (x.Id, m.Reach),
                ClockPickup c => (x.Id, c.Reach),
                _ => (null!, default),
            })
            .Where(p => p.Id is not null).ToList();
        Assert.True(pickups.Count >= 4);
        const float range = 3f;   // how far a touch reaches by default
        foreach (var (id, reach) in pickups)
        {
            var go = SceneObjects.Find(id)!;
            var box = go.GetComponent<BoxCollider>()!;
            var centre = go.transform.TransformPoint(box.center);
            var eyes = reach + new Vector3(0, 1.6f, 0);
            Assert.True(Vector3.Distance(eyes, centre) < range - 0.2f, $"{id} is out of reach");
            Assert.True(Physics.Raycast(eyes, Vector3.Normalize(centre - eyes), out var hit, range), $"{id}: the touch meets nothing");
            Assert.True(hit.collider == box, $"{id}: the touch meets {hit.collider?.name} first");

            // Not floating: the surface under it is within a couple of centimetres of its bottom.
            Assert.True(Physics.Raycast(centre, -Vector3.UnitY, out var under, 1f), $"{id} hangs in the air");
            float bottom = centre.Y - box.size.Y / 2f;
            Assert.InRange(bottom - under.point.Y, -0.01f, 0.03f);
        }
    }

    [Fact]
    public void The_huds_meat_and_clock_buttons_show_the_saved_counts_and_at_0_the_faded_picture_until_an_advert_is_loaded()
    {
        PlayerPrefs.SetString("DataKey", SaveManager.Serialize(new GameData { TotalMeat = 0, TotalClock = 5 }));
        using var e = StartLevel();
        e.RunSeconds(6.5f);   // the on-screen controls appear when the opening is over
        var meat = SceneObjects.Find("UI/HUD/AndroidControls/Meat Button")!;
        var clock = SceneObjects.Find("UI/HUD/AndroidControls/Clock Button")!;
        Assert.Equal(("0", HudArt.MeatEmptyButton), (meat.GetComponentInChildren<Text>()!.text, meat.GetComponent<Image>()!.sprite));
        Assert.Equal(("5", HudArt.ClockButton), (clock.GetComponentInChildren<Text>()!.text, clock.GetComponent<Image>()!.sprite));

        SceneObjects.Find("Player/Head/Throw point")!.GetComponent<ThrowMeat>()!.OnRewardMeat();
        e.Tick();
        Assert.Equal(("1", HudArt.MeatButton), (meat.GetComponentInChildren<Text>()!.text, meat.GetComponent<Image>()!.sprite));
    }

    /// <summary>The height of the box's lowest corner: on the floor whichever way the throw's spin left it lying.</summary>
    static float Lowest(BoxCollider box)
    {
        float lowest = float.MaxValue;
        for (int c = 0; c < 8; c++)
        {
            var corner = box.center + box.size / 2 * new Vector3((c & 1) * 2 - 1, (c >> 1 & 1) * 2 - 1, (c >> 2 & 1) * 2 - 1);
            lowest = MathF.Min(lowest, box.transform.TransformPoint(corner).Y);
        }
        return lowest;
    }

    [Fact]
    public void Meat_thrown_in_the_level_leaves_the_hand_clear_of_the_player_and_lands_ahead()
    {
        using var e = StartLevel();
        e.RunSeconds(0.5f);
        var player = GameObject.FindWithTag("Player")!.transform;
        var from = player.position;
        Input.Feed.KeyDown(KeyCode.Q);
        e.Tick();
        Input.Feed.KeyUp(KeyCode.Q);
        var meat = Assert.Single(EngineObject.FindObjectsOfType<EnemyMeat>());
        var hand = SceneObjects.Find("Player/Head/Throw point")!.transform;
        Assert.Equal(hand.position, meat.transform.position);
        Assert.True(hand.IsChildOf(player.Find("Head")!));
        // Out of the player's body: the meat is 0.2 across, the body a capsule round the player's axis.
        var offset = hand.position - player.position;
        float fromAxis = new Vector2(offset.X, offset.Z).Length();
        Assert.True(fromAxis > player.gameObject.GetComponent<FirstPersonController>()!.capsuleRadius + 0.15f, $"the hand is {fromAxis} from the axis");

        e.RunSeconds(2f);
        Assert.Equal(0, SaveManager.Instance.gameData.TotalMeat);
        var at = meat.transform.position;
        float ahead = Vector3.Dot(at - from, player.forward);
        Assert.True(ahead > 2.5f, $"the meat came down {ahead} ahead, at {at}");
        Assert.InRange(Lowest(meat.GetComponent<BoxCollider>()!), HouseLayout.FloorY - 0.02f, HouseLayout.FloorY + 0.02f);   // on the floor, whichever side down
        Assert.InRange(Vector3.Distance(player.position, from), 0f, 0.05f);   // the throw did not push the player
        Assert.Equal(0, e.ErrorCount);
    }

    /// <summary>Standing with the face to a wall, where the hand reaches into it: (where, facing, the wall's face
    /// on the player's side, the way from the wall to the player).</summary>
    public static TheoryData<string, Vector2, float, float, Vector2> FaceToTheWall => new()
    {
        { "west outer wall", new Vector2(0.42f, 2f), -90f, 0.1f, Vector2.UnitX },
        { "east outer wall", new Vector2(23.58f, 2f), 90f, 23.9f, -Vector2.UnitX },
        { "south outer wall", new Vector2(10f, -9.58f), 180f, -9.9f, Vector2.UnitY },
        { "north outer wall", new Vector2(9f, 11.58f), 0f, 11.9f, -Vector2.UnitY },
        { "corridor wall", new Vector2(14f, 3.58f), 0f, 3.9f, -Vector2.UnitY },
    };

    [Theory]
    [MemberData(nameof(FaceToTheWall))]
    public void Meat_and_a_clock_thrown_with_the_face_to_a_wall_come_down_on_the_players_side_of_it(
        string wall, Vector2 spot, float yaw, float face, Vector2 towardsPlayer)
    {
        using var e = StartLevel();
        SceneObjects.Find("Monster")!.GetComponent<Enemy>()!.canSeePlayer = false;
        e.RunSeconds(6.5f);   // past the opening, which puts the player at the start
        SaveManager.Instance.gameData.TotalMeat = 1;
        SaveManager.Instance.gameData.TotalClock = 1;
        var player = GameObject.FindWithTag("Player")!.transform;
        player.SetPositionAndRotation(new Vector3(spot.X, HouseLayout.FloorY, spot.Y), Mathf.Euler(0, yaw, 0));
        Physics.SyncTransforms();
        e.Tick();
        foreach (var key in new[] { KeyCode.Q, KeyCode.E })
        {
            Input.Feed.KeyDown(key);
            e.Tick();
            Input.Feed.KeyUp(key);
        }
        e.RunSeconds(4f);

        var items = EngineObject.FindObjectsOfType<EnemyMeat>().Select(m => m.transform.position)
            .Concat(EngineObject.FindObjectsOfType<AlarmClock>().Select(c => c.transform.position)).ToList();
        Assert.Equal(2, items.Count);
        foreach (var at in items)
        {
            float inside = towardsPlayer.X != 0 ? (at.X - face) * towardsPlayer.X : (at.Z - face) * towardsPlayer.Y;
            Assert.True(inside > 0f, $"{wall}: thrown through the wall, to {at} (all: {string.Join(" ", items)}; player {player.position})");
            Assert.InRange(at.Y, HouseLayout.FloorY - 0.02f, HouseLayout.FloorY + 0.4f);   // down on the floor, not on the player
        }
        Assert.Equal(0, e.ErrorCount);
    }
}
