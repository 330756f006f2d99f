using System.Numerics;

namespace DigitRun.Engine;

/// <summary>
/// Sits on the camera's node and moves it to the best <see cref="CameraView"/> each LateUpdate. When the best view
/// changes it blends from the pose the camera had to the new view over <see cref="blendTime"/> seconds (ease in-out),
/// tracking the moving target during the blend. Game time drives it, so it is deterministic on a manual clock.
/// </summary>
public sealed class CameraBrain : Component
{
    public float blendTime = 0.5f;
    private CameraView? _active;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation = Quaternion.Identity;
    private float _fromFov;
    private float _blendElapsed;
    private bool _blending;

    public CameraView? ActiveView => _active;
    public bool IsBlending => _blending;

    public override void LateUpdate()
    {
        var best = FindBest();
        if (best is null) { return; }
        var cam = GetComponent<Camera>();
        if (!ReferenceEquals(best, _active))
        {
            bool first = _active is null;
            _active = best;
            _fromPosition = transform.position;
            _fromRotation = transform.rotation;
            _fromFov = cam?.fieldOfView ?? best.fieldOfView;
            _blendElapsed = 0;
            _blending = !first && blendTime > 0;
        }

        var pos = best.TargetPosition;
        var rot = best.TargetRotation(pos);
        float fov = best.fieldOfView;
        if (_blending)
        {
            _blendElapsed += Time.deltaTime;
            float t = Math.Clamp(_blendElapsed / blendTime, 0f, 1f);
            float e = t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            pos = Vector3.Lerp(_fromPosition, pos, e);
            rot = Quaternion.Slerp(_fromRotation, rot, e);
            fov = _fromFov + (fov - _fromFov) * e;
            if (t >= 1f) { _blending = false; }
        }
        transform.SetPositionAndRotation(pos, rot);
        if (cam is not null) { cam.fieldOfView = fov; }
    }

    private CameraView? FindBest()
    {
        var views = RenderWorld.Of(Node.Engine!).Views;
        CameraView? best = null;
        for (int i = 0; i < views.Count; i++)
        {
            var v = views[i];
            if (best is null || v.priority > best.priority || (v.priority == best.priority && v.EnabledStamp > best.EnabledStamp)) { best = v; }
        }
        return best;
    }
}
