using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Duskward.Platform;

internal sealed class CapsuleProxy : CapsuleShape, IColliderShape
{
    public Collider collider { get; }
    public CapsuleProxy(Collider collider, float radius, float length) : base(radius, length) { this.collider = collider; }

    /// <summary>Exact ray test against the capsule (Jitter's general one iterates on the support map).</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
        => CapsuleRay.Cast(Radius, Length * 0.5f, origin, direction, out normal, out lambda) && lambda > 0f;
}
