using System.Globalization;
using System.Numerics;
using DigitRun.Engine;
using Quillmoren.ScenesManager;
using static DigitRun.Game.Tests.StageFixture;

namespace Game.Tests.Play;

/// <summary>
/// A paid revive on the real play screen over hand-made stage 1: a straight road of 120 with one thing that ends the
/// run 30 along, a larger number in the centre lane a few units after it, and a larger number far on in the left lane.
/// The runner dies, the revive video is watched, and the revived runner must run on to the win zone.
/// </summary>
public class ReviveTests : IClassFixture<HandMadeContent>
{
    private const float DeathZ = 30f;
    private const float CloseZ = DeathZ + 8f;
    private const float SawZ = DeathZ + 14f;
    private const float FarZ = 90f;
    private readonly HandMadeContent _content;

    public ReviveTests(HandMadeContent content) => _content = content;

    public static TheoryData<string, float> Deaths => new()
    {
        { "number", -4.5f },
        { "number", 0f },
        { "number", 4.5f },
        { "wall", 0f },
        { "saw", 0f },
        { "spikes", 0f },
        { "damageZone", 0f },
        { "fall", 9f },
    };

    private static StageData Record(string death, float lane)
    {
        var record = new StageData { WinType = WinType.BreakWall, lastEndPointSegment = new Vector3(0, 0, 120) };
        record.segDatas.Add(Straight(0, 60, 0));
        record.segDatas.Add(Straight(60, 60, 1));
        var killer = death switch
        {
            "number" => Object(StageKeys.NUMBER, lane, DeathZ, "90"),
            "wall" => Object(StageKeys.WALL, lane, DeathZ, "40"),
            "saw" => Object(StageKeys.SAW, lane, DeathZ, Json.Serialize(new Saw.SawData { state = SawState.Left, Width = 1 })),
            "spikes" => Object(StageKeys.SPIKES, lane, DeathZ),
            "damageZone" => Object(StageKeys.DAMAGE_ZONE, lane, DeathZ),
            _ => null,
        };
        if (killer is not null) { record.objDatas.Add(killer); }
        record.objDatas.Add(Object(StageKeys.NUMBER, 0, CloseZ, "70"));
        // A saw sweeping the whole road a little further on: wherever its blade is, its rail crosses the runner's lane.
        record.objDatas.Add(Object(StageKeys.SAW, 0, SawZ, Json.Serialize(new Saw.SawData { state = SawState.Left, Width = 14 })));
        record.objDatas.Add(Object(StageKeys.NUMBER, -4.5f, FarZ, "80"));
        return record;
    }

    private static Node? RootAt(GamePlayController play, string key, float x, float z) =>
        play.stageSetup!.stageObjects.FirstOrDefault(o => o.KeyName == key && Vector3.Distance(o.CurrentData!.localPosition, new Vector3(x, 0, z)) < 0.01f)?.Node;

    /// <summary>A number still there to touch: shown and with its trigger on (a broken one has neither for long).</summary>
    private static bool Standing(Node root) => root.activeInHierarchy && root.GetComponentInChildren<InteractNumber>() is { } n
        && n.Node.activeInHierarchy && n.Node.GetComponent<Collider>() is { enabled: true };

    [Theory]
    [MemberData(nameof(Deaths))]
    public void A_revived_runner_finds_what_killed_it_and_what_stands_close_ahead_broken_and_runs_on_to_the_win_zone(string death, float lane)
    {
        _content.Write(1, Record(death, lane));
        using var f = new PlayFixture(false, _content.Root);
        var play = f.Open();
        f.Tap();
        var follow = f.Player.PlayerFollowPath!;
        // Steered into the lane of the death (the fall steers off the road's edge shortly before it).
        f.Engine.StepUntil(() => f.Player.transform.position.Z >= (death == "fall" ? DeathZ - 4 : 5), "the steer", 600);
        follow.MoveTowardsPlayerToTargetOffset(FollowerPhysicsMode.Transform, false, new Vector2(lane, 0), 100f);
        f.Engine.StepUntil(() => f.Result is not null, "the lose screen", 900);
        Assert.Equal(1, f.EventCount("Gameplay_Lose_Stage1"));
        var killer = death == "fall" ? null : play.stageSetup!.stageObjects.Single(o => o.CurrentData!.localPosition.Z == DeathZ).Node;
        if (killer is not null) { Assert.True(f.Player.lastLoseCause is { } cause && (cause == killer || cause.transform.Parent?.Node == killer), $"died on {f.Player.lastLoseReason}"); }
        var close = RootAt(play, StageKeys.NUMBER, 0, CloseZ)!;
        var far = RootAt(play, StageKeys.NUMBER, -4.5f, FarZ)!;
        var saw = RootAt(play, StageKeys.SAW, 0, SawZ)!;

        f.Result!.isRevive = true;
        Manager.Close(f.Result);
        f.Engine.StepUntil(() => f.Result is null && f.Player.PlayerState == PlayerState.Idle, "the revive", 120);

        // Before the countdown: the killer and the larger number close ahead in the runner's lane are broken, the far one stands.
        Assert.False(Standing(close), $"the larger number close ahead still stands: cleared {play.Revival.Cleared.Count}, runner at {f.Player.transform.position}, {f.Player.lastLoseReason}, objects {play.stageSetup!.stageObjects.Count}, close at {close.transform.position}");
        Assert.True(Standing(far), "a number far ahead in another lane was cleared too");
        var cleared = play.Revival.Cleared;
        Assert.Contains(close, cleared);
        Assert.Contains(saw, cleared);
        Assert.DoesNotContain(far, cleared);
        if (killer is not null) { Assert.Contains(killer, cleared); }
        Assert.Equal(killer is null ? 2 : 3, cleared.Count);
        Assert.All(cleared, n => Assert.DoesNotContain(n.GetComponentsInChildren<Collider>(), c => c.enabled && c.Node.layer != GameLayers.FRAGMENT));
        // It stands on the road in the middle, not above it.
        Assert.Equal(Vector2.Zero, follow.Follower!.motionOffset);
        Assert.Equal(follow.Follower.result.position.Y, f.Player.transform.position.Y, 2);

        f.Engine.StepUntil(() => f.Player.PlayerState == PlayerState.Running, "the countdown's end", 300);
        float lowest = float.MaxValue, highest = float.MinValue;
        f.Engine.StepUntil(() =>
        {
            if (f.Player.PlayerState == PlayerState.InWinAnim)
            {
                float above = f.Player.transform.position.Y - follow.Follower.result.position.Y;
                lowest = Math.Min(lowest, above);
                highest = Math.Max(highest, above);
            }
            return f.EventCount("Gameplay_Win_Stage1") > 0 || f.EventCount("Gameplay_Lose_Stage1") > 1 || f.Result is not null;
        }, "the end of the revived run", 1200);
        Assert.True(f.EventCount("Gameplay_Win_Stage1") == 1, $"the revived run ended in a loss: {f.Player.lastLoseReason}");
        Assert.Equal(1, f.EventCount("Gameplay_Lose_Stage1"));
        // The win run keeps the runner on the zone's floor: no hop up from a height left over from the revive.
        Assert.InRange(highest, -0.1f, 0.1f);
        Assert.InRange(lowest, -0.1f, 0.1f);
        Assert.False(Standing(close));
    }

    [Theory]
    [InlineData(15f, 22.5f)]
    [InlineData(36f, 54f)]
    [InlineData(60f, 90f)]
    [InlineData(2f, 10f)]
    public void The_road_is_cleared_for_a_second_and_a_half_of_running_and_never_less_than_ten(float speed, float ahead) =>
        Assert.Equal(ahead, ReviveClearance.ClearAhead(speed), 3);
}
