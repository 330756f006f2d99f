using DigitRun.Platform;

namespace DigitRun.App;

/// <summary>Applies the command line to the test ad network and starts the game's advertising.</summary>
internal static class AdsSetup
{
    public static void Start(AppOptions options, bool startAds = true)
    {
        var network = AdsSettings.Current.network;
        if (options.AdsFill is { } fill) { network.SetFillAll(fill); }
        if (options.AdsLatency is { } latency) { network.latencySeconds = latency; }
        if (options.AdsOff) { network.off = true; }
        if (options.AdsFailShow) { network.failShow = true; }
        // Autoplay taps no ad close button: its test ads close by themselves (rewarded ones once earned).
        if (options.Autoplay && network.autoCloseSeconds <= 0) { network.autoCloseSeconds = 2; }
        // With the start-up, the ads start there, after the consent step; only their handlers are made here.
        if (startAds) { AdsStartup.Start(); }
        else { AdsStartup.EnsureHandlers(); }
        if (options.AdsShow is { } kind) { AdsShowcase.Start(kind); }
    }
}
