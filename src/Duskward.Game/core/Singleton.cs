using Duskward.Platform;

namespace Duskward.Game.Core;

/// <summary>
/// Base of a process-wide service: one live instance per concrete type, found through <see cref="Instance"/>
/// and kept across scene loads. Copies that later scenes bring destroy their own object.
/// The base never creates a service; scene data provides it. The screen-stack package has its own base with
/// the same rules and a separate registration (<see cref="wSingleton{T}"/>).
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    protected static T? m_instance;

    /// <summary>
    /// The registered live instance. While none is registered (or it was destroyed), the loaded scenes are
    /// searched for the first active component of the type, which is registered and made persistent.
    /// </summary>
    public static T Instance => ServiceSlot.Get(ref m_instance);

    /// <summary>Registers this copy, or destroys its whole object when another copy is already the service.</summary>
    protected override void Awake() => ServiceSlot.Register(ref m_instance, (T)this);
}
