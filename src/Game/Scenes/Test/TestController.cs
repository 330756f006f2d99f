using Quillmoren.AdsMediation;
using Quillmoren.ScenesManager;

/// <summary>A test screen ("Test") that shows the game banner along the bottom, for checking the banner's place.</summary>
public class TestController : Controller
{
    public const string TEST_SCENE_NAME = "Test";

    private sealed class Open { public TestController? Instance; }

    /// <summary>The open test screen of this engine, if any.</summary>
    public static TestController? instance
    {
        get => DigitRun.Engine.GameEngine.Current.TryGetService<Open>()?.Instance;
        private set => DigitRun.Engine.GameEngine.Current.GetService(static () => new Open()).Instance = value;
    }

    public override string SceneName() => TEST_SCENE_NAME;

    public override void OnActive(object? data)
    {
        instance = this;
        base.OnActive(data);
        AdsManager.Instance.ShowBanner(AdPlacement.Game_Banner, new BannerTransform(AdPosition.Bottom));
    }

    public override void OnDestroy()
    {
        if (instance == this) { instance = null; }
    }

    /// <summary>Closes the open test screen, if there is one.</summary>
    public static void ClosePopup()
    {
        var open = instance;
        if (open is not null) { Manager.Close(open); }
    }
}
