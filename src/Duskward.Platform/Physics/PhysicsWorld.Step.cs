using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Duskward.Platform;

/// <summary>The physics step: forces, Jitter's step, poses written back, then the contact and trigger callbacks
/// collected during the step.</summary>
internal sealed partial class PhysicsWorld
{
    private readonly List<ContactEvent> _contacts = new();
    private HashSet<PairKey> _triggerNow = new();
    private HashSet<PairKey> _triggerPrev = new();
    private readonly List<PairKey> _triggerEnter = new();
    private bool _stepping;

    public void Step(float dt)
    {
        if (_stepping || dt <= 0f) return;
        Sync();
        ApplyForces(dt);
        _stepping = true;
        try { world.Step(dt, multiThread: false); }
        finally { _stepping = false; }
        if (_treeUpkeep > 0 && --_treeUpkeep == 0) world.DynamicTree.EnableAutomaticOptimization = false;
        WriteBack();
        CollectTriggers();
        DeliverContacts();
        DeliverTriggers();
    }

    // Jitter keeps its tree of bounding boxes in shape by putting one leaf back in from the top each step, forever.
    // The house's geometry stands still: the moving bodies put their own leaves back as they move, so the upkeep
    // runs only for a while after shapes came or went, long enough to go over every leaf twice.
    private int _treeUpkeep;

    /// <summary>Steps of tree upkeep after shapes come or go, per leaf of the tree.</summary>
    internal const int UpkeepStepsPerLeaf = 2;

    internal bool TreeUpkeepRunning => world.DynamicTree.EnableAutomaticOptimization;

    private void ShapesChanged()
    {
        world.DynamicTree.EnableAutomaticOptimization = true;
        _treeUpkeep = UpkeepStepsPerLeaf * world.DynamicTree.Proxies.Count + 1;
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
            if (active && rb.collisionDetectionMode == CollisionDetectionMode.Continuous)
                pos = StayOnThisSide(rec, t.position, pos);
            t.SetPositionAndRotation(pos, body.Orientation.ToQ());
            rb.stepPosition = t.position;
            rb.hasStepPose = true;
            rec.syncedVersion = t.version;
            var cols = rec.colliders;
            for (int k = 0; k < cols.Count; k++) cols[k].syncedVersion = cols[k].transform.version;
        }
    }

    // ------------------------------------------------------------------ continuous bodies

    private BodyRecord? _sweeping;

    /// <summary>
    /// A continuous body that moved from <paramref name="from"/> to <paramref name="to"/> in the step: if its centre
    /// crossed the surface of something that is not a dynamic body, it goes back in front of that surface by its
    /// smallest half size and loses its speed into it (keeping a bounce). Returns where the body stands.
    /// </summary>
    private Vector3 StayOnThisSide(BodyRecord rec, Vector3 from, Vector3 to)
    {
        var d = to - from;
        float reach = SmallestHalfSize(rec);
        float lenSq = d.LengthSquared();
        // A body that moved less than half its size cannot have passed anything it was not already touching.
        if (lenSq < reach * reach * 0.25f) return to;
        float len = MathF.Sqrt(lenSq);
        var dir = d / len;
        _sweeping = rec;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        try { found = world.DynamicTree.RayCast(from.ToJ(), dir.ToJ(), len, _sweepFilter, _postFilter, out proxy, out normal, out lambda); }
        finally { _sweeping = null; }
        if (!found || proxy is not IColliderShape other) return to;
        var n = normal.ToV();
        if (n.LengthSquared() < 1e-8f) return to;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, dir) > 0f) n = -n;
        var back = from + dir * lambda + n * reach;
        var body = rec.body;
        var v = body.Velocity.ToV();
        float into = Vector3.Dot(v, n);
        if (into < 0f)
        {
            float bounce = other.collider.bounciness;
            for (int i = 0; i < rec.colliders.Count; i++) bounce = MathF.Max(bounce, rec.colliders[i].bounciness);
            v -= (1f + Mathf.Clamp01(bounce)) * into * n;
            body.Velocity = v.ToJ();
        }
        body.Position = back.ToJ();
        return back;
    }

    private static float SmallestHalfSize(BodyRecord rec)
    {
        float best = float.MaxValue;
        for (int i = 0; i < rec.colliders.Count; i++)
        {
            var c = rec.colliders[i];
            if (c.isTrigger) continue;
            var s = c.builtScale;
            float half = c switch
            {
                BoxCollider b => MathF.Min(MathF.Abs(b.size.X * s.X), MathF.Min(MathF.Abs(b.size.Y * s.Y), MathF.Abs(b.size.Z * s.Z))) * 0.5f,
                SphereCollider sp => sp.radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)),
                CapsuleCollider cap => cap.radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)),
                _ => 0f,
            };
            best = MathF.Min(best, half);
        }
        return best == float.MaxValue ? 0f : best;
    }

    /// <summary>What a continuous body may not pass: any solid shape but its own, a dynamic body's or one it ignores.</summary>
    private bool AcceptSweep(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s || _sweeping is not { } rec) return false;
        var c = s.collider;
        if (c.isTrigger || c.record == rec) return false;
        if (c.record is { } other && other.body.MotionType == MotionType.Dynamic) return false;
        if (_ignored.Count > 0)
            for (int i = 0; i < rec.colliders.Count; i++)
                if (IsIgnored(rec.colliders[i], c)) return false;
        return true;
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
        if (shapeA is not IColliderShape a || shapeB is not IColliderShape b) return true;
        if (a.collider.isTrigger || b.collider.isTrigger)
        {
            _triggerNow.Add(PairKey.Of(shapeA.ShapeId, shapeB.ShapeId));
            return false;
        }
        return _ignored.Count == 0 || !IsIgnored(a.collider, b.collider);
    }

    // Pairs that pass through each other, kept both ways; a pair is forgotten when either collider leaves the world.
    private readonly Dictionary<Collider, List<Collider>> _ignored = new();

    public void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        if (ReferenceEquals(a, b)) return;
        if (!ignore) { Forget(a, b); Forget(b, a); return; }
        if (!a.registered || !b.registered || IsIgnored(a, b)) return;
        Remember(a, b);
        Remember(b, a);
    }

    public bool IsIgnored(Collider a, Collider b) => _ignored.TryGetValue(a, out var others) && others.Contains(b);

    private void Remember(Collider a, Collider b)
    {
        if (!_ignored.TryGetValue(a, out var others)) _ignored[a] = others = new List<Collider>(1);
        others.Add(b);
    }

    private void Forget(Collider a, Collider b)
    {
        if (!_ignored.TryGetValue(a, out var others)) return;
        others.Remove(b);
        if (others.Count == 0) _ignored.Remove(a);
    }

    private void ForgetIgnored(Collider c)
    {
        if (!_ignored.Remove(c, out var others)) return;
        foreach (var o in others) Forget(o, c);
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
}
