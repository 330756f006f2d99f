using System.Diagnostics;
using System.Globalization;
using DigitRun.Engine;
using DigitRun.Platform;
using Quillmoren.AppsFlyerWrapperNS;
using Quillmoren.FirebaseManagerNS;
using Quillmoren.ScenesManager;

namespace DigitRun.App.WarmUp;

/// <summary>
/// Plays the play screen once, unseen, while the loading screen waits out its minimum time: a hidden headless engine of
/// its own, on a background thread, builds the play scene, shows its home screen, runs the stage with a bot, answers the
/// result screen and reloads the next attempt. The code of all that is then compiled before the player's play screen
/// first shows, so its first frames and the first result screen do not stall for the compiler (some 2,000 methods).
/// The hidden engine is a world apart: its own clock, settings in memory, analytics and attribution recorders, ads that
/// never reach a window and a data folder of its own that is deleted afterwards. The thread does not carry the
/// player's engine with it (the engine context does not flow into it), so a slip would fail there instead of
/// touching the player's progress, analytics or screen.
/// </summary>
public static class PlaySceneWarmUp
{
    /// <summary>Game-time bounds of the hidden attempt (frames of 1/60 s): the home screen, the run, the result screen, the reload.</summary>
    public const int HOME_FRAMES = 600;
    public const int RUN_FRAMES = 60 * 60;
    public const int RESULT_FRAMES = 90;
    public const int RELOAD_FRAMES = 600;
    /// <summary>Frames the bot runs the largest record (every kind of road object moving at least once).</summary>
    public const int KINDS_RUN_FRAMES = 240;
    /// <summary>Wall-clock bound of the whole warm-up: on a slow machine it stops rather than compete with the game for long.</summary>
    public const int WALL_MILLISECONDS = 15_000;

    private sealed class Slot
    {
        public Task<Report>? running;
        public readonly List<PrecompileSet> precompiled = new();
        public readonly List<Func<System.Text.Json.Serialization.Metadata.JsonTypeInfo>> json = new();
    }

    /// <summary>Types to compile ahead: those of <paramref name="Assembly"/> whose namespace starts with <paramref name="NamespacePrefix"/> (null: all).</summary>
    public sealed record PrecompileSet(System.Reflection.Assembly Assembly, string? NamespacePrefix = null)
    {
        /// <summary>Only these types and the types nested in them (a screen's own classes, its async steps and lambdas), when set.</summary>
        public Type[]? Types { get; init; }

        /// <summary>The given types with their nested ones.</summary>
        public static PrecompileSet Of(params Type[] types) => new(types[0].Assembly) { Types = types };
    }

    private static Slot S => GameEngine.Current.GetService(static () => new Slot());

    /// <summary>
    /// Code the warm-up compiles without running it, on a second background thread from the start of the loading screen:
    /// what the hidden engine cannot run (the window's renderer, the stand-ins' overlays) and what the loading screen
    /// itself reaches only later (the ads layer). The App fills it. Generic methods and types are left out.
    /// </summary>
    public static List<PrecompileSet> Precompiled => S.precompiled;

    /// <summary>
    /// Stored records the start-up reads before the hidden engine gets to them (the consent decision), to be written
    /// and read once before the rest is compiled ahead, with the game's own (<see cref="GameJsonRecords.Boot"/>; the play
    /// screen's records, <see cref="GameJsonRecords.PlayScreen"/>, follow the compiled code, needed later). Their
    /// serializers are generated, but the generic code behind a record's members (a copy per value type) is compiled
    /// on first use: some 240 methods the boot compiled on the game thread without this step. The App fills it; each
    /// entry gives the record's serializer when called (on the warm-up's thread, so that the metadata is built there
    /// too), and the record type needs a parameterless constructor.
    /// </summary>
    public static List<Func<System.Text.Json.Serialization.Metadata.JsonTypeInfo>> JsonRecords => S.json;

    /// <summary>The warm-up the boot of this engine started, or null.</summary>
    public static Task<Report>? Running => S.running;

    /// <summary>What the hidden attempt reached, how long it took and how many methods it compiled.</summary>
    public sealed record Report(bool HomeShown, bool Ran, bool ResultShown, bool Reloaded, int Frames, double Milliseconds, long MethodsCompiled, string? Error)
    {
        /// <summary>The stage the hidden engine's reload opened (its own progress after the hidden attempt; 0 when it did not get there).</summary>
        public int StageAfter { get; init; }
        /// <summary>Methods compiled ahead from <see cref="Precompiled"/> assemblies.</summary>
        public int Precompiled { get; init; }
        /// <summary>The record the hidden engine ran last for its kinds of road objects ("set 2, record 61"), or empty.</summary>
        public string KindsRecord { get; init; } = "";
        /// <summary>The hidden engine's data folder (deleted when the warm-up ends).</summary>
        public string DataFolder { get; init; } = "";

        public bool Complete => HomeShown && Ran && ResultShown && Reloaded && Error is null;

        public override string ToString() => Error is not null
            ? "the play screen warm-up stopped: " + Error
            : string.Format(CultureInfo.InvariantCulture, "the play screen warmed up in {0:0} ms ({1} hidden frames, {2} methods compiled; home {3}, run {4}, result {5}, reload {6})",
                Milliseconds, Frames, MethodsCompiled, Yes(HomeShown), Yes(Ran), Yes(ResultShown), Reloaded ? "to stage " + StageAfter.ToString(CultureInfo.InvariantCulture) : "no")
              + (KindsRecord.Length > 0 ? "; every kind from " + KindsRecord : "")
              + (Precompiled > 0 ? string.Format(CultureInfo.InvariantCulture, "; {0} methods of the window's code compiled ahead", Precompiled) : "");

        private static string Yes(bool b) => b ? "yes" : "no";
    }

    /// <summary>
    /// Starts the warm-up on a background thread of low priority for the current engine's content; the task gives its
    /// report and never faults. Started once per engine.
    /// </summary>
    public static Task<Report> Start()
    {
        var slot = S;
        if (slot.running is { } already) { return already; }
        var current = GameEngine.Current;
        string contentRoot = current.Options.ContentRoot;
        bool debug = current.Options.DebugBuild;
        var precompiled = S.precompiled.ToArray();
        var json = S.json.ToArray();
        var done = new TaskCompletionSource<Report>(TaskCreationOptions.RunContinuationsAsynchronously);
        var precompiling = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var precompiler = new Thread(() => precompiling.SetResult(WarmJson([.. json, .. GameJsonRecords.Boot]) + Precompile(precompiled) + WarmJson(GameJsonRecords.PlayScreen)))
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "precompile",
        };
        var thread = new Thread(() =>
        {
            var report = Run(contentRoot, debug);
            report = report with { Precompiled = precompiling.Task.GetAwaiter().GetResult() };
            // The report is logged on the player's engine, in its own frame loop.
            current.Dispatcher.Enqueue(() => Log.Info("Boot: " + report));
            done.SetResult(report);
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "play screen warm-up",
        };
        // The thread must not inherit the player's engine through the execution context.
        using (ExecutionContext.SuppressFlow())
        {
            precompiler.Start();
            thread.Start();
        }
        slot.running = done.Task;
        return done.Task;
    }

    /// <summary>The hidden attempt, on the calling thread, in an engine of its own; the caller's current engine is left as it was.</summary>
    public static Report Run(string contentRoot, bool debugBuild = false)
    {
        var clock = Stopwatch.StartNew();
        long compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        string data = Path.Combine(Path.GetTempPath(), "digitrun-warmup-" + Guid.NewGuid().ToString("N"));
        var outer = GameEngine.CurrentOrNull;
        var progress = new Progress { data = data };
        try
        {
            using var engine = GameEngine.CreateHeadless(new EngineOptions
            {
                ContentRoot = contentRoot, DataFolder = data, LogToConsole = false, DebugBuild = debugBuild,
            });
            using var scope = engine.MakeCurrent();
            // The hidden engine asks no network anything.
            engine.App.ReachabilityProbe = static () => true;
            Play(engine, progress, clock);
            return progress.Report(clock, compiledBefore, null);
        }
        catch (Exception e)
        {
            return progress.Report(clock, compiledBefore, e.GetBaseException().Message);
        }
        finally
        {
            // CreateHeadless makes its engine current for the rest of this flow; the caller gets its own back.
            if (outer is not null) { outer.MakeCurrentForFlow(); }
            try { if (Directory.Exists(data)) { Directory.Delete(data, recursive: true); } }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private sealed class Progress
    {
        public bool home, ran, result, reloaded;
        public int frames, stageAfter;
        public string data = "", kinds = "";

        public Report Report(Stopwatch clock, long compiledBefore, string? error) => new(home, ran, result, reloaded, frames,
            clock.Elapsed.TotalMilliseconds, System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiledBefore, error)
        {
            StageAfter = stageAfter,
            KindsRecord = kinds,
            DataFolder = data,
        };
    }

    private static void Play(GameEngine engine, Progress progress, Stopwatch clock)
    {
        // The hidden engine never starts ads: no request leaves it, whatever ad network stands behind the facade.
        Quillmoren.AdsMediation.AdsManager.StartGate = static () => false;
        // Nor does it collect garbage on its loads: that would stop the loading screen's frame too.
        PreLoadGamePlayController.CollectsGarbage = false;
        AnalyticsService.Use(new RecordingAnalyticsService());
        AttributionService.Use(new RecordingAttributionService());
        new Node("FirebaseManager").AddComponent<FirebaseManager>();
        new Node("AppsFlyerWrapper").AddComponent<AppsFlyerWrapper>();
        Step(engine, progress);
        GameScreens.Register();
        Manager.Load(GamePlayController.GAMEPLAY_SCENE_NAME);

        var play = Until(engine, progress, clock, HOME_FRAMES, () => GamePlayController.HomeShownAfter(null));
        if (play is null) { return; }
        progress.home = true;

        play.Node.AddComponent(new PlaytestBot { controller = play });
        play.StartGame();
        var result = Until(engine, progress, clock, RUN_FRAMES, () => Manager.TopController() as ResultPopupController);
        progress.ran = play.HasStarted;
        if (result is null) { return; }
        progress.result = true;

        for (int i = 0; i < RESULT_FRAMES && !TooLong(clock); i++) { Step(engine, progress); }
        if (result.resultData?.resultType == ResultPopupController.ResultType.Win) { result.OnGetMoney(); }
        else { result.OnGiveUp(); }
        if (Until(engine, progress, clock, RELOAD_FRAMES, () => GamePlayController.HomeShownAfter(play)) is not { } next) { return; }
        progress.reloaded = true;
        progress.stageAfter = next.currentStageId;

        // Later stages bring kinds of road objects the first ones lack: the largest record is built and run a moment.
        if (LargestRecord(engine.Options.ContentRoot) is not { } largest) { return; }
        Manager.Load(GamePlayController.GAMEPLAY_SCENE_NAME, new StageMakerData(largest.Stage, largest.DataSet));
        if (Until(engine, progress, clock, RELOAD_FRAMES, () => GamePlayController.HomeShownAfter(next)) is not { } kinds) { return; }
        kinds.Node.AddComponent(new PlaytestBot { controller = kinds });
        kinds.StartGame();
        for (int i = 0; i < KINDS_RUN_FRAMES && !TooLong(clock); i++) { Step(engine, progress); }
        progress.kinds = string.Format(CultureInfo.InvariantCulture, "set {0}, record {1}", largest.DataSet, largest.Stage);
    }

    /// <summary>The largest record file of the data sets (the most entries, and in the authored content every kind of object).</summary>
    private static (int Stage, int DataSet)? LargestRecord(string contentRoot)
    {
        (int Stage, int DataSet)? best = null;
        long bestSize = -1;
        for (int set = 0; set <= 2; set++)
        {
            var folder = Path.Combine(contentRoot, StageNumberRule.FolderOfDataSet(set));
            if (!Directory.Exists(folder)) { continue; }
            foreach (var file in new DirectoryInfo(folder).EnumerateFiles("Stage_*_Data.json"))
            {
                var parts = file.Name.Split('_');
                if (parts.Length != 3 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int stage)) { continue; }
                if (file.Length > bestSize) { bestSize = file.Length; best = (stage, set); }
            }
        }
        return best;
    }

    /// <summary>Compiles the non-generic methods of the assemblies' non-generic types without running them; gives how many.</summary>
    private static int Precompile(PrecompileSet[] sets)
    {
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic
            | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly;
        int count = 0;
        foreach (var set in sets)
        {
            Type[] types;
            if (set.Types is { } named) { types = WithNested(named); }
            else
            {
                try { types = set.Assembly.GetTypes(); }
                catch (System.Reflection.ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) { continue; }
                if (set.NamespacePrefix is { } prefix && type.Namespace?.StartsWith(prefix, StringComparison.Ordinal) != true) { continue; }
                foreach (var method in type.GetMethods(all).Cast<System.Reflection.MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.IsStatic && method.IsConstructor) { continue; }
                    try { System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(method.MethodHandle); count++; }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException or MissingMethodException) { }
                }
            }
        }
        return count;
    }

    private static Type[] WithNested(Type[] types)
    {
        var all = new List<Type>();
        var pending = new Queue<Type>(types);
        while (pending.TryDequeue(out var type))
        {
            all.Add(type);
            foreach (var nested in type.GetNestedTypes(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)) { pending.Enqueue(nested); }
        }
        return all.ToArray();
    }

    /// <summary>Writes and reads a fresh record of each kind through its own serializer; gives how many made it.</summary>
    private static int WarmJson(Func<System.Text.Json.Serialization.Metadata.JsonTypeInfo>[] records)
    {
        int count = 0;
        foreach (var record in records)
        {
            try
            {
                var info = record();
                var text = System.Text.Json.JsonSerializer.Serialize(Activator.CreateInstance(info.Type), info);
                _ = System.Text.Json.JsonSerializer.Deserialize(text, info);
                count++;
            }
            catch (Exception e) when (e is MissingMethodException or NotSupportedException or System.Text.Json.JsonException or ArgumentException or InvalidOperationException) { }
        }
        return count;
    }

    private static T? Until<T>(GameEngine engine, Progress progress, Stopwatch clock, int frames, Func<T?> reached) where T : class
    {
        for (int i = 0; i < frames && !TooLong(clock); i++)
        {
            if (reached() is { } found) { return found; }
            Step(engine, progress);
        }
        return reached();
    }

    private static void Step(GameEngine engine, Progress progress)
    {
        engine.Step();
        progress.frames++;
    }

    private static bool TooLong(Stopwatch clock) => clock.ElapsedMilliseconds > WALL_MILLISECONDS;
}
