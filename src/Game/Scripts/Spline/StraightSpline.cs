using DigitRun.Engine;

/// <summary>An authored straight path whose first point is pinned to <see cref="endPv"/> when it is created.</summary>
public class StraightSpline : Component
{
    public Node? endPv;
    public SplinePath? computer;

    public override void Awake()
    {
        computer ??= GetComponent<SplinePath>();
        if (computer is null || endPv is null || computer.PointCount == 0) { return; }
        computer.SetPoint(0, endPv.transform.position);
    }
}
