using DigitRun.Engine;
using DigitRun.StageTools;

// generate: writes every stage record of the three data sets and the multiplier table into content/.
// validate: loads and assembles every record headless and lists what is wrong with it; --file PATH checks one record file.
// stats: one line per generated record (length, segments, expected value, win zone, boss, object counts).
// playtest: plays stages with a bot through the real play screen and writes playtest/report.csv and difficulty.png.
string command = args.Length > 0 ? args[0] : "";
string root = FindRepositoryRoot();
string content = Path.Combine(root, "content");
using var engine = GameEngine.CreateHeadless(new EngineOptions { ContentRoot = content, LogToConsole = false });

switch (command)
{
    case "generate":
        ContentWriter.WriteAll(content);
        Console.WriteLine($"wrote {StageVariant.All.Length * StageGenerator.LAST_STAGE} stage records and the multiplier table to {content}");
        return 0;
    case "validate" when args.Length >= 3 && args[1] == "--file":
        return ValidateFile(args[2]);
    case "validate" when args.Length >= 2 && args[1] == "--file":
        Console.WriteLine("validate --file needs the path of a stage record");
        return 2;
    case "validate":
        var problems = StageValidator.ValidateAll();
        foreach (var p in problems) { Console.WriteLine(p); }
        Console.WriteLine(problems.Count == 0 ? "all records are sound" : $"{problems.Count} problems");
        return problems.Count == 0 ? 0 : 1;
    case "stats":
        foreach (var variant in StageVariant.All)
        {
            var generator = new StageGenerator(variant);
            for (int stage = 1; stage <= StageGenerator.LAST_STAGE; stage++)
            {
                var r = generator.Generate(stage);
                var kinds = string.Join(" ", r.objDatas.GroupBy(o => o.KeyName).Select(g => $"{g.Key}:{g.Count()}"));
                Console.WriteLine($"{variant.Name} {stage,2}: length {r.lastEndPointSegment.Z,3} segs {r.segDatas.Count} value {generator.ExpectedValue,6:0} (at most {generator.HighestValue,6:0}) {r.WinType} boss {r.BossNumber} | {kinds}");
            }
        }
        return 0;
    case "playtest":
        return PlaytestCommand.Run(args, root, content);
    case "replay":
        return ReplayCommand.Run(args, content);
    case "telemetry":
        return TelemetryCommand.Run(args, root);
    case "simulate-players":
        return SimulatePlayersCommand.Run(args, root, content);
    default:
        Console.WriteLine("usage: dotnet run --project tools/StageTools -- generate|validate [--file PATH]|stats|playtest|replay FILE...|telemetry DIR...|simulate-players N");
        return 2;
}

// One record file, wherever it lies: assembled with the game's templates as the stage of its own number in the
// data set its folder names (StageDatas1/ → 1, StageDatas2/ → 2, else 0).
static int ValidateFile(string file)
{
    if (!File.Exists(file)) { Console.WriteLine($"{file}: no such file"); return 2; }
    string text = File.ReadAllText(file);
    if (!StageRecords.TryParse(text, out var record, out var error)) { Console.WriteLine($"{file}: does not parse: {error}"); return 1; }
    string folder = Path.GetFileName(Path.GetDirectoryName(Path.GetFullPath(file))) ?? "";
    int dataId = folder == "StageDatas1" ? 1 : folder == "StageDatas2" ? 2 : 0;
    var found = new List<string>();
    string expectedName = $"Stage_{record.StageId}_Data";
    if (Path.GetFileNameWithoutExtension(file) != expectedName) { found.Add($"{file}: StageId {record.StageId} does not match the file name (expected {expectedName}.json)"); }
    var limit = StageEntryCheck.FirstProblem(record);
    if (limit is not null) { found.Add($"{file}: {limit}"); }
    string path = StageNumberRule.RecordPath(record.StageId, dataId);
    Resources.Register(path, new TextAsset(expectedName, text, null));
    found.AddRange(new StageValidator(StageSceneBuilder.Build()).Validate(record.StageId, dataId));
    foreach (var p in found) { Console.WriteLine(p); }
    Console.WriteLine(found.Count == 0 ? $"{file}: sound" : $"{found.Count} problems");
    return found.Count == 0 ? 0 : 1;
}

static string FindRepositoryRoot()
{
    // From the working folder, else from the tool's own build folder (a designer may run it from anywhere).
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "DigitRun.sln"))) { return dir.FullName; }
        }
    }
    throw new InvalidOperationException("run inside the repository");
}
