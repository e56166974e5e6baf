using System.Globalization;
using System.Runtime.InteropServices;

namespace Lapyard.Desktop.Hosting;

/// <summary>
/// Mesa's software renderer (llvmpipe, what a machine without a graphics driver draws with) wakes
/// one drawing thread per core for every frame. This game's frames are small: most of the picture
/// comes from the kept textures, and where the driver lets it only the rectangles that changed are
/// drawn at all, so past a couple of threads a frame mostly pays for waking and waiting for the
/// rest. A frame drawn whole in a big window has more pixels to fill, though. Unless the player
/// chose a count, the game asks before the window opens for one thread per
/// <see cref="PixelsPerThread"/> pixels of the window it opens, at least <see cref="Fewest"/>, and
/// leaves the driver's own where that would be every core. The driver reads the count once, as the
/// window's GL context is made, so a window made bigger later keeps it. Other GL drivers never read
/// the setting.
/// </summary>
public static class RasterizerThreads
{
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>Enough for the game's own 540 × 960 window and anything up to about 1280 × 800.</summary>
    public const int Fewest = 2;

    /// <summary>
    /// Measured with frames drawn in part, two rounds in one sitting: on the full map and under the
    /// level popup, 2 threads drew the median frame faster than 4, 8 or the driver's own 15 at both
    /// 540 × 960 and 1920 × 1080, at the least CPU; a frame drawn whole every frame at 1920 × 1080
    /// (the busy scene) took 3.6–6.4 ms with 4 and 6.5–8.4 with 2, against 2.1–3.7 with 15.
    /// So 2 at the game's own size, 4 at 1920 × 1080.
    /// </summary>
    public const long PixelsPerThread = 520_000;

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
