/*
 * Fixes the JSON text form of segments, stage objects and whole stage records. Writing must give
 * one exact text, while reading is lenient about order, unknown keys and missing values.
 * StageRecords adds a try-style parser for whole records and a step that quotes bare NaN and
 * Infinity tokens, which plain JSON doesn't allow.
 */
using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Game.Tests;

public class DataStringTests
{
    [Fact]
    public void Segment_data_is_written_in_declaration_order_without_white_space()
    {
        // The points left unset here are still written, as zero vectors. The braces after
        // SplinePointPos add to the list the object already holds, so that list must not start as
        // null.
        var data = new SegmentData
        {
            EndPoint = new Vector3(0, 0, 50),
            segmentLength = 50,
            SegmemtType = SegmemtType.Curved,
            SplinePointPos = { new Vector3(1, 0, 2.5f) },
            orderInStage = 3,
        };
        // Enums are written as numbers and whole floats without a decimal part: 50, not 50.0.
        Assert.Equal(
            "{\"BeginPoint\":{\"x\":0,\"y\":0,\"z\":0},\"BeginEulerAnger\":{\"x\":0,\"y\":0,\"z\":0}," +
            "\"EndPoint\":{\"x\":0,\"y\":0,\"z\":50},\"EndEulerAnger\":{\"x\":0,\"y\":0,\"z\":0},\"segmentLength\":50," +
            "\"SegmemtType\":1,\"SplinePointPos\":[{\"x\":1,\"y\":0,\"z\":2.5}],\"orderInStage\":3}",
            Json.Serialize(data));
    }

    [Fact]
    public void Reading_accepts_any_order_ignores_unknown_keys_and_keeps_defaults_for_missing_ones()
    {
        var data = Json.Deserialize<SegmentData>("{\"orderInStage\":2,\"colour\":\"red\",\"segmentLength\":6.0,\"SegmemtType\":0}");
        Assert.Equal(2, data.orderInStage);
        Assert.Equal(6f, data.segmentLength);
        Assert.Empty(data.SplinePointPos);
        Assert.Equal(Vector3.Zero, data.EndPoint);

        var entry = Json.Deserialize<StageObjectData>("{\"KeyName\":\"number\",\"localPosition\":{\"x\":3.5,\"y\":0,\"z\":6}}");
        Assert.Equal(new Vector3(3.5f, 0, 6), entry.localPosition);
        // A missing scale must read as one, since zero would shrink the object to nothing.
        Assert.Equal(Vector3.One, entry.localScale);
        Assert.Equal("", entry.data);
    }

    [Fact]
    public void A_stage_record_round_trips_and_a_minimal_one_reads_with_empty_lists_and_break_wall()
    {
        var record = new StageData { StageId = 7, LevelName = "Stage_7_Data", BossNumber = 40, WinType = WinType.Slope, lastEndPointSegment = new Vector3(0, 0, 120) };
        record.objDatas.Add(new StageObjectData { KeyName = "saw", data = "{\"state\":1,\"Width\":6,\"initialDelaySec\":1.5}" });
        // Comparing the text of a second writing covers the whole record at once. The data field
        // is JSON inside a string, so its escaped quotes must survive both ways.
        string text = StageRecords.ToText(record);
        Assert.True(StageRecords.TryParse(text, out var back, out _));
        Assert.Equal(text, StageRecords.ToText(back));

        // A null list and an absent one both end up empty, so callers can loop over them without a
        // null check.
        Assert.True(StageRecords.TryParse("{\"StageId\":3,\"objDatas\":null}", out var minimal, out _));
        Assert.Empty(minimal.objDatas);
        Assert.Empty(minimal.segDatas);
        Assert.Equal(WinType.BreakWall, minimal.WinType);

        // Cut-off text is reported through the return value and a message, not an exception.
        Assert.False(StageRecords.TryParse("{\"StageId\":", out _, out var error));
        Assert.NotEmpty(error);
    }

    /// <summary>
    /// The expected count is the number of tokens quoted. In the second row the minus sign goes
    /// inside the quotes and the spacing around the token stays, which makes two with the one in
    /// the array.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":NaN}", "{\"a\":\"NaN\"}", 1)]
    [InlineData("{\"a\": -Infinity ,\"b\":[1,Infinity]}", "{\"a\": \"-Infinity\" ,\"b\":[1,\"Infinity\"]}", 2)]
    [InlineData("{\"a\":\"NaN\"}", "{\"a\":\"NaN\"}", 0)]                                 // already the quoted form
    [InlineData("{\"data\":\"{\\\"x\\\":NaN}\"}", "{\"data\":\"{\\\"x\\\":NaN}\"}", 0)]   // inside a data string
    [InlineData("{\"NaN\":1,\"b\":NaNo}", "{\"NaN\":1,\"b\":NaNo}", 0)]                      // a key, a longer word
    public void Bare_non_finite_tokens_outside_strings_are_quoted_and_nothing_else(string text, string expected, int count)
    {
        Assert.Equal(expected, StageRecords.QuoteBareNonFinite(text, out int found));
        Assert.Equal(count, found);
    }
}
