/*
 * Plays stages with a bot, records them and checks that replaying the recorded file reaches the
 * same outcome. Tests get a recording from BotReplay.Record, directly or through Record, and
 * Replay parses its file form and hands the header and frames to ReplayCheck.Run. The tests of
 * lost and revived runs share LostStages, which looks for stages the Clumsy player loses on first
 * use. One test feeds in frames of uneven length through UnevenClock, and one strips the drags to
 * show that the check can fail.
 */
using DigitRun.Engine;

/// <summary>A run the bot played is recorded, written, read back and replayed headless to the same end.</summary>
public class ReplayRoundTripTests
{
    internal static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Takes the data set before the stage, while BotReplay.Record takes the stage first, so the
    /// two integers swap places in this call.
    /// </summary>
    internal static BotReplay.Recording Record(int dataSet, int stage, BotSkill skill = BotSkill.Careful, int seed = 7, int? reviveAfter = null, IClock? clock = null) =>
        BotReplay.Record(Content, stage, dataSet, new BotSettings { Skill = skill, Seed = seed }, reviveAfter, clock: clock);

    private static ReplayCheckResult Replay(BotReplay.Recording recording)
    {
        // Parsing the file form, instead of handing over frames held in memory, makes anything
        // lost in writing or reading show up as a failed replay.
        var (header, frames) = ReplayFormat.Read(recording.File(), "test.replay");
        return ReplayCheck.Run(Content, header, frames);
    }

    [Theory]
    [InlineData(1, 1, "walls")]
    [InlineData(1, 3, "slope")]
    [InlineData(1, 10, "boss")]
    public void A_won_run_of_each_win_type_replays_frame_by_frame_to_the_same_win(int dataSet, int stage, string _)
    {
        var recording = Record(dataSet, stage);
        Assert.Null(recording.Problem);
        Assert.True(recording.Header.Outcome is { Won: true, Ended: true }, recording.Header.Outcome.Describe());
        var result = Replay(recording);
        Assert.True(result.Reproduced, result.Problem);
        Assert.Equal(recording.Header.Outcome, result.Replayed);
        Assert.Equal(recording.Header.Frames, result.FramesPlayed);
        // Guards against a run that ends almost at once, whose replay would match without proving
        // much.
        Assert.True(result.FramesPlayed > 300, $"only {result.FramesPlayed} frames");
    }

    /// <summary>A slow, greedy player: it still steers, but late, and loses on many stages.</summary>
    internal static BotSettings Clumsy => new() { Skill = BotSkill.Greedy, ReactionSeconds = 0.8f, MaxDragUnitsPerSecond = 8f, Seed = 3 };

    // The stages change as the content is tuned: the losses are found, not named.
    private static readonly Lazy<int[]> LostStages = new(() =>
    {
        // Range takes a start and a count, so this is stages 5 to 34. Each parallel run writes its
        // own slot of lost and the filter reads the slots in stage order, so the two stages picked
        // do not depend on which run finishes first.
        var stages = Enumerable.Range(5, 30).ToArray();
        var lost = new bool[stages.Length];
        Parallel.For(0, stages.Length, i => lost[i] = BotReplay.Record(Content, stages[i], 0, Clumsy).Header.Outcome is { Ended: true, Won: false });
        return stages.Where((_, i) => lost[i]).Take(2).ToArray();
    });

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_lost_run_replays_to_the_same_loss_with_its_reason(int which)
    {
        // The search may find fewer than two stages; without this check the index below would
        // throw instead of saying why.
        Assert.True(LostStages.Value.Length == 2, "the clumsy player should lose at least two of stages 5 to 34");
        var recording = BotReplay.Record(Content, LostStages.Value[which], 0, Clumsy);
        var outcome = recording.Header.Outcome;
        Assert.True(outcome is { Ended: true, Won: false, Revives: 0 } && outcome.LoseReason.Length > 0, outcome.Describe());
        var result = Replay(recording);
        Assert.True(result.Reproduced, result.Problem);
        Assert.Equal(outcome, result.Replayed);
    }

    [Fact]
    public void A_run_revived_after_its_loss_replays_through_the_revive_to_the_same_end()
    {
        var recording = BotReplay.Record(Content, LostStages.Value[0], 0, Clumsy, reviveAfterFrames: 30);
        var outcome = recording.Header.Outcome;
        Assert.True(outcome is { Revives: 1, Ended: true }, outcome.Describe() + " frames " + recording.Header.Frames);
        var result = Replay(recording);
        Assert.True(result.Reproduced, result.Problem);
        Assert.Equal(outcome, result.Replayed);
        // The replay runs past the first loss, through the revive's countdown, to the run's last result.
        var (_, frames) = ReplayFormat.Read(recording.File(), "revived");
        // The first revive value of zero or more marks the frame of the revive. At least 3 * 60 =
        // 180 frames must follow it, so a replay that stopped at the first loss could not pass.
        int revive = Array.FindIndex(frames.Revive, r => r >= 0);
        Assert.InRange(revive, BotReplay.LOSS_SHOWN_FRAMES + 30, frames.Count - 3 * 60);
    }

    [Fact]
    public void A_run_on_frames_of_uneven_length_replays_alike()
    {
        var recording = Record(1, 3, clock: new UnevenClock(11));
        var (_, frames) = ReplayFormat.Read(recording.File(), "uneven");
        Assert.True(frames.Seconds.Distinct().Count() > 100, "the frames should differ in length");
        var result = Replay(recording);
        Assert.True(result.Reproduced, result.Problem);
        Assert.True(result.Replayed.Won);
    }

    [Fact]
    public void A_replay_that_leaves_out_the_drags_is_caught_going_another_way()
    {
        // The check notices a replay that does not follow the finger: the same file with its drags dropped.
        var recording = Record(1, 3);
        var (header, frames) = ReplayFormat.Read(recording.File(), "no-drags");
        Assert.True(frames.DragDx.Length > 20);
        // Only the drags are emptied. The recorded check values stay, since they are what the
        // replay is compared with.
        var still = new ReplayFrames
        {
            Seconds = frames.Seconds, Scale = frames.Scale, DragStart = new int[frames.Count + 1], DragDx = Array.Empty<float>(), DragAtStart = Array.Empty<bool>(),
            Reseed = frames.Reseed, Revive = frames.Revive, Tap = frames.Tap, Value = frames.Value, Check = frames.Check, HasCheck = frames.HasCheck,
        };
        var result = ReplayCheck.Run(Content, header, still, "no-drags");
        Assert.False(result.Reproduced);
        Assert.Contains("went another way at frame", result.Problem);
        // The check stops where the runs part instead of playing the remaining frames.
        Assert.True(result.FramesPlayed < frames.Count);
    }

    /// <summary>Frames of 10 to 30 ms, as a busy window gives them.</summary>
    private sealed class UnevenClock(int seed) : IClock
    {
        private readonly Random _random = new(seed);
        public double Elapsed { get; private set; }
        public double NextFrame()
        {
            // NextDouble lies from 0 up to but not including 1, so a draw of 0.5 gives 0.020 s.
            // The fixed seed repeats the same lengths on each run.
            double s = 0.010 + _random.NextDouble() * 0.020;
            Elapsed += s;
            return s;
        }
    }
}
