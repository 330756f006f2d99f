namespace DigitRun.Platform;

/// <summary>The remote configuration stand-in.</summary>
public sealed record RemoteConfigSettings
{
    /// <summary>Where the template is fetched (http or https; overridden by --remote-config). Empty: the template file.</summary>
    public string Url { get; init; } = "";
    /// <summary>The template read when no URL is set, relative to the content folder, so a run works offline.</summary>
    public string TemplateFile { get; init; } = "Configs/RemoteConfigTemplate.json";
    /// <summary>How long a fetch may wait for the server's whole answer.</summary>
    public double TimeoutSeconds { get; init; } = 10;
    /// <summary>Release builds answer a fetch from the service's stored copy for this long after a network fetch; debug builds always fetch.</summary>
    public double CacheExpirationHours { get; init; } = 12;
}
