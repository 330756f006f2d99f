/*
 * Checks how a road number takes its value, size and look. Each test creates its engine before
 * spawning, then feeds the player's value through the INTERACT_NUMBER game event and reads the
 * digit materials right after it. A number looks absorbable when it is positive and the player's
 * value is at least as large; until a value has been heard, the sign alone decides.
 */
using DigitRun.Engine;

namespace DigitRun.Game.Tests.Digits;

public class InteractNumberTests
{
    private static GameEngine NewEngine() => GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });

    /// <summary>
    /// The component sits somewhere under the spawned template's root, and Setup gives it its
    /// value, so callers receive a number that is ready to read.
    /// </summary>
    private static InteractNumber Spawn(string data)
    {
        var n = Pool.Spawn(NumberTemplates.BuildRoadNumber(), null).GetComponentInChildren<InteractNumber>()!;
        n.Setup(data);
        return n;
    }

    [Theory]
    [InlineData("-15", -15)]
    [InlineData("42", 42)]
    [InlineData(" +7 ", 7)]
    public void The_data_string_is_the_value_and_exports_back(string data, int value)
    {
        using var engine = NewEngine();
        var n = Spawn(data);
        Assert.Equal(value, n.Number);
        Assert.Equal(value, n.characterNumber!.Number);
        // The export is compared with the copy's export and not with the input, since " +7 " need
        // not come back with its blanks and sign.
        var copy = Spawn(n.ExportData());
        Assert.Equal(value, copy.Number);
        Assert.Equal(n.ExportData(), copy.ExportData());
    }

    [Fact]
    public void A_road_number_is_sized_by_its_value_and_a_pooled_one_resizes_when_set_up_again()
    {
        using var engine = NewEngine();
        var n = Spawn("500");
        float large = n.characterNumber!.transform.localScale.X;
        n.Setup("5");
        float small = n.characterNumber.transform.localScale.X;
        Assert.True(large > small, $"500 at {large}, 5 at {small}");
        // Going back to 500 must give the first scale again, which fails if Setup scales from the
        // current size and not from the value.
        n.Setup("500");
        Assert.Equal(large, n.characterNumber.transform.localScale.X, 4);
    }

    [Fact]
    public void A_road_number_recolours_only_when_its_absorbable_state_changes()
    {
        using var engine = NewEngine();
        var n = Spawn("10");
        var display = n.characterNumber!;
        var assets = DigitAssets.Current;
        // Looks the first digit up afresh on each call, so it reports the material of the moment.
        // The number 10 has two digits, and only the first is checked.
        Material Look() => display.numberModelInstantiated[0].CurrentMaterial!;

        GameEvent.Trigger(Const.INTERACT_NUMBER, 2);
        Assert.Same(assets.ObstacleDefaultMaterial, Look());
        GameEvent.Trigger(Const.INTERACT_NUMBER, 12);
        Assert.Same(assets.InteractDefaultMaterial, Look());

        // Still absorbable: no recolour; a forced look stays until the state really changes.
        display.numberModelInstantiated[0].ChangeMaterialNumber(false);
        GameEvent.Trigger(Const.INTERACT_NUMBER, 15);
        Assert.Same(assets.ObstacleDefaultMaterial, Look());

        GameEvent.Trigger(Const.INTERACT_NUMBER, 9);
        Assert.Same(assets.ObstacleDefaultMaterial, Look());
        // The look proves nothing at 9, as the obstacle material was already forced on; this flag
        // shows that the state itself changed. That change is also what lets the next value, 10,
        // recolour the number: equal counts as absorbable.
        Assert.False(display.ScorePlayerLarger);
        GameEvent.Trigger(Const.INTERACT_NUMBER, 10);
        Assert.Same(assets.InteractDefaultMaterial, Look());
        // Only the player's value recolours: another game event's value (the connection's 0) does not.
        GameEvent.Trigger(PopupController.HasInternetEvent, 0);
        // Taken for the player's value, 0 would be below 10 and turn the number back into an
        // obstacle.
        Assert.Same(assets.InteractDefaultMaterial, Look());
    }

    [Fact]
    public void Zero_and_negative_road_numbers_never_look_absorbable()
    {
        using var engine = NewEngine();
        var zero = Spawn("0");
        var negative = Spawn("-4");
        // Before the player's value is first heard: a positive number looks absorbable, zero and negative ones do not.
        var positive = Spawn("4");
        Assert.All(positive.characterNumber!.numberModelInstantiated, d => Assert.Same(DigitAssets.Current.InteractDefaultMaterial, d.CurrentMaterial));
        Assert.All(zero.characterNumber!.numberModelInstantiated.Concat(negative.characterNumber!.numberModelInstantiated),
            d => Assert.Same(DigitAssets.Current.ObstacleDefaultMaterial, d.CurrentMaterial));
        // Each of these values is greater than 0 and -4, so comparing sizes alone would make both
        // numbers absorbable. The second 2 covers a falling value.
        foreach (var v in new[] { 2, 50, 2 })
        {
            GameEvent.Trigger(Const.INTERACT_NUMBER, v);
            Assert.All(zero.characterNumber!.numberModelInstantiated.Concat(negative.characterNumber!.numberModelInstantiated),
                d => Assert.Same(DigitAssets.Current.ObstacleDefaultMaterial, d.CurrentMaterial));
        }
    }

    [Fact]
    public void A_number_switched_off_by_a_pickup_shows_again_when_set_up_for_a_replay()
    {
        using var engine = NewEngine();
        var n = Spawn("3");
        n.Node.SetActive(false);
        n.Setup("4");
        Assert.True(n.Node.activeInHierarchy);
        Assert.Equal(4, n.characterNumber!.Number);
    }

    [Fact]
    public void A_destroyed_number_stops_listening_to_the_player_value()
    {
        using var engine = NewEngine();
        var kept = Spawn("5");
        var gone = Spawn("6");
        Node.Destroy(gone.Node);
        // The frame lets the destruction take effect before the listener list is read.
        engine.Step(1);
        Assert.True(gone.IsDestroyed);
        // Comparing the whole list shows both that the destroyed number has left it and that the
        // other one still listens.
        Assert.Equal(new IEventBase[] { kept }, EventManager.allEvents[typeof(GameEvent)]);
        GameEvent.Trigger(Const.INTERACT_NUMBER, 12);
        Assert.Equal(0, engine.LogSink.Count(LogLevel.Exception) + engine.LogSink.Count(LogLevel.Error));
    }
}
