using Duskward.Platform;

namespace Duskward.Game;

/// <summary>
/// Base of a process-wide service: one live instance per concrete type, found through <see cref="Instance"/>
/// and kept across scene loads. Copies that later scenes bring destroy their own object.
/// The base never creates a service; scene data provides it.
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

/// <summary>The same service base with its own registration, for the widget-screen manager.</summary>
public abstract class wSingleton<T> : Component where T : wSingleton<T>
{
    protected static T? m_instance;

    public static T Instance => ServiceSlot.Get(ref m_instance);

    protected override void Awake() => ServiceSlot.Register(ref m_instance, (T)this);
}

/// <summary>The registration rules both service bases share.</summary>
internal static class ServiceSlot
{
    public static T Get<T>(ref T? slot) where T : Component
    {
        if (slot.IsAlive()) return slot;
        var found = EngineObject.FindObjectOfType<T>();
        if (found is null) return null!;
        slot = found;
        EngineObject.DontDestroyOnLoad(found.gameObject);
        return found;
    }

    public static void Register<T>(ref T? slot, T self) where T : Component
    {
        if (!slot.IsAlive())
        {
            slot = self;
            EngineObject.DontDestroyOnLoad(self.gameObject);
        }
        else if (slot != self)
        {
            EngineObject.Destroy(self.gameObject);
        }
    }
}
