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
    // The views follow a point that leans towards the runner's side of the road (PlayerFollowPath.cameraTarget), so a
    // runner at the kerb stays in a portrait window. The win views look down steeply enough that the number, carried
    // back towards the camera by its win hop, stays above the bottom banner; the arena view keeps number and boss in one picture.
    private static readonly ViewSpec[][] Rigs =
    {
        new ViewSpec[]
        {
            new(new(0, 6, -12), new(0, -3.5f, 12), 64),
            new(new(-2.5f, 6, -12), new(-1, -3.5f, 12), 64),
            new(new(2.5f, 6, -12), new(1, -3.5f, 12), 64),
            new(new(0, 8, -17), new(0, -4, 7), 62),
            new(new(6, 3, -11), new(0, -3, 6), 60),
            new(new(0, 4, -15), new(0, -4, 12), 64),
            new(new(0, 6, -12), new(0, -4, 3), 58),
        },
        new ViewSpec[]
        {
            new(new(0, 4, -12.5f), new(0, -3, 12), 66),
            new(new(-2.5f, 4, -12.5f), new(-1, -3, 12), 66),
            new(new(2.5f, 4, -12.5f), new(1, -3, 12), 66),
            new(new(0, 6, -16), new(0, -4, 7), 64),
            new(new(5, 2, -10), new(0, -3, 6), 62),
            new(new(0, 3, -14), new(0, -3, 12), 66),
            new(new(0, 4, -10), new(0, -3, 3), 58),
        },
    };


    /// <summary>Adds the camera and the rigs under <paramref name="parent"/>, all following <paramref name="target"/> and pulled back as <paramref name="player"/>'s number widens.</summary>
    public static List<CameraStateController> Build(Node parent, Transform target, PlayerController? player, out Camera camera)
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
            rigNode.AddComponent(new CameraRigZoom { rig = rig, player = player });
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
            // Behind the runner stays behind it where the road bends.
            offsetsFollowHeading = true,
            priority = CameraStateController.IdlePriority,
        });
    }
}
