/// <summary>A named integer signal such as "interact_number" (the player's new number) or "HasInternet".</summary>
public struct GameEvent
{
    public string keyName;
    public int value;

    /// <summary>The record last raised (kept per engine).</summary>
    private static GameEvent e
    {
        get => EventBusState.Current.lastGameEvent;
        set => EventBusState.Current.lastGameEvent = value;
    }

    public static void Trigger(string keyName, int value)
    {
        e = new GameEvent { keyName = keyName, value = value };
        EventManager.TriggerEvent(e);
    }
}
