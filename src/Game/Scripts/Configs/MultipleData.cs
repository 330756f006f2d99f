/// <summary>One multiplier gate of the slope win zone: an authored label and the factor applied to the player's value.</summary>
[Serializable]
public class MultipleData
{
    public string text = "";
    public float multipleAmount;
}
