/*
 * Ties a box shape to its Collider and makes a ray starting inside or on the box miss it, while
 * other rays take the base test.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Duskward.Platform;

internal sealed class BoxProxy : BoxShape, IColliderShape
{
    public Collider collider { get; }
    public BoxProxy(Collider collider, float x, float y, float z) : base(x, y, z) { this.collider = collider; }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        // Half extents from the centre: a Size.X of 2 covers -1 to 1.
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
