/// <summary>The careful bot's path search takes, for each lane, the best of the lanes a drag reaches by the next row.</summary>
public class PlaytestBotPathTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(20)]
    [InlineData(40)]
    public void The_window_maximum_is_the_best_value_within_the_span_either_side(int span)
    {
        var random = new Random(span + 1);
        for (int round = 0; round < 50; round++)
        {
            // Ties and runs of equal values too: a value is drawn from a few levels.
            var values = Enumerable.Range(0, PlaytestBot.LANES).Select(_ => (float)random.Next(-3, 4)).ToArray();
            var got = new float[values.Length];
            PlaytestBot.WindowMax(values, span, got);
            for (int lane = 0; lane < values.Length; lane++)
            {
                float want = values[Math.Max(0, lane - span)..(Math.Min(values.Length - 1, lane + span) + 1)].Max();
                Assert.True(want == got[lane], $"span {span}, lane {lane} of [{string.Join(", ", values)}]: {got[lane]}, not {want}");
            }
        }
    }
}
