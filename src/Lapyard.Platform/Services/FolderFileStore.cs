using System.Runtime.InteropServices;
using System.Text;

namespace Lapyard.Platform.Services;

/// <summary>
/// Files under one folder. Names are appended to the folder path as they are ("/data.txt" becomes
/// "&lt;root&gt;/data.txt"), so a name that looks absolute still lands inside the folder; a name whose
/// joined path leaves the folder is refused. Changes are made on the game's writer thread
/// (<see cref="FileWriter"/>) while the game reads on its own; each call stands on its own, and the
/// check before a change runs on the thread that makes it.
/// </summary>
public sealed class FolderFileStore : IFileStore
{
    static readonly UTF8Encoding Utf8NoBom = new(false);

    Action? beforeChange;

    /// <param name="beforeChange">
    /// runs before every write, move, replace and delete; it throws an <see cref="IOException"/> when
    /// the folder must not be changed (the desktop checks there that the folder is still the one it
    /// holds the lock of)
    /// </param>
    public FolderFileStore(string root, Action? beforeChange = null)
    {
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        Directory.CreateDirectory(Root);
        this.beforeChange = beforeChange;
    }

    public string Root { get; private set; }

    /// <summary>
    /// Points the store at another folder, which already holds the same files (a moved data folder):
    /// every read and change from now on goes there, checked by <paramref name="newBeforeChange"/>.
    /// </summary>
    public void MoveRoot(string root, Action? newBeforeChange)
    {
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        beforeChange = newBeforeChange;
        RefusalReason = null;
    }

    /// <summary>Set on the thread that writes (the game's writer), read by the game's own.</summary>
    volatile string? refusalReason;

    public string? RefusalReason
    {
        get => refusalReason;
        private set => refusalReason = value;
    }

    void CheckBeforeChange()
    {
        if (beforeChange == null) return;
        try { beforeChange(); }
        catch (IOException e)
        {
            RefusalReason = e.Message;
            throw;
        }
    }

    public IReadOnlyList<string> Names()
    {
        try
        {
            return Directory.GetFiles(Root).Select(f => "/" + Path.GetFileName(f)).Where(n => RegularFiles.Inspect(Root + n).Regular).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    public string FullPath(string name)
    {
        var joined = Path.GetFullPath(Root + name);
        if (!joined.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new UnauthorizedAccessException($"'{name}' is outside the data folder.");
        return joined;
    }

    public bool Exists(string name) => File.Exists(FullPath(name));

    public string ReadAllText(string name) => RegularFiles.ReadAllText(FullPath(name), FileLimits.MaxReadBytes, name);

    public void WriteAllText(string name, string text)
    {
        var path = FullPath(name);
        CheckBeforeChange();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        var bytes = Utf8NoBom.GetBytes(text);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    public void Delete(string name)
    {
        var path = FullPath(name);
        CheckBeforeChange();
        if (File.Exists(path)) File.Delete(path);
    }

    public void Move(string from, string to)
    {
        CheckBeforeChange();
        File.Move(FullPath(from), FullPath(to), overwrite: false);
    }

    /// <summary>
    /// Renames <paramref name="source"/> over <paramref name="target"/> in one step, then asks the
    /// system to write the folder itself to disk, so that after a power cut the rename is either
    /// there or not, never half-recorded (on systems where a folder can be flushed).
    /// </summary>
    public void Replace(string source, string target)
    {
        var to = FullPath(target);
        CheckBeforeChange();
        File.Move(FullPath(source), to, overwrite: true);
        FlushFolder(Path.GetDirectoryName(to)!);
    }

    static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return; // NTFS journals renames; a folder cannot be opened for flushing there.
        try
        {
            int fd = Posix.open(folder, Posix.ReadOnly);
            if (fd < 0) return;
            Posix.fsync(fd);
            Posix.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the rename stands as the system recorded it.
        }
    }

    static class Posix
    {
        public const int ReadOnly = 0;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
