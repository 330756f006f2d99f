using System.Numerics;
using DigitRun.Engine;

/// <summary>
/// A spinning blade that sweeps across its rail. The configured delay applies once, after the first sweep;
/// from then on the blade reverses at once. The blade spins by <see cref="rotationSpeed"/> degrees every frame.
/// </summary>
public class Saw : Component, IStageSetupObject, IPoolable
{
    [Serializable]
    public class SawData
    {
        public SawState state;
        public float Width;
        public float initialDelaySec;
    }

    public Node? sawModel;
    public Node? pedestal;
    /// <summary>12° a frame: about two turns a second at 60 frames, fast enough to read as a cutting blade.</summary>
    public float rotationSpeed = 12f;
    public float Width;
    /// <summary>1.6 s a sweep: a 6-wide rail is crossed at about 3 units/s, slow enough to time a pass.</summary>
    public float duration = 1.6f;
    public float initialDelaySec;
    public bool isMoving;
    public float startWaitTime;
    public float timeDelay;
    public bool firstMove = true;
    public SawState state;
    public SawState nextState;

    // The state the record asked for; the export writes it, not the live phase of the sweep.
    private SawState _configuredState;
    private float _spin;
    private Tween _sweep;
    private Action? _onLeftDone;
    private Action? _onRightDone;
    // Where the template puts the blade: a saw that starts waiting leaves it there.
    private float _homeX;

    public override void Awake()
    {
        _onLeftDone = () => EnterWait(SawState.Left);
        _onRightDone = () => EnterWait(SawState.Right);
        // A copy of a live saw must not hold (and later kill) the original's sweep.
        _sweep = default;
        isMoving = false;
        if (sawModel is not null) { _homeX = sawModel.transform.localPosition.X; }
    }

    public void Setup(string data)
    {
        var d = Json.Deserialize(data, GameJson.SawData) ?? new SawData();
        Width = d.Width;
        state = d.state;
        initialDelaySec = d.initialDelaySec;
        _configuredState = d.state;
        _sweep.Kill();
        isMoving = false;
        firstMove = true;
        // A pooled saw starts as a fresh one would: no pause left over from its last stage.
        nextState = SawState.Left;
        startWaitTime = 0f;
        timeDelay = 0f;
        if (sawModel is null) { return; }
        var p = sawModel.transform.localPosition;
        if (state == SawState.Right) { sawModel.transform.localPosition = p with { X = 0.5f - Width / 2f }; }
        else if (state == SawState.Left) { sawModel.transform.localPosition = p with { X = Width / 2f - 0.5f }; }
        else { sawModel.transform.localPosition = p with { X = _homeX }; }
    }

    public string ExportData() => Json.Serialize(new SawData { state = _configuredState, Width = Width, initialDelaySec = initialDelaySec }, GameJson.SawData);

    public override void Update()
    {
        if (sawModel is not null)
        {
            // Kept as an angle of our own: reading Euler angles back from the rotation would wrap unpredictably.
            _spin = (_spin + rotationSpeed) % 360f;
            sawModel.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _spin * MathF.PI / 180f);
        }
        if (pedestal is not null)
        {
            var s = pedestal.transform.localScale;
            pedestal.transform.localScale = s with { X = Width + 1f };
        }
        switch (state)
        {
            case SawState.Right when !isMoving:
                isMoving = true;
                MoveLeft(_onLeftDone);
                break;
            case SawState.Left when !isMoving:
                isMoving = true;
                MoveRight(_onRightDone);
                break;
            case SawState.Wait when Time.time >= startWaitTime + timeDelay:
                isMoving = false;
                state = nextState;
                break;
        }
    }

    public void MoveLeft(Action? onComplete) => Sweep(Width / 2f - 0.5f, onComplete);

    public void MoveRight(Action? onComplete) => Sweep(0.5f - Width / 2f, onComplete);

    private void Sweep(float x, Action? onComplete)
    {
        if (sawModel is null) { onComplete?.Invoke(); return; }
        _sweep = Tweens.LocalMoveX(sawModel.transform, x, duration);
        if (onComplete is not null) { _sweep.OnComplete(onComplete); }
    }

    private void EnterWait(SawState next)
    {
        state = SawState.Wait;
        nextState = next;
        startWaitTime = Time.time;
        isMoving = false;
        timeDelay = firstMove ? initialDelaySec : 0f;
        firstMove = false;
    }

    public void OnSpawned() { }

    public void OnDespawned()
    {
        _sweep.Kill();
        isMoving = false;
        firstMove = true;
    }
}
