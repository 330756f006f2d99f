using System.Collections;
using System.Numerics;
using DigitRun.Engine;
using Quillmoren.AdsMediation;

public partial class ResultPopupController
{
    // The money flight runs from Update on fields made with the screen (counters' callbacks, one landing
    // callback per coin, the coins themselves), so claiming and the flight allocate nothing.
    private bool _flying;
    private int _flightStartFrame;
    private float _flightClock;
    private int _iconsFlown;
    private Action? _flightDone;
    private Action<int>? _showAmount, _showOwned;
    private Action[] _iconLanded = Array.Empty<Action>();
    private readonly Node?[] _icons = new Node?[MoneyIconCount];

    private void StartWin(ResultData result)
    {
        // Money paid at the win is shown as still to come: the counter starts from what was owned before it.
        amountMoneyOwning = User.GetCurrencyOwned(CurrencyType.Money) - (result.moneyPaid ? result.moneyAmount : 0);
        txtMoneyDisplay?.SetNumber(amountMoneyOwning);
        amountMoneyCanGet = result.moneyAmount;
        txtAmount?.SetNumber(amountMoneyCanGet, AmountPrefix);
        _showAmount = v => txtAmount?.SetNumber(v, AmountPrefix);
        _showOwned = v => txtMoneyDisplay?.SetNumber(v);
        _iconLanded = new Action[MoneyIconCount];
        for (int i = 0; i < MoneyIconCount; i++)
        {
            int slot = i;
            _iconLanded[i] = () => { if (_icons[slot] is { IsDestroyed: false } icon) { icon.SetActive(false); } };
        }
        // The coins are spawned and put away with the screen: a clone's first activation wakes its components, which allocates.
        if (moneyIcon is not null)
        {
            for (int i = 0; i < MoneyIconCount; i++)
            {
                var icon = Pool.Spawn(moneyIcon, moneyIcon.transform.Parent);
                icon.SetActive(false);
                _icons[i] = icon;
            }
        }
        if (txtTitle is not null) { txtTitle.text = "STAGE " + Whole(result.stageId); }
        if (btnAccept is not null)
        {
            btnAccept.alpha = 0;
            // Woken with the screen and put away: their first activation allocates, the fade-in later must not.
            btnAccept.Node.SetActive(true);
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
        if (!resultData.moneyPaid) { User.AddMoney(amountMoneyCanGet); }
        StartMoneyFlight(resultData.OnAccept);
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
        PayDoubled();
        StartMoneyFlight(resultData!.OnRewardAd);
    }

    /// <summary>
    /// The doubled claim's payment (also made when the video's answer comes after the screen closed): the plain
    /// amount already paid at the win is not paid again.
    /// </summary>
    private void PayDoubled()
    {
        int plain = amountMoneyCanGet;
        amountMoneyCanGet *= 2;
        User.AddMoney(resultData!.moneyPaid ? plain : amountMoneyCanGet);
    }

    private void StartMoneyFlight(Action? onDone)
    {
        if (btnAccept is not null)
        {
            // The claims fade away as the money leaves, so the emptied "x 0" never sits above live-looking buttons.
            btnAccept.interactable = false;
            UiTween.Fade(btnAccept, 0, ClaimFadeSeconds).SetRealtime();
        }
        int amount = amountMoneyCanGet;
        int owning = amountMoneyOwning;
        if (_showAmount is not null) { Tweens.Counter(amount, 0, MoneyFlightSeconds, _showAmount).SetTarget(this); }
        if (_showOwned is not null) { Tweens.Counter(owning, owning + amount, MoneyFlightSeconds, _showOwned).SetTarget(this); }
        _flightDone = onDone;
        _flying = true;
        _flightStartFrame = Time.frameCount;
        _flightClock = 0;
        _iconsFlown = 0;
        FlyOneIcon();
    }

    /// <summary>A coin every <see cref="MoneyIconSpawnGap"/> s of real time; the outcome goes back <see cref="MoneyFlightTail"/> s after the last one's gap.</summary>
    private void StepMoneyFlight()
    {
        if (!_flying || Time.frameCount == _flightStartFrame) { return; }
        _flightClock += Time.unscaledDeltaTime;
        while (_iconsFlown < MoneyIconCount && _flightClock >= _iconsFlown * MoneyIconSpawnGap - 1e-6f) { FlyOneIcon(); }
        if (_iconsFlown < MoneyIconCount || _flightClock < MoneyIconCount * MoneyIconSpawnGap + MoneyFlightTail - 1e-6f) { return; }
        _flying = false;
        OutcomeSent = true;
        Raise(_flightDone);
    }

    public const float ClaimFadeSeconds = 0.3f;

    private void FlyOneIcon()
    {
        int slot = _iconsFlown++;
        if (moneyDisplay is null || slot >= _iconLanded.Length || _icons[slot] is not { IsDestroyed: false } icon) { return; }
        icon.SetActive(true);
        var rect = RectTransform.Of(icon);
        UiTween.AnchorMove(rect, moneyDisplay.anchoredPosition, MoneyFlightSeconds).SetEase(Ease.InQuad).OnComplete(_iconLanded[slot]);
        Tweens.Scale(icon.transform, new Vector3(0.6f), MoneyFlightSeconds).SetEase(Ease.InQuad);
    }
}
