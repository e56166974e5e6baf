using System.Security.Cryptography;

namespace Lapyard.Platform.Services;

/// <summary>
/// Moves the files of a data folder to another folder, checked at every step: the target must be a
/// new or empty folder outside the data folder, each file is copied as read through
/// <see cref="RegularFiles"/> and read back from the target to compare its size and SHA-256 with
/// the bytes read, and on any failure the copies made so far are removed again. The source folder is
/// never changed here; whoever moves decides what becomes of it once the new one is read back.
/// </summary>
public static class DataFolderMove
{
    /// <summary>The file in the default data folder that names the folder the data moved to.</summary>
    public const string PointerName = "data-folder.txt";
    /// <summary>The note left in a folder the data moved out of.</summary>
    public const string NoteName = "moved-to.txt";

    /// <summary>
    /// The lock and its holder record belong to the folder they are in (the target gets its own); the
    /// pointer and the note speak of the folder they are in.
    /// </summary>
    public static readonly IReadOnlySet<string> NotCopied = new HashSet<string>(StringComparer.Ordinal)
    {
        "lapyard.lock", "lapyard.lock.probe", "lapyard.holder", "lapyard.holder.temp", PointerName, NoteName,
    };

    /// <summary>Why <paramref name="target"/> cannot take the files of <paramref name="current"/>, or null when it can (it is then made if it was missing).</summary>
    public static string? RefuseTarget(string current, string target)
    {
        target = target.Trim();
        if (target.Length == 0 || !Path.IsPathRooted(target)) return "give the full path of a folder";
        string from = Path.TrimEndingDirectorySeparator(Path.GetFullPath(current));
        string to = Path.TrimEndingDirectorySeparator(Path.GetFullPath(target));
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (string.Equals(from, to, comparison)) return "that is the data folder already";
        if (to.StartsWith(from + Path.DirectorySeparatorChar, comparison)) return "that folder is inside the data folder";
        if (File.Exists(to)) return "that is a file, not a folder";
        bool made = false;
        try
        {
            if (Directory.Exists(to))
            {
                // The lock, its holder record, the pointer and the note an earlier move left are no
                // data (a lock still in use is found when it is taken): the folder the data moved out
                // of can take it back once its old copy is gone.
                var entries = Directory.GetFileSystemEntries(to).Where(e => !NotCopied.Contains(Path.GetFileName(e))).ToArray();
                if (entries.Any(e => Path.GetFileName(e) is "data.txt" or "settings.json"))
                    return "that folder already holds a Lapyard data folder's files";
                if (entries.Length > 0) return "that folder is not empty; choose a new or empty folder";
            }
            else
            {
                Directory.CreateDirectory(to);
                made = true;
            }
            using (new FileStream(Path.Combine(to, "lapyard.move.probe"), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (made) TryDeleteFolder(to);
            return "that folder cannot be written (" + IoErrors.Describe(e) + ")";
        }
    }

    /// <summary>
    /// Copies every regular file directly in <paramref name="from"/> (but the lock's) into the empty
    /// folder <paramref name="to"/> and checks each copy. Returns the names copied ("/data.txt").
    /// Throws an <see cref="IOException"/> saying which file failed and why, after removing the copies.
    /// </summary>
    /// <param name="afterEach">called with each name once its copy is checked (a test's way to fail mid-way)</param>
    public static IReadOnlyList<string> Copy(string from, string to, ILog? log = null, Action<string>? afterEach = null)
    {
        var copied = new List<string>();
        try
        {
            foreach (var folder in Directory.GetDirectories(from))
                log?.Warning($"Data folder move: the folder '{Path.GetFileName(folder)}' in it is not the game's; it is left where it is.");
            foreach (var path in Directory.GetFiles(from).Order(StringComparer.Ordinal))
            {
                var file = Path.GetFileName(path);
                if (NotCopied.Contains(file)) continue;
                if (!RegularFiles.Inspect(path).Regular)
                {
                    log?.Warning($"Data folder move: '{file}' is not a regular file; it is left where it is.");
                    continue;
                }
                CopyOne(path, Path.Combine(to, file), file);
                copied.Add("/" + file);
                afterEach?.Invoke("/" + file);
            }
            return copied;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            RemoveCopies(to, copied);
            if (e is DataFolderMoveException) throw;
            throw new DataFolderMoveException(IoErrors.Describe(e), e);
        }
    }

    /// <summary>Deletes the named copies from <paramref name="to"/>; the folder itself stays, as the player may have made it.</summary>
    public static void RemoveCopies(string to, IEnumerable<string> names)
    {
        foreach (var name in names)
        {
            try { File.Delete(Path.Combine(to, name.TrimStart('/'))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    static void CopyOne(string source, string target, string name)
    {
        // Streamed, so a large file costs no more memory than a small one; the hash is of the bytes read.
        byte[] hash;
        long length;
        using (var input = RegularFiles.OpenRead(source, maxBytes: null, name))
        using (var output = new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        using (var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256))
        {
            var chunk = new byte[81920];
            int read;
            while ((read = input.Read(chunk)) > 0)
            {
                sha.AppendData(chunk, 0, read);
                output.Write(chunk, 0, read);
            }
            output.Flush(flushToDisk: true);
            hash = sha.GetHashAndReset();
            length = output.Length;
        }
        using var back = RegularFiles.OpenRead(target, maxBytes: length, name);
        if (back.Length != length || !SHA256.HashData(back).AsSpan().SequenceEqual(hash))
            throw new DataFolderMoveException($"the copy of {name} differs from the original");
    }

    static void TryDeleteFolder(string folder)
    {
        try { Directory.Delete(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>A move of the data folder that stopped; the message says why in a few words.</summary>
public sealed class DataFolderMoveException : IOException
{
    public DataFolderMoveException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// The host's way to move the running game's data folder. A host that cannot (the headless host,
/// a tool) gives none.
/// </summary>
public interface IDataFolderMover
{
    /// <summary>
    /// Moves every file to <paramref name="target"/> and plays on there. <paramref name="readBack"/>
    /// reads the new folder as the game would and says what does not load from it (null: all loads).
    /// Returns null on success, else why not; the game is then still on the old folder with nothing lost.
    /// </summary>
    string? MoveTo(string target, Func<IFileStore, string?> readBack);
}
