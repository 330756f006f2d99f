using DigitRun.StageTools;

/// <summary>
/// The difficulty curve's rules: the checker itself on small hand-made curves, and the rules that are cheap to
/// play in CI on the shipped content (the greedy bot on the first stages of every data set, the careful bot over
/// a run of consecutive stages). The full check of all 189 stages runs from the stage tool (playtest --curve).
/// </summary>
public class DifficultyCurveTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    private static PlaytestRow Row(BotSkill bot, bool won, int value) => new() { Bot = bot, Won = won, ValueAtWinZone = value, LossReason = won ? "" : "interact with spikes" };

    /// <summary>
    /// A made-up data set of 60 stages on a sawtooth: peaks every fifth stage, releases after them; careful reaches
    /// the plan, greedy wins fewer and less as stages go on, least at the peaks and most at the releases.
    /// </summary>
    private static List<DifficultyCurve.Stage> Curve(int set, double greedyShare = 1.0, Func<int, double>? careful = null, Func<int, int>? boss = null)
    {
        var stages = new List<DifficultyCurve.Stage>();
        for (int n = 1; n <= DifficultyCurve.CURVE_STAGES; n++)
        {
            int expected = 100;
            bool peak = n % 5 == 0, release = n > 5 && n % 5 == 1;
            double greedy = greedyShare * (1.0 - (n - 1) / 60.0) * (peak && n > 5 ? 0.5 : 1.0);
            bool greedyWins = n <= 5 || release || (n % 10) < 10 * greedy;
            double share = release ? Math.Max(greedy, 0.6) : Math.Max(greedy, 0.3);
            stages.Add(new DifficultyCurve.Stage(set, n, expected, boss?.Invoke(n) ?? 0,
                Row(BotSkill.Careful, true, (int)(expected * (careful?.Invoke(n) ?? 1.0))),
                Row(BotSkill.Greedy, greedyWins, greedyWins ? (int)(expected * share) : 0), peak, release));
        }
        return stages;
    }

    private static List<DifficultyCurve.Stage> ThreeSets(Func<int, List<DifficultyCurve.Stage>>? replace = null)
    {
        var all = new List<DifficultyCurve.Stage>();
        all.AddRange(replace?.Invoke(0) ?? Curve(0, 0.8));
        all.AddRange(replace?.Invoke(1) ?? Curve(1, 1.0));
        all.AddRange(replace?.Invoke(2) ?? Curve(2, 0.6));
        return all;
    }

    private static DifficultyCurve.Rule Rule(IEnumerable<DifficultyCurve.Rule> rules, string starts) => Assert.Single(rules, r => r.Name.StartsWith(starts));

    [Fact]
    public void A_curve_that_keeps_every_rule_passes_them_all()
    {
        var rules = DifficultyCurve.Check(ThreeSets());
        Assert.Equal(6, rules.Count);
        Assert.All(rules, r => Assert.True(r.Holds, $"{r.Name}: {r.Detail}"));
    }

    public static TheoryData<string, string, string, string> Faults() => new()
    {
        // (which fault, the rule that must fail, a word its detail must name, a rule the fault also breaks)
        { "greedy wins stage 2 with less than twice what the zone needs", "easy start", "stage 2", "" },
        { "greedy loses stage 4", "easy start", "stage 4: lost", "" },
        { "greedy cannot beat twice the boss of stage 5", "easy start", "stage 5", "" },
        { "careful falls to half its neighbours at stage 33", "no cliffs", "stage 33", "" },
        { "a peak is as easy as its release", "sawtooth", "stage 30", "" },
        // Peaks won more often are more wins for the set as well.
        { "the later peaks are easier than the first", "sawtooth", "later peaks", "sets" },
        // A lost release is no easier than its peak.
        { "greedy loses release stage 41", "releases", "stage 41", "sawtooth" },
        { "set 2 is gentler than set 0", "sets", "set 2", "" },
        // A lost run brings nothing into the win zone, so its ratio also falls off a cliff.
        { "careful loses stage 12", "the careful bot", "stage 12", "no cliffs" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_fails_its_rule_and_names_the_stage(string fault, string rule, string named, string alsoFails)
    {
        var stages = ThreeSets(set => set != 0 ? null! : fault switch
        {
            // The peaks get easier as the stages go on (the rest of the curve as before).
            "the later peaks are easier than the first" => Curve(0, 0.8).Select(s => !s.Peak || s.Number <= 5 ? s : s with { Greedy = Row(BotSkill.Greedy, true, 10 + s.Number / 2) }).ToList(),
            "careful falls to half its neighbours at stage 33" => Curve(0, 0.8, careful: n => n == 33 ? 0.5 : 1.0),
            "greedy cannot beat twice the boss of stage 5" => Curve(0, 0.8, boss: n => n == 5 ? 60 : 0),
            _ => Curve(0, 0.8),
        });
        if (fault == "set 2 is gentler than set 0") { stages = stages.Where(s => s.DataSet != 2).Concat(Curve(2, 1.2)).ToList(); }
        stages = stages.Select(s => s.DataSet != 0 ? s : (fault, s.Number) switch
        {
            ("greedy wins stage 2 with less than twice what the zone needs", 2) => s with { Greedy = Row(BotSkill.Greedy, true, 19) },
            ("greedy loses stage 4", 4) => s with { Greedy = Row(BotSkill.Greedy, false, 0) },
            ("a peak is as easy as its release", 30) => s with { Greedy = Row(BotSkill.Greedy, true, 95) },
            ("greedy loses release stage 41", 41) => s with { Greedy = Row(BotSkill.Greedy, false, 0) },
            ("careful loses stage 12", 12) => s with { Careful = Row(BotSkill.Careful, false, 0) },
            _ => s,
        }).ToList();

        var rules = DifficultyCurve.Check(stages);
        var failed = Rule(rules, rule);
        Assert.False(failed.Holds, fault);
        Assert.Contains(named, failed.Detail);
        Assert.All(rules.Where(r => r != failed && (alsoFails == "" || !r.Name.StartsWith(alsoFails))),
            r => Assert.True(r.Holds, $"{fault} should only fail {rule}, but {r.Name}: {r.Detail}"));
    }

    [Fact]
    public void A_dip_at_a_boss_stage_is_no_cliff_and_a_sample_checks_only_the_rules_it_covers()
    {
        var dipAtBoss = Curve(0, 0.8, careful: n => n == 30 ? 0.5 : 1.0, boss: n => n == 30 ? 40 : 0);
        Assert.True(Rule(DifficultyCurve.Check(dipAtBoss), "no cliffs").Holds);

        var firstStages = Curve(0, 0.8).Where(s => s.Number <= 8).ToList();
        var rules = DifficultyCurve.Check(firstStages);
        Assert.DoesNotContain(rules, r => r.Name.StartsWith("sawtooth") || r.Name.StartsWith("sets"));
        Assert.Contains(rules, r => r.Name.StartsWith("easy start"));
        Assert.Contains(rules, r => r.Name.StartsWith("no cliffs"));
    }

    [Fact]
    public void On_the_shipped_content_greedy_wins_the_first_stages_with_the_margin_and_the_first_releases_and_careful_rises_without_cliffs()
    {
        var jobs = new List<(BotSkill bot, int set, int stage)>();
        foreach (int set in new[] { 0, 1, 2 })
        {
            for (int stage = 1; stage <= DifficultyCurve.EASY_STAGES; stage++) { jobs.Add((BotSkill.Greedy, set, stage)); }
            // The first releases after a peak: the greedy bot wins them.
            foreach (int release in new[] { 6, 11, 16 }) { jobs.Add((BotSkill.Greedy, set, release)); }
        }
        // A run of consecutive stages of the harsher set, where hazards come in: no stage falls far behind its neighbours.
        for (int stage = 1; stage <= 12; stage++) { jobs.Add((BotSkill.Careful, 2, stage)); }
        var rows = new PlaytestRow[jobs.Count];
        Parallel.For(0, jobs.Count, i =>
        {
            var (bot, set, stage) = jobs[i];
            rows[i] = PlaytestRunner.Run(Content, set, stage, new BotSettings { Skill = bot, Seed = 1000 + set * 100 + stage });
        });

        var rules = DifficultyCurve.Check(PlaytestCommand.CurveStages(rows, Content));
        foreach (var name in new[] { "easy start", "no cliffs", "the careful bot", "releases" })
        {
            var rule = Rule(rules, name);
            Assert.True(rule.Holds, $"{rule.Name}: {rule.Detail}");
        }
    }
}
