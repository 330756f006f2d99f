using DigitRun.Engine;

/// <summary>The event bus of one engine: listeners by event type and the records last raised.</summary>
internal sealed class EventBusState
{
    public static EventBusState Current => GameEngine.Current.GetService(static () => new EventBusState());

    public readonly Dictionary<Type, List<IEventBase>> allEvents = new();
    /// <summary>Grows on every removal, so a raise in progress knows when to re-check its snapshot.</summary>
    public int removals;
    public GameEvent lastGameEvent;
    public FPSEvent lastFpsEvent;
}
