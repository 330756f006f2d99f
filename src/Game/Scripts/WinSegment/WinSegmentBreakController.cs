using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// The break-wall win zone: a row of numbered walls <see cref="wallSpace"/> apart, the boss (if any) behind
/// the last one. The player breaks every wall up to its value; the first wall it cannot break ends the run.
/// </summary>
public class WinSegmentBreakController : WinSegmentController
{
    public Node? parent;
    public WallBreakable[] wallTemplates = Array.Empty<WallBreakable>();
    public WallBreakable[] wallTemplatesBoss = Array.Empty<WallBreakable>();
    public List<WallBreakable> wallsSpawned = new();
    public int wallSpace = 20;

    public override void Setup(int bossNumber, int stageId)
    {
        base.Setup(bossNumber, stageId);
        // Walls of an earlier setup (the stage maker sets a zone up again) go back to the pool first.
        for (int i = 0; i < wallsSpawned.Count; i++) { Pool.Despawn(wallsSpawned[i].Node); }
        wallsSpawned.Clear();
        bool hasBoss = bossNumber > 0 && _bossNumber is not null;
        var templates = hasBoss ? wallTemplatesBoss : wallTemplates;
        var under = (parent ?? Node).transform;
        for (int i = 0; i < templates.Length; i++)
        {
            var wall = Pool.Spawn(templates[i], under);
            wall.transform.localPosition = new Vector3(0, 0, wallSpace * i);
            wallsSpawned.Add(wall);
            wall.Setup();
        }
        if (hasBoss) { _bossNumber!.transform.localPosition = new Vector3(0, 0, templates.Length * wallSpace); }
    }

    public override void SetupOnWin(int number)
    {
        if (winComputer is null || winComputer.PointCount == 0) { return; }
        int last = winComputer.PointCount - 1;
        var boss = _bossNumber;
        if (boss is not null && boss.Node.activeSelf && wallsSpawned.Count > 0)
        {
            bool belowBoss = number < boss.Number;
            bool aboveLastWall = number > wallsSpawned[^1].MinNumberToBreak;
            if (!(belowBoss && !aboveLastWall)) { winComputer.SetPoint(last, boss.transform.position); }
        }
        for (int i = 0; i < wallsSpawned.Count; i++)
        {
            var wall = wallsSpawned[i];
            if (wall.MinNumberToBreak <= number)
            {
                wall.ChangeWallObject(number);
                continue;
            }
            winComputer.SetPoint(last, wall.transform.position);
            break;
        }
    }
}
