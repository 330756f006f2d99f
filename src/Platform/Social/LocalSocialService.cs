using System.Collections;
using DigitRun.Engine;

namespace DigitRun.Platform;

/// <summary>
/// The local social SDK: initialisation finishes after the configured delay of real time, on the engine's clock
/// (so a manual clock in tests decides when), and activations are counted and logged. The fault "never-answers"
/// leaves initialisation unfinished for ever.
/// </summary>
public sealed class LocalSocialService : ISocialService
{
    public const string NeverAnswers = "never-answers";

    private readonly SocialSettings _settings;
    private bool _started;
    private readonly List<Action> _waiting = new();

    public LocalSocialService(SocialSettings settings) { _settings = settings; }

    public bool IsInitialized { get; private set; }
    public int Activations { get; private set; }

    public void Init(Action onInitComplete)
    {
        if (IsInitialized) { MainThreadDispatcher.Post(onInitComplete); return; }
        _waiting.Add(onInitComplete);
        if (_started) { return; }
        _started = true;
        if (_settings.Fault == NeverAnswers) { return; }
        GameEngine.Current.Routines.Start(null, Initialise(Math.Max(0, _settings.InitDelayMilliseconds) / 1000f));
    }

    private IEnumerator Initialise(float seconds)
    {
        if (seconds > 0) { yield return Wait.Realtime(seconds); }
        IsInitialized = true;
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var callback in waiting)
        {
            try { callback(); } catch (Exception e) { Log.Exception(e); }
        }
    }

    public void ActivateApp()
    {
        if (!IsInitialized) { Log.Warning("Social SDK: app activation reported before initialisation; ignored"); return; }
        Activations++;
        Log.Info("Social SDK: app activated");
    }
}
