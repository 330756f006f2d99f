/// <summary>The persisted game-data record. It has no fields yet; it is stored so later versions can add some.</summary>
[Serializable]
public class GameData
{
}
