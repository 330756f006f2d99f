using System.Runtime.InteropServices;

namespace DigitRun.Bench;

/// <summary>Processor time of the calling thread alone (Linux), to tell the thread's own work (the game's, or the bare replay's drawing) from the driver's threads.</summary>
internal static class ThreadClock
{
    private const int ThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Milliseconds of processor time the calling thread has used; 0 where the clock cannot be read.</summary>
    public static double Milliseconds()
    {
        try { return ClockGetTime(ThreadCpuTime, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0; }
        catch (DllNotFoundException) { return 0; }
        catch (EntryPointNotFoundException) { return 0; }
    }
}

/// <summary>Page faults the process took so far (Linux: minor faults from /proc/self/stat; 0 elsewhere).</summary>
internal static class PageFaults
{
    public static long Minor()
    {
        try
        {
            var stat = File.ReadAllText("/proc/self/stat");
            // Fields after the command's closing parenthesis: state is the 3rd field, minor faults the 10th.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return long.Parse(fields[7], System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (IOException) { return 0; }
    }
}

/// <summary>Processor time by thread name (digits at the end dropped, so a pool's threads add up), read from /proc (Linux; clock ticks of 10 ms).</summary>
internal static class ThreadTimes
{
    public static Dictionary<string, long> ByName()
    {
        var result = new Dictionary<string, long>();
        foreach (var dir in Directory.GetDirectories("/proc/self/task"))
        {
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
                string name = System.Text.RegularExpressions.Regex.Replace(stat[(open + 1)..close], "[0-9]+$", "#");
                var f = stat[(close + 2)..].Split(' ');
                long ticks = long.Parse(f[11], System.Globalization.CultureInfo.InvariantCulture) + long.Parse(f[12], System.Globalization.CultureInfo.InvariantCulture);
                result[name] = result.GetValueOrDefault(name) + ticks;
            }
            catch (IOException) { }
        }
        return result;
    }

    public static string Difference(Dictionary<string, long> before, Dictionary<string, long> after, int frames) =>
        string.Join(", ", after.Select(kv => (kv.Key, Ms: (kv.Value - before.GetValueOrDefault(kv.Key)) * 10.0 / frames))
            .Where(x => x.Ms > 0.05).OrderByDescending(x => x.Ms).Select(x => $"{x.Key} {x.Ms:0.00}"));
}
