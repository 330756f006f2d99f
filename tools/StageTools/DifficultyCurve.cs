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
/// <item>rising: over stages 1-60 the greedy bot's win rate and mean ratio fall from each third to the next (by
/// at most <see cref="RISE_SLACK"/> the other way) and the last third is below the first on both;</item>
/// <item>set 1 gentler and set 2 harsher than set 0: greedy wins and greedy mean ratio over stages 1-60 order the
/// sets 1 &gt; 0 &gt; 2, and the careful bot wins every stage of every set.</item>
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
    public const int THIRD = 20;
    /// <summary>How much a later third may be easier than the one before it (win rate or ratio) and still count as rising.</summary>
    public const double RISE_SLACK = 0.05;

    /// <summary>One stage as both bots played it, with what the plan expects there and the boss (0: none).</summary>
    public sealed record Stage(int DataSet, int Number, int Expected, int Boss, PlaytestRow? Careful, PlaytestRow? Greedy)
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
        if (full.Length > 0)
        {
            var flat = new List<string>();
            foreach (var set in full)
            {
                var thirds = Thirds(set);
                bool falls = thirds.Zip(thirds.Skip(1)).All(p => p.Second.wins <= p.First.wins + RISE_SLACK && p.Second.ratio <= p.First.ratio + RISE_SLACK);
                bool lower = thirds[^1].wins < thirds[0].wins && thirds[^1].ratio < thirds[0].ratio;
                if (!falls || !lower) { flat.Add($"set {set.Key}: " + string.Join(" / ", thirds.Select(t => $"{t.wins:0.00} wins {t.ratio:0.00} ratio"))); }
            }
            rules.Add(new Rule("rising: greedy win rate and mean ratio fall over the thirds of stages 1-60", flat.Count == 0,
                flat.Count == 0 ? $"{full.Length} data sets" : string.Join("; ", flat)));
        }

        if (full.Length == 3)
        {
            var measure = full.ToDictionary(g => g.Key, g => Measure(g));
            bool ordered = measure.Count == 3 && measure.ContainsKey(0) && measure.ContainsKey(1) && measure.ContainsKey(2)
                && measure[1].wins > measure[0].wins && measure[0].wins > measure[2].wins
                && measure[1].ratio > measure[0].ratio && measure[0].ratio > measure[2].ratio;
            rules.Add(new Rule("sets: greedy wins and mean ratio order set 1 > set 0 > set 2", ordered,
                string.Join(", ", measure.OrderBy(m => m.Key).Select(m => $"set {m.Key}: {m.Value.wins} wins, {m.Value.ratio:0.00}"))));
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

    /// <summary>Greedy win rate and mean ratio per third of stages 1-60.</summary>
    private static (double wins, double ratio)[] Thirds(IEnumerable<Stage> set)
    {
        var curve = set.Where(s => s.Number <= CURVE_STAGES).ToArray();
        return Enumerable.Range(0, CURVE_STAGES / THIRD).Select(i =>
        {
            var part = curve.Where(s => (s.Number - 1) / THIRD == i).ToArray();
            return (part.Average(s => s.Greedy!.Won ? 1.0 : 0.0), part.Average(s => s.GreedyRatio));
        }).ToArray();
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
        foreach (var rule in rules) { text.AppendLine($"{(rule.Holds ? "holds" : "FAILS")}: {rule.Name} ({rule.Detail})"); }
        return text.ToString();
    }
}
