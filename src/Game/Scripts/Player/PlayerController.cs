using DigitRun.Engine;

/// <summary>The running number. Its movement, contact rules and display come with the player's own work.</summary>
public class PlayerController : Component
{
    public const int START_NUMBER = 2;

    public int number = START_NUMBER;
    public PlayerState _playerState;

    public PlayerState PlayerState { get => _playerState; set => _playerState = value; }
    public int PlayerNumber => number;
}
