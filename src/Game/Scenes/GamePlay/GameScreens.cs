/// <summary>Registers the game's own screens: the loading screen, the relay and the play scene, over the frame's screens.</summary>
public static class GameScreens
{
    public static void Register()
    {
        FrameScreens.Register();
        MainScene.Register();
        PreGamePlayScene.Register();
        GamePlayScene.Register();
        PausePopupScene.Register();
        StageMakerScene.Register();
        TestScene.Register();
        ShopScene.Register();
    }
}
