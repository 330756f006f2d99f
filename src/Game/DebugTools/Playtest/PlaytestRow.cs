using System.Globalization;

/// <summary>One bot run of one stage, as the playtest report writes it.</summary>
public sealed record PlaytestRow
{
    public int Stage { get; init; }
    public int DataSet { get; init; }
    public BotSkill Bot { get; init; }
    public bool Won { get; init; }
    /// <summary>Why the run ended without a win ("stall" when it never ended, or the build error).</summary>
    public string LossReason { get; init; } = "";
    /// <summary>The runner's value on entering the win zone.</summary>
    public int ValueAtWinZone { get; init; }
    public string WinZoneOutcome { get; init; } = "";
    public int MoneyPaid { get; init; }
    public float PlaySeconds { get; init; }
    public int Absorbed { get; init; }
    /// <summary>Smallest sideways gap to a fatal object passed; empty when none was passed.</summary>
    public float ClosestMiss { get; init; } = float.PositiveInfinity;
    /// <summary>What a good run reaches on this stage (the generator's estimate), for the difficulty ratio; 0 when unknown.</summary>
    public int ExpectedValue { get; init; }

    public const string CsvHeader = "stage,data_set,bot,won,loss_reason,value_at_win_zone,win_zone_outcome,money_paid,play_time_sec,absorbed,closest_miss";

    public string ToCsv() => string.Join(",",
        Stage.ToString(CultureInfo.InvariantCulture),
        DataSet.ToString(CultureInfo.InvariantCulture),
        Bot.ToString().ToLowerInvariant(),
        Won ? "won" : "lost",
        Quote(LossReason),
        ValueAtWinZone.ToString(CultureInfo.InvariantCulture),
        Quote(WinZoneOutcome),
        MoneyPaid.ToString(CultureInfo.InvariantCulture),
        PlaySeconds.ToString("0.00", CultureInfo.InvariantCulture),
        Absorbed.ToString(CultureInfo.InvariantCulture),
        float.IsFinite(ClosestMiss) ? ClosestMiss.ToString("0.00", CultureInfo.InvariantCulture) : "");

    private static string Quote(string text) =>
        text.IndexOfAny(new[] { ',', '"', '\n', '\r' }) < 0 ? text : "\"" + text.Replace("\"", "\"\"") + "\"";
}
