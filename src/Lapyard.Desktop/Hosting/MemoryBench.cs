using System.Diagnostics;
using System.Globalization;

namespace Lapyard.Desktop.Hosting;

/// <summary>
/// The <c>--bench-memory SECONDS</c> measurement: the full "Main" map played focused at the normal
/// frame rate for the given seconds, printing every tenth of the run (at most a minute apart) the
/// process's resident memory and its peak so far (VmRSS and VmHWM of /proc/self/status), the managed
/// memory in use (garbage not yet collected included), the memory the collector holds from the
/// system, its collection counts and the bytes allocated since the start; then the same once more at the end, and the window closes.
/// </summary>
internal sealed class MemoryBench
{
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly double seconds;
    readonly double interval;
    double nextReport;

    public MemoryBench(double seconds)
    {
        this.seconds = seconds;
        interval = Math.Clamp(seconds / 10, 1, 60);
        nextReport = interval;
    }

    public bool Done { get; private set; }

    /// <summary>Once a game frame, before it runs.</summary>
    public void OnUpdate()
    {
        if (Done) return;
        if (!started)
        {
            started = true;
            Console.WriteLine("memory bench: the full map, ten racing, focused");
            Console.WriteLine("       s  rss MB  peak MB  managed MB  gc held MB  gen0  gen1  gen2  allocated MB");
        }
        double now = clock.Elapsed.TotalSeconds;
        if (now < nextReport && now < seconds) return;
        Console.WriteLine(Line(now));
        nextReport += interval;
        Done = now >= seconds;
    }

    bool started;

    static string Line(double now)
    {
        var (rss, peak) = ResidentKilobytes();
        var info = GC.GetGCMemoryInfo();
        return string.Format(CultureInfo.InvariantCulture, "  {0,6:0} {1,7:0.0} {2,8:0.0} {3,11:0.0} {4,11:0.0} {5,5} {6,5} {7,5} {8,13:0.0}",
            now, rss / 1024.0, peak / 1024.0, GC.GetTotalMemory(forceFullCollection: false) / 1048576.0, info.TotalCommittedBytes / 1048576.0,
            GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalAllocatedBytes() / 1048576.0);
    }

    /// <summary>VmRSS and VmHWM in kilobytes; zeros where /proc is not there to read.</summary>
    public static (long Resident, long Peak) ResidentKilobytes()
    {
        long rss = 0, hwm = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kilobytes(line);
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = Kilobytes(line);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return (rss, hwm);
    }

    static long Kilobytes(string line)
    {
        var parts = line.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long kb) ? kb : 0;
    }
}
