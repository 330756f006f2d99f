using System.Numerics;
using DigitRun.Engine;

/// <summary>The relay scene: a sky-blue screen with a spinner, and the component that loads the play scene.</summary>
public static class PreGamePlayScene
{
    public static void Register() => SceneRegistry.Register(GamePlayController.GAMEPLAY_SCENE_NAME, Build);

    public static void Build(Scene scene)
    {
        var root = FrameStyle.BeginScreen("PreLoadGamePlay");
        var canvas = FrameStyle.ScreenCanvas(root);
        Ui.Fill(canvas, "Background", GamePlayScene.Sky).NoRaycast();
        var loading = Ui.Icon(canvas, "Loading", "spinner", new Vector2(160, 160), Color.white).At(0, -200);
        loading.raycastTarget = false;
        var relay = root.AddComponent<PreLoadGamePlayController>();
        relay.loadingObj = loading.Node;
        root.SetActive(true);
    }
}
