using System.Numerics;
using Duskward.Game.Translation;
using Duskward.Platform;

namespace Duskward.Game.Interaction;

/// <summary>A plank nailed across the way: with the crowbar it is wrenched off and flies away.</summary>
public class PlankHurdle : DetachingHurdle
{
    /// <summary>The push that tears the plank off: up and back, in world space.</summary>
    internal static readonly Vector3 KnockImpulse = (Vector3.UnitY - Vector3.UnitZ) * 5f;
    /// <summary>Length of the random push that sets it tumbling.</summary>
    internal const float TumbleImpulse = 5f;

    protected override string MessageKey => TextKeys.Crowbar;

    protected override void Falling(Rigidbody body)
    {
        body.AddForce(KnockImpulse, ForceMode.Impulse);
        body.AddForce(Rand.insideUnitSphere * TumbleImpulse, ForceMode.Impulse);
    }
}
