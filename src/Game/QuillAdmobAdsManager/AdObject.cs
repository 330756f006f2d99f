namespace Quillmoren.AdsMediation;

/// <summary>One ad tracked by a wrapper: its state and placement.</summary>
public class AdObject
{
    public AdObjectState state;
    public AdPlacement.Type adPlacementType;
}
