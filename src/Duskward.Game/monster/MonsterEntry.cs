using System.Numerics;
using Duskward.Game.Core;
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
    public bool? CanSeePlayer { get; init; }
    public float? WalkSpeed { get; init; }
    public float? RunSpeed { get; init; }
    public float? AttackSpeed { get; init; }
    public float? ForgetTime { get; init; }
    public bool? RandomWaypoint { get; init; }
    public float? CloseDistance { get; init; }
    public float? DetectRadius { get; init; }
    public float? MaxRadius { get; init; }
    public float? MaxAngle { get; init; }
    public float? RefreshRate { get; init; }

    public override void Build(GameObject go, SceneBuild scene)
    {
        go.transform.SetPositionAndRotation(Position, Mathf.Euler(0, Yaw, 0));
        var enemy = Monster.Build(go);
        if (CanSeePlayer is { } canSee) enemy.canSeePlayer = canSee;
        if (WalkSpeed is { } walk) enemy.walkSpeed = walk;
        if (RunSpeed is { } run) enemy.runSpeed = run;
        if (AttackSpeed is { } attack) enemy.attackSpeed = attack;
        if (ForgetTime is { } forget) enemy.forgetTime = forget;
        if (RandomWaypoint is { } random) enemy.randomWaypoint = random;
        if (CloseDistance is { } close) enemy.closeDistance = close;
        var sight = go.GetComponent<LineOfSight>()!;
        if (DetectRadius is { } detect) sight.detectRadius = detect;
        if (MaxRadius is { } radius) sight.maxRadius = radius;
        if (MaxAngle is { } angle) sight.maxAngle = angle;
        if (RefreshRate is { } refresh) sight.refreshRate = refresh;
    }

    public override void Link(GameObject go, SceneBuild scene)
    {
        go.GetComponent<Enemy>()!.waypoints = Waypoints.Select(w => scene.ObjectOf(this, w).transform).ToArray();
        var player = scene.ObjectOf(this, Player).transform;
        go.GetComponent<LineOfSight>()!.targetPoint = player.Find("Head") ?? player;
        // The player's heart listens for this monster, and their breath is caught after it gave up a chase.
        var body = player.gameObject.GetComponent<PlayerBody>() ?? player.gameObject.AddComponent<PlayerBody>();
        body.monster = go.GetComponent<Enemy>();
        body.heartbeatClip = GameSounds.Heartbeat;
        body.heavyBreaths = [.. GameSounds.HeavyBreathSounds.Select(s => s.Clip)];
        body.calmBreaths = [.. GameSounds.CalmBreathSounds.Select(s => s.Clip)];
    }
}
