namespace Duskward.Platform;

/// <summary>
/// The registration rules of a process-wide service component: one live instance per slot, found in the loaded
/// scenes while none is registered, and kept across scene loads. Never creates a service.
/// </summary>
public static class ServiceSlot
{
    /// <summary>The live registered instance, else the first active one in the loaded scenes (registered and made
    /// persistent), else null.</summary>
    public static T Get<T>(ref T? slot) where T : Component
    {
        if (slot.IsAlive()) return slot;
        var found = EngineObject.FindObjectOfType<T>();
        if (found is null) return null!;
        slot = found;
        EngineObject.DontDestroyOnLoad(found.gameObject);
        return found;
    }

    /// <summary>Registers <paramref name="self"/> when the slot holds nothing live; destroys its whole object when
    /// another instance holds it.</summary>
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
