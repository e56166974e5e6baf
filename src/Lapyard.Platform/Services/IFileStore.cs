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
    /// <summary>
    /// The whole text of a regular file of at most <see cref="FileLimits.MaxReadBytes"/> bytes. Anything
    /// else (a device, a pipe, a link to one, a folder, a bigger file) throws <see cref="FileRefusedException"/>
    /// before a byte is read, so a hostile data folder can neither hang the game nor run it out of memory.
    /// </summary>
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
    /// <summary>The names ("/name") of the regular files directly in the folder, in no set order; none when the folder cannot be listed.</summary>
    IReadOnlyList<string> Names();

    /// <summary>
    /// Why the folder refuses every change for good (it was deleted and another copy of the game took
    /// the new one), or null; a single write that fails says so itself.
    /// </summary>
    string? RefusalReason => null;
}

public static class FileLimits
{
    /// <summary>
    /// The most a read takes in: some forty times the largest save a full game writes, and small enough
    /// that deciphering and parsing a file of this size stays within a few hundred megabytes and a second.
    /// </summary>
    public const long MaxReadBytes = 16L * 1024 * 1024;
}

/// <summary>A file the store will not read: not a regular file, or larger than <see cref="FileLimits.MaxReadBytes"/>.</summary>
public sealed class FileRefusedException : IOException
{
    public FileRefusedException(string message, bool notRegular) : base(message) => NotRegular = notRegular;

    /// <summary>True for a device, pipe, socket or folder; false for a regular file that is too big.</summary>
    public bool NotRegular { get; }
}

/// <summary>Short, player-readable reasons for input/output failures.</summary>
public static class IoErrors
{
    /// <summary>
    /// "no space left on the disk", "no permission to write data.txt", …: the failure in a few words,
    /// naming <paramref name="file"/> where that helps, without the full path.
    /// </summary>
    public static string Describe(Exception e, string? file = null)
    {
        var what = string.IsNullOrEmpty(file) ? "the file" : file.TrimStart('/');
        if (e is UnauthorizedAccessException) return "no permission to write " + what;
        switch (e.HResult)
        {
            case 28: case unchecked((int)0x80070070): case unchecked((int)0x80070027): return "no space left on the disk";
            case 122: return "the disk quota is used up";
            case 30: return "the disk is read-only";
            case 21: return what + " is a folder, not a file";
            case 5: return "the disk reports an input/output error";
        }
        var text = e.Message;
        int at = text.IndexOf(" : '", StringComparison.Ordinal);
        if (at > 0) text = text[..at];
        text = text.Trim().TrimEnd('.');
        if (text.Length == 0) return what + " could not be written";
        return char.ToLowerInvariant(text[0]) + text[1..];
    }
}
