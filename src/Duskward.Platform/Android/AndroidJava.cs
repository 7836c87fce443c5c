namespace Duskward.Platform;

/// <summary>A failure inside the Android runtime: an unknown class or member, or a call it refuses.</summary>
public sealed class AndroidJavaException : Exception
{
    public AndroidJavaException(string message) : base(message) { }
}

/// <summary>
/// The runtime behind the Android bridge: it creates objects of its classes by name, reads their static fields
/// and calls their methods. The arguments and results are strings, numbers, booleans and <see cref="AndroidJavaObject"/>s.
/// Every operation throws <see cref="AndroidJavaException"/> for a class or member it does not know.
/// </summary>
public interface IAndroidRuntime
{
    /// <summary>Checks that the class exists.</summary>
    void FindClass(string className);
    /// <summary>A new object of the class; <paramref name="args"/> pick the constructor.</summary>
    object NewObject(string className, object?[] args);
    object? GetStatic(string className, string field);
    object? CallStatic(string className, string method, object?[] args);
    object? Call(object self, string method, object?[] args);
}

/// <summary>Where the bridge finds the Android runtime. On the desktop it is the stand-in; null means no runtime at all.</summary>
public static class AndroidBridge
{
    /// <summary>The engine's player class, whose static field "currentActivity" holds the running activity.</summary>
    public const string PlayerClass = "com.duskward.engine.DuskwardPlayer";

    public static IAndroidRuntime? Runtime { get; set; } = new DesktopAndroidRuntime();

    internal static IAndroidRuntime Require()
        => Runtime ?? throw new AndroidJavaException("No Android runtime is available on this platform.");
}

/// <summary>An object of the Android runtime, reached through the bridge.</summary>
public class AndroidJavaObject
{
    /// <summary>The runtime's own object; null for a class.</summary>
    internal readonly object? handle;
    public string className { get; }

    /// <summary>Creates an object of <paramref name="className"/> with the constructor that fits <paramref name="args"/>.</summary>
    public AndroidJavaObject(string className, params object?[] args)
    {
        this.className = className;
        handle = AndroidBridge.Require().NewObject(className, Unwrap(args));
    }

    private protected AndroidJavaObject(string className, object? handle)
    {
        this.className = className;
        this.handle = handle;
    }

    internal static AndroidJavaObject Wrap(string className, object handle) => new(className, handle);

    public T GetStatic<T>(string field) => Result<T>(AndroidBridge.Require().GetStatic(className, field), field);

    public T CallStatic<T>(string method, params object?[] args)
        => Result<T>(AndroidBridge.Require().CallStatic(className, method, Unwrap(args)), method);

    public void CallStatic(string method, params object?[] args)
        => AndroidBridge.Require().CallStatic(className, method, Unwrap(args));

    public T Call<T>(string method, params object?[] args) => Result<T>(AndroidBridge.Require().Call(Self(method), method, Unwrap(args)), method);

    public void Call(string method, params object?[] args) => AndroidBridge.Require().Call(Self(method), method, Unwrap(args));

    private object Self(string method)
        => handle ?? throw new AndroidJavaException($"java.lang.IllegalStateException: {method} needs an instance of {className}, not the class.");

    private static object?[] Unwrap(object?[]? args)
    {
        if (args is null || args.Length == 0) return Array.Empty<object?>();
        var plain = new object?[args.Length];
        for (int i = 0; i < args.Length; i++)
            plain[i] = args[i] is AndroidJavaObject o ? o.handle ?? throw new AndroidJavaException($"java.lang.IllegalArgumentException: the class {o.className} is not an object") : args[i];
        return plain;
    }

    private static T Result<T>(object? value, string member)
    {
        if (value is null) return default!;
        if (value is T t) return t;
        if (typeof(T) == typeof(AndroidJavaObject) && value is IAndroidHandle h) return (T)(object)Wrap(h.ClassName, value);
        throw new AndroidJavaException($"java.lang.ClassCastException: {member} returned {value.GetType().Name}, not {typeof(T).Name}");
    }
}

/// <summary>A class of the Android runtime: its static fields and methods.</summary>
public sealed class AndroidJavaClass : AndroidJavaObject
{
    public AndroidJavaClass(string className) : base(className, handle: null) => AndroidBridge.Require().FindClass(className);
}

/// <summary>An object of a runtime that the bridge can hand back as an <see cref="AndroidJavaObject"/>.</summary>
public interface IAndroidHandle
{
    string ClassName { get; }
}
