using DigitRun.Engine;

/// <summary>The slope win zone: multiplier gates 5 apart along its path; the last gate passed sets the value.</summary>
public class WinSegmentSlopeController : WinSegmentController
{
    public NumberMultiple[] numberObjects = Array.Empty<NumberMultiple>();
    public WinSegmentNumberConfig? _config;
    /// <summary>Used when the multiplier table cannot be loaded, so the gates still carry factors.</summary>
    public WinSegmentNumberConfig? fallbackConfig;

    public override void Setup(int bossNumber, int stageId)
    {
        base.Setup(bossNumber, stageId);
        _config ??= LoadConfig() ?? fallbackConfig;
        var entries = _config?.MultipleDatas;
        for (int i = 0; i < numberObjects.Length; i++)
        {
            var gate = numberObjects[i];
            bool configured = entries is not null && i < entries.Count;
            gate.Node.SetActive(configured);
            if (configured) { gate.Setup(i + 1, entries![i]); }
            else { Log.Error($"WinSegmentNumberConfig has no entry for gate {i}"); }
        }
    }

    private static WinSegmentNumberConfig? LoadConfig() => WinSegmentNumberConfig.Load();
}
