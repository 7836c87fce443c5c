using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Duskward.Platform;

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
