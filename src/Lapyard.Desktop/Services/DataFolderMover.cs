using Lapyard.Platform.Services;

namespace Lapyard.Desktop.Services;

/// <summary>
/// Moves the running game's data folder to one the player chose (a synced folder). In order: the
/// target is checked (new or empty, outside the data folder, writable) and locked; every file is
/// copied and each copy checked; the game reads the new folder back; the pointer in the default
/// folder is written; only then does the file store play on in the new folder and the old lock go.
/// A failure at any step removes what was made in the target and leaves the game on the old folder.
/// The old folder keeps its files, with a note saying where they went.
/// </summary>
public sealed class DataFolderMover : IDataFolderMover
{
    readonly FolderFileStore files;
    readonly string home;
    readonly string computer;
    readonly ILog log;

    /// <param name="home">the default data folder, where the pointer is written</param>
    public DataFolderMover(FolderFileStore files, string home, string computer, ILog log)
    {
        this.files = files;
        this.home = home;
        this.computer = computer;
        this.log = log;
    }

    /// <summary>Called with each file's name once its copy is checked (a test's way to fail mid-way).</summary>
    public Action<string>? AfterEachCopy { get; set; }

    /// <summary>Raised with the new folder once the game plays there.</summary>
    public event Action<string>? Moved;

    public string? MoveTo(string target, Func<IFileStore, string?> readBack)
    {
        var from = files.Root;
        if (DataFolderMove.RefuseTarget(from, target) is { } refusal) return Refused(target, refusal);
        var to = Path.TrimEndingDirectorySeparator(Path.GetFullPath(target.Trim()));
        if (DataFolderLock.TryAcquire(to, out var newLock, out var problem, computer) != DataFolderLock.Outcome.Held)
            return Refused(to, problem ?? "the folder cannot be locked");
        IReadOnlyList<string> copied = [];
        try
        {
            // The old lock stays held all the while: no other copy of the game can change what is copied.
            copied = DataFolderMove.Copy(from, to, log, AfterEachCopy);
            if (readBack(new FolderFileStore(to)) is { } unread) throw new DataFolderMoveException(unread);
            // Back in the default folder, the pointer has nothing to point at.
            if (SameFolder(to, home)) DataFolderPointer.Remove(home);
            else DataFolderPointer.Write(home, to);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            newLock!.Dispose();
            DataFolderMove.RemoveCopies(to, [.. copied, "/" + DataFolderLock.FileName, "/" + LockHolder.FileName]);
            return Refused(to, e is DataFolderMoveException ? e.Message : IoErrors.Describe(e));
        }

        var oldLock = DataFolderLock.HeldFor(from);
        newLock!.Log = log;
        files.MoveRoot(to, newLock.EnsureHeld);
        try
        {
            File.WriteAllText(Path.Combine(from, DataFolderMove.NoteName),
                $"Lapyard's data moved to {to} on {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC.\nThe files here are the copy from that moment, kept as they were.\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Data folder move: the note in {from} could not be written ({IoErrors.Describe(e)}).");
        }
        if (SameFolder(to, home)) TryDelete(Path.Combine(to, DataFolderMove.NoteName));
        // The old folder is free for others now (its owner releasing it again later changes nothing).
        oldLock?.Dispose();
        Moved?.Invoke(to);
        log.Info($"The data folder moved from {from} to {to} ({copied.Count} files copied and checked); the pointer is {Path.Combine(home, DataFolderPointer.FileName)}.");
        return null;
    }

    static bool SameFolder(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)),
            OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warning($"Data folder move: {path} could not be removed ({IoErrors.Describe(e)})."); }
    }

    string Refused(string target, string why)
    {
        log.Warning($"The data folder was not moved to {target}: {why}.");
        return why;
    }
}
