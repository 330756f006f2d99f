using System.Collections;
using System.Globalization;
using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.AdsMediation;
using Quillmoren.AppsFlyerWrapperNS;
using Quillmoren.FirebaseManagerNS;
using Quillmoren.ScenesManager;

public partial class GamePlayController
{
    public const float WIN_RESULT_DELAY = 1f;
    public const float LOSE_RESULT_DELAY = 1.2f;
    public const int REVIVE_COUNT_FROM = 3;
    public const string WIN_SOUND = "WinSound";

    private Routine? _countdown;

    /// <summary>True while the revive's 3-2-1 runs (a pause then freezes it with the clock; it goes on by itself).</summary>
    public bool ReviveCountingDown => _countdown is not null;

    /// <summary>Clears the road in front of a revived runner; its last clearing says what it cleared.</summary>
    public ReviveClearance Revival { get; } = new();

    /// <summary>The player reached the win zone: it runs on along the zone's path, and the zone learns its value.</summary>
    public void SetEndPointWinSpline()
    {
        var zone = stageSetup?.WinSegment;
        if (zone is null || playerController is null) { return; }
        if (zone.WinComputer is not null) { playerController.ChangeFollowSpline(zone.WinComputer); }
        zone.SetupOnWin(playerController.PlayerNumber);
    }

    /// <summary>
    /// The stage is won: the next stage number and the stage's plain money are stored in one flushed write before
    /// anything is shown (a kill on the win screen loses neither), the win is reported, and a second later the result
    /// screen opens; its claims add only what doubling adds. A second call for the attempt is ignored.
    /// </summary>
    public void OnWin()
    {
        var player = playerController;
        if (player is null || player.PlayerState == PlayerState.ShowingResult) { return; }
        player.PlayerState = PlayerState.ShowingResult;
        // The win pays the value the runner brought, whatever a boss fight showed (the fight changes the display only).
        int score = player.PlayerNumber;
        int money = score;
        int replays = Prefs.GetInt(KEY_REPLAY_USED_TOTAL, 0);
        int revives = Prefs.GetInt(KEY_REVIVE_USED_TOTAL, 0);
        float playTime = TimeEndPlay - TimeStartPlay;
        // The win count and theme, the stage advance with its money and the attempt counters go to the file in one
        // write, after this frame: the result screen that shows them as the player's comes a second later.
        using (Prefs.Batch())
        {
            ThemeSwitchManager.CheckAndChangeTheme();
            User.WinStage(currentStageId + 1, money);
            Prefs.SetInt(KEY_REPLAY_USED_TOTAL, 0);
            Prefs.SetInt(KEY_REVIVE_USED_TOTAL, 0);
            Prefs.Save();
        }
        stopTrackingTime = true;

        string stage = currentStageId.ToString(CultureInfo.InvariantCulture);
        var parameters = new[]
        {
            new Parameter("first_win_rate", 1.0 / (replays + 1)),
            new Parameter("play_time_sec", (double)playTime),
            new Parameter("revive_used_total", (double)revives),
            new Parameter("score", (long)score),
            new Parameter("stage_id", stage),
        };
        FirebaseManager.LogEvent("Gameplay_Win_Stage" + stage, parameters);
        FirebaseManager.LogEvent("Gameplay_Win_Stage", parameters);
        AppsFlyerWrapper.LogEvent("Gameplay_Win_Stage", new Dictionary<string, string>
        {
            ["play_time_sec"] = playTime.ToString(CultureInfo.InvariantCulture),
            ["stage_id"] = stage,
        });
        AudioKit.Play(WIN_SOUND, 1f);
        // The result screen is built unseen during the delay, a few frames after this one, and only woken when it shows.
        Manager.Prepare(ResultPopupController.RESULTPOPUP_SCENE_NAME);
        StartRoutine(CoWin(money));
    }

    private IEnumerator CoWin(int money)
    {
        yield return Wait.Seconds(WIN_RESULT_DELAY);
        SetActive(gameUI, false);
        var result = new ResultPopupController.ResultData(
            ResultPopupController.ResultType.Win, currentStageId, money,
            onRewardAd: ReloadPlay,
            onAccept: () =>
            {
                // The interstitial after a win sits between the stage won and the next one: its revenue says so.
                onGameEndInterstitial?.Invoke(currentStageId, currentStageId + 1);
                CheckShowAds(ReloadPlay, AdPlacement.Next_Level_Interstitial, true);
            });
        result.moneyPaid = true;
        Manager.Add(ResultPopupController.RESULTPOPUP_SCENE_NAME, result);
    }

    private static void ReloadPlay() => Manager.Load(GAMEPLAY_SCENE_NAME);

    /// <summary>A fatal contact, a wall or a fall ended the run; ignored unless the player is running.</summary>
    public void OnLose(string reason, bool isFallOutRoad)
    {
        var player = playerController;
        if (player is null || player.PlayerState != PlayerState.Running) { return; }
        player.PlayerState = PlayerState.ShowingResult;
        StartRoutine(CoLose(isFallOutRoad));
        if (!isFallOutRoad) { CamStateController?.ChangeCamera(CameraState.Die); }
        stopTrackingTime = true;
        FirebaseManager.LogEvent("Gameplay_Lose_Stage" + currentStageId.ToString(CultureInfo.InvariantCulture),
            new Parameter("play_time_sec", (double)(Time.time - TimeStartPlay)),
            new Parameter("revive_used_total", (double)Prefs.GetInt(KEY_REVIVE_USED_TOTAL, 0)),
            new Parameter("score", (long)player.PlayerNumber));
    }

    private IEnumerator CoLose(bool isFallOutRoad)
    {
        if (Prefs.GetInt(Const_Sound.Vibration_Setting, 1) == 1) { AudioKit.Vibrate("peek"); }
        if (isShowingResult) { yield break; }
        var player = playerController!;
        if (isFallOutRoad) { player.NumberOnFallOutRoad(true); }
        else { player.ChangeStateNumberModel(true); }
        player.PlayerState = PlayerState.ShowingResult;
        // Built unseen during the delay, as the win's. A second loss after a revive goes straight to the replay,
        // without a result screen.
        if (loseCount != 1) { Manager.Prepare(ResultPopupController.RESULTPOPUP_SCENE_NAME); }
        yield return Wait.Seconds(LOSE_RESULT_DELAY);
        if (loseCount == 1)
        {
            Manager.DropPrepared(ResultPopupController.RESULTPOPUP_SCENE_NAME);
            OnReplay();
            yield break;
        }
        isShowingResult = true;
        loseCount = 1;
        SetActive(gameUI, false);
        Manager.Add(ResultPopupController.RESULTPOPUP_SCENE_NAME, new ResultPopupController.ResultData(
            ResultPopupController.ResultType.Lose, currentStageId, 0, onRewardAd: OnRevive, onAccept: OnReplay));
    }

    /// <summary>The revive ad was watched: the player stands again and runs on after a 3-2-1 countdown.</summary>
    public void OnRevive()
    {
        var player = playerController;
        if (player is null || _countdown is not null) { return; }
        player.PlayerState = PlayerState.Idle;
        player.OnRevivePlayer();
        // What killed the runner, and what would kill it again at once, breaks before the countdown.
        Revival.Clear(stageSetup, player, player.lastLoseCause, this);
        player.lastLoseCause = null;
        CamStateController?.ChangeCamera(CameraState.Normal);
        txtCount?.Node.SetActive(true);
        txtCountDef?.Node.SetActive(true);
        _countdown = StartRoutine(CoReviveCountdown());
        GameEngine.Current.TryGetService<RunWatch>()?.Revived?.Invoke(this);
    }

    private IEnumerator CoReviveCountdown()
    {
        int i = REVIVE_COUNT_FROM;
        yield return Wait.Seconds(1f);
        while (true)
        {
            txtCount?.SetNumber(i);
            txtCountDef?.SetNumber(i);
            if (i == 0)
            {
                var player = playerController!;
                player.isFalling = false;
                player.stopCheck = false;
                if (player.PlayerRigidbody is { } body)
                {
                    body.isKinematic = false;
                    body.useGravity = true;
                }
                txtCount?.Node.SetActive(false);
                txtCountDef?.Node.SetActive(false);
                SetActive(gameUI, true);
                currentGameState = GameState.Playing;
                player.PlayerState = PlayerState.Running;
                isShowingResult = false;
                stopTrackingTime = false;
            }
            i--;
            if (i < 0) { break; }
            yield return Wait.Seconds(1f);
        }
        _countdown = null;
    }

    /// <summary>Another attempt at the same stage, after an interstitial when one is due.</summary>
    public void OnReplay()
    {
        onGameEndInterstitial?.Invoke(currentStageId, currentStageId);
        CheckShowAds(() =>
        {
            isShowingResult = false;
            Manager.Load(GAMEPLAY_SCENE_NAME);
        }, AdPlacement.Next_Level_Interstitial, true);
    }

    /// <summary>Runs <paramref name="onComplete"/> at once, or after an interstitial when the stage and the pacing allow one.</summary>
    public void CheckShowAds(Action onComplete, AdPlacement.Type placement, bool checkEnoughTimeBetweenAd)
    {
        if (currentStageId < GameRemoteConfig.FirstWinStageShowAds())
        {
            onComplete();
            return;
        }
        if (checkEnoughTimeBetweenAd && !AdsManager.Instance.HasEnoughTimeBetweenInterstitial())
        {
            onComplete();
            return;
        }
        // A second check while one waits for its ad is answered with the first, never dropped.
        if (waitShowAds is not null) { _waitingForAdCheck.Add(onComplete); return; }
        waitShowAds = StartRoutine(WaitLoadAdsOneSecond(onComplete, placement));
    }

    private readonly List<Action> _waitingForAdCheck = new();

    /// <summary>
    /// How long a stage end waits for an interstitial that has not loaded yet (real seconds). Then the game goes on
    /// and the load keeps going, so a later stage end finds the ad ready.
    /// </summary>
    public const float STAGE_END_AD_WAIT = 2f;

    /// <summary>
    /// Asks for the interstitial with the loading indicator up, shows it if it is ready within
    /// <see cref="STAGE_END_AD_WAIT"/> (a loaded one answers at once), then holds the clock and moves on. The
    /// indicator is the game's own here, so it goes down with the wait even when the load goes on. The wait before
    /// the load is one rendered frame: a physics step never comes at time scale 0.
    /// </summary>
    public IEnumerator WaitLoadAdsOneSecond(Action onComplete, AdPlacement.Type placement)
    {
        yield return null;
        bool? loaded = null;
        AdsManager.ToggleLoading(true);
        AdsManager.Instance.RequestInterstitialNoShow(placement, ok => loaded = ok, showLoading: false);
        float waitEnds = Time.realtimeSinceStartup + STAGE_END_AD_WAIT;
        while (loaded is null && Time.realtimeSinceStartup < waitEnds) { yield return null; }
        AdsManager.ToggleLoading(false);
        if (loaded is null) { Log.Info($"The interstitial is not ready after {STAGE_END_AD_WAIT} s; the game goes on and the load continues"); }
        string name = PlacementName(placement);
        if (loaded == true)
        {
            Log.Warning("Show Interstitial " + name);
            AdsManager.Instance.ShowInterstitial(placement, _ =>
            {
                AdsManager.Instance.RequestInterstitialNoShow(placement);
                AdsTracking.InterCloseEvent();
                FirebaseManager.LogEvent("Ads_impression_" + name);
            });
        }
        // The next scene's stage build takes this hold over and lets it go once built.
        if (!Time.IsPauseHeld(PauseOwner.StageBuild)) { Time.HoldPause(PauseOwner.StageBuild); }
        waitShowAds = null;
        onComplete();
        if (_waitingForAdCheck.Count == 0) { yield break; }
        var waiting = _waitingForAdCheck.ToArray();
        _waitingForAdCheck.Clear();
        foreach (var w in waiting) { w(); }
    }

    private static string PlacementName(AdPlacement.Type placement) =>
        placement == AdPlacement.Next_Level_Interstitial ? "Next_Level_Interstitial" : placement.ToString();

    /// <summary>Debug: the next theme at once, on a fresh load.</summary>
    public void NextThemeDEBUG()
    {
        ThemeSwitchManager.NextTheme();
        Manager.Load(GAMEPLAY_SCENE_NAME);
    }
}
