/// <summary>What a tap on a look's price did.</summary>
public enum BuyOutcome
{
    /// <summary>The price was taken and the look is the player's, in one write.</summary>
    Bought,
    /// <summary>The player owns it already: nothing was taken.</summary>
    AlreadyOwned,
    /// <summary>The money at the moment of the write was short of the price: nothing changed.</summary>
    TooLittleMoney,
    /// <summary>The shop offers no look with that id.</summary>
    UnknownLook,
}

/// <summary>The outcome of a purchase, with the coins missing when there were too few.</summary>
public readonly record struct BuyResult(BuyOutcome Outcome, int Missing = 0)
{
    public bool IsBought => Outcome == BuyOutcome.Bought;
}
