/// <summary>
/// A component that a stage record configures through its data string. <see cref="ExportData"/> is the
/// inverse of <see cref="Setup"/>: a record saved from the scene and loaded again rebuilds the same object.
/// </summary>
public interface IStageSetupObject
{
    void Setup(string data);
    string ExportData();
}
