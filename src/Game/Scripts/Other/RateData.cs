/// <summary>The review schedule: the session number for this purpose (1 on the first run) and the stage the review is offered at.</summary>
public sealed class RateData
{
    public int sessionShowRate;
    public int stageShowRate;
}
