using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Duskward.Platform;

/// <summary>
/// Base of the physics shapes attached to scene objects. A collider belongs to the nearest enabled
/// <see cref="Rigidbody"/> on its own object or an ancestor; without one it is static level geometry.
/// Colliders join the physics world when enabled (or when their object becomes active) and leave it when
/// disabled or deactivated. The transform's world scale is taken into the shape's size.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps (<c>OnTriggerEnter</c>) but does not block bodies. Ray casts hit
    /// triggers while <see cref="Physics.queriesHitTriggers"/> says so.</summary>
    public bool isTrigger;

    /// <summary>Surface friction; a pair of colliders slides with the geometric mean of theirs, so a
    /// frictionless collider slides along everything.</summary>
    public float friction = 0.6f;

    /// <summary>Bounciness from 0 to 1; a pair bounces with the larger of theirs.</summary>
    public float bounciness;

    private Vector3 _center;

    // ---- state kept by the physics world ----
    internal PhysicsWorld? world;
    internal BodyRecord? record;
    internal RigidBodyShape? shape;
    internal bool registered;
    internal bool bindPending;
    internal int syncedVersion = -1;
    internal Vector3 builtScale;
    internal Vector3 builtOffset;
    internal Quaternion builtRotation = Quaternion.Identity;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>The rigid body this collider is part of, or null for static geometry.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            world?.EnsureResolved();
            return record?.rigidbody;
        }
    }

    /// <summary>World-space centre of the shape.</summary>
    public Vector3 worldCenter => transform.TransformPoint(_center);

    protected sealed override void OnEnable() => PhysicsWorld.GetOrCreate()?.Register(this);

    protected sealed override void OnDisable() => world?.Unregister(this);

    /// <summary>The Jitter shape for this collider at the given absolute world scale, centred on its own origin.</summary>
    internal abstract RigidBodyShape BuildShape(Vector3 scale);

    /// <summary>Size, radius or centre changed: rebuild the shape at the next synchronisation.</summary>
    protected void ShapeChanged() => world?.MarkRebuild(this);

    /// <summary>Local rotation of the shape about its centre (capsules along X or Z).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    internal static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}

/// <summary>An axis-aligned box in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full extents of the box in local units.</summary>
    public Vector3 size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal override RigidBodyShape BuildShape(Vector3 scale)
        => new BoxProxy(this, Positive(_size.X * scale.X), Positive(_size.Y * scale.Y), Positive(_size.Z * scale.Z));
}

/// <summary>A sphere; its radius grows with the largest axis of the world scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    internal override RigidBodyShape BuildShape(Vector3 scale)
        => new SphereProxy(this, Positive(_radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))));
}

/// <summary>A capsule along one local axis (0 = X, 1 = Y, 2 = Z); <see cref="height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    public float height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    /// <summary>The axis of the capsule: 0 = X, 1 = Y (default), 2 = Z.</summary>
    public int direction
    {
        get => _direction;
        set { _direction = Math.Clamp(value, 0, 2); ShapeChanged(); }
    }

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        float along = _direction switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
        float across = _direction switch
        {
            0 => MathF.Max(scale.Y, scale.Z),
            2 => MathF.Max(scale.X, scale.Y),
            _ => MathF.Max(scale.X, scale.Z),
        };
        float r = Positive(_radius * across);
        float length = MathF.Max(0f, _height * along - 2f * r);
        return new CapsuleProxy(this, r, length);
    }

    /// <summary>Local rotation that turns Jitter's Y-axis capsule onto the chosen axis.</summary>
    internal override Quaternion AxisRotation => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };
}

/// <summary>
/// What a contact-begin callback receives about the other side of a contact. The engine reuses the object for
/// the next report: read what you need during the callback, don't keep it.
/// </summary>
public sealed class Collision
{
    public Collider? collider { get; internal set; }
    public GameObject? gameObject => collider?.gameObject;
    public Transform? transform => collider?.transform;
    public Rigidbody? rigidbody => collider?.record?.rigidbody;
    /// <summary>Velocity of the other body relative to this one when the contact began.</summary>
    public Vector3 relativeVelocity { get; internal set; }
    /// <summary>A contact point in world space.</summary>
    public Vector3 point { get; internal set; }
    /// <summary>Contact normal pointing from the other collider towards this one.</summary>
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
