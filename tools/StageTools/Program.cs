using DigitRun.Engine;
using DigitRun.StageTools;

// generate: writes every stage record of the three data sets and the multiplier table into content/.
// validate: loads and assembles every record headless and lists what is wrong with it.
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
                Console.WriteLine($"{variant.Name} {stage,2}: length {r.lastEndPointSegment.Z,3} segs {r.segDatas.Count} value {generator.ExpectedValue,6:0} {r.WinType} boss {r.BossNumber} | {kinds}");
            }
        }
        return 0;
    case "playtest":
        return PlaytestCommand.Run(args, root, content);
    default:
        Console.WriteLine("usage: dotnet run --project tools/StageTools -- generate|validate|stats|playtest");
        return 2;
}

static string FindRepositoryRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "DigitRun.sln"))) { return dir.FullName; }
    }
    throw new InvalidOperationException("run inside the repository");
}
