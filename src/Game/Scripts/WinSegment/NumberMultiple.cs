using DigitRun.Engine;

/// <summary>A multiplier gate of the slope: it stands 5 × its index along the zone's path and carries its factor.</summary>
public class NumberMultiple : Component
{
    public SplinePositioner? _positioner;
    public float _multipleAmount;
    /// <summary>The factor written on the gate.</summary>
    public VoxelLabel? label;

    /// <summary>Gates stand this far apart along the path, in world units (the positioner works by distance).</summary>
    public const float GATE_SPACING = 5f;

    public float MultipleAmount => _multipleAmount;

    public override void Awake() => _positioner ??= GetComponent<SplinePositioner>();

    public void Setup(int index, MultipleData config)
    {
        _positioner ??= GetComponent<SplinePositioner>();
        _multipleAmount = config.multipleAmount;
        if (_positioner is not null)
        {
            _positioner.SetDistance(GATE_SPACING * index);
            _positioner.Apply();
        }
        if (label is not null) { label.text = FactorText(config.multipleAmount); }
    }

    /// <summary>
    /// The player passing the gate takes the factor times the value it brought into the zone (halves to even),
    /// so the last gate passed decides the result.
    /// </summary>
    public override void OnTriggerEnter(Collider other)
    {
        var player = other.GetComponentInParent<PlayerController>();
        if (player is null) { return; }
        player.PlayerNumber = MathUtil.RoundToInt(_multipleAmount * player.numberOnWin);
        GameEvent.Trigger(Const.INTERACT_NUMBER, player.PlayerNumber);
        Node.SetActive(false);
    }

    /// <summary>"x2", "x1.5": the factor as the gate shows it.</summary>
    public static string FactorText(float amount) =>
        "x" + amount.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
}
