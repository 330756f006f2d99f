using System.CommandLine;
using System.CommandLine.Parsing;
using System.Diagnostics;
using System.Globalization;

namespace DigitRun.StageTools;

/// <summary>
/// playtest [--data-set D] [--stage N] [--bot greedy|careful] [--seed S]: plays the chosen stages with a bot
/// through the real play screen, one headless engine per worker and as many workers as cores, then writes
/// playtest/report.csv and playtest/difficulty.png. With --curve both bots play, and the difficulty curve's
/// figures and rules (see <see cref="DifficultyCurve"/>) are printed; the exit code is 1 when a rule fails.
/// </summary>
public static class PlaytestCommand
{
    public const string Usage = "usage: dotnet run --project tools/StageTools -- playtest [--data-set 0|1|2] [--stage 1..63] [--bot greedy|careful] [--seed S] [--reaction SECONDS] [--out DIR] [--trace] [--curve]";

    /// <summary>
    /// Parse fills DataSets and Stages with at least one entry each, so a run has at least one job.
    /// A null OutDir means the playtest folder under the root.
    /// </summary>
    public sealed record Options(int[] DataSets, int[] Stages, BotSkill Bot, int Seed, string? OutDir, float Reaction, bool Trace = false, bool Curve = false);

    /// <summary>The command's options as the command line declares them.</summary>
    private sealed class Declared
    {
        public readonly Option<int?> DataSet = new("--data-set") { Description = "only this data set", HelpName = "0|1|2", CustomParser = r => Number(r, 0, 2) };
        public readonly Option<int?> Stage = new("--stage")
        {
            Description = "only this stage",
            HelpName = "1.." + StageGenerator.LAST_STAGE.ToString(CultureInfo.InvariantCulture),
            CustomParser = r => Number(r, 1, StageGenerator.LAST_STAGE),
        };
        public readonly Option<string> Bot = new Option<string>("--bot") { Description = "how the bot plays", HelpName = "greedy|careful", DefaultValueFactory = _ => "careful" }
            .AcceptOnlyFromAmong("greedy", "careful");
        public readonly Option<int> Seed = new("--seed") { Description = "the seed of the bots' randomness", HelpName = "S", DefaultValueFactory = _ => 1 };
        public readonly Option<float> Reaction = new("--reaction")
        {
            Description = "the bot's reaction time",
            HelpName = "SECONDS",
            DefaultValueFactory = _ => new BotSettings().ReactionSeconds,
            CustomParser = Seconds,
        };
        public readonly Option<string?> Out = new("--out") { Description = "where report.csv and difficulty.png go (default playtest/)", HelpName = "DIR" };
        public readonly Option<bool> Trace = new("--trace") { Description = "write the last second of every lost run under trace/" };
        public readonly Option<bool> Curve = new("--curve") { Description = "both bots play; print and check the difficulty curve (exit 1 when a rule fails)" };
        public readonly Command Command = new("playtest", "plays stages with a bot through the real play screen and writes report.csv and difficulty.png");

        public Declared()
        {
            foreach (Option option in new Option[] { DataSet, Stage, Bot, Seed, Reaction, Out, Trace, Curve }) { Command.Add(option); }
        }

        public Options Read(ParseResult parsed)
        {
            var sets = parsed.GetValue(DataSet) is { } one ? new[] { one } : new[] { 0, 1, 2 };
            var stages = parsed.GetValue(Stage) is { } only ? new[] { only } : Enumerable.Range(1, StageGenerator.LAST_STAGE).ToArray();
            var bot = parsed.GetValue(Bot) == "greedy" ? BotSkill.Greedy : BotSkill.Careful;
            return new Options(sets, stages, bot, parsed.GetValue(Seed), parsed.GetValue(Out), parsed.GetValue(Reaction), parsed.GetValue(Trace), parsed.GetValue(Curve));
        }

        // Numbers as written, whatever the machine's culture (0.25, never 0,25), within the range the command takes.
        private static int? Number(ArgumentResult result, int least, int most)
        {
            string text = result.Tokens[0].Value;
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= least && n <= most) { return n; }
            result.AddError($"{Name(result)} must be a whole number from {least} to {most}, not {text}");
            return null;
        }

        private static float Seconds(ArgumentResult result)
        {
            string text = result.Tokens[0].Value;
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s is >= 0 and <= 2) { return s; }
            result.AddError($"{Name(result)} must be from 0 to 2 seconds, not {text}");
            return 0;
        }

        private static string Name(ArgumentResult result) => (result.Parent as OptionResult)?.Option.Name ?? "the value";
    }

    /// <summary>Reads the command's options from its arguments (the first is the command's name); null with the reason for a usage error.</summary>
    public static Options? Parse(string[] args, out string? error)
    {
        var declared = new Declared();
        var parsed = declared.Command.Parse(args.Skip(1).ToArray());
        if (parsed.Errors.Count > 0)
        {
            error = string.Join("; ", parsed.Errors.Select(e => e.Message));
            return null;
        }
        error = null;
        return declared.Read(parsed);
    }

    /// <summary>The command for the tool's command line; it runs with the repository at <paramref name="root"/>.</summary>
    public static Command Create(string root, string content)
    {
        var declared = new Declared();
        declared.Command.SetAction(parsed => Run(declared.Read(parsed), root, content));
        return declared.Command;
    }

    public static int Run(Options options, string root, string content)
    {
        foreach (int set in options.DataSets)
        {
            var folder = Path.Combine(content, set == 0 ? "StageDatas" : "StageDatas" + set);
            if (!Directory.Exists(folder)) { Console.Error.WriteLine($"data set {set} is missing: no folder {folder}"); return 2; }
        }

        var bots = options.Curve ? new[] { BotSkill.Careful, BotSkill.Greedy } : new[] { options.Bot };
        var jobs = bots.SelectMany(bot => options.DataSets.SelectMany(set => options.Stages.Select(stage => (bot, set, stage)))).ToArray();
        var rows = new PlaytestRow[jobs.Length];
        var traces = new PlaytestTrace?[jobs.Length];
        int done = 0;
        var clock = Stopwatch.StartNew();
        using var progress = new ProgressBar(jobs.Length);
        Parallel.For(0, jobs.Length, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            var (bot, set, stage) = jobs[i];
            var settings = new BotSettings { Skill = bot, Seed = options.Seed * 1000 + set * 100 + stage, ReactionSeconds = options.Reaction };
            traces[i] = options.Trace ? new PlaytestTrace() : null;
            rows[i] = PlaytestRunner.Run(content, set, stage, settings, traces[i]) with { ExpectedValue = Expected(set, stage, content) };
            progress.Report(Interlocked.Increment(ref done));
        });
        progress.Dispose();
        clock.Stop();

        string outDir = options.OutDir ?? Path.Combine(root, "playtest");
        Directory.CreateDirectory(outDir);
        var csv = Path.Combine(outDir, "report.csv");
        File.WriteAllLines(csv, new[] { PlaytestRow.CsvHeader }.Concat(rows.Select(r => r.ToCsv())));
        var png = Path.Combine(outDir, "difficulty.png");
        // A curve run draws the small multiples (and the stage lengths); a run of one bot its own chart.
        if (!options.Curve) { DifficultyPlot.Write(rows, png); }

        Console.WriteLine($"{rows.Length} runs in {clock.Elapsed.TotalSeconds:0.0} s ({rows.Length / clock.Elapsed.TotalSeconds:0.0} runs/s on {Environment.ProcessorCount} workers)");
        foreach (var bot in bots)
        {
            var played = rows.Where(r => r.Bot == bot).ToArray();
            int won = played.Count(r => r.Won);
            Console.WriteLine($"{bot.ToString().ToLowerInvariant()}: {won} won, {played.Length - won} lost");
            // The greedy bot is the yardstick of the curve, not expected to win everything: only its count in a curve run.
            if (options.Curve && bot == BotSkill.Greedy) { continue; }
            foreach (var lost in played.Where(r => !r.Won)) { Console.WriteLine($"  lost: data set {lost.DataSet} stage {lost.Stage}: {lost.LossReason}"); }
        }
        if (options.Trace) { WriteTraces(rows, traces, outDir); }
        PlaytestReplays.Write(rows, r => new BotSettings { Skill = r.Bot, Seed = options.Seed * 1000 + r.DataSet * 100 + r.Stage, ReactionSeconds = options.Reaction }, content, outDir);
        Console.WriteLine($"wrote {csv} and {png}");
        if (!options.Curve) { return 0; }
        var stages = CurveStages(rows, content);
        var lengths = Path.Combine(outDir, "stage-lengths.png");
        CurvePictures.Write(stages, png, lengths);
        Console.WriteLine($"wrote {lengths}");
        var rules = DifficultyCurve.Check(stages);
        Console.Write(DifficultyCurve.Summary(stages, rules));
        return rules.All(r => r.Holds) ? 0 : 1;
    }

    /// <summary>Both bots' rows of each stage, with the plan's expected value and the record's boss.</summary>
    public static List<DifficultyCurve.Stage> CurveStages(IEnumerable<PlaytestRow> rows, string content) =>
        rows.GroupBy(r => (r.DataSet, r.Stage)).OrderBy(g => g.Key).Select(g => new DifficultyCurve.Stage(
            g.Key.DataSet, g.Key.Stage, Expected(g.Key.DataSet, g.Key.Stage, content), Boss(content, g.Key.DataSet, g.Key.Stage),
            g.FirstOrDefault(r => r.Bot == BotSkill.Careful), g.FirstOrDefault(r => r.Bot == BotSkill.Greedy),
            StageGenerator.IsPeak(g.Key.Stage), StageGenerator.IsRelease(g.Key.Stage))).ToList();

    /// <summary>The boss of a stage's record (0: none, or the record does not read).</summary>
    public static int Boss(string content, int set, int stage)
    {
        string path = Path.Combine(content, StageNumberRule.RecordPath(stage, set) + ".json");
        if (!File.Exists(path) || !StageRecords.TryParse(File.ReadAllText(path), out var record, out _)) { return 0; }
        return record.BossNumber;
    }

    /// <summary>
    /// The last second of every lost run, a file each under trace/; when one stage was played, its run's trace
    /// whether won or lost, also on the terminal.
    /// </summary>
    private static void WriteTraces(PlaytestRow[] rows, PlaytestTrace?[] traces, string outDir)
    {
        var folder = Path.Combine(outDir, "trace");
        Directory.CreateDirectory(folder);
        for (int i = 0; i < rows.Length; i++)
        {
            // A won run is kept only when it is the sole job. "--stage 5" alone plays three data
            // sets, so its won runs are skipped; adding "--data-set 0" keeps the trace either way.
            if ((rows[i].Won && rows.Length > 1) || traces[i] is not { } trace) { continue; }
            var row = rows[i];
            string outcome = row.Won ? $"won ({row.WinZoneOutcome})" : $"lost ({row.LossReason})";
            string text = trace.Write($"data set {row.DataSet} stage {row.Stage}, {row.Bot.ToString().ToLowerInvariant()} bot: {outcome}; the last second of running");
            // The bot is part of the name because a curve run can lose the same stage with both. A
            // later run overwrites files of the same name and leaves the others.
            var file = Path.Combine(folder, $"set{row.DataSet}-stage{row.Stage}-{row.Bot.ToString().ToLowerInvariant()}.txt");
            File.WriteAllText(file, text);
            if (rows.Length == 1) { Console.Write(text); }
            Console.WriteLine($"  trace: {file}");
        }
    }

    /// <summary>
    /// One generator per data set, created on first use and kept for the process. The dictionary is
    /// also the lock object for itself and its generators.
    /// </summary>
    private static readonly Dictionary<int, StageGenerator> Generators = new();

    /// <summary>
    /// What a good run reaches on the stage by the generator's own estimate (0 outside the generated range): of the
    /// layout attempt that wrote the shipped record (see <see cref="ContentWriter"/>), else of the first.
    /// </summary>
    public static int Expected(int set, int stage, string? content = null)
    {
        var variant = StageVariant.All.FirstOrDefault(v => v.DataId == set);
        if (variant is null) { return 0; }
        string? stored = null;
        if (content is not null)
        {
            string file = Path.Combine(content, StageNumberRule.RecordPath(stage, set) + ".json");
            if (File.Exists(file)) { stored = File.ReadAllText(file); }
        }
        lock (Generators)
        {
            if (!Generators.TryGetValue(set, out var generator)) { Generators[set] = generator = new StageGenerator(variant); }
            double first = 0;
            for (int attempt = 0; attempt < ContentWriter.MAX_ATTEMPTS; attempt++)
            {
                generator.Attempt = attempt;
                var record = generator.Generate(stage);
                if (attempt == 0) { first = generator.ExpectedValue; }
                if (stored is null || StageRecords.ToText(record) == stored) { generator.Attempt = 0; return (int)Math.Round(generator.ExpectedValue); }
            }
            generator.Attempt = 0;
            return (int)Math.Round(first);
        }
    }
}
