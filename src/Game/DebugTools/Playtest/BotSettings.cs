/// <summary>The human limits a playtest bot plays within.</summary>
public sealed class BotSettings
{
    public BotSkill Skill = BotSkill.Careful;
    /// <summary>Seconds between seeing something and the finger answering it (a person's reaction, about a quarter second).</summary>
    public float ReactionSeconds = 0.25f;
    /// <summary>Fastest sideways move a drag gives, in road units per second (about a screen width and a half per second).</summary>
    public float MaxDragUnitsPerSecond = 20f;
    /// <summary>How far ahead the bot reads the road (the fog hides the rest).</summary>
    public float LookAhead = 40f;
    public int Seed = 1;
}
