/// <summary>Kind of a road segment. Stored as its integer in segment data strings.</summary>
public enum SegmemtType
{
    Straight = 0,
    Curved = 1,
    WinSegment = 2,
}
