using System.Numerics;
using Jitter2.Dynamics;

namespace Duskward.Platform;

/// <summary>How a force added to a rigid body acts.</summary>
public enum ForceMode
{
    /// <summary>A continuous force (newtons) over the next physics step; mass considered.</summary>
    Force,
    /// <summary>A continuous acceleration over the next physics step; mass ignored.</summary>
    Acceleration,
    /// <summary>An instant change of momentum; the velocity changes at once by impulse / mass.</summary>
    Impulse,
    /// <summary>An instant change of velocity; mass ignored.</summary>
    VelocityChange,
}

/// <summary>How a dynamic body meets what it flies into.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Contacts are found where the body stands after each step: a small, fast body can pass through a
    /// thin wall between two steps.</summary>
    Discrete,
    /// <summary>As discrete, and a body whose centre crossed the surface of anything that is not a dynamic body
    /// during a step is put back on the side it came from, its speed into the surface taken away (or turned
    /// back, as bouncy as the two colliders are).</summary>
    Continuous,
}

/// <summary>World axes along or about which a rigid body may not move.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Puts an object under the physics simulation. Colliders on the object and its descendants (down to the next
/// rigid body) make up its shape. A kinematic body follows its transform and pushes others; a dynamic body is
/// moved by gravity, forces and contacts and writes its world pose back to its transform after each step.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _maxAngularVelocity = 7f;

    /// <summary>Whether the body is kept from passing through walls between two steps (thrown things).</summary>
    public CollisionDetectionMode collisionDetectionMode = CollisionDetectionMode.Discrete;

    internal PhysicsWorld? world;
    internal BodyRecord? record;
    internal Vector3 storedVelocity, storedAngularVelocity;
    internal Vector3 pendingForce, pendingAcceleration, pendingTorque, pendingAngularAcceleration;
    internal bool forceQueued;
    private bool _neverSleep;
    // Pose written after the last two steps, for smoothing what the camera sees between steps.
    internal Vector3 previousStepPosition, stepPosition;
    internal bool hasStepPose;

    protected override void OnEnable() => PhysicsWorld.GetOrCreate()?.Register(this);

    protected override void OnDisable() => world?.Unregister(this);

    /// <summary>The Jitter body, after binding any colliders still waiting; null while not in a world.</summary>
    private RigidBody? Body
    {
        get
        {
            if (record is null) return null;
            world!.EnsureResolved();
            return record?.body;
        }
    }

    /// <summary>Keeps the body awake however still it stands (the player's body).</summary>
    internal bool neverSleep
    {
        get => _neverSleep;
        set { _neverSleep = value; world?.ApplySettings(this); }
    }

    public float mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-6f);
            world?.MarkMassDirty(this);
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value) return;
            _useGravity = value;
            if (record is not null) record.body.AffectedByGravity = value;
        }
    }

    /// <summary>Kinematic bodies follow their transform and ignore forces; switching it off hands the body to
    /// the simulation from its current pose.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (record is not null)
            {
                world!.Sync();
                world.ApplySettings(this);
            }
        }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set { _constraints = value; world?.ApplySettings(this); }
    }

    public bool freezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Linear drag per second (0 = none).</summary>
    public float drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); world?.ApplySettings(this); }
    }

    /// <summary>Angular drag per second.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); world?.ApplySettings(this); }
    }

    /// <summary>The fastest the body may spin, in radians per second; a faster spin, from a torque or a contact,
    /// is cut to it. Small bodies have little inertia, so without a limit a modest torque impulse would spin them
    /// thousands of times a second.</summary>
    public float maxAngularVelocity
    {
        get => _maxAngularVelocity;
        set
        {
            _maxAngularVelocity = float.IsNaN(value) ? 0f : MathF.Max(0f, value);
            if (Body is { } b) LimitSpin(b);
        }
    }

    /// <summary>Cuts the body's spin to <see cref="maxAngularVelocity"/>.</summary>
    internal void LimitSpin(RigidBody body)
    {
        var w = body.AngularVelocity;
        float limit = _maxAngularVelocity;
        float sq = w.X * w.X + w.Y * w.Y + w.Z * w.Z;
        if (sq > limit * limit) body.AngularVelocity = w * (limit / MathF.Sqrt(sq));
    }

    public Vector3 velocity
    {
        get => Body is { } b ? b.Velocity.ToV() : storedVelocity;
        set
        {
            if (Body is { } b)
            {
                if (b.MotionType != MotionType.Dynamic) return; // kinematic bodies follow their transform
                b.Velocity = value.ToJ();
                if (value != Vector3.Zero) b.SetActivationState(true);
            }
            else storedVelocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 angularVelocity
    {
        get => Body is { } b ? b.AngularVelocity.ToV() : storedAngularVelocity;
        set
        {
            if (Body is { } b)
            {
                if (b.MotionType != MotionType.Dynamic) return;
                b.AngularVelocity = value.ToJ();
                LimitSpin(b);
                if (value != Vector3.Zero) b.SetActivationState(true);
            }
            else storedAngularVelocity = value;
        }
    }

    /// <summary>World position of the body (its transform's position).</summary>
    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>Moves the body to a position (kinematic bodies are meant to be moved this way).</summary>
    public void MovePosition(Vector3 p) => transform.position = p;

    public void MoveRotation(Quaternion q) => transform.rotation = q;

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force at the centre of the body. Impulses and velocity changes act at once; forces and
    /// accelerations over the next physics step. Kinematic bodies, and bodies of inactive objects, ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || _isKinematic) return;
        var body = Body;
        switch (mode)
        {
            case ForceMode.Impulse:
            case ForceMode.VelocityChange:
                var dv = mode == ForceMode.Impulse ? force / _mass : force;
                if (body is null || body.MotionType != MotionType.Dynamic) return;
                body.Velocity += dv.ToJ();
                body.SetActivationState(true);
                break;
            case ForceMode.Force:
                pendingForce += force;
                world?.AddForced(this);
                break;
            case ForceMode.Acceleration:
                pendingAcceleration += force;
                world?.AddForced(this);
                break;
        }
    }

    /// <summary>Adds a torque about world axes. Impulse torque changes the angular velocity at once by the
    /// inverse inertia times the impulse.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque) || _isKinematic) return;
        var body = Body;
        switch (mode)
        {
            case ForceMode.Impulse:
            case ForceMode.VelocityChange:
                if (body is null || body.MotionType != MotionType.Dynamic) return;
                var dw = mode == ForceMode.Impulse ? PhysicsWorld.AngularDelta(body, torque) : torque;
                body.AngularVelocity += dw.ToJ();
                LimitSpin(body);
                body.SetActivationState(true);
                break;
            case ForceMode.Force:
                pendingTorque += torque;
                world?.AddForced(this);
                break;
            case ForceMode.Acceleration:
                pendingAngularAcceleration += torque;
                world?.AddForced(this);
                break;
        }
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    /// <summary>Adds a force at a world point: the force at the centre plus the torque of its lever arm.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - transform.position, force), mode);
    }

    public bool IsSleeping() => Body is { } b && !b.IsActive;

    public void WakeUp() => Body?.SetActivationState(true);

    public void Sleep() => Body?.SetActivationState(false);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
