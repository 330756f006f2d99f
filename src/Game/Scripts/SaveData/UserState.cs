using DigitRun.Engine;

/// <summary>The player record of one engine, loaded on first use.</summary>
internal sealed class UserState
{
    public static UserState Current => GameEngine.Current.GetService(static () => new UserState());

    public UserData? data;
}
