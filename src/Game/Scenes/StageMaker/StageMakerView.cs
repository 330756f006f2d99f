using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// The stage maker's camera: high over the road and a little to its left, so the road runs up the part of the
/// window beside the tools panel. W/S (or Up/Down) move it along the road, A/D bring it closer or further.
/// </summary>
public class StageMakerView : Component
{
    public StageMakerController? controller;
    public Camera? viewCamera;
    /// <summary>The road point the camera looks at; starts a little ahead of the road's start.</summary>
    public float focusZ = 30f;
    public float distance = 1f;
    public const float MOVE_SPEED = 60f, ZOOM_SPEED = 0.8f;
    private static readonly Vector3 Offset = new(-6.5f, 34f, -28f);
    /// <summary>A flat yellow frame under the selected object.</summary>
    public Node? highlight;

    public override void Awake()
    {
        if (viewCamera is null)
        {
            var node = Node.AddChild("MakerCamera");
            viewCamera = node.AddComponent<Camera>();
            viewCamera.fieldOfView = 55f;
            viewCamera.farClipPlane = 500f;
        }
        if (highlight is null)
        {
            highlight = Node.AddChild("SelectionHighlight");
            highlight.AddComponent(new MeshRenderer { mesh = Mesh.Box(new Vector3(2.2f, 0.08f, 2.2f)), sharedMaterial = new Material(Color.FromHex("#FFD23C")) { unlit = true } });
            highlight.SetActive(false);
        }
        Place();
    }

    public override void Update()
    {
        ShowHighlight();
        // Typing in an input field is not an edit or a camera move.
        if (EventSystem.current?.currentSelectedGameObject is InputField { isFocused: true }) { return; }
        if (controller is not null)
        {
            bool ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
            if (ctrl && Input.GetKeyDown(Key.Z)) { controller.Undo(); }
            else if (Input.GetKeyDown(Key.Delete)) { controller.DeleteSelected(); }
        }
        float dt = Time.unscaledDeltaTime;
        if (Input.GetKey(Key.W) || Input.GetKey(Key.Up)) { focusZ += MOVE_SPEED * dt; }
        if (Input.GetKey(Key.S) || Input.GetKey(Key.Down)) { focusZ -= MOVE_SPEED * dt; }
        if (Input.GetKey(Key.A)) { distance = MathF.Max(0.4f, distance - ZOOM_SPEED * dt); }
        if (Input.GetKey(Key.D)) { distance = MathF.Min(3f, distance + ZOOM_SPEED * dt); }
        float end = (controller?.targetPosNextSegment.Z ?? 0f) + 60f;
        focusZ = Math.Clamp(focusZ, 0f, MathF.Max(30f, end));
        Place();
    }

    /// <summary>Where the pointer's ray meets the road's surface (y = 0).</summary>
    public bool RoadPoint(Vector2 screen, out Vector3 point)
    {
        point = default;
        if (viewCamera is null) { return false; }
        var ray = viewCamera.ScreenPointToRay(screen);
        if (ray.direction.Y >= -1e-4f) { return false; }
        float t = -ray.origin.Y / ray.direction.Y;
        point = ray.GetPoint(t);
        return true;
    }

    private void ShowHighlight()
    {
        if (highlight is null) { return; }
        var s = controller?.selected;
        bool show = s is not null && !s.Node.IsDestroyed && s.Node.activeInHierarchy;
        if (highlight.activeSelf != show) { highlight.SetActive(show); }
        if (show) { highlight.transform.position = s!.transform.position + new Vector3(0, 0.02f, 0); }
    }

    private void Place()
    {
        if (viewCamera is null) { return; }
        var focus = new Vector3(0, 0, focusZ);
        viewCamera.transform.position = focus + Offset * distance;
        viewCamera.transform.LookAt(focus + new Vector3(Offset.X * distance, 0, 0) + new Vector3(0, 0, 8f));
    }
}
