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
        setup ??= StageSceneBuilder.Build(Node);
        setup.LoadStage(RecordNumber(stageId), dataSet, out record);
        ShowStartNumber();
        // As when a run starts: every road number recolours against the start value.
        GameEvent.Trigger(Const.INTERACT_NUMBER, PLAYER_START_NUMBER);
        SetUpView();
        _z = startZ;
        PlaceCamera();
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
            var sun = Node.AddChild("Sun");
            // High and a little from the right behind the camera: fronts of digits and walls are lit, tops brighter.
            sun.transform.eulerAngles = new Vector3(55f, -25f, 0f);
            var light = sun.AddComponent<Light>();
            light.color = Color.FromHex("#FFF6E8");
            light.intensity = 0.95f;
        }
        // A clear blue sky fading to a pale cyan; the fog takes the pale cyan, so the far road melts into the
        // sky's lower end instead of turning white, and it only starts where the road is already small.
        RenderSettings.skyEnabled = true;
        RenderSettings.skyTopColor = Color.FromHex("#3D9BF0");
        RenderSettings.skyBottomColor = Color.FromHex("#A9DDFB");
        RenderSettings.fog = true;
        RenderSettings.fogColor = Color.FromHex("#A9DDFB");
        RenderSettings.fogStartDistance = 75f;
        RenderSettings.fogEndDistance = 220f;
        RenderSettings.ambientLight = new Color(0.55f, 0.57f, 0.64f);
    }
}
