using System.Globalization;
using System.Text;

namespace DigitRun.StageTools;

/// <summary>
/// The difficulty curve as rules over playtest runs of both bots. The measures:
/// <list type="bullet">
/// <item>value-reached ratio: the value a bot brings into the win zone over what a good run reaches there by the
/// generator's plan (a lost run counts 0);</item>
/// <item>what a win zone needs: the boss's value where there is a boss, else <see cref="FIRST_WALL"/> (the first
/// breakable wall, the least worth multiplying on a slope).</item>
/// </list>
/// The rules (each checked only where the runs it needs are given, so a sample checks what it covers):
/// <list type="number">
/// <item>easy start: the greedy bot wins stages 1-5 with at least <see cref="MARGIN"/> times what the win zone needs;</item>
/// <item>no cliffs: over stages 1-60 no stage's careful ratio falls below <see cref="CLIFF"/> of its neighbours'
/// mean, unless it has a boss;</item>
/// <item>set 1 gentler and set 2 harsher than set 0: greedy wins and greedy mean ratio over stages 1-60 order the
/// sets 1 &gt; 0 &gt; 2, and the careful bot wins every stage of every set;</item>
/// <item>sawtooth (in place of a steady rise): at every peak the generator planned after the first stages
/// (<see cref="Stage.Peak"/>) the greedy ratio is below its release's (the stage after, <see cref="Stage.Release"/>),
/// and the later half of the peaks is no easier than the earlier half (its mean greedy ratio not higher);</item>
/// <item>releases: the greedy bot wins every release stage.</item>
/// </list>
/// </summary>
public static class DifficultyCurve
{
    public const int EASY_STAGES = 5;
    public const int CURVE_STAGES = 60;
    public const int FIRST_WALL = 10;
    public const double MARGIN = 2.0;
    public const double CLIFF = 2.0 / 3.0;
    public const int BLOCK = 10;

    /// <summary>One stage as both bots played it, with what the plan expects there and the boss (0: none).</summary>
    public sealed record Stage(int DataSet, int Number, int Expected, int Boss, PlaytestRow? Careful, PlaytestRow? Greedy, bool Peak = false, bool Release = false)
    {
        public int Need => Boss > 0 ? Boss : FIRST_WALL;
        public double CarefulRatio => Ratio(Careful);
        public double GreedyRatio => Ratio(Greedy);
        private double Ratio(PlaytestRow? row) => row is { Won: true } && Expected > 0 ? (double)row.ValueAtWinZone / Expected : 0;
    }

    public sealed record Rule(string Name, bool Holds, string Detail);

    public static IReadOnlyList<Rule> Check(IReadOnlyList<Stage> stages)
    {
        var rules = new List<Rule>();
        var sets = stages.GroupBy(s => s.DataSet).OrderBy(g => g.Key).ToArray();

        var easy = stages.Where(s => s.Number <= EASY_STAGES && s.Greedy is not null).OrderBy(s => s.DataSet).ThenBy(s => s.Number).ToArray();
        if (easy.Length > 0)
        {
            var short_ = easy.Where(s => !s.Greedy!.Won || s.Greedy.ValueAtWinZone < MARGIN * s.Need).ToArray();
            rules.Add(new Rule($"easy start: greedy wins stages 1-{EASY_STAGES} with {MARGIN:0}x what the win zone needs", short_.Length == 0,
                short_.Length == 0 ? $"{easy.Length} stages" : string.Join("; ", short_.Select(s => $"set {s.DataSet} stage {s.Number}: {(s.Greedy!.Won ? "won with " + s.Greedy.ValueAtWinZone : "lost")}, needs {MARGIN * s.Need:0}"))));
        }

        var cliffs = new List<string>();
        int cliffChecked = 0;
        foreach (var set in sets)
        {
            var byNumber = set.Where(s => s.Careful is not null && s.Number <= CURVE_STAGES).ToDictionary(s => s.Number);
            foreach (var s in byNumber.Values.OrderBy(s => s.Number))
            {
                var neighbours = new[] { s.Number - 1, s.Number + 1 }.Where(byNumber.ContainsKey).Select(n => byNumber[n].CarefulRatio).ToArray();
                if (neighbours.Length == 0) { continue; }
                cliffChecked++;
                double mean = neighbours.Average();
                if (s.Boss <= 0 && s.CarefulRatio < CLIFF * mean) { cliffs.Add($"set {s.DataSet} stage {s.Number}: {s.CarefulRatio:0.00} by neighbours {mean:0.00}"); }
            }
        }
        if (cliffChecked > 0)
        {
            rules.Add(new Rule($"no cliffs: no stage without a boss below {CLIFF:0.00} of its neighbours' careful ratio", cliffs.Count == 0,
                cliffs.Count == 0 ? $"{cliffChecked} stages" : string.Join("; ", cliffs)));
        }

        var full = sets.Where(g => Enumerable.Range(1, CURVE_STAGES).All(n => g.Any(s => s.Number == n && s.Greedy is not null && s.Careful is not null))).ToArray();
        if (full.Length == 3)
        {
            var measure = full.ToDictionary(g => g.Key, g => Measure(g));
            bool ordered = measure.Count == 3 && measure.ContainsKey(0) && measure.ContainsKey(1) && measure.ContainsKey(2)
                && measure[1].wins > measure[0].wins && measure[0].wins > measure[2].wins
                && measure[1].ratio > measure[0].ratio && measure[0].ratio > measure[2].ratio;
            rules.Add(new Rule("sets: greedy wins and mean ratio order set 1 > set 0 > set 2", ordered,
                string.Join(", ", measure.OrderBy(m => m.Key).Select(m => $"set {m.Key}: {m.Value.wins} wins, {m.Value.ratio:0.00}"))));
        }

        CheckSawtooth(sets, rules);

        var releases = stages.Where(s => s.Release && s.Greedy is not null).ToArray();
        if (releases.Length > 0)
        {
            var lostReleases = releases.Where(s => !s.Greedy!.Won).ToArray();
            rules.Add(new Rule("releases: greedy wins every release stage", lostReleases.Length == 0,
                lostReleases.Length == 0 ? $"{releases.Length} stages" : string.Join("; ", lostReleases.Select(s => $"set {s.DataSet} stage {s.Number}: {s.Greedy!.LossReason}"))));
        }

        var carefulRows = stages.Where(s => s.Careful is not null).ToArray();
        if (carefulRows.Length > 0)
        {
            var lost = carefulRows.Where(s => !s.Careful!.Won).ToArray();
            rules.Add(new Rule("the careful bot wins every stage", lost.Length == 0,
                lost.Length == 0 ? $"{carefulRows.Length} stages" : string.Join("; ", lost.Select(s => $"set {s.DataSet} stage {s.Number}: {s.Careful!.LossReason}"))));
        }
        return rules;
    }

    /// <summary>The sawtooth rule over the peaks whose two stages before and release after were played by the greedy bot.</summary>
    private static void CheckSawtooth(IGrouping<int, Stage>[] sets, List<Rule> rules)
    {
        var wrong = new List<string>();
        int peaks = 0;
        foreach (var set in sets)
        {
            var byNumber = set.Where(s => s.Greedy is not null).ToDictionary(s => s.Number);
            var ratios = new List<double>();
            foreach (var peak in byNumber.Values.Where(s => s.Peak && s.Number > EASY_STAGES).OrderBy(s => s.Number))
            {
                if (!byNumber.TryGetValue(peak.Number + 1, out var release) || !release.Release) { continue; }
                peaks++;
                ratios.Add(peak.GreedyRatio);
                if (peak.GreedyRatio >= release.GreedyRatio)
                {
                    wrong.Add($"set {set.Key} stage {peak.Number}: {peak.GreedyRatio:0.00}, {release.GreedyRatio:0.00} at its release");
                }
            }
            if (ratios.Count >= 4)
            {
                double early = ratios.Take(ratios.Count / 2).Average(), late = ratios.Skip(ratios.Count / 2).Average();
                // Ties (both halves lost by the greedy bot) count as no easier.
                if (late > early + 0.01) { wrong.Add($"set {set.Key}: later peaks {late:0.00}, above the earlier {early:0.00}"); }
            }
        }
        if (peaks == 0) { return; }
        rules.Add(new Rule("sawtooth: each peak harder than its release, later peaks no easier", wrong.Count == 0,
            wrong.Count == 0 ? $"{peaks} peaks" : string.Join("; ", wrong)));
    }

    private static (int wins, double ratio) Measure(IEnumerable<Stage> set)
    {
        var curve = set.Where(s => s.Number <= CURVE_STAGES).ToArray();
        return (curve.Count(s => s.Greedy!.Won), curve.Average(s => s.GreedyRatio));
    }

    /// <summary>The curve's figures per data set: wins, the ratios of stages 1-5 and per block of ten, then the rules.</summary>
    public static string Summary(IReadOnlyList<Stage> stages, IReadOnlyList<Rule> rules)
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        foreach (var set in stages.GroupBy(s => s.DataSet).OrderBy(g => g.Key))
        {
            var all = set.OrderBy(s => s.Number).ToArray();
            int carefulWins = all.Count(s => s.Careful?.Won == true), greedyWins = all.Count(s => s.Greedy?.Won == true);
            text.AppendLine(string.Format(c, "data set {0}: careful wins {1}/{2}, greedy wins {3}/{4}", set.Key,
                carefulWins, all.Count(s => s.Careful is not null), greedyWins, all.Count(s => s.Greedy is not null)));
            var first = all.Where(s => s.Number <= EASY_STAGES).ToArray();
            if (first.Length > 0)
            {
                text.AppendLine("  stages 1-5   careful ratio " + string.Join(" ", first.Select(s => s.CarefulRatio.ToString("0.00", c)))
                    + " | greedy value/need " + string.Join(" ", first.Select(s => $"{(s.Greedy is { Won: true } g ? g.ValueAtWinZone : 0)}/{s.Need}")));
            }
            var blocks = all.GroupBy(s => (s.Number - 1) / BLOCK).OrderBy(b => b.Key).ToArray();
            text.AppendLine("  per ten      careful ratio " + string.Join(" ", blocks.Select(b => b.Average(s => s.CarefulRatio).ToString("0.00", c)))
                + " | greedy ratio " + string.Join(" ", blocks.Select(b => b.Average(s => s.GreedyRatio).ToString("0.00", c)))
                + " | greedy wins " + string.Join(" ", blocks.Select(b => b.Count(s => s.Greedy?.Won == true).ToString(c) + "/" + b.Count().ToString(c))));
        }
        foreach (var set in stages.GroupBy(s => s.DataSet).OrderBy(g => g.Key))
        {
            var peaks = set.Where(s => s.Peak && s.Greedy is not null).OrderBy(s => s.Number).ToArray();
            if (peaks.Length == 0) { continue; }
            var byNumber = set.ToDictionary(s => s.Number);
            text.AppendLine($"  set {set.Key} peaks (greedy ratio at peak / at its release): " + string.Join(" ", peaks.Select(p =>
                $"{p.Number}:{p.GreedyRatio.ToString("0.00", c)}/{(byNumber.TryGetValue(p.Number + 1, out var r) ? r.GreedyRatio.ToString("0.00", c) : "-")}")));
        }
        foreach (var rule in rules) { text.AppendLine($"{(rule.Holds ? "holds" : "FAILS")}: {rule.Name} ({rule.Detail})"); }
        return text.ToString();
    }
}
