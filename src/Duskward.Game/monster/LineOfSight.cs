using System.Numerics;
using Duskward.Platform;

namespace Duskward.Game.Monsters;

/// <summary>
/// The monster's vision. At a fixed interval it looks for the player inside its cone (or within the near radius,
/// in any direction) and, when the line from its eyes meets the player before anything else, tells
/// <see cref="Enemy.EyesTrigger"/>. <see cref="isInLineOfSight"/> answers the same question, cone only, for any
/// other object. The cheap distance and angle tests come first; a line is cast only when they pass.
/// </summary>
public class LineOfSight : Component
{
    /// <summary>What the vision looks for; the player's object when left empty.</summary>
    public Transform? targetPoint;
    /// <summary>The eyes: origin of every distance test and line cast.</summary>
    public Transform? eyesPoint;
    public Enemy? enemy;
    /// <summary>Near radius: inside it the player is noticed in every direction.</summary>
    public float detectRadius = 2f;
    /// <summary>Sight range of the cone.</summary>
    public float maxRadius = 10f;
    /// <summary>Half-angle of the cone from the monster's forward axis, in degrees (0 to 90).</summary>
    public float maxAngle = 50f;
    /// <summary>Seconds between two checks for the player.</summary>
    public float refreshRate = 0.05f;
    /// <summary>Game time after which the next check is due.</summary>
    public float freshRate;

    private const string PlayerTag = "Player";

    protected override void Start()
    {
        if (targetPoint is null) targetPoint = GameObject.FindWithTag(PlayerTag)?.transform;
        enemy = GetComponent<Enemy>();
    }

    protected override void Update()
    {
        if (Time.time > freshRate) RayCasting();
    }

    /// <summary>Whether the monster sees <paramref name="targetObject"/>: inside the cone, and the first thing
    /// on the line from the eyes is that object's own collider.</summary>
    public bool isInLineOfSight(Transform targetObject)
    {
        var eyes = eyesPoint!.position;
        var target = targetObject.position;
        Measure(eyes, target, out float angle, out float distanceSq);
        if (!(distanceSq < maxRadius * maxRadius)) return false;
        if (angle > maxAngle) return false;
        return Physics.Linecast(eyes, target, out var hit) && hit.transform == targetObject;
    }

    /// <summary>One check for the player.</summary>
    private void RayCasting()
    {
        // Scheduled first, so a check that stops early still waits a whole interval.
        freshRate = Time.time + refreshRate;
        if (targetPoint is null || !targetPoint.gameObject.IsAlive()) return;

        var eyes = eyesPoint!.position;
        var target = targetPoint.position;
        Measure(eyes, target, out float angle, out float distanceSq);
        bool inCone = distanceSq < maxRadius * maxRadius && angle <= maxAngle;
        bool near = distanceSq < detectRadius * detectRadius;
        if (!inCone && !near) return;

        if (Physics.Linecast(eyes, target, out var hit) && hit.collider.gameObject.CompareTag(PlayerTag))
            enemy!.EyesTrigger();
    }

    /// <summary>The angle between the monster's forward axis and the direction to the target laid flat, and the
    /// squared distance from the eyes.</summary>
    private void Measure(Vector3 eyes, Vector3 target, out float angle, out float distanceSq)
    {
        var direction = Mathf.Normalized(target - eyes);
        angle = Mathf.Angle(transform.forward, new Vector3(direction.X, 0f, direction.Z));
        distanceSq = Vector3.DistanceSquared(eyes, target);
    }
}
