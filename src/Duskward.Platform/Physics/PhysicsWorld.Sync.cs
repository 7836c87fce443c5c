/*
 * Gives registered colliders their Jitter shapes and keeps bodies in line with transforms that
 * code has moved. Resolve empties the pending list: each collider joins the nearest rigid body
 * above it or gets a static body of its own, then changed masses are applied. Attach stores the
 * transform version and the built scale, offset and rotation, which Sync later compares to decide
 * between moving a body and rebuilding a shape. Sync resolves first, works through the watches
 * queued by NoteMoved, then resolves again for masses that rebuilding marked.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Duskward.Platform;

/// <summary>Binding colliders to their bodies (lazily, before the next step or query) and bringing transforms
/// moved by code into the world.</summary>
internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// Binds waiting colliders and applies masses, but leaves moved transforms to Sync.
    /// </summary>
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
            // Cleared before the checks, so a collider skipped here can be queued again later.
            c.bindPending = false;
            if (!c.registered || c.record is not null || c.destroyed) continue;
            var owner = FindOwner(c);
            BodyRecord rec = owner?.record ?? CreateStaticRecord(c);
            Attach(c, rec);
        }
        _pending.Clear();
        // Masses come after all binding, so a body that gained three colliders is computed once,
        // with its full set of shapes.
        for (int i = 0; i < _records.Count; i++)
        {
            var rec = _records[i];
            if (!rec.massDirty) continue;
            rec.massDirty = false;
            if (rec.rigidbody is { } rb)
            {
                // A mass of zero or below becomes 1e-6. If the call throws, the flag is already
                // down, so it is not retried until the mass is marked again.
                try { rec.body.SetMassInertia(MathF.Max(rb.mass, 1e-6f)); }
                catch (Exception ex) { Log.Exception(ex, rb); }
            }
        }
    }

    /// <summary>
    /// The search starts at the collider's own object and climbs. A rigid body that is destroyed or
    /// has no record is passed over, and null means the collider becomes static.
    /// </summary>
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
        var body = CreateBody();
        body.MotionType = MotionType.Static;
        // The index must equal the slot the record is about to take, because RemoveRecord swaps by
        // it. BodyPose needs staticCollider set to place the body at the collider's centre.
        var rec = new BodyRecord(body, null, t) { index = _records.Count, syncedVersion = t.version, staticCollider = c };
        BodyPose(rec, out var pos, out var rot);
        body.Position = pos.ToJ();
        body.Orientation = rot.ToJ();
        body.Tag = rec;
        _records.Add(rec);
        Watch(t, rec);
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
            // A static body exists only for its collider, so it goes when the shape cannot be
            // built. A rigid body stays, and the collider remains unbound until it is queued
            // again.
            if (rec.rigidbody is null && rec.colliders.Count == 0) RemoveRecord(rec);
            return;
        }
        // Plain shapes keep Jitter's exact ray tests for boxes and spheres; offsets need a transformed shape.
        bool plain = offset.LengthSquared() < 1e-12f && MathF.Abs(rot.W) > 0.9999999f;
        var shape = plain ? inner : new OffsetProxy(c, inner, offset.ToJ(), JMatrix.CreateFromQuaternion(rot.ToJ()));
        rec.body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        ShapesChanged();
        // Keyed by the outer shape's id, wrapped or not; Detach removes the entry by the same id.
        _shapes[shape.ShapeId] = c;
        rec.colliders.Add(c);
        Watch(c.transform, rec);
        c.record = rec;
        c.shape = shape;
        c.builtScale = scale;
        c.builtOffset = offset;
        c.builtRotation = rot;
        c.syncedVersion = c.transform.version;
        // Shapes are added without touching the mass, so the next Resolve pass has to recompute
        // it.
        if (rec.rigidbody is not null) rec.massDirty = true;
    }

    /// <summary>Where a collider's shape sits inside its body, from the transforms as they are now.</summary>
    private static void LocalPose(Collider c, BodyRecord rec, out Vector3 scale, out Vector3 offset, out Quaternion rot)
    {
        var ct = c.transform;
        var s = ct.lossyScale;
        // Mirroring is dropped: a scale of (-2, 1, 1) builds the shape with (2, 1, 1).
        scale = new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
        // A static body itself carries the centre and rotation through BodyPose; an offset here
        // would apply them twice.
        if (rec.rigidbody is null)
        {
            offset = Vector3.Zero;
            rot = Quaternion.Identity;
            return;
        }
        var bodyRot = rec.transform.rotation;
        var inv = Quaternion.Inverse(bodyRot);
        var worldCenter = c.center == Vector3.Zero ? ct.position : ct.TransformPoint(c.center);
        // World distance turned into the body's axes: with the body at (5, 0, 0) turned 90 degrees
        // about Y and the centre at (5, 0, 2), the offset is (-2, 0, 0).
        offset = Vector3.Transform(worldCenter - rec.transform.position, inv);
        // On the body's own object the exact identity avoids rounding that could fail the
        // plain-shape test in Attach.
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

    // ------------------------------------------------------------------ moved transforms

    private readonly List<PoseWatch> _moved = new();
    private bool _disposed;

    internal void NoteMoved(PoseWatch watch)
    {
        // Transforms can keep their watch after Dispose, so late reports are dropped.
        if (!_disposed) _moved.Add(watch);
    }

    /// <summary>From now on a change of <paramref name="t"/> brings <paramref name="rec"/> up to date at the next
    /// synchronisation.</summary>
    private void Watch(Transform t, BodyRecord rec)
    {
        var w = t.poseWatch;
        if (w is null || w.world != this) t.poseWatch = w = new PoseWatch(this);
        // A body and its colliders often share a transform; the record is listed once.
        if (!w.records.Contains(rec)) w.records.Add(rec);
    }

    private void Unwatch(Transform t, BodyRecord rec)
    {
        if (t.poseWatch is { } w && w.world == this) w.records.Remove(rec);
    }

    /// <summary>
    /// Detach asks this after removing the collider, so a transform still needed by the body or
    /// another collider stays watched.
    /// </summary>
    private static bool UsesTransform(BodyRecord rec, Transform t)
    {
        if (rec.transform == t) return true;
        for (int i = 0; i < rec.colliders.Count; i++)
            if (rec.colliders[i].transform == t) return true;
        return false;
    }

    /// <summary>Brings every transform moved by code into the world (and binds new colliders first). Only the
    /// bodies whose transforms reported a change since the last time are looked at.</summary>
    public void Sync()
    {
        if (_dirty) Resolve();
        var moved = _moved;
        for (int i = 0; i < moved.Count; i++)
        {
            var w = moved[i];
            // Lowered before the work, so a change made meanwhile queues the watch again.
            w.queued = false;
            // From the end: a body that fails to rebuild its only shape leaves the list on the way.
            var recs = w.records;
            for (int k = recs.Count - 1; k >= 0; k--)
                if (k < recs.Count) SyncRecord(recs[k]);
        }
        moved.Clear();
        if (_dirty) Resolve();
    }

    private void SyncRecord(BodyRecord rec)
    {
        if (rec.removed) return;
        if (rec.transform.version != rec.syncedVersion)
        {
            PullPose(rec);
            return;
        }
        var cols = rec.colliders;
        for (int k = 0; k < cols.Count; k++)
            if (cols[k].syncedVersion != cols[k].transform.version) CheckColliderPose(rec, cols[k]);
    }

    private void PullPose(BodyRecord rec)
    {
        rec.syncedVersion = rec.transform.version;
        BodyPose(rec, out var p, out var q);
        var pos = p.ToJ();
        var rot = q.ToJ();
        var body = rec.body;
        // Compared exactly: a new version with an identical pose neither refits nor wakes the
        // body.
        bool moved = !Same(body.Position, pos), turned = !Same(body.Orientation, rot);
        if (moved || turned)
        {
            // Each of Jitter's pose setters refits the body's shapes in the broad phase: one refit for the new pose.
            if (moved && turned)
            {
                // Written straight to the data, without a refit, so it must precede the Position
                // setter, whose refit then sees both values.
                body.Data.Orientation = rot;
                body.Position = pos;
            }
            else if (moved) body.Position = pos;
            else body.Orientation = rot;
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
        // Compared with the built values, not the last seen ones, so small moves add up: with
        // steps of 4e-6 the third, 1.2e-5 in total, passes the 1e-5 limit and rebuilds. The
        // absolute dot product treats q and -q as the same rotation.
        if (Near(scale, c.builtScale) && Near(offset, c.builtOffset) && MathF.Abs(Quaternion.Dot(rot, c.builtRotation)) > 0.999999f)
            return;
        var old = c.shape!;
        _shapes.Remove(old.ShapeId);
        // The old binding is cleared before Attach, which may fail: an emptied static body can
        // then be removed, and the collider keeps no stale shape.
        rec.colliders.Remove(c);
        c.shape = null;
        c.record = null;
        rec.body.RemoveShape(old, MassInertiaUpdateMode.Preserve);
        ShapesChanged();
        Attach(c, rec);
        // Attach only marks the record; this makes Sync's closing Resolve apply the mass.
        if (rec.rigidbody is not null) _dirty = true;
    }

    private static bool Same(JVector a, JVector b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;
    private static bool Same(JQuaternion a, JQuaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;
    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;
}
