using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.AdsMediation;
using Quillmoren.FirebaseManagerNS;
using Quillmoren.ScenesManager;
using Game.Tests.Frame;

namespace Game.Tests.Result;

/// <summary>
/// The demo main screen with a result screen opened over it. Rewarded requests wait in <see cref="Requests"/>
/// until the test answers them; the callbacks and the analytics events are recorded.
/// </summary>
internal sealed class ResultFixture : IDisposable
{
    public readonly GameEngine Engine;
    public readonly List<string> Calls = new();
    public readonly List<Action<RewardResult>> Requests = new();
    public readonly RecordingAnalyticsService Analytics = new();
    public ResultPopupController Popup = null!;

    /// <param name="ads">The test ad network set up as the boot leaves it (the win banner may load), for the banner's rules.</param>
    public ResultFixture(int ownedMoney = 0, bool ads = false)
    {
        Engine = FrameDemoStart.Start();
        if (ads)
        {
            AdsKit.Install(Engine, latency: 0.2f);
            AdditionBanner.Instance.initialize = true;
        }
        AnalyticsService.Use(Analytics);
        FirebaseManagerResource.EnsureRegistered();
        _ = FirebaseManager.instance;
        if (ownedMoney != 0) { User.AddMoney(ownedMoney); }
        ResultPopupServices.RewardSource = Requests.Add;
    }

    /// <param name="moneyPaid">The amount is already in the store, as the play screen pays it at the win.</param>
    public ResultPopupController Open(ResultPopupController.ResultType type, int money = 0, int stage = 7, bool moneyPaid = false)
    {
        var result = new ResultPopupController.ResultData(type, stage, money, () => Calls.Add("reward"), () => Calls.Add("accept"));
        result.moneyPaid = moneyPaid;
        Manager.Add(ResultPopupController.RESULTPOPUP_SCENE_NAME, result);
        // The added scene builds a few frames later; the back key waits for the 0.32 s show to end.
        Engine.StepSeconds(0.4);
        Popup = Node.FindObjectsOfType<ResultPopupController>().Single(p => !p.IsDestroyed);
        return Popup;
    }

    public void Answer(RewardResult.Type type, int request = -1)
    {
        var answer = Requests[request < 0 ? Requests.Count - 1 : request];
        answer(new RewardResult(type));
    }

    /// <summary>The win banner (the medium rectangle) is on screen.</summary>
    public bool WinBannerShown =>
        AdditionBanner.Instance.allBanner.Find(b => b.type == AdPlacement.Win_Banner)?.bannerView is { IsVisible: true };

    public bool PopupOpen => SceneManager.GetSceneByName(ResultPopupController.RESULTPOPUP_SCENE_NAME) is not null;

    public int Stored(string key) => Prefs.GetInt(key, 0);

    public IReadOnlyList<string> Events => Analytics.EventNames;

    public void PressBack()
    {
        var input = Engine.GetSystem<InputSystem>();
        input.FeedKey(Key.Escape, true);
        Engine.Step(1);
        input.FeedKey(Key.Escape, false);
        Engine.Step(1);
    }

    public void Dispose() => Engine.Dispose();
}
