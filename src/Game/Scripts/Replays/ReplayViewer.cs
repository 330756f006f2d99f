using System.Numerics;
using DigitRun.Engine;
using Quillmoren.ScenesManager;

/// <summary>
/// The App's --replay: opens the recorded stage's play screen and, once its home view shows, hands the run to the
/// playback, with a small "REPLAY" mark over every screen. When the recording is over the game goes on as usual
/// (the result screen); a replay that goes another way than recorded says so on the mark and in the log.
/// </summary>
public sealed class ReplayViewer : Component
{
    public const string NodeName = "ReplayViewer";
    public const string Mark = "REPLAY";
    public const int SortingOrder = 32500;

    private ReplayPlayback? _playback;
    private ReplayClock? _clock;
    private Text? _label;
    private bool _told;

    public static ReplayViewer Open(ReplayClock clock, ReplayHeader header, ReplayFrames frames)
    {
        GameScreens.Register();
        EnvData.Init();
        User.SetStagesPlaying(header.Stage);
        Manager.SceneFadeDuration = 0;

        var root = new Node(NodeName) { layer = Layers.NameToLayer("UI") };
        root.SetActive(false);
        RectTransform.Of(root);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var viewer = root.AddComponent<ReplayViewer>();
        // Under the run's top bar, centred, where nothing of the run is drawn.
        var badge = Ui.Panel(root, "Badge", Anchors.TopCenter, new Vector2(220, 60), new Color(0.75f, 0.1f, 0.1f, 0.85f), cornerRadius: 12)
            .Pivot(0.5f, 1).At(0, -250).NoRaycast();
        viewer._label = Ui.Label(badge, "Text", Mark, 34, Color.white, bold: true).NoRaycast();
        viewer._playback = new ReplayPlayback(header, frames);
        viewer._clock = clock;
        clock.Playback = viewer._playback;
        viewer._playback.Attach(GameEngine.Current);
        Node.DontDestroyOnLoad(root);
        root.SetActive(true);
        Manager.Load(GamePlayController.GAMEPLAY_SCENE_NAME, new StageMakerData(header.Stage, header.DataSet) { exactRecord = header.ExactRecord });
        return viewer;
    }

    public ReplayPlayback? Playback => _playback;

    public override void Update()
    {
        if (_playback is null || _clock is null) { return; }
        if (_told || !_playback.Started || _playback.Active) { return; }
        _told = true;
        if (_playback.Divergence is { } where)
        {
            Log.Error($"the replay went another way than recorded at {where}");
            if (_label is not null) { _label.text = Mark + " (differs)"; }
        }
        else { Log.Info($"the replay ended as recorded: {_playback.Header.Outcome.Describe()}"); }
    }
}
