using System.Numerics;
using DigitRun.Engine;
using Quillmoren.ScenesManager;

namespace Game.Tests.Play;

/// <summary>
/// The player's number as the play camera shows it in the default portrait window while the careful bot plays a
/// stage: running, even at the kerb where the bot takes numbers, the number stays on screen; after the win zone's
/// last move (the hop and turn at the win point, the boss charge) it stays in view above the bottom banner while
/// the result screen comes up, and a boss it meets is in the picture with it.
/// </summary>
public class CameraFramingTests
{
    private const int Width = 540, Height = 960;
    /// <summary>The bottom banner is 80 px high in this window; the number must stand clear of it.</summary>
    private const float BannerStrip = 90f;
    /// <summary>
    /// Share of the number's drawn box that may lie past a side of the window: the box is the corners of the digits'
    /// boxes, front faces included, so it is wider than what shows; a three-digit runner at the kerb comes to 6 %.
    /// </summary>
    private const float SideSpill = 0.1f;
    private const int FramesAfterTheEnd = 90;

    [Theory]
    [InlineData(1, 0, "two digits, walls")]
    [InlineData(3, 0, "two digits, slope")]
    [InlineData(10, 0, "boss arena")]
    [InlineData(24, 0, "three digits, slope with a boss")]
    [InlineData(29, 0, "three digits, walls")]
    [InlineData(1, 1, "the low camera, walls")]
    [InlineData(10, 1, "the low camera, boss arena")]
    [InlineData(24, 1, "the low camera, slope with a boss")]
    public void The_number_stays_on_screen_while_running_and_in_view_above_the_banner_after_the_win(int stage, int cameraId, string what)
    {
        using var fixture = new PlayFixture(("camera_id", cameraId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        fixture.Engine.GetSystem<InputSystem>().SetScreenSize(Width, Height);
        var play = fixture.Open(new StageMakerData(stage, 0));
        play.Node.AddComponent(new PlaytestBot { settings = new BotSettings { Skill = BotSkill.Careful, Seed = 3 }, controller = play });
        fixture.Tap();
        var player = fixture.Player;
        var problems = new List<string>();
        int after = -1;
        for (int frame = 0; frame < 6000 && after < FramesAfterTheEnd; frame++)
        {
            fixture.Engine.Step();
            if (player.PlayerState == PlayerState.ShowingResult) { after++; }
            var (min, max) = ScreenBox(player.playerNumberModel!.Node);
            if (max.X < min.X) { continue; } // hidden (the arena fight can leave nothing of the number)
            float spill = SideSpill * (max.X - min.X);
            if (player.PlayerState == PlayerState.Running && (min.X < -spill || max.X > Width + spill) && problems.Count < 5)
            {
                problems.Add($"running, frame {frame}: {player.PlayerNumber} at x {player.transform.position.X:0.00} is drawn over {min.X:0}..{max.X:0} px");
            }
            // The boss the number charges or shoots at is in the picture with it.
            if (player.PlayerState == PlayerState.InWinAnim && play.stageSetup?.WinSegment?.BossNumber is { } boss && boss.Node.activeInHierarchy)
            {
                var (bossMin, bossMax) = ScreenBox(boss.Node);
                float bossSpill = SideSpill * (bossMax.X - bossMin.X);
                if (bossMax.X >= bossMin.X && (bossMin.X < -bossSpill || bossMax.X > Width + bossSpill || bossMin.Y < 0) && problems.Count < 5)
                {
                    problems.Add($"in the win zone, frame {frame}: the boss is drawn over x {bossMin.X:0}..{bossMax.X:0}, y {bossMin.Y:0}..{bossMax.Y:0} px");
                }
            }
            if (after >= 30 && (max.Y > Height - BannerStrip || min.X < -spill || max.X > Width + spill) && problems.Count < 5)
            {
                problems.Add($"{after} frames after the end: {player.PlayerNumber} is drawn over x {min.X:0}..{max.X:0}, y {min.Y:0}..{max.Y:0} px");
            }
        }
        Assert.True(player.lastLoseReason is null, $"the bot lost stage {stage}: {player.lastLoseReason}");
        Assert.Equal(FramesAfterTheEnd, after);
        Assert.True(problems.Count == 0, $"stage {stage}, camera {cameraId} ({what}):\n" + string.Join("\n", problems));
    }

    /// <summary>The screen rectangle (pixels, y down) of the drawn boxes of the digits under <paramref name="root"/>.</summary>
    private static (Vector2 Min, Vector2 Max) ScreenBox(Node root)
    {
        var camera = Camera.main!;
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.mesh is null || !r.enabled || !r.Node.activeInHierarchy) { continue; }
            var m = r.transform.LocalToWorld;
            var a = r.mesh.boundsMin;
            var b = r.mesh.boundsMax;
            for (int i = 0; i < 8; i++)
            {
                var p = Vector3.Transform(new Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z), m);
                var s = camera.WorldToScreenPoint(p, view, projection);
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
            }
        }
        return (min, max);
    }
}
