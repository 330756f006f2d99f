/*
 * Compares the serializers generated for the game's stored records with the reflection rules,
 * using shipped stage files, the member lists of the types and handwritten samples. GameJson
 * supplies the generated type information and Json the shared reading and writing calls. The first
 * test covers real content, the second walks the declared types for members that differ, and the
 * rest cover lenient reading, refusals and the remote config seed.
 */
using System.Text;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using DigitRun.Engine;
using Quillmoren.FirebaseManagerNS;

namespace DigitRun.Game.Tests;

/// <summary>
/// The game's stored records go through generated serializers (<see cref="GameJson"/>); these check that the text
/// they read and write is the text the shared reflection rules wrote before, byte for byte.
/// </summary>
public class GeneratedJsonTests
{
    /// <summary>
    /// Folder names below content; each one holds a full set of stage records.
    /// </summary>
    private static readonly string[] Sets = { "StageDatas", "StageDatas1", "StageDatas2" };

    [Fact]
    public void Every_shipped_stage_record_and_the_data_strings_in_it_come_back_byte_for_byte()
    {
        int records = 0, segments = 0;
        // Counts the object kinds that have a typed record, to show at the end that both really
        // occurred in the files.
        var objects = new Dictionary<string, int> { ["saw"] = 0, ["bulkhead"] = 0 };
        // Differences are collected instead of failing at the first, so one run shows how widely a
        // format change reaches.
        var differing = new List<string>();
        foreach (var set in Sets)
        {
            // Ordinal order keeps the failure list the same on each machine, whatever order the
            // file system returns.
            foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", set), "Stage_*_Data.json").Order(StringComparer.Ordinal))
            {
                var bytes = File.ReadAllBytes(file);
                Assert.True(StageRecords.TryParse(Encoding.UTF8.GetString(bytes), out var record, out var error), file + ": " + error);
                records++;
                // Compared as bytes, so spacing, number format and member order count as well as
                // values.
                if (!Encoding.UTF8.GetBytes(StageRecords.ToText(record)).AsSpan().SequenceEqual(bytes)) { differing.Add(file); }
                foreach (var entry in record.segDatas)
                {
                    segments++;
                    // The data member is JSON stored inside a string. The record's own round trip
                    // only copies that string, so its content needs a round trip of its own.
                    var back = Json.Serialize(Json.Deserialize(entry.data, GameJson.SegmentData), GameJson.SegmentData);
                    if (back != entry.data) { differing.Add($"{file}: {entry.KeyName} {entry.data}"); }
                }
                foreach (var entry in record.objDatas)
                {
                    // Object kinds without a typed record here give null and are skipped,
                    // uncounted.
                    string? back = entry.KeyName switch
                    {
                        "saw" => Json.Serialize(Json.Deserialize(entry.data, GameJson.SawData), GameJson.SawData),
                        "bulkhead" => Json.Serialize(Json.Deserialize(entry.data, GameJson.BulkHeadData), GameJson.BulkHeadData),
                        _ => null,
                    };
                    if (back is null) { continue; }
                    objects[entry.KeyName]++;
                    if (back != entry.data) { differing.Add($"{file}: {entry.KeyName} {entry.data}"); }
                }
            }
        }
        // These floors stop the test from passing on missing content. 189 comes to 63 records for
        // each of the three sets, and each record should average at least two segments.
        Assert.True(records >= 189, $"{records} records");
        Assert.True(segments >= records * 2, $"{segments} segments");
        Assert.All(objects, kind => Assert.True(kind.Value > 0, "no " + kind.Key));
        // Only the first ten differences are printed, to keep the message readable.
        Assert.True(differing.Count == 0, "not byte for byte: " + string.Join("\n", differing.Take(10)));
    }

    /// <summary>Every record the context declares, and every record inside one, lists the members the reflection rules write, in their order.</summary>
    [Fact]
    public void The_generated_records_write_the_members_of_the_reflection_rules_in_their_order()
    {
        // Reads the types from the attribute's constructor arguments, so a record newly declared
        // on the context is checked without touching this test.
        var declared = typeof(GameJsonContext).GetCustomAttributesData()
            .Where(a => a.AttributeType == typeof(JsonSerializableAttribute))
            .Select(a => (Type)a.ConstructorArguments[0].Value!).ToList();
        Assert.Contains(typeof(StageData), declared);
        Assert.Contains(typeof(CacheRemoteConfigData), declared);

        // Walks the types breadth first from the declared ones. The seen set keeps a type that is
        // used in several places, or that contains itself, from being handled again.
        var seen = new HashSet<Type>();
        var pending = new Queue<Type>(declared);
        while (pending.TryDequeue(out var type))
        {
            if (!seen.Add(type)) { continue; }
            var generated = GameJson.Options.GetTypeInfo(type);
            var reflected = Json.Options.GetTypeInfo(type);
            // Kind is compared first, since a type treated as an object on one side and as a list
            // or plain value on the other has no comparable members.
            Assert.Equal(reflected.Kind, generated.Kind);
            if (generated.Kind == JsonTypeInfoKind.Object)
            {
                Assert.Equal(Written(reflected), Written(generated));
                foreach (var p in generated.Properties) { pending.Enqueue(p.PropertyType); }
            }
            // Lists and dictionaries have no members of their own to queue, so the walk goes on
            // through their element type.
            if (generated.ElementType is { } element) { pending.Enqueue(element); }
        }
        // Shows that the walk covered the records held inside other records, not only the outer
        // ones.
        Assert.Contains(typeof(StageObjectData), seen);
        Assert.Contains(typeof(CacheConfigValue), seen);
    }

    /// <summary>
    /// Builds one comparable line, such as RateData: sessionShowRate,stageShowRate. OrderBy is
    /// stable, so members with equal Order keep the position they have in the list.
    /// </summary>
    private static string Written(JsonTypeInfo info) => info.Type.Name + ": " + string.Join(",", info.Properties.OrderBy(p => p.Order).Select(p => p.Name));

    /// <summary>Reading stays lenient: keys in any order, unknown keys skipped, 6.0 for a whole number, enums as numbers, missing keys kept at their defaults.</summary>
    [Theory]
    [InlineData(typeof(SegmentData), "{\"orderInStage\":2.0,\"colour\":\"red\",\"SegmemtType\":1.0,\"segmentLength\":6,\"EndPoint\":{\"z\":50,\"q\":[1]}}",
        "{\"BeginPoint\":{\"x\":0,\"y\":0,\"z\":0},\"BeginEulerAnger\":{\"x\":0,\"y\":0,\"z\":0},\"EndPoint\":{\"x\":0,\"y\":0,\"z\":50}," +
        "\"EndEulerAnger\":{\"x\":0,\"y\":0,\"z\":0},\"segmentLength\":6,\"SegmemtType\":1,\"SplinePointPos\":[],\"orderInStage\":2}")]
    [InlineData(typeof(StageData), "{\"WinType\":2.0,\"segDatas\":[{\"data\":\"7\",\"KeyName\":\"straight\",\"localPosition\":{\"y\":1.5,\"x\":\"NaN\"}}],\"StageId\":6.0,\"x\":{}}",
        "{\"StageId\":6,\"LevelName\":\"\",\"objDatas\":[],\"segDatas\":[{\"KeyName\":\"straight\",\"localPosition\":{\"x\":\"NaN\",\"y\":1.5,\"z\":0}," +
        "\"localEulerAngle\":{\"x\":0,\"y\":0,\"z\":0},\"localScale\":{\"x\":1,\"y\":1,\"z\":1},\"data\":\"7\"}],\"lastEndPointSegment\":{\"x\":0,\"y\":0,\"z\":0},\"BossNumber\":0,\"WinType\":2}")]
    [InlineData(typeof(UserData), "{\"featureVersion\":\"v1.2\",\"stagesPlaying\":6.0,\"moneyOwned\":120,\"extra\":[1,2]}",
        "{\"moneyOwned\":120,\"stagesPlaying\":6,\"numberConsecutiveLose\":0,\"featureVersion\":\"v1.2\"}")]
    [InlineData(typeof(ShopData), "{\"trialStage\":4.0,\"owned\":[\"classic\",\"gold\"],\"selected\":\"gold\"}",
        "{\"owned\":[\"classic\",\"gold\"],\"selected\":\"gold\",\"trialLook\":\"\",\"trialStage\":4}")]
    [InlineData(typeof(RateData), "{\"stageShowRate\":5,\"sessionShowRate\":1.0}", "{\"sessionShowRate\":1,\"stageShowRate\":5}")]
    [InlineData(typeof(GameData), "{\"later\":1}", "{}")]
    [InlineData(typeof(CacheRemoteConfigData), "{\"configData\":{\"time_between_inter_sec\":{\"Data\":\"20\",\"Key\":\"time_between_inter_sec\"},\"camera_id\":{\"Key\":\"camera_id\",\"Data\":\"1\"}}}",
        "{\"configData\":{\"time_between_inter_sec\":{\"Key\":\"time_between_inter_sec\",\"Data\":\"20\"},\"camera_id\":{\"Key\":\"camera_id\",\"Data\":\"1\"}}}")]
    public void Reading_stays_lenient_and_writes_the_stored_form(Type type, string text, string written)
    {
        // The type is known only at run time here, so the generated information is fetched by type
        // instead of through a GameJson member.
        var info = GameJson.Options.GetTypeInfo(type);
        var value = System.Text.Json.JsonSerializer.Deserialize(text, info);
        // In the StageData row, WinType 2.0 comes back as 2, the unknown x is dropped, the absent
        // localScale becomes 1,1,1, and the string NaN is read as a number and written as a string
        // again.
        Assert.Equal(written, System.Text.Json.JsonSerializer.Serialize(value, info));
        // The same value written without the generated information must give the same text, so
        // both ways of writing agree.
        Assert.Equal(written, Json.Serialize(value));
        // The stored form must be stable: reading it and writing it again changes nothing.
        Assert.Equal(written, System.Text.Json.JsonSerializer.Serialize(System.Text.Json.JsonSerializer.Deserialize(written, info), info));
    }

    /// <summary>
    /// Leniency ends here: 6.0 passes as a whole number, but 6.5, a quoted 6, a bare null and
    /// cut-off text are refused. The caller gets false and a reason, not an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"moneyOwned\":6.5}")]
    [InlineData("{\"moneyOwned\":\"6\"}")]
    [InlineData("null")]
    [InlineData("{\"moneyOwned\":")]
    public void A_stored_value_that_is_not_the_record_is_refused_with_a_reason(string text)
    {
        Assert.False(Json.TryDeserialize(text, GameJson.UserData, out _, out var error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void The_shipped_remote_config_seed_reads_as_the_reflection_rules_read_it()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "DefaultConfigValue.json"));
        var generated = Json.Deserialize(text, GameJson.DefaultConfigValue);
        // An empty result on both sides would compare equal below, so a minimum number of values
        // is required first.
        Assert.True(generated.configValues.Count >= 6);
        // One side is read by reflection and the other by generated code. Comparing their written
        // text covers the whole content without needing equality on the type.
        Assert.Equal(Json.Serialize(Json.Deserialize<DefaultConfigValue>(text)), Json.Serialize(generated, GameJson.DefaultConfigValue));
    }
}
