/*
 * Checks the text Json writes, the values it reads back and the errors it gives for bad input.
 * Small sample types cover the supported kinds of field, and their non-zero initial values show
 * whether a missing key leaves a default alone. Deserialize reports failure by throwing,
 * TryDeserialize by returning false with a reason, and the bad-input tests hold both to the same
 * texts where it matters.
 */
using System.Numerics;
using System.Text.Json;

namespace DigitRun.Engine.Tests;

public class JsonTests
{
    /// <summary>
    /// The values have gaps, so writing a member's position in place of its number would show up:
    /// Boss is 2, not 1.
    /// </summary>
    public enum Kind { Straight = 0, Boss = 2, Break = 5 }

    public class Inner
    {
        public string id = "inner";
        public Vector3 position;
    }

    public class BaseRecord
    {
        public int baseField = 1;
    }

    /// <summary>
    /// Inherits one field so that the tests can see base fields being written first and read back.
    /// </summary>
    public class Sample : BaseRecord
    {
        public int count = 3;
        public float ratio = 0.5f;
        public string name = "default";
        public bool on;
        public Kind kind = Kind.Boss;
        public Vector3 scale = Vector3.One;
        public Vector2 offset;
        public List<int> numbers = new();
        public List<Inner> children = new();
        public Inner? single;
        public float[] weights = [];
        public int Computed => count * 2;               // read-only: not written
        private int _hidden = 9;                        // private: not written
        /// <summary>
        /// Gives the tests a way to see that reading leaves the private field at its initial value.
        /// </summary>
        public int Hidden() => _hidden;
    }

    /// <summary>
    /// Has no settable public fields, so reading has to go by the record's members, with the
    /// parameter names as keys.
    /// </summary>
    public record Point(int x, float y);

    public class Wide
    {
        /// <summary>
        /// Starts at 1 and not 0, so an empty object can be told apart from a value read as zero.
        /// </summary>
        public long big = 1;
    }

    [Fact]
    public void Writes_fields_in_declaration_order_without_white_space()
    {
        var s = new Sample { numbers = { 1, 2 }, single = new Inner { position = new Vector3(1, 2.5f, -3) } };
        Assert.Equal(
            "{\"baseField\":1,\"count\":3,\"ratio\":0.5,\"name\":\"default\",\"on\":false,\"kind\":2," +
            "\"scale\":{\"x\":1,\"y\":1,\"z\":1},\"offset\":{\"x\":0,\"y\":0},\"numbers\":[1,2],\"children\":[]," +
            "\"single\":{\"id\":\"inner\",\"position\":{\"x\":1,\"y\":2.5,\"z\":-3}},\"weights\":[]}",
            Json.Serialize(s));
        Assert.Equal("{\"x\":4,\"y\":0.25}", Json.Serialize(new Point(4, 0.25f)));
    }

    [Fact]
    public void Round_trips_every_format_exactly()
    {
        // The values sit at the limits: the smallest and largest ints, the smallest and largest
        // floats, a negative zero, fractions that need all their digits, and text that needs
        // escaping.
        var s = new Sample
        {
            baseField = -7, count = int.MinValue, ratio = 0.1f + 0.2f, name = "a \"quoted\" ünïcode\nline", on = true,
            kind = Kind.Break, scale = new Vector3(1e-7f, float.MaxValue, -0f), offset = new Vector2(1f / 3f, -2.75f),
            numbers = { int.MaxValue, 0, -1 }, weights = [float.Epsilon, 123456.79f],
            children = { new Inner { id = "c1", position = new Vector3(0.3f, 0.6f, 0.9f) }, new Inner() },
            single = null,
        };
        var text = Json.Serialize(s);
        var back = Json.Deserialize<Sample>(text);
        // Comparing the two texts also covers fields with no check of their own below, such as
        // name, numbers and count.
        Assert.Equal(text, Json.Serialize(back));
        // Compared without a tolerance, because the written digits must bring back the very same
        // float.
        Assert.Equal(s.ratio, back.ratio);
        Assert.Equal(s.scale, back.scale);
        Assert.Equal(s.offset, back.offset);
        Assert.Equal(s.weights, back.weights);
        Assert.Equal(s.children[0].position, back.children[0].position);
        Assert.Equal(Kind.Break, back.kind);
        Assert.Null(back.single);
        Assert.Equal(new Point(-2, 1f / 7f), Json.Deserialize<Point>(Json.Serialize(new Point(-2, 1f / 7f))));
        var q = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        Assert.Equal(q, Json.Deserialize<Quaternion>(Json.Serialize(q)));
        var c = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        Assert.Equal("{\"r\":0.1,\"g\":0.2,\"b\":0.3,\"a\":0.4}", Json.Serialize(c));
        Assert.Equal(c, Json.Deserialize<Color>(Json.Serialize(c)));
    }

    [Fact]
    public void Reads_any_order_ignores_unknown_keys_and_keeps_initialiser_defaults()
    {
        var s = Json.Deserialize<Sample>(
            "{ \"unknown\": {\"deep\": [1, {\"x\": 2}]}, \"scale\": {\"z\": 3, \"w\": 9, \"x\": 1},\n \"count\": 6.0, \"ratio\": 6, \"kind\": 5.0 }");
        // 6.0 has a decimal point but is a whole number, so an int field accepts it. The enum
        // accepts 5.0 in the same way.
        Assert.Equal(6, s.count);
        Assert.Equal(6f, s.ratio);
        Assert.Equal(Kind.Break, s.kind);
        // The text gives no y, and the result is 0, not the 1 from the field's initialiser. A
        // vector that is present is built afresh, and only a field missing altogether keeps its
        // default.
        Assert.Equal(new Vector3(1, 0, 3), s.scale);
        Assert.Equal("default", s.name);
        Assert.Equal(1, s.baseField);
        Assert.Empty(s.numbers);
        Assert.Equal(9, s.Hidden());
    }

    [Theory]
    [InlineData("{\"count\":6.5}", "whole number")]
    [InlineData("{\"count\":\"6\"}", "")]
    [InlineData("{\"count\":1e12}", "int range")]
    [InlineData("not json", "")]
    [InlineData("", "")]
    [InlineData("null", "null")]
    [InlineData("[1,2]", "")]
    public void Bad_text_is_an_error_not_a_half_read_record(string text, string reason)
    {
        // The same text goes through both entry points. 1e12 is whole but beyond int's 2147483647,
        // so it fails on range, while 6.5 fails as a fraction.
        Assert.ThrowsAny<JsonException>(() => Json.Deserialize<Sample>(text));
        Assert.False(Json.TryDeserialize<Sample>(text, out var value, out var error));
        // A failure hands back no object at all, so a caller cannot go on with a partly filled
        // one.
        Assert.Null(value);
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData("{\"big\":9007199254740993}", 9007199254740993)] // past double precision: read as an integer
    [InlineData("{\"big\":-9223372036854775808}", long.MinValue)]
    [InlineData("{\"big\":6.0}", 6)]
    [InlineData("{\"big\":-6e3}", -6000)]
    [InlineData("{}", 1)]
    public void Long_fields_read_whole_numbers_exactly(string text, long expected)
    {
        // The first case is 2^53 + 1, which a double would round to 9007199254740992. Forms such
        // as 6.0 and -6e3 are accepted because their value is whole.
        Assert.Equal(expected, Json.Deserialize<Wide>(text).big);
    }

    [Theory]
    [InlineData("{\"big\":1.5}", "whole number")]
    [InlineData("{\"big\":9223372036854775808}", "long range")] // 2^63, one past the largest long
    [InlineData("{\"big\":\"6\"}", "")]
    public void Long_fields_refuse_fractions_text_and_out_of_range_values(string text, string reason)
    {
        // Quoted digits are refused too: "6" is text and is not converted to a number.
        Assert.False(Json.TryDeserialize<Wide>(text, out var value, out var error));
        Assert.Null(value);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Null_text_throws_and_try_reports_it()
    {
        // Null is a caller's mistake and not bad JSON, so it has its own exception type. The Try
        // form turns the same null into a plain false with a message.
        Assert.Throws<ArgumentNullException>(() => Json.Deserialize<Sample>(null!));
        Assert.False(Json.TryDeserialize<Sample>(null, out _, out var error));
        Assert.Equal("the text is null", error);
        Assert.True(Json.TryDeserialize<Sample>("{}", out var ok, out error));
        Assert.Equal("", error);
        // An empty object is valid and leaves the initial value 3 in place.
        Assert.Equal(3, ok.count);
    }
}
