using DigitRun.Engine;
using Quillmoren.FirebaseManagerNS;

namespace Quillmoren.Ump;

/// <summary>Test devices for the consent form given remotely ("device_id_debug"), so testers need not type them.</summary>
public sealed class RemoteConfigDeviceId : Component
{
    public static string? GetRemoteDeviceIds(string configKey) =>
        FirebaseRemoteConfigHelper.HasInitialized() ? FirebaseRemoteConfigHelper.GetString(configKey, "") : null;

    /// <summary>A non-empty remote list replaces what testers typed, cleaned the same way as a typed one.</summary>
    public static void LoadRemoteDeviceIds(string configKey)
    {
        var remote = GetRemoteDeviceIds(configKey);
        if (string.IsNullOrEmpty(remote)) { return; }
        var ids = UMPDebugger.SplitIds(remote);
        if (ids.Count == 0) { return; }
        UMPDebugger.SetSavedDeviceIdDebug(string.Join(UMPDebugger.DEVICE_ID_SPLIT_CHAR, ids));
    }
}
