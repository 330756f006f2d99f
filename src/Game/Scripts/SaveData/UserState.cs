using DigitRun.Engine;

/// <summary>The player record of one engine, loaded on first use.</summary>
internal sealed class UserState
{
    public static UserState Current => GameEngine.Current.GetService(static () => new UserState());

    public UserData? data;
    /// <summary>Set by the settings store when it merged this session's record with the one in a file it could read
    /// only late; the next use of the record takes the merged one.</summary>
    public volatile bool readLate;
}
