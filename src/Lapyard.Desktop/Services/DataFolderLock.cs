using Lapyard.Platform.Services;

namespace Lapyard.Desktop.Services;

/// <summary>
/// The data folder belongs to one running copy of the game: it holds an exclusive lock on
/// "lapyard.lock" there for as long as it runs. The lock is the system's (a file lock on Linux and
/// macOS, a sharing lock on Windows), so it goes with the process however that ends, and a crash
/// never leaves the folder locked. A second copy finds the lock taken and must touch nothing.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "lapyard.lock";
    const string ProbeName = "lapyard.lock.probe";

    /// <summary>errno EAGAIN / EWOULDBLOCK (the file lock is held) and Windows' sharing and lock violations.</summary>
    static readonly int[] HeldCodes = [11, 35, unchecked((int)0x80070020), unchecked((int)0x80070021)];

    readonly FileStream stream;

    DataFolderLock(FileStream stream) => this.stream = stream;

    public enum Outcome { Held, AlreadyRunning, NotWritable }

    /// <summary>
    /// Creates the folder if needed and takes its lock. <paramref name="problem"/> says why not: the
    /// folder is in use by another copy, or it cannot be written (the reason, without the path).
    /// </summary>
    public static Outcome TryAcquire(string folder, out DataFolderLock? held, out string? problem)
    {
        held = null;
        problem = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                // Saves are written beside their target and renamed over it: the folder itself must take new files.
                using (new FileStream(Path.Combine(folder, ProbeName), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            }
            catch
            {
                stream.Dispose();
                throw;
            }
            held = new DataFolderLock(stream);
            return Outcome.Held;
        }
        catch (IOException e) when (HeldCodes.Contains(e.HResult))
        {
            problem = "the game is already running with the data folder " + Path.GetFullPath(folder);
            return Outcome.AlreadyRunning;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = IoErrors.Describe(e);
            return Outcome.NotWritable;
        }
    }

    public void Dispose() => stream.Dispose();
}
