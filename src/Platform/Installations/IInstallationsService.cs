namespace DigitRun.Platform;

/// <summary>The installations service: an id made once per install and an auth token for it. May finish on any thread.</summary>
public interface IInstallationsService
{
    /// <summary>The installation's auth token; the task faults when the service cannot answer.</summary>
    Task<string> GetTokenAsync(bool forceRefresh);

    /// <summary>The installation's id.</summary>
    Task<string> GetIdAsync();
}
