/*
 * Runs three simulated players from end to end and checks both what they write and what the
 * telemetry makes of it. Each player writes analytics files under its own folder, the test reads
 * those lines back one by one, and TelemetryCommand then builds its report from the same root. The
 * attempts the players return are the reference for the report's totals.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using DigitRun.StageTools;

/// <summary>Simulated players write the App's analytics lines, within the name rules, and the telemetry reads them.</summary>
public sealed class SimulatedPlayersTests : IDisposable
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>
    /// A letter followed by 1 to 39 letters, digits or underscores, so a name has 2 to 40
    /// characters.
    /// </summary>
    private static readonly Regex Name = new("^[A-Za-z][A-Za-z0-9_]{1,39}$");
    private readonly string _root = Path.Combine(Path.GetTempPath(), "digitrun-sim-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { if (Directory.Exists(_root)) { Directory.Delete(_root, true); } }

    [Fact]
    public void Three_players_write_events_within_the_name_rules_on_their_own_clock_and_the_telemetry_counts_them()
    {
        // The runs go in parallel, so each player needs a folder of its own; the report also has
        // to tell three players apart.
        var results = Enumerable.Range(0, 3).AsParallel().Select(i => SimulatedPlayer.Run(Content, Path.Combine(_root, $"player_{i}"), i, 90, 60)).ToArray();
        Assert.All(results, r => Assert.True(r.Attempts >= 2, $"player {r.Index} made {r.Attempts} attempts"));
        int events = 0;
        foreach (var file in Directory.GetFiles(_root, "analytics_*.jsonl", SearchOption.AllDirectories))
        {
            foreach (var line in File.ReadLines(file))
            {
                using var doc = JsonDocument.Parse(line);
                var root = doc.RootElement;
                var time = root.GetProperty("time").GetDateTime();
                // Stamped on the player's simulated days, not on the machine's clock.
                Assert.InRange(time, SimulatedPlayer.FirstDay, SimulatedPlayer.FirstDay.AddDays(5));
                // Lines of other kinds have had their time checked by now, but the name rules
                // apply to events alone.
                if (root.GetProperty("kind").GetString() != "event") { continue; }
                events++;
                Assert.Matches(Name, root.GetProperty("name").GetString());
                if (!root.TryGetProperty("params", out var parameters)) { continue; }
                foreach (var p in parameters.EnumerateObject())
                {
                    Assert.Matches(Name, p.Name);
                    if (p.Value.ValueKind == JsonValueKind.String) { Assert.True(p.Value.GetString()!.Length <= 100, p.Value.GetString()); }
                }
            }
        }
        Assert.True(events > 20, $"{events} events");

        var report = TelemetryCommand.Build(new[] { _root });
        Assert.Equal(3, report.Events.Players);
        Assert.Equal(0, report.Events.Malformed);
        var first = report.Tables["stages"].Single(r => Convert.ToInt32(r["stage"]) == 1);
        Assert.Equal(3L, Convert.ToInt64(first["players_reached"]));
        // Summed over the stages, the report must neither lose nor double an attempt that the
        // players made.
        Assert.Equal(results.Sum(r => r.Attempts), report.Tables["stages"].Sum(r => Convert.ToInt64(r["attempts"])));
    }
}
