namespace Quillmoren.AdsMediation;

/// <summary>A banner's layout: its position and, optionally, a size of the network (none = adaptive, full width).</summary>
public class BannerTransform
{
    /// <summary>Bottom, adaptive: used whenever a caller gives no layout.</summary>
    public static readonly BannerTransform defaultValue = new();

    public AdPosition adPosition = AdPosition.Bottom;
    public object? adSizeData;
    public bool Collapsible;

    public BannerTransform() { }

    public BannerTransform(AdPosition position, object? sizeData = null)
    {
        adPosition = position;
        adSizeData = sizeData;
    }
}
