/*
 * Reopens a fully populated map many times on one headless host and prints where the managed
 * allocations come from. Run first writes a full save into a temporary folder and warms the host
 * up, and only then attaches a Listener, whose samples count while its On flag is set. Time,
 * pauses, collection counts and this thread's allocated bytes are taken as differences around the
 * same loop, and the sampled types are printed last.
 */
using System.Diagnostics.Tracing;
using System.Globalization;
using Lapyard.Game;
using Lapyard.Platform.Hosting;

namespace Lapyard.Benchmarks;

/// <summary>
/// <c>mapopenalloc [times]</c>: what reopening a full "Main" map allocates, by type, from the
/// runtime's allocation samples (one about every 100 KB, so small sources are rough), with the
/// collections and their pause per open. The listener costs time of its own: time the open with
/// <c>mapopen</c>.
/// </summary>
public static class MapOpenProfile
{
    sealed class Listener : EventListener
    {
        public readonly Dictionary<string, long> ByType = new();
        public bool On;
        /// <summary>
        /// The base constructor can call this for sources that already exist, so anything it used
        /// would have to be set by a field initializer, which runs earlier than a constructor body.
        /// </summary>
        protected override void OnEventSourceCreated(EventSource s)
        {
            if (s.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(s, EventLevel.Verbose, (EventKeywords)0x1);
        }
        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // The payload is read by field name, so a tick event of another version is skipped
            // here rather than misread.
            if (!On || e.EventName != "GCAllocationTick_V4") return;
            var name = (string)e.Payload![e.PayloadNames!.IndexOf("TypeName")]!;
            var amount = Convert.ToInt64(e.Payload![e.PayloadNames!.IndexOf("AllocationAmount64")]);
            // Events can arrive on whichever thread allocated, so the read and the write of the
            // sum stay under one lock.
            lock (ByType) ByType[name] = ByType.GetValueOrDefault(name) + amount;
        }
    }

    public static void Run(int times)
    {
        var dir = Directory.CreateTempSubdirectory("lapyard-mapopen-").FullName;
        MapOpenTiming.WriteFullSave(dir);
        var host = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { DataDir = dir, Culture = CultureInfo.GetCultureInfo("en-US") });
        host.LoadScene("Main"); host.Step();
        // Twenty unmeasured opens let compilation and first-use caches settle before any baseline
        // is read.
        for (int i = 0; i < 20; i++) { host.LoadScene("Main"); host.Step(); }
        using var l = new Listener();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var pause0 = GC.GetTotalPauseDuration(); int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        l.On = true;
        for (int i = 0; i < times; i++) { host.LoadScene("Main"); host.Step(); }
        l.On = false;
        Console.WriteLine($"ms/open {sw.Elapsed.TotalMilliseconds / times:0.000} pause/open {(GC.GetTotalPauseDuration() - pause0).TotalMilliseconds / times:0.000} gc0 {GC.CollectionCount(0) - g0} gc1 {GC.CollectionCount(1) - g1} gc2 {GC.CollectionCount(2) - g2} server {System.Runtime.GCSettings.IsServerGC} mode {System.Runtime.GCSettings.LatencyMode}");
        Console.WriteLine($"per open {(GC.GetAllocatedBytesForCurrentThread() - before) / times} bytes");
        // Sums are divided in whole numbers: 250,000 sampled bytes over 300 opens print as 833.
        foreach (var (k, v) in l.ByType.OrderByDescending(p => p.Value).Take(40))
            Console.WriteLine($"{v / times,10} {k}");
        Directory.Delete(dir, true);
    }
}
