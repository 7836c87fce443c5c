using Duskward.Game.Core;
using Duskward.Game.Level;
using Duskward.Game.Monsters;
using Duskward.Game.SceneData;
using Duskward.Platform;
using static Duskward.Game.Level.HouseLayout;

namespace Duskward.Game.Scenes;

public static partial class LevelScene
{
    /// <summary>
    /// The monster, starting in the bathroom's far corner and walking the patrol. Tuned so that being seen is deadly up close
    /// but can be survived from further off: it creeps on patrol at half the player's walking pace (its footsteps
    /// carry through the house) and charges only a little faster than the player walks; it sees 8 m in a cone of
    /// 45° either side (its glowing eyes show further than that in the dark) and notices someone right behind it;
    /// it gives a chase up 1.5 s after it last saw the player (a normal night's values: each difficulty has its own, from
    /// <see cref="Nights"/>). A player spotted from 6 m or more who breaks its line
    /// of sight at once — into a room and behind the wall beside the door — gets away; nearer, only a distraction helps.
    /// The attack plays at its clip's own pace, so the kill camera falls while the creature is still over it.
    /// </summary>
    static IEnumerable<SceneEntry> Monster()
    {
        var night = Nights.Of(Difficulties.Current);
        yield return new MonsterEntry("Monster", new(22.5f, FloorY, -8.5f), Yaw: 0f, Player: "Player",
            Waypoints: Patrol().Select(w => new Ref<Waypoint>(w.Id)).ToList())
        {
            WalkSpeed = night.WalkSpeed,
            RunSpeed = night.RunSpeed,
            AttackSpeed = 1.0f,
            ForgetTime = night.ForgetTime,
            MaxRadius = night.SightRange,
            MaxAngle = night.SightAngle,
        };
    }
}
