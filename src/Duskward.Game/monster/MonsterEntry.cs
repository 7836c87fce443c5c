using System.Numerics;
using Duskward.Game.Level;
using Duskward.Game.SceneData;
using Duskward.Platform;

namespace Duskward.Game.Monsters;

/// <summary>
/// The monster in a scene: where it stands, the waypoints it patrols (in the order given) and the level values of
/// its behaviour and vision. Every value left out keeps the component's default. Its vision looks for the head of
/// <see cref="Player"/>.
/// </summary>
public sealed record MonsterEntry(string Id, Vector3 Position, float Yaw, Ref<PlayerStart> Player, IReadOnlyList<Ref<Waypoint>> Waypoints)
    : SceneEntry(Id)
{
    public bool CanSeePlayer { get; init; } = true;
    public float WalkSpeed { get; init; } = 0.9f;
    public float RunSpeed { get; init; } = 4.5f;
    public float AttackSpeed { get; init; } = 2f;
    public float ForgetTime { get; init; } = 3f;
    public bool RandomWaypoint { get; init; }
    public float CloseDistance { get; init; } = 1f;
    public float DetectRadius { get; init; } = 2f;
    public float MaxRadius { get; init; } = 10f;
    public float MaxAngle { get; init; } = 50f;
    public float RefreshRate { get; init; } = 0.05f;

    public override void Build(GameObject go, SceneBuild scene)
    {
        go.transform.SetPositionAndRotation(Position, Mathf.Euler(0, Yaw, 0));
        var enemy = Monster.Build(go);
        enemy.canSeePlayer = CanSeePlayer;
        enemy.walkSpeed = WalkSpeed;
        enemy.runSpeed = RunSpeed;
        enemy.attackSpeed = AttackSpeed;
        enemy.forgetTime = ForgetTime;
        enemy.randomWaypoint = RandomWaypoint;
        enemy.closeDistance = CloseDistance;
        var sight = go.GetComponent<LineOfSight>()!;
        sight.detectRadius = DetectRadius;
        sight.maxRadius = MaxRadius;
        sight.maxAngle = MaxAngle;
        sight.refreshRate = RefreshRate;
    }

    public override void Link(GameObject go, SceneBuild scene)
    {
        go.GetComponent<Enemy>()!.waypoints = Waypoints.Select(w => scene.ObjectOf(this, w).transform).ToArray();
        var player = scene.ObjectOf(this, Player).transform;
        go.GetComponent<LineOfSight>()!.targetPoint = player.Find("Head") ?? player;
    }
}
