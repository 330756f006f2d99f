using System.ComponentModel;
using System.Diagnostics;
using DigitRun.Engine;

namespace DigitRun.Platform;

/// <summary>
/// Opens web links in the user's browser. Only absolute http and https addresses are opened; anything else is
/// refused with a warning. The address goes to xdg-open as one argument, never through a shell.
/// </summary>
public static class UrlOpener
{
    private sealed class State
    {
        public Func<string, bool> Launcher = LaunchWithXdgOpen;
    }

    private static State S => GameEngine.Current.GetService(static () => new State());

    /// <summary>What hands a checked address to the system; replaceable for tests. Answers whether it started.</summary>
    public static Func<string, bool> Launcher
    {
        get => S.Launcher;
        set => S.Launcher = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>True when the address was accepted and handed to the launcher successfully.</summary>
    public static bool Open(string? url)
    {
        if (!TryNormalise(url, out var address))
        {
            Log.Warning($"refused to open \"{url}\": only absolute http and https links are opened");
            return false;
        }
        try
        {
            return Launcher(address);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"could not open {address}: {e.Message}");
            return false;
        }
    }

    /// <summary>The canonical form of an absolute http or https address with a host, or false.</summary>
    public static bool TryNormalise(string? url, out string address)
    {
        address = "";
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl)) { return false; }
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) { return false; }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) { return false; }
        if (string.IsNullOrEmpty(uri.Host)) { return false; }
        address = uri.AbsoluteUri;
        return true;
    }

    private static bool LaunchWithXdgOpen(string address)
    {
        var start = new ProcessStartInfo("xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(address);
        using var process = Process.Start(start);
        return process is not null;
    }
}
