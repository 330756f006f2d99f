using System.Collections;
using System.Numerics;
using DigitRun.Engine;
using Quillmoren.AdsMediation;

public partial class ResultPopupController
{
    private void StartWin(ResultData result)
    {
        amountMoneyOwning = User.GetCurrencyOwned(CurrencyType.Money);
        if (txtMoneyDisplay is not null) { txtMoneyDisplay.text = Whole(amountMoneyOwning); }
        amountMoneyCanGet = result.moneyAmount;
        if (txtAmount is not null) { txtAmount.text = Amount(amountMoneyCanGet); }
        if (txtTitle is not null) { txtTitle.text = "STAGE " + Whole(result.stageId); }
        if (btnAccept is not null)
        {
            btnAccept.alpha = 0;
            btnAccept.Node.SetActive(false);
        }
        StartRoutine(CoPlayEffects());
    }

    private IEnumerator CoPlayEffects()
    {
        foreach (var effect in effects)
        {
            effect.Play();
            yield return Wait.Realtime(EffectGap);
        }
        if (btnAccept is null) { yield break; }
        btnAccept.Node.SetActive(true);
        UiTween.Fade(btnAccept, 1, 0.5f).SetRealtime();
    }

    /// <summary>The plain claim: pays the amount, flies the money to the counter, then tells the play screen.</summary>
    public void OnGetMoney()
    {
        if (resultData is null || _resolved || _pendingRequest != 0) { return; }
        _resolved = true;
        User.AddMoney(amountMoneyCanGet);
        StartRoutine(CoMoneyFlight(resultData.OnAccept));
    }

    /// <summary>The doubled claim: a rewarded ad; only a finished one pays double, anything else leaves the screen open.</summary>
    public void OnRewardGetMoney()
    {
        if (resultData is null || _resolved || _pendingRequest != 0) { return; }
        HideWinBanner();
        TryRequestReward(OnDoubleRewardAnswer);
    }

    private void OnDoubleRewardAnswer(RewardResult result)
    {
        if (result.type != RewardResult.Type.Finished)
        {
            ShowNotice(result.type == RewardResult.Type.Canceled ? NotWatchedMessage : NoAdMessage);
            return;
        }
        _resolved = true;
        amountMoneyCanGet *= 2;
        User.AddMoney(amountMoneyCanGet);
        StartRoutine(CoMoneyFlight(resultData!.OnRewardAd));
    }

    private IEnumerator CoMoneyFlight(Action? onDone)
    {
        if (btnAccept is not null)
        {
            // The claims fade away as the money leaves, so the emptied "x 0" never sits above live-looking buttons.
            btnAccept.interactable = false;
            UiTween.Fade(btnAccept, 0, ClaimFadeSeconds).SetRealtime();
        }
        int amount = amountMoneyCanGet;
        int owning = amountMoneyOwning;
        var label = txtAmount;
        var display = txtMoneyDisplay;
        Tweens.Counter(amount, 0, MoneyFlightSeconds, v => { if (label is not null) { label.text = Amount(v); } }).SetTarget(this);
        Tweens.Counter(owning, owning + amount, MoneyFlightSeconds, v => { if (display is not null) { display.text = Whole(v); } }).SetTarget(this);
        for (int i = 0; i < MoneyIconCount; i++)
        {
            FlyOneIcon();
            yield return Wait.Realtime(MoneyIconSpawnGap);
        }
        yield return Wait.Realtime(MoneyFlightTail);
        Raise(onDone);
    }

    public const float ClaimFadeSeconds = 0.3f;

    private void FlyOneIcon()
    {
        if (moneyIcon is null || moneyDisplay is null) { return; }
        var icon = Pool.Spawn(moneyIcon, moneyIcon.transform.Parent);
        var rect = RectTransform.Of(icon);
        UiTween.AnchorMove(rect, moneyDisplay.anchoredPosition, MoneyFlightSeconds).SetEase(Ease.InQuad)
            .OnComplete(() => { if (!icon.IsDestroyed) { icon.SetActive(false); } });
        Tweens.Scale(icon.transform, new Vector3(0.6f), MoneyFlightSeconds).SetEase(Ease.InQuad);
    }
}
