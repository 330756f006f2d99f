using DigitRun.App.Showcase;
using DigitRun.App.WarmUp;
using DigitRun.Engine;
using DigitRun.Engine.Raylib;
using DigitRun.Platform;

namespace DigitRun.App;

/// <summary>The composition root: engine on the real clock, the window, the settings file, then the first scene.</summary>
public static class AppRunner
{
    /// <param name="attach">Called once the window is open and the first scene chosen, before the frame loop (benchmarks hook the host here).</param>
    /// <param name="quitSignals">Where SIGTERM and SIGINT are heard (the App's own from its first line; else one made here).</param>
    public static int Run(AppOptions options, Action<RaylibHost, GameEngine>? attach = null, QuitSignals? quitSignals = null)
    {
        StartupTimes.Mark("runtime");
        using var ownSignals = quitSignals is null ? new QuitSignals() : null;
        quitSignals ??= ownSignals!;
        var engineOptions = new EngineOptions
        {
            ContentRoot = ContentFolder(options),
            DataFolder = options.DataDir is null ? null : Path.GetFullPath(options.DataDir),
        };
        if (options.Seed is { } seed) { engineOptions.Seed = seed; }
        // The stage maker is a designer's tool: its test runs get the debug card with the way back to the maker.
        if (IsEditing(options)) { engineOptions.DebugBuild = true; }

        // --frame-time: each frame lasts the same game time, so a test's frame N is the same moment on a busy machine.
        IClock frames = options.FrameSeconds is { } frame ? new ManualClock(frame) : new RealClock();
        // A replay's frames last what they lasted when recorded; any other run is recorded, so its clock is tapped.
        (ReplayHeader Header, ReplayFrames Frames)? replay = null;
        if (options.Replay is { } replayFile)
        {
            try { replay = ReplayFormat.ReadFile(replayFile); }
            catch (ReplayFileException e)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
        }
        var replayClock = replay is null ? null : new ReplayClock(frames);
        IClock clock = replayClock is not null ? replayClock : new FrameTapClock(frames);
        using var engine = new GameEngine(clock, engineOptions);
        if (replay is { } toCheck)
        {
            using var check = engine.MakeCurrent();
            if (ReplayCheck.Refusal(toCheck.Header) is { } refusal)
            {
                Console.Error.WriteLine($"replay {options.Replay}: {refusal}");
                return 2;
            }
        }
        // The settings store opens before the window, which comes back at its stored size and place.
        WindowPlacement? savedWindow;
        StageViewer? viewer = null;
        using (engine.MakeCurrent())
        {
            // The warm-up starts before the window opens, which takes a few hundred milliseconds it can use.
            WarmUpSwitch.StartPlayThrough(options);
            StartupTimes.Mark("warm-up-start");
            // A look at the result screen pays and counts into a copy of the settings, never into the player's save.
            Prefs.Use(options.Result is null && replay is null ? SqlitePrefsStore.InDataFolder() : LookOnlySettings.FromDataFolder());
            GameAudio.Register();
            savedWindow = WindowStartup.LoadSaved();
            // The launch starts at the level this machine ended its last one with.
            QualityMemory.ApplyAtStart(options.Quality);
        }
        StartupTimes.Mark("store");
        // The window itself is not multisampled: a level that multisamples draws its 3D view multisampled on its own,
        // and a multisampled window would make every level pay for it.
        var hostOptions = new RaylibHostOptions { Frames = options.Frames, ScreenshotPath = options.ScreenshotPath, Msaa = false };
        // The frames with an empty view (the loading screen's, a relay's) prepare the first 3D view, unless the warm-up is off.
        hostOptions.ViewWarmUp = WarmUpSwitch.ForView(options);
        hostOptions.ScreenshotAsShown = options.ScreenshotAsShown;
        var defaultSize = (hostOptions.Width, hostOptions.Height);
        (hostOptions.Width, hostOptions.Height) = WindowStartup.OpeningSize(options, savedWindow, hostOptions);
        using var host = new RaylibHost(hostOptions);
        host.Open();
        StartupTimes.Mark("window");
        quitSignals.Attach(host);
        // Test harnesses ask to hear that the window exists: a crash before this line is the toolkit's, inside window creation.
        if (Environment.GetEnvironmentVariable(WindowOpenedMarker.Variable) == "1") { Console.Error.WriteLine(WindowOpenedMarker.Line); }
        host.SetIcon(WindowIcon.Pixels(64), 64);
        host.Attach(engine);
        StartupTimes.Mark("interface");
        host.PlacementSettled += WindowStartup.Save;
        ScriptedClicks.Attach(host, options.Clicks);
        ScriptedClicks.AttachKeys(host, options.Keys);
        PlatformWiring platform;
        using (engine.MakeCurrent())
        {
            WindowStartup.Restore(host, options, savedWindow, defaultSize);
            platform = new PlatformWiring(engine, options);
            bool boot = options.Boots;
            ServiceObjects.Start(platform.Settings, showOverlay: options.DebugBuild);
            SettingsLockNotice.Create();
            // On a normal start the boot starts attribution and ads in its own order.
            if (boot && Quillmoren.AppsFlyerWrapperNS.AppsFlyerWrapper.Instance is { } attribution) { attribution.initializeAutomatically = false; }
            UseConsentService(options);
            Reachability.ForceOffline = options.Offline;
            RemoteConfigSetup.Start(options);
            AdsSetup.Start(options, startAds: !boot);
            // Editing tools save stage records where this run reads them, so a test run plays what was saved.
            if (IsEditing(options)) { StageRecordFiles.Attach(Application.contentPath); }
            if (replay is null && options.Result is null) { ReplayRecording.Attach(engine, Application.persistentDataPath); }
            if (replay is { } played) { ReplayViewer.Open(replayClock!, played.Header, played.Frames); }
            else if (options.Stage is { } stage) { viewer = StageViewer.Open(stage, options.DataSet); }
            else if (options.Showcase) { ShowcaseScene.Build(engine); }
            else if (options.Open == StageMakerController.STAGEMAKER_SCENE_NAME) { StartStageMaker(options); }
            else if (options.Open is not null) { StartFrameDemo(options.Open); }
            else if (boot) { StartBoot(options, fixedClock: options.FrameSeconds is not null); }
            else
            {
                StartPlay(options);
                if (options.Result is { } result) { ResultPreview.OpenOverPlayScreen(result); }
            }
        }
        StartupTimes.Mark("services");
        if (options.Boots) { StartupTimes.Attach(host); }
        attach?.Invoke(host, engine);
        // The engine's clock starts with the loop: the first frame would otherwise count the window's start, cut at a
        // third of a second, and the boot's minimum time (counted from the process start) would end early by the rest.
        // (The real clock under the recording tap.)
        if (frames is RealClock real) { real.SkipPendingTime(); }
        if (options.Boots && options.FrameSeconds is null)
        {
            using (engine.MakeCurrent()) { MainController.StartedBeforeEngineSeconds = StartupTimes.SinceProcessStart() - (float)clock.Elapsed; }
        }
        int code = host.Run(engine);
        using (engine.MakeCurrent()) { WindowStartup.Save(host.Placement); }
        using (engine.MakeCurrent()) { platform.Dispose(); }
        if (options.UiDumpPath is { } dump && !UiDump.Write(engine, dump)) { return 1; }
        if (options.ScreenshotPath is not null && !host.ScreenshotWritten) { return 1; }
        // The viewer showed its content errors on screen; a script running it must hear of them too.
        if (viewer is { loadErrors.Count: > 0 }) { return 1; }
        return code;
    }

    private static bool IsEditing(AppOptions options) => options.DebugBuild || options.Open == StageMakerController.STAGEMAKER_SCENE_NAME;

    /// <summary>
    /// --content DIR; else, while editing from a checkout, the checkout's content/ (saved stages stay in the
    /// sources, not in a build folder the next build overwrites); else the content copied beside the App.
    /// </summary>
    private static string ContentFolder(AppOptions options)
    {
        if (options.ContentDir is { } dir) { return Path.GetFullPath(dir); }
        if (IsEditing(options) && StageRecordFiles.FindCheckoutContent(AppContext.BaseDirectory) is { } checkout) { return checkout; }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    /// <summary>The stage maker with an empty road; the game's screens are registered for its test runs.</summary>
    private static void StartStageMaker(AppOptions options)
    {
        GameScreens.Register();
        EnvData.Init();
        Quillmoren.ScenesManager.Manager.SceneFadeDuration = 0;
        Quillmoren.ScenesManager.Manager.Load(StageMakerController.STAGEMAKER_SCENE_NAME,
            options.EditStage is { } stage ? new StageMakerData(stage, options.DataSet) : null);
    }

    /// <summary>The consent stand-in from the platform settings, with the command line's region and fault on top.</summary>
    private static void UseConsentService(AppOptions options)
    {
        var settings = PlatformSettings.Current.Consent;
        if (options.ConsentRegion is { } region) { settings = settings with { Region = region }; }
        if (options.ConsentFault is { } fault) { settings = settings with { Fault = fault }; }
        ConsentServices.Use(ConsentServices.FromSettings(settings));
    }

    /// <summary>The frame demo's main screen, with the screen named by --open (checked when parsed) opened over it.</summary>
    private static void StartFrameDemo(string open)
    {
        FrameDemo.Register();
        FrameDemo.OpenOnStart(open);
        SceneManager.LoadScene(FrameDemo.FirstScene);
    }

    /// <summary>The game as a player starts it: the loading screen "Main" runs the start-up and hands over to the play screen.</summary>
    private static void StartBoot(AppOptions options, bool fixedClock)
    {
        GameScreens.Register();
        if (options.Autoplay) { Autoplay.Start(options.AutoplaySkill, options.AutoplayAttempts); }
        // The runtime and the window took their time before the engine's clock began; the minimum counts it (set again
        // as the loop starts, where the clock starts). On a fixed frame time the wall clock is not the game's, and the
        // minimum counts frames only.
        MainController.StartedBeforeEngineSeconds = fixedClock ? 0 : StartupTimes.SinceProcessStart() - Time.realtimeSinceStartup;
        SceneManager.LoadScene(MainController.MAIN_NAME);
    }

    /// <summary>The game without the start-up (--skip-boot and screens opened over the play screen): the relay scene loads the play screen at once (no fade on this first switch).</summary>
    private static void StartPlay(AppOptions options)
    {
        GameScreens.Register();
        // Without the start-up the App reads the event theme itself.
        EnvData.Init();
        if (options.Autoplay) { Autoplay.Start(options.AutoplaySkill, options.AutoplayAttempts); }
        Quillmoren.ScenesManager.Manager.SceneFadeDuration = 0;
        Quillmoren.ScenesManager.Manager.Load(GamePlayController.GAMEPLAY_SCENE_NAME);
    }
}
