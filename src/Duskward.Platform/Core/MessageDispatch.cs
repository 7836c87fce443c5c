using System.Reflection;

namespace Duskward.Platform;

/// <summary>Calls public operations by name, as animation events and on-screen controls bound in scene data do.</summary>
internal static class MessageDispatch
{
    private static readonly Dictionary<(Type, string), MethodInfo?> Cache = new();

    public static void Send(GameObject go, string method, object? argument)
    {
        if (!go.IsAlive() || !go.activeInHierarchy) return;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed) continue;
            var m = Find(c.GetType(), method);
            if (m is null) continue;
            var ps = m.GetParameters();
            object?[]? args = ps.Length == 0 ? null : new[] { argument };
            Engine.Guard(() => m.Invoke(c, args), c);
        }
    }

    private static MethodInfo? Find(Type type, string method)
    {
        if (Cache.TryGetValue((type, method), out var m)) return m;
        foreach (var candidate in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (candidate.Name != method) continue;
            if (candidate.GetParameters().Length <= 1) { m = candidate; break; }
        }
        Cache[(type, method)] = m;
        return m;
    }
}
