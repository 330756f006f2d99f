using DigitRun.Engine;
using DigitRun.Platform.Ads;
using Quillmoren.AdMob;
using Quillmoren.AdsMediation;
using Quillmoren.Utils;

/// <summary>
/// Banners outside the ads manager's single slot: the medium rectangle of the win result screen. At most one
/// record per placement; each load's answers are queued to the main thread and report like the main banner.
/// </summary>
public class AdditionBanner : Singleton<AdditionBanner>
{
    /// <summary>
    /// Unset covers both no ad and a load still running; Ready2Show is a loaded view that
    /// HideBanner has hidden.
    /// </summary>
    public enum BannerState { Unset = 0, Ready2Show = 1, Showing = 2 }

    public sealed class BannerInfo : IEquatable<BannerInfo>
    {
        public AdPlacement.Type type;
        public AdPosition adPosition;
        public AdSize adSize;
        public bool collapsive;
        public BannerState state;
        public SimulatedBannerView? bannerView;
        /// <summary>A load is out for this record.</summary>
        public bool loading;
        /// <summary>Its screen wants it on screen: false after a hide, so a load that ends later keeps it hidden.</summary>
        public bool wanted;

        public BannerInfo(AdPlacement.Type type, AdPosition adPosition, AdSize adSize, bool collapsive)
        {
            this.type = type;
            this.adPosition = adPosition;
            this.adSize = adSize;
            this.collapsive = collapsive;
        }

        /// <summary>
        /// Equality and hash use the placement alone, so two infos with different size or position
        /// count as the same banner.
        /// </summary>
        public bool Equals(BannerInfo? other) => other is not null && other.type == type;
        public override bool Equals(object? obj) => obj is BannerInfo b && Equals(b);
        public override int GetHashCode() => type.GetHashCode();
    }

    public readonly List<BannerInfo> allBanner = new();
    public bool initialize;

    /// <summary>The win result screen's banner: a medium rectangle at the bottom.</summary>
    public static BannerInfo WinBanner() => new(AdPlacement.Win_Banner, AdPosition.Bottom, AdSize.MediumRectangle, false);

    public void ShowBanner(BannerInfo info)
    {
        var manager = AdsManager.Instance;
        if (manager.DoNotShowAds(info.type))
        {
            Log.Info($"banner {info.type} is not shown now (ads are off for it)");
            return;
        }
        var record = allBanner.Find(b => b.type == info.type) ?? info;
        record.wanted = true;
        switch (record.state)
        {
            case BannerState.Unset when record.loading: break; // shown when its load ends
            case BannerState.Unset: RequestAndShowBanner(record); break;
            case BannerState.Ready2Show:
                record.bannerView?.Show();
                record.state = BannerState.Showing;
                break;
            default: Log.Error($"banner {record.type} already show"); break;
        }
    }

    public void RequestAndShowBanner(BannerInfo record)
    {
        if (!initialize) { Log.Error("Not yet initialize"); return; }
        if (record.state != BannerState.Unset) { Log.Error($"bannner {record.type} extis"); return; }
        var manager = AdsManager.Instance;
        if (manager.DoNotShowAds(record.type)) { Log.Error($"bannner {record.type} cannot show"); return; }
        if (!allBanner.Exists(b => b.type == record.type)) { allBanner.Add(record); }
        var layer = AdMobManager.instance;
        if (layer is null) { Log.Error("the AdMob layer is missing"); return; }
        // A view left from an earlier failed load is replaced, never leaked.
        record.bannerView?.Destroy();
        string unit = CustomMediation.GetAdmobID(record.type);
        var view = layer.Network.CreateBanner(unit, record.adSize, (AdViewPosition)(int)(record.adPosition == AdPosition.Unset ? AdPosition.Bottom : record.adPosition));
        view.DisplayLabel = $"Placement {record.type}";
        record.bannerView = view;
        var placement = record.type;
        view.OnBannerAdLoadFailed += error => layer.Queue(() =>
        {
            if (record.bannerView != view) { return; }
            record.loading = false;
            record.state = BannerState.Unset;
            layer.RaiseBannerFailedToLoad(placement, error);
        });
        // A banner whose screen closed while it loaded is kept hidden for the next time that placement shows: it
        // never appears over whatever came after its screen.
        view.OnBannerAdLoaded += () => layer.Queue(() =>
        {
            if (record.bannerView != view) { return; }
            record.loading = false;
            layer.RaiseBannerLoaded(placement);
            if (!record.wanted)
            {
                record.state = BannerState.Ready2Show;
                Log.Info($"banner {placement} loaded after its screen closed; kept hidden for its next show");
                return;
            }
            record.state = BannerState.Showing;
            view.Show();
        });
        view.OnAdPaid += value => layer.Queue(() => layer.RaiseBannerPaid(placement, value));
        var request = new AdRequest();
        if (record.collapsive) { request.AddExtra("collapsible", "bottom"); }
        record.loading = true;
        record.wanted = true;
        view.LoadAd(request);
    }

    public void HideBanner(AdPlacement.Type placement)
    {
        var record = allBanner.Find(b => b.type == placement);
        if (record is null) { Log.Info($"banner type {placement} not exist"); return; }
        record.wanted = false;
        if (record.state == BannerState.Showing)
        {
            record.bannerView?.Hide();
            record.state = BannerState.Ready2Show;
            return;
        }
        Log.Info($"banner not type {placement} not showing. it has state {record.state}");
    }
}
