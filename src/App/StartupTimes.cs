using System.Diagnostics;
using System.Globalization;
using DigitRun.Engine;
using DigitRun.Engine.Raylib;

namespace DigitRun.App;

/// <summary>
/// Logs how long the start took, from the process start: the first frame (process and window start) and the play
/// screen's first frame. One line each, read by the start-up benchmark.
/// </summary>
internal static class StartupTimes
{
    public const string FirstFrameLine = "Start: first frame at";
    public const string PlayScreenLine = "Start: play screen first frame at";
    /// <summary>Where the time before the first frame went: "Start: split runtime 120, store 30, ..." (milliseconds since the previous mark).</summary>
    public const string SplitLine = "Start: split";

    private static readonly List<(string Name, double Ms)> Marks = new();

    /// <summary>Notes that a part of the start ended now (logged with the first frame).</summary>
    public static void Mark(string name) => Marks.Add((name, SinceProcessStart() * 1000.0));

    /// <summary>Seconds since the process started (0 when the system cannot say).</summary>
    public static float SinceProcessStart()
    {
        try { return (float)(DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalSeconds; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return 0; }
    }

    private static string SplitText(double firstFrameMs)
    {
        var sb = new System.Text.StringBuilder(SplitLine);
        double previous = 0;
        foreach (var (name, at) in Marks)
        {
            sb.Append(CultureInfo.InvariantCulture, $" {name} {at - previous:0},");
            previous = at;
        }
        sb.Append(CultureInfo.InvariantCulture, $" first-frame {firstFrameMs - previous:0} ms");
        return sb.ToString();
    }

    public static void Attach(RaylibHost host)
    {
        DateTime started;
        try { started = Process.GetCurrentProcess().StartTime.ToUniversalTime(); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return; }
        bool first = true;
        Action<GameEngine>? hook = null;
        hook = engine =>
        {
            double ms = (DateTime.UtcNow - started).TotalMilliseconds;
            if (first)
            {
                first = false;
                Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} {1:0} ms", FirstFrameLine, ms));
                Log.Info(SplitText(ms));
            }
            using (engine.MakeCurrent())
            {
                if (Quillmoren.ScenesManager.Manager.MainController is not GamePlayController) { return; }
            }
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} {1:0} ms", PlayScreenLine, ms));
            host.BeforeTick -= hook;
        };
        host.BeforeTick += hook;
    }
}
