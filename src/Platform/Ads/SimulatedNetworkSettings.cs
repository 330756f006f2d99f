namespace DigitRun.Platform.Ads;

/// <summary>How the simulated ad network behaves: latency, fill per kind, expiry and fault modes.</summary>
public sealed class SimulatedNetworkSettings
{
    /// <summary>No ad network at all: every load fails at once.</summary>
    public bool off;
    /// <summary>Seconds a load takes before it answers.</summary>
    public float latencySeconds = 0.6f;
    /// <summary>Share of loads that return an ad, per kind (0..1).</summary>
    public float fillBanner = 1f;
    public float fillInterstitial = 1f;
    public float fillRewarded = 1f;
    public float fillAppOpen = 1f;
    public float fillNative = 1f;
    /// <summary>Seconds after loading at which an ad can no longer be shown (0 = never).</summary>
    public float expirySeconds = 3600f;
    /// <summary>Full-screen ads fail to open instead of showing.</summary>
    public bool failShow;
    /// <summary>Loads never answer (a fault mode for tests: callers must be bounded by their own time-outs).</summary>
    public bool neverAnswer;
    /// <summary>Seconds a rewarded ad must be watched before it earns its reward.</summary>
    public float rewardedSeconds = 5f;
    /// <summary>Full-screen ads close by themselves this many seconds after they opened (a rewarded one once earned); 0 = never (autoplay taps no ad).</summary>
    public float autoCloseSeconds;
    /// <summary>Seed of the network's own randomness (fill and simulated revenue).</summary>
    public int seed = 1234;

    public void SetFillAll(float fill)
    {
        fillBanner = fillInterstitial = fillRewarded = fillAppOpen = fillNative = fill;
    }
}
