using DigitRun.Engine;

/// <summary>
/// A win zone at the end of the road: its own path for the player's last run and, when the record asks for
/// one, the boss at its far end. Stage assembly moves it to the end of the road and calls <see cref="Setup"/>.
/// </summary>
public class WinSegmentController : Component
{
    public WinType winType;
    public SplinePath? winComputer;
    public BossNumber? _bossNumber;
    /// <summary>
    /// The "WinPoint" that ends the zone's run when there is no boss; with a boss it is switched off and the
    /// boss ends the run, so every outcome of the zone ends in one of the two.
    /// </summary>
    public Node? winPointWithoutBoss;

    public SplinePath? WinComputer => winComputer;
    public BossNumber? BossNumber => _bossNumber;

    /// <summary>Sets the boss up when the record has one. The stage number is not used.</summary>
    public virtual void Setup(int bossNumber, int stageId)
    {
        RebuildPath();
        bool hasBoss = bossNumber > 0 && _bossNumber is not null;
        _bossNumber?.Node.SetActive(hasBoss);
        winPointWithoutBoss?.SetActive(!hasBoss);
        if (hasBoss) { _bossNumber!.Setup(bossNumber); }
    }

    /// <summary>Called with the player's value when the player enters the zone.</summary>
    public virtual void SetupOnWin(int number) { }

    /// <summary>
    /// Places the zone's path from the authored local points, in world space. Stage assembly moves the zone
    /// after it was created, so the path is rebuilt from the zone's current placement at every setup.
    /// </summary>
    protected void RebuildPath()
    {
        var shape = GetComponent<WinPathShape>();
        if (winComputer is null || shape is null) { return; }
        var points = new System.Numerics.Vector3[shape.localPoints.Length];
        for (int i = 0; i < points.Length; i++) { points[i] = transform.TransformPoint(shape.localPoints[i]); }
        winComputer.SetPoints(points);
    }
}
