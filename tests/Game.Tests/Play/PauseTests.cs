/*
 * Exercises the pause of a run at four different moments, and what restarting, losing window focus
 * and opening settings do to it. PlayTo opens the play screen through the fixture and steps it to
 * a named moment; a test then pauses through RunPause, answers through the popup and compares the
 * run before and after. Nothing advances except through the engine's Step calls, so every wait is
 * a frame count with an upper limit. The stored stage is set before the screen opens, because
 * opening it picks the stage record.
 */
using System.Numerics;
using DigitRun.Engine;
using Quillmoren.ScenesManager;

namespace Game.Tests.Play;

/// <summary>The run's pause: nothing on the road moves while paused, and Resume counts 3-2-1 before it does.</summary>
public class PauseTests
{
    /// <summary>
    /// Makes the player one larger than the boss and than each object whose data is a plain
    /// integer: with a boss of 50 and numbers 20 and 70 it becomes 71. Data that does not parse,
    /// such as a saw's JSON, is skipped. The stage must already be open, since CurrentStageData is
    /// read without a null check.
    /// </summary>
    private static void Strong(PlayFixture f)
    {
        int strongest = f.Play.CurrentStageData!.BossNumber;
        foreach (var o in f.Play.CurrentStageData.objDatas)
        {
            if (int.TryParse(o.data, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n)) { strongest = Math.Max(strongest, n); }
        }
        f.Player.PlayerNumber = strongest + 1;
        GameEvent.Trigger(Const.INTERACT_NUMBER, strongest + 1);
    }

    /// <summary>Plays stage <paramref name="stage"/> up to the moment named by <paramref name="moment"/>.</summary>
    private static GamePlayController PlayTo(PlayFixture f, string moment)
    {
        // Assigned for every moment, so "running" and "revive countdown" also switch off a value
        // left on earlier.
        Autoplay.Enabled = moment is "win run" or "boss fight";
        // Stage 5 is the first boss arena, on a road of pickups only (a runner made too big to stop has no room beside saws).
        User.SetStagesPlaying(moment switch { "win run" => 1, "boss fight" => 5, _ => 2 });
        var play = f.Open();
        f.Tap();
        switch (moment)
        {
            case "running":
                f.Engine.Step(60);
                break;
            case "win run":
                Strong(f);
                f.Engine.StepUntil(() => f.Player.PlayerState == PlayerState.InWinAnim, "the win run", 9000);
                f.Engine.Step(10);
                break;
            case "boss fight":
                Strong(f);
                f.Engine.StepUntil(() => play.CamStateController!.camState == CameraState.BossFight, "the boss fight", 9000);
                f.Engine.Step(30);
                break;
            case "revive countdown":
                play.OnLose("test", false);
                f.Engine.StepUntil(() => f.Result is not null, "the lose screen", 120);
                // The answer has to be on the popup before it closes, because the closing is what
                // leads on to the revive countdown.
                f.Result!.isRevive = true;
                Manager.Close(f.Result!);
                f.Engine.StepUntil(() => f.Result is null && play.ReviveCountingDown, "the revive countdown", 120);
                // 90 frames are 1.5 seconds, which puts the pause in the middle of the countdown
                // rather than at its start.
                f.Engine.Step(90);
                break;
        }
        return play;
    }

    /// <summary>
    /// Looked up again on each read, so it can be polled in StepUntil. It is null whenever another
    /// screen, such as the settings, lies on top.
    /// </summary>
    private static PausePopupController? Popup => Manager.TopController() as PausePopupController;

    [Theory]
    [InlineData("running")]
    [InlineData("win run")]
    [InlineData("boss fight")]
    [InlineData("revive countdown")]
    public void A_pause_freezes_the_run_until_resume_has_counted_down_then_it_goes_on(string moment)
    {
        using var f = new PlayFixture();
        var play = PlayTo(f, moment);
        var pause = play.GetComponent<RunPause>()!;
        var state = f.Player.PlayerState;
        var countdownText = play.txtCount!.text;

        Assert.True(pause.CanPause);
        pause.Pause();
        f.Engine.StepUntil(() => Popup is not null, "the pause popup", 60);
        // Taken once the popup is up, so the ten seconds that follow are compared with a run that
        // should already stand still.
        Vector3 at = f.Player.transform.position;
        int value = f.Player.PlayerNumber;
        float speed = f.Player.PlayerFollowPath!.TargetSpeed;
        f.Engine.StepSeconds(10);

        Assert.Equal(0f, Time.timeScale);
        // Exact equality on purpose: a tolerance would let a slow drift through.
        Assert.True(at == f.Player.transform.position, $"moved while paused: {at} -> {f.Player.transform.position}");
        Assert.Equal(value, f.Player.PlayerNumber);
        Assert.Equal(speed, f.Player.PlayerFollowPath.TargetSpeed);
        Assert.Equal(state, f.Player.PlayerState);
        Assert.Equal(countdownText, play.txtCount.text);
        Assert.False(pause.pauseButton!.activeSelf);
        Assert.Null(f.Result);

        Popup!.Resume();
        f.Engine.StepUntil(() => Popup is null, "the popup closing", 60);
        // A pause during the revive countdown adds no second 3-2-1. The hold ends with the popup's
        // answer while the label still has its old text, so the checks below do not apply and the
        // test returns early.
        if (moment == "revive countdown")
        {
            // The revive's own countdown goes on from where it stood, then the run.
            f.Engine.StepUntil(() => !pause.IsPaused, "the popup's answer", 60);
            Assert.Equal(countdownText, play.txtCount.text);
            f.Engine.StepUntil(() => f.Player.PlayerState == PlayerState.Running, "the revived run", 300);
            return;
        }
        var seen = new List<string>();
        for (int i = 0; i < 170; i++)
        {
            f.Engine.Step();
            // Records a text only while the label is shown and only when it differs from the last
            // one, so a "3" held for many frames counts once and a number shown out of order would
            // break the comparison.
            if (play.txtCount.Node.activeSelf && (seen.Count == 0 || seen[^1] != play.txtCount.text)) { seen.Add(play.txtCount.text); }
        }
        // 2.8 s after the popup closed: still counting, still frozen.
        Assert.Equal(new[] { "3", "2", "1" }, seen);
        Assert.True(pause.IsPaused);
        Assert.Equal(at, f.Player.transform.position);
        // Together with the 170 frames above, the hold must end within 200 frames, or about 3.3
        // seconds.
        f.Engine.StepUntil(() => !pause.IsPaused, "the end of the countdown", 30);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(play.txtCount.Node.activeSelf);
        if (moment == "running")
        {
            f.Engine.Step(30);
            Assert.True(f.Player.transform.position.Z > at.Z + 1f, "the run did not go on");
            Assert.True(pause.pauseButton.activeSelf);
        }
    }

    [Fact]
    public void Restart_plays_the_stage_again_at_once_and_leaves_no_hold()
    {
        using var f = new PlayFixture();
        var play = PlayTo(f, "running");
        play.GetComponent<RunPause>()!.Pause();
        f.Engine.StepUntil(() => Popup is not null, "the pause popup", 60);
        Popup!.Restart();
        // Passing the old controller keeps its own home screen from satisfying the wait; only the
        // reloaded one does.
        f.WaitForHome(play);

        Assert.Equal(2, GamePlayController.CurrentStageId);
        Assert.DoesNotContain(PauseOwner.RunPause, Time.PauseHolds);
        // A restart must not be reported as a loss of stage 2, the stage PlayTo uses for
        // "running".
        Assert.Equal(0, f.EventCount("Gameplay_Lose_Stage2"));
    }

    [Fact]
    public void The_window_losing_focus_pauses_a_run_but_not_the_home_or_result_screen_and_settings_open_over_the_popup()
    {
        using var f = new PlayFixture();
        User.SetStagesPlaying(2);
        var play = f.Open();
        var pause = play.GetComponent<RunPause>()!;
        // No run has started yet, so there is nothing to pause.
        f.Engine.SetFocus(false);
        f.Engine.Step(5);
        Assert.False(pause.IsPaused);
        f.Engine.SetFocus(true);

        f.Tap();
        f.Engine.Step(30);
        f.Engine.SetFocus(false);
        f.Engine.StepUntil(() => Popup is not null, "the pause popup", 60);
        Assert.True(pause.IsPaused);
        // Getting the focus back does not resume by itself; the popup stays until the player
        // answers it.
        f.Engine.SetFocus(true);
        f.Engine.Step(5);
        Assert.NotNull(Popup);

        Popup!.OpenSettings();
        f.Engine.StepUntil(() => Manager.TopController() is SettingController, "the settings screen", 60);
        Manager.Close(Manager.TopController()!);
        f.Engine.StepUntil(() => Popup is not null, "the pause popup again", 60);
        Assert.Equal(0f, Time.timeScale);
        // The back key counts as a resume, so the 400 frames have to cover the popup's closing and
        // the three-second count.
        Popup!.OnKeyBack();
        f.Engine.StepUntil(() => !pause.IsPaused, "the resumed run", 400);

        play.OnLose("test", false);
        f.Engine.StepUntil(() => f.Result is not null, "the lose screen", 120);
        f.Engine.SetFocus(false);
        f.Engine.Step(5);
        Assert.False(pause.IsPaused);
        Assert.False(pause.CanPause);
    }

    [Fact]
    public void An_autoplayed_run_goes_on_when_the_window_loses_focus_but_pauses_when_asked()
    {
        using var f = new PlayFixture();
        var play = PlayTo(f, "running");
        // Must follow PlayTo, which sets it to false for "running".
        Autoplay.Enabled = true;
        var pause = play.GetComponent<RunPause>()!;
        f.Engine.SetFocus(false);
        f.Engine.Step(5);
        Assert.False(pause.IsPaused);
        pause.Pause();
        // Checked without a step in between: an explicit pause takes hold at once.
        Assert.True(pause.IsPaused);
    }
}
