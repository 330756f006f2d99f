using System.Numerics;
using DigitRun.Engine;

namespace DigitRun.Game.Tests.Player;

/// <summary>
/// A headless run: the real player template on a straight road path over one flat floor, the real play
/// controller holding it, and road objects spawned from the real templates. Steps frames on the manual clock.
/// </summary>
public sealed class RunFixture : IDisposable
{
    public const float RoadLength = 400f;

    public readonly GameEngine Engine;
    public readonly StageSetup Setup;
    public readonly PlayerController Player;
    public readonly PlayerCollision Contacts;
    public readonly GamePlayController Play;
    public readonly SplinePath Road;
    public readonly List<string> Vibrations = new();

    public RunFixture(float roadLength = RoadLength) : this(null, roadLength) { }

    /// <summary>With a stage: the authored record <paramref name="stage"/> (stage, data set) built by the real assembly.</summary>
    public RunFixture((int stage, int dataId)? stage, float roadLength = RoadLength)
    {
        Engine = GameEngine.CreateHeadless(new EngineOptions { LogToConsole = false });
        GameTemplates.RegisterAll();
        Setup = StageSceneBuilder.Build();
        Road = Setup.mainSpline!;
        if (stage is { } s)
        {
            Setup.LoadStage(s.stage, s.dataId, out var record);
            Assert.NotNull(record);
        }
        else
        {
            var floor = new Node("Floor") { layer = GameLayers.ROAD };
            TemplateParts.Collider(floor, new Vector3(0, -1, roadLength / 2 - 10), new Vector3(RoadTemplates.ROAD_WIDTH, 2, roadLength + 20), trigger: false);
            Road.SetPoints(new[] { Vector3.Zero, new Vector3(0, 0, roadLength) });
        }
        var node = Node.Instantiate(Resources.Load<Node>(PlayerTemplates.PLAYER_PATH)!, null);
        Player = node.GetComponent<PlayerController>()!;
        Contacts = node.GetComponent<PlayerCollision>()!;
        Player.PlayerFollowPath!.Follower!.spline = Road;
        Player.StageSetup = Setup;
        // The stage builder is handed over after activation, so the controller builds no stage record over this road.
        Play = (GamePlayController)new Node("GamePlay").AddComponent(new GamePlayController { playerController = Player });
        Play.stageSetup = Setup;
        AudioKitState.Current.Vibrated += Vibrations.Add;
        // The scene manager fades the play screen in behind an input shield; a finger counts once it is gone.
        Engine.StepUntil(() => !TouchInput.OverGuiProbe?.Invoke(new Vector2(Screen.width / 2f, Screen.height / 2f)) ?? true, "the play screen's fade-in", 300);
        Engine.Step();
    }

    public PlayerFollowPath Follow => Player.PlayerFollowPath!;
    public SplineFollower Follower => Follow.Follower!;
    public float TargetSpeed => Follow.TargetSpeed;

    public void Run() => Player.PlayerState = PlayerState.Running;

    /// <summary>Sets the player's value as a contact would: the value, then the event every display listens to.</summary>
    public void SetValue(int value)
    {
        Player.PlayerNumber = value;
        GameEvent.Trigger(Const.INTERACT_NUMBER, value);
    }

    public Node Spawn(string key, string data, Vector3 at)
    {
        Setup.SpawnObject(new StageObjectData { KeyName = key, data = data, localPosition = at });
        return Setup.stageObjects[^1].Node;
    }

    /// <summary>The first collider of an object (its trigger or solid box).</summary>
    public static Collider ColliderOf(Node node) => node.GetComponentInChildren<Collider>(true)!;

    public int Played(string sound) => AudioKitState.Current.Played.Count(s => s == sound);

    public void Step(int frames = 1) => Engine.Step(frames);

    public void StepSeconds(double seconds) => Engine.StepSeconds(seconds);

    public void StepUntil(Func<bool> done, string what, int maxFrames = 1200) => Engine.StepUntil(done, what, maxFrames);

    /// <summary>
    /// Ends the road at <paramref name="at"/> with the win zone of <paramref name="type"/> there, set up as stage
    /// assembly would (boss value, path, walls, gates).
    /// </summary>
    public WinSegmentController PlaceWinZone(WinType type, int bossNumber, float at = 60f)
    {
        Setup.currentStageData = new StageData { StageId = 1, WinType = type, BossNumber = bossNumber, lastEndPointSegment = new Vector3(0, 0, at) };
        Setup.SwitchWinSegment();
        var zone = Setup.WinSegment!;
        zone.transform.localPosition = new Vector3(0, 0, at);
        zone.Setup(bossNumber, 1);
        Road.SetPoints(new[] { Vector3.Zero, new Vector3(0, 0, at) });
        return zone;
    }

    /// <summary>Runs until the play controller shows a result, then a few seconds more so late contacts would show.</summary>
    public void RunToResult(string what)
    {
        Run();
        StepUntil(() => Player.PlayerState == PlayerState.ShowingResult, what, 1800);
        StepSeconds(3);
    }

    public void Dispose() => Engine.Dispose();
}
