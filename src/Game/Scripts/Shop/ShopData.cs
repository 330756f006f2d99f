/// <summary>
/// The player's looks, stored as JSON under "SHOP_DATA" beside the player record: the looks bought, the one worn, and
/// a look tried through a rewarded ad for one stage. Ids the shop no longer offers are kept here but count for nothing.
/// </summary>
public class ShopData
{
    public List<string> owned = new();
    public string selected = "";
    /// <summary>The look being tried, worn in the next attempt at <see cref="trialStage"/>; empty for none.</summary>
    public string trialLook = "";
    public int trialStage;
}
