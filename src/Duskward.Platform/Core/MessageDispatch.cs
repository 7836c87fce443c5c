using System.Linq.Expressions;
using System.Reflection;

namespace Duskward.Platform;

/// <summary>Calls public operations by name, as animation events and on-screen controls bound in scene data do.
/// Each (type, name) is looked up once and compiled into a direct call, so a message costs no garbage: animation
/// events (footsteps) fire many times a second.</summary>
internal static class MessageDispatch
{
    private sealed class Target
    {
        public readonly Action<Component, object?> call;
        public Target(Action<Component, object?> call) { this.call = call; }
    }

    private static readonly Dictionary<(Type, string), Target?> Cache = new();

    public static void Send(GameObject go, string method, object? argument)
    {
        if (!go.IsAlive() || !go.activeInHierarchy) return;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed) continue;
            var target = Find(c.GetType(), method);
            if (target is null) continue;
            try { target.call(c, argument); }
            catch (Exception ex) { Log.Exception(ex, c); }
        }
    }

    private static Target? Find(Type type, string method)
    {
        // Shared by engines that run side by side (tests do).
        lock (Cache)
            if (Cache.TryGetValue((type, method), out var known)) return known;
        Target? found;
        MethodInfo? m = null;
        foreach (var candidate in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (candidate.Name != method) continue;
            if (candidate.GetParameters().Length <= 1) { m = candidate; break; }
        }
        found = m is null ? null : new Target(Compile(type, m));
        lock (Cache) Cache[(type, method)] = found;
        return found;
    }

    /// <summary>(component, argument) => ((type)component).method() or .method((parameter type)argument).</summary>
    private static Action<Component, object?> Compile(Type type, MethodInfo m)
    {
        var component = Expression.Parameter(typeof(Component), "component");
        var argument = Expression.Parameter(typeof(object), "argument");
        var ps = m.GetParameters();
        Expression call = ps.Length == 0
            ? Expression.Call(Expression.Convert(component, type), m)
            : Expression.Call(Expression.Convert(component, type), m, ArgumentAs(argument, ps[0].ParameterType));
        return Expression.Lambda<Action<Component, object?>>(call, component, argument).Compile();
    }

    /// <summary>The argument converted to the parameter's type; a missing one becomes the type's default.</summary>
    private static Expression ArgumentAs(ParameterExpression argument, Type parameter)
        => Expression.Condition(Expression.Equal(argument, Expression.Constant(null)),
                                Expression.Default(parameter), Expression.Convert(argument, parameter));
}
