/// <summary>The measured frame rate and the lowest rate seen, raised by the frame-rate counter.</summary>
public struct FPSEvent
{
    public float minFps;
    public float fps;

    /// <summary>The record last raised (kept per engine).</summary>
    private static FPSEvent e
    {
        get => EventBusState.Current.lastFpsEvent;
        set => EventBusState.Current.lastFpsEvent = value;
    }

    /// <summary>Note the order: the current rate first, then the lowest.</summary>
    public static void Trigger(float fps, float minFps)
    {
        e = new FPSEvent { minFps = minFps, fps = fps };
        EventManager.TriggerEvent(e);
    }
}
