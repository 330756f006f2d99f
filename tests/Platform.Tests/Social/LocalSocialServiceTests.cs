/*
 * Steps a headless engine frame by frame to check when the social service finishes starting up.
 * Init callbacks wait for the configured delay and run during a frame, and activations count only
 * after that. A fault setting keeps the service from ever answering, and the last test reads both
 * settings from platform text.
 */
using DigitRun.Engine;
using DigitRun.Platform;

namespace DigitRun.Platform.Tests;

public class LocalSocialServiceTests
{
    [Fact]
    public void Initialisation_ends_after_the_delay_of_real_time_and_only_then_counts_activations()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var social = new LocalSocialService(new SocialSettings { InitDelayMilliseconds = 500 });
        int completed = 0;
        social.Init(() => completed++);
        social.Init(() => completed++); // a second caller waits for the same initialisation
        social.ActivateApp();
        // The early call is dropped with a warning and is not made up for later: the count below
        // is 1, not 2.
        Assert.Equal(0, social.Activations);
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Warning, "before initialisation"));

        Time.HoldPause(PauseOwner.Settings); // real time: a paused game does not hold the start-up's SDK back
        engine.Step(24); // 0.4 s
        Assert.False(social.IsInitialized);
        // The 24 frames came to 0.4 s; up to 12 more add 0.2 s, which takes the total past the 0.5
        // s delay.
        engine.StepUntil(() => social.IsInitialized, 12);
        Assert.Equal(2, completed);
        social.ActivateApp();
        Assert.Equal(1, social.Activations);

        social.Init(() => completed++); // already initialised: answered on the next frame
        engine.Step(1);
        Assert.Equal(3, completed);
    }

    [Fact]
    public void A_service_told_never_to_answer_stays_uninitialised()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var social = new LocalSocialService(new SocialSettings { InitDelayMilliseconds = 0, Fault = LocalSocialService.NeverAnswers });
        bool completed = false;
        social.Init(() => completed = true);
        // With a delay of 0 an answer would be due almost at once, so 600 frames, or 10 s, leave
        // ample room for one to appear.
        engine.Step(600);
        Assert.False(completed);
        Assert.False(social.IsInitialized);
    }

    [Fact]
    public void The_platform_file_section_is_read()
    {
        var settings = PlatformSettings.Parse("""{ "social": { "initDelayMilliseconds": 42, "fault": "never-answers" } }""");
        Assert.Equal(42, settings.Social.InitDelayMilliseconds);
        Assert.Equal(LocalSocialService.NeverAnswers, settings.Social.Fault);
    }
}

internal static class SocialStepping
{
    /// <summary>
    /// Tests the condition before each step, so one that already holds costs no frame, and once
    /// more at the end, so success on the last allowed frame still counts.
    /// </summary>
    public static void StepUntil(this GameEngine engine, Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !done(); i++) { engine.Step(1); }
        Assert.True(done(), $"not done within {maxFrames} frames");
    }
}
