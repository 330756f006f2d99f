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

    public static void WriteAll(string contentRoot)
    {
        foreach (var variant in StageVariant.All)
        {
            string folder = Path.Combine(contentRoot, StageNumberRule.FolderOfDataSet(variant.DataId).TrimEnd('/'));
            Directory.CreateDirectory(folder);
            var generator = new StageGenerator(variant);
            for (int stage = 1; stage <= StageGenerator.LAST_STAGE; stage++)
            {
                var record = generator.Generate(stage);
                File.WriteAllText(Path.Combine(folder, $"Stage_{stage}_Data.json"), StageRecords.ToText(record));
            }
        }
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
