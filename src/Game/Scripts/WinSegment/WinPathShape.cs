using System.Numerics;
using DigitRun.Engine;

/// <summary>The authored shape of a win zone's path, in the zone's own space.</summary>
public class WinPathShape : Component
{
    public Vector3[] localPoints = Array.Empty<Vector3>();
}
