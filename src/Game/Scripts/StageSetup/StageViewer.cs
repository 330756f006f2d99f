using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// A designer's look at one stage: assembles stage <see cref="stageId"/> of data set <see cref="dataSet"/>,
/// stands the player's start number at the start of the road, colours the road numbers against it as a run
/// would, and flies a camera slowly along the road, from behind the start to past the win zone, then starts over.
/// </summary>
public class StageViewer : Component
{
    /// <summary>The value a run starts with; road numbers are coloured against it (absorbable or too large).</summary>
    public const int PLAYER_START_NUMBER = 2;

    /// <summary>
    /// The camera moves a fixed step per drawn frame (a sixtieth of a second at <see cref="speed"/>), not by the
    /// clock: at the window's 60 frames per second it is the same, and "--frames N" always shows the same place,
    /// however slowly a machine draws.
    /// </summary>
    public const float FRAME_STEP = 1f / 60f;

    public int stageId = 1;
    public int dataSet;
    /// <summary>Slow enough to read every number on the way (the player runs at 15 and more).</summary>
    public float speed = 10f;
    /// <summary>
    /// Height and distance behind the looked-at point, like the run's chase view: looking down about 32° through
    /// a 60° lens, so in portrait the 14-wide road fills the lower screen, the top of the view reaches down the
    /// road to the win zone, and near digits are seen from the front rather than from above. (Higher, narrower
    /// views keep rows of numbers 5 apart from overlapping a little further out, but show mostly empty road.)
    /// </summary>
    public float height = 14f, back = 9f, lookAhead = 13f;
    public float fieldOfView = 60f;
    /// <summary>Starts just behind the start number, so the first picture shows it with the road ahead.</summary>
    public float startZ = -4f;
    public StageSetup? setup;
    public Camera? viewCamera;
    public StageData? record;
    public CharacterNumber? startNumber;
    /// <summary>Errors logged while the stage was built (a record or table that did not load, an object skipped);
    /// shown on screen over the view, so a damaged stage never looks like an empty one.</summary>
    public readonly List<string> loadErrors = new();
    public Canvas? errorCanvas;
    private float _z;

    /// <summary>Creates the viewer in the active scene and builds its stage at once.</summary>
    public static StageViewer Open(int stage, int dataSet)
    {
        var node = new Node("StageViewer");
        var viewer = node.AddComponent<StageViewer>();
        viewer.stageId = stage;
        viewer.dataSet = dataSet;
        viewer.Build();
        return viewer;
    }

    /// <summary>Stage numbers past the last record loop as in the game; 61..63 are shown as recorded.</summary>
    public static int RecordNumber(int stage) => stage > Const.MAX_LEVEL + 3 ? StageNumberRule.LoadedStageNumber(stage) : stage;

    public void Build()
    {
        loadErrors.Clear();
        Log.MessageReceived += CollectError;
        try
        {
            setup ??= StageSceneBuilder.Build(Node);
            setup.LoadStage(RecordNumber(stageId), dataSet, out record);
            ShowStartNumber();
            // As when a run starts: every road number recolours against the start value (a road without numbers has
            // nobody listening, which is no error of the stage).
            if (Node.FindObjectsOfType<InteractNumber>().Length > 0) { GameEvent.Trigger(Const.INTERACT_NUMBER, PLAYER_START_NUMBER); }
        }
        finally
        {
            Log.MessageReceived -= CollectError;
        }
        SetUpView();
        ShowErrors();
        _z = startZ;
        PlaceCamera();
    }

    private void CollectError(LogMessage m)
    {
        if (m.Level is LogLevel.Error or LogLevel.Exception) { loadErrors.Add(m.Message); }
    }

    /// <summary>A dark red band at the top of the screen listing what went wrong (at most six lines).</summary>
    private void ShowErrors()
    {
        if (errorCanvas is not null) { Node.Destroy(errorCanvas.Node); errorCanvas = null; }
        if (loadErrors.Count == 0) { return; }
        const int MaxLines = 6;
        // Each line is cut: an error may quote a record's text, and the label lays out all of it every frame.
        var lines = loadErrors.Take(MaxLines).Select(ShownText.Line).ToList();
        if (loadErrors.Count > MaxLines) { lines.Add($"... and {loadErrors.Count - MaxLines} more (see the log)"); }
        string title = record is null ? $"STAGE {stageId} COULD NOT BE BUILT" : $"STAGE {stageId} HAS CONTENT ERRORS";
        // About 46 characters fit a line of the 1080-wide canvas at this size; the band grows with the wrapped lines.
        int rows = lines.Sum(l => Math.Max(1, (l.Length + 45) / 46));
        errorCanvas = Ui.Canvas("ViewerErrors", sortingOrder: 100);
        var band = Ui.Panel(errorCanvas, "Band", Anchors.StretchTop, new Vector2(0, 150 + 50 * rows), Color.FromHex("#7A1020").WithAlpha(0.92f));
        Ui.Label(band, "Title", title, 46, Color.white, TextAnchor.UpperLeft, bold: true).Inset(40, 36, 40, 0);
        Ui.Label(band, "Errors", $"data set {dataSet}\n" + string.Join("\n", lines), 38, Color.FromHex("#FFE3E6"), TextAnchor.UpperLeft).Inset(40, 110, 40, 20);
    }

    public override void Update()
    {
        float end = (record?.lastEndPointSegment.Z ?? 0f) + 60f;
        _z += speed * FRAME_STEP;
        if (_z > end) { _z = startZ; }
        PlaceCamera();
    }

    private void PlaceCamera()
    {
        if (viewCamera is null) { return; }
        viewCamera.transform.position = new Vector3(0, height, _z - back);
        viewCamera.transform.LookAt(new Vector3(0, 0, _z + lookAhead));
    }

    /// <summary>The player's number where a run begins (the origin), drawn like the player's own display.</summary>
    private void ShowStartNumber()
    {
        if (startNumber is null)
        {
            var host = Node.AddChild("StartNumber");
            host.transform.localScale = new Vector3(NumberTemplates.NUMBER_SIZE);
            startNumber = NumberTemplates.AddDisplay(host, null);
        }
        startNumber.ChangeNumberModel(PLAYER_START_NUMBER, true, true);
    }

    private void SetUpView()
    {
        if (viewCamera is null)
        {
            var cameraNode = Node.AddChild("ViewerCamera");
            viewCamera = cameraNode.AddComponent<Camera>();
            viewCamera.fieldOfView = fieldOfView;
            viewCamera.farClipPlane = 400f;
            OutdoorLook.AddSun(Node);
        }
        OutdoorLook.ApplySky();
    }
}
