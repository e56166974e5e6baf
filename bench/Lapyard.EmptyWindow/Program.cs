using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Lapyard.EmptyWindow;

/// <summary>
/// The yardstick for the game's start-up: a MonoGame DesktopGL window of the game's size and
/// graphics profile that clears and presents one frame, then exits. Timing this whole process
/// beside the game's run to its first frame shows what the game adds to what any window costs.
/// Usage: Lapyard.EmptyWindow [--window WxH] [--frames N]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int width = 540, height = 960, frames = 1;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--window" when args[i + 1].Split('x') is [var w, var h] && int.TryParse(w, out width) && int.TryParse(h, out height):
                    break;
                case "--frames" when int.TryParse(args[i + 1], out frames) && frames >= 1:
                    break;
                default:
                    Console.Error.WriteLine("Usage: Lapyard.EmptyWindow [--window WxH] [--frames N]");
                    return 2;
            }
        }
        using var window = new EmptyWindow(width, height, frames);
        window.Run();
        return 0;
    }
}

sealed class EmptyWindow : Game
{
    readonly int frames;
    int drawn;

    public EmptyWindow(int width, int height, int frames)
    {
        this.frames = frames;
        // The same settings the game's window uses for a screenshot run: unthrottled, HiDef.
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        Window.Title = "Lapyard";
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(24, 28, 36));
        base.Draw(gameTime);
        if (++drawn >= frames) Exit();
    }
}
