using System.Net.NetworkInformation;
using System.Net.Sockets;
using DigitRun.Engine;

namespace DigitRun.Platform;

/// <summary>
/// Reachability settings and the last probe result of one engine. The answer is: not reachable when forced
/// offline; else the engine's <see cref="ApplicationState.ReachabilityProbe"/> when a host or test set one; else
/// whether a non-loopback network interface is up and, when a probe endpoint is configured, whether the last TCP
/// connect to it succeeded. Probes run in the background and never block the caller.
/// </summary>
public sealed class ReachabilityState
{
    private readonly object _gate = new();
    private bool _probeOk = true;
    private bool _probeRunning;
    private DateTime _lastProbeUtc = DateTime.MinValue;

    public static ReachabilityState Current => GameEngine.Current.GetService(static () => new ReachabilityState());

    /// <summary>Set by the --offline option: the device then reports no network at all.</summary>
    public bool ForceOffline { get; set; }
    /// <summary>Host of the optional TCP probe; null means the interface check alone decides.</summary>
    public string? ProbeHost { get; set; }
    public int ProbePort { get; set; } = 443;
    public TimeSpan ProbeTimeout { get; set; } = TimeSpan.FromMilliseconds(1500);
    /// <summary>How long a probe result is trusted before the next read starts a new probe.</summary>
    public TimeSpan ProbeInterval { get; set; } = TimeSpan.FromSeconds(5);
    /// <summary>Whether a usable network interface is up; replaceable for tests.</summary>
    public Func<bool> InterfaceCheck { get; set; } = HasUpNonLoopbackInterface;

    internal NetworkReachability Evaluate(ApplicationState app)
    {
        if (ForceOffline) { return NetworkReachability.NotReachable; }
        if (app.ReachabilityProbe is { } hook)
        {
            return hook() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
        if (!InterfaceCheck()) { return NetworkReachability.NotReachable; }
        if (ProbeHost is null) { return NetworkReachability.ReachableViaLocalAreaNetwork; }
        StartProbeIfStale();
        lock (_gate) { return _probeOk ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable; }
    }

    /// <summary>Connects to the probe endpoint now and records the result (true without an endpoint).</summary>
    public async Task<bool> ProbeNowAsync(CancellationToken cancel = default)
    {
        var host = ProbeHost;
        if (host is null) { return true; }
        bool ok;
        using (var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel))
        {
            timeout.CancelAfter(ProbeTimeout);
            try
            {
                using var client = new TcpClient();
                await client.ConnectAsync(host, ProbePort, timeout.Token).ConfigureAwait(false);
                ok = client.Connected;
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException or IOException)
            {
                ok = false;
            }
        }
        lock (_gate)
        {
            _probeOk = ok;
            _lastProbeUtc = DateTime.UtcNow;
        }
        return ok;
    }

    private void StartProbeIfStale()
    {
        lock (_gate)
        {
            if (_probeRunning || DateTime.UtcNow - _lastProbeUtc < ProbeInterval) { return; }
            _probeRunning = true;
        }
        _ = Task.Run(async () =>
        {
            try { await ProbeNowAsync().ConfigureAwait(false); }
            finally { lock (_gate) { _probeRunning = false; } }
        });
    }

    private static bool HasUpNonLoopbackInterface()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus == OperationalStatus.Up &&
                n.NetworkInterfaceType is not (NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel));
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
