using Jitter2.Collision.Shapes;

namespace Duskward.Platform;

/// <summary>A Jitter shape that belongs to a collider; the ray-cast filters and contact callbacks find the
/// collider through it.</summary>
internal interface IColliderShape
{
    Collider collider { get; }
}

// The collider shapes report no hit for a ray that starts inside them: the camera sits inside the player's
// own capsule and the monster's eyes inside its body, and neither should see itself.
