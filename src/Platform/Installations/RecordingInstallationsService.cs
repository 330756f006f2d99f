namespace DigitRun.Platform;

/// <summary>An installations service for tests: a fixed id and token, or a failure; counts the token requests.</summary>
public sealed class RecordingInstallationsService : IInstallationsService
{
    public string Id { get; set; } = "test-installation";
    public string Token { get; set; } = "test-installation-token";
    /// <summary>When set, requests fault with it.</summary>
    public Exception? Error { get; set; }
    public List<bool> TokenRequests { get; } = new();

    public Task<string> GetTokenAsync(bool forceRefresh)
    {
        lock (TokenRequests) { TokenRequests.Add(forceRefresh); }
        return Error is { } e ? Task.FromException<string>(e) : Task.FromResult(Token);
    }

    public Task<string> GetIdAsync() => Error is { } e ? Task.FromException<string>(e) : Task.FromResult(Id);
}
