/*
 * Runs rewarded ads as two coroutine flows that share one network loop: Reward shows an ad,
 * RequestRewardAd only loads one. Each flow first asks Refusal, and a refused placement gets its
 * LoadFailed result without any network being asked. Otherwise CoAskNetworks walks the helpers
 * that AdsManager supplies and leaves its last answer in an Outcome. The flow then answers the
 * caller, raises the matching AdsManager event and hands the result to Report.
 */
using System.Collections;
using DigitRun.Engine;
using DigitRun.Platform;

namespace Quillmoren.AdsMediation;

/// <summary>
/// The network-independent rewarded flow: checks whether a rewarded ad may show, tries the networks in priority
/// order and reports one result, with the user-visible error when no ad could be shown.
/// </summary>
public sealed class RewardWrapper
{
    private const float PollSeconds = 0.3f;
    public const string DisabledMessage = "Disabled";
    public const string NoInternetMessage = "No Internet connection";

    private readonly AdsManager _adsManager;
    /// <summary>
    /// Changes only when a network answers with the success type, Finished for a show or Loaded for
    /// a request; after a failed or cancelled run it still holds the earlier helper.
    /// </summary>
    internal IAdsNetworkHelper? currentAdsHelper;
    /// <summary>
    /// Taken from the in-game clock before any network is asked, so an attempt that ends without an
    /// ad moves it too, while a refused one does not.
    /// </summary>
    internal float timeLastShowRewardAd = -9999f;

    public RewardWrapper(AdsManager adsManager) { _adsManager = adsManager; }

    public float TimeLastShowRewardAd => timeLastShowRewardAd;

    public void Reward(AdPlacement.Type placement, RewardDelegate onFinish)
    {
        AdsManager.ToggleLoading(true);
        _adsManager.StartRoutine(CoReward(placement, onFinish));
    }

    /// <summary>
    /// Null means the flow may go on. The remote switch is tested before the connection, so a
    /// disabled placement reports "Disabled" even when offline.
    /// </summary>
    private RewardResult? Refusal(AdPlacement.Type placement)
    {
        if (_adsManager.IsAdsHiddenRemoteConfig(placement)) { return new RewardResult(RewardResult.Type.LoadFailed, DisabledMessage); }
        if (!Reachability.IsReachable) { return new RewardResult(RewardResult.Type.LoadFailed, NoInternetMessage); }
        return null;
    }

    private IEnumerator CoReward(AdPlacement.Type placement, RewardDelegate onFinish)
    {
        var result = new RewardResult(RewardResult.Type.LoadFailed);
        var refusal = Refusal(placement);
        if (refusal.HasValue) { result = refusal.Value; }
        else
        {
            timeLastShowRewardAd = _adsManager._timeInGame;
            _adsManager.showingRewardAd = true;
            var outcome = new Outcome(result);
            yield return CoAskNetworks(placement, static (h, p, a) => h.Reward(p, a), RewardResult.Type.Canceled, RewardResult.Type.Finished, outcome);
            result = outcome.result;
        }
        // The caller hears the result before the closed event is raised, and loading is switched
        // off before Report can show an error.
        AdsManager.Answer(onFinish, result);
        AdsManager.RaiseRewardAdClosed(placement, result);
        AdsManager.ToggleLoading(false);
        _adsManager.showingRewardAd = false;
        Report(result, placement, showLoadingError: true);
    }

    public void RequestRewardAd(AdPlacement.Type placement, RewardDelegate onFinish, bool showLoading)
    {
        if (showLoading) { AdsManager.ToggleLoading(true); }
        _adsManager.StartRoutine(CoRequestRewardAd(placement, onFinish, showLoading));
    }

    private IEnumerator CoRequestRewardAd(AdPlacement.Type placement, RewardDelegate onFinish, bool showLoading)
    {
        var result = new RewardResult(RewardResult.Type.LoadFailed);
        var refusal = Refusal(placement);
        if (refusal.HasValue) { result = refusal.Value; }
        else
        {
            var outcome = new Outcome(result);
            yield return CoAskNetworks(placement, static (h, p, a) => h.RequestRewardAd(p, a), RewardResult.Type.LoadFailed, RewardResult.Type.Loaded, outcome);
            result = outcome.result;
        }
        AdsManager.Answer(onFinish, result);
        AdsManager.RaiseRewardAdLoaded(placement, result);
        // Uses the same flag as the switch-on in RequestRewardAd, so a silent request leaves the
        // loading display alone.
        if (showLoading) { AdsManager.ToggleLoading(false); }
        Report(result, placement, showLoadingError: false);
    }

    /// <summary>
    /// Iterators cannot have ref or out parameters, so this object carries the result back to the
    /// flow that waits.
    /// </summary>
    private sealed class Outcome
    {
        public RewardResult result;
        public Outcome(RewardResult start) { result = start; }
    }

    /// <summary>
    /// Asks the networks in priority order, one answer at a time, until one answers <paramref name="stop"/> or
    /// <paramref name="success"/> (that network becomes the current one); the last answer ends in <paramref name="outcome"/>.
    /// </summary>
    private IEnumerator CoAskNetworks(AdPlacement.Type placement, Action<IAdsNetworkHelper, AdPlacement.Type, RewardDelegate> ask,
        RewardResult.Type stop, RewardResult.Type success, Outcome outcome)
    {
        var priority = _adsManager.GetAdsNetworkPriority(placement);
        for (int i = 0; i < priority.Count; i++)
        {
            var helper = _adsManager.GetAdsNetworkHelper(priority[i]);
            if (helper is null) { continue; }
            // A new holder for each attempt, so a late callback from an earlier network cannot
            // pass for this one's answer.
            var answer = new OnceAnswer<RewardResult>();
            bool threw = false;
            // A helper that throws counts as a failed load and the loop moves on. With helpers A
            // and B, if A throws and B answers Finished, the result is Finished; if B is null, A's
            // exception message remains the result.
            try { ask(helper, placement, answer.Set); }
            catch (Exception e) { Log.Exception(e); threw = true; outcome.result = new RewardResult(RewardResult.Type.LoadFailed, e.Message); }
            if (threw) { continue; }
            while (!answer.done) { yield return Wait.Realtime(PollSeconds); }
            outcome.result = answer.value;
            if (outcome.result.type == stop) { break; }
            if (outcome.result.type == success) { currentAdsHelper = helper; break; }
        }
    }

    /// <summary>
    /// Only LoadFailed is logged. Loading shows an error for Reward but not for a request, and
    /// other results pass silently.
    /// </summary>
    private static void Report(RewardResult result, AdPlacement.Type placement, bool showLoadingError)
    {
        string id = placement.ToString();
        if (result.type == RewardResult.Type.LoadFailed)
        {
            AdsManager.LogError(result.message, id);
            AdsManager.ShowError(result, id);
        }
        else if (result.type == RewardResult.Type.Loading && showLoadingError)
        {
            AdsManager.ShowError(result, id);
        }
    }
}
