namespace DigitRun.Platform;

/// <summary>How the local consent service misbehaves on purpose, so the game's failure paths can be tried.</summary>
public enum ConsentFaultMode
{
    None = 0,
    /// <summary>No call ever answers.</summary>
    NeverAnswers = 1,
    /// <summary>Loading or showing a form fails with the configured error code.</summary>
    FormError = 2,
    /// <summary>The consent information update fails with the configured error code.</summary>
    UpdateError = 3,
}
