using System.Globalization;
using System.Runtime.InteropServices;

namespace Lapyard.Desktop.Hosting;

/// <summary>
/// Mesa's software renderer (llvmpipe, what a machine without a graphics driver draws with) wakes
/// one drawing thread per core for every frame. This game's frames are small, most of the picture
/// coming from the kept texture, so past a few threads a frame mostly pays for waking and waiting
/// for the rest: on a 15-core machine that was about a third of a frame's CPU. Unless the player
/// chose a count, the game asks for at most <see cref="Most"/> before the window opens. Other GL
/// drivers never read the setting.
/// </summary>
public static class RasterizerThreads
{
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>Enough to keep a full-screen 1080p window well inside a 60 Hz frame on the software renderer.</summary>
    public const int Most = 4;

    /// <summary>The count to ask for, or null to leave the driver's own: the player set one, or there are no more cores than that.</summary>
    public static int? Choose(string? chosen, int cores) => chosen != null || cores <= Most ? null : Most;

    /// <summary>Sets the count in the process's own environment, where the driver reads it; first thing at start, before any other thread runs.</summary>
    public static void Apply()
    {
        if (OperatingSystem.IsWindows()) return;
        if (Choose(Environment.GetEnvironmentVariable(Variable), Environment.ProcessorCount) is not int count) return;
        // The runtime keeps its own copy of the environment; the driver reads the C library's.
        SetEnv(Variable, count.ToString(CultureInfo.InvariantCulture), 0);
    }

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
