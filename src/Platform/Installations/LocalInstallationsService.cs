using System.Security.Cryptography;
using System.Text.Json;

namespace DigitRun.Platform;

/// <summary>
/// The installations stand-in: an id and a token made at random on first use and kept in the data folder
/// ("installation.json"), so they stay the same for this install. A forced refresh makes a new token.
/// Without a data folder both live for the run only.
/// </summary>
public sealed class LocalInstallationsService : IInstallationsService
{
    public const string FileName = "installation.json";

    private readonly string? _path;
    private readonly object _gate = new();
    private Record? _record;

    public LocalInstallationsService(string? dataFolder)
    {
        _path = dataFolder is null ? null : Path.Combine(dataFolder, FileName);
    }

    public Task<string> GetTokenAsync(bool forceRefresh) => Task.Run(() =>
    {
        lock (_gate)
        {
            var record = Load();
            if (forceRefresh)
            {
                record.token = NewSecret(32);
                Store(record);
            }
            return record.token;
        }
    });

    public Task<string> GetIdAsync() => Task.Run(() =>
    {
        lock (_gate) { return Load().id; }
    });

    private Record Load()
    {
        if (_record is not null) { return _record; }
        if (_path is not null && File.Exists(_path))
        {
            try
            {
                var read = JsonSerializer.Deserialize<Record>(File.ReadAllText(_path), new JsonSerializerOptions { IncludeFields = true });
                if (read is { id.Length: > 0, token.Length: > 0 }) { return _record = read; }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                // A damaged record is replaced by a new install identity below.
            }
        }
        _record = new Record { id = NewSecret(11), token = NewSecret(32) };
        Store(_record);
        return _record;
    }

    private void Store(Record record)
    {
        if (_path is null) { return; }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            File.WriteAllText(_path, JsonSerializer.Serialize(record, new JsonSerializerOptions { IncludeFields = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept for this run only.
        }
    }

    private static string NewSecret(int bytes) =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(bytes)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private sealed class Record
    {
        public string id = "";
        public string token = "";
    }
}
