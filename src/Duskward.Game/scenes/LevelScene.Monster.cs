using Duskward.Platform;
using static Duskward.Game.HouseLayout;

namespace Duskward.Game;

public static partial class LevelScene
{
    /// <summary>The monster, starting in the bathroom and walking the patrol.</summary>
    static IEnumerable<SceneEntry> Monster()
    {
        yield return new MonsterEntry("Monster", new(21.0f, FloorY, -3.0f), Yaw: 0f, Player: "Player",
            Waypoints: Patrol().Select(w => new Ref<Waypoint>(w.Id)).ToList());
    }
}
