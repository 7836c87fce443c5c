using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Duskward.Platform;

/// <summary>One Jitter body: a rigid body component with every collider bound to it, or one static collider.</summary>
internal sealed class BodyRecord
{
    public readonly RigidBody body;
    public readonly Rigidbody? rigidbody;
    public readonly Transform transform;
    /// <summary>The one collider of a static body; the body sits at its centre.</summary>
    public Collider? staticCollider;
    public readonly List<Collider> colliders = new(1);
    public int syncedVersion = -1;
    public int index;
    public bool massDirty;
    public bool wasActive;
    /// <summary>Taken out of the world; a pose change noted before that is ignored.</summary>
    public bool removed;

    public BodyRecord(RigidBody body, Rigidbody? rigidbody, Transform transform)
    {
        this.body = body;
        this.rigidbody = rigidbody;
        this.transform = transform;
    }
}

/// <summary>A transform the physics world watches: the bodies whose pose or colliders depend on it. A change of
/// the transform's pose puts it on the world's list of moved transforms, once until the next synchronisation.</summary>
internal sealed class PoseWatch
{
    public readonly PhysicsWorld world;
    public readonly List<BodyRecord> records = new(1);
    public bool queued;

    public PoseWatch(PhysicsWorld world) { this.world = world; }

    public void Changed()
    {
        if (queued) return;
        queued = true;
        world.NoteMoved(this);
    }
}

/// <summary>
/// The physics world of one engine, on Jitter2. Colliders and rigid bodies register when enabled; binding a
/// collider to its body happens lazily, before the next step or query. Transforms moved by code are pulled into
/// the world before every step and query (the watched transforms report a change; each transform's version
/// counter tells whether it still differs from the body); dynamic bodies
/// write their pose back to their transforms after each step. Contact-begin and trigger-enter callbacks are
/// collected during the step and delivered after it, so callbacks may freely change the world.
/// The engine makes its world when the first collider or rigid body wakes, and steps it after every fixed update.
/// Files: this one has registration, scene unloads and shutdown; PhysicsWorld.Sync.cs binding colliders to bodies
/// and pulling moved transforms in; PhysicsWorld.Step.cs the step and its contact and trigger callbacks;
/// PhysicsWorld.Queries.cs ray and line casts.
/// </summary>
internal sealed partial class PhysicsWorld : INarrowPhaseFilter
{
    public readonly Engine engine;
    public readonly World world;

    private readonly List<BodyRecord> _records = new();
    private readonly List<Collider> _pending = new();
    private readonly Dictionary<ulong, Collider> _shapes = new();
    private readonly List<Collider> _scratch = new();
    private readonly List<Rigidbody> _forced = new();
    private bool _dirty;

    internal PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        world = new World();
        world.Gravity = engine.PhysicsSettings.gravity.ToJ();
        // Jitter's default solver may take the contacts in a different order from one world to the next (the order
        // follows where its data lies in memory), and a last-bit difference in one contact grows into a different
        // run: a seeded playthrough must come out the same every time, so the contacts are solved in a fixed order.
        world.SolveMode = SolveMode.Deterministic;
        world.NarrowPhaseFilter = this;
        _preFilter = AcceptProxy;
        _postFilter = AcceptHit;
        _sweepFilter = AcceptSweep;
        StartPairTableSmall(world);
        Rehearse();
    }

    /// <summary>Slots the broad phase's table of overlapping pairs starts with here.</summary>
    internal const int PairTableSlots = 1024;

    /// <summary>
    /// Jitter visits every slot of its table of overlapping pairs in each step, and the table starts at 16384
    /// slots: 128 KB read per step, most of a headless frame of the house, where a few moving bodies make a handful of
    /// pairs. Started at <see cref="PairTableSlots"/> it costs a sixteenth of that; Jitter still doubles it
    /// (to its own size) once half of it is in use. The table is not reachable through Jitter's public surface,
    /// so this goes through reflection; if a later Jitter has no such table the world keeps its own size.
    /// </summary>
    private static void StartPairTableSmall(World world)
    {
        const System.Reflection.BindingFlags any = System.Reflection.BindingFlags.Instance |
            System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
        try
        {
            var tree = world.DynamicTree;
            var table = tree.GetType().GetField("potentialPairs", any)?.GetValue(tree);
            var resize = table?.GetType().GetMethod("Resize", any, new[] { typeof(int) });
            // A pruning pass looks at one slot in every PruningFraction; the table must have some for each pass.
            int fraction = tree.GetType().GetField("PruningFraction", any)?.GetValue(null) is int f ? f : 128;
            if (table is null || resize is null || tree.HashSetInfo.Count != 0 || PairTableSlots < 4 * fraction) return;
            resize.Invoke(table, new object[] { PairTableSlots });
        }
        catch (Exception ex) when (ex is System.Reflection.TargetInvocationException or MemberAccessException or ArgumentException)
        {
            // The world works with the table it has.
        }
    }

    /// <summary>The world of the running engine, if one was made.</summary>
    public static PhysicsWorld? Current => Engine.Current?.Physics;

    /// <summary>The world of the running engine, made on first use; null without an engine.</summary>
    public static PhysicsWorld? GetOrCreate() => Engine.Current?.PhysicsForBodies();

    public int BodyCount => _records.Count;

    public Vector3 Gravity
    {
        get => world.Gravity.ToV();
        set => world.Gravity = value.ToJ();
    }

    // ------------------------------------------------------------------ registration

    public void Register(Collider c)
    {
        if (c.registered) return;
        c.world = this;
        c.registered = true;
        QueueBind(c);
    }

    public void Unregister(Collider c)
    {
        if (!c.registered) return;
        Detach(c);
        ForgetIgnored(c);
        c.registered = false;
    }

    /// <summary>A collider's size or centre changed: build its shape again.</summary>
    public void MarkRebuild(Collider c)
    {
        if (!c.registered) return;
        Detach(c);
        QueueBind(c);
    }

    public void Register(Rigidbody rb)
    {
        if (rb.record is not null) return;
        rb.world = this;
        var t = rb.transform;
        var body = CreateBody();
        var rec = new BodyRecord(body, rb, t) { index = _records.Count };
        _records.Add(rec);
        Watch(t, rec);
        rb.record = rec;
        body.Tag = rec;
        body.Position = t.position.ToJ();
        body.Orientation = t.rotation.ToJ();
        rec.syncedVersion = t.version;
        ApplySettings(rb);
        body.Velocity = rb.storedVelocity.ToJ();
        body.AngularVelocity = rb.storedAngularVelocity.ToJ();
        rec.massDirty = true;
        rec.wasActive = true;
        Subscribe(body);

        // Colliders on this object and below now belong to this body.
        rb.gameObject.GetComponentsInChildren(false, _scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var c = _scratch[i];
            if (!c.registered || c.record == rec) continue;
            Detach(c);
            QueueBind(c);
        }
        _scratch.Clear();
        _dirty = true;
    }

    public void Unregister(Rigidbody rb)
    {
        var rec = rb.record;
        if (rec is null) return;
        rb.storedVelocity = rec.body.Velocity.ToV();
        rb.storedAngularVelocity = rec.body.AngularVelocity.ToV();
        _scratch.Clear();
        _scratch.AddRange(rec.colliders);
        for (int i = 0; i < _scratch.Count; i++)
        {
            Detach(_scratch[i]);
            QueueBind(_scratch[i]);
        }
        _scratch.Clear();
        RemoveRecord(rec);
        rb.record = null;
    }

    /// <summary>Pushes a rigid body's settings (motion type, gravity, constraints, damping) to its Jitter body.</summary>
    public void ApplySettings(Rigidbody rb)
    {
        var rec = rb.record;
        if (rec is null) return;
        var body = rec.body;
        var type = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != type)
        {
            body.MotionType = type;
            if (type == MotionType.Kinematic)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            body.SetActivationState(true);
        }
        body.AffectedByGravity = rb.useGravity;
        // Setting the allowed motion drops the solver's saved impulses: only when it changes.
        var axes = MotionAxesOf(rb.constraints);
        if (body.AllowedMotion != axes) body.AllowedMotion = axes;
        float dt = Time.fixedDeltaTime;
        body.Damping = (Mathf.Clamp01(1f - 1f / (1f + rb.drag * dt)), Mathf.Clamp01(1f - 1f / (1f + rb.angularDrag * dt)));
        body.DeactivationTime = rb.neverSleep ? TimeSpan.FromDays(1) : TimeSpan.FromSeconds(1);
    }

    public void MarkMassDirty(Rigidbody rb)
    {
        if (rb.record is null) return;
        rb.record.massDirty = true;
        _dirty = true;
    }

    public void AddForced(Rigidbody rb)
    {
        if (!rb.forceQueued)
        {
            rb.forceQueued = true;
            _forced.Add(rb);
        }
    }

    private static MotionAxes MotionAxesOf(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    private void QueueBind(Collider c)
    {
        _dirty = true;
        if (c.bindPending) return;
        c.bindPending = true;
        _pending.Add(c);
    }

    private void Subscribe(RigidBody body)
    {
        // Both bodies of a pair raise the event; the first body's handler records it.
        body.BeginCollide += arbiter =>
        {
            if (arbiter.Body1 == body) OnBeginCollide(arbiter);
        };
    }

    private void RemoveRecord(BodyRecord rec)
    {
        rec.removed = true;
        Unwatch(rec.transform, rec);
        for (int i = 0; i < rec.colliders.Count; i++) Unwatch(rec.colliders[i].transform, rec);
        int last = _records.Count - 1;
        var moved = _records[last];
        _records[rec.index] = moved;
        moved.index = rec.index;
        _records.RemoveAt(last);
        world.Remove(rec.body);
        ShapesChanged();
    }

    private void Detach(Collider c)
    {
        var rec = c.record;
        if (rec is null || c.shape is null) return;
        _shapes.Remove(c.shape.ShapeId);
        rec.colliders.Remove(c);
        if (!UsesTransform(rec, c.transform)) Unwatch(c.transform, rec);
        c.record = null;
        var shape = c.shape;
        c.shape = null;
        if (rec.rigidbody is null)
        {
            RemoveRecord(rec);
        }
        else
        {
            rec.body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            ShapesChanged();
            rec.massDirty = true;
            _dirty = true;
        }
    }

    // ------------------------------------------------------------------ scenes

    public void OnSceneUnloaded()
    {
        // The unloaded scene's objects left through their disable hooks; drop any body whose object is gone anyway.
        for (int i = _records.Count - 1; i >= 0; i--)
        {
            if (i >= _records.Count) continue;
            var rec = _records[i];
            if (!rec.transform.gameObject.destroyed) continue;
            if (rec.rigidbody is { } rb) Unregister(rb);
            else if (rec.colliders.Count > 0) Unregister(rec.colliders[0]);
            else RemoveRecord(rec);
        }
        int w = 0;
        for (int r = 0; r < _pending.Count; r++)
        {
            var c = _pending[r];
            if (c.destroyed || !c.registered) { c.bindPending = false; continue; }
            _pending[w++] = c;
        }
        _pending.RemoveRange(w, _pending.Count - w);
        _contacts.Clear();
        _triggerEnter.Clear();
        _triggerNow.Clear();
        _triggerPrev.Clear();
        for (int i = 0; i < _forced.Count; i++) _forced[i].forceQueued = false;
        _forced.Clear();
    }

    /// <summary>The engine ends: every body and collider lets go of the world (rigid bodies keep their velocities
    /// for whoever still reads them), then the world's memory is freed.</summary>
    public void Dispose()
    {
        for (int i = 0; i < _records.Count; i++)
        {
            var rec = _records[i];
            if (rec.rigidbody is { } rb)
            {
                rb.storedVelocity = rec.body.Velocity.ToV();
                rb.storedAngularVelocity = rec.body.AngularVelocity.ToV();
                rb.record = null;
                rb.world = null;
            }
            foreach (var c in rec.colliders)
            {
                c.record = null;
                c.shape = null;
                c.registered = false;
                c.world = null;
            }
        }
        foreach (var c in _pending) { c.bindPending = false; c.registered = false; c.world = null; }
        for (int i = 0; i < _forced.Count; i++) { _forced[i].forceQueued = false; _forced[i].world = null; }
        _disposed = true;
        _records.Clear();
        _pending.Clear();
        _moved.Clear();
        _shapes.Clear();
        _contacts.Clear();
        _forced.Clear();
        world.Dispose();
    }
}
