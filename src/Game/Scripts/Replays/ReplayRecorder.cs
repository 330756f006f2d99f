using System.Buffers.Binary;
using System.Globalization;
using DigitRun.Engine;

/// <summary>
/// Records one attempt on the play screen, from its built stage through the tap to its last result, as a replay:
/// each frame's length and time scale, the tap, the drags and drag restarts given to the player's input and where in the frame they came, a revive,
/// the player's value and a checksum of the run. It writes straight into a buffer made once (nothing is made per
/// frame) and hands the finished replay over when the play screen goes, the App quits or <see cref="Finish"/> is called.
/// </summary>
public sealed class ReplayRecorder : Component, IFrameTap, IDragListener
{
    /// <summary>Bytes kept ready: a ten-minute run of a changing frame length fits without growing.</summary>
    public const int INITIAL_BYTES = 512 * 1024;
    public const int MAX_DRAGS_PER_FRAME = 32;

    private GamePlayController? _play;
    private string _source = "app";
    private bool _armed;
    private sbyte _tap = -1;
    private int _tapFrame = -1;
    private PlayerController? _player;
    private FrameTapClock? _clock;
    private FramePhase? _phase;
    private ReplayHeader _header = new();
    private Action<ReplayHeader, byte[]>? _onFinished;
    private byte[] _buffer = Array.Empty<byte>();
    private int _length;
    private int _frames;
    private bool _done;

    // The frame being recorded.
    private readonly float[] _dragDx = new float[MAX_DRAGS_PER_FRAME];
    private readonly bool[] _dragAtStart = new bool[MAX_DRAGS_PER_FRAME];
    private int _drags;
    private float _reseed = float.NaN;
    private bool _reseedAtStart;
    private sbyte _revive = -1;
    private int _revives;
    private double _lastSeconds = double.NaN;
    private float _lastScale = 1f;
    private int _lastValue;
    private bool _wasShowingResult;
    // Where the recording is cut: after the frame that brought the last result.
    private int _cutLength;
    private int _cutFrames;
    private ReplayOutcome _outcome = new();

    /// <summary>The number of frames recorded so far.</summary>
    public int Frames => _frames;
    /// <summary>The frames' bytes so far, before compression.</summary>
    public int Bytes => _length;

    /// <summary>
    /// Starts recording the attempt on <paramref name="play"/>, whose screen just opened on its stage: frames are
    /// kept from the first one after the stage is built and game time runs (the home view, the tap, the run).
    /// Null when the engine does not run on a <see cref="FrameTapClock"/>.
    /// </summary>
    public static ReplayRecorder? Begin(GamePlayController play, string source, Action<ReplayHeader, byte[]> onFinished)
    {
        var engine = GameEngine.Current;
        if (engine.Clock is not FrameTapClock clock) { return null; }
        var recorder = (ReplayRecorder)play.Node.AddComponent(new ReplayRecorder());
        recorder._play = play;
        recorder._clock = clock;
        recorder._source = source;
        recorder._onFinished = onFinished;
        recorder._phase = engine.GetSystem<FramePhase>();
        recorder._phase.Listener = recorder;
        recorder._buffer = new byte[INITIAL_BYTES];
        if (engine.TryGetService<RunWatch>() is { } watch)
        {
            watch.Revived += recorder.OnRevived;
            watch.Started += recorder.OnStarted;
        }
        return recorder;
    }

    /// <summary>True once the stage is built and frames are being kept.</summary>
    public bool Recording => _armed && !_done;

    // The stage is built and game time runs: the next frame is the first recorded, and the header is written now.
    private void Arm()
    {
        var play = _play!;
        var engine = GameEngine.Current;
        _player = play.PlayerController;
        _armed = true;
        _header = new ReplayHeader
        {
            GameVersion = ReplayFormat.GameVersion,
            RecordedAtUtc = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture),
            Source = _source,
            Stage = play.currentStageId,
            Record = play.stageLoad,
            DataSet = play.DataIdGetFromRMCF,
            ExactRecord = play.stageMakerData is { exactRecord: true },
            ContentSha256 = ReplayState.ContentHash(play.stageLoad, play.DataIdGetFromRMCF),
            Seed = engine.Options.Seed,
            ScreenWidth = Screen.width,
            ScreenHeight = Screen.height,
            Look = play.WornLook?.Id,
            Remote =
            {
                ["camera_id"] = GameRemoteConfig.CameraId().ToString(CultureInfo.InvariantCulture),
                ["data_id"] = play.DataIdGetFromRMCF.ToString(CultureInfo.InvariantCulture),
            },
            Settings = { ["vibration"] = Prefs.GetInt(Const_Sound.Vibration_Setting, 1).ToString(CultureInfo.InvariantCulture) },
        };
        // The first frame writes the value it starts from.
        _lastValue = int.MinValue;
        if (_player?.PlayerMovementInput is { } input) { input.dragListener = this; }
    }

    /// <summary>Whether the stage of the screen is built and game time runs (checked as a frame ends).</summary>
    public static bool StageReady(GamePlayController play) =>
        play.CurrentStageData is not null && play.PlayerController is not null && !Time.IsPauseHeld(PauseOwner.StageBuild);

    private void OnStarted(GamePlayController play)
    {
        if (play != _play || _done) { return; }
        if (!_armed) { Arm(); }
        _tap = (sbyte)(_phase?.AtFrameStart == true ? 0 : 1);
    }

    private void OnRevived(GamePlayController play)
    {
        if (play != _play || _done) { return; }
        _revive = (sbyte)(_phase?.AtFrameStart == true ? 0 : 1);
        _revives++;
    }

    public void OnDrag(float screenDeltaX)
    {
        if (_done || !_armed || _drags == MAX_DRAGS_PER_FRAME) { return; }
        _dragDx[_drags] = screenDeltaX;
        _dragAtStart[_drags] = _phase?.AtFrameStart == true;
        _drags++;
    }

    public void OnReseed(float offsetX)
    {
        if (_done || !_armed) { return; }
        _reseed = offsetX;
        _reseedAtStart = _phase?.AtFrameStart == true;
    }

    /// <summary>Writes the frame that just ended.</summary>
    public void OnFrameEnd()
    {
        if (_done || _clock is null || _play is null) { return; }
        if (!_armed)
        {
            if (StageReady(_play)) { Arm(); }
            return;
        }
        if (_player is null) { Finish(); return; }
        if (_frames == 0)
        {
            var start = _clock.FrameStart;
            _header.Clock = new[] { start.Time, start.UnscaledTime, start.FixedTime, start.FixedAccumulator };
        }
        if (_frames >= ReplayFormat.MAX_FRAMES) { Finish(); return; }
        // The longest frame: flags, seconds, scale, drags, restart, revive, value, checksum.
        int need = 1 + 8 + 4 + 1 + MAX_DRAGS_PER_FRAME * 5 + 5 + 1 + 1 + 4 + 4;
        if (_length + need > _buffer.Length) { Array.Resize(ref _buffer, _buffer.Length * 2); }
        var span = _buffer.AsSpan(_length);
        int flagsAt = 0;
        int at = 1;
        byte flags = 0;
        double seconds = _clock.FrameSeconds;
        if (!(seconds == _lastSeconds)) { flags |= ReplayFormat.F_SECONDS; BinaryPrimitives.WriteDoubleLittleEndian(span[at..], seconds); at += 8; _lastSeconds = seconds; }
        float scale = _clock.FrameScale;
        if (scale != _lastScale) { flags |= ReplayFormat.F_SCALE; BinaryPrimitives.WriteSingleLittleEndian(span[at..], scale); at += 4; _lastScale = scale; }
        if (_drags > 0)
        {
            flags |= ReplayFormat.F_DRAGS;
            span[at++] = (byte)_drags;
            for (int i = 0; i < _drags; i++)
            {
                span[at++] = _dragAtStart[i] ? (byte)0 : (byte)1;
                BinaryPrimitives.WriteSingleLittleEndian(span[at..], _dragDx[i]); at += 4;
            }
        }
        if (!float.IsNaN(_reseed))
        {
            flags |= ReplayFormat.F_RESEED;
            span[at++] = _reseedAtStart ? (byte)0 : (byte)1;
            BinaryPrimitives.WriteSingleLittleEndian(span[at..], _reseed); at += 4;
        }
        if (_revive >= 0) { flags |= ReplayFormat.F_REVIVE; span[at++] = (byte)_revive; }
        if (_tap >= 0) { flags |= ReplayFormat.F_TAP; span[at++] = (byte)_tap; _tapFrame = _frames; }
        var player = _player;
        int value = player.PlayerNumber;
        if (value != _lastValue) { flags |= ReplayFormat.F_VALUE; BinaryPrimitives.WriteInt32LittleEndian(span[at..], value); at += 4; _lastValue = value; }
        if (_frames % ReplayFormat.CHECK_EVERY == ReplayFormat.CHECK_EVERY - 1)
        {
            flags |= ReplayFormat.F_CHECK;
            BinaryPrimitives.WriteUInt32LittleEndian(span[at..], ReplayState.Checksum(player)); at += 4;
        }
        span[flagsAt] = flags;
        _length += at;
        _frames++;
        _drags = 0;
        _reseed = float.NaN;
        _revive = -1;
        _tap = -1;

        bool showing = player.PlayerState == PlayerState.ShowingResult;
        if (showing && !_wasShowingResult)
        {
            _cutLength = _length;
            _cutFrames = _frames;
            bool won = player.lastLoseReason is null;
            _outcome = new ReplayOutcome { Won = won, LoseReason = won ? "" : player.lastLoseReason ?? "", FinalValue = value, Revives = _revives, Ended = true };
        }
        _wasShowingResult = showing;
    }

    /// <summary>Stops recording and hands the replay over (once): cut after the last result, or whole when none came.</summary>
    public void Finish()
    {
        if (_done) { return; }
        _done = true;
        if (_phase is not null && _phase.Listener == this) { _phase.Listener = null; }
        if (_player?.PlayerMovementInput is { } input && input.dragListener == this) { input.dragListener = null; }
        if (GameEngine.CurrentOrNull?.TryGetService<RunWatch>() is { } watch)
        {
            watch.Revived -= OnRevived;
            watch.Started -= OnStarted;
        }
        if (!_armed) { return; }
        bool ended = _cutFrames > 0;
        int frames = ended ? _cutFrames : _frames;
        int length = ended ? _cutLength : _length;
        _header.Frames = frames;
        _header.TapFrame = _tapFrame < frames ? _tapFrame : -1;
        _header.Outcome = ended ? _outcome : new ReplayOutcome { FinalValue = _player?.PlayerNumber ?? 0, Revives = _revives, Ended = false };
        var bytes = _buffer.AsSpan(0, length).ToArray();
        _onFinished?.Invoke(_header, bytes);
    }

    public override void OnDestroy() => Finish();
    public override void OnApplicationQuit() => Finish();
}
