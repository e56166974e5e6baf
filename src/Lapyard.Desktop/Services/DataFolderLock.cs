using Lapyard.Platform.Services;

namespace Lapyard.Desktop.Services;

/// <summary>
/// The data folder belongs to one running copy of the game: it holds an exclusive lock on
/// "lapyard.lock" there for as long as it runs. The lock is the system's (a file lock on Linux and
/// macOS, a sharing lock on Windows), so it goes with the process however that ends, and a crash
/// never leaves the folder locked. A second copy finds the lock taken and must touch nothing.
/// <para>
/// The folder can be deleted under a running game; its lock then sits on a file no one else can
/// find, and a second copy would start on a new folder of that name. So before each change of the
/// folder the game checks (<see cref="EnsureHeld"/>) that the lock file there is still the one it
/// holds; when it is gone the folder is made again and locked again, and when another copy has taken
/// it meanwhile, the change is refused with the reason, which the game shows on screen.
/// </para>
/// <para>
/// The system's lock cannot reach another computer sharing the folder through a sync tool, so the
/// holder also keeps a <see cref="LockHolder"/> record there: a fresh record from another computer
/// keeps this one out (<see cref="Outcome.HeldElsewhere"/>), as a second copy here is kept out.
/// </para>
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "lapyard.lock";
    const string ProbeName = "lapyard.lock.probe";

    /// <summary>errno EAGAIN / EWOULDBLOCK (the file lock is held) and Windows' sharing and lock violations.</summary>
    static readonly int[] HeldCodes = [11, 35, unchecked((int)0x80070020), unchecked((int)0x80070021)];

    /// <summary>The locks this process holds, by folder: the lock belongs to the process, as the system's does.</summary>
    static readonly Dictionary<string, DataFolderLock> held = new(StringComparer.Ordinal);

    readonly string folder;
    readonly object gate = new();
    FileStream stream;
    (ulong, ulong)? identity;
    string? lost;
    readonly LockHolder holder;
    readonly Func<DateTime> utcNow;
    readonly Timer? refresh;

    DataFolderLock(string folder, FileStream stream, LockHolder holder, Func<DateTime> utcNow, bool refreshes)
    {
        this.folder = folder;
        this.stream = stream;
        this.holder = holder;
        this.utcNow = utcNow;
        identity = RegularFiles.Identity(LockPath(folder), out _);
        if (refreshes) refresh = new Timer(_ => WriteHolder(released: false), null, LockHolder.RefreshEvery, LockHolder.RefreshEvery);
    }

    public enum Outcome { Held, AlreadyRunning, NotWritable, HeldElsewhere }

    /// <summary>Where the lock tells what happened to the folder.</summary>
    public ILog? Log { get; set; }

    /// <summary>Raised after the folder was made again and locked again (files kept open there, such as the log, open again).</summary>
    public event Action? Remade;

    /// <summary>The lock this process holds on <paramref name="folder"/>, or null.</summary>
    public static DataFolderLock? HeldFor(string folder)
    {
        lock (held) return held.GetValueOrDefault(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)));
    }

    /// <summary>
    /// Creates the folder if needed and takes its lock. <paramref name="problem"/> says why not: the
    /// folder is in use by another copy, or it cannot be written (the reason, without the path).
    /// </summary>
    /// <param name="computer">this computer's name in the holder record (its host name when null)</param>
    /// <param name="utcNow">the time the record is written and judged by (the system's when null)</param>
    /// <param name="refreshes">whether the record is written again every minute while the lock is held</param>
    public static Outcome TryAcquire(string folder, out DataFolderLock? held, out string? problem,
        string? computer = null, Func<DateTime>? utcNow = null, bool refreshes = true)
    {
        held = null;
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var outcome = Open(full, out var stream, out problem);
        if (outcome != Outcome.Held) return outcome;
        utcNow ??= () => DateTime.UtcNow;
        computer ??= Environment.MachineName;
        var now = utcNow();
        if (LockHolder.Read(full) is { } other && other.HoldsAgainst(computer, now))
        {
            stream!.Dispose();
            problem = other.Describe(now);
            return Outcome.HeldElsewhere;
        }
        held = new DataFolderLock(full, stream!, new LockHolder(computer, Environment.ProcessId, now, false), utcNow, refreshes);
        held.WriteHolder(released: false);
        lock (DataFolderLock.held) DataFolderLock.held[full] = held;
        return Outcome.Held;
    }

    /// <summary>Releases every lock this process still holds (one taken by a move of the data folder among them).</summary>
    public static void ReleaseAll()
    {
        List<DataFolderLock> all;
        lock (held) all = [.. held.Values];
        foreach (var l in all) l.Dispose();
    }

    static string LockPath(string folder) => Path.Combine(folder, FileName);

    static Outcome Open(string folder, out FileStream? stream, out string? problem)
    {
        stream = null;
        problem = null;
        var path = LockPath(folder);
        try
        {
            Directory.CreateDirectory(folder);
            // Opening a folder, a pipe or a device as the lock would fail with a misleading reason, or lock something shared.
            if (Directory.Exists(path))
            {
                problem = FileName + " in the data folder is a folder, not a file; the game keeps its lock there, so remove that folder";
                return Outcome.NotWritable;
            }
            if (File.Exists(path) && !RegularFiles.Inspect(path).Regular)
            {
                problem = FileName + " in the data folder is not a regular file (a link to a device or a pipe); the game keeps its lock there, so remove it";
                return Outcome.NotWritable;
            }
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                // Saves are written beside their target and renamed over it: the folder itself must take new files.
                using (new FileStream(Path.Combine(folder, ProbeName), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            }
            catch
            {
                stream.Dispose();
                stream = null;
                throw;
            }
            return Outcome.Held;
        }
        catch (IOException e) when (HeldCodes.Contains(e.HResult))
        {
            problem = "the game is already running with the data folder " + folder;
            return Outcome.AlreadyRunning;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = IoErrors.Describe(e);
            return Outcome.NotWritable;
        }
    }

    /// <summary>
    /// Makes sure the folder is still the one locked: when its lock file is gone (the folder was
    /// deleted), makes the folder again and locks it again. Throws an <see cref="IOException"/> with the
    /// reason when that cannot be done; from then on every change is refused.
    /// </summary>
    public void EnsureHeld()
    {
        lock (gate)
        {
            if (lost != null) throw new IOException(lost);
            // Where the system cannot tell one file from another, the folder is taken to be the same.
            if (identity == null) return;
            var now = RegularFiles.Identity(LockPath(folder), out bool known);
            if (!known || now == identity) return;
            switch (Open(folder, out var fresh, out var problem))
            {
                case Outcome.Held:
                    stream.Dispose();
                    stream = fresh!;
                    identity = RegularFiles.Identity(LockPath(folder), out _);
                    Remade?.Invoke();
                    Log?.Warning($"The data folder {folder} was removed while the game ran; it is made again and locked again.");
                    return;
                case Outcome.AlreadyRunning:
                    lost = "the data folder was deleted while the game ran, and another copy of the game now uses the new one; close this one";
                    break;
                default:
                    lost = "the data folder was deleted while the game ran and cannot be made again (" + problem + ")";
                    break;
            }
            if (Log != null) Log.Error("The data folder " + folder + ": " + lost + ".");
            else Console.Error.WriteLine("Lapyard: " + lost + ".");
            throw new IOException(lost);
        }
    }

    /// <summary>Notes this computer in the holder record with the time now, or as released.</summary>
    void WriteHolder(bool released)
    {
        lock (gate)
        {
            // A folder deleted and taken by another copy is that copy's to describe.
            if (lost != null || (identity != null && RegularFiles.Identity(LockPath(folder), out bool known) != identity && known)) return;
            try
            {
                (holder with { SeenUtc = utcNow(), Released = released }).Write(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Other computers then cannot see this one plays here; the game itself plays on.
                var line = "The data folder " + folder + ": " + LockHolder.FileName + " could not be written (" + IoErrors.Describe(e) + ").";
                if (Log != null) Log.Warning(line);
                else Console.Error.WriteLine("Lapyard: " + line);
            }
        }
    }

    public void Dispose()
    {
        lock (held)
            if (held.TryGetValue(folder, out var h) && h == this) held.Remove(folder);
        refresh?.Dispose();
        WriteHolder(released: true);
        lock (gate) stream.Dispose();
    }
}
