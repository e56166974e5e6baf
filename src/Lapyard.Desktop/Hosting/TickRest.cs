using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Lapyard.Desktop.Hosting;

/// <summary>
/// Rests between fixed-step frames. Waiting for the next step, the framework sleeps a millisecond at
/// a time and spins for the last two, which keeps a core busy for up to an eighth of every frame;
/// after a frame's work this sleeps until just before the next step is due, so the framework's own
/// wait is a short spin at most. Where a sleep shorter than a millisecond is not to be had, it
/// sleeps whole milliseconds and leaves the rest to the framework.
/// </summary>
internal sealed class TickRest(TimeSpan step)
{
    /// <summary>Woken this long before the step is due: the kernel's timer slack, with room to spare.</summary>
    static readonly long Early = Stopwatch.Frequency / 4000;

    readonly long stepTicks = (long)(step.TotalSeconds * Stopwatch.Frequency);
    long workStarted = -1;

    /// <summary>Called as a loop's work starts (its first update); the next step is due a step later.</summary>
    public void WorkStarts()
    {
        if (workStarted < 0) workStarted = Stopwatch.GetTimestamp();
    }

    /// <summary>Called once the loop's work is done (drawn, or drawing skipped): sleeps until shortly before the next step.</summary>
    public void Rest()
    {
        if (workStarted < 0) return;
        long due = workStarted + stepTicks - Early;
        workStarted = -1;
        SleepUntil(due);
    }

    static void SleepUntil(long due)
    {
        while (true)
        {
            long left = due - Stopwatch.GetTimestamp();
            if (left <= 0) return;
            if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
            {
                long ns = left * 1_000_000_000L / Stopwatch.Frequency;
                var request = new Timespec { Seconds = ns / 1_000_000_000L, Nanoseconds = ns % 1_000_000_000L };
                // Interrupted by a signal, it returns early: the loop sleeps the rest.
                Sleep(ref request, IntPtr.Zero);
                continue;
            }
            if (left * 1000 < Stopwatch.Frequency * 3 / 2) return;
            Thread.Sleep(1);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "nanosleep")]
    static extern int Sleep(ref Timespec request, IntPtr remaining);
}
