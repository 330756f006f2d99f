using DigitRun.Engine;

/// <summary>The App's recording: every attempt on the play screen becomes a replay file in the data folder.</summary>
public static class ReplayRecording
{
    /// <summary>Records each attempt started on this engine (which must run on a <see cref="FrameTapClock"/>) into <paramref name="dataFolder"/>.</summary>
    public static void Attach(GameEngine engine, string dataFolder)
    {
        engine.GetSystem<FramePhase>();
        var watch = engine.TryGetService<RunWatch>() ?? new RunWatch();
        engine.SetService(watch);
        watch.Opened += play => ReplayRecorder.Begin(play, "app", (header, frames) => Save(dataFolder, header, frames));
    }

    private static void Save(string dataFolder, ReplayHeader header, byte[] frames)
    {
        // A home view left without a tap (the shop, the stage maker) is not an attempt.
        if (header.TapFrame < 0) { return; }
        try
        {
            var path = ReplayStore.Save(dataFolder, header, frames);
            Log.Info($"replay of stage {header.Stage} ({header.Outcome.Describe()}) saved to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the replay of stage {header.Stage} could not be saved: {e.Message}");
        }
    }
}
