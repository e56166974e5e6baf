using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Lapyard.EmptyWindow;

/// <summary>
/// The yardstick for the game's start-up: a MonoGame DesktopGL window of the game's size and
/// graphics profile that clears and presents one frame, then exits. Timing this whole process
/// beside the game's run to its first frame shows what the game adds to what any window costs.
/// With <c>--seconds N</c> it draws at the game's 60 frames a second for N seconds instead and
/// then prints its resident memory and peak (VmRSS, VmHWM), the yardstick for the game's memory.
/// Usage: Lapyard.EmptyWindow [--window WxH] [--frames N] [--seconds N]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int width = 540, height = 960, frames = 1, seconds = 0;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--window" when args[i + 1].Split('x') is [var w, var h] && int.TryParse(w, out width) && int.TryParse(h, out height):
                    break;
                case "--frames" when int.TryParse(args[i + 1], out frames) && frames >= 1:
                    break;
                case "--seconds" when int.TryParse(args[i + 1], out seconds) && seconds >= 1:
                    break;
                default:
                    Console.Error.WriteLine("Usage: Lapyard.EmptyWindow [--window WxH] [--frames N] [--seconds N]");
                    return 2;
            }
        }
        using var window = new EmptyWindow(width, height, frames, seconds);
        window.Run();
        if (seconds > 0) Console.WriteLine(Memory());
        return 0;
    }

    /// <summary>The VmRSS and VmHWM lines of /proc/self/status, in megabytes.</summary>
    static string Memory()
    {
        double rss = 0, peak = 0;
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            var parts = line.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2 || !long.TryParse(parts[1], out long kb)) continue;
            if (parts[0] == "VmRSS:") rss = kb / 1024.0;
            else if (parts[0] == "VmHWM:") peak = kb / 1024.0;
        }
        return FormattableString.Invariant($"empty window: rss {rss:0.0} MB, peak {peak:0.0} MB");
    }
}

sealed class EmptyWindow : Game
{
    readonly int frames;
    readonly double seconds;
    int drawn;

    public EmptyWindow(int width, int height, int frames, int seconds)
    {
        this.frames = frames;
        this.seconds = seconds;
        // The same settings the game's window uses for a screenshot run: unthrottled, HiDef.
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        // A timed run keeps the game's pace; a start draws as fast as it can.
        IsFixedTimeStep = seconds > 0;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60);
        Window.Title = "Lapyard";
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(24, 28, 36));
        base.Draw(gameTime);
        drawn++;
        if (seconds > 0 ? gameTime.TotalGameTime.TotalSeconds >= seconds : drawn >= frames) Exit();
    }
}
