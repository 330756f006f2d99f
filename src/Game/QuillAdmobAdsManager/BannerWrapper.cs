/*
 * Manages the single banner on screen, from request to removal. ShowBanner reuses the current
 * record when the placement matches, and otherwise destroys it and lets RequestBanner load a new
 * one. The network's answer and the Deadline routine both end in OnAnswer, which shows the banner
 * or removes it and then informs the caller. The fields for the pending answer and the deadline
 * belong to the current record and must be reset whenever it is replaced.
 */
using System.Collections;
using DigitRun.Engine;
using DigitRun.Platform.Ads;
using Quillmoren.AdsMediation;

namespace Quillmoren.AdMob;

/// <summary>
/// Keeps one banner view: shows, hides or replaces it. Each load's handlers belong to their own banner record,
/// so a late answer for a banner that was replaced is ignored (and that old view destroyed) instead of acting
/// on the banner that is current now.
/// </summary>
public sealed class BannerWrapper
{
    private readonly AdMobManager m_Manager;
    internal AdmobBannerAdObject? currentBannerAd;
    private AdsManager.InterstitialDelegate? _pendingAnswer;
    private Routine? _deadline;

    public BannerWrapper(AdMobManager manager) { m_Manager = manager; }

    public AdmobBannerAdObject? CurrentBanner => currentBannerAd;

    /// <summary>
    /// Without makeNewIfNull the result can be null in spite of the return type. A record made here
    /// has no view and no load running, so HideBanner ignores it.
    /// </summary>
    public AdmobBannerAdObject GetCurrentBannerAdObject(bool makeNewIfNull)
    {
        if (currentBannerAd is null && makeNewIfNull)
        {
            Log.Error("currentBannerAd is null.");
            Log.Info("New ad will be created");
            currentBannerAd = new AdmobBannerAdObject();
        }
        return currentBannerAd!;
    }

    public void ShowBanner(AdPlacement.Type placement, BannerTransform layout, AdsManager.InterstitialDelegate? onAdLoaded)
    {
        string unit = CustomMediation.GetAdmobID(placement);
        var size = layout.adSizeData as AdSize ?? AdSize.FullWidthAdaptive();
        var position = layout.adPosition == AdPosition.Unset ? AdPosition.Bottom : layout.adPosition;
        if (currentBannerAd is null || currentBannerAd.adPlacementType != placement)
        {
            DestroyBanner();
            // The position is converted by number, so AdPosition and AdViewPosition must keep
            // equal values for equal places.
            RequestBanner(placement, unit, size, (AdViewPosition)(int)position, onAdLoaded);
            return;
        }
        if (currentBannerAd.state == AdObjectState.Loading)
        {
            // Still loading: this caller hears with the load's answer.
            var earlier = _pendingAnswer;
            // Chains the callers so that both hear the one answer, in the order they asked. The
            // earlier delegate is held in a local because a lambda reading the field would end up
            // calling itself.
            _pendingAnswer = earlier is null ? onAdLoaded : ok => { AdsManager.Answer(earlier, ok); AdsManager.Answer(onAdLoaded, ok); };
            currentBannerAd.state = AdObjectState.Loading;
            return;
        }
        AdsManager.Answer(onAdLoaded, true);
        currentBannerAd.bannerView?.Show();
        currentBannerAd.state = AdObjectState.Showing;
        m_Manager.RaiseBannerShow(placement);
    }

    private void RequestBanner(AdPlacement.Type placement, string unit, AdSize size, AdViewPosition position, AdsManager.InterstitialDelegate? onAdLoaded)
    {
        if (currentBannerAd is not null) { return; }
        var record = new AdmobBannerAdObject { adPlacementType = placement, onAdLoaded = onAdLoaded };
        _pendingAnswer = onAdLoaded;
        currentBannerAd = record;
        var view = m_Manager.Network.CreateBanner(unit, size, position);
        view.DisplayLabel = $"Placement {placement}";
        record.bannerView = view;
        // One flag shared by both handlers of this view, so only the first of its load events
        // counts. The handlers are attached before LoadAd so that no answer can be missed.
        bool answered = false;
        view.OnBannerAdLoadFailed += error => m_Manager.Queue(() => OnAnswer(record, ref answered, error));
        view.OnBannerAdLoaded += () => m_Manager.Queue(() => OnAnswer(record, ref answered, null));
        view.OnAdPaid += value => m_Manager.Queue(() => m_Manager.RaiseBannerPaid(record.adPlacementType, value));
        record.state = AdObjectState.Loading;
        view.LoadAd(new AdRequest());
        if (m_Manager.isActiveAndEnabled) { _deadline = m_Manager.StartRoutine(Deadline(record)); }
    }

    private void OnAnswer(AdmobBannerAdObject record, ref bool answered, AdError? error)
    {
        if (answered) { return; }
        answered = true;
        if (record != currentBannerAd)
        {
            // This banner was replaced or destroyed while it loaded; its answer must not touch the current one.
            record.bannerView?.Destroy();
            return;
        }
        m_Manager.StopRoutine(_deadline);
        _deadline = null;
        // Taken and cleared before it is called. On the error path DestroyBanner runs while the
        // state may still be Loading, and it would otherwise answer the same caller again.
        var answer = _pendingAnswer;
        _pendingAnswer = null;
        var placement = record.adPlacementType;
        if (error is null)
        {
            // Closed here means the banner was hidden while it loaded. It stays hidden, but the
            // load did succeed, so the caller still hears true and the loaded event is raised.
            if (record.state != AdObjectState.Closed)
            {
                record.bannerView?.Show();
                record.state = AdObjectState.Showing;
                m_Manager.RaiseBannerShow(placement);
            }
            AdsManager.Answer(answer, true);
            m_Manager.RaiseBannerLoaded(placement);
            return;
        }
        AdMobManager.ShowError(error, "ad");
        AdsManager.Answer(answer, false);
        m_Manager.RaiseBannerFailedToLoad(placement, error);
        DestroyBanner();
    }

    private IEnumerator Deadline(AdmobBannerAdObject record)
    {
        yield return Wait.Realtime(Math.Max(0f, AdMobManager.TIMEOUT_LOADAD));
        // Stops if the record was replaced or is no longer waiting. Closed is let through because
        // a banner hidden during its load still owes its caller an answer.
        if (record != currentBannerAd || record.state != AdObjectState.Loading && record.state != AdObjectState.Closed) { yield break; }
        // A flag of its own, separate from the one the network handlers share. After the time-out
        // the record is no longer current, so a late network answer takes the replaced-banner path
        // in OnAnswer and only destroys the view.
        bool answered = false;
        // Cleared first because OnAnswer stops the routine in this field, which would be the one
        // now running.
        _deadline = null;
        OnAnswer(record, ref answered, new AdError(AdError.CodeTimeout, AdMobConst.loadTimeoutMsg));
    }

    /// <summary>
    /// Keeps the record and its view, so showing the same placement again needs no new load.
    /// </summary>
    public void HideBanner()
    {
        var record = currentBannerAd;
        if (record?.bannerView is null) { return; }
        record.bannerView.Hide();
        record.state = AdObjectState.Closed;
        m_Manager.RaiseBannerHide(record.adPlacementType);
    }

    public void DestroyBanner()
    {
        var record = currentBannerAd;
        // Cleared before the waiting caller is answered, so a callback that looks at the wrapper
        // no longer finds the destroyed banner.
        currentBannerAd = null;
        if (record is null) { return; }
        m_Manager.StopRoutine(_deadline);
        _deadline = null;
        // A caller still waiting on a destroyed banner hears no ad.
        var answer = _pendingAnswer;
        _pendingAnswer = null;
        if (record.state == AdObjectState.Loading) { AdsManager.Answer(answer, false); }
        // A view whose answer is still on its way is destroyed when that answer arrives.
        record.bannerView?.Destroy();
    }
}
