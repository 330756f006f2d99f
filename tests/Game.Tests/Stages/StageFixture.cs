/*
 * Gives the stage tests an isolated place to build stages in: an engine that reads from its own
 * temporary folder, a StageSetup wired by hand, and probe components that record how they were set
 * up. A test creates a StageFixture, writes records with Write, calls Setup.LoadStage, and then
 * inspects the probes, the lists on Setup or the log. The clock probes report to one list held as
 * an engine service, which the fixture exposes as Seen.
 */
using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Game.Tests;

/// <summary>Records the clock's time scale at the moment its object was set up.</summary>
public sealed class ClockProbe : Component, IStageSetupObject
{
    public sealed class Log { public readonly List<(string key, float timeScale)> Seen = new(); }

    public string Data = "";

    public void Setup(string data)
    {
        Data = data;
        // The clock is read during the call because it is running again once the load has ended.
        // The factory lets either this probe or StageFixture.Seen ask first; both ask for the same
        // type and so share one list.
        GameEngine.Current.GetService(static () => new Log()).Seen.Add((Node.name, Time.timeScale));
    }

    public string ExportData() => Data;
}

/// <summary>A data string that must be an integer, like a number's or a wall's.</summary>
public sealed class IntegerSetup : Component, IStageSetupObject
{
    public int Value;
    /// <summary>
    /// Throws a FormatException on text such as "twelve", which gives a test one object whose setup
    /// fails.
    /// </summary>
    public void Setup(string data) => Value = int.Parse(data, System.Globalization.CultureInfo.InvariantCulture);
    public string ExportData() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// The override does not call the base, so the zone only counts calls and keeps the last arguments.
/// </summary>
public sealed class ProbeBreakZone : WinSegmentController
{
    public int SetupCalls, Boss, Stage;
    public override void Setup(int bossNumber, int stageId) { SetupCalls++; Boss = bossNumber; Stage = stageId; }
}

public sealed class ProbeSlopeZone : WinSegmentSlopeController
{
    public int SetupCalls;
    public override void Setup(int bossNumber, int stageId) => SetupCalls++;
}

public sealed class ProbeBossZone : WinSegmentBossController
{
    public int SetupCalls;
    public override void Setup(int bossNumber, int stageId) => SetupCalls++;
}

/// <summary>
/// A headless engine whose content folder is a fresh temporary directory, with the real road templates and
/// small probe templates, and a stage setup wired like the play scene's (probe win zones).
/// </summary>
public sealed class StageFixture : IDisposable
{
    public readonly GameEngine Engine;
    public readonly string ContentRoot;
    public readonly StageSetup Setup;
    public List<(string key, float timeScale)> Seen => Engine.GetService(static () => new ClockProbe.Log()).Seen;
    public readonly ProbeBreakZone Break;
    public readonly ProbeSlopeZone Slope;
    public readonly ProbeBossZone Boss;

    public StageFixture()
    {
        // The random part of the name keeps fixtures from reading each other's records. The folder
        // is made before the engine that takes it as its content root.
        ContentRoot = Path.Combine(Path.GetTempPath(), "digitrun-stages-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(ContentRoot);
        Engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false, ContentRoot = ContentRoot });
        GameTemplates.RegisterAll();
        foreach (var key in new[] { "saw", "probe" }) { RegisterProbe(key); }
        var integer = TemplateParts.StageObjectRoot("integer");
        integer.AddComponent<IntegerSetup>();
        // The factory returns the one template built above, so every spawn under this key has the
        // same source and its pool count can be looked up by key.
        GameTemplates.RegisterStageObject("integer", () => integer);

        var root = new Node("Stage");
        Setup = root.AddComponent<StageSetup>();
        Setup.segmentsParent = root.AddChild("Segments");
        Setup.objectsParent = root.AddChild("Objects");
        Setup.mainSpline = root.AddChild("Main").AddComponent<SplinePath>();
        Break = root.AddChild("Break").AddComponent<ProbeBreakZone>();
        Slope = root.AddChild("Slope").AddComponent<ProbeSlopeZone>();
        Boss = root.AddChild("Boss").AddComponent<ProbeBossZone>();
        Setup.winSegmentBreak = Break;
        Setup.winSegmentSlope = Slope;
        Setup.winSegmentBoss = Boss;
    }

    private void RegisterProbe(string key)
    {
        // Built once for each call, so "saw" and "probe" have separate templates.
        var template = TemplateParts.StageObjectRoot(key);
        template.AddComponent<ClockProbe>();
        GameTemplates.RegisterStageObject(key, () => template);
    }

    /// <summary>Writes a record as the content file of its stage and data set.</summary>
    public void Write(StageData record, int dataId = 0)
    {
        // The record path contains a folder, for example StageDatas1/Stage_3_Data for stage 3 in
        // set 1, so that folder has to be created before the file is written.
        var file = Path.Combine(ContentRoot, StageNumberRule.RecordPath(record.StageId, dataId) + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, StageRecords.ToText(record));
    }

    /// <summary>
    /// The z goes only into the placement. EndPoint is measured from the segment's own start, so it
    /// depends on the length alone.
    /// </summary>
    public static StageObjectData Straight(float z, int length, int order) => new()
    {
        KeyName = StageKeys.STRAIGHT_SEGMENT,
        localPosition = new Vector3(0, 0, z),
        data = Json.Serialize(new SegmentData { EndPoint = new Vector3(0, 0, length), segmentLength = length, orderInStage = order }),
    };

    public static StageObjectData Object(string key, float x, float z, string data = "") =>
        new() { KeyName = key, localPosition = new Vector3(x, 0, z), data = data };

    /// <summary>A record with two straight segments (30 + 50) and the given objects.</summary>
    public static StageData Record(int id, params StageObjectData[] objects)
    {
        var record = new StageData { StageId = id, LevelName = $"Stage_{id}_Data", lastEndPointSegment = new Vector3(0, 0, 80) };
        // The second segment must start where the first ends, at 30. The two then reach 30 + 50 =
        // 80, the value stored as the last end point.
        record.segDatas.Add(Straight(0, 30, 0));
        record.segDatas.Add(Straight(30, 50, 1));
        record.objDatas.AddRange(objects);
        return record;
    }

    public void Dispose()
    {
        Engine.Dispose();
        // A folder that cannot be deleted because a file is still in use is left behind rather
        // than failing the test.
        try { Directory.Delete(ContentRoot, true); } catch (IOException) { }
    }
}
