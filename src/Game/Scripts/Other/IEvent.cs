/// <summary>A listener of the event record <typeparamref name="T"/>; register it with <see cref="EventManager.AddListener{T}"/>.</summary>
public interface IEvent<T> : IEventBase
{
    void OnEventRaise(T e);
}
