using System.Numerics;
using DigitRun.Engine;
using Quillmoren.ScenesManager;

/// <summary>
/// Plays a recorded attempt on a play screen that shows its record: once the stage is built the clock is put back
/// where it stood then, and every frame lasts and scales as recorded and gets the recorded tap, drags, drag restarts
/// and revive at the same point of the frame (its start, or the updates). After each frame the player's value and the run's checksum
/// are compared with the recording; the first difference stops the playback and says where.
/// </summary>
public sealed class ReplayPlayback
{
    public const string PauseOwnerName = "replay";

    private readonly ReplayHeader _header;
    private readonly ReplayFrames _frames;
    private GamePlayController? _play;
    private PlayerController? _player;
    private Driver? _driver;
    private int _frame = -1;

    public ReplayPlayback(ReplayHeader header, ReplayFrames frames)
    {
        _header = header;
        _frames = frames;
    }

    /// <summary>True from <see cref="Start"/> until the last frame was played or the run went another way.</summary>
    public bool Active { get; private set; }
    public bool Finished { get; private set; }
    /// <summary>Frames played and checked.</summary>
    public int FramesPlayed { get; private set; }
    /// <summary>Where the replay stopped following the recording; null while it follows it.</summary>
    public string? Divergence { get; private set; }
    public ReplayHeader Header => _header;

    /// <summary>
    /// Makes the playback give update-time input (a key, the bot) from the place in the frame where the keys and the
    /// bot give it: a component added where the play screen is built, right after the keys' own.
    /// </summary>
    public void Attach(GameEngine engine)
    {
        var watch = engine.TryGetService<RunWatch>() ?? new RunWatch();
        engine.SetService(watch);
        watch.Building = (root, _) => _driver ??= (Driver)root.AddComponent(new Driver { playback = this });
    }

    /// <summary>True once <see cref="Start"/> took the play screen over.</summary>
    public bool Started => _play is not null;

    /// <summary>Takes over <paramref name="play"/>, whose stage was just built (its time runs again): the next frame is the first recorded.</summary>
    public void Start(GamePlayController play)
    {
        _play = play;
        _player = play.PlayerController ?? throw new InvalidOperationException("the play screen has no player");
        _driver ??= (Driver)play.Node.AddComponent(new Driver { playback = this });
        var c = _header.Clock;
        GameEngine.Current.RestoreClock(new EngineClockState(c[0], c[1], c[2], c[3]));
        _frame = -1;
        Active = _frames.Count > 0;
        Finished = _frames.Count == 0;
    }

    /// <summary>The clock asks for the next frame: false once the playback is over (the game then goes on by itself).</summary>
    public bool NextFrame(out double seconds)
    {
        seconds = 0;
        if (!Active || _play is null || _player is null) { return false; }
        if (_frame >= 0 && !CheckFrame(_frame)) { Active = false; return false; }
        // A click's tap came before the frame moved the clock on: the run's start time is the frame's.
        if (_frame >= 0 && _frames.Tap[_frame] == 0) { _play.TimeStartPlay = Time.time; }
        _frame++;
        if (_frame >= _frames.Count)
        {
            // Read before this frame runs on the clock's own time: the run as the last recorded frame left it.
            Final = Outcome();
            Active = false;
            Finished = true;
            return false;
        }
        int f = _frame;
        // The recording says how fast game time ran: pauses, popups and ads held it, and nothing else may here.
        var time = GameEngine.Current.TimeState;
        foreach (var owner in time.PauseHolds.ToArray()) { while (time.ReleasePause(owner)) { } }
        float scale = _frames.Scale[f];
        if (scale > 0) { time.timeScale = scale; }
        else { time.HoldPause(PauseOwnerName); }
        if (_frames.Tap[f] == 0) { _play.StartGame(); }
        GiveInput(f, atStart: true);
        seconds = _frames.Seconds[f];
        return true;
    }

    private void GiveInput(int f, bool atStart)
    {
        var input = _player?.PlayerMovementInput;
        if (input is not null)
        {
            var screen = ScreenState.Current;
            int width = screen.Width;
            // The drag is in the recorded window's pixels: this window's width must not change its meaning.
            screen.Width = _header.ScreenWidth > 0 ? _header.ScreenWidth : width;
            try
            {
                for (int i = _frames.DragStart[f]; i < _frames.DragStart[f + 1]; i++)
                {
                    if (_frames.DragAtStart[i] == atStart) { input.Drag(new Vector2(_frames.DragDx[i], 0)); }
                }
            }
            finally { screen.Width = width; }
            if (!float.IsNaN(_frames.Reseed[f]) && atStart) { input.ReseedFromOffset(_frames.Reseed[f]); }
        }
        if (_frames.Revive[f] == (atStart ? 0 : 1) && _play is not null)
        {
            // The revive came from the result screen's rewarded ad: the screen goes and the run stands again.
            if (Manager.TopController() is ResultPopupController popup) { popup.EndAsReplayedRevive(); }
            _play.OnRevive();
        }
    }

    private bool CheckFrame(int f)
    {
        var player = _player!;
        FramesPlayed = f + 1;
        if (player.PlayerNumber != _frames.Value[f])
        {
            Divergence = $"frame {f + 1} of {_frames.Count}: the player's value was {_frames.Value[f]} when recorded and is {player.PlayerNumber} now";
            return false;
        }
        if (_frames.HasCheck[f] && ReplayState.Checksum(player) != _frames.Check[f])
        {
            Divergence = $"frame {f + 1} of {_frames.Count}: the run stands elsewhere than recorded (value {player.PlayerNumber}, state {player.PlayerState})";
            return false;
        }
        return true;
    }

    /// <summary>Gives the input that came from updates (a key, the bot) in the updates of its frame.</summary>
    private void InUpdate()
    {
        if (!Active || _frame < 0 || _frame >= _frames.Count || _play is null) { return; }
        if (_frames.Tap[_frame] == 1) { _play.StartGame(); }
        GiveInput(_frame, atStart: false);
    }

    /// <summary>The replayed outcome after the last recorded frame; null until the playback finished.</summary>
    public ReplayOutcome? Final { get; private set; }

    /// <summary>The replayed outcome, read from the player as it stands.</summary>
    public ReplayOutcome Outcome()
    {
        int revives = 0;
        for (int f = 0; f <= Math.Min(_frame, _frames.Count - 1); f++) { if (_frames.Revive[f] >= 0) { revives++; } }
        var player = _player;
        if (player is null) { return new ReplayOutcome(); }
        bool ended = player.PlayerState == PlayerState.ShowingResult;
        bool won = ended && player.lastLoseReason is null;
        return new ReplayOutcome { Won = won, LoseReason = ended && !won ? player.lastLoseReason ?? "" : "", FinalValue = player.PlayerNumber, Revives = revives, Ended = ended };
    }

    private sealed class Driver : Component
    {
        public ReplayPlayback? playback;
        public override void Update() => playback?.InUpdate();
    }
}
