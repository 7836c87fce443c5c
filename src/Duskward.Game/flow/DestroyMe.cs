using Duskward.Platform;

namespace Duskward.Game.Flow;

/// <summary>Lets scene data remove an object: an animation event or a control calls <see cref="ItsDestroyTime"/>.</summary>
public class DestroyMe : Component
{
    public void ItsDestroyTime() => Destroy(gameObject);
}
