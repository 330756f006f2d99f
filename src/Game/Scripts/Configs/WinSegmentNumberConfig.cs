/// <summary>
/// The multiplier table of the slope win zone: gate i (from 0) takes entry i. Shipped as the content file
/// <see cref="RESOURCE_PATH"/>; the list must hold at least as many entries as the zone has gates.
/// </summary>
[Serializable]
public class WinSegmentNumberConfig
{
    public const string RESOURCE_PATH = "Configs/WinSegmentNumberConfig";

    public List<MultipleData> MultipleDatas = new();
}
