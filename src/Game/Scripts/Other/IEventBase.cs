/// <summary>The marker shared by every event listener, so one list can hold listeners of any event type.</summary>
public interface IEventBase
{
}
