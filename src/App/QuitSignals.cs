using System.Runtime.InteropServices;
using DigitRun.Engine;
using DigitRun.Engine.Raylib;

namespace DigitRun.App;

/// <summary>
/// SIGTERM (a desktop logging out, <c>kill</c>) and SIGINT (Ctrl+C in a terminal) are a quit: the window closes at its
/// next frame through the same path as its close button, so its place is stored, the settings are saved and the
/// runtime removes its files from the temp folder on the way out. A signal that comes before the window exists closes
/// it at its first frame. A second signal is not held back: it ends the process at once, for a run that hangs.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly object _gate = new();
    private RaylibHost? _host;
    private bool _received;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>The window that a signal closes (at once when one already came).</summary>
    public void Attach(RaylibHost host)
    {
        lock (_gate)
        {
            _host = host;
            if (_received) { host.RequestClose(); }
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        lock (_gate)
        {
            if (_received) { return; }               // the second one: the runtime's default, the process ends now
            _received = true;
            context.Cancel = true;
            Console.Error.WriteLine($"DigitRun: {context.Signal} received; quitting as if the window were closed");
            _host?.RequestClose();
        }
    }

    public void Dispose()
    {
        foreach (var r in _registrations) { r.Dispose(); }
        _registrations.Clear();
    }
}
