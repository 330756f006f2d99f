using System.Diagnostics;

namespace DigitRun.App.Tests;

/// <summary>
/// A virtual X display of the test's own, for a test that reads the screen back: on the display the tests share,
/// another test's window may lie over the one read.
/// </summary>
public sealed class PrivateXServer : IDisposable
{
    private readonly Process? _server;

    /// <summary>The display's name (":N"), or null when no virtual X server could be started here.</summary>
    public string? Display { get; }

    public PrivateXServer()
    {
        // A number no other server uses: its socket does not exist yet, and ours appears once it listens.
        for (int attempt = 0; attempt < 5 && Display is null; attempt++)
        {
            int n = Random.Shared.Next(300, 900);
            var socket = $"/tmp/.X11-unix/X{n}";
            if (File.Exists(socket) || File.Exists($"/tmp/.X{n}-lock")) { continue; }
            Process? server;
            try
            {
                var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) { psi.ArgumentList.Add(a); }
                server = Process.Start(psi);
            }
            catch (System.ComponentModel.Win32Exception) { return; }
            if (server is null) { return; }
            _ = server.StandardError.ReadToEndAsync();
            _ = server.StandardOutput.ReadToEndAsync();
            var waited = Stopwatch.StartNew();
            while (!File.Exists(socket) && !server.HasExited && waited.Elapsed < TimeSpan.FromSeconds(10)) { Thread.Sleep(50); }
            if (File.Exists(socket) && !server.HasExited)
            {
                _server = server;
                Display = $":{n}";
                return;
            }
            if (!server.HasExited) { server.Kill(); }
            server.Dispose();
        }
    }

    public void Dispose()
    {
        if (_server is null) { return; }
        try { if (!_server.HasExited) { _server.Kill(); _server.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
