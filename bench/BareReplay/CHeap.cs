using System.Runtime.InteropServices;

namespace DigitRun.BareReplay;

/// <summary>
/// The C heap's thresholds, fixed where a long-running process has long since raised them itself: in a fresh process the
/// heap grows and is trimmed back every frame under the driver's per-frame buffers (some 450 page faults a frame, a
/// millisecond of the drawing thread), which measures the allocator instead of the drawing. The game's process takes
/// none a frame.
/// </summary>
internal static class CHeap
{
    private const int TrimThreshold = -1, MmapThreshold = -3;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int option, int value);

    public static void KeepGrown()
    {
        try
        {
            MallOpt(MmapThreshold, 64 << 20);
            MallOpt(TrimThreshold, 256 << 20);
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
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
