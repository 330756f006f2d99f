/// <summary>The graphics quality levels; the value is the index of the engine's preset.</summary>
public enum Quality
{
    VeryLow = 0,
    Low = 1,
    Medium = 2,
    High = 3,
}
