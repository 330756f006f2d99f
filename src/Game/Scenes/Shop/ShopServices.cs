using DigitRun.Engine;
using Quillmoren.AdsMediation;

/// <summary>The shop's calls outside itself: the rewarded ad of a try, and what the play screen shows (stage, the player's number).</summary>
internal static class ShopServices
{
    private sealed class Slot { public Action<Action<RewardResult>>? requestReward; }

    /// <summary>Tests answer the rewarded requests themselves (earned, closed early, failed, never); null uses the ads manager.</summary>
    internal static Action<Action<RewardResult>>? RewardSource
    {
        get => GameEngine.Current.GetService(static () => new Slot()).requestReward;
        set => GameEngine.Current.GetService(static () => new Slot()).requestReward = value;
    }

    public static void RequestReward(Action<RewardResult> onAnswer)
    {
        if (RewardSource is { } source) { source(onAnswer); return; }
        AdsManager.Reward(AdPlacement.Shop_Try_Reward, result => onAnswer(result));
    }

    /// <summary>The stage the next attempt plays.</summary>
    public static int NextStage() => GamePlayController.Instance is { } play && play.currentStageId > 0 ? play.currentStageId : User.GetStagesPlaying();

    /// <summary>The number the player shows on the home screen (1 when no play screen is loaded).</summary>
    public static int PlayerNumber() => GamePlayController.Instance?.PlayerController is { } p && p.PlayerNumber > 0 ? p.PlayerNumber : 1;

    public static void HideBanner() => AdsManager.Instance.HideBanner();

    public static void ShowBanner() => AdsManager.Instance.ShowBanner(AdPlacement.Game_Banner);
}
