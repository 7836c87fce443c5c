namespace Duskward.Platform;

/// <summary>
/// The registration rules of a service component of the running engine: one live instance per slot, found in the
/// loaded scenes while none is registered, and kept across scene loads. Never creates a service.
/// </summary>
public static class ServiceSlot
{
    /// <summary>The live registered instance, else the first active one in the loaded scenes (registered and made
    /// persistent), else null.</summary>
    public static T Get<T>(EngineLocal<T> slot) where T : Component
    {
        var registered = slot.Value;
        if (registered.IsAlive()) return registered;
        var found = EngineObject.FindObjectOfType<T>();
        if (found is null) return null!;
        slot.Value = found;
        EngineObject.DontDestroyOnLoad(found.gameObject);
        return found;
    }

    /// <summary>Registers <paramref name="self"/> when the slot holds nothing live; destroys its whole object when
    /// another instance holds it.</summary>
    public static void Register<T>(EngineLocal<T> slot, T self) where T : Component
    {
        var registered = slot.Value;
        if (!registered.IsAlive())
        {
            slot.Value = self;
            EngineObject.DontDestroyOnLoad(self.gameObject);
        }
        else if (registered != self)
        {
            EngineObject.Destroy(self.gameObject);
        }
    }
}
