using DigitRun.Engine;

public partial class GamePlayController
{
    /// <summary>The look the player wears in this attempt.</summary>
    public Look? WornLook { get; private set; }
    /// <summary>The home screen's tag naming a look being tried (its parent is shown only then).</summary>
    public Text? txtTrial;

    /// <summary>
    /// Dresses the player in the look for this attempt: the one tried for this stage, else the selected one (the stage
    /// maker's test run wears the selected one). Runs when the screen opens and again when the shop closes.
    /// </summary>
    public void DressPlayer()
    {
        if (playerController?.playerNumberModel is not { } display) { return; }
        var shop = LookShop.Current;
        var look = stageMakerData is null ? shop.WornFor(currentStageId) : shop.Selected;
        WornLook = look;
        LookDressing.Dress(display, playerController.Node.GetComponentInChildren<LookTrail>(true), look);
        bool trying = stageMakerData is null && ReferenceEquals(shop.TrialFor(currentStageId), look);
        if (txtTrial is { } tag)
        {
            tag.Node.Parent?.SetActive(trying);
            if (trying) { tag.text = "TRYING " + look.Name.ToUpperInvariant(); }
        }
    }

    // The tried look is lent for one attempt: once the run starts it is used up (this attempt keeps wearing it).
    private void UseUpTrialLook()
    {
        if (stageMakerData is not null || WornLook is null) { return; }
        var shop = LookShop.Current;
        if (shop.TrialFor(currentStageId) is { } tried && ReferenceEquals(tried, WornLook)) { shop.UseUpTrial(); }
    }
}
