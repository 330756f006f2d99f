using System.Globalization;
using System.Numerics;
using DigitRun.Engine;
using Quillmoren.ScenesManager;

/// <summary>
/// The stage maker screen: opens a stage of any data set through the game's own stage assembly, appends straight
/// road segments, places rows and tables of numbers, saves a fresh record of everything on the road through the
/// save hook, starts a test run and mends stored records. Every input is checked before anything changes; what
/// went wrong is shown beside the field and in the status line.
/// </summary>
public partial class StageMakerController : Controller, IStageMakerHost
{
    public const string STAGEMAKER_SCENE_NAME = "StageMaker";
    /// <summary>Inputs are bounded where a larger value is never a real stage (see <see cref="StageEntryCheck"/>).</summary>
    public const int MAX_STAGE_NUMBER = 9999;
    public const int MAX_AMOUNT = 200;
    public const int MAX_TABLE_SIDE = 50;
    public const float MAX_DISTANCE = 10_000f;
    public const float MAX_OFFSET_X = 50f;

    public InputField? inpStageId, inpStageIdData1, inpStageIdData2;
    public InputField? inpLength, inpDataId, inpObjectName;
    public Dropdown? dropSegment;
    /// <summary>The win type the road ends in and the next save stores (options in <see cref="WinType"/> order).</summary>
    public Dropdown? dropWinType;
    public StageSetup? stageSetup;
    public Text? txtOIS, txtLength;
    public InteractNumber? numberTemplate;
    public InputField? inpAmount, inpNumber, inpStartDis, inpOffsetX, inpOffsetZ, inpRow, inpCol, inpTableWidth, inpBossNumber;
    public StageMakerData? stageMakerData;
    public int stageId;
    public List<SegmentObject> allSegmentObj = new();
    public Vector3 targetPosNextSegment { get; set; }
    public int orderSegmentInStage;

    /// <summary>The status line under the tools: the last action's result or error.</summary>
    public Text? txtStatus;
    /// <summary>The hint label beside each number input.</summary>
    public readonly Dictionary<InputField, Text> hints = new();
    /// <summary>Lines the find tools wrote, newest last (also written to the log).</summary>
    public readonly List<string> findResults = new();
    /// <summary>The status text and whether it reports an error.</summary>
    public string Status { get; private set; } = "";
    public bool StatusIsError { get; private set; }

    private sealed class Open { public StageMakerController? Instance; }

    /// <summary>The open stage maker of this engine, if any.</summary>
    public static StageMakerController? Instance
    {
        get => GameEngine.Current.TryGetService<Open>()?.Instance;
        private set => GameEngine.Current.GetService(static () => new Open()).Instance = value;
    }

    public string StageId => inpStageId?.text ?? "";
    public string StageId1 => inpStageIdData1?.text ?? "";
    public string StageId2 => inpStageIdData2?.text ?? "";

    public override string SceneName() => STAGEMAKER_SCENE_NAME;

    public override void OnDestroy()
    {
        if (Instance == this) { Instance = null; }
        if (GameEngine.Current.TryGetService<IStageMakerHost>() == this) { GameEngine.Current.SetService<IStageMakerHost>(null!); }
    }

    public override void OnActive(object? data)
    {
        Instance = this;
        GameEngine.Current.SetService<IStageMakerHost>(this);
        base.OnActive(data);
        orderSegmentInStage = 0;
        targetPosNextSegment = Vector3.Zero;
        if (data is StageMakerData handOver)
        {
            stageMakerData = handOver;
            stageId = handOver.stageId;
            var input = StageInput(handOver.dataId);
            if (input is not null) { input.SetTextWithoutNotify(stageId.ToString(CultureInfo.InvariantCulture)); }
            OpenStage(stageId, handOver.dataId);
        }
        else
        {
            SetStatus("Empty road: append a segment, place numbers, then save.", false);
            MoveWinZone();
        }
        LoadSegmentTemplates();
        AttachStageInputs();
        UpdateLabels();
    }

    private void OpenStage(int id, int dataId)
    {
        if (stageSetup is null) { return; }
        var errors = new List<string>();
        void Collect(LogMessage m) { if (m.Level >= LogLevel.Error) { errors.Add(m.Message); } }
        Log.MessageReceived += Collect;
        StageData? record;
        try { stageSetup.LoadStage(id, dataId, out record); }
        catch (Exception e)
        {
            // A damaged record shows its error over an empty road rather than closing the tool.
            Log.Error($"stage maker: stage {id} of data set {dataId} could not be opened: {e.Message}");
            errors.Add(e.Message);
            stageSetup.ClearStage();
            stageSetup.currentStageData = null;
            Time.ReleasePause(PauseOwner.StageBuild);
            record = null;
        }
        finally { Log.MessageReceived -= Collect; }
        // The maker edits in a running scene; the build's clock hold must not stay behind after a refused entry.
        if (Time.IsPauseHeld(PauseOwner.StageBuild)) { Time.ReleasePause(PauseOwner.StageBuild); }
        if (record is not null)
        {
            inpBossNumber?.SetTextWithoutNotify(record.BossNumber.ToString(CultureInfo.InvariantCulture));
            dropWinType?.SetValueWithoutNotify((int)record.WinType);
            orderSegmentInStage = stageSetup.allSegmentSpawned.Count;
        }
        if (errors.Count > 0) { SetStatus($"Stage {id} (data set {dataId}): " + string.Join(" | ", errors.Take(3)), true); }
        else if (record is not null) { SetStatus($"Opened {StageNumberRule.RecordPath(id, dataId)}: {record.segDatas.Count} segments, {record.objDatas.Count} objects, {record.WinType}." + LoopNote(id, dataId), false); }
    }

    private void LoadSegmentTemplates()
    {
        allSegmentObj.Clear();
        var names = new List<string>();
        foreach (var template in Resources.LoadAll<SegmentObject>(Const.SEGMENT_OBJECT_PATH))
        {
            allSegmentObj.Add(template);
            names.Add(template.Node.GetComponent<StageObject>()?.KeyName ?? template.Node.name);
        }
        if (dropSegment is null) { return; }
        dropSegment.ClearOptions();
        dropSegment.AddOptions(names);
        int straight = allSegmentObj.FindIndex(s => s.Type == SegmemtType.Straight);
        dropSegment.SetValueWithoutNotify(Math.Max(0, straight));
        dropSegment.RefreshShownValue();
    }

    private void AttachStageInputs()
    {
        for (int set = 0; set <= 2; set++)
        {
            var input = StageInput(set);
            if (input is null) { continue; }
            int dataSet = set;
            input.onSubmit.RemoveAllListeners();
            input.onSubmit.AddListener(_ => OpenFromInput(dataSet));
        }
    }

    /// <summary>Reloads the screen with the stage typed into the input of data set <paramref name="dataSet"/>.</summary>
    public bool OpenFromInput(int dataSet)
    {
        var input = StageInput(dataSet);
        if (input is null || !Field(input).TryInt(1, MAX_STAGE_NUMBER, out int id)) { return Fail("Open: type a stage number first."); }
        Manager.Load(STAGEMAKER_SCENE_NAME, new StageMakerData(id, dataSet));
        return true;
    }

    /// <summary>Appends a straight segment of the typed length where the road ends and moves the win zone behind it.</summary>
    public bool GenerateSegmentObject()
    {
        if (stageSetup is null || dropSegment is null || allSegmentObj.Count == 0) { return Fail("No segment templates."); }
        var template = allSegmentObj[Math.Clamp(dropSegment.value, 0, allSegmentObj.Count - 1)];
        if (template.Type != SegmemtType.Straight) { return Fail($"Only straight segments can be appended; \"{dropSegment.options[dropSegment.value]}\" is {template.Type}."); }
        var field = Field(inpLength);
        if (!field.TryInt(StageRepair.STEP, StageEntryCheck.MAX_SEGMENT_LENGTH, out int length)) { return Fail("Segment not added: " + field.Caption + " " + field.Hint?.text); }
        if (length % StageRepair.STEP != 0) { field.Refuse($"must be a multiple of {StageRepair.STEP}"); return Fail("Segment not added: the length must be a multiple of 10."); }
        if (stageSetup.allSegmentSpawned.Count >= StageEntryCheck.MAX_SEGMENTS) { return Fail($"A stage has at most {StageEntryCheck.MAX_SEGMENTS} segments."); }

        var undo = new MakerAction { kind = MakerAction.Kind.Segment, previousTarget = targetPosNextSegment, previousOrder = orderSegmentInStage };
        var node = Pool.Spawn(template.Node, stageSetup.segmentsParent?.transform);
        node.transform.position = targetPosNextSegment;
        node.transform.rotation = Quaternion.Identity;
        var segment = node.GetComponent<SegmentObject>()!;
        segment.NextSegmentObject = null;
        segment.orderInStage = orderSegmentInStage;
        segment.SetSegmentLength(length);
        if (stageSetup.allSegmentSpawned.Count > 0) { stageSetup.allSegmentSpawned[^1].NextSegmentObject = segment; }
        stageSetup.allSegmentSpawned.Add(segment);

        targetPosNextSegment = segment.EndPivot.transform.position;
        orderSegmentInStage++;
        UpdateLabels();
        MoveWinZone();
        undo.nodes.Add(segment.Node);
        undoStack.Add(undo);
        return Done(Invariant($"Added a straight segment of {length}: the road is now {targetPosNextSegment.Z} long."));
    }

    /// <summary>A row of numbers along the road: amount, value, first z, x and the z step.</summary>
    public bool GenerateNumbers()
    {
        if (!Field(inpAmount).TryInt(1, MAX_AMOUNT, out int count)
            | !Field(inpStartDis).TryInt(0, (int)MAX_DISTANCE, out int start)
            | !Field(inpOffsetX).TryFloat(-MAX_OFFSET_X, MAX_OFFSET_X, out float x)
            | !Field(inpOffsetZ).TryFloat(-MAX_DISTANCE, MAX_DISTANCE, out float step)
            | !NumberValue(out string? value))
        {
            return Fail("Numbers not placed: see the marked fields.");
        }
        if (!RoomFor(count)) { return false; }
        var placed = new List<Node>();
        for (int i = 0; i < count; i++) { placed.Add(PlaceNumber(new Vector3(x, 0, step * i + start), value)); }
        undoStack.Add(new MakerAction { kind = MakerAction.Kind.Placed, nodes = placed });
        return Done($"Placed a row of {count} numbers.");
    }

    /// <summary>A table of numbers: rows along the road, columns spread evenly across the width, centred on the road.</summary>
    public bool GenerateNumbersTable()
    {
        if (!Field(inpStartDis).TryInt(0, (int)MAX_DISTANCE, out int start)
            | !Field(inpRow).TryInt(1, MAX_TABLE_SIDE, out int rows)
            | !Field(inpCol).TryInt(1, MAX_TABLE_SIDE, out int cols)
            | !Field(inpOffsetZ).TryFloat(-MAX_DISTANCE, MAX_DISTANCE, out float step)
            | !Field(inpTableWidth).TryFloat(0, 2 * MAX_OFFSET_X, out float width)
            | !NumberValue(out string? value))
        {
            return Fail("Table not placed: see the marked fields.");
        }
        if (!RoomFor(rows * cols)) { return false; }
        var placed = new List<Node>();
        for (int i = 0; i < rows; i++)
        {
            for (int j = 0; j < cols; j++)
            {
                float cx = TableColumnX(width, cols, j);
                placed.Add(PlaceNumber(new Vector3(cx, 0, step * i + start), value));
            }
        }
        undoStack.Add(new MakerAction { kind = MakerAction.Kind.Placed, nodes = placed });
        return Done($"Placed a table of {rows} × {cols} numbers.");
    }

    /// <summary>Column <paramref name="j"/> of <paramref name="cols"/> spread over <paramref name="width"/>, centred on x = 0.</summary>
    public static float TableColumnX(float width, int cols, int j) => width / cols * j - (width * 0.5f - width / cols * 0.5f);

    /// <summary>
    /// Saves everything on the road as a fresh record: stage number from the first stage input that holds one,
    /// level name from that number, data set <paramref name="dataId"/>. The opened record stays as it was until
    /// the save hook has stored the new one.
    /// </summary>
    public bool SaveStage(int dataId)
    {
        if (stageSetup is null) { return Fail("No stage assembly."); }
        if (string.IsNullOrWhiteSpace(StageId) && string.IsNullOrWhiteSpace(StageId1) && string.IsNullOrWhiteSpace(StageId2))
        {
            Log.Error("StageId null or empty");
            return Fail("StageId null or empty: type the stage number to save as.");
        }
        if (!FirstStageNumber(out int number, out _)) { return Fail("Not saved: no stage input holds a stage number (1 to 9999)."); }
        int boss = 0;
        if (inpBossNumber is not null && Field(inpBossNumber).Text.Length > 0 && !Field(inpBossNumber).TryInt(0, 1_000_000_000, out boss))
        {
            return Fail("Not saved: the boss number is not a whole number.");
        }
        var header = new StageData
        {
            StageId = number,
            LevelName = string.Format(CultureInfo.InvariantCulture, "Stage_{0}_Data", number),
            lastEndPointSegment = targetPosNextSegment,
            BossNumber = boss,
            WinType = stageSetup.currentStageData?.WinType ?? WinType.BreakWall,
        };
        var record = StageExporter.Export(stageSetup, header);
        var hook = StageSetup.onSave;
        string target = StageNumberRule.RecordPath(number, dataId);
        if (hook is null)
        {
            Log.Error($"stage maker: {target} was not saved: nothing stores records (no save hook is subscribed)");
            return Fail($"Not saved: nothing stores records here (no save hook). {target} is unchanged.");
        }
        try { hook(record, dataId); }
        catch (Exception e)
        {
            Log.Error($"stage maker: saving {target} failed: {e.Message}");
            return Fail($"Save failed, {target} is unchanged: {e.Message}");
        }
        stageSetup.currentStageData = record;
        string where = StageRecordFiles.Current?.LastPath ?? target;
        // The status line holds four lines: a note on the loop takes the place of the file's full path (the log has it).
        string note = LoopNote(number, dataId);
        string saved = Invariant($"Saved {target} ({record.segDatas.Count} segments, {record.objDatas.Count} objects, length {record.lastEndPointSegment.Z})");
        if (note.Length > 0) { Log.Info("stage maker: saved to " + where); }
        return Done(note.Length > 0 ? saved + "." + note : saved + " to " + where);
    }

    /// <summary>
    /// Plays the stored record of the first stage input that holds a number, in that input's data set: the record
    /// of that number itself, also beyond 60 (where the game's stage of the number loads another record).
    /// </summary>
    public bool OnPlayButton()
    {
        if (!FirstStageNumber(out int number, out int dataSet)) { return Fail("Test run: type a stage number (and save the stage) first."); }
        Manager.Load("PreGamePlay", new StageMakerData(number, dataSet) { exactRecord = true });
        return true;
    }

    /// <summary>
    /// For a number beyond 60: which stored record the game's stage of that number plays (the stages loop over
    /// records 4 to 63), since the player never reaches the record saved under that number by playing on.
    /// </summary>
    public static string LoopNote(int number, int dataSet)
    {
        int loaded = StageNumberRule.LoadedStageNumber(number);
        if (loaded == number) { return ""; }
        return string.Format(CultureInfo.InvariantCulture, " In the game, stage {0} plays {1} (stages loop past {2}); TEST RUN plays this record.",
            number, StageNumberRule.RecordPath(loaded, dataSet), Const.MAX_LEVEL);
    }

    public void ResetScene() => Manager.Load(STAGEMAKER_SCENE_NAME);

    /// <summary>Lists the stages of the typed data set that use the selected segment template.</summary>
    public bool FindStagesHasSegment()
    {
        if (dropSegment is null || dropSegment.options.Count == 0) { return Fail("No segment templates."); }
        string name = dropSegment.options[dropSegment.value];
        return Find(name, record => record.segDatas);
    }

    /// <summary>Lists the stages of the typed data set that hold the typed object key name.</summary>
    public bool FindStagesHasObject()
    {
        var field = Field(inpObjectName);
        if (field.IsEmpty) { field.Refuse("type an object key name"); return Fail("Find: no object name."); }
        field.ClearHint();
        return Find(field.Text, record => record.objDatas);
    }

    private bool Find(string name, Func<StageData, List<StageObjectData>> list)
    {
        if (!Field(inpDataId).TryInt(0, 2, out int dataSet)) { return Fail("Find: the data set must be 0, 1 or 2."); }
        findResults.Clear();
        foreach (var record in GameDataController.GetAllStageDatasById(dataSet))
        {
            foreach (var entry in list(record))
            {
                if (entry.KeyName == name) { findResults.Add(record.LevelName); Log.Info(ShownText.Name(record.LevelName)); }
            }
        }
        var distinct = findResults.Distinct().ToList();
        string shown = distinct.Count == 0 ? "none" : string.Join(", ", distinct.Take(12)) + (distinct.Count > 12 ? $" and {distinct.Count - 12} more" : "");
        return Done($"\"{name}\" in data set {dataSet}: {distinct.Count} stages ({findResults.Count} entries): {shown}");
    }

    /// <summary>
    /// Mends every stored record of the three data sets whose straight segments are not whole road pieces
    /// long, and stores each mended record through the save hook.
    /// </summary>
    public bool FindAndFixStagesHasRoadNotDivisibleByTen()
    {
        var hook = StageSetup.onSave;
        if (hook is null)
        {
            Log.Error("stage maker: the road repair needs a save hook to store what it mends; none is subscribed");
            return Fail("Repair not run: nothing stores records here (no save hook).");
        }
        int mended = 0, failed = 0;
        for (int dataSet = 0; dataSet <= 2; dataSet++)
        {
            foreach (var record in GameDataController.GetAllStageDatasById(dataSet))
            {
                if (StageRepair.RepairRoadLengths(record) == 0) { continue; }
                Log.Info($"{dataSet} / {ShownText.Name(record.LevelName)}");
                try { hook(record, dataSet); mended++; }
                catch (Exception e) { failed++; Log.Error($"stage maker: {dataSet} / {ShownText.Name(record.LevelName)} was not stored: {ShownText.Line(e.Message)}"); }
            }
        }
        if (failed > 0) { return Fail($"Road repair: {mended} records mended, {failed} could not be stored (see the log)."); }
        return Done(mended == 0 ? "Road repair: every straight road is a multiple of 10." : $"Road repair: {mended} records mended and stored.");
    }

    /// <summary>The stage number of the first stage input that parses, and its data set.</summary>
    private bool FirstStageNumber(out int number, out int dataSet)
    {
        for (dataSet = 0; dataSet <= 2; dataSet++)
        {
            var input = StageInput(dataSet);
            if (input is null || input.text.Trim().Length == 0) { continue; }
            if (Field(input).TryInt(1, MAX_STAGE_NUMBER, out number)) { return true; }
        }
        number = 0;
        dataSet = 0;
        return false;
    }

    private InputField? StageInput(int dataSet) => dataSet switch { 0 => inpStageId, 1 => inpStageIdData1, 2 => inpStageIdData2, _ => null };

    /// <summary>The data string for generated numbers: the typed non-zero value, or null to keep the template's.</summary>
    private bool NumberValue(out string? value)
    {
        value = null;
        var field = Field(inpNumber);
        if (field.IsEmpty) { field.ClearHint(); return true; }
        if (!field.TryInt(-1_000_000, 1_000_000, out int n)) { return false; }
        if (n != 0) { value = n.ToString(CultureInfo.InvariantCulture); }
        return true;
    }

    private bool RoomFor(int count)
    {
        int objects = stageSetup?.stageObjects.Count ?? 0;
        if (objects + count <= StageEntryCheck.MAX_OBJECTS) { return true; }
        return Fail($"A stage holds at most {StageEntryCheck.MAX_OBJECTS} objects; it has {objects}.");
    }

    /// <summary>A road number from the pool at a world position, recorded among the stage's objects.</summary>
    public Node PlaceNumber(Vector3 position, string? value)
    {
        var template = TemplateRoot(numberTemplate) ?? User.GetStageObjectByKeyName(StageKeys.NUMBER).Node;
        var node = Pool.Spawn(template, stageSetup?.objectsParent?.transform);
        var stageObject = node.GetComponent<StageObject>()!;
        // Without a typed value the number keeps the template's own.
        string templateValue = template.GetComponentInChildren<InteractNumber>(true)?.ExportData() ?? "";
        stageObject.Setup(new StageObjectData
        {
            KeyName = stageObject.KeyName,
            localPosition = position,
            localScale = node.transform.localScale,
            data = value ?? templateValue,
        });
        node.transform.position = position;
        stageSetup?.stageObjects.Add(stageObject);
        return node;
    }

    /// <summary>The template node holding the number's placement (its <see cref="StageObject"/>), at or above the number.</summary>
    private static Node? TemplateRoot(InteractNumber? number)
    {
        for (var n = number?.Node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<StageObject>() is not null) { return n; }
        }
        return null;
    }

    /// <summary>The win type the road ends in now and the next save stores: the opened record's, or the one chosen.</summary>
    public WinType ChosenWinType => stageSetup?.currentStageData?.WinType ?? WinType.BreakWall;

    /// <summary>Chooses how the stage is won (a new stage as well as an opened one): the road's end shows that win zone, the next save stores it.</summary>
    public bool SetWinType(WinType type)
    {
        if (stageSetup is null) { return Fail("No stage assembly."); }
        if (!Enum.IsDefined(type)) { return Fail($"No win type {(int)type}."); }
        stageSetup.currentStageData ??= new StageData();
        stageSetup.currentStageData.WinType = type;
        dropWinType?.SetValueWithoutNotify((int)type);
        MoveWinZone();
        return Done($"Win type {type}: the road ends in its win zone and the next save stores it.");
    }

    /// <summary>Puts the win zone and the main road's end where the next segment would start.</summary>
    internal void MoveWinZone()
    {
        if (stageSetup is null) { return; }
        stageSetup.currentStageData ??= new StageData { WinType = WinType.BreakWall };
        stageSetup.SwitchWinSegment();
        var zone = stageSetup.WinSegment;
        if (zone is null) { return; }
        zone.transform.position = targetPosNextSegment;
        stageSetup.segmentPoints.Clear();
        stageSetup.segmentPoints.Add(Vector3.Zero);
        stageSetup.segmentPoints.Add(zone.transform.position);
        stageSetup.mainSpline?.SetPoints(stageSetup.segmentPoints);
    }

    internal void UpdateLabels()
    {
        if (txtOIS is not null) { txtOIS.text = string.Format(CultureInfo.InvariantCulture, "OIS: {0}", orderSegmentInStage); }
        if (txtLength is not null) { txtLength.text = string.Format(CultureInfo.InvariantCulture, "Length: {0}", targetPosNextSegment.Z); }
    }


    public MakerField Field(InputField? input)
    {
        if (input is null) { throw new InvalidOperationException("the stage maker's input is not built"); }
        hints.TryGetValue(input, out var hint);
        return new MakerField(input.Node.name, input, hint);
    }

    internal bool Done(string message) { SetStatus(message, false); return true; }

    internal bool Fail(string message) { SetStatus(message, true); return false; }

    private void SetStatus(string message, bool error)
    {
        Status = message;
        StatusIsError = error;
        if (error) { Log.Warning("stage maker: " + message); } else { Log.Info("stage maker: " + message); }
        if (txtStatus is not null)
        {
            txtStatus.text = message;
            txtStatus.color = error ? Color.FromHex("#FF8A8A") : Color.FromHex("#B8F5C8");
        }
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
