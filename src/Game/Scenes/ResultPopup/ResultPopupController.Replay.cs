public partial class ResultPopupController
{
    /// <summary>
    /// A replay gives the revive itself at the moment it was recorded: the offer ends as a paid revive (the revive is
    /// counted as a watched video counts it) and closes at once, without calling the play screen.
    /// </summary>
    public void EndAsReplayedRevive()
    {
        if (resultData is null || resultData.resultType != ResultType.Lose || _resolved) { return; }
        StopCountDown();
        isRevive = true;
        _resolved = true;
        ReportLoseOutcome(tellPlayScreen: false);
        CloseAtOnce();
    }
}
