using DigitRun.Engine;

namespace DigitRun.Game.Tests;

public class GeneratedContentTests
{
    [Fact]
    public void Every_record_of_the_three_data_sets_loads_assembles_and_passes_the_validator()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var problems = StageValidator.ValidateAll();
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(30)));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(45, 2)]
    [InlineData(63, 1)]
    public void A_generated_record_assembles_and_exports_to_the_same_text(int stage, int dataId)
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var setup = StageSceneBuilder.Build();
        setup.LoadStage(stage, dataId, out var record);
        string stored = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", StageNumberRule.RecordPath(stage, dataId) + ".json"));

        // The comparison is character for character, so a change in number format, property order
        // or entry order on either the load or the export side fails here even if the values
        // agree.
        Assert.Equal(stored, StageRecords.ToText(StageExporter.Export(setup, record!)));
    }

    /// <summary>
    /// Readability of the generated stages from the chase view: distinct rows of numbers stand at least 10 apart
    /// along the road, and the numbers of one row stand side by side with road between them (drawn widths from
    /// the display's size bands; places are rounded to 0.1, hence the small tolerance). Measured in road units on
    /// the assembled road, so rows on a bend count as on a straight road.
    /// </summary>
    [Fact]
    public void Generated_rows_of_numbers_stand_apart_along_the_road_and_side_by_side_across_it()
    {
        using var engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        var setup = StageSceneBuilder.Build();
        var curve = NumberCurves.CreateSpeedModifyCurve();
        float pitch = new CharacterNumber().numberModelWidth;
        float Width(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture).Length * pitch
            * CharacterNumber.BandScale(v, curve.Evaluate(v / 1500f)) * NumberTemplates.NUMBER_SIZE;
        var problems = new List<string>();
        int bent = 0;
        for (int dataId = 0; dataId <= 2; dataId++)
        {
            for (int stage = 1; stage <= Const.MAX_LEVEL + 3; stage++)
            {
                string path = StageNumberRule.RecordPath(stage, dataId);
                setup.LoadStage(stage, dataId, out var record);
                Assert.NotNull(record);
                if (setup.allSegmentSpawned.Any(s => s.Type == SegmemtType.Curved)) { bent++; }
                var road = setup.mainSpline!;
                var placed = record!.objDatas.Where(o => o.KeyName == StageKeys.NUMBER)
                    .Select(o => (value: int.Parse(o.data, System.Globalization.CultureInfo.InvariantCulture), place: RoadPlace.Of(road, o.localPosition)))
                    .ToList();
                // Numbers of one row stand within half a unit along the road of each other (on a bend their places
                // across the road are measured from slightly different points of the road's middle).
                var rows = new List<(float Key, List<(int value, (float along, float across) place)> Numbers)>();
                foreach (var n in placed.OrderBy(n => n.place.along))
                {
                    if (rows.Count > 0 && n.place.along - rows[^1].Key <= 0.5f) { rows[^1].Numbers.Add(n); }
                    else { rows.Add((n.place.along, new List<(int, (float, float))> { n })); }
                }
                for (int i = 0; i < rows.Count; i++)
                {
                    // Along the drawn road, which follows the generator's bends to about a hundredth of their length.
                    if (i > 0 && rows[i].Key - rows[i - 1].Key < 10f - 0.15f) { problems.Add($"{path}: rows at {rows[i - 1].Key} and {rows[i].Key} along the road"); }
                    var row = rows[i].Numbers.OrderBy(n => n.place.across).ToList();
                    for (int j = 1; j < row.Count; j++)
                    {
                        float gap = row[j].place.across - row[j - 1].place.across - (Width(row[j].value) + Width(row[j - 1].value)) / 2f;
                        if (gap < 1f - 0.11f) { problems.Add($"{path}: numbers {row[j - 1].value} and {row[j].value} at {rows[i].Key} along are {gap:0.00} apart"); }
                    }
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(30)));
        // Most stages after the first few bend (the first three never do).
        Assert.InRange(bent, 3 * 40, 3 * 60);
    }

    [Theory]
    [InlineData("")]
    [InlineData("de-DE")] // a decimal comma must not change the report
    public void The_validator_reports_a_record_whose_road_has_a_gap_and_an_object_off_the_road(string culture)
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        // The culture outlives the call on this thread, so it is put back in a finally block even
        // when an assertion fails.
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo(culture);
        try { ReportsGapAndStrayObject(); }
        finally { System.Globalization.CultureInfo.CurrentCulture = before; }
    }

    private static void ReportsGapAndStrayObject()
    {
        using var f = new StageFixture();
        var record = StageFixture.Record(9, StageFixture.Object("probe", 9, 20));
        // Three faults in one record: segment 1 is moved to z 40, a straight of length 25 is
        // added, and the probe stands at x 9. They are set before Write because the validator
        // reads the stored record.
        record.segDatas[1].localPosition = new System.Numerics.Vector3(0, 0, 40);
        record.segDatas.Add(new StageObjectData { KeyName = "straight", localPosition = new System.Numerics.Vector3(0, 0, 90), data = "{\"segmentLength\":25}" });
        f.Write(record);
        var problems = new StageValidator(f.Setup).Validate(9, 0);

        Assert.Contains(problems, p => p.Contains("segment 1 begins at"));
        // The one length of 25 must give two separate messages, this and the next.
        Assert.Contains(problems, p => p.Contains("straight length 25 is not a multiple of 10"));
        Assert.Contains(problems, p => p.Contains("SegmentLength not divisible by 10"));
        // The coordinates are whole, so the separators are what a culture could alter here:
        // Vector3 takes them from the current culture by default, and German would give <9. 0.
        // 20>.
        Assert.Contains(problems, p => p.Contains("\"probe\" at <9, 0, 20>: does not stand on the road"));
    }
}
