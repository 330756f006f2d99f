using DigitRun.Engine;

/// <summary>What playing a replay headless found.</summary>
public sealed record ReplayCheckResult
{
    /// <summary>The replay followed the recording to its last frame and ended the same way.</summary>
    public bool Reproduced { get; init; }
    /// <summary>Why it was not played or not reproduced; null when it was.</summary>
    public string? Problem { get; init; }
    public ReplayOutcome Recorded { get; init; } = new();
    public ReplayOutcome Replayed { get; init; } = new();
    public int Frames { get; init; }
    public int FramesPlayed { get; init; }
    /// <summary>Game seconds the replay covered.</summary>
    public double GameSeconds { get; init; }
}

/// <summary>
/// Plays a replay headless, as fast as the machine goes, and says whether it reproduces the recorded attempt.
/// A replay from another build of the game or of other content is refused with the reason, not played.
/// </summary>
public static class ReplayCheck
{
    /// <summary>Why this build cannot reproduce the replay (another build, other content), or null when it can.</summary>
    public static string? Refusal(ReplayHeader header)
    {
        if (header.GameVersion != ReplayFormat.GameVersion)
        {
            return $"it was recorded by another build of the game ({header.GameVersion}; this is {ReplayFormat.GameVersion}): its rules may differ, so it cannot be reproduced";
        }
        string now = ReplayState.ContentHash(header.Record, header.DataSet);
        if (now != header.ContentSha256)
        {
            return $"stage {header.Stage} (record {header.Record}, data set {header.DataSet}) has other content than when it was recorded (content {Short(header.ContentSha256)}, now {Short(now)}): it cannot be reproduced";
        }
        return null;
    }

    private static string Short(string hash) => hash.Length > 12 ? hash[..12] : hash;

    public static ReplayCheckResult RunFile(string contentRoot, string path)
    {
        ReplayHeader header;
        ReplayFrames frames;
        try { (header, frames) = ReplayFormat.ReadFile(path); }
        catch (ReplayFileException e) { return new ReplayCheckResult { Problem = e.Message }; }
        return Run(contentRoot, header, frames, path);
    }

    public static ReplayCheckResult Run(string contentRoot, ReplayHeader header, ReplayFrames frames, string name = "replay")
    {
        var clock = new ReplayClock(new ManualClock());
        using var engine = new GameEngine(clock, new EngineOptions { ContentRoot = contentRoot, LogToConsole = false, DebugBuild = false, Seed = header.Seed });
        using var scope = engine.MakeCurrent();
        var result = new ReplayCheckResult { Recorded = header.Outcome, Frames = frames.Count };
        if (Refusal(header) is { } refusal) { return result with { Problem = $"replay {name}: {refusal}" }; }
        if (header.ScreenWidth > 0) { ScreenState.Current.Width = header.ScreenWidth; }
        if (header.ScreenHeight > 0) { ScreenState.Current.Height = header.ScreenHeight; }
        try
        {
            var playback = new ReplayPlayback(header, frames);
            clock.Playback = playback;
            playback.Attach(engine);
            HeadlessPlayScreen.Load(engine, header.Stage, header.DataSet, header.ExactRecord);
            for (int i = 0; i < 600 && !playback.Started; i++) { engine.Step(); }
            if (GamePlayController.Instance is not { } play || !playback.Started) { return result with { Problem = $"replay {name}: the play screen of stage {header.Stage} did not open" }; }
            if (play.stageLoad != header.Record) { return result with { Problem = $"replay {name}: stage {header.Stage} now plays record {play.stageLoad}, not {header.Record}" }; }
            double started = Time.time;
            while (playback.Active) { engine.Step(); }
            var replayed = playback.Final ?? playback.Outcome();
            result = result with { Replayed = replayed, FramesPlayed = playback.FramesPlayed, GameSeconds = Time.time - started };
            if (playback.Divergence is { } where) { return result with { Problem = $"replay {name} went another way at {where}" }; }
            if (replayed != header.Outcome) { return result with { Problem = $"replay {name} ended otherwise: recorded {header.Outcome.Describe()}, replayed {replayed.Describe()}" }; }
            return result with { Reproduced = true };
        }
        catch (Exception e)
        {
            return result with { Problem = $"replay {name} failed while playing: {e.Message}" };
        }
    }
}
