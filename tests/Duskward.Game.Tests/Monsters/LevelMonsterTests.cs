using System.Numerics;
using Duskward.Game.Core;
using Duskward.Game.Flow;
using Duskward.Game.Level;
using Duskward.Game.Monsters;
using Duskward.Game.SceneData;
using Duskward.Game.Scenes;
using Duskward.Game.Translation;
using Duskward.Game.Menus.Options;
using Duskward.Platform;
using Duskward.Platform.Audio;

namespace Duskward.Game.Tests.Monsters;

/// <summary>The monster in the level: its patrol through the house, its sight against the real player and the
/// walls, and whether a player it sees can get away.</summary>
public class LevelMonsterTests : IDisposable
{
    private const float Y = HouseLayout.FloorY;
    private int _caught;
    private readonly Action _onCaught;

    public LevelMonsterTests()
    {
        GameSetup.RegisterResources();
        _onCaught = () => _caught++;
        Enemy.onPlayerCaught += _onCaught;
    }

    public void Dispose()
    {
        Enemy.onPlayerCaught -= _onCaught;
        var rig = _enemy?.killCam?.transform.parent;
        if (rig is not null && rig.gameObject.IsAlive()) rig.gameObject.SetActive(false);
    }

    private Enemy? _enemy;
    private static GameObject Player => GameObject.FindWithTag("Player")!;

    /// <summary>The level, past its opening (the player is held still while the screen fades in).</summary>
    private Engine StartLevel()
    {
        var e = TestEngine.Start(GameSetup.RegisterScenes, 1);
        _enemy = SceneObjects.Find("Monster")!.GetComponent<Enemy>()!;
        e.RunSeconds(GameController.OpeningSeconds + 0.1f);
        return e;
    }

    /// <summary>Puts the monster and the player somewhere, as the next frame will find them.</summary>
    private void Place(Vector3 monster, float monsterYaw, Vector3 player, float playerYaw)
    {
        _enemy!.transform.SetPositionAndRotation(monster, Mathf.Euler(0, monsterYaw, 0));
        Player.transform.SetPositionAndRotation(player, Mathf.Euler(0, playerYaw, 0));
        Physics.SyncTransforms();
    }

    [Fact]
    public void A_level_value_the_entry_leaves_out_keeps_the_components_default()
    {
        var d = new SceneDescription("Test", default, null,
        [
            new PlayerStart("Player", new(0, 0, 0), 0f, Color.black),
            new Waypoint("Waypoint", new(4, 0, 0)),
            new MonsterEntry("Monster", new(2, 0, 0), 0f, "Player", [new Ref<Waypoint>("Waypoint")]) { WalkSpeed = 1.25f, MaxAngle = 30f },
        ]);
        using var e = TestEngine.Start(() => SceneBuild.Run(d));
        var monster = SceneObjects.Find("Monster")!;
        _enemy = monster.GetComponent<Enemy>()!;
        var sight = monster.GetComponent<LineOfSight>()!;
        var (enemyDefaults, sightDefaults) = (new Enemy(), new LineOfSight());

        Assert.Equal((1.25f, 30f), (_enemy.walkSpeed, sight.maxAngle));
        Assert.Equal((enemyDefaults.canSeePlayer, enemyDefaults.runSpeed, enemyDefaults.attackSpeed, enemyDefaults.forgetTime,
                      enemyDefaults.randomWaypoint, enemyDefaults.closeDistance),
                     (_enemy.canSeePlayer, _enemy.runSpeed, _enemy.attackSpeed, _enemy.forgetTime, _enemy.randomWaypoint, _enemy.closeDistance));
        Assert.Equal((sightDefaults.detectRadius, sightDefaults.maxRadius, sightDefaults.refreshRate),
                     (sight.detectRadius, sight.maxRadius, sight.refreshRate));
    }

    [Fact]
    public void It_patrols_every_open_room_in_list_order_and_never_the_shut_study()
    {
        using var e = StartLevel();
        // The player waits in the shut study, where nothing can see or reach them.
        Player.transform.position = new Vector3(3, Y, 8);
        var visited = new List<int> { _enemy!.currentWP };
        bool inStudy = false;
        for (int i = 0; i < 240 * 60; i++)
        {
            e.Tick();
            if (visited.Count == 0 || visited[^1] != _enemy!.currentWP) visited.Add(_enemy!.currentWP);
            var p = _enemy.transform.position;
            inStudy |= p.X < 6f && p.Z > 4f;
        }
        Assert.True(visited.Count >= 11, $"it only went to {string.Join(", ", visited)}");
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 0, 1 }, visited.Take(11));
        Assert.False(inStudy);
        Assert.Equal("isWalking", _enemy!.currentState);
        Assert.Equal(0, e.ErrorCount);
    }

    // Where a newcomer spends their first minute: where they wake, just inside the bedroom door, in its doorway,
    // and out in the corridor a couple of steps either way.
    public static TheoryData<Difficulty, string, float, float> FirstMinute => new()
    {
        { Difficulty.Normal, "where they wake", 11f, 9f },
        { Difficulty.Normal, "just inside the door", 9.5f, 5f },
        { Difficulty.Normal, "in the doorway", 9.5f, 3.6f },
        { Difficulty.Normal, "in the corridor outside the door", 9.5f, 2f },
        { Difficulty.Normal, "in the corridor, east of the door", 11.5f, 1.5f },
        { Difficulty.Hard, "in the doorway", 9.5f, 3.6f },
        { Difficulty.Hard, "in the corridor, east of the door", 11.5f, 1.5f },
        { Difficulty.Easy, "in the corridor outside the door", 9.5f, 2f },
    };

    [Theory]
    [MemberData(nameof(FirstMinute))]
    public void For_the_first_minute_the_patrol_keeps_out_of_sight_of_the_bedroom_door(Difficulty night, string place, float x, float z)
    {
        Difficulties.Override = night;
        using var e = StartLevel();
        Player.transform.position = new Vector3(x, Y, z);
        Physics.SyncTransforms();
        float range = _enemy!.GetComponent<LineOfSight>()!.maxRadius;
        var door = new Vector2(9.5f, 4f);
        float nearest = float.MaxValue;
        double firstPass = -1;
        // From the moment the player can move: a minute, and then until it first comes by.
        for (double t = 0; t < 180 && firstPass < 0; t += Engine.DefaultFrameDuration)
        {
            e.Tick();
            var p = _enemy.transform.position;
            float d = Vector2.Distance(new(p.X, p.Z), door);
            if (t < 60)
            {
                nearest = MathF.Min(nearest, d);
                Assert.True(_enemy.currentState == "isWalking", $"{night}, {place}: it saw the player {t:0.0} s after waking");
            }
            else if (d < range) firstPass = t;
        }
        Assert.True(nearest > 8f, $"{night}, {place}: within {nearest:0.0} m of the bedroom door in the first minute");
        if (night == Difficulty.Normal) Assert.True(firstPass > 0, $"{place}: it never came by the bedroom door in the first three minutes");
    }

    [Fact]
    public void Seen_from_the_edge_of_its_sight_the_player_is_warned_in_time_to_run()
    {
        using var e = StartLevel();
        e.Tick();
        var sight = _enemy!.GetComponent<LineOfSight>()!;
        var warning = EngineObject.FindObjectOfType<ChaseWarning>()!;
        var eyes = _enemy.GetComponent<MonsterEyes>()!;
        var heard = new List<string>();
        Action<AudioSource, AudioClip, bool> listen = (_, clip, _) => heard.Add(clip.name);
        AudioSource.playStarted += listen;
        try
        {
            // Down the corridor, just inside its sight; the player stands and waits.
            float range = sight.maxRadius - Monster.SightForward - 0.2f;
            Place(new Vector3(4 + range, Y, 2), -90f, new Vector3(4, Y, 2), 90f);
            double seenAt = -1, caughtAt = -1;
            for (double t = 0; t < 8 && caughtAt < 0; t += Engine.DefaultFrameDuration)
            {
                e.Tick();
                if (seenAt < 0 && warning.chaseShown) seenAt = t;
                if (_enemy.currentState == "isAttacking") caughtAt = t;
                if (seenAt >= 0 && t - seenAt is > 0.2 and < 0.3)
                {
                    Assert.True(warning.alpha > 0.5f, $"the warning shows at {warning.alpha:0.00}");
                    Assert.True(eyes.heat > 0.99f, "the eyes do not flare");
                    Assert.Contains(GameSounds.SeenSting.Name, heard);
                    Assert.Contains(GameSounds.MonsterScream.Name, heard);
                }
            }
            Assert.True(seenAt >= 0 && seenAt < 0.2, $"not seen at once ({seenAt:0.00} s)");
            Assert.True(caughtAt - seenAt >= 1.5, $"caught {caughtAt - seenAt:0.00} s after the warning");
        }
        finally { AudioSource.playStarted -= listen; }
    }

    // However near it is when it first sees the player (within its reach it catches them on the spot, with no chase
    // between), the player is told before the kill camera has had a moment: the sting and its caption, the shriek's
    // caption, the red glow and the eyes.
    [Theory]
    [InlineData("within its reach, face to face", 0.8f, 90f)]
    [InlineData("within its reach, the player facing away", 0.8f, -90f)]
    [InlineData("a stride away", 1.8f, 90f)]
    [InlineData("across a room", 4.5f, 90f)]
    public void However_near_it_is_when_it_sees_the_player_the_catch_is_announced(string name, float distance, float playerYaw)
    {
        Settings.Captions.Value = true;
        using var e = StartLevel();
        e.Tick();
        var warning = EngineObject.FindObjectOfType<ChaseWarning>()!;
        var heard = new List<string>();
        Action<AudioSource, AudioClip, bool> listen = (_, clip, _) => heard.Add(clip.name);
        AudioSource.playStarted += listen;
        try
        {
            Place(new Vector3(7 + distance, Y, 2), -90f, new Vector3(7, Y, 2), playerYaw);
            int caughtAt = -1, frame = 0;
            float glow = 0f, flare = 0f;
            for (; frame < 8 * 60 && (caughtAt < 0 || frame < caughtAt + 20); frame++)
            {
                e.Tick();
                glow = warning.alpha;
                flare = MathF.Max(flare, glow);
                if (caughtAt < 0 && _enemy!.currentState == "isAttacking") caughtAt = frame;
            }
            Assert.True(caughtAt >= 0, $"{name}: not caught");
            // It flared, and still glows a third of a second into the kill camera, where the eyes burn red.
            Assert.True(flare > 0.9f && glow >= warning.holdAlpha, $"{name}: the glow flared to {flare:0.00} and shows at {glow:0.00}");
            Assert.True(_enemy!.GetComponent<MonsterEyes>()!.heat > 0.99f, $"{name}: the eyes do not flare");
            Assert.Contains(GameSounds.SeenSting.Name, heard);
            var shown = string.Join(" | ", Captions.Instance.Shown);
            Assert.Contains(Localization.GetTranslatedText(TextKeys.CaptionSeen)!, shown);
            Assert.Contains(Localization.GetTranslatedText(TextKeys.CaptionShriek)!, shown);
        }
        finally { AudioSource.playStarted -= listen; }
    }

    // Where a newcomer waits by the room they woke in (in the corridor outside its door, in the doorway, just inside
    // it on either side of the door), on any seed: when the monster's rounds bring it by, it is told in time to run.
    public static TheoryData<Difficulty, int, float, float> ByTheBedroomDoor => new()
    {
        { Difficulty.Normal, 1, 9.5f, 2f },
        { Difficulty.Normal, 2, 9.5f, 3.6f },
        { Difficulty.Normal, 3, 9.5f, 5f },
        { Difficulty.Normal, 4, 8.6f, 4.6f },
        { Difficulty.Normal, 5, 10.4f, 4.6f },
        { Difficulty.Hard, 6, 9.5f, 2f },
        { Difficulty.Hard, 7, 9.5f, 5f },
    };

    [Theory]
    [MemberData(nameof(ByTheBedroomDoor))]
    public void Waiting_by_the_bedroom_door_the_player_is_warned_in_time_to_run(Difficulty night, int seed, float x, float z)
    {
        Difficulties.Override = night;
        Rand.InitState(seed);
        using var e = StartLevel();
        Player.transform.position = new Vector3(x, Y, z);
        Physics.SyncTransforms();
        var warning = EngineObject.FindObjectOfType<ChaseWarning>()!;
        double warnedAt = -1, caughtAt = -1;
        for (double t = 0; t < 240 && caughtAt < 0; t += Engine.DefaultFrameDuration)
        {
            e.Tick();
            if (warnedAt < 0 && warning.chaseShown) warnedAt = t;
            if (_enemy!.currentState == "isAttacking") caughtAt = t;
        }
        Assert.True(caughtAt > 0, $"{night} at ({x}, {z}): it never came for the player in four minutes");
        Assert.True(warnedAt >= 0 && caughtAt - warnedAt >= 1.5,
                    $"{night} at ({x}, {z}): caught at {caughtAt:0.0} s, {caughtAt - warnedAt:0.00} s after the warning");
    }

    public static TheoryData<string, Vector3, float, Vector3, bool> Sightings => new()
    {
        // Down the corridor, 5 m ahead of it: seen.
        { "ahead in the corridor", new(14, Y, 2), -90f, new(9, Y, 2), true },
        // Near enough, in its cone, but behind the kitchen wall.
        { "in the kitchen, behind the wall", new(11.5f, Y, 2), -90f, new(7.4f, Y, -1.2f), false },
        // Further than it sees.
        { "far down the corridor", new(14, Y, 2), -90f, new(4, Y, 2), false },
        // Right behind it: it notices.
        { "close behind it", new(14, Y, 2), -90f, new(14.8f, Y, 2), true },
        // Its face to the kitchen wall, its skull over the wall's edge, the player close on the other side: the
        // wall still hides them.
        { "nose to the wall", new(7.4f, Y, 0.45f), 180f, new(7.4f, Y, -1.0f), false },
    };

    [Theory]
    [MemberData(nameof(Sightings))]
    public void It_sees_the_player_only_in_its_cone_or_close_and_not_through_walls(string name, Vector3 monster, float yaw, Vector3 player, bool seen)
    {
        _ = name;
        using var e = StartLevel();
        e.Tick();
        Place(monster, yaw, player, 0f);
        e.RunSeconds(0.2f);
        Assert.Equal(seen, _enemy!.currentState is "isChasing" or "isAttacking");
    }

    /// <summary>Walks the player along <paramref name="route"/> (on the navigation mesh) for <paramref name="seconds"/>,
    /// turning them towards the next corner each frame.</summary>
    private static void Walk(Engine e, float seconds, params Vector3[] route)
    {
        var fpc = Player.GetComponent<FirstPersonController>()!;
        var path = new NavMeshPath();
        int leg = 0;
        for (float t = 0; t < seconds; t += Engine.DefaultFrameDuration)
        {
            var p = Player.transform.position;
            if (leg < route.Length && Vector2.Distance(new(p.X, p.Z), new(route[leg].X, route[leg].Z)) < 0.4f) leg++;
            if (leg < route.Length && Player.activeSelf)
            {
                NavMesh.CalculatePath(p, route[leg], path);
                var next = path.cornerCount > 1 ? path.GetCorner(1) : route[leg];
                Player.transform.rotation = Mathf.Euler(0, MathF.Atan2(next.X - p.X, next.Z - p.Z) * Mathf.Rad2Deg, 0);
                fpc.moveInput = new Vector2(0, 1);
            }
            else fpc.moveInput = Vector2.Zero;
            e.Tick();
        }
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(5f)]
    public void A_player_seen_from_afar_who_ducks_into_a_room_beside_the_door_gets_away(float distance)
    {
        using var e = StartLevel();
        e.Tick();
        Place(new Vector3(7 + distance, Y, 2), -90f, new Vector3(7, Y, 2), -90f);
        e.RunSeconds(0.3f);   // seen; a moment to react
        Assert.Equal("isChasing", _enemy!.currentState);
        // Into the kitchen and aside, behind the wall on the side the monster comes from.
        var player = Player;
        Walk(e, 5f, new Vector3(5.5f, Y, 0.5f), new Vector3(5.5f, Y, -0.8f), new Vector3(7.4f, Y, -1.2f));
        Assert.Equal("isWalking", _enemy.currentState);
        Assert.True(player.activeSelf);
        Assert.Equal(0, _caught);
    }

    [Fact]
    public void A_player_who_stays_where_they_are_seen_is_caught_and_sees_their_death()
    {
        using var e = StartLevel();
        e.Tick();
        Place(new Vector3(12, Y, 2), -90f, new Vector3(7, Y, 2), 90f);
        var killCam = _enemy!.killCam!.GetComponent<Camera>()!;
        var player = Player;
        e.RunSeconds(4f);
        Assert.False(player.activeSelf);
        Assert.Same(killCam, Camera.main);
        Assert.Equal(1, _caught);
        Assert.True(_enemy.killCam.GetComponent<Animation>()!.isPlaying);
        Assert.Equal(0, e.ErrorCount);
    }
}
