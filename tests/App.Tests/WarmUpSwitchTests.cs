/*
 * Checks the order of the first view's warm-up and the command-line switches that limit it. One
 * test drives a single FirstViewWarmUp through eight frames with a recorder as the view, then
 * compares calls and return values frame by frame. The other parses arguments, checks which
 * warm-ups they allow and, where the play-through is ruled out, starts it under a headless engine
 * to see that nothing runs.
 */
using DigitRun.App.WarmUp;
using DigitRun.Engine;
using DigitRun.Engine.Raylib;

namespace DigitRun.App.Tests;

public class WarmUpSwitchTests
{
    /// <summary>Writes down what each empty frame asked of the view.</summary>
    private sealed class RecordingView : IEmptyView
    {
        public readonly List<string> Calls = new();
        public void DrawBackground() => Calls.Add("background");
        public void PrepareTargets() => Calls.Add("targets");
        public void DrawIntoTargets() => Calls.Add("into targets");
        public void DrawThroughView(bool shaderSample) => Calls.Add(shaderSample ? "through view with shaders" : "through view");
    }

    [Fact]
    public void The_empty_frames_prepare_the_first_view_a_step_each_after_the_first_then_leave_the_frame_to_the_renderer()
    {
        var warmUp = new FirstViewWarmUp();
        var frames = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            // A fresh recorder keeps each frame's calls apart, while the shared warmUp carries its
            // step from frame to frame.
            var view = new RecordingView();
            bool took = warmUp.DrawEmptyFrame(view);
            // A false return is marked "left: ", so frame 0, with no calls, gives just that, and
            // frame 1 gives "targets + background".
            frames.Add((took ? "" : "left: ") + string.Join(" + ", view.Calls));
        }
        Assert.Equal(new[]
        {
            "left: ",
            "targets + background",
            "into targets + background",
            "through view",
            "through view with shaders",
            "left: ", "left: ", "left: ",
        }, frames);
    }

    [Theory]
    [InlineData(new string[0], true, true)]
    [InlineData(new[] { "--no-warm-up" }, false, false)]
    [InlineData(new[] { "--skip-boot" }, true, false)]                     // no loading screen to play through under
    [InlineData(new[] { "--skip-boot", "--no-warm-up" }, false, false)]
    public void No_warm_up_turns_off_both_the_hidden_play_through_and_the_first_views_preparation(string[] args, bool viewPrepared, bool playsThrough)
    {
        var options = AppOptions.Parse(args, out var error) ?? throw new InvalidOperationException(error);
        Assert.Equal(viewPrepared, WarmUpSwitch.ForView(options) is FirstViewWarmUp);
        Assert.Equal(playsThrough, WarmUpSwitch.IsOn(options) && options.Boots);
        // The row without arguments ends here, so this test never starts a real play-through.
        if (playsThrough) { return; }
        // Where it must not play through, starting it does nothing (the play-through itself is tested with the boot).
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        WarmUpSwitch.StartPlayThrough(options);
        Assert.Null(PlaySceneWarmUp.Running);
        Assert.Empty(PlaySceneWarmUp.Precompiled);
    }
}
