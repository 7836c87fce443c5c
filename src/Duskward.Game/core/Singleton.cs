using Duskward.Platform;

namespace Duskward.Game.Core;

/// <summary>
/// Base of a service of the game: one live instance per concrete type in a run (an engine), found through
/// <see cref="Instance"/> and kept across scene loads. Copies that later scenes bring destroy their own object.
/// The base never creates a service; scene data provides it. The screen-stack package has its own base with
/// the same rules and a separate registration (<see cref="wSingleton{T}"/>).
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static readonly EngineLocal<T> s_registered = new();

    /// <summary>The registered instance of the running engine (none when it starts).</summary>
    protected static T? m_instance
    {
        get => s_registered.Value;
        set => s_registered.Value = value;
    }

    /// <summary>
    /// The registered live instance. While none is registered (or it was destroyed), the loaded scenes are
    /// searched for the first active component of the type, which is registered and made persistent.
    /// </summary>
    public static T Instance => ServiceSlot.Get(s_registered);

    /// <summary>Registers this copy, or destroys its whole object when another copy is already the service.</summary>
    protected override void Awake() => ServiceSlot.Register(s_registered, (T)this);
}
