/// <summary>The player's lasting progress, stored as JSON under "USER_DATA".</summary>
public class UserData
{
    public int moneyOwned;
    /// <summary>The stage to play next; 0 or less reads as 1.</summary>
    public int stagesPlaying;
    public int numberConsecutiveLose;
    /// <summary>"v1.2" marks the 1.2 feature set.</summary>
    public string featureVersion = "default";

    public void Init()
    {
    }
}
