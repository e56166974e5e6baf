using System.Globalization;
using Lapyard.Game.persistence;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;

namespace Lapyard.Game.stats;

/// <summary>
/// A small record kept in a file of its own beside the saves (the statistics, the achievements),
/// enciphered and written through the saves' atomic replace. A file that does not read is moved
/// aside under a dated name and the record starts afresh; when even that move fails, the file is
/// held back from every later write of the session, so what it holds is never overwritten.
/// </summary>
public sealed class SideFile<T> where T : class, new()
{
    readonly string path;
    readonly string what;
    bool heldBack;

    public SideFile(string path, string what)
    {
        this.path = path;
        this.what = what;
    }

    public string Path => path;

    /// <summary>The stored record, or a new one; <paramref name="damaged"/> tells that a file was there and did not read.</summary>
    public T Load(out bool damaged)
    {
        damaged = false;
        var world = GameWorld.Current;
        try
        {
            return SaveDataUtility.Load<T>(path, compressed: false, world.Services.Files, world.Log) ?? new T();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            damaged = true;
            world.Log.Warning("The " + what + " file does not read (" + e.GetType().Name + ": " + e.Message + ")");
            MoveAside(world);
            return new T();
        }
    }

    /// <summary>Writes the record; false when it could not be written or the file is held back.</summary>
    public bool Save(T record)
    {
        if (heldBack) return false;
        var world = GameWorld.Current;
        return SaveDataUtility.Save(record, path, compress: false, world.Services.Files, world.Log);
    }

    void MoveAside(GameWorld world)
    {
        var files = world.Services.Files;
        var stamp = world.Services.Clock.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var target = path + DataController.DamagedSuffix + stamp;
        try
        {
            for (int n = 1; files.Exists(target); n++) target = path + DataController.DamagedSuffix + stamp + "-" + n;
            files.Move(path, target);
            world.Log.Warning("The damaged " + what + " file is kept as " + target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            heldBack = true;
            world.Log.Error("The damaged " + what + " file " + files.FullPath(path) + " could not be moved aside (" + e.Message + "); it is not written this session.");
        }
    }
}
