using System.Numerics;
using Duskward.Platform;

namespace Duskward.Game.Tests.Monsters;

/// <summary>What the monster sees. The monster stands at (10, 0, 10) facing +Z with its eyes 2 up; cases put
/// the player's head (or a piece of meat) at an offset from the eyes.</summary>
public class LineOfSightTests
{
    private static readonly Vector3 EyesAt = new(10, MonsterWorld.EyeHeight, 10);

    private static Vector3 At(float degrees, float distance)
        => new(MathF.Sin(degrees * Mathf.Deg2Rad) * distance, 0, MathF.Cos(degrees * Mathf.Deg2Rad) * distance);

    public enum Extra { None, WallAhead, WallBehind, Helmet, EyesTurned }

    public static TheoryData<string, Vector3, Extra, bool> PlayerCases => new()
    {
        // The near radius has no angle: behind, close, seen; a little farther, not.
        { "behind, within the near radius", new(0, -0.4f, -1.5f), Extra.None, true },
        { "behind, past the near radius", new(0, 0, -2.2f), Extra.None, false },
        // The cone: 50 degrees either side, strictly within 10 units.
        { "45 degrees at 9 units", At(45, 9), Extra.None, true },
        { "-45 degrees at 9 units", At(-45, 9), Extra.None, true },
        { "55 degrees at 9 units", At(55, 9), Extra.None, false },
        { "9.9 units ahead", new(0, 0, 9.9f), Extra.None, true },
        { "exactly 10 units ahead", new(0, 0, 10), Extra.None, false },
        // Only the direction is laid flat: high above and ahead counts as straight ahead, straight above as 0 degrees.
        { "high above and ahead", new(0, 6, 5), Extra.None, true },
        { "straight above", new(0, 3, 0), Extra.None, true },
        // The angle is the monster's own, not its eyes'.
        { "ahead, eyes turned away", new(0, 0, 6), Extra.EyesTurned, true },
        // Whatever the line meets first decides: a wall, even close; a collider of the player that is not tagged.
        { "ahead behind a wall", new(0, 0, 8), Extra.WallAhead, false },
        { "behind and close, behind a wall", new(0, -0.4f, -1.5f), Extra.WallBehind, false },
        { "a child collider tagged otherwise in the way", new(0, 0, 6), Extra.Helmet, false },
    };

    [Theory]
    [MemberData(nameof(PlayerCases))]
    public void The_player_is_seen_in_the_cone_or_close_by_when_the_line_reaches_them_first(string name, Vector3 offset, Extra extra, bool seen)
    {
        _ = name;
        using var w = MonsterWorld.Start(s =>
        {
            s.Waypoints = new[] { s.MonsterAt };   // it stays put
            s.PlayerAt = EyesAt + offset - new Vector3(0, MonsterWorld.HeadHeight, 0);
            if (extra == Extra.WallAhead) s.Walls.Add((new(8, 0, 14), new(12, 3, 14.2f)));
            if (extra == Extra.WallBehind) s.Walls.Add((new(8, 0, 9.1f), new(12, 3, 9.3f)));
            s.More = () =>
            {
                var world = GameObject.Find("Player")!;
                if (extra == Extra.Helmet)
                {
                    var helmet = GameObject.CreateChild("Helmet", world.transform.Find("Head")!);
                    helmet.AddComponent<SphereCollider>().radius = 0.45f;
                }
                if (extra == Extra.EyesTurned) GameObject.Find("Eyes")!.transform.localRotation = Mathf.Euler(0, 90, 0);
            };
        });
        w.Engine.RunFrames(2);
        Assert.Equal(seen, w.State is "isChasing" or "isAttacking");
        Assert.Equal(0, w.Engine.ErrorCount);
    }

    public static TheoryData<string, Vector3, Extra, bool, bool> ObjectCases => new()
    {
        { "ahead", new(0, -1, 5), Extra.None, false, true },
        // Objects get no near radius.
        { "2 units behind", new(0, -1, -2), Extra.None, false, false },
        { "55 degrees at 9 units", At(55, 9), Extra.None, false, false },
        { "exactly 10 units ahead", new(0, 0, 10), Extra.None, false, false },
        { "ahead behind a wall", new(0, -1, 8), Extra.WallAhead, false, false },
        // The collider hit must sit on the object's own transform.
        { "ahead, collider on a child", new(0, -1, 5), Extra.None, true, false },
    };

    [Theory]
    [MemberData(nameof(ObjectCases))]
    public void An_object_is_in_sight_only_inside_the_cone_with_its_own_collider_first(string name, Vector3 offset, Extra extra, bool onChild, bool seen)
    {
        _ = name;
        using var w = MonsterWorld.Start(s =>
        {
            s.Waypoints = new[] { s.MonsterAt };
            if (extra == Extra.WallAhead) s.Walls.Add((new(8, 0, 14), new(12, 3, 14.2f)));
        });
        w.Engine.Tick();
        var meat = MonsterWorld.Meat(EyesAt + offset, onChild);
        Assert.Equal(seen, w.Sight.isInLineOfSight(meat));
    }

    [Fact]
    public void The_player_is_looked_for_once_per_refresh_interval()
    {
        // Each check that sees the player puts the chase's countdown back up: count those jumps.
        using var w = MonsterWorld.Start(s =>
        {
            s.PlayerAt = s.MonsterAt + new Vector3(0, 0, 8);
            s.Enemy = e => { e.runSpeed = 0.2f; e.forgetTime = 10f; };
            s.Sight = l => l.refreshRate = 0.25f;
        });
        w.Engine.Tick();
        Assert.Equal("isChasing", w.State);
        int checks = 0;
        float last = w.Enemy.forgetPlayer;
        for (int i = 0; i < 180; i++)
        {
            w.Engine.Tick();
            if (w.Enemy.forgetPlayer > last) checks++;
            last = w.Enemy.forgetPlayer;
        }
        Assert.InRange(checks, 11, 12);   // 3 s at 0.25 s, each check on the first frame past its time
    }

    [Fact]
    public void A_target_that_was_destroyed_is_not_looked_for()
    {
        using var w = MonsterWorld.Start(s => s.PlayerAt = s.MonsterAt + new Vector3(0, 0, 30));
        w.Engine.Tick();
        EngineObject.Destroy(w.Player);
        w.Engine.RunFrames(10);
        Assert.Equal("isWalking", w.State);
        Assert.True(w.Sight.freshRate > w.Now - 0.1f, "the checks stopped");
        Assert.Equal(0, w.Engine.ErrorCount);
    }
}
