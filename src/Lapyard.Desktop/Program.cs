using Lapyard.Desktop.Services;
using Lapyard.Game;
using Lapyard.Game.persistence;

namespace Lapyard.Desktop;

public static class Program
{
    /// <summary>
    /// Exit codes: 0 normal, 1 the game failed (after a crash, with a report in the data folder), 2 the command line or a setting was wrong, 3 another
    /// copy of the game runs with the data folder, 4 the data folder cannot be written.
    /// </summary>
    public static int Main(string[] args)
    {
        // Reading the command line starts no thread.
        var (options, error) = Options.Parse(args);
        // Before any other thread starts: the software renderer's thread count lives in the C
        // environment, and is chosen by the size the window opens at.
        if (options != null) Hosting.RasterizerThreads.Apply(options.WindowWidth, options.WindowHeight);
        // Then: a stop request from here on closes the game the normal way.
        using var stop = StopRequest.Install();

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
        if (options.ShowVersion)
        {
            Console.WriteLine(AppVersion.Line);
            return 0;
        }

        // A mistyped save cipher setting would leave every save unreadable: refuse to start instead.
        // Only an override can be mistyped (the shipped values are the build's own), so a start
        // without one leaves reading them to the first save.
        var configuration = DesktopServiceFactory.EnvironmentConfiguration();
        if (SaveCipherSettings.HasOverride(configuration))
        {
            try { _ = SaveCipherSettings.From(configuration); }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine($"Lapyard: {e.Message}");
                return 2;
            }
        }

        var game = LapyardGame.Instance;
        if (options.Scene != null && !game.Scenes.Any(s => s.Name == options.Scene))
        {
            Console.Error.WriteLine($"Lapyard: no scene named '{options.Scene}'. Scenes: {string.Join(", ", game.Scenes.Select(s => s.Name))}.");
            return 2;
        }

        // A start without --data-dir plays from the folder the data was moved to, if it was.
        options = options.FollowPointer(out var missing);
        if (missing != null)
        {
            Console.Error.WriteLine($"Lapyard: {missing}.");
            return 4;
        }

        // One copy per data folder, taken before anything (the log among them) is opened there.
        switch (DataFolderLock.TryAcquire(options.DataDir, out var folderLock, out var problem, LockHolder.ThisComputer(configuration)))
        {
            case DataFolderLock.Outcome.HeldElsewhere:
                Console.Error.WriteLine($"Lapyard: {problem}. Close the game there and let the folder sync, or start with another --data-dir.");
                return 3;
            case DataFolderLock.Outcome.AlreadyRunning:
                Console.Error.WriteLine($"Lapyard: {problem}. Close it first, or start with another --data-dir.");
                return 3;
            case DataFolderLock.Outcome.NotWritable:
                Console.Error.WriteLine($"Lapyard: Progress is not being saved: {problem} ({Path.GetFullPath(options.DataDir)}). The game does not start on a data folder it cannot write.");
                return 4;
        }

        using (folderLock)
        {
            try { return CrashReporter.Play(options.DataDir, () => new LapyardWindow(options, game, configuration, stop) { EndsWithProcess = true }); }
            finally { DataFolderLock.ReleaseAll(); }
        }
    }
}
