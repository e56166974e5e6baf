using Lapyard.Game.persistence;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;

namespace Lapyard.Game.persistence;

/// <summary>
/// A small record kept in a file of its own beside the saves (the statistics, the achievements),
/// enciphered and written by the <see cref="SavePoint"/> with the game's other files whenever its
/// JSON changed. A file that exists but does not read (damaged, too big, not a regular file, no
/// permission, held by another program) is moved aside under a dated name and the record starts
/// afresh; when even that move fails, the file is held back from every later write of the session,
/// so what it holds is never overwritten, and the save-problem banner says so.
/// </summary>
public sealed class SideFile<T> : ISavedFile where T : class, new()
{
    readonly string path;
    readonly string what;
    readonly SaveOrder order;
    T? record;
    /// <summary>The JSON the file holds once the writer is done: the last read or handed over; null when it must be written again.</summary>
    string? handedJson;
    string? heldBack;
    string? writeProblem;

    public SideFile(string path, string what, SaveOrder order)
    {
        this.path = path;
        this.what = what;
        this.order = order;
    }

    public string Path => path;

    public SaveOrder Order => order;

    public string? Problem => heldBack ?? writeProblem;

    /// <summary>
    /// The stored record, or a new one; <paramref name="damaged"/> tells that a file was there and did
    /// not read. From then on the save point writes the returned record whenever it changed.
    /// </summary>
    public T Load(out bool damaged)
    {
        damaged = false;
        var world = GameWorld.Current;
        // The save point finishes an interrupted save before the file is read.
        var point = SavePoint.Current;
        try
        {
            var loaded = SaveDataUtility.Load<T>(path, compressed: false, world.Services.Files, world.Log);
            record = loaded ?? new T();
            if (loaded != null) handedJson = SaveDataUtility.ToJson(loaded);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            damaged = true;
            world.Log.Warning("The " + what + " file does not read (" + e.GetType().Name + ": " + e.Message + ")");
            if (!SaveDataUtility.MoveAside(path, what + " file"))
            {
                heldBack = "the " + what + " file could not be read (" + SaveDataUtility.ReadFailureReason(e) + ") and is left untouched";
                world.Log.Error("The damaged " + what + " file " + world.Services.Files.FullPath(path) + " could not be moved aside; it is not written this session.");
            }
            record = new T();
        }
        point.Register(this);
        return record;
    }

    /// <summary>Commits the game's files, this one among them (handed to the writer: its outcome shows in <see cref="Problem"/>).</summary>
    public void Save() => SavePoint.Current.Commit();

    public string? Prepare(bool force)
    {
        if (record == null || heldBack != null) return null;
        var json = SaveDataUtility.ToJson(record);
        if (json == handedJson) return null;
        handedJson = json;
        return SaveDataUtility.Encypt(json);
    }

    public void Written(Exception? failure)
    {
        if (failure == null)
        {
            writeProblem = null;
            return;
        }
        writeProblem = IoErrors.Describe(failure, path);
        // What the disk holds is not known now: the next commit writes the file again.
        handedJson = null;
    }
}
