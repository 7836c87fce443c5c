namespace Duskward.Platform;

/// <summary>
/// A stretch of work whose engines end with it: every engine made inside it, in this flow of work or one that
/// flows from it, that its owner has not ended yet ends when the scope does, the newest first. A test harness
/// begins one around each test, so a test never has to end its engines by hand.
/// </summary>
public sealed class EngineScope : IDisposable
{
    private readonly EngineDefaults _flow;
    private readonly EngineScope? _outer;
    private readonly List<Engine> _made = new();
    private bool _ended;

    private EngineScope(EngineDefaults flow)
    {
        _flow = flow;
        _outer = flow.Scope;
        flow.Scope = this;
    }

    /// <summary>A scope for the engines made from here on in this flow of work, until it is disposed.</summary>
    public static EngineScope Begin() => new(EngineDefaults.Flow);

    /// <summary>The engines made inside the scope so far (ended ones included), oldest first.</summary>
    public IReadOnlyList<Engine> Made => _made;

    internal void Add(Engine engine)
    {
        lock (_made)
            if (!_ended) _made.Add(engine);
    }

    /// <summary>Ends what is still running, the newest first; the scope around this one takes the engines made next.</summary>
    public void Dispose()
    {
        Engine[] made;
        lock (_made)
        {
            if (_ended) return;
            _ended = true;
            made = _made.ToArray();
        }
        if (_flow.Scope == this) _flow.Scope = _outer;
        List<Exception>? failures = null;
        for (int i = made.Length - 1; i >= 0; i--)
        {
            try { made[i].Dispose(); }
            catch (Exception ex) { (failures ??= new()).Add(ex); }
        }
        if (failures is not null) throw new AggregateException("an engine failed to end with its scope", failures);
    }
}
