using System.Collections;
using DigitRun.Engine;

/// <summary>
/// Measures the frame rate once per play-scene load (0.3 s of real time after a 0.2 s settle) and publishes
/// it with the lowest rate ever measured on this device as an <see cref="FPSEvent"/>. The minimum is kept
/// under "fpsMinium", so it only goes down over the life of the installation.
/// </summary>
public sealed class FPSController : Component
{
    public const string KEY_FPS_MIN = "fpsMinium";
    public const float SettleSeconds = 0.2f;
    public const float WindowSeconds = 0.3f;

    private sealed class Shared { public float minFps; }

    public Routine? FpsCour;
    public float fps;

    /// <summary>The lowest rate measured on this device; 0 in a fresh process until it is loaded or measured.</summary>
    public static float minFps
    {
        get => GameEngine.Current.GetService(static () => new Shared()).minFps;
        set => GameEngine.Current.GetService(static () => new Shared()).minFps = value;
    }

    public override void Awake()
    {
        float stored = Prefs.GetFloat(KEY_FPS_MIN, -1);
        if (stored != -1) { minFps = stored; }
    }

    public override void Start()
    {
        // The rate measured is the rate the window draws at: every frame is drawn while it is measured, still or not.
        FramePacing.Current.Hold(this);
        FpsCour = StartRoutine(CoMeasure());
    }

    public override void OnDestroy() => FramePacing.Current.Release(this);

    private IEnumerator CoMeasure()
    {
        yield return Wait.Realtime(SettleSeconds);
        var window = FrameRate.Start();
        yield return Wait.Realtime(WindowSeconds);
        fps = window.Rate();
        if (minFps == 0) { minFps = fps; }
        minFps = Math.Min(minFps, fps);
        SendEvent();
    }

    public void SendEvent()
    {
        StopRoutine(FpsCour);
        FramePacing.Current.Release(this);
        FPSEvent.Trigger(fps, minFps);
        // Written after the frame: the home screen appears in this one.
        using (Prefs.Batch())
        {
            Prefs.SetFloat(KEY_FPS_MIN, minFps);
            Prefs.Save();
        }
    }
}
