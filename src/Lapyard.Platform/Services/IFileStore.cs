namespace Lapyard.Platform.Services;

/// <summary>
/// Whole-text files in the application's persistent-data folder. A name is joined to the folder by
/// plain concatenation (<c>Root + "/data.txt"</c>), never resolved as an absolute path, and may not
/// climb out of the folder.
/// </summary>
public interface IFileStore
{
    /// <summary>The persistent-data folder, without a trailing separator.</summary>
    string Root { get; }
    bool Exists(string name);
    string ReadAllText(string name);
    /// <summary>Writes the text and flushes it to the disk before returning.</summary>
    void WriteAllText(string name, string text);
    void Delete(string name);
    /// <summary>Moves a file to a name that must not exist yet.</summary>
    void Move(string from, string to);
    /// <summary>Atomically replaces <paramref name="target"/> by <paramref name="source"/> (a rename over it).</summary>
    void Replace(string source, string target);
    /// <summary>The full path of a name, for log lines and tools.</summary>
    string FullPath(string name);
}
