using DigitRun.Engine;
using Quillmoren.AdsMediation;
using Quillmoren.FirebaseManagerNS;
using Quillmoren.Utils;

/// <summary>The result screen's calls into the outside services, in one place: rewarded ads, banners, analytics, reachability.</summary>
internal static class ResultPopupServices
{
    private sealed class Slot { public Action<Action<RewardResult>>? requestReward; }

    /// <summary>Tests answer the rewarded requests themselves (earned, closed early, failed, late); null uses the ads manager.</summary>
    internal static Action<Action<RewardResult>>? RewardSource
    {
        get => GameEngine.Current.GetService(static () => new Slot()).requestReward;
        set => GameEngine.Current.GetService(static () => new Slot()).requestReward = value;
    }

    public static void RequestReward(Action<RewardResult> onAnswer)
    {
        if (RewardSource is { } source) { source(onAnswer); return; }
        AdsManager.Reward(AdPlacement.Game_Reward, result => onAnswer(result));
    }

    /// <summary>The win layout replaces the regular banner with the win banner.</summary>
    public static void ShowWinBanner()
    {
        AdsManager.Instance.HideBanner();
        AdditionBanner.Instance.ShowBanner(AdditionBanner.WinBanner());
    }

    public static void HideWinBanner() => AdditionBanner.Instance.HideBanner(AdPlacement.Win_Banner);

    public static void RewardCloseEvent() => AdsTracking.RewardCloseEvent();

    public static bool NoInternet() => InternetChecker.CheckInternetNotReachable();

    public static void LogEvent(string name) => FirebaseManager.LogEvent(name);

    public static void LogEvent(string name, string parameter, string value) => FirebaseManager.LogEvent(name, parameter, value);
}
