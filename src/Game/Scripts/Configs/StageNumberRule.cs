/// <summary>
/// Turns the player's stage number into the authored record to load, and a data set into its folder.
/// Numbers up to <see cref="Const.MAX_LEVEL"/> load unchanged; beyond it the numbering loops:
/// n loads (n mod 60) + 4, so 61 loads 5, 116 loads 60, 117..119 load 61..63 and 120 loads 4.
/// </summary>
public static class StageNumberRule
{
    public static int LoadedStageNumber(int stageNumber) =>
        stageNumber <= Const.MAX_LEVEL ? stageNumber : stageNumber % Const.MAX_LEVEL + (Const.MIN_STAGE_LOOP - 1);

    /// <summary>1 → "StageDatas1/", 2 → "StageDatas2/", any other value → the default "StageDatas/".</summary>
    public static string FolderOfDataSet(int dataId) => dataId switch
    {
        1 => Const.STAGE_DATA_1_PATH,
        2 => Const.STAGE_DATA_2_PATH,
        _ => Const.STAGE_DATA_PATH,
    };

    /// <summary>Resource path of a record, for instance "StageDatas1/Stage_7_Data".</summary>
    public static string RecordPath(int stageId, int dataId) =>
        string.Format(Const.STAGE_DATA_NAME_FORMAT, FolderOfDataSet(dataId), stageId);
}
