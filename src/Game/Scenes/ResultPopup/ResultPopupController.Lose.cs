using System.Collections;
using DigitRun.Engine;
using Quillmoren.AdsMediation;
using Quillmoren.ScenesManager;

public partial class ResultPopupController
{
    private void StartLose()
    {
        countDown = CountDownSeconds;
        txtTime?.SetNumber(countDown);
        coCountDown = StartRoutine(CoCountDown());
        if (imgCircle is not null)
        {
            imgCircle.fillAmount = 1;
            fillAmount = UiTween.Fill(imgCircle, 0, countDown).SetEase(Ease.Linear).SetRealtime();
        }
        // The link's listener is in place with the screen and answers once the link has faded in.
        txtGiveUp?.GetComponent<Button>()?.onClick.AddListener(OnGiveUpLink);
        StartRoutine(CoShowGiveUp());
    }

    /// <summary>The give-up link works once it has faded in (a second after the screen opened, then half a second of fade).</summary>
    public bool GiveUpReady { get; private set; }

    private void OnGiveUpLink()
    {
        if (GiveUpReady) { OnGiveUp(); }
    }

    private IEnumerator CoCountDown()
    {
        while (true)
        {
            if (countDown <= 0)
            {
                OnGiveUp();
                yield break;
            }
            yield return Wait.Seconds(1);
            countDown--;
            txtTime?.SetNumber(countDown);
        }
    }

    private IEnumerator CoShowGiveUp()
    {
        yield return Wait.Seconds(1);
        if (txtGiveUp is null) { yield break; }
        UiTween.Fade(txtGiveUp, 1, 0.5f).SetRealtime();
        yield return Wait.Realtime(0.5f);
        GiveUpReady = true;
    }

    private void StopCountDown()
    {
        StopRoutine(coCountDown);
        coCountDown = null;
    }

    /// <summary>The revive button: stops the countdown and asks for a rewarded ad, or says there is no connection.</summary>
    public void OnRevive()
    {
        if (resultData is null || _resolved || _pendingRequest != 0 || _closing) { return; }
        StopCountDown();
        fillAmount.Pause();
        if (ResultPopupServices.NoInternet())
        {
            // Acknowledging the notice ends the screen as a refusal.
            _resolved = true;
            Manager.Add(PopupController.POPUP_SCENE_NAME, new PopupData(PopupType.OK, PopupData.DefaultTitle, NoInternetMessage, CloseSelf, CloseSelf));
            return;
        }
        ResultPopupServices.LogEvent("PopupRevive_Btn_Revive_Tap");
        TryRequestReward(RewardDone);
    }

    private void RewardDone(RewardResult result)
    {
        ResultPopupServices.LogEvent("PopupRevive_AdsReward_Show");
        switch (result.type)
        {
            case RewardResult.Type.Finished:
                isRevive = true;
                _resolved = true;
                ResultPopupServices.LogEvent("PopupRevive_AdsReward_Success");
                ResultPopupServices.RewardCloseEvent();
                CloseAtOnce();
                break;
            default:
                // Cancelled, failed to load or still loading: the offer goes on from where it stopped, so the player
                // may try the video again before the countdown ends.
                if (result.type == RewardResult.Type.Canceled) { ShowNotice(NotWatchedMessage); }
                else if (result.type == RewardResult.Type.LoadFailed) { ShowNotice(NoAdMessage); }
                coCountDown = StartRoutine(CoCountDown());
                fillAmount.Play();
                break;
        }
    }

    /// <summary>
    /// A paid revive goes straight to its countdown: the offer is not shown again, pressable-looking, for the time
    /// of its pop-out once the video has gone.
    /// </summary>
    private void CloseAtOnce()
    {
        if (sceneAnimation is not null) { sceneAnimation.hideInstantly = true; }
        foreach (var canvas in canvases)
        {
            if (canvas.Node != Node) { canvas.Node.SetActive(false); }
        }
        CloseSelf();
    }

    /// <summary>The give-up link and the end of the countdown: the screen closes and the play screen replays.</summary>
    public void OnGiveUp()
    {
        if (resultData is null || _resolved) { return; }
        StopCountDown();
        _resolved = true;
        ResultPopupServices.LogEvent("PopupRevive_Btn_NotNow_Tap");
        CloseSelf();
    }
}
