namespace DigitRun.Platform;

/// <summary>Settings of the local consent service: the person's region, where the decision is kept, and fault modes.</summary>
public sealed class ConsentServiceOptions
{
    /// <summary>"eea" (consent rules apply) or "other".</summary>
    public string Region = "other";
    public ConsentFaultMode Fault = ConsentFaultMode.None;
    public int FaultErrorCode = 3;
    /// <summary>The file holding the decision between runs; null keeps it in memory only.</summary>
    public string? StorePath;
    /// <summary>This device's hashed id, matched against a request's test-device list.</summary>
    public string DeviceId = "";
    /// <summary>Answers arrive on a worker thread, as the real service's do; tests may answer inline.</summary>
    public bool AnswerOnWorker = true;

    public bool IsEea => string.Equals(Region, "eea", StringComparison.OrdinalIgnoreCase);

    /// <summary>Reads "eea" or "other"; anything else is refused.</summary>
    public static bool TryParseRegion(string text, out string region)
    {
        region = text.Trim().ToLowerInvariant();
        return region is "eea" or "other";
    }

    /// <summary>Reads "none", "never-answers", "form-error CODE" or "update-error CODE".</summary>
    public static bool TryParseFault(string text, out ConsentFaultMode mode, out int code)
    {
        mode = ConsentFaultMode.None;
        code = 3;
        var parts = text.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) { return false; }
        switch (parts[0].ToLowerInvariant())
        {
            case "none" when parts.Length == 1: return true;
            case "never-answers" when parts.Length == 1: mode = ConsentFaultMode.NeverAnswers; return true;
            case "form-error": mode = ConsentFaultMode.FormError; break;
            case "update-error": mode = ConsentFaultMode.UpdateError; break;
            default: return false;
        }
        if (parts.Length == 1) { return true; }
        return parts.Length == 2 && int.TryParse(parts[1], System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture, out code);
    }
}
