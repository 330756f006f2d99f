using System.Numerics;

namespace DigitRun.Engine;

/// <summary>A point on a path: where it is, which way the path runs there, and how far along (0..1).</summary>
public struct SplineSample
{
    public Vector3 position;
    public Vector3 forward;
    public Vector3 up;
    public Vector3 right;
    public double percent;
}

public enum SplineType { Linear, Smooth }
