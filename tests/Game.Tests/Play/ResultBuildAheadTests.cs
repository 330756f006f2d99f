using DigitRun.Engine;
using Quillmoren.ScenesManager;

namespace Game.Tests.Play;

/// <summary>
/// The result screen is built unseen while the delay after the run's end runs, and only woken when the delay ends:
/// its build costs no frame of its own at the end of the run, and what the player sees keeps its time and order.
/// </summary>
public class ResultBuildAheadTests
{
    private const float Frame = 1f / 60;

    /// <summary>Counts the result screen's builds, with the frame of each, over the game's own builder.</summary>
    private static List<int> CountBuilds()
    {
        var builtAt = new List<int>();
        SceneRegistry.Register(ResultPopupController.RESULTPOPUP_SCENE_NAME, scene =>
        {
            builtAt.Add(Time.frameCount);
            ResultPopupScene.Build(scene);
        });
        return builtAt;
    }

    private static int Prepared(PlayFixture f) => f.Engine.GetSystem<SceneSystem>().PreparedCount;

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 1.2f)]
    public void The_result_screen_is_built_during_the_delay_after_the_runs_last_frame_and_shows_when_the_delay_ends(bool win, float delay)
    {
        using var f = new PlayFixture();
        var builtAt = CountBuilds();
        var play = f.Open();
        f.Tap();
        f.Engine.Step(30);
        f.Player.PlayerNumber = 120;
        int lastRunFrame = Time.frameCount;
        float endedAt = Time.time;
        if (win) { play.OnWin(); } else { play.OnLose("test", isFallOutRoad: false); }
        string endEvent = win ? "Gameplay_Win_Stage" : "Gameplay_Lose_Stage1";
        Assert.Equal(1, f.EventCount(endEvent));

        int shownAt = -1;
        float shownAfter = -1;
        while (Time.time - endedAt < delay + 0.5f)
        {
            f.Engine.Step();
            if (f.Result is null)
            {
                // Until it shows: nothing of it runs, reports or holds the input.
                Assert.Equal(0, f.EventCount("Gameplay_PopupRevive_Show"));
                Assert.Null(SceneManager.GetSceneByName(ResultPopupController.RESULTPOPUP_SCENE_NAME));
                continue;
            }
            shownAt = Time.frameCount;
            shownAfter = Time.time - endedAt;
            break;
        }
        Assert.True(shownAt > 0, "the result screen never showed");
        // Built once, after the run's last frame and before the frame it shows in.
        int built = Assert.Single(builtAt);
        Assert.InRange(built, lastRunFrame + 1, shownAt - 1);
        // At the delay: woken at the start of the frame after the one in which the delay ended.
        Assert.InRange(shownAfter, delay + Frame - 1e-4f, delay + 2 * Frame + 1e-4f);
        Assert.Equal(0, Prepared(f));

        var result = f.Result!;
        Assert.Equal(win ? ResultPopupController.ResultType.Win : ResultPopupController.ResultType.Lose, result.resultData!.resultType);
        var events = f.Analytics.EventNames.ToList();
        Assert.Equal(1, f.EventCount("Gameplay_PopupRevive_Show"));
        Assert.True(events.IndexOf(endEvent) < events.IndexOf("Gameplay_PopupRevive_Show"));
        // Its pop-in (0.32 s from nothing) starts when it shows, not while it waited unseen.
        var window = result.sceneAnimation!.Node.transform;
        Assert.InRange(window.localScale.X, 0f, 0.3f);
        f.Engine.StepSeconds(0.2);
        Assert.InRange(window.localScale.X, 0.5f, 1.2f);
        f.Engine.StepSeconds(0.2);
        Assert.Equal(1f, window.localScale.X, 4);
        if (win) { Assert.Equal(1, result.effects[0].burstCount); }
        else { Assert.Equal("5", result.txtTime!.text); }
    }

    [Fact]
    public void A_second_loss_after_a_revive_builds_no_result_screen_and_a_reload_during_the_delay_throws_the_built_one_away()
    {
        using var f = new PlayFixture();
        var builtAt = CountBuilds();
        var play = f.Open();
        f.Tap();
        f.Engine.Step(30);
        play.OnLose("first", isFallOutRoad: false);
        f.Engine.StepUntil(() => f.Result is not null, "the lose screen", 120);
        Assert.Single(builtAt);
        // The rewarded video was watched to the end: the runner stands again and runs after the countdown.
        f.Result!.isRevive = true;
        Manager.Close(f.Result!);
        f.Engine.StepUntil(() => f.Result is null && f.Player.PlayerState == PlayerState.Running, "the run after the revive", 600);

        // The second loss goes to the replay without a result screen: none is built for it.
        play.OnLose("second", isFallOutRoad: false);
        f.Engine.StepSeconds(1.5);
        Assert.Single(builtAt);
        Assert.Equal(0, Prepared(f));
        f.WaitForHome(play);

        // A win whose play screen is reloaded during the delay: its screen was built and goes with the old scenes.
        var next = f.Play;
        f.Tap();
        f.Engine.Step(30);
        f.Player.PlayerNumber = 50;
        next.OnWin();
        f.Engine.Step(10);
        Assert.Equal(2, builtAt.Count);
        Assert.Equal(1, Prepared(f));
        Manager.Load(GamePlayController.GAMEPLAY_SCENE_NAME);
        Assert.Equal(0, Prepared(f));
        f.WaitForHome(next);
        f.Engine.StepSeconds(2);
        Assert.Null(f.Result);
        Assert.Equal(2, builtAt.Count);
        Assert.Empty(Node.FindObjectsOfType<ResultPopupController>(true));
    }
}
