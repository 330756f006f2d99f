using DigitRun.Engine;
using Quillmoren.ScenesManager;

/// <summary>--autoplay-attempts: the bot plays so many attempts and leaves the last one's result screen up, as a player reading it would.</summary>
public class AutoplayAttemptsTests
{
    [Theory]
    // (attempts the bot may start, whether it answers the first result screen)
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void The_bot_answers_result_screens_until_its_last_attempt_and_leaves_that_one_up(int limit, bool answered)
    {
        using var rig = new BootRig();
        Autoplay.Start(BotSkill.Careful, limit);
        rig.Start();
        rig.RunToPlayScreen();
        rig.Engine.StepUntil(() => Manager.TopController() is ResultPopupController { resultData: not null }, "the first result screen", 60 * 120);
        var result = (ResultPopupController)Manager.TopController()!;
        Assert.Equal(1, Autoplay.AttemptsStarted);

        // Well past the moment the bot answers (its buttons fade in, then its own wait).
        rig.Engine.StepSeconds(12);
        Assert.Equal(answered, result.IsResolved || Manager.TopController() != result);
        if (!answered)
        {
            Assert.Same(result, Manager.TopController());
            Assert.Equal(1, Autoplay.AttemptsStarted);
            Assert.Equal(1, rig.Logged(LogLevel.Info, $"autoplay: attempt 1 of 1 ended ({result.resultData!.resultType}); its result screen is left up"));
        }
    }
}
