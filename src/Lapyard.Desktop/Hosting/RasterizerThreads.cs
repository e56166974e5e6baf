using System.Globalization;
using System.Runtime.InteropServices;

namespace Lapyard.Desktop.Hosting;

/// <summary>
/// Mesa's software renderer (llvmpipe, what a machine without a graphics driver draws with) wakes
/// one drawing thread per core for every frame. This game's frames are small, most of the picture
/// coming from the kept texture, so past a few threads a frame mostly pays for waking and waiting
/// for the rest: on a 15-core machine that was about a third of a frame's CPU. A bigger window has
/// more pixels to fill, though, and there four threads made the frames longer than the driver's own
/// count. Unless the player chose a count, the game asks before the window opens for one thread per
/// <see cref="PixelsPerThread"/> pixels of the window it opens, at least <see cref="Fewest"/>, and
/// leaves the driver's own where that would be every core. The driver reads the count once, as the
/// window's GL context is made, so a window made bigger later keeps it. Other GL drivers never read
/// the setting.
/// </summary>
public static class RasterizerThreads
{
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>Enough for the game's own 540 × 960 window and anything up to about 1280 × 800.</summary>
    public const int Fewest = 4;

    /// <summary>
    /// Measured on the full map at 1920 × 1080 in three sittings: 8 threads drew the median frame as
    /// fast as the driver's own 15 or faster (1.99 ms against 2.03–2.05), where 4 took 2.6–2.7; at
    /// 9.2–9.3 ms of CPU a frame against 10.2–10.6 with 15 and 8.2–8.6 with 4.
    /// </summary>
    public const long PixelsPerThread = 260_000;

    /// <summary>
    /// The count to ask for a window of <paramref name="pixels"/>, or null to leave the driver's own:
    /// the player set one, or the window would want every core anyway.
    /// </summary>
    public static int? Choose(string? chosen, int cores, long pixels)
    {
        if (chosen != null) return null;
        long wanted = Math.Max(Fewest, (pixels + PixelsPerThread - 1) / PixelsPerThread);
        return wanted >= cores ? null : (int)wanted;
    }

    /// <summary>
    /// Sets the count for a window of the given size in the process's own environment, where the
    /// driver reads it; at start, before any other thread runs.
    /// </summary>
    public static void Apply(int width, int height)
    {
        if (OperatingSystem.IsWindows()) return;
        if (Choose(Environment.GetEnvironmentVariable(Variable), Environment.ProcessorCount, (long)width * height) is not int count) return;
        // The runtime keeps its own copy of the environment; the driver reads the C library's.
        SetEnv(Variable, count.ToString(CultureInfo.InvariantCulture), 0);
    }

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
