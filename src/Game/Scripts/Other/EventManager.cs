using System.Buffers;
using DigitRun.Engine;

/// <summary>
/// Publish/subscribe by event type, one bus per engine. Listeners are called in registration order, each with
/// its own copy of the record. A raise walks a snapshot of the listener list (a pooled array, so raising
/// allocates nothing): a listener added during a raise is first called by the next raise, and one removed during a
/// raise is not called by the rest of it. An exception from a listener stops the raise and reaches the publisher.
/// </summary>
public static class EventManager
{
    /// <summary>The listeners by event type; a type has an entry only while it has a listener.</summary>
    public static Dictionary<Type, List<IEventBase>> allEvents => EventBusState.Current.allEvents;

    /// <summary>Appends the listener; the same listener added twice is called twice.</summary>
    public static void AddListener<T>(IEvent<T> e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var all = allEvents;
        if (!all.TryGetValue(typeof(T), out var list))
        {
            list = new List<IEventBase>();
            all[typeof(T)] = list;
        }
        list.Add(e);
    }

    /// <summary>Removes the first registration of the listener; does nothing when it is not registered.</summary>
    public static void RemoveListener<T>(IEvent<T> e)
    {
        var state = EventBusState.Current;
        if (e is null || !state.allEvents.TryGetValue(typeof(T), out var list)) { return; }
        if (!list.Remove(e)) { return; }
        state.removals++;
        if (list.Count == 0) { state.allEvents.Remove(typeof(T)); }
    }

    /// <summary>Calls every listener of <typeparamref name="T"/>; with none, logs "{type} not register" as an error.</summary>
    public static void TriggerEvent<T>(T t)
    {
        var state = EventBusState.Current;
        if (!state.allEvents.TryGetValue(typeof(T), out var list))
        {
            Log.Error(typeof(T).FullName + " not register");
            return;
        }
        int count = list.Count;
        var snapshot = ArrayPool<IEventBase>.Shared.Rent(count);
        list.CopyTo(snapshot);
        int removalsAtStart = state.removals;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var listener = snapshot[i];
                if (state.removals != removalsAtStart && !IsRegistered<T>(state, listener)) { continue; }
                ((IEvent<T>)listener).OnEventRaise(t);
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<IEventBase>.Shared.Return(snapshot);
        }
    }

    private static bool IsRegistered<T>(EventBusState state, IEventBase listener) =>
        state.allEvents.TryGetValue(typeof(T), out var now) && now.Contains(listener);
}
