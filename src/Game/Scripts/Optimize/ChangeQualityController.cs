using DigitRun.Engine;

/// <summary>
/// Picks the graphics quality from each frame-rate report: the current rate when it is above 50, else the
/// lowest rate seen; below 36 on stage 36 only VeryLow, below 45 Low, from 85 High, otherwise Medium.
/// A rate of 0 changes nothing. Quality changes only at scene start, when the report arrives; the level chosen
/// is kept for the next launch, and a level that measured 50 or less is not chosen again in the run
/// (<see cref="QualityMemory"/>).
/// </summary>
public sealed class ChangeQualityController : Component, IEvent<FPSEvent>
{
    public Quality quality = Quality.High;
    /// <summary>The stage now being played; the play screen's own number when it is there.</summary>
    public Func<int>? currentStage;
    private bool _subscribed;

    public override void Awake()
    {
        EventManager.AddListener<FPSEvent>(this);
        _subscribed = true;
    }

    public override void OnDestroy()
    {
        if (!_subscribed) { return; }
        EventManager.RemoveListener<FPSEvent>(this);
        _subscribed = false;
    }

    public void OnEventRaise(FPSEvent e)
    {
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Get {0} {1}:{2}", nameof(FPSEvent), e.fps, e.minFps));
        SetQualityWithFps(e.fps, e.minFps);
    }

    public void SetQualityWithFps(float currentfps, float minFps)
    {
        int stage = currentStage?.Invoke() ?? GamePlayController.CurrentStageId;
        float used = currentfps > 50 ? currentfps : minFps;
        if (used == 0) { return; }
        if (currentfps > 0 && currentfps <= 50) { QualityMemory.MeasuredSlowAt((Quality)QualitySettings.GetQualityLevel()); }
        quality = Choose(used, stage);
        if (quality > QualityMemory.Ceiling)
        {
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Quality {0} measured slow in this run; keeping {1}", quality, QualityMemory.Ceiling));
            quality = QualityMemory.Ceiling;
        }
        if (QualityMemory.Held is { } held)
        {
            // A level given for the run stays; the measurement is only reported.
            quality = held;
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Quality held at {0}, fps: {1}", held, used));
            return;
        }
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Set Quality: {0}, fps: {1}", quality, used));
        SetQuality(quality);
        QualityMemory.Remember(quality);
    }

    /// <summary>The level for a rate on a stage (VeryLow is kept for stage 36 alone).</summary>
    public static Quality Choose(float fps, int stage)
    {
        if (fps < 36 && stage == 36) { return Quality.VeryLow; }
        if (fps < 45) { return Quality.Low; }
        if (fps >= 85) { return Quality.High; }
        return Quality.Medium;
    }

    public void SetQuality(Quality value) => SetQuality((int)value);

    public static void SetQuality(int index) => QualitySettings.SetQualityLevel(index);
}
