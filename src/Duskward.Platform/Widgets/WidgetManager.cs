namespace Duskward.Platform;

/// <summary>
/// The stack of widget screens, drawn on the canvas of its own object (screens are its children). A screen is
/// built from its template (<see cref="WidgetData.perfabPath"/>) the first time it is pushed; when it closes it is
/// destroyed, or switched off and kept for the next push when its entry says <see cref="WidgetData.PoolOnLoad"/>.
/// The top screen is shown and interactive; what the screens below show is set by the flags of the push that
/// covered them. Loading another scene closes every screen at once and empties the pool, so no screen of one
/// scene (or of the language it was built in) turns up in the next.
/// </summary>
public sealed class WidgetManager : wSingleton<WidgetManager>
{
    /// <summary>The screen database (scene data).</summary>
    public List<WidgetData> widgets = new();
    /// <summary>Seconds of the show and hide animations.</summary>
    public float tweenDuration = 0.25f;

    private readonly List<WidgetBase> _stack = new();
    private readonly Dictionary<int, WidgetBase> _pool = new();
    private Engine? _engine;

    /// <summary>The open screens, bottom first.</summary>
    public IReadOnlyList<WidgetBase> Stack => _stack;
    public WidgetBase? Top
    {
        get
        {
            Prune();
            return _stack.Count > 0 ? _stack[^1] : null;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (GetComponent<Canvas>() is null) gameObject.AddComponent<Canvas>();
    }

    protected override void OnEnable()
    {
        _engine = Engine.Current;
        if (_engine is not null) _engine.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDisable()
    {
        if (_engine is not null) _engine.SceneLoaded -= OnSceneLoaded;
        _engine = null;
    }

    private void OnSceneLoaded(Scene _)
    {
        CloseAll();
        foreach (var pooled in _pool.Values)
            if (pooled.IsAlive()) pooled.DestroyWidget();
        _pool.Clear();
    }

    /// <summary>
    /// Opens the screen <paramref name="id"/> on top, shown with its show animation. The screen that was on top
    /// plays its hide animation when <paramref name="playHideTween"/> (and it is hidden), stays on view when
    /// <paramref name="keepBelowShown"/>, and keeps working when <paramref name="keepBelowInteractive"/>. With
    /// <paramref name="insertAsFirstChild"/> the new screen is drawn beneath the others. Returns the screen, or
    /// null when it could not be built (reported as an error). A screen that is open already stays where it is.
    /// </summary>
    public WidgetBase? Push(WidgetId id, bool playHideTween, bool keepBelowShown, bool keepBelowInteractive, bool insertAsFirstChild)
    {
        if (GetWidget(id) is { } open)
        {
            Log.Warning($"Widget {id} is open already.");
            return open;
        }
        var widget = Acquire(id);
        if (widget is null) return null;

        if (Top is { } below)
        {
            if (!keepBelowShown) below.Hide(playHideTween, tweenDuration, null);
            below.SetInteractive(keepBelowInteractive);
        }
        if (insertAsFirstChild) widget.transform.SetAsFirstSibling();
        else widget.transform.SetAsLastSibling();
        _stack.Add(widget);
        widget.SetInteractive(true);
        widget.Show(playTween: true, tweenDuration);
        return widget;
    }

    /// <summary>Closes the top screen; the one revealed below comes on view (with its show animation when
    /// <paramref name="playShowTween"/>) and works again.</summary>
    public void Pop(bool playShowTween)
    {
        Prune();
        if (_stack.Count == 0)
        {
            Log.Warning("No widget is open to close.");
            return;
        }
        Close(_stack.Count - 1, playShowTween);
    }

    /// <summary>Closes the screen <paramref name="id"/> wherever it is in the stack; when it was on top, the one
    /// revealed below comes back as with <see cref="Pop(bool)"/>.</summary>
    public void Pop(WidgetId id, bool playShowTween)
    {
        int at = IndexOf(id);
        if (at < 0)
        {
            Log.Warning($"Widget {id} is not open.");
            return;
        }
        Close(at, playShowTween);
    }

    /// <summary>The open screen of <paramref name="id"/> (hidden under others or not), or null.</summary>
    public WidgetBase? GetWidget(WidgetId id)
    {
        int at = IndexOf(id);
        return at >= 0 ? _stack[at] : null;
    }

    public T? GetWidget<T>(WidgetId id) where T : WidgetBase => GetWidget(id) as T;

    /// <summary>Asks the open screen of <paramref name="id"/> to refresh; nothing when it is not open.</summary>
    public void UpdateWidget(WidgetId id) => GetWidget(id)?.UpdateWidget();

    /// <summary>Closes every screen at once, without animations.</summary>
    public void CloseAll()
    {
        for (int i = _stack.Count - 1; i >= 0; i--)
        {
            var w = _stack[i];
            _stack.RemoveAt(i);
            if (!w.IsAlive()) continue;
            w.SetInteractive(false);
            w.Hide(playTween: false, 0f, null);
            Release(w);
        }
    }

    private void Close(int at, bool playShowTween)
    {
        var widget = _stack[at];
        bool wasTop = at == _stack.Count - 1;
        _stack.RemoveAt(at);
        if (widget.IsAlive())
        {
            widget.SetInteractive(false);
            // A pooled screen is back in the pool at once, so a push during its hide animation takes it up again.
            if (widget.PoolOnLoad) _pool[widget.Id.Value] = widget;
            widget.Hide(playTween: true, tweenDuration, () => Release(widget));
        }
        if (wasTop && Top is { } revealed)
        {
            revealed.SetInteractive(true);
            revealed.Show(playShowTween, tweenDuration);
        }
    }

    /// <summary>Destroys a closed screen, or keeps it switched off in the pool.</summary>
    private void Release(WidgetBase widget)
    {
        if (!widget.IsAlive() || widget.IsShown) return;   // pushed again meanwhile
        if (widget.PoolOnLoad) _pool[widget.Id.Value] = widget;
        else widget.DestroyWidget();
    }

    private int IndexOf(WidgetId id)
    {
        Prune();
        for (int i = 0; i < _stack.Count; i++)
            if (_stack[i].Id == id) return i;
        return -1;
    }

    /// <summary>Forgets screens destroyed by someone else.</summary>
    private void Prune()
    {
        for (int i = _stack.Count - 1; i >= 0; i--)
            if (!_stack[i].IsAlive()) _stack.RemoveAt(i);
    }

    private WidgetBase? Acquire(WidgetId id)
    {
        if (_pool.Remove(id.Value, out var pooled) && pooled.IsAlive()) return pooled;

        WidgetData? data = null;
        foreach (var d in widgets) if (d is not null && d.Id == id) { data = d; break; }
        if (data is null)
        {
            Log.Error($"Widget {id} is not in the widget database.");
            return null;
        }
        var template = Resources.Load<Prefab>(data.perfabPath);
        if (template is null)
        {
            Log.Error($"Widget {id}: no template at \"{data.perfabPath}\".");
            return null;
        }
        var go = EngineObject.Instantiate(template, transform);
        var widget = go.GetComponent<WidgetBase>();
        if (widget is null)
        {
            Log.Error($"Widget {id}: the template \"{data.perfabPath}\" has no screen component.");
            EngineObject.Destroy(go);
            return null;
        }
        RectTransform.Of(go);
        widget.Id = id;
        widget.PoolOnLoad = data.PoolOnLoad;
        widget.SetUp();
        return widget;
    }
}
