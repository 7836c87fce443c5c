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

    public BodyRecord(RigidBody body, Rigidbody? rigidbody, Transform transform)
    {
        this.body = body;
        this.rigidbody = rigidbody;
        this.transform = transform;
    }
}

/// <summary>
/// The physics world of one engine, on Jitter2. Colliders and rigid bodies register when enabled; binding a
/// collider to its body happens lazily, before the next step or query. Transforms moved by code are pulled into
/// the world before every step and query (each transform's version counter tells which moved); dynamic bodies
/// write their pose back to their transforms after each step. Contact-begin and trigger-enter callbacks are
/// collected during the step and delivered after it, so callbacks may freely change the world.
/// The engine makes its world when the first collider or rigid body wakes, and steps it after every fixed update.
/// </summary>
internal sealed class PhysicsWorld : INarrowPhaseFilter
{
    public readonly Engine engine;
    public readonly World world;

    private readonly List<BodyRecord> _records = new();
    private readonly List<Collider> _pending = new();
    private readonly Dictionary<ulong, Collider> _shapes = new();
    private readonly List<Collider> _scratch = new();
    private readonly List<Rigidbody> _forced = new();
    private readonly List<ContactEvent> _contacts = new();
    private HashSet<PairKey> _triggerNow = new();
    private HashSet<PairKey> _triggerPrev = new();
    private readonly List<PairKey> _triggerEnter = new();
    private bool _dirty;
    private bool _stepping;

    // ray-cast filter state; the filters are allocated once
    private int _queryMask;
    private bool _queryTriggers;
    private readonly DynamicTree.RayCastFilterPre _preFilter;
    private readonly DynamicTree.RayCastFilterPost _postFilter;

    internal PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        world = new World();
        world.Gravity = engine.PhysicsSettings.gravity.ToJ();
        world.NarrowPhaseFilter = this;
        _preFilter = AcceptProxy;
        _postFilter = AcceptHit;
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
        var body = world.CreateRigidBody();
        var rec = new BodyRecord(body, rb, t) { index = _records.Count };
        _records.Add(rec);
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
        int last = _records.Count - 1;
        var moved = _records[last];
        _records[rec.index] = moved;
        moved.index = rec.index;
        _records.RemoveAt(last);
        world.Remove(rec.body);
    }

    private void Detach(Collider c)
    {
        var rec = c.record;
        if (rec is null || c.shape is null) return;
        _shapes.Remove(c.shape.ShapeId);
        rec.colliders.Remove(c);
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
            rec.massDirty = true;
            _dirty = true;
        }
    }

    // ------------------------------------------------------------------ binding and synchronisation

    public void EnsureResolved()
    {
        if (_dirty) Resolve();
    }

    private void Resolve()
    {
        _dirty = false;
        for (int i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            c.bindPending = false;
            if (!c.registered || c.record is not null || c.destroyed) continue;
            var owner = FindOwner(c);
            BodyRecord rec = owner?.record ?? CreateStaticRecord(c);
            Attach(c, rec);
        }
        _pending.Clear();
        for (int i = 0; i < _records.Count; i++)
        {
            var rec = _records[i];
            if (!rec.massDirty) continue;
            rec.massDirty = false;
            if (rec.rigidbody is { } rb)
            {
                try { rec.body.SetMassInertia(MathF.Max(rb.mass, 1e-6f)); }
                catch (Exception ex) { Log.Exception(ex, rb); }
            }
        }
    }

    private static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var list = t.gameObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody rb && !rb.destroyed && rb.record is not null) return rb;
        }
        return null;
    }

    private BodyRecord CreateStaticRecord(Collider c)
    {
        var t = c.transform;
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        var rec = new BodyRecord(body, null, t) { index = _records.Count, syncedVersion = t.version, staticCollider = c };
        BodyPose(rec, out var pos, out var rot);
        body.Position = pos.ToJ();
        body.Orientation = rot.ToJ();
        body.Tag = rec;
        _records.Add(rec);
        Subscribe(body);
        return rec;
    }

    private void Attach(Collider c, BodyRecord rec)
    {
        LocalPose(c, rec, out var scale, out var offset, out var rot);
        RigidBodyShape inner;
        try { inner = c.BuildShape(scale); }
        catch (Exception ex)
        {
            Log.Exception(ex, c);
            if (rec.rigidbody is null && rec.colliders.Count == 0) RemoveRecord(rec);
            return;
        }
        // Plain shapes keep Jitter's exact ray tests for boxes and spheres; offsets need a transformed shape.
        bool plain = offset.LengthSquared() < 1e-12f && MathF.Abs(rot.W) > 0.9999999f;
        var shape = plain ? inner : new OffsetProxy(c, inner, offset.ToJ(), JMatrix.CreateFromQuaternion(rot.ToJ()));
        rec.body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        _shapes[shape.ShapeId] = c;
        rec.colliders.Add(c);
        c.record = rec;
        c.shape = shape;
        c.builtScale = scale;
        c.builtOffset = offset;
        c.builtRotation = rot;
        c.syncedVersion = c.transform.version;
        if (rec.rigidbody is not null) rec.massDirty = true;
    }

    /// <summary>Where a collider's shape sits inside its body, from the transforms as they are now.</summary>
    private static void LocalPose(Collider c, BodyRecord rec, out Vector3 scale, out Vector3 offset, out Quaternion rot)
    {
        var ct = c.transform;
        var s = ct.lossyScale;
        scale = new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
        if (rec.rigidbody is null)
        {
            offset = Vector3.Zero;
            rot = Quaternion.Identity;
            return;
        }
        var bodyRot = rec.transform.rotation;
        var inv = Quaternion.Inverse(bodyRot);
        var worldCenter = c.center == Vector3.Zero ? ct.position : ct.TransformPoint(c.center);
        offset = Vector3.Transform(worldCenter - rec.transform.position, inv);
        rot = ReferenceEquals(ct, rec.transform) ? Quaternion.Identity : Quaternion.Normalize(inv * ct.rotation);
        if (c is CapsuleCollider { direction: not 1 }) rot = Quaternion.Normalize(rot * c.AxisRotation);
    }

    /// <summary>Where a body belongs by its transforms: a rigid body at its object's origin, a static
    /// collider's body at the collider's centre.</summary>
    private static void BodyPose(BodyRecord rec, out Vector3 pos, out Quaternion rot)
    {
        var t = rec.transform;
        if (rec.staticCollider is { } c)
        {
            pos = c.center == Vector3.Zero ? t.position : t.TransformPoint(c.center);
            rot = c is CapsuleCollider { direction: not 1 } ? Quaternion.Normalize(t.rotation * c.AxisRotation) : t.rotation;
        }
        else
        {
            pos = t.position;
            rot = t.rotation;
        }
    }

    /// <summary>Brings every transform moved by code into the world (and binds new colliders first).</summary>
    public void Sync()
    {
        if (_dirty) Resolve();
        var records = _records;
        for (int i = 0; i < records.Count; i++)
        {
            var rec = records[i];
            if (rec.transform.version != rec.syncedVersion)
            {
                PullPose(rec);
            }
            else
            {
                var cols = rec.colliders;
                for (int k = 0; k < cols.Count; k++)
                    if (cols[k].syncedVersion != cols[k].transform.version) CheckColliderPose(rec, cols[k]);
            }
        }
        if (_dirty) Resolve();
    }

    private void PullPose(BodyRecord rec)
    {
        rec.syncedVersion = rec.transform.version;
        BodyPose(rec, out var p, out var q);
        var pos = p.ToJ();
        var rot = q.ToJ();
        var body = rec.body;
        if (!Same(body.Position, pos) || !Same(body.Orientation, rot))
        {
            body.Position = pos;
            body.Orientation = rot;
            if (body.MotionType != MotionType.Static) body.SetActivationState(true);
            rec.wasActive = true;
        }
        var cols = rec.colliders;
        for (int k = 0; k < cols.Count; k++)
            if (cols[k].syncedVersion != cols[k].transform.version) CheckColliderPose(rec, cols[k]);
    }

    private void CheckColliderPose(BodyRecord rec, Collider c)
    {
        c.syncedVersion = c.transform.version;
        LocalPose(c, rec, out var scale, out var offset, out var rot);
        if (Near(scale, c.builtScale) && Near(offset, c.builtOffset) && MathF.Abs(Quaternion.Dot(rot, c.builtRotation)) > 0.999999f)
            return;
        var old = c.shape!;
        _shapes.Remove(old.ShapeId);
        rec.colliders.Remove(c);
        c.shape = null;
        c.record = null;
        rec.body.RemoveShape(old, MassInertiaUpdateMode.Preserve);
        Attach(c, rec);
        if (rec.rigidbody is not null) _dirty = true;
    }

    private static bool Same(JVector a, JVector b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;
    private static bool Same(JQuaternion a, JQuaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;
    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    // ------------------------------------------------------------------ stepping

    public void Step(float dt)
    {
        if (_stepping || dt <= 0f) return;
        Sync();
        ApplyForces(dt);
        _stepping = true;
        try { world.Step(dt, multiThread: false); }
        finally { _stepping = false; }
        WriteBack();
        CollectTriggers();
        DeliverContacts();
        DeliverTriggers();
    }

    private void ApplyForces(float dt)
    {
        for (int i = 0; i < _forced.Count; i++)
        {
            var rb = _forced[i];
            rb.forceQueued = false;
            var rec = rb.record;
            if (rec is not null && !rb.destroyed && rec.body.MotionType == MotionType.Dynamic)
            {
                float invMass = 1f / MathF.Max(rb.mass, 1e-6f);
                var dv = (rb.pendingForce * invMass + rb.pendingAcceleration) * dt;
                var dw = AngularDelta(rec.body, rb.pendingTorque) * dt + rb.pendingAngularAcceleration * dt;
                if (dv != Vector3.Zero) rec.body.Velocity += dv.ToJ();
                if (dw != Vector3.Zero)
                {
                    rec.body.AngularVelocity += dw.ToJ();
                    rb.LimitSpin(rec.body);
                }
                rec.body.SetActivationState(true);
            }
            rb.pendingForce = rb.pendingAcceleration = rb.pendingTorque = rb.pendingAngularAcceleration = Vector3.Zero;
        }
        _forced.Clear();
    }

    /// <summary>Angular velocity change of an angular impulse: the world inverse inertia times the impulse.</summary>
    public static Vector3 AngularDelta(RigidBody body, Vector3 angularImpulse)
    {
        if (angularImpulse == Vector3.Zero) return Vector3.Zero;
        var j = angularImpulse.ToJ();
        ref var data = ref body.Data;
        return JVector.Transform(j, data.InverseInertiaWorld).ToV();
    }

    private void WriteBack()
    {
        var records = _records;
        for (int i = 0; i < records.Count; i++)
        {
            var rec = records[i];
            var rb = rec.rigidbody;
            if (rb is null) continue;
            var body = rec.body;
            if (body.MotionType != MotionType.Dynamic) { rec.wasActive = false; continue; }
            bool active = body.IsActive;
            if (!active && !rec.wasActive) continue;
            rec.wasActive = active;
            if (active) rb.LimitSpin(body);
            var t = rec.transform;
            // Where the step began: the last written pose, or wherever code put the body since.
            rb.previousStepPosition = t.position;
            var pos = body.Position.ToV();
            t.SetPositionAndRotation(pos, body.Orientation.ToQ());
            rb.stepPosition = t.position;
            rb.hasStepPose = true;
            rec.syncedVersion = t.version;
            var cols = rec.colliders;
            for (int k = 0; k < cols.Count; k++) cols[k].syncedVersion = cols[k].transform.version;
        }
    }

    // ------------------------------------------------------------------ contacts and triggers

    private readonly struct ContactEvent
    {
        public readonly Collider a, b;
        public readonly Vector3 point, normal, velocityA, velocityB;

        public ContactEvent(Collider a, Collider b, Vector3 point, Vector3 normal, Vector3 velocityA, Vector3 velocityB)
        {
            this.a = a; this.b = b; this.point = point; this.normal = normal;
            this.velocityA = velocityA; this.velocityB = velocityB;
        }
    }

    private readonly record struct PairKey(ulong first, ulong second)
    {
        public static PairKey Of(ulong a, ulong b) => a < b ? new PairKey(a, b) : new PairKey(b, a);
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        if (!_shapes.TryGetValue(cd.Key.Key1, out var c1) || !_shapes.TryGetValue(cd.Key.Key2, out var c2)) return;
        if (c1.shape!.RigidBody != arbiter.Body1) (c1, c2) = (c2, c1);
        cd.Friction = MathF.Sqrt(MathF.Max(0f, c1.friction) * MathF.Max(0f, c2.friction));
        cd.Restitution = Mathf.Clamp01(MathF.Max(c1.bounciness, c2.bounciness));
        var body1 = arbiter.Body1;
        ref var contact = ref cd.Contact0;
        if ((cd.UsageMask & ContactData.MaskContact0) == 0)
        {
            if ((cd.UsageMask & ContactData.MaskContact1) != 0) contact = ref cd.Contact1;
            else if ((cd.UsageMask & ContactData.MaskContact2) != 0) contact = ref cd.Contact2;
            else if ((cd.UsageMask & ContactData.MaskContact3) != 0) contact = ref cd.Contact3;
        }
        var point = (body1.Position + contact.RelativePosition1).ToV();
        // The contact normal points from the first body towards the second.
        var normal = contact.Normal.ToV();
        _contacts.Add(new ContactEvent(c1, c2, point, normal,
            body1.Velocity.ToV(), arbiter.Body2.Velocity.ToV()));
    }

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        if (shapeA is IColliderShape a && shapeB is IColliderShape b && (a.collider.isTrigger || b.collider.isTrigger))
        {
            _triggerNow.Add(PairKey.Of(shapeA.ShapeId, shapeB.ShapeId));
            return false;
        }
        return true;
    }

    private void CollectTriggers()
    {
        // Pairs of sleeping or static bodies are not tested again; they still overlap.
        foreach (var p in _triggerPrev)
        {
            if (_triggerNow.Contains(p)) continue;
            if (!_shapes.TryGetValue(p.first, out var a) || !_shapes.TryGetValue(p.second, out var b)) continue;
            if (!a.shape!.RigidBody.IsActive && !b.shape!.RigidBody.IsActive) _triggerNow.Add(p);
        }
        foreach (var p in _triggerNow)
            if (!_triggerPrev.Contains(p)) _triggerEnter.Add(p);
        (_triggerPrev, _triggerNow) = (_triggerNow, _triggerPrev);
        _triggerNow.Clear();
    }

    // One object carries every contact report, so steady play with bodies touching makes no garbage.
    private readonly Collision _report = new();

    private Collision Reuse(Collider other, Vector3 relativeVelocity, Vector3 point, Vector3 normal)
    {
        _report.collider = other;
        _report.relativeVelocity = relativeVelocity;
        _report.point = point;
        _report.normal = normal;
        return _report;
    }

    private void DeliverContacts()
    {
        for (int i = 0; i < _contacts.Count; i++)
        {
            var ev = _contacts[i];
            if (!ev.a.registered || !ev.b.registered) continue;
            // Each side hears about the other; its normal points from the other side towards itself.
            SendCollision(ev.a, Reuse(ev.b, ev.velocityB - ev.velocityA, ev.point, -ev.normal));
            if (!ev.a.registered || !ev.b.registered) continue;
            SendCollision(ev.b, Reuse(ev.a, ev.velocityA - ev.velocityB, ev.point, ev.normal));
        }
        _contacts.Clear();
    }

    private void DeliverTriggers()
    {
        for (int i = 0; i < _triggerEnter.Count; i++)
        {
            var p = _triggerEnter[i];
            if (!_shapes.TryGetValue(p.first, out var a) || !_shapes.TryGetValue(p.second, out var b)) continue;
            SendTrigger(a, b);
            if (!a.registered || !b.registered) continue;
            SendTrigger(b, a);
        }
        _triggerEnter.Clear();
    }

    private static void SendCollision(Collider receiver, Collision collision)
    {
        SendCollision(receiver.gameObject, collision);
        var rbObject = receiver.record?.rigidbody?.gameObject;
        if (rbObject is not null && rbObject != receiver.gameObject) SendCollision(rbObject, collision);
    }

    // Contact messages reach every live component of an active object, enabled or not, as in the
    // mainstream engine, so a component can switch itself on in response to a contact.
    private static void SendCollision(GameObject go, Collision collision)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (go.destroyed || !go.activeInHierarchy) return;
            var c = list[i];
            if (c.destroyed || (c.hooks & HookFlags.Collision) == 0) continue;
            try { c.OnCollisionEnter(collision); }
            catch (Exception ex) { Log.Exception(ex, c); }
        }
    }

    private static void SendTrigger(Collider receiver, Collider other)
    {
        SendTrigger(receiver.gameObject, other);
        var rbObject = receiver.record?.rigidbody?.gameObject;
        if (rbObject is not null && rbObject != receiver.gameObject) SendTrigger(rbObject, other);
    }

    private static void SendTrigger(GameObject go, Collider other)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (go.destroyed || !go.activeInHierarchy) return;
            var c = list[i];
            if (c.destroyed || (c.hooks & HookFlags.Trigger) == 0) continue;
            try { c.OnTriggerEnter(other); }
            catch (Exception ex) { Log.Exception(ex, c); }
        }
    }

    // ------------------------------------------------------------------ queries

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        if (!(maxDistance > 0f)) return false;
        float lenSq = direction.LengthSquared();
        if (lenSq < 1e-12f || float.IsNaN(lenSq)) return false;
        var dir = direction / MathF.Sqrt(lenSq);
        Sync();
        _queryMask = layerMask;
        _queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => engine.PhysicsSettings.queriesHitTriggers,
        };
        var tree = world.DynamicTree;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
            found = tree.RayCast(origin.ToJ(), dir.ToJ(), _preFilter, _postFilter, out proxy, out normal, out lambda);
        else
            found = tree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _preFilter, _postFilter, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape) return false;
        hit = new RaycastHit(shape.collider, origin + dir * lambda, normal.ToV(), lambda);
        return true;
    }

    private bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.collider;
        if (!_queryTriggers && c.isTrigger) return false;
        return ((1 << c.gameObject.layer) & _queryMask) != 0;
    }

    // A ray that starts inside a shape does not hit that shape (the camera inside the player's own capsule,
    // the monster's eyes inside its own body).
    private static bool AcceptHit(DynamicTree.RayCastResult result)
        => !(result.Lambda == 0f && result.Normal.LengthSquared() == 0f);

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
        _records.Clear();
        _pending.Clear();
        _shapes.Clear();
        _contacts.Clear();
        _forced.Clear();
        world.Dispose();
    }
}
