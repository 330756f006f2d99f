using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// A designer's look at one stage: assembles stage <see cref="stageId"/> of data set <see cref="dataSet"/> and
/// flies a camera slowly along the road, from behind the start to past the win zone, then starts over.
/// </summary>
public class StageViewer : Component
{
    public int stageId = 1;
    public int dataSet;
    /// <summary>Slow enough to read every number on the way (the player runs at 15 and more).</summary>
    public float speed = 10f;
    /// <summary>Height and distance behind the looked-at point: close to the run's chase view, a little higher.</summary>
    public float height = 13f, back = 11f, lookAhead = 13f;
    public float startZ = -8f;
    public StageSetup? setup;
    public Camera? viewCamera;
    public StageData? record;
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
        SetUpView();
        _z = startZ;
        PlaceCamera();
    }

    public override void Update()
    {
        float end = (record?.lastEndPointSegment.Z ?? 0f) + 60f;
        _z += speed * Time.unscaledDeltaTime;
        if (_z > end) { _z = startZ; }
        PlaceCamera();
    }

    private void PlaceCamera()
    {
        if (viewCamera is null) { return; }
        viewCamera.transform.position = new Vector3(0, height, _z - back);
        viewCamera.transform.LookAt(new Vector3(0, 0, _z + lookAhead));
    }

    private void SetUpView()
    {
        if (viewCamera is null)
        {
            var cameraNode = Node.AddChild("ViewerCamera");
            viewCamera = cameraNode.AddComponent<Camera>();
            viewCamera.fieldOfView = 60f;
            viewCamera.farClipPlane = 400f;
            var sun = Node.AddChild("Sun");
            sun.transform.eulerAngles = new Vector3(50f, -30f, 0f);
            var light = sun.AddComponent<Light>();
            light.intensity = 1.05f;
        }
        RenderSettings.skyEnabled = true;
        RenderSettings.skyTopColor = Color.FromHex("#5AA9F0");
        RenderSettings.skyBottomColor = Color.FromHex("#DDF1FF");
        RenderSettings.fog = true;
        RenderSettings.fogColor = Color.FromHex("#DDF1FF");
        RenderSettings.fogStartDistance = 70f;
        RenderSettings.fogEndDistance = 190f;
        RenderSettings.ambientLight = new Color(0.5f, 0.52f, 0.6f);
    }
}
