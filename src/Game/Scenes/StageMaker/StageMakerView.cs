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
    private static readonly Vector3 Offset = new(-11f, 30f, -26f);

    public override void Awake()
    {
        if (viewCamera is null)
        {
            var node = Node.AddChild("MakerCamera");
            viewCamera = node.AddComponent<Camera>();
            viewCamera.fieldOfView = 55f;
            viewCamera.farClipPlane = 500f;
        }
        Place();
    }

    public override void Update()
    {
        // Typing in an input field is not a camera move.
        if (EventSystem.current?.currentSelectedGameObject is InputField { isFocused: true }) { return; }
        float dt = Time.unscaledDeltaTime;
        if (Input.GetKey(Key.W) || Input.GetKey(Key.Up)) { focusZ += MOVE_SPEED * dt; }
        if (Input.GetKey(Key.S) || Input.GetKey(Key.Down)) { focusZ -= MOVE_SPEED * dt; }
        if (Input.GetKey(Key.A)) { distance = MathF.Max(0.4f, distance - ZOOM_SPEED * dt); }
        if (Input.GetKey(Key.D)) { distance = MathF.Min(3f, distance + ZOOM_SPEED * dt); }
        float end = (controller?.targetPosNextSegment.Z ?? 0f) + 60f;
        focusZ = Math.Clamp(focusZ, 0f, MathF.Max(30f, end));
        Place();
    }

    private void Place()
    {
        if (viewCamera is null) { return; }
        var focus = new Vector3(0, 0, focusZ);
        viewCamera.transform.position = focus + Offset * distance;
        viewCamera.transform.LookAt(focus + new Vector3(Offset.X * distance, 0, 0) + new Vector3(0, 0, 8f));
    }
}
