using System.Text.Json.Serialization;

/// <summary>
/// What a replay must know besides the finger: which build and content played, where the run stood at its tap,
/// and how it ended. Kept as JSON inside the file, so a person can read it with any JSON viewer.
/// </summary>
public sealed class ReplayHeader
{
    [JsonPropertyName("format_version")] public int FormatVersion { get; set; } = ReplayFormat.VERSION;
    /// <summary>The game build that played it (its version and the build's fingerprint): rules change between builds.</summary>
    [JsonPropertyName("game_version")] public string GameVersion { get; set; } = "";
    [JsonPropertyName("recorded_at_utc")] public string RecordedAtUtc { get; set; } = "";
    /// <summary>Who played: "app" (a person), "playtest" or "test" (the bot).</summary>
    [JsonPropertyName("source")] public string Source { get; set; } = "app";
    [JsonPropertyName("stage")] public int Stage { get; set; }
    /// <summary>The stored record the stage played (beyond 60 the stages loop over the records).</summary>
    [JsonPropertyName("record")] public int Record { get; set; }
    [JsonPropertyName("data_set")] public int DataSet { get; set; }
    [JsonPropertyName("exact_record")] public bool ExactRecord { get; set; }
    /// <summary>SHA-256 of the record's text as the run read it: other content is refused, not played.</summary>
    [JsonPropertyName("content_sha256")] public string ContentSha256 { get; set; } = "";
    [JsonPropertyName("seed")] public int Seed { get; set; }
    [JsonPropertyName("screen_width")] public int ScreenWidth { get; set; }
    [JsonPropertyName("screen_height")] public int ScreenHeight { get; set; }
    /// <summary>The look the player wore, null for none.</summary>
    [JsonPropertyName("look")] public string? Look { get; set; }
    /// <summary>The remote values the run read, as the run saw them.</summary>
    [JsonPropertyName("remote")] public Dictionary<string, string> Remote { get; set; } = new();
    /// <summary>The player's settings the run read.</summary>
    [JsonPropertyName("settings")] public Dictionary<string, string> Settings { get; set; } = new();
    /// <summary>
    /// The engine's clock at the start of the first frame, the one after the stage was built and game time ran again
    /// (see <see cref="DigitRun.Engine.EngineClockState"/>). The home view's frames are recorded too: the saws move
    /// from the build on, so the time until the tap matters.
    /// </summary>
    [JsonPropertyName("clock")] public double[] Clock { get; set; } = new double[4];
    /// <summary>The frame of the tap to play (from 0), -1 when the run never started.</summary>
    [JsonPropertyName("tap_frame")] public int TapFrame { get; set; } = -1;
    [JsonPropertyName("frames")] public int Frames { get; set; }
    [JsonPropertyName("outcome")] public ReplayOutcome Outcome { get; set; } = new();
}

/// <summary>How the recorded attempt ended.</summary>
public sealed record ReplayOutcome
{
    [JsonPropertyName("won")] public bool Won { get; init; }
    /// <summary>The last loss's reason ("" after a win, or when the run did not end).</summary>
    [JsonPropertyName("lose_reason")] public string LoseReason { get; init; } = "";
    [JsonPropertyName("final_value")] public int FinalValue { get; init; }
    [JsonPropertyName("revives")] public int Revives { get; init; }
    /// <summary>False when the recording stopped before the run reached a result (the window closed mid-run).</summary>
    [JsonPropertyName("ended")] public bool Ended { get; init; }

    public string Describe() =>
        !Ended ? $"not finished, value {FinalValue}"
        : Won ? $"won with {FinalValue}" + (Revives > 0 ? $" after {Revives} revive(s)" : "")
        : $"lost ({LoseReason}) with {FinalValue}" + (Revives > 0 ? $" after {Revives} revive(s)" : "");
}
