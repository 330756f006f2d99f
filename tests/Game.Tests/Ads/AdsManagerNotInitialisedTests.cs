/*
 * Covers the manager's state around initialisation: requests made before it, the event it raises,
 * and a second manager. The engines are created bare, without AdsKit, so no ad units or simulated
 * network are set up. Callers must get an answer even then, since game flow waits on these
 * callbacks.
 */
using DigitRun.Engine;
using Quillmoren.AdsMediation;

public class AdsManagerNotInitialisedTests
{
    [Fact]
    public void Before_initialisation_every_request_answers_once_with_no_ad_and_names_the_reason()
    {
        using var engine = GameEngine.CreateHeadless();
        var manager = AdsManager.Instance;
        var answers = new List<string>();

        Assert.False(AdsManager.initialized);
        Assert.True(manager.DoNotShowAds(AdPlacement.Game_Banner));
        // The reason must be in the error log too; at least one entry is asked for, as several
        // calls may log it.
        Assert.True(engine.LogSink.Count(LogLevel.Error, AdsManager.NotInitializedMessage) >= 1);

        manager.ShowBanner(AdPlacement.Game_Banner, ok => answers.Add($"banner {ok}"));
        manager.RequestInterstitialNoShow(AdPlacement.Next_Level_Interstitial, ok => answers.Add($"inter load {ok}"), true);
        manager.ShowInterstitial(AdPlacement.Next_Level_Interstitial, ok => answers.Add($"inter show {ok}"));
        manager.RequestAppOpenAd(AdPlacement.Game_Resume_Open_Ads, ok => answers.Add($"open load {ok}"));
        manager.ShowAppOpenAd(AdPlacement.Game_Resume_Open_Ads, ok => answers.Add($"open show {ok}"));
        AdsManager.Reward(AdPlacement.Game_Reward, r => answers.Add($"reward {r.type} {r.message}"));
        manager.RequestRewardAd(AdPlacement.Game_Reward, r => answers.Add($"reward load {r.type}"));
        // These two take no callback; they only have to get through without a banner or a network
        // helper.
        manager.HideBanner();
        manager.DestroyBanner();
        // Many frames are stepped so that a delayed second answer would break the exact list
        // below, which also fixes the order of the calls.
        engine.Step(120);

        Assert.Equal(new[]
        {
            "banner False", "inter load False", "inter show False", "open load False", "open show False",
            $"reward LoadFailed {AdsManager.NotInitializedMessage}", "reward load LoadFailed",
        }, answers);
        Assert.False(AdsManager.LoadingActive);
        Assert.False(manager.IsShowingBanner);
    }

    [Fact]
    public void Initialising_tells_its_listeners_once_and_a_second_call_changes_nothing()
    {
        using var engine = GameEngine.CreateHeadless();
        var told = new List<bool>();
        // Subscribed before Install, so that an initialisation done there is heard as well as the
        // explicit call; together they may tell the listener only once.
        AdsManager.OnInitializedEvent += told.Add;
        var (manager, helper) = RecordingNetworkHelper.Install(engine);
        manager.Initialize();
        engine.Step(5);
        Assert.Equal(new[] { true }, told);
        Assert.True(AdsManager.initialized);
        Assert.Same(helper, manager.GetAdsNetworkHelper(CustomMediation.AD_NETWORK.GoogleAdmob));
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_stays_the_instance()
    {
        using var engine = GameEngine.CreateHeadless();
        var first = AdsManager.Instance;
        var duplicate = new Node("Duplicate").AddComponent<AdsManager>();
        // The check follows one frame later, and the first manager must still be the instance,
        // with its state.
        engine.Step(1);
        Assert.True(duplicate.IsDestroyed);
        Assert.Same(first, AdsManager.Instance);
    }
}
