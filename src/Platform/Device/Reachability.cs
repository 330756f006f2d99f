using DigitRun.Engine;

namespace DigitRun.Platform;

/// <summary>Network reachability of the device for the current engine (see <see cref="ReachabilityState"/>).</summary>
public static class Reachability
{
    public static ReachabilityState State => ReachabilityState.Current;

    public static NetworkReachability internetReachability => State.Evaluate(GameEngine.Current.App);

    public static bool IsReachable => internetReachability != NetworkReachability.NotReachable;

    /// <summary>The --offline switch.</summary>
    public static bool ForceOffline { get => State.ForceOffline; set => State.ForceOffline = value; }

    /// <summary>Adds a TCP probe of host:port to the interface check (null host removes it).</summary>
    public static void SetProbe(string? host, int port = 443)
    {
        State.ProbeHost = host;
        State.ProbePort = port;
    }
}
