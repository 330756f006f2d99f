using DigitRun.Platform;

namespace DigitRun.Platform.Tests;

public class RemoteConfigTemplateTests
{
    [Fact]
    public void Values_keep_their_written_form_and_a_repeated_key_keeps_its_place_with_the_last_value()
    {
        // "big" comes first with 4294967297 and again at the end with 5, so the result has it in
        // first place with "5". The ratio keeps its final zero as "1.50", and the comment and
        // trailing comma are accepted.
        var values = RemoteConfigTemplate.Parse("""
            { "big": 4294967297, "ratio": 1.50, "neg": -3, "on": false, "text": "yes",
              // designers may comment
              "table": { "x": [1, 2] }, "big": 5, }
            """);
        Assert.Equal(
            new[] { ("big", "5"), ("ratio", "1.50"), ("neg", "-3"), ("on", "false"), ("text", "yes"), ("table", """{"x":[1,2]}""") },
            values.Select(v => (v.Key, v.Value)));
    }

    [Fact]
    public void A_null_value_leaves_only_its_own_key_out()
    {
        var values = RemoteConfigTemplate.Parse("""{ "a": 1, "gone": null, "b": "x", "late": 2, "late": null, "back": null, "back": 3 }""");
        Assert.Equal(new[] { ("a", "1"), ("b", "x"), ("back", "3") }, values.Select(v => (v.Key, v.Value)));
    }

    [Fact]
    public void Written_templates_read_back_the_same()
    {
        // A quote, a backslash and an empty value have to survive the escaping.
        var values = new[] { new KeyValuePair<string, string>("a", "1"), new("b", "quote \" and \\ slash"), new("c", "") };
        Assert.Equal(values, RemoteConfigTemplate.Parse(RemoteConfigTemplate.Write(values)));
    }

    [Theory]
    [InlineData("""{"a": 1""")]
    [InlineData("\"just text\"")]
    [InlineData("42")]
    public void Anything_but_an_object_of_values_is_a_bad_template(string text)
    {
        var error = Assert.Throws<RemoteConfigException>(() => RemoteConfigTemplate.Parse(text));
        Assert.Equal(RemoteConfigErrorCode.BadTemplate, error.ErrorCode);
    }
}
