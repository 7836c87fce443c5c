namespace Duskward.Platform;

/// <summary>
/// A static that belongs to the running engine: a service's registration, the level's controller, a signal's
/// listeners. Each engine has its own value, starting with the one held where it is made; where no engine runs the
/// value is kept for the flow of work (a test's own), like the static faces. Declare it once, as a static readonly
/// field, and read it through a static property or event of the class it serves.
/// </summary>
public sealed class EngineLocal<T> where T : class
{
    private readonly int _index = EngineLocals.NewIndex();

    public T? Value
    {
        get => (T?)Values.Get(_index);
        set => Values.Set(_index, value);
    }

    private static EngineLocals Values => Engine.Current?.Locals ?? EngineDefaults.Flow.Locals;
}

/// <summary>The values of every <see cref="EngineLocal{T}"/> of one engine (or of one flow of work).</summary>
internal sealed class EngineLocals
{
    private static int s_count;

    /// <summary>A place of its own for a new engine local, the same in every engine.</summary>
    public static int NewIndex() => Interlocked.Increment(ref s_count) - 1;

    private object?[] _values = new object?[Math.Max(16, s_count)];

    public object? Get(int index) => index < _values.Length ? _values[index] : null;

    public void Set(int index, object? value)
    {
        if (index >= _values.Length) Array.Resize(ref _values, Math.Max(index + 1, _values.Length * 2));
        _values[index] = value;
    }

    /// <summary>A copy for a new engine: it starts with what is held here.</summary>
    public EngineLocals Copy()
    {
        var copy = new EngineLocals();
        if (copy._values.Length < _values.Length) copy._values = new object?[_values.Length];
        Array.Copy(_values, copy._values, _values.Length);
        return copy;
    }
}
