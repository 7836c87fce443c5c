/*
 * A Jitter sphere shape that carries its Collider and reports no hit for rays starting inside it,
 * leaving all others to the base test.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Duskward.Platform;

internal sealed class SphereProxy : SphereShape, IColliderShape
{
    public Collider collider { get; }
    public SphereProxy(Collider collider, float radius) : base(radius) { this.collider = collider; }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        // Squared lengths avoid a root; the surface counts as inside: radius 2, origin (0, 2, 0)
        // gives 4 <= 4, a miss.
        if (origin.LengthSquared() <= Radius * Radius)
        {
            normal = JVector.Zero;
            lambda = 0f;
            return false;
        }
        return base.LocalRayCast(origin, direction, out normal, out lambda);
    }
}
