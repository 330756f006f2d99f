namespace DigitRun.Engine;

/// <summary>
/// A list of listeners for a widget event. <see cref="Invoke"/> calls the listeners present when it began, in the
/// order they were added; listeners may add or remove listeners meanwhile (the list is copied only then, so a
/// normal call allocates nothing). A listener that throws is logged and the rest still run. When a template is
/// instantiated, listeners that are methods of components inside it are pointed at the clone's components.
/// </summary>
public sealed class UiEvent : ICloneRemap
{
    private ListenerList<Action> _list;

    public int ListenerCount => _list.Count;
    public void AddListener(Action listener) => _list.Add(listener);
    public void RemoveListener(Action listener) => _list.Remove(listener);
    public void RemoveAllListeners() => _list.Clear();

    public void Invoke()
    {
        var items = _list.BeginInvoke(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                try { items[i](); } catch (Exception e) { Log.Exception(e); }
            }
        }
        finally { _list.EndInvoke(); }
    }

    public object CloneRemapped(CloneRemapper remapper) => new UiEvent { _list = _list.CloneRemapped(remapper) };
}

/// <summary>A widget event with a value (a toggle's state, a slider's value, a field's text).</summary>
public sealed class UiEvent<T> : ICloneRemap
{
    private ListenerList<Action<T>> _list;

    public int ListenerCount => _list.Count;
    public void AddListener(Action<T> listener) => _list.Add(listener);
    public void RemoveListener(Action<T> listener) => _list.Remove(listener);
    public void RemoveAllListeners() => _list.Clear();

    public void Invoke(T value)
    {
        var items = _list.BeginInvoke(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                try { items[i](value); } catch (Exception e) { Log.Exception(e); }
            }
        }
        finally { _list.EndInvoke(); }
    }

    public object CloneRemapped(CloneRemapper remapper) => new UiEvent<T> { _list = _list.CloneRemapped(remapper) };
}

/// <summary>
/// The listener array behind <see cref="UiEvent"/>. While an invoke reads the array, a change writes a fresh copy,
/// so the running invoke keeps its snapshot.
/// </summary>
internal struct ListenerList<TDelegate> where TDelegate : Delegate
{
    private TDelegate[]? _items;
    private int _count;
    private int _invoking;

    public readonly int Count => _count;

    public void Add(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        CopyIfShared(_count + 1);
        if (_items is null || _items.Length == _count) { Array.Resize(ref _items, Math.Max(4, _count * 2)); }
        _items[_count++] = listener;
    }

    public void Remove(TDelegate listener)
    {
        if (_items is null) { return; }
        for (int i = _count - 1; i >= 0; i--)
        {
            if (Equals(_items[i], listener))
            {
                CopyIfShared(_count);
                Array.Copy(_items, i + 1, _items, i, _count - i - 1);
                _items[--_count] = null!;
                return;
            }
        }
    }

    public void Clear()
    {
        if (_count == 0) { return; }
        if (_invoking > 0) { _items = null; }
        else { Array.Clear(_items!, 0, _count); }
        _count = 0;
    }

    public TDelegate[] BeginInvoke(out int count)
    {
        count = _count;
        _invoking++;
        return _items ?? Array.Empty<TDelegate>();
    }

    public void EndInvoke() => _invoking--;

    private void CopyIfShared(int needed)
    {
        if (_invoking == 0 || _items is null) { return; }
        var copy = new TDelegate[Math.Max(4, Math.Max(needed, _items.Length))];
        Array.Copy(_items, copy, _count);
        _items = copy;
    }

    public readonly ListenerList<TDelegate> CloneRemapped(CloneRemapper remapper)
    {
        var copy = new ListenerList<TDelegate>();
        for (int i = 0; i < _count; i++) { copy.Add((TDelegate)remapper.RemapDelegate(_items![i])!); }
        return copy;
    }
}
