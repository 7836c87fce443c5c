namespace Duskward.Platform;

/// <summary>
/// A list of listeners that UI controls call (a click, a changed value). Listeners run in the order they were added;
/// one that throws is reported as an engine error and the others still run. Adding or removing listeners while the
/// event runs takes effect from the next call.
/// </summary>
public class UiEvent
{
    private Action[] _listeners = Array.Empty<Action>();

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Removes every registration equal to <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener) => _listeners = UiEventList.Without(_listeners, listener);

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    public void Invoke()
    {
        var list = _listeners;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](); }
            catch (Exception ex) { Log.Exception(ex, "UI event listener"); }
        }
    }
}

/// <summary>A UI event that passes a value (the new value of a slider or toggle) to its listeners.</summary>
public class UiEvent<T>
{
    private Action<T>[] _listeners = Array.Empty<Action<T>>();

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Removes every registration equal to <paramref name="listener"/>.</summary>
    public void RemoveListener(Action<T> listener) => _listeners = UiEventList.Without(_listeners, listener);

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var list = _listeners;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](value); }
            catch (Exception ex) { Log.Exception(ex, "UI event listener"); }
        }
    }
}

internal static class UiEventList
{
    public static TDelegate[] Without<TDelegate>(TDelegate[] list, TDelegate? remove) where TDelegate : Delegate
    {
        if (remove is null) return list;
        int keep = 0;
        for (int i = 0; i < list.Length; i++) if (!list[i].Equals(remove)) keep++;
        if (keep == list.Length) return list;
        var next = new TDelegate[keep];
        int w = 0;
        for (int i = 0; i < list.Length; i++) if (!list[i].Equals(remove)) next[w++] = list[i];
        return next;
    }
}
