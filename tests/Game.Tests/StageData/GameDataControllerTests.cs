/*
 * Checks what GameDataController.Load does with the stored text, depending on the version number
 * beside it and on whether the text parses. Each test creates an engine, writes both Prefs keys,
 * calls Load, and then inspects the keys and the error log.
 */
using DigitRun.Engine;

namespace DigitRun.Game.Tests;

public class GameDataControllerTests
{
    /// <summary>
    /// Must be created before Prefs is touched, as each test reads and writes its values under the
    /// new engine.
    /// </summary>
    private static GameEngine NewEngine() => GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Game_data_of_format_one_or_older_is_dropped_and_rewritten_as_version_two(int version)
    {
        using var engine = NewEngine();
        Prefs.SetInt("GAME_DATA_VERSION", version);
        // This is valid JSON, so the version alone can be the reason for dropping it.
        Prefs.SetString("GAME_DATA", "{\"old\":1}");
        GameDataController.Load();
        Assert.Equal("{}", Prefs.GetString("GAME_DATA"));
        Assert.Equal(2, Prefs.GetInt("GAME_DATA_VERSION"));
        Assert.Equal("{}", GameDataController.DataToString());
        // Dropped, not damaged: nothing is kept as a backup and no error is logged.
        Assert.False(Prefs.HasKey(GameDataController.GAME_DATA_BACKUP_KEY));
        Assert.Equal(0, engine.LogSink.Count(LogLevel.Error));
    }

    [Fact]
    public void Current_game_data_is_read_and_not_rewritten()
    {
        using var engine = NewEngine();
        Prefs.SetInt("GAME_DATA_VERSION", 2);
        // The spaces and the unknown key are deliberate: a rewrite would turn this text into {},
        // so finding it unchanged proves that nothing was saved.
        Prefs.SetString("GAME_DATA", "{ \"future\": true }");
        GameDataController.Load();
        Assert.NotNull(GameDataController.data);
        Assert.Equal("{ \"future\": true }", Prefs.GetString("GAME_DATA"));
        Assert.Equal(0, engine.LogSink.Count(LogLevel.Error));
    }

    [Fact]
    public void Text_that_is_not_json_is_kept_under_a_backup_key_and_a_fresh_record_starts()
    {
        using var engine = NewEngine();
        // With the current version the text gets past the version check, so the parse failure is
        // what is tested.
        Prefs.SetInt("GAME_DATA_VERSION", 2);
        Prefs.SetString("GAME_DATA", "{broken");
        GameDataController.Load();
        Assert.Equal("{broken", Prefs.GetString(GameDataController.GAME_DATA_BACKUP_KEY));
        Assert.Equal("{}", Prefs.GetString("GAME_DATA"));
        // Lost data must be reported once, with the key named in the message.
        Assert.Equal(1, engine.LogSink.Count(LogLevel.Error, "GAME_DATA"));
    }
}
