using System.Numerics;

namespace Duskward.Platform;

/// <summary>Base of the physics shapes attached to scene objects.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps but does not block bodies.</summary>
    public bool isTrigger;
}

/// <summary>What a contact-begin callback receives about the other side of a contact.</summary>
public sealed class Collision
{
    public Collider? collider { get; internal set; }
    public GameObject? gameObject => collider?.gameObject;
    public Transform? transform => collider?.transform;
    public Vector3 relativeVelocity { get; internal set; }
    public Vector3 point { get; internal set; }
    public Vector3 normal { get; internal set; }

    public Collision() { }

    public Collision(Collider? collider, Vector3 relativeVelocity = default, Vector3 point = default, Vector3 normal = default)
    {
        this.collider = collider;
        this.relativeVelocity = relativeVelocity;
        this.point = point;
        this.normal = normal;
    }
}
