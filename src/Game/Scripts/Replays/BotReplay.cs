using DigitRun.Engine;

/// <summary>
/// Records the playtest bot playing one stage headless, as the App records a person: for tests, the bench and the
/// playtest's replays of lost runs. On the first loss it can watch the revive's ad (the revive comes a given number
/// of frames after the result screen opens, as a reward would).
/// </summary>
public static class BotReplay
{
    /// <summary>Frames from a loss until its result screen opens.</summary>
    public const int LOSS_SHOWN_FRAMES = 80;

    public sealed record Recording(ReplayHeader Header, byte[] Frames, string? Problem)
    {
        public byte[] File() => ReplayFormat.Write(Header, Frames);
    }

    public static Recording Record(string contentRoot, int stage, int dataSet, BotSettings settings, int? reviveAfterFrames = null, float maxSeconds = 120f, IClock? clock = null, int homeFrames = 0)
    {
        using var engine = new GameEngine(new FrameTapClock(clock ?? new ManualClock()), new EngineOptions { ContentRoot = contentRoot, LogToConsole = false, DebugBuild = false, Seed = settings.Seed });
        using var scope = engine.MakeCurrent();
        var watch = new RunWatch();
        engine.SetService(watch);
        engine.GetSystem<FramePhase>();
        ReplayHeader? header = null;
        byte[]? frames = null;
        ReplayRecorder? recorder = null;
        // The bot steers from where the App's autoplay puts it, where a replay gives update-time input back.
        watch.Building = (root, controller) => root.AddComponent(new PlaytestBot { settings = settings, controller = controller });
        watch.Opened = opened => recorder ??= ReplayRecorder.Begin(opened, "test", (h, f) => { header = h; frames = f; });
        var play = HeadlessPlayScreen.Open(engine, stage, dataSet, exactRecord: false, out var problem);
        if (play?.PlayerController is not { } player) { return new Recording(new ReplayHeader(), Array.Empty<byte>(), problem); }
        engine.Step(homeFrames);
        play.StartGame();
        int frameLimit = (int)(maxSeconds * 60);
        int sinceResult = -1;
        bool revived = false;
        for (int i = 0; i < frameLimit; i++)
        {
            engine.Step();
            if (player.PlayerState != PlayerState.ShowingResult) { sinceResult = -1; continue; }
            if (player.lastLoseReason is null) { engine.Step(); break; }
            sinceResult++;
            if (reviveAfterFrames is { } wait && !revived)
            {
                // The revive is offered once the loss has shown (the result screen comes 1.2 s after it): it comes
                // that many frames later, as a reward would.
                if (sinceResult < LOSS_SHOWN_FRAMES + wait) { continue; }
                revived = true;
                if (Quillmoren.ScenesManager.Manager.TopController() is ResultPopupController popup) { popup.EndAsReplayedRevive(); }
                play.OnRevive();
                continue;
            }
            if (sinceResult > LOSS_SHOWN_FRAMES + 10) { break; }
        }
        recorder?.Finish();
        return header is null || frames is null
            ? new Recording(new ReplayHeader(), Array.Empty<byte>(), "nothing was recorded")
            : new Recording(header, frames, null);
    }
}
