using System.ComponentModel;
using System.Diagnostics;
using DigitRun.Engine;

namespace DigitRun.Platform;

/// <summary>
/// Text clipboard. The text is always kept in the engine; when <see cref="UseSystemClipboard"/> is on (the window
/// turns it on) and xclip is installed, it is also put on the desktop clipboard. Headless it stays in-process.
/// </summary>
public static class Clipboard
{
    private sealed class State
    {
        public string Text = "";
        public bool UseSystem;
    }

    private static State S => GameEngine.Current.GetService(static () => new State());

    public static bool UseSystemClipboard { get => S.UseSystem; set => S.UseSystem = value; }

    /// <summary>True when xclip is on the PATH and a display is set.</summary>
    public static bool SystemClipboardAvailable =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && FindOnPath("xclip") is not null;

    public static string text
    {
        get => GetText();
        set => SetText(value);
    }

    public static void SetText(string? value)
    {
        var state = S;
        state.Text = value ?? "";
        if (state.UseSystem && SystemClipboardAvailable) { WriteWithXclip(state.Text); }
    }

    public static string GetText() => S.Text;

    private static void WriteWithXclip(string value)
    {
        try
        {
            var start = new ProcessStartInfo(FindOnPath("xclip")!)
            {
                UseShellExecute = false,
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add("-selection");
            start.ArgumentList.Add("clipboard");
            using var process = Process.Start(start);
            if (process is null) { return; }
            process.StandardInput.Write(value);
            process.StandardInput.Close();
        }
        catch (Exception e) when (e is Win32Exception or IOException or InvalidOperationException)
        {
            Log.Warning($"could not put text on the desktop clipboard: {e.Message}");
        }
    }

    internal static string? FindOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) { return candidate; }
        }
        return null;
    }
}
