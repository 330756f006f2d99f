using DigitRun.Engine;

namespace DigitRun.StageTools;

/// <summary>Writes the generated content files.</summary>
public static class ContentWriter
{
    /// <summary>
    /// The slope's multiplier gates, first to last. Factors climb gently so that the last gate a run passes is a
    /// reward but not a jackpot: a good run ends the slope with 2× to 5× its value.
    /// </summary>
    public static readonly float[] Multipliers = { 1.2f, 1.4f, 1.6f, 1.8f, 2f, 2.5f, 3f, 3.5f, 4f, 5f, 6f, 8f };

    /// <summary>How many layouts of one stage the writer tries before it keeps the last (and says so).</summary>
    public const int MAX_ATTEMPTS = 8;

    public static void WriteAll(string contentRoot, bool playtest = true)
    {
        var attempts = new Dictionary<(int set, int stage), int>();
        foreach (var variant in StageVariant.All)
        {
            Directory.CreateDirectory(Folder(contentRoot, variant.DataId));
            for (int stage = 1; stage <= StageGenerator.LAST_STAGE; stage++) { Write(contentRoot, variant, stage, 0); attempts[(variant.DataId, stage)] = 0; }
        }
        // Each stage is played as the playtest plays it; a layout the careful bot loses (or, on a release and the
        // first stages, the greedy bot) is laid again from the next attempt's seed.
        for (int round = 1; playtest && round < MAX_ATTEMPTS; round++)
        {
            var keys = attempts.Keys.ToArray();
            var failed = new bool[keys.Length];
            Parallel.For(0, keys.Length, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
            {
                if (attempts[keys[i]] < round - 1) { return; }
                failed[i] = !Wins(contentRoot, keys[i].set, keys[i].stage);
            });
            int count = 0;
            for (int i = 0; i < keys.Length; i++)
            {
                if (!failed[i]) { continue; }
                count++;
                attempts[keys[i]] = round;
                Write(contentRoot, StageVariant.All.First(v => v.DataId == keys[i].set), keys[i].stage, round);
            }
            Console.WriteLine($"round {round}: {count} stages laid again");
            if (count == 0) { break; }
        }
        WriteMultipliers(contentRoot);
    }

    private static string Folder(string contentRoot, int dataId) => Path.Combine(contentRoot, StageNumberRule.FolderOfDataSet(dataId).TrimEnd('/'));

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(int set, int stage), double> Planned = new();

    private static void Write(string contentRoot, StageVariant variant, int stage, int attempt)
    {
        var generator = new StageGenerator(variant) { Attempt = attempt };
        var record = generator.Generate(stage);
        Planned[(variant.DataId, stage)] = generator.ExpectedValue;
        File.WriteAllText(Path.Combine(Folder(contentRoot, variant.DataId), $"Stage_{stage}_Data.json"), StageRecords.ToText(record));
    }

    /// <summary>The careful bot brings at least this share of what the plan expects into the win zone (no cliffs).</summary>
    public const double CAREFUL_SHARE = 0.7;

    /// <summary>Whether the bots the curve's rules ask for win the stage as written (with the playtest's seeds and the sample's).</summary>
    private static bool Wins(string contentRoot, int set, int stage)
    {
        foreach (int seed in new[] { 1000 + set * 100 + stage, 1 })
        {
            var row = PlaytestRunner.Run(contentRoot, set, stage, new BotSettings { Skill = BotSkill.Careful, Seed = seed });
            double share = row.ValueAtWinZone / Math.Max(1, Planned[(set, stage)]);
            if (!row.Won || share < CAREFUL_SHARE || share > CAREFUL_MOST) { return false; }
        }
        bool release = StageGenerator.IsRelease(stage), peak = StageGenerator.IsPeak(stage) && stage > DifficultyCurve.EASY_STAGES;
        if (stage > DifficultyCurve.EASY_STAGES && !release && !peak) { return true; }
        var greedy = PlaytestRunner.Run(contentRoot, set, stage, new BotSettings { Skill = BotSkill.Greedy, Seed = 1000 + set * 100 + stage });
        double greedyShare = greedy.Won ? greedy.ValueAtWinZone / Math.Max(1, Planned[(set, stage)]) : 0;
        // The sawtooth: a greedy run wins a release well and does not do as well on a peak.
        if (peak) { return greedyShare < PEAK_GREEDY_SHARE; }
        return greedy.Won && (!release || greedyShare >= RELEASE_GREEDY_SHARE);
    }

    /// <summary>A careful run brings at most this share of the plan (more means the plan misjudged the stage).</summary>
    public const double CAREFUL_MOST = 1.5;
    /// <summary>On a peak a greedy run brings less than this share of the plan (or loses).</summary>
    public const double PEAK_GREEDY_SHARE = 0.7;
    /// <summary>On a release a greedy run wins with at least this share of the plan.</summary>
    public const double RELEASE_GREEDY_SHARE = 0.75;

    private static void WriteMultipliers(string contentRoot)
    {
        var config = new WinSegmentNumberConfig();
        foreach (var m in Multipliers)
        {
            config.MultipleDatas.Add(new MultipleData { text = "x" + m.ToString(System.Globalization.CultureInfo.InvariantCulture), multipleAmount = m });
        }
        string path = Path.Combine(contentRoot, WinSegmentNumberConfig.RESOURCE_PATH + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, Json.Serialize(config));
    }
}
