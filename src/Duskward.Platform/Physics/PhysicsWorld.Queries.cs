/*
 * Finds the first collider along a ray by walking Jitter's bounding-box tree. Raycast syncs the
 * transforms, stores the mask and trigger choice in fields, and AcceptProxy reads those fields for
 * each candidate shape. Because that state is shared, one cast has to finish before another on the
 * same world begins.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Duskward.Platform;

/// <summary>Ray and line casts against the world.</summary>
internal sealed partial class PhysicsWorld
{
    // ray-cast filter state; the filters are allocated once (in the constructor)
    private int _queryMask;
    private bool _queryTriggers;
    private readonly DynamicTree.RayCastFilterPre _preFilter;
    private readonly DynamicTree.RayCastFilterPost _postFilter;
    private readonly DynamicTree.RayCastFilterPre _sweepFilter;

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        // Written as a negation so that NaN is refused along with zero and negative distances.
        if (!(maxDistance > 0f)) return false;
        float lenSq = direction.LengthSquared();
        if (lenSq < 1e-12f || float.IsNaN(lenSq)) return false;
        // With a unit direction, lambda is a distance in world units: direction (0, 0, 5) with
        // maxDistance 10 reaches 10 units, not 50.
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
        // A layer is hit when its bit is set in the mask: layer 2 gives 4, which
        // DefaultRaycastLayers (~4) leaves out, so the result is 0 and the shape is skipped.
        return ((1 << c.gameObject.layer) & _queryMask) != 0;
    }

    // A ray that starts inside a shape does not hit that shape (the camera inside the player's own capsule,
    // the monster's eyes inside its own body).
    private static bool AcceptHit(DynamicTree.RayCastResult result)
        => !(result.Lambda == 0f && result.Normal.LengthSquared() == 0f);
}
