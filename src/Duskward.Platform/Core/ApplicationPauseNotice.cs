using System.Reflection;

namespace Duskward.Platform;

/// <summary>
/// Tells components that the application went to the background or came back: every live component with an
/// operation OnApplicationPause(bool), public or not, gets it (true when pausing).
/// </summary>
internal static class ApplicationPauseNotice
{
    private static readonly Dictionary<Type, MethodInfo?> Handlers = new();

    public static void Send(List<Component> components, bool paused)
    {
        var args = new object[] { paused };
        // A handler may create or destroy components: go through a copy.
        foreach (var c in components.ToArray())
        {
            if (c.destroyed || !c.awakened || !c.gameObject.activeInHierarchy) continue;
            var m = HandlerOf(c.GetType());
            if (m is not null) Engine.Guard(() => m.Invoke(c, args), c);
        }
    }

    private static MethodInfo? HandlerOf(Type type)
    {
        lock (Handlers)
        {
            if (Handlers.TryGetValue(type, out var m)) return m;
            m = type.GetMethod("OnApplicationPause", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                               null, new[] { typeof(bool) }, null);
            Handlers[type] = m;
            return m;
        }
    }
}
