/*
 * Builds a level-editing screen in code and wires its pieces to one controller, which acts as the
 * hub. Build makes the controller first, then the world and camera view, then the canvas, and
 * activates the root last. BuildPanel stores the inputs, dropdowns and changing labels in the
 * controller's fields, and the buttons call back into it. The view reads the controller's
 * selection and road end, and the clear surface behind the panel holds the view. Layout runs
 * downwards: Section returns the y of the next box, while Cell, Caption2 and Button place controls
 * inside a box.
 */
using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// The "StageMaker" scene: the stage assembly with a designer's camera over the road, and a tools panel down
/// the left side of the window (stage inputs and save buttons, the road, numbers, the find and repair tools,
/// a status line). The panel is laid out on a landscape canvas so it sits beside the 3D view, not over it.
/// </summary>
public static class StageMakerScene
{
    public static readonly Color PanelColor = Color.FromHex("#1E2133").WithAlpha(0.96f);
    public static readonly Color SectionColor = Color.FromHex("#2A2E45");
    public static readonly Color Caption = Color.FromHex("#AEB4D0");
    public static readonly Color HintColor = Color.FromHex("#FF8A8A");
    public const float PanelWidth = 760;
    /// <summary>
    /// CellHeight is the sum of what Cell stacks: 30 down to the input, FieldHeight 54, a gap of 2
    /// and a hint 26 high, which makes 112. Raise it together with FieldHeight, or the hints run
    /// into the row below.
    /// </summary>
    private const float Pad = 24, CellHeight = 112, FieldHeight = 54, Font = 28;

    public static void Register() => SceneRegistry.Register(StageMakerController.STAGEMAKER_SCENE_NAME, Build);

    public static void Build(Scene scene)
    {
        var root = FrameStyle.BeginScreen("StageMakerController");
        var controller = root.AddComponent<StageMakerController>();
        var world = root.AddChild("World");
        controller.stageSetup = StageSceneBuilder.Build(world);
        // Stays null, with no message from here, when the resource does not load or holds no
        // InteractNumber.
        controller.numberTemplate = Resources.Load<Node>(StageTemplates.Object(StageKeys.NUMBER))?.GetComponentInChildren<InteractNumber>(true);
        var view = world.AddChild("MakerView").AddComponent<StageMakerView>();
        // The view needs this link for undo, delete and the selection frame, and for its travel
        // limit, which follows the controller's next segment position. Without it the camera still
        // moves, but only up to z 60.
        view.controller = controller;
        OutdoorLook.AddSun(world);
        // The designer's camera looks along more of the road than the play camera, so the fog starts further away.
        OutdoorLook.ApplySky(fogStart: 90f, fogEnd: 260f);
        RoadTemplates.AddStartApron(world, pieces: 2);

        var canvas = FrameStyle.ScreenCanvas(root);
        // Sizes and positions in BuildPanel are in these 1920 × 1080 units, so the 760 wide panel
        // takes about 40% of the reference width.
        canvas.referenceResolution = new Vector2(1920, 1080);
        // The surface is added before the panel because later children of a canvas lie on top. In
        // the other order this full-size clear image would cover the tools.
        var surface = Ui.Fill(canvas, "ViewSurface", Color.clear);
        surface.Node.AddComponent(new MakerViewSurface { view = view });
        BuildPanel(canvas, controller);
        // Activation comes after all the wiring, so components that start with the root find their
        // references already set.
        root.SetActive(true);
    }

    private static void BuildPanel(Canvas canvas, StageMakerController c)
    {
        var panel = Ui.Panel(canvas, "Tools", Anchors.StretchLeft, new Vector2(PanelWidth, 0), PanelColor);
        // With the x pivot at 0 the panel grows rightwards from the window's left edge; at 0.5
        // half of it, 380 units, would lie outside. The height of 0 is relative to the stretched
        // anchors, so it means full height.
        panel.rectTransform.pivot = new Vector2(0, 0.5f);
        Ui.Label(panel, "Title", "STAGE MAKER", 40, Color.white, TextAnchor.MiddleLeft, Anchors.TopLeft, new Vector2(500, 60), bold: true)
            .Pivot(0, 1).At(Pad, -18);
        // A running distance from the panel's top, counted downwards and negated wherever it is
        // passed to At. It starts at 90 to clear the title, which ends at 18 + 60 = 78.
        float y = 90;

        // Stage: which record, saving and playing it.
        y = Section(panel, "STAGE", y, 3 * CellHeight + 40, out var stage);
        // Three equal columns in a 712 wide box: margins of 20 at both sides and two gaps of 20
        // take 80, leaving 632 / 3, about 210.7 each. An input takes 90 less than its column,
        // which leaves room for a gap of 10 and the 80 wide Open button.
        float third = (PanelWidth - 2 * Pad - 80) / 3;
        c.inpStageId = Cell(stage, c, "InpStageId", "Stage of data set 0", 20, 40, third - 90);
        c.inpStageIdData1 = Cell(stage, c, "InpStageIdData1", "Stage of data set 1", 20 + third + 20, 40, third - 90);
        c.inpStageIdData2 = Cell(stage, c, "InpStageIdData2", "Stage of data set 2", 20 + 2 * (third + 20), 40, third - 90);
        for (int set = 0; set <= 2; set++)
        {
            // The lambda needs its own copy, because a for loop has a single variable shared by
            // its closures. Capturing set directly would make every button pass 3, the value after
            // the loop ends.
            int s = set;
            Button(stage, $"Open{set}", "Open", 20 + set * (third + 20) + third - 80, 40 + 30, 80, FrameStyle.Blue, () => c.OpenFromInput(s));
        }
        float row2 = 40 + CellHeight;
        Ui.Label(stage, "SaveCaption", "Save to data set", 24, Caption, TextAnchor.MiddleLeft, Anchors.TopLeft, new Vector2(300, 30)).Pivot(0, 1).At(20, -row2);
        for (int set = 0; set <= 2; set++)
        {
            int s = set;
            Button(stage, $"Save{set}", $"SAVE {set}", 20 + set * 130, row2 + 32, 120, FrameStyle.Green, () => c.SaveStage(s));
        }
        Button(stage, "TestRun", "TEST RUN", 430, row2 + 32, 150, FrameStyle.Orange, () => c.OnPlayButton());
        Button(stage, "Reset", "RESET", 590, row2 + 32, 122, FrameStyle.Red, c.ResetScene);
        c.inpBossNumber = Cell(stage, c, "InpBossNumber", "Boss number", 20, row2 + CellHeight, 200);
        Caption2(stage, "Win type", 240, row2 + CellHeight);
        // The option index doubles as the enum value, both for the starting choice and in the
        // listener's cast. That holds only while WinType's values run 0, 1, 2 and so on without
        // gaps.
        c.dropWinType = Ui.Dropdown(stage, "DropWinType", new Vector2(230, FieldHeight), Enum.GetNames<WinType>(), (int)WinType.BreakWall, Font, Anchors.TopLeft);
        c.dropWinType.Pivot(0, 1).At(240, -(row2 + CellHeight + 30));
        // Added after the dropdown has its starting index, so creating the list does not call
        // SetWinType.
        c.dropWinType.onValueChanged.AddListener(v => c.SetWinType((WinType)v));

        // Road: append straight segments.
        y = Section(panel, "ROAD", y, CellHeight + 90, out var road);
        Caption2(road, "Segment", 20, 40);
        // Created with no options; they have to be supplied through c.dropSegment before a segment
        // can be picked.
        c.dropSegment = Ui.Dropdown(road, "DropSegment", new Vector2(230, FieldHeight), Array.Empty<string>(), 0, Font, Anchors.TopLeft);
        c.dropSegment.Pivot(0, 1).At(20, -70);
        c.inpLength = Cell(road, c, "InpLength", "Length (multiple of 10)", 270, 40, 200);
        Button(road, "AddSegment", "APPEND", 490, 70, 160, FrameStyle.Blue, () => c.GenerateSegmentObject());
        c.txtOIS = Ui.Label(road, "TxtOIS", "OIS: 0", 30, Color.white, TextAnchor.MiddleLeft, Anchors.TopLeft, new Vector2(220, 40), bold: true).Pivot(0, 1).At(20, -(40 + CellHeight));
        c.txtLength = Ui.Label(road, "TxtLength", "Length: 0", 30, Color.white, TextAnchor.MiddleLeft, Anchors.TopLeft, new Vector2(300, 40), bold: true).Pivot(0, 1).At(270, -(40 + CellHeight));

        // Numbers: rows and tables.
        y = Section(panel, "NUMBERS", y, 2 * CellHeight + 50, out var numbers);
        // Columns step by 135, the input width plus a gap of 15, so the fifth input ends at 20 +
        // 540 + 120 = 680, inside the 712 wide box.
        float w = 120;
        c.inpAmount = Cell(numbers, c, "InpAmount", "Amount", 20, 40, w);
        c.inpNumber = Cell(numbers, c, "InpNumber", "Value", 20 + 135, 40, w);
        c.inpStartDis = Cell(numbers, c, "InpStartDis", "Start z", 20 + 270, 40, w);
        c.inpOffsetX = Cell(numbers, c, "InpOffsetX", "Offset x", 20 + 405, 40, w);
        c.inpOffsetZ = Cell(numbers, c, "InpOffsetZ", "Step z", 20 + 540, 40, w);
        float row = 40 + CellHeight;
        c.inpRow = Cell(numbers, c, "InpRow", "Rows", 20, row, w);
        c.inpCol = Cell(numbers, c, "InpCol", "Columns", 20 + 135, row, w);
        c.inpTableWidth = Cell(numbers, c, "InpTableWidth", "Table width", 20 + 270, row, w);
        Button(numbers, "PlaceRow", "PLACE ROW", 425, row + 30, 138, FrameStyle.Teal, () => c.GenerateNumbers(), 21);
        Button(numbers, "PlaceTable", "PLACE TABLE", 572, row + 30, 140, FrameStyle.Teal, () => c.GenerateNumbersTable(), 21);

        // Find and repair over every stored record.
        y = Section(panel, "FIND AND REPAIR", y, CellHeight + 100, out var find);
        c.inpDataId = Cell(find, c, "InpDataId", "Data set (0, 1, 2)", 20, 40, 170);
        c.inpObjectName = Cell(find, c, "InpObjectName", "Object key name", 220, 40, 220);
        Button(find, "FindSegment", "FIND SEGMENT", 20, 40 + CellHeight, 210, FrameStyle.Purple, () => c.FindStagesHasSegment());
        Button(find, "FindObject", "FIND OBJECT", 240, 40 + CellHeight, 200, FrameStyle.Purple, () => c.FindStagesHasObject());
        Button(find, "FixRoads", "FIX ROADS ÷ 10", 450, 40 + CellHeight, 262, FrameStyle.Orange, () => c.FindAndFixStagesHasRoadNotDivisibleByTen());

        // Must follow the last Cell call: Defaults skips a field that is still null, which would
        // leave that input empty without any error.
        Defaults(c);
        c.txtStatus = Ui.Label(panel, "TxtStatus", "", 26, Color.FromHex("#B8F5C8"), TextAnchor.UpperLeft, Anchors.TopLeft, new Vector2(PanelWidth - 2 * Pad, 150));
        c.txtStatus.wrap = true;
        c.txtStatus.Pivot(0, 1).At(Pad, -y);
        c.txtSelected = Ui.Label(panel, "TxtSelected", "Click a number or object on the road to select it.", 24, FrameStyle.Yellow, TextAnchor.UpperLeft, Anchors.TopLeft, new Vector2(PanelWidth - 2 * Pad, 70));
        c.txtSelected.wrap = true;
        c.txtSelected.Pivot(0, 1).At(Pad, -(y + 160));
        Ui.Label(panel, "Keys", "W/S or Up/Down: along the road · A/D: zoom · Ctrl+Z: undo · Delete: remove", 22, Caption, TextAnchor.MiddleLeft, Anchors.BottomLeft, new Vector2(PanelWidth - 2 * Pad, 40))
            .Pivot(0, 0).At(Pad, 14);
    }

    /// <summary>Starting values a designer usually wants: a 50 road, a row of five 1s every 10 from z 20, a 3 × 3 table 6 wide.</summary>
    private static void Defaults(StageMakerController c)
    {
        // Sets the text without raising the change event, so filling in the defaults does not
        // count as the designer's typing.
        void Set(InputField? f, string v) => f?.SetTextWithoutNotify(v);
        Set(c.inpLength, "50");
        Set(c.inpAmount, "5"); Set(c.inpNumber, "1"); Set(c.inpStartDis, "20"); Set(c.inpOffsetX, "0"); Set(c.inpOffsetZ, "10");
        Set(c.inpRow, "3"); Set(c.inpCol, "3"); Set(c.inpTableWidth, "6");
        Set(c.inpDataId, "0"); Set(c.inpObjectName, StageKeys.SAW);
    }

    /// <summary>A titled section box below the previous one; returns where the next one starts.</summary>
    private static float Section(Image panel, string title, float y, float height, out Image box)
    {
        // The node name is the title without spaces, so "FIND AND REPAIR" becomes "FINDANDREPAIR".
        box = Ui.Panel(panel, title.Replace(" ", ""), Anchors.TopLeft, new Vector2(PanelWidth - 2 * Pad, height), SectionColor, 18);
        box.Pivot(0, 1).At(Pad, -y);
        Ui.Label(box, "Title", title, 24, FrameStyle.Yellow, TextAnchor.MiddleLeft, Anchors.TopLeft, new Vector2(400, 34), bold: true).Pivot(0, 1).At(20, -6);
        // The 14 is the gap between boxes. The first section starts at 90 and is 3 × 112 + 40 =
        // 376 high, so the next one starts at 480.
        return y + height + 14;
    }

    /// <summary>
    /// For controls that have no hint line, such as the dropdowns. It cannot be named Caption,
    /// since a class cannot have a field and a method of the same name.
    /// </summary>
    private static void Caption2(Image parent, string text, float x, float y) =>
        Ui.Label(parent, "Caption" + text, text, 22, Caption, TextAnchor.MiddleLeft, Anchors.TopLeft, new Vector2(260, 28)).Pivot(0, 1).At(x, -y);

    /// <summary>A caption, a number input and the hint line under it.</summary>
    private static InputField Cell(Image parent, StageMakerController c, string name, string caption, float x, float y, float width)
    {
        Ui.Label(parent, name + "Caption", caption, 22, Caption, TextAnchor.MiddleLeft, Anchors.TopLeft, new Vector2(width + 80, 28)).Pivot(0, 1).At(x, -y);
        var input = Ui.InputField(parent, name, new Vector2(width, FieldHeight), "", Font, InputContentType.Standard, Anchors.TopLeft);
        input.Pivot(0, 1).At(x, -(y + 30));
        var hint = Ui.Label(parent, name + "Hint", "", 19, HintColor, TextAnchor.UpperLeft, Anchors.TopLeft, new Vector2(width + 100, 26));
        hint.Pivot(0, 1).At(x, -(y + 30 + FieldHeight + 2));
        // A hint is 100 wider than its input and can reach over the next column, so it must let
        // clicks through.
        hint.raycastTarget = false;
        // Keyed by the input itself, so the controller can find the hint that belongs to a field.
        c.hints[input] = hint;
        return input;
    }

    /// <summary>
    /// Here y is the button's own top edge. To line up with an input, pass the cell's y plus 30, as
    /// Cell puts its caption above the field.
    /// </summary>
    private static Button Button(Image parent, string name, string text, float x, float y, float width, Color color, Action onClick, float fontSize = 24)
    {
        var b = Ui.Button(parent, name, text, new Vector2(width, FieldHeight), color, onClick, Anchors.TopLeft, fontSize, Color.white, 14);
        b.Pivot(0, 1).At(x, -y);
        return b;
    }

}
