/*
 * Turns a command line into an exit code for the stage tools. It finds the repository, starts a
 * headless engine on its content folder and declares the commands, then parses the arguments and
 * either reports usage errors or invokes the chosen command, whose action gives the exit code.
 * Generate, validate and stats are carried out by the small actions here. Replay, telemetry and
 * simulate-players get the raw arguments and read them a second time, so an option added or
 * renamed here has to change in their Run methods too.
 */
using System.CommandLine;
using DigitRun.Engine;
using DigitRun.StageTools;

// The stage tools' commands, declared with their options below; `--help` (after a command too) lists them.
string root = FindRepositoryRoot();
string content = Path.Combine(root, "content");
// One engine serves the whole process: it is made before the arguments are read and disposed when
// the program returns. Each simulated player makes another of its own.
using var engine = GameEngine.CreateHeadless(new EngineOptions { ContentRoot = content, LogToConsole = false });

const string usage = "usage: dotnet run --project tools/StageTools -- generate|validate [--file PATH]|stats|playtest|replay FILE...|telemetry DIR...|simulate-players N";

var generate = new Command("generate", "writes every stage record of the three data sets and the multiplier table into content/");
generate.SetAction(_ =>
{
    ContentWriter.WriteAll(content);
    // The count is computed, not reported by the writer: data sets times LAST_STAGE, so 3 * 63 =
    // 189 when MAX_LEVEL is 60.
    Console.WriteLine($"wrote {StageVariant.All.Length * StageGenerator.LAST_STAGE} stage records and the multiplier table to {content}");
    return 0;
});

var file = new Option<string>("--file") { Description = "check only this record file", HelpName = "PATH" };
var validate = new Command("validate", "assembles every record headless and lists what is wrong with it (exit 1 when anything is)") { file };
validate.SetAction(parsed =>
{
    // Without --file the value is null and the whole set is checked below.
    if (parsed.GetValue(file) is { } path) { return ValidateFile(path); }
    var problems = StageValidator.ValidateAll();
    foreach (var p in problems) { Console.WriteLine(p); }
    Console.WriteLine(problems.Count == 0 ? "all records are sound" : $"{problems.Count} problems");
    return problems.Count == 0 ? 0 : 1;
});

var stats = new Command("stats", "one line per generated record: length, segments, expected value, win zone, boss, object counts");
stats.SetAction(_ =>
{
    foreach (var variant in StageVariant.All)
    {
        var generator = new StageGenerator(variant);
        for (int stage = 1; stage <= StageGenerator.LAST_STAGE; stage++)
        {
            // ExpectedValue and HighestValue belong to the stage generated last, so they are read
            // after this call and before the next one. Attempt stays 0, so a line describes the
            // stage's first layout, drawn afresh rather than read from content/.
            var r = generator.Generate(stage);
            var kinds = string.Join(" ", r.objDatas.GroupBy(o => o.KeyName).Select(g => $"{g.Key}:{g.Count()}"));
            Console.WriteLine($"{variant.Name} {stage,2}: length {r.lastEndPointSegment.Z,3} segs {r.segDatas.Count} value {generator.ExpectedValue,6:0} (at most {generator.HighestValue,6:0}) {r.WinType} boss {r.BossNumber} | {kinds}");
        }
    }
    return 0;
});

var playtest = PlaytestCommand.Create(root, content);

// The replay, telemetry and simulated-player commands read their own values (and give their own exit codes): the
// command line declares what they take and hands them the arguments as given.
var replayFiles = new Argument<string[]>("FILE") { Description = "replay files (the data folder's replays/*.replay)", Arity = ArgumentArity.ZeroOrMore };
var replay = new Command("replay", "plays each replay headless and says whether it ends as recorded (exit 1: one went another way, 2: one could not be played)") { replayFiles };
// The raw args still begin with the command's name, which ReplayCommand skips; the declared
// argument serves the help and the parser's checks.
replay.SetAction(_ => ReplayCommand.Run(args, content));

var telemetryFolders = new Argument<string[]>("DIR") { Description = "data folders whose analytics to read", Arity = ArgumentArity.ZeroOrMore };
var telemetryOut = new Option<string>("--out") { Description = "where the tables and plots go", HelpName = "DIR" };
var telemetry = new Command("telemetry", "reads the analytics files of the data folders under DIR and writes the per-stage and per-session tables and plots") { telemetryFolders, telemetryOut };
telemetry.SetAction(_ => TelemetryCommand.Run(args, root));

// Optional to the parser, so that a missing N reaches SimulatePlayersCommand.Run, which prints its
// own usage line and returns 2.
var players = new Argument<string>("N") { Description = "how many simulated players", Arity = ArgumentArity.ZeroOrOne };
var simulate = new Command("simulate-players", "N simulated players play the real play screen headless, each into its own data folder")
{
    players,
    new Option<string>("--out") { Description = "where the players' data folders go", HelpName = "DIR" },
    new Option<string>("--game-seconds") { Description = "each player's time in the game", HelpName = "S" },
    new Option<string>("--wall-seconds") { Description = "each player's time on the clock at most", HelpName = "S" },
};
// Run takes N from args[1] and name and value pairs from args[2] on, so N has to stand right after
// the command.
simulate.SetAction(_ => SimulatePlayersCommand.Run(args, root, content));

var tool = new RootCommand("Stage records: write, check, list and play them; replays, telemetry and simulated players")
{
    generate, validate, stats, playtest, replay, telemetry, simulate,
};
var parsed = tool.Parse(args);
// Handled before Invoke, so no action starts on a command line that did not parse.
if (parsed.Errors.Count > 0)
{
    // A usage error is exit code 2, as it always was; the playtest's goes to the error stream with its own usage line.
    bool playtesting = parsed.CommandResult.Command == playtest;
    var output = playtesting ? Console.Error : Console.Out;
    foreach (var error in parsed.Errors) { output.WriteLine(error.Message); }
    output.WriteLine(playtesting ? PlaytestCommand.Usage : usage);
    return 2;
}
return parsed.Invoke();

// One record file, wherever it lies: assembled with the game's templates as the stage of its own number in the
// data set its folder names (StageDatas1/ → 1, StageDatas2/ → 2, else 0).
static int ValidateFile(string file)
{
    // Exit code 2 says there was nothing to check; 1 says the file was read and found wanting.
    if (!File.Exists(file)) { Console.WriteLine($"{file}: no such file"); return 2; }
    string text = File.ReadAllText(file);
    if (!StageRecords.TryParse(text, out var record, out var error)) { Console.WriteLine($"{file}: does not parse: {error}"); return 1; }
    // The full path is taken first so that a bare file name still has a folder: Stage_7_Data.json
    // given from inside StageDatas1 yields "StageDatas1" and so data set 1.
    string folder = Path.GetFileName(Path.GetDirectoryName(Path.GetFullPath(file))) ?? "";
    int dataId = folder == "StageDatas1" ? 1 : folder == "StageDatas2" ? 2 : 0;
    var found = new List<string>();
    string expectedName = $"Stage_{record.StageId}_Data";
    // A wrong name is only noted and the checks go on, because the record's own StageId, not the
    // file name, decides which stage it is checked as.
    if (Path.GetFileNameWithoutExtension(file) != expectedName) { found.Add($"{file}: StageId {record.StageId} does not match the file name (expected {expectedName}.json)"); }
    var limit = StageEntryCheck.FirstProblem(record);
    if (limit is not null) { found.Add($"{file}: {limit}"); }
    string path = StageNumberRule.RecordPath(record.StageId, dataId);
    // Validate is given only a stage number and a data set, so the text has to be registered under
    // the path for that pair before the call.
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
            // The solution file marks the root; if it is renamed, this name must follow or no
            // command starts.
            if (File.Exists(Path.Combine(dir.FullName, "DigitRun.sln"))) { return dir.FullName; }
        }
    }
    // Reached only when both walks have climbed to the top of the drive. It comes before the
    // arguments are read, so even --help needs the repository.
    throw new InvalidOperationException("run inside the repository");
}
