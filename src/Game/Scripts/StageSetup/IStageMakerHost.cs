using System.Numerics;

/// <summary>
/// The open stage maker, as the stage assembly sees it: after a stage is built, the next segment it appends
/// starts where the loaded road ends. The stage maker registers itself as an engine service while it is open.
/// </summary>
public interface IStageMakerHost
{
    Vector3 targetPosNextSegment { get; set; }
}
