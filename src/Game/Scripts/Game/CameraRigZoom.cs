using DigitRun.Engine;

/// <summary>
/// Pulls a camera rig's views back as the player's number grows wider than two digits, so a three-digit runner
/// still fits a portrait window with road to see on both sides of it. Each view keeps its direction and look point;
/// only its distance from the target grows, and it follows a change of width over a moment rather than at once.
/// </summary>
public class CameraRigZoom : Component
{
    /// <summary>Display widths up to this (two digits) see the views as authored.</summary>
    public const float NARROW_WIDTH = 1.8f;
    /// <summary>Extra distance per unit of display width past <see cref="NARROW_WIDTH"/>, as a share of the view's own.</summary>
    public const float ZOOM_PER_WIDTH = 0.15f;
    /// <summary>The most a view is pulled back (a number of many digits would otherwise leave the road a strip).</summary>
    public const float MAX_ZOOM = 1.4f;
    /// <summary>How fast the zoom moves towards its aim, per second.</summary>
    public const float ZOOM_RATE = 0.8f;

    public CameraStateController? rig;
    public PlayerController? player;

    private CameraView?[] _views = Array.Empty<CameraView?>();
    private System.Numerics.Vector3[] _baseOffsets = Array.Empty<System.Numerics.Vector3>();
    private float _zoom = 1f;

    public float Zoom => _zoom;

    public override void Awake()
    {
        if (rig is null) { return; }
        _views = new[] { rig.mainCam, rig.leftCam, rig.rightCam, rig.winCam, rig.winBossCam, rig.dieCam, rig.winSlopeCam };
        _baseOffsets = new System.Numerics.Vector3[_views.Length];
        for (int i = 0; i < _views.Length; i++) { _baseOffsets[i] = _views[i]?.followOffset ?? default; }
    }

    public override void Update()
    {
        if (player is null || _views.Length == 0) { return; }
        float aim = Math.Clamp(1f + ZOOM_PER_WIDTH * (player.NumberModelWidthScaled - NARROW_WIDTH), 1f, MAX_ZOOM);
        float zoom = MathUtil.MoveTowards(_zoom, aim, ZOOM_RATE * Time.deltaTime);
        if (zoom == _zoom) { return; }
        _zoom = zoom;
        for (int i = 0; i < _views.Length; i++)
        {
            if (_views[i] is { } view) { view.followOffset = _baseOffsets[i] * zoom; }
        }
    }
}
