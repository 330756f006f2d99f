namespace DigitRun.Platform;

/// <summary>The social SDK the boot starts: initialise once, then report that the app was activated.</summary>
public interface ISocialService
{
    /// <summary>Starts initialisation; <paramref name="onInitComplete"/> runs on the main thread when it has finished (never, for a service that does not answer).</summary>
    void Init(Action onInitComplete);

    bool IsInitialized { get; }

    /// <summary>Reports an app activation; ignored (with a warning) before initialisation has finished.</summary>
    void ActivateApp();

    /// <summary>Activations reported since the service was made.</summary>
    int Activations { get; }
}
