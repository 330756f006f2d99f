public partial class ResultPopupController
{
    /// <summary>Which layout the result screen shows.</summary>
    public enum ResultType
    {
        Win = 0,
        Lose = 1,
    }

    /// <summary>
    /// The result screen's request, handed to <c>Manager.Add("ResultPopup", data)</c>. The screen reports
    /// its outcome only through these two callbacks, and calls at most one of them, at most once.
    /// </summary>
    public sealed class ResultData
    {
        public ResultType resultType;
        /// <summary>After a doubled win claim, or after a revive the rewarded ad paid for.</summary>
        public Action? OnRewardAd;
        /// <summary>After a plain win claim, or when a loss is accepted (give-up, countdown end, failed ad, closing).</summary>
        public Action? OnAccept;
        /// <summary>The stage number, for analytics.</summary>
        public int stageId;
        /// <summary>The money a win pays before doubling; a loss passes 0.</summary>
        public int moneyAmount;
        /// <summary>
        /// The plain amount is already in the store (the play screen pays it with the stage advance): the plain
        /// claim adds nothing more and the doubled claim adds the amount once more.
        /// </summary>
        public bool moneyPaid;

        public ResultData(ResultType type, int stageId, int money, Action? onRewardAd, Action? onAccept)
        {
            resultType = type;
            this.stageId = stageId;
            moneyAmount = money;
            OnRewardAd = onRewardAd;
            OnAccept = onAccept;
        }
    }
}
