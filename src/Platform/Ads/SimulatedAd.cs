using DigitRun.Engine;

namespace DigitRun.Platform.Ads;

/// <summary>
/// A loaded full-screen test ad (interstitial, rewarded, rewarded interstitial or app-open). Its events arrive
/// on the network's worker thread. It can be shown once, until it expires; then it reports it cannot show.
/// </summary>
public sealed class SimulatedAd
{
    private readonly SimulatedAdNetwork _network;
    private readonly double _loadedAt;
    private FullScreenAdView? _view;
    private bool _used;
    private bool _destroyed;

    public AdKind Kind { get; }
    public string UnitId { get; }
    public int Id { get; }
    /// <summary>What the overlay names as the ad's place in the game ("Placement 8").</summary>
    public string DisplayLabel { get; set; } = "";

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action<AdValue>? OnAdPaid;

    internal SimulatedAd(SimulatedAdNetwork network, AdKind kind, string unitId)
    {
        _network = network;
        Kind = kind;
        UnitId = unitId;
        Id = network.NextId();
        _loadedAt = network.Now + network.Settings.latencySeconds;
        network.LiveAds++;
    }

    public bool IsDestroyed => _destroyed;
    public bool IsShowing => _view is not null;

    /// <summary>False once shown, destroyed or expired.</summary>
    public bool CanShowAd()
    {
        if (_destroyed || _used) { return false; }
        float expiry = _network.Settings.expirySeconds;
        return expiry <= 0 || _network.Now - _loadedAt < expiry;
    }

    /// <summary>Shows the overlay (main thread). A rewarded kind calls <paramref name="onReward"/> when watched to the end.</summary>
    public void Show(Action<AdReward>? onReward = null)
    {
        if (!CanShowAd() || _network.Settings.failShow)
        {
            var error = _destroyed ? new AdError(AdError.CodeInternal, "The ad was destroyed.")
                : _used ? new AdError(AdError.CodeAlreadyUsed, "The ad has already been shown.")
                : _network.Settings.failShow ? new AdError(AdError.CodeShowFailed, "The test ad network was told to fail shows.")
                : new AdError(AdError.CodeExpired, "The ad has expired.");
            _network.Schedule(0, () => OnAdFullScreenContentFailed?.Invoke(error));
            return;
        }
        _used = true;
        bool rewarded = Kind is AdKind.Rewarded or AdKind.RewardedInterstitial;
        // The reward and its answer are made with the overlay, so the moment the countdown ends allocates nothing here.
        var delivery = rewarded ? Delivery(onReward) : null;
        Action? onEarned = delivery is null ? null : () => _network.Schedule(0, delivery);
        _view = FullScreenAdView.Open(this, rewarded ? _network.Settings.rewardedSeconds : 0f, OnViewClosed, OnViewClicked,
            onEarned, _network.Settings.autoCloseSeconds);
        _network.LiveOverlays++;
        var value = _network.NextValue(Kind);
        _network.Schedule(0, () =>
        {
            OnAdFullScreenContentOpened?.Invoke();
            OnAdImpressionRecorded?.Invoke();
            OnAdPaid?.Invoke(value);
        });
    }

    private static Action? Delivery(Action<AdReward>? onReward)
    {
        if (onReward is null) { return null; }
        var reward = new AdReward("coins", 1);
        return () => onReward(reward);
    }

    private void OnViewClicked() => _network.Schedule(0, () => OnAdClicked?.Invoke());

    private void OnViewClosed()
    {
        CloseView();
        _network.Schedule(0, () => OnAdFullScreenContentClosed?.Invoke());
    }

    private void CloseView()
    {
        if (_view is null) { return; }
        _view.Remove();
        _view = null;
        _network.LiveOverlays--;
    }

    /// <summary>Closes the overlay as if the player tapped its close button (tests and the debug tools).</summary>
    public void Close() { if (_view is not null) { _view.PressClose(); } }

    /// <summary>Releases the ad; an overlay still up is taken down without a closed event.</summary>
    public void Destroy()
    {
        if (_destroyed) { return; }
        _destroyed = true;
        CloseView();
        _network.LiveAds--;
    }
}
