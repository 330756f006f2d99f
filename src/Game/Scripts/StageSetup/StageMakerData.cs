/// <summary>The hand-over between the stage maker and the play screen: which stage of which data set to open.</summary>
public sealed class StageMakerData
{
    public int stageId;
    public int dataId;

    public StageMakerData(int stageId, int dataId)
    {
        this.stageId = stageId;
        this.dataId = dataId;
    }
}
