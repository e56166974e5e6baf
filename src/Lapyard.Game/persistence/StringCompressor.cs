using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Lapyard.Game.persistence;

/// <summary>
/// The compression envelope: base64 of a 4-byte little-endian count of the text's UTF-8 bytes,
/// followed by one gzip member holding those bytes.
/// </summary>
public static class StringCompressor
{
    /// <summary>The largest length prefix a read accepts; a bigger one is a damaged file, not a buffer to allocate.</summary>
    public const int MaxLength = 64 * 1024 * 1024;

    static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static string CompressString(string text)
    {
        var bytes = utf8.GetBytes(text);
        using var buffer = new MemoryStream();
        Span<byte> prefix = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(prefix, bytes.Length);
        buffer.Write(prefix);
        using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(bytes);
        return Convert.ToBase64String(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// The text. A member that ends before the prefix's count leaves the rest zero. Throws
    /// <see cref="FormatException"/> for text that is not base64 and <see cref="InvalidDataException"/>
    /// for a missing, negative or oversized prefix or a damaged gzip member.
    /// </summary>
    public static string DecompressString(string compressedText)
    {
        var buffer = Convert.FromBase64String(compressedText);
        if (buffer.Length < 4) throw new InvalidDataException("The compressed text has no length prefix.");
        int length = BinaryPrimitives.ReadInt32LittleEndian(buffer);
        if (length < 0 || length > MaxLength)
            throw new InvalidDataException($"The compressed text's length prefix {length} is outside 0 to {MaxLength}.");

        var bytes = new byte[length];
        using (var gzip = new GZipStream(new MemoryStream(buffer, 4, buffer.Length - 4), CompressionMode.Decompress))
        {
            int filled = 0;
            while (filled < length)
            {
                int read = gzip.Read(bytes, filled, length - filled);
                if (read == 0) break;
                filled += read;
            }
        }
        return utf8.GetString(bytes);
    }
}
