/*
 * Feeds very long or odd text into the places that show it and checks that what comes out stays
 * short. ShownText.Name is tested directly; RecordWith then supplies stage records that are
 * written to disk and read back by the validator and the viewer, and a placement table is parsed
 * from a string. Both the reported problems and the logged messages are measured, since either
 * could carry the whole text.
 */
using System.Numerics;
using DigitRun.Engine;
using Quillmoren.AdsMediation;

namespace DigitRun.Game.Tests;

/// <summary>A record (or a remote table) holding very long text: messages and the screen show it cut, the validator refuses it.</summary>
public sealed class LongTextTests
{
    private static readonly string HugeName = new('k', 1_000_000);

    /// <summary>
    /// The last two cases stand on either side of the limit: 40 characters are shown untouched, 41
    /// lose one and gain the length. A line break turns into a question mark, which keeps the name
    /// on one line.
    /// </summary>
    [Theory]
    [InlineData("saw", "saw")]
    [InlineData("", "")]
    [InlineData("line\nbreak", "line?break")]
    [InlineData("0123456789012345678901234567890123456789", "0123456789012345678901234567890123456789")]
    [InlineData("01234567890123456789012345678901234567890", "0123456789012345678901234567890123456789… (41 characters)")]
    public void A_name_is_shown_whole_up_to_40_characters_and_cut_with_its_length_beyond(string name, string shown)
    {
        Assert.Equal(shown, ShownText.Name(name));
    }

    [Fact]
    public void A_huge_name_is_cut_to_a_short_line_and_a_surrogate_pair_is_never_split()
    {
        string shown = ShownText.Name(HugeName);
        Assert.Equal(new string('k', 40) + "… (1,000,000 characters)", shown);
        // The pair fills positions 39 and 40, so a plain cut after 40 characters would keep only
        // its first half. The cut has to fall back to 39, leaving just the letters before the
        // ellipsis.
        string emoji = new string('a', 39) + "\U0001F600" + "tail";
        Assert.False(char.IsHighSurrogate(ShownText.Name(emoji)[38]) && !char.IsLowSurrogate(ShownText.Name(emoji)[39]));
        Assert.StartsWith(new string('a', 39) + "…", ShownText.Name(emoji));
    }

    /// <summary>
    /// The given keys land in objDatas[0] and segDatas[1], the places the tests look for in
    /// messages. The first segment and the second object keep ordinary names.
    /// </summary>
    private static StageData RecordWith(string objectKey, string segmentKey)
    {
        var record = new StageData { StageId = 1, LevelName = "Stage_1_Data" };
        record.segDatas.Add(new StageObjectData
        {
            KeyName = "straight",
            data = Json.Serialize(new SegmentData { SegmemtType = SegmemtType.Straight, segmentLength = 50, BeginPoint = Vector3.Zero, EndPoint = new Vector3(0, 0, 50) }),
        });
        record.segDatas.Add(new StageObjectData { KeyName = segmentKey, localPosition = new Vector3(0, 0, 50), data = "{}" });
        record.objDatas.Add(new StageObjectData { KeyName = objectKey, localPosition = new Vector3(0, 0, 10), data = "2" });
        record.objDatas.Add(new StageObjectData { KeyName = "number", localPosition = new Vector3(0, 0, 20), data = "3" });
        record.lastEndPointSegment = new Vector3(0, 0, 50);
        return record;
    }

    [Fact]
    public void A_megabyte_key_name_makes_short_messages_and_the_validator_refuses_it()
    {
        using var f = new MakerFixture();
        // File.WriteAllText does not create folders, so this has to come first.
        Directory.CreateDirectory(Path.Combine(f.ContentRoot, "StageDatas"));
        File.WriteAllText(f.Files.PathOf(1, 0), StageRecords.ToText(RecordWith(HugeName, HugeName)));
        var lines = new List<LogMessage>();
        // Subscribed before validation so that its log output is caught as well as the list it
        // returns.
        Log.MessageReceived += lines.Add;

        var problems = new StageValidator(StageSceneBuilder.Build()).Validate(1, 0);

        Assert.Contains(problems, p => p.Contains("objDatas[0]") && p.Contains("1,000,000 characters, over 64"));
        Assert.Contains(problems, p => p.Contains("segDatas[1]") && p.Contains("1,000,000 characters, over 64"));
        Assert.All(problems, p => Assert.InRange(p.Length, 1, 300));
        // Assert.All passes on an empty list, so without this line the length check below could
        // succeed with nothing logged.
        Assert.NotEmpty(lines);
        Assert.All(lines, m => Assert.InRange(m.Message.Length, 0, 300));
    }

    [Theory]
    [InlineData(64, false)]
    [InlineData(65, true)]
    public void The_validator_refuses_key_names_over_64_characters(int length, bool refusedForLength)
    {
        using var f = new MakerFixture();
        Directory.CreateDirectory(Path.Combine(f.ContentRoot, "StageDatas"));
        File.WriteAllText(f.Files.PathOf(1, 0), StageRecords.ToText(RecordWith(new string('q', length), "straight")));
        var problems = new StageValidator(StageSceneBuilder.Build()).Validate(1, 0);
        Assert.Equal(refusedForLength, problems.Any(p => p.Contains("over 64")));
        // A name within the limit is looked up, and there is no such template.
        Assert.Equal(!refusedForLength, problems.Any(p => p.Contains("no object template")));
    }

    [Fact]
    public void The_viewer_lists_a_record_with_a_huge_name_in_short_lines()
    {
        using var f = new MakerFixture();
        Directory.CreateDirectory(Path.Combine(f.ContentRoot, "StageDatas"));
        File.WriteAllText(f.Files.PathOf(1, 0), StageRecords.ToText(RecordWith(HugeName, "straight")));
        var viewer = StageViewer.Open(1, 0);
        Assert.NotEmpty(viewer.loadErrors);
        var labels = viewer.errorCanvas!.Node.GetComponentsInChildren<Text>();
        Assert.Contains(labels, l => l.text.Contains("over 64"));
        Assert.All(labels, l => Assert.InRange(l.text.Length, 1, 1000));
    }

    [Fact]
    public void A_placement_table_of_200_bad_records_writes_ten_warnings_and_one_summary()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        // Any whole number is a placement id; these records are bad by their "show".
        string bad = string.Join(",", Enumerable.Range(0, 200).Select(i => "{\"placementID\":" + (1000 + i) + ",\"show\":\"yes\"}"));
        // Gives 201 things to warn about: the unknown huge key and 200 records whose show is text.
        // Only the last record, with a real boolean, is kept.
        var records = RemoteConfigAdsPlacement.Parse("{\"" + HugeName + "\":1,\"placements\":[" + bad + ",{\"placementID\":9,\"show\":false}]}");

        Assert.Single(records);
        // Ten single warnings and one summary make 11; the summary accounts for the other 201 - 10
        // = 191.
        Assert.Equal(11, engine.LogSink.Count(LogLevel.Warning));
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Warning, "191 more warnings about the placement table not listed (201 in all)"));
        Assert.All(engine.LogSink.History, m => Assert.InRange(m.Message.Length, 0, 300));
    }
}
