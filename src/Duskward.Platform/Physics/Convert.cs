using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Duskward.Platform;

/// <summary>Conversions between the engine's maths types and Jitter's. Both use the same axes and the same
/// quaternion layout (x, y, z, w), so values carry over unchanged.</summary>
internal static class JConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}

/// <summary>A Jitter shape that belongs to a collider; the ray-cast filters and contact callbacks find the
/// collider through it.</summary>
internal interface IColliderShape
{
    Collider collider { get; }
}

// The collider shapes report no hit for a ray that starts inside them: the camera sits inside the player's
// own capsule and the monster's eyes inside its body, and neither should see itself.

internal sealed class BoxProxy : BoxShape, IColliderShape
{
    public Collider collider { get; }
    public BoxProxy(Collider collider, float x, float y, float z) : base(x, y, z) { this.collider = collider; }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var half = Size * 0.5f;
        if (MathF.Abs(origin.X) <= half.X && MathF.Abs(origin.Y) <= half.Y && MathF.Abs(origin.Z) <= half.Z)
        {
            normal = JVector.Zero;
            lambda = 0f;
            return false;
        }
        return base.LocalRayCast(origin, direction, out normal, out lambda);
    }
}

internal sealed class SphereProxy : SphereShape, IColliderShape
{
    public Collider collider { get; }
    public SphereProxy(Collider collider, float radius) : base(radius) { this.collider = collider; }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (origin.LengthSquared() <= Radius * Radius)
        {
            normal = JVector.Zero;
            lambda = 0f;
            return false;
        }
        return base.LocalRayCast(origin, direction, out normal, out lambda);
    }
}

internal sealed class CapsuleProxy : CapsuleShape, IColliderShape
{
    public Collider collider { get; }
    public CapsuleProxy(Collider collider, float radius, float length) : base(radius, length) { this.collider = collider; }

    /// <summary>Exact ray test against the capsule (Jitter's general one iterates on the support map).</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
        => CapsuleRay.Cast(Radius, Length * 0.5f, origin, direction, out normal, out lambda) && lambda > 0f;
}

/// <summary>Ray against a capsule along Y centred on the origin: segment ±h on Y, radius r.</summary>
internal static class CapsuleRay
{
    public static bool Cast(float r, float h, in JVector o, in JVector d, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        float cy = MathF.Max(-h, MathF.Min(h, o.Y));
        float ex = o.X, ey = o.Y - cy, ez = o.Z;
        if (ex * ex + ey * ey + ez * ez <= r * r) return true; // starts inside

        float best = float.PositiveInfinity;
        JVector bestNormal = JVector.Zero;

        // Side of the cylinder.
        float a = d.X * d.X + d.Z * d.Z;
        if (a > 1e-12f)
        {
            float b = o.X * d.X + o.Z * d.Z;
            float c = o.X * o.X + o.Z * o.Z - r * r;
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float t = (-b - MathF.Sqrt(disc)) / a;
                if (t >= 0f)
                {
                    float y = o.Y + t * d.Y;
                    if (y >= -h && y <= h)
                    {
                        best = t;
                        bestNormal = new JVector((o.X + t * d.X) / r, 0f, (o.Z + t * d.Z) / r);
                    }
                }
            }
        }

        // The two end caps; a sphere lies inside the capsule, so its entry is never before the capsule's.
        Sphere(r, h, o, d, ref best, ref bestNormal);
        Sphere(r, -h, o, d, ref best, ref bestNormal);

        if (float.IsPositiveInfinity(best)) return false;
        lambda = best;
        normal = bestNormal;
        return true;
    }

    private static void Sphere(float r, float cy, in JVector o, in JVector d, ref float best, ref JVector bestNormal)
    {
        float px = o.X, py = o.Y - cy, pz = o.Z;
        float a = d.X * d.X + d.Y * d.Y + d.Z * d.Z;
        float b = px * d.X + py * d.Y + pz * d.Z;
        float c = px * px + py * py + pz * pz - r * r;
        float disc = b * b - a * c;
        if (disc < 0f || a <= 1e-12f) return;
        float t = (-b - MathF.Sqrt(disc)) / a;
        if (t < 0f || t >= best) return;
        best = t;
        bestNormal = new JVector((px + t * d.X) / r, (py + t * d.Y) / r, (pz + t * d.Z) / r);
    }
}

/// <summary>A collider's shape placed at an offset or turned inside its body.</summary>
internal sealed class OffsetProxy : TransformedShape, IColliderShape
{
    public Collider collider { get; }

    public OffsetProxy(Collider collider, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation)
    {
        this.collider = collider;
    }

    /// <summary>The inner shape's own ray test in its frame; the transformation is a pure rotation.</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var m = Transformation;
        var o = JVector.TransposedTransform(origin - Translation, m);
        var d = JVector.TransposedTransform(direction, m);
        bool hit = OriginalShape.LocalRayCast(o, d, out var n, out lambda);
        normal = JVector.Transform(n, m);
        return hit;
    }
}
