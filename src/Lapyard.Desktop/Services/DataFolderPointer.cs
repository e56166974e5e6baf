using Lapyard.Platform.Services;

namespace Lapyard.Desktop.Services;

/// <summary>
/// "data-folder.txt" in the default data folder: one line, the full path of the folder the data was
/// moved to. A start without --data-dir plays from the folder it names.
/// </summary>
public static class DataFolderPointer
{
    public const string FileName = DataFolderMove.PointerName;

    /// <summary>
    /// The folder the pointer in <paramref name="home"/> names, or null when there is no pointer (or
    /// it is unreadable or names no full path: the default folder is used, and <paramref name="problem"/>
    /// stays null, with a line on the error output). When it names a folder that is missing,
    /// <paramref name="problem"/> says so.
    /// </summary>
    public static string? Read(string home, out string? problem)
    {
        problem = null;
        var path = Path.Combine(home, FileName);
        if (!File.Exists(path)) return null;
        string text;
        try { text = RegularFiles.ReadAllText(path, 4096, FileName); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Lapyard: {path} cannot be read ({e.Message}); playing from {home}.");
            return null;
        }
        var folder = text.Split('\n')[0].Trim();
        if (folder.Length == 0 || !Path.IsPathRooted(folder))
        {
            Console.Error.WriteLine($"Lapyard: {path} names no full folder path; playing from {home}.");
            return null;
        }
        folder = Path.GetFullPath(folder);
        if (!Directory.Exists(folder))
        {
            problem = $"the data folder {folder} named in {path} is missing (a synced drive not connected?). Connect it, or delete {FileName} to play from {home}";
            return null;
        }
        return folder;
    }

    /// <summary>Writes the pointer beside its file and renames it over, so a start reads the old pointer or the new one.</summary>
    public static void Write(string home, string folder)
    {
        Directory.CreateDirectory(home);
        var path = Path.Combine(home, FileName);
        var temp = path + ".temp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(System.Text.Encoding.UTF8.GetBytes(folder + "\n"));
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Removes the pointer: the data is back in the default folder.</summary>
    public static void Remove(string home)
    {
        var path = Path.Combine(home, FileName);
        if (File.Exists(path)) File.Delete(path);
    }
}
