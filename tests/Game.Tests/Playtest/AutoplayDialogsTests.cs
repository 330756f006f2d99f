using DigitRun.Engine;
using DigitRun.Platform;

/// <summary>Autoplay answers the dialogs that wait for a person with a tap on the answer, so it plays unattended.</summary>
public class AutoplayDialogsTests
{
    [Fact]
    public void A_first_run_in_the_consent_region_gets_its_consent_form_tapped_after_a_moment_and_the_run_starts()
    {
        using var rig = new BootRig();
        var dialog = new ConsentDialog();
        var consent = new LocalConsentService(new ConsentServiceOptions { Region = "eea", AnswerOnWorker = false }, dialog, rig.Engine.Dispatcher);
        ConsentServices.Use(consent);
        Autoplay.Start(BotSkill.Careful);
        rig.Start();
        rig.Engine.StepUntil(() => dialog.Current is not null, "the consent form", 600);

        // A person reads the form before answering it.
        rig.Engine.StepSeconds(AutoplayDialogs.ANSWER_DELAY / 2);
        Assert.NotNull(dialog.Current);
        Assert.Equal(ConsentDecision.None, consent.Decision);

        rig.Engine.StepUntil(() => dialog.Current is null, "the tap on Consent", 120);
        Assert.Equal(ConsentDecision.Consented, consent.Decision);
        var answerer = Node.FindObjectOfType<AutoplayDialogs>();
        Assert.Equal(1, answerer?.Taps);
        rig.RunToPlayScreen();
        rig.Engine.StepUntil(() => GamePlayController.Instance is { HasStarted: true }, "the run", 300);
    }

    [Fact]
    public void The_review_prompt_is_answered_not_now_and_a_tap_lands_only_on_what_is_on_top()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        Autoplay.Start(BotSkill.Careful);
        int closed = 0;
        var review = ReviewDialog.Open(() => closed++);
        // A shield over the prompt takes the tap: the prompt stays up, as it would for a person's finger.
        var cover = Ui.Canvas("Cover", ReviewDialog.SortingOrder + 1);
        Ui.Shield(cover, "Shield", new Color(0, 0, 0, 0.5f));
        engine.StepSeconds(AutoplayDialogs.ANSWER_DELAY + 0.5);
        Assert.Equal(0, closed);
        Assert.Equal(-1, review.Chosen);

        Node.Destroy(cover.Node);
        engine.StepUntil(() => closed == 1, "the prompt closed", 60 * 3);
        Assert.Equal(0, review.Chosen);
        Assert.True(Node.FindObjectOfType<AutoplayDialogs>()!.Taps >= 2);
    }
}
