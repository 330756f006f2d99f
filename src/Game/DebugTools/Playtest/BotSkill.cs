/// <summary>How a playtest bot plays: <c>Greedy</c> takes the best lane it sees now; <c>Careful</c> also plans a path through the next rows.</summary>
public enum BotSkill
{
    Greedy = 0,
    Careful = 1,
}
