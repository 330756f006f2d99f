using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// The play screen's camera: one camera with a blending brain and two rigs of seven views each, all following
/// the point kept above the player. Rig 0 is the high chase view, rig 1 a lower and closer one.
/// </summary>
public static class GamePlayCameras
{
    private readonly record struct ViewSpec(Vector3 Offset, Vector3 Look, float Fov);

    // (follow offset, look offset, field of view) for Normal, Left, Right, Win, BossFight, Slope, Die.
    // The running views sit far enough back that a runner at the kerb stays in a portrait window: the road is
    // about 12 units wide and a runner at 1000 is nearly 10 wide.
    private static readonly ViewSpec[][] Rigs =
    {
        new ViewSpec[]
        {
            new(new(0, 6, -12), new(0, -3.5f, 12), 64),
            new(new(-2.5f, 6, -12), new(-1, -3.5f, 12), 64),
            new(new(2.5f, 6, -12), new(1, -3.5f, 12), 64),
            new(new(0, 8, -14), new(0, -3, 14), 62),
            new(new(7, 3, -10), new(0, -3, 10), 60),
            new(new(0, 4, -14), new(0, -4, 16), 64),
            new(new(0, 6, -12), new(0, -4, 3), 58),
        },
        new ViewSpec[]
        {
            new(new(0, 4, -11), new(0, -3, 12), 66),
            new(new(-2.5f, 4, -11), new(-1, -3, 12), 66),
            new(new(2.5f, 4, -11), new(1, -3, 12), 66),
            new(new(0, 6, -13), new(0, -3, 14), 64),
            new(new(6, 2, -9), new(0, -3, 10), 62),
            new(new(0, 3, -13), new(0, -3, 16), 66),
            new(new(0, 4, -10), new(0, -3, 3), 58),
        },
    };


    /// <summary>Adds the camera and the rigs under <paramref name="parent"/>, all following <paramref name="target"/>.</summary>
    public static List<CameraStateController> Build(Node parent, Transform target, out Camera camera)
    {
        var camNode = parent.AddChild("MainCamera");
        camera = camNode.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.farClipPlane = 400f;
        camNode.AddComponent(new CameraBrain { blendTime = 0.5f });
        camNode.transform.position = new Vector3(0, 10, -9);

        var rigs = new List<CameraStateController>();
        for (int r = 0; r < Rigs.Length; r++)
        {
            var rigNode = parent.AddChild("CameraRig" + r);
            var rig = rigNode.AddComponent<CameraStateController>();
            var views = Rigs[r];
            rig.mainCam = View(rigNode, "MainCam", target, views[0]);
            rig.leftCam = View(rigNode, "LeftCam", target, views[1]);
            rig.rightCam = View(rigNode, "RightCam", target, views[2]);
            rig.winCam = View(rigNode, "WinCam", target, views[3]);
            rig.winBossCam = View(rigNode, "WinBossCam", target, views[4]);
            rig.winSlopeCam = View(rigNode, "WinSlopeCam", target, views[5]);
            rig.dieCam = View(rigNode, "DieCam", target, views[6]);
            rig.ChangeCamera(CameraState.Normal);
            rigs.Add(rig);
        }
        return rigs;
    }

    private static CameraView View(Node rig, string name, Transform target, ViewSpec view)
    {
        var node = rig.AddChild(name);
        return (CameraView)node.AddComponent(new CameraView
        {
            follow = target,
            lookAt = target,
            followOffset = view.Offset,
            lookOffset = view.Look,
            fieldOfView = view.Fov,
            priority = CameraStateController.IdlePriority,
        });
    }
}
