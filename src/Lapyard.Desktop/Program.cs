using System.Runtime.InteropServices;
using Lapyard.Game;

namespace Lapyard.Desktop;

public static class Program
{
    /// <summary>Exit codes: 0 normal, 1 the game failed, 2 the command line was wrong.</summary>
    public static int Main(string[] args)
    {
        var (options, error) = Options.Parse(args);
        if (options == null)
        {
            Console.Error.WriteLine($"Lapyard: {error}");
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }

        // A mistyped save cipher setting would leave every save unreadable: refuse to start instead.
        try { _ = Lapyard.Game.persistence.SaveCipherSettings.Shipped; }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"Lapyard: {e.Message}");
            return 2;
        }

        var game = LapyardGame.Instance;
        if (options.Scene != null && !game.Scenes.Any(s => s.Name == options.Scene))
        {
            Console.Error.WriteLine($"Lapyard: no scene named '{options.Scene}'. Scenes: {string.Join(", ", game.Scenes.Select(s => s.Name))}.");
            return 2;
        }
        try { Directory.CreateDirectory(options.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Lapyard: cannot use the data folder {options.DataDir}: {e.Message}");
            return 2;
        }

        using var window = new LapyardWindow(options, game);
        // A termination signal closes the window the normal way, so the map is saved; without
        // this the runtime would end the process at once and lose play since the last save.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Close);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Close);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, Close);
        window.Run();
        if (window.Failure != null)
        {
            Console.Error.WriteLine($"Lapyard: {window.Failure}");
            return 1;
        }
        return 0;

        // A second signal while the first is still being handled ends the process the usual way.
        void Close(PosixSignalContext context)
        {
            context.Cancel = !window.ExitRequested;
            window.RequestExit();
        }
    }
}
