using System.Net.NetworkInformation;
using System.Net.Sockets;
using DigitRun.Engine;

namespace DigitRun.Platform;

/// <summary>
/// Reachability settings and the last probe result of one engine. The answer is: not reachable when forced
/// offline; else the engine's <see cref="ApplicationState.ReachabilityProbe"/> when a host or test set one; else
/// whether a non-loopback network interface is up and, when a probe endpoint is configured, whether the last TCP
/// connect to it succeeded. Probes and, after the first, the interface checks run in the background and never
/// block the caller (the answer is the last one recorded).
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
    /// <summary>Whether a usable network interface is up; replaceable for tests (a new check is asked at once).</summary>
    public Func<bool> InterfaceCheck
    {
        get => _interfaceCheck;
        set
        {
            _interfaceCheck = value;
            Interlocked.Exchange(ref _interfaceCheckedAt, 0);
        }
    }

    /// <summary>How long the interface answer is trusted; after it the next read starts a new check in the background.</summary>
    public TimeSpan InterfaceInterval { get; set; } = TimeSpan.FromSeconds(2);

    // The system's interface list is slow to read and allocates tens of kilobytes, and the game asks every few
    // seconds: the first answer is read at once, later ones on a pool thread while the last answer is given.
    private Func<bool> _interfaceCheck = HasUpNonLoopbackInterface;
    private volatile bool _interfaceUp = true;
    private long _interfaceCheckedAt;
    private int _interfaceChecking;
    private InterfaceRefresh? _refresh;

    private sealed class InterfaceRefresh(ReachabilityState state) : IThreadPoolWorkItem
    {
        public void Execute()
        {
            try { state._interfaceUp = state._interfaceCheck(); }
            catch (Exception) { state._interfaceUp = false; }
            finally
            {
                Interlocked.Exchange(ref state._interfaceCheckedAt, System.Diagnostics.Stopwatch.GetTimestamp());
                Volatile.Write(ref state._interfaceChecking, 0);
            }
        }
    }

    private bool InterfaceUp()
    {
        long checkedAt = Interlocked.Read(ref _interfaceCheckedAt);
        if (checkedAt == 0)
        {
            _interfaceUp = _interfaceCheck();
            Interlocked.Exchange(ref _interfaceCheckedAt, System.Diagnostics.Stopwatch.GetTimestamp());
            return _interfaceUp;
        }
        if (System.Diagnostics.Stopwatch.GetElapsedTime(checkedAt) >= InterfaceInterval && Interlocked.CompareExchange(ref _interfaceChecking, 1, 0) == 0)
        {
            ThreadPool.UnsafeQueueUserWorkItem(_refresh ??= new InterfaceRefresh(this), preferLocal: false);
        }
        return _interfaceUp;
    }

    internal NetworkReachability Evaluate(ApplicationState app)
    {
        if (ForceOffline) { return NetworkReachability.NotReachable; }
        if (app.ReachabilityProbe is { } hook)
        {
            return hook() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
        if (!InterfaceUp()) { return NetworkReachability.NotReachable; }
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
