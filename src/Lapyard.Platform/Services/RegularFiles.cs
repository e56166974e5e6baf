using System.Text;

namespace Lapyard.Platform.Services;

/// <summary>
/// The checks every read of a file the player can reach goes through: only a regular file is opened
/// (a pipe waits for a writer for ever, a device never ends, a folder is no file), and only up to a
/// size, both found before a byte is read. The file store reads through it; so do the few readers
/// that work beside it on paths of their own (the crash note, the log's last lines, the art cache).
/// </summary>
public static class RegularFiles
{
    /// <summary>Whether a path (links followed) is a regular file, and its size, found without opening it.</summary>
    public static (bool Regular, long Size) Inspect(string path) => FileKind.Of(path);

    /// <summary>
    /// Which file a path names now (device and inode, links not followed), or null when nothing is
    /// there; <paramref name="known"/> is false where the system cannot say.
    /// </summary>
    public static (ulong Device, ulong Inode)? Identity(string path, out bool known) => FileKind.Identity(path, out known);

    /// <summary>
    /// Opens a regular file of at most <paramref name="maxBytes"/> bytes for reading (null: any size).
    /// Anything else throws <see cref="FileRefusedException"/>; a missing file <see cref="FileNotFoundException"/>.
    /// </summary>
    public static FileStream OpenRead(string path, long? maxBytes, string? name = null)
    {
        var (regular, size) = FileKind.Of(path);
        name ??= Path.GetFileName(path);
        if (!regular) throw new FileRefusedException($"'{name}' is not a regular file; it is not read.", notRegular: true);
        if (size > maxBytes)
            throw new FileRefusedException($"'{name}' is {size} bytes, more than the {maxBytes} a read takes in.", notRegular: false);
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
    }

    /// <summary>The whole UTF-8 text of a regular file of at most <paramref name="maxBytes"/> bytes, as <see cref="OpenRead"/> checks it.</summary>
    public static string ReadAllText(string path, long maxBytes = FileLimits.MaxReadBytes, string? name = null)
    {
        name ??= Path.GetFileName(path);
        using var stream = OpenRead(path, maxBytes, name);
        // Read into one buffer of the size found and decode it once: a big file costs its bytes and its text, no more.
        var bytes = new byte[stream.Length];
        int filled = 0, read;
        while (filled < bytes.Length && (read = stream.Read(bytes, filled, bytes.Length - filled)) > 0) filled += read;
        if (filled == bytes.Length && stream.ReadByte() >= 0)
        {
            // Grew after the check: read it again whole, still within the limit.
            stream.Position = 0;
            using var grown = new MemoryStream();
            var chunk = new byte[81920];
            while ((read = stream.Read(chunk)) > 0)
            {
                grown.Write(chunk, 0, read);
                if (grown.Length > maxBytes)
                    throw new FileRefusedException($"'{name}' grew past {maxBytes} bytes while being read.", notRegular: false);
            }
            return Decode(grown.GetBuffer(), (int)grown.Length);
        }
        return Decode(bytes, filled);
    }

    /// <summary>UTF-8 text, a byte-order mark skipped (as File.ReadAllText does).</summary>
    static string Decode(byte[] bytes, int count)
    {
        int start = count >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, start, count - start);
    }
}
