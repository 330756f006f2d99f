/*
 * Feeds JSON text to LookCatalog.Parse, and the shipped file to LookCatalog.Load, then compares
 * two results: the looks offered with the entries refused, and the errors that reached the
 * engine's log. A headless engine has to exist before parsing, because the error counts are read
 * from its LogSink. The parsing tests build their text around one valid entry, so a refusal can be
 * told apart from a file that failed as a whole. The last test checks the real shop's prices
 * against what a player earns.
 */
using DigitRun.Engine;

namespace DigitRun.Game.Tests.Shop;

/// <summary>The shop file is checked entry by entry: a faulty entry is left out with one error for the file, the rest is offered.</summary>
public class LookCatalogTests
{
    /// <summary>
    /// Console output is off; the tests read messages from engine.LogSink instead. A new engine per
    /// test starts the error count at zero.
    /// </summary>
    private static GameEngine NewEngine() => GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });

    /// <summary>
    /// The valid neighbour in the parsing tests. Its id "ocean" and price 120 are asserted below,
    /// and one faulty entry reuses the id, so a change here has to be carried through to them.
    /// </summary>
    private const string Good = "{\"id\":\"ocean\",\"name\":\"Ocean\",\"price\":120,\"style\":\"solid\",\"body\":\"#4CC9F0\",\"rim\":\"#14487A\"}";

    /// <summary>
    /// Each row has one fault and a fragment of the message expected for it. Style "3" must not
    /// pass as the number of an enum value, and the price 2000000000 still fits an int, so the
    /// shop's own limit of 1000000 has to refuse it.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":\"x1\",\"name\":\"X\",\"price\":10,\"style\":\"velvet\",\"body\":\"#FFFFFF\",\"rim\":\"#000000\"}", "unknown style")]
    [InlineData("{\"id\":\"x1\",\"name\":\"X\",\"price\":10,\"style\":\"3\",\"body\":\"#FFFFFF\",\"rim\":\"#000000\"}", "unknown style")]
    [InlineData("{\"id\":\"x1\",\"name\":\"X\",\"price\":-5,\"style\":\"solid\",\"body\":\"#FFFFFF\",\"rim\":\"#000000\"}", "below 0")]
    [InlineData("{\"id\":\"x1\",\"name\":\"X\",\"price\":2000000000,\"style\":\"solid\",\"body\":\"#FFFFFF\",\"rim\":\"#000000\"}", "above 1000000")]
    [InlineData("{\"id\":\"x1\",\"name\":\"X\",\"price\":10,\"style\":\"solid\",\"rim\":\"#000000\"}", "no body colour")]
    [InlineData("{\"id\":\"x1\",\"name\":\"X\",\"price\":10,\"style\":\"solid\",\"body\":\"#FFF\",\"rim\":\"#000000\"}", "no body colour")]
    [InlineData("{\"id\":\"x1\",\"name\":\"X\",\"price\":10,\"style\":\"solid\",\"body\":\"#FFFFFF\",\"rim\":\"\"}", "no rim colour")]
    [InlineData("{\"id\":\"x1\",\"name\":\"X\",\"price\":10,\"style\":\"stripes\",\"body\":\"#FFFFFF\",\"rim\":\"#000000\"}", "no second colour")]
    [InlineData("{\"id\":\"x1\",\"name\":\"X\",\"price\":10,\"style\":\"solid\",\"body\":\"#FFFFFF\",\"rim\":\"#000000\",\"trail\":\"gold\"}", "is no colour")]
    [InlineData("{\"id\":\"x1\",\"name\":\"X\",\"price\":10,\"style\":\"glass\",\"body\":\"#FFFFFF\",\"rim\":\"#000000\",\"alpha\":1}", "opacity")]
    [InlineData("{\"id\":\"x1\",\"name\":\"X\",\"price\":10,\"style\":\"solid\",\"body\":\"#FFFFFF\",\"rim\":\"#000000\",\"rimWidth\":40}", "rim width")]
    [InlineData("{\"id\":\"Bad Id\",\"name\":\"X\",\"price\":10,\"style\":\"solid\",\"body\":\"#FFFFFF\",\"rim\":\"#000000\"}", "id must be")]
    [InlineData("{\"id\":\"x1\",\"name\":\"\",\"price\":10,\"style\":\"solid\",\"body\":\"#FFFFFF\",\"rim\":\"#000000\"}", "name must be")]
    [InlineData("{\"id\":\"ocean\",\"name\":\"Again\",\"price\":10,\"style\":\"solid\",\"body\":\"#FFFFFF\",\"rim\":\"#000000\"}", "used by an earlier look")]
    [InlineData("null", "empty entry")]
    public void A_faulty_entry_is_left_out_with_one_error_and_the_rest_is_offered(string bad, string reason)
    {
        using var engine = NewEngine();
        // The faulty entry stands second, after the valid one, which is why its refusal must start
        // with "#2 ": positions count from 1. For a null entry, which has no id, the position is
        // what identifies it.
        var catalog = LookCatalog.Parse("{\"looks\":[" + Good + "," + bad + "]}", "test.json");

        // The text has no classic entry, yet the catalogue puts that look first.
        Assert.Equal(new[] { "classic", "ocean" }, catalog.Looks.Select(l => l.Id));
        var refused = Assert.Single(catalog.Refused);
        Assert.Contains(reason, refused);
        Assert.StartsWith("#2 ", refused);
        var error = Assert.Single(engine.LogSink.History, e => e.Level == LogLevel.Error);
        Assert.Contains("test.json", error.Message);
        Assert.Contains(reason, error.Message);
        // This matters for the duplicate id: the later "ocean" costs 10, so 120 proves that the
        // earlier entry was kept.
        Assert.Equal(120, catalog.Find("ocean")!.Price);
    }

    [Fact]
    public void Several_faulty_entries_give_one_error_naming_each()
    {
        using var engine = NewEngine();
        // Both ids must appear in the same message, so refusals are collected and logged once
        // after the entries are read. The two looks left are classic and ocean.
        var catalog = LookCatalog.Parse("{\"looks\":[{\"id\":\"a\",\"price\":-1},{\"id\":\"b\",\"price\":-2}," + Good + "]}", "test.json");
        Assert.Equal(2, catalog.Refused.Count);
        var error = Assert.Single(engine.LogSink.History, e => e.Level == LogLevel.Error);
        Assert.Contains("\"a\"", error.Message);
        Assert.Contains("\"b\"", error.Message);
        Assert.Equal(2, catalog.Looks.Count);
    }

    /// <summary>
    /// Three ways to have no list: text that is not JSON, "looks" holding a number, and "looks"
    /// missing.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"looks\":7}")]
    [InlineData("{}")]
    public void An_unreadable_file_leaves_the_classic_look_with_one_error(string text)
    {
        using var engine = NewEngine();
        var catalog = LookCatalog.Parse(text, "test.json");
        Assert.Equal("classic", Assert.Single(catalog.Looks).Id);
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Error));
    }

    [Fact]
    public void The_classic_look_comes_first_whether_the_file_has_it_or_not()
    {
        using var engine = NewEngine();
        var without = LookCatalog.Parse("{\"looks\":[" + Good + "]}", "a.json");
        Assert.Equal(new[] { "classic", "ocean" }, without.Looks.Select(l => l.Id));
        Assert.Equal(0, without.Classic.Price);
        // Here classic is second in the file but must still come out first, and it takes the
        // file's name "Plain" rather than a built-in one.
        var late = LookCatalog.Parse("{\"looks\":[" + Good + ",{\"id\":\"classic\",\"name\":\"Plain\",\"price\":0,\"style\":\"solid\",\"body\":\"#FFFFFF\",\"rim\":\"#FFB703\"}]}", "b.json");
        Assert.Equal(new[] { "classic", "ocean" }, late.Looks.Select(l => l.Id));
        Assert.Equal("Plain", late.Classic.Name);
        Assert.Equal(0, engine.LogSink.Count(LogLevel.Error));
    }

    [Fact]
    public void The_shipped_file_offers_at_least_ten_looks_of_every_style_with_rising_prices_and_no_error()
    {
        using var engine = NewEngine();
        var catalog = LookCatalog.Load();
        Assert.Empty(catalog.Refused);
        Assert.Equal(0, engine.LogSink.Count(LogLevel.Error));
        // Eleven is the classic look plus at least ten for sale.
        Assert.True(catalog.Looks.Count >= 11, $"{catalog.Looks.Count} looks");
        Assert.Equal(Enum.GetValues<LookStyle>().OrderBy(s => s), catalog.Looks.Select(l => l.Style).Distinct().OrderBy(s => s));
        Assert.Contains(catalog.Looks, l => l.Trail is not null);
        // Skip(1) drops classic, which is always first. Sorting leaves the array unchanged when no
        // price is lower than the one before it; equal neighbours pass.
        var prices = catalog.Looks.Skip(1).Select(l => l.Price).ToArray();
        Assert.Equal(prices.OrderBy(p => p), prices);
        // The careful playtest's bot earns 209 coins in its first four won stages and 26,269 in sixty: the first look
        // comes after about four wins, all of them after about sixty.
        Assert.InRange(prices[0], 150, 260);
        // The sum is what a player needs to own the whole shop; sixty stages' 26,269 coins lie
        // inside the range. Changing prices or stage rewards can move either bound out of reach.
        Assert.InRange(prices.Sum(), 25_000, 36_000);
    }
}
