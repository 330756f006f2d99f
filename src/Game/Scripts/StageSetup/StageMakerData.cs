/// <summary>The hand-over between the stage maker and the play screen: which stage of which data set to open.</summary>
public sealed class StageMakerData
{
    public int stageId;
    public int dataId;
    /// <summary>
    /// Play the stored record numbered <see cref="stageId"/> itself (the stage maker's test run of what it saved),
    /// not the record the game's stage of that number loads (beyond 60 the game's stages loop over stored records).
    /// </summary>
    public bool exactRecord;

    public StageMakerData(int stageId, int dataId)
    {
        this.stageId = stageId;
        this.dataId = dataId;
    }
}
