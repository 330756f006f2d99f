using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using DigitRun.Engine;

namespace DigitRun.Platform;

public enum ScreenOrientation
{
    Portrait = 1,
    LandscapeLeft = 3,
}

/// <summary>Facts about the device for the current engine: folders, screen, system and a stable id.</summary>
public static class DeviceInfo
{
    private static readonly Lazy<string> UniqueId = new(ComputeUniqueId);

    /// <summary>The persistent data folder (settings file, logs, analytics records).</summary>
    public static string dataFolder => Application.persistentDataPath;
    /// <summary>Read-only data shipped with the game.</summary>
    public static string streamingAssetsPath => Application.contentPath;
    public static int screenWidth => Screen.width;
    public static int screenHeight => Screen.height;
    public static ScreenOrientation orientation => Screen.width > Screen.height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
    public static string operatingSystem => RuntimeInformation.OSDescription;
    public static string deviceModel => Environment.MachineName;

    /// <summary>A stable, anonymous id of this machine: a hash of the system's machine id, never the id itself.</summary>
    public static string deviceUniqueIdentifier => UniqueId.Value;

    private static string ComputeUniqueId()
    {
        string seed;
        try
        {
            seed = File.Exists("/etc/machine-id") ? File.ReadAllText("/etc/machine-id").Trim() : Environment.MachineName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            seed = Environment.MachineName;
        }
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes("DigitRun:" + seed));
        return Convert.ToHexString(hash, 0, 16).ToLowerInvariant();
    }
}
