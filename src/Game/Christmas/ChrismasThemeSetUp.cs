using System.Collections;
using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// The Christmas dressing of the play scene, under the event theme "christmas" only: a frosty trail behind
/// the player's number, snow in front of the camera, a snowy hit effect, a winter sky and rows of decorations
/// on both sides of the road up to the win zone. Built once per scene, one frame after it starts; the
/// decorations' places come from the component's own seeded random, so a stage looks the same every time.
/// </summary>
public sealed class ChrismasThemeSetUp : Component
{
    public Node? _numberTrail;
    public Node? _trailPosition;
    public Node? _mainCamera;
    public Node? _cameraFX;
    public Node? _interactFX;
    public Node? _winSegment;
    public PlayerCollision? _playerCollisionControl;
    public SkyMaterial? _skyBox;
    public Color _fogColor = Color.white;
    public List<Node> _roadModels = new();
    public float _offsetX = 15;
    public float _offsetY = -15;
    public float _offsetZ = 80;
    public int _numberOfTreePerSide = 2;
    public float _xDistancePerLine = 10;
    public float _randomX = 2;
    public float _randomY = 0.2f;
    public float _randomZ = 30;
    public bool _isSetuped;
    /// <summary>Seed of the decorations' places, turns and sizes.</summary>
    public int seed = 1225;
    /// <summary>Where the win zone is looked up when <see cref="_winSegment"/> is not set: the stage the play scene built.</summary>
    public StageSetup? stageSetup;

    private Random? _random;

    public override void Start()
    {
        var theme = EnvData.envTheme;
        Log.Info("Open Theme " + theme);
        if (theme != Const.ChrismasTheme)
        {
            Node.SetActive(false);
            return;
        }
        if (_isSetuped) { return; }
        _isSetuped = true;
        StartRoutine(CoSetUp());
    }

    private IEnumerator CoSetUp()
    {
        yield return null;
        SetUpTrailFXForNumber();
        SetUpSnowFXFollowCam();
        SetNewInteractParticle();
        SetUpSkyBox();
        SetModelsOnSideOfRoad();
    }

    public void SetUpTrailFXForNumber() => AttachAtZero(_numberTrail, _trailPosition);

    public void SetUpSnowFXFollowCam() => AttachAtZero(_cameraFX, _mainCamera);

    public void SetNewInteractParticle()
    {
        if (_playerCollisionControl is not null && _interactFX is not null) { _playerCollisionControl.ChangeInteractEffect(_interactFX); }
    }

    public void SetUpSkyBox()
    {
        if (_skyBox is not null)
        {
            RenderSettings.skyEnabled = true;
            RenderSettings.skyTopColor = _skyBox.top;
            RenderSettings.skyBottomColor = _skyBox.bottom;
        }
        RenderSettings.fogColor = _fogColor;
    }

    public void SetModelsOnSideOfRoad()
    {
        GenerateObjectsFromLine(new Vector3(-_offsetX, _offsetY, 0));
        GenerateObjectsFromLine(new Vector3(_offsetX, _offsetY, 0));
    }

    /// <summary>
    /// Rows of decorations every <see cref="_offsetZ"/> from here to 300 past the win zone, <see cref="_numberOfTreePerSide"/>
    /// to a row. The start's x and y enter twice (x = start.x + (start.x - spacing/2 + spacing * i + rx)), which
    /// puts the default rows at about x = ±25 and ±35, y = -30.
    /// </summary>
    public void GenerateObjectsFromLine(Vector3 start)
    {
        if (_roadModels.Count == 0) { return; }
        var win = _winSegment ?? stageSetup?.WinSegment?.Node;
        float length = (win?.transform.position.Z ?? transform.position.Z) - transform.position.Z + 300;
        if (length < 0) { return; }
        if (_offsetZ <= 0)
        {
            Log.Warning("Christmas decorations: the row spacing must be above 0; one row is placed");
        }
        _random ??= new Random(seed);
        for (float sum = 0; sum <= length; sum += _offsetZ)
        {
            for (int i = 0; i < _numberOfTreePerSide; i++)
            {
                var template = _roadModels[_random.Next(_roadModels.Count)];
                var position = new Vector3(
                    start.X + (start.X - _xDistancePerLine / 2 + _xDistancePerLine * i + Uniform(_randomX)),
                    start.Y + (start.Y + Uniform(_randomY)),
                    start.Z + (sum + Uniform(_randomZ)));
                var rotation = MathUtil.FromEulerDegrees(new Vector3(0, _random.Next(-30, 30), 0));
                var model = Node.Instantiate(template, position, rotation, transform);
                model.transform.localScale = new Vector3(2.5f * (0.8f + 0.4f * (float)_random.NextDouble()));
            }
            if (_offsetZ <= 0) { break; }
        }
    }

    private float Uniform(float range) => ((float)_random!.NextDouble() * 2 - 1) * range;

    private static void AttachAtZero(Node? child, Node? parent)
    {
        if (child is null || parent is null) { return; }
        child.SetParent(parent, false);
        child.transform.localPosition = Vector3.Zero;
        child.transform.localRotation = Quaternion.Identity;
        child.SetActive(true);
    }
}
