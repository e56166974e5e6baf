using System.Security.Cryptography;
using System.Text;

namespace Lapyard.Desktop.Art;

/// <summary>
/// The pictures drawn at start-up kept on disk, so the next start skips drawing them: one file per
/// key, the key a hash of everything the pictures are made from (the art files, the code that draws
/// them) and of the window's scale. A missing, stale or damaged file is simply drawn again and
/// rewritten; nothing here can stop the game from starting.
/// The cache stays small whatever the player does with the window: a file keeps the pictures last
/// used first and stops at <see cref="DefaultMaxFileBytes"/> (48 MB), and the folder keeps the files
/// of the <see cref="DefaultMaxFiles"/> (3) window scales used most recently, together at most
/// <see cref="DefaultMaxTotalBytes"/> (96 MB); older scales' files are deleted.
/// </summary>
/// <remarks>
/// File layout, little-endian: "LYAC", a format version, the entry count, then per entry the id
/// (length-prefixed UTF-8), width, height and width × height premultiplied RGBA pixels. The pixels are in the
/// machine's own byte order: the cache never leaves the machine that wrote it.
/// </remarks>
public sealed class ArtCache
{
    const int Version = 1;
    static readonly byte[] Magic = "LYAC"u8.ToArray();
    const int MaxEntries = 100_000;
    const int MaxSide = 8192;

    public const long DefaultMaxFileBytes = 48L << 20;
    public const long DefaultMaxTotalBytes = 96L << 20;
    public const int DefaultMaxFiles = 3;

    readonly string? directory;
    readonly string sourceKey;
    readonly Action<string> log;
    readonly long maxFileBytes, maxTotalBytes;
    readonly int maxFiles;
    readonly Dictionary<(string Id, int W, int H), uint[]> entries = new();
    /// <summary>When each picture was last asked for: a rising count this run, below zero (in file order) for ones only read.</summary>
    readonly Dictionary<(string Id, int W, int H), long> lastUse = new();
    long uses;
    string? file;
    bool dirty;

    /// <param name="directory">The cache folder; null turns caching off.</param>
    /// <param name="sourceKey">A hash of what the pictures are drawn from (see <see cref="SourceKey"/>).</param>
    public ArtCache(string? directory, string sourceKey, Action<string> log,
        long maxFileBytes = DefaultMaxFileBytes, long maxTotalBytes = DefaultMaxTotalBytes, int maxFiles = DefaultMaxFiles)
    {
        this.directory = directory;
        this.sourceKey = sourceKey;
        this.log = log;
        this.maxFileBytes = maxFileBytes;
        this.maxTotalBytes = maxTotalBytes;
        this.maxFiles = Math.Max(1, maxFiles);
    }

    public int Count => entries.Count;

    /// <summary>$XDG_CACHE_HOME/Lapyard (when absolute), else ~/.cache/Lapyard; %LOCALAPPDATA%\Lapyard\Cache on Windows.</summary>
    public static string? DefaultDirectory(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows())
        {
            var local = environment("LOCALAPPDATA");
            if (string.IsNullOrEmpty(local)) local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return string.IsNullOrEmpty(local) ? null : Path.Combine(local, "Lapyard", "Cache");
        }
        var xdg = environment("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Lapyard");
        var home = environment("HOME");
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache", "Lapyard");
    }

    /// <summary>
    /// A hash of the art folder's files (names and bytes) and of the builds of the assemblies whose code
    /// draws the pictures (each build has its own module id), so a changed picture or a new build never
    /// reads an old cache.
    /// </summary>
    public static string SourceKey(string? artDirectory, IEnumerable<System.Reflection.Assembly> code)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(BitConverter.GetBytes(Version));
        if (artDirectory != null && Directory.Exists(artDirectory))
        {
            var files = Directory.GetFiles(artDirectory, "*", SearchOption.AllDirectories);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files)
            {
                hash.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(artDirectory, f).Replace('\\', '/')));
                hash.AppendData(File.ReadAllBytes(f));
            }
        }
        foreach (var assembly in code) hash.AppendData(assembly.ManifestModule.ModuleVersionId.ToByteArray());
        return Convert.ToHexString(hash.GetHashAndReset())[..24].ToLowerInvariant();
    }

    /// <summary>
    /// The file of one window scale read ahead of <see cref="Open"/>, on another thread (the start
    /// reads it beside the opening window); its pictures are taken by the first open of that scale.
    /// </summary>
    public sealed class ReadAhead
    {
        internal ReadAhead(string file, Dictionary<(string, int, int), uint[]> entries, string? problem)
        {
            File = file;
            Entries = entries;
            Problem = problem;
        }

        internal string File { get; }
        internal Dictionary<(string, int, int), uint[]> Entries { get; }
        /// <summary>Why the file could not be read; null when it was read or was not there.</summary>
        internal string? Problem { get; }
        internal bool Taken { get; set; }
    }

    /// <summary>Reads the pictures kept for one window scale, touching nothing of a cache; null without a cache folder.</summary>
    public static ReadAhead? Read(string? directory, string sourceKey, float scale, int pageSide)
    {
        if (directory == null) return null;
        var path = FileFor(directory, sourceKey, scale, pageSide);
        var read = new Dictionary<(string, int, int), uint[]>();
        return new ReadAhead(path, read, Load(path, read));
    }

    /// <summary>
    /// Switches to the pictures of one window scale, reading them from disk when they were kept;
    /// <paramref name="ahead"/> is that file already read, when the start could guess the scale.
    /// </summary>
    public void Open(float scale, int pageSide, ReadAhead? ahead = null)
    {
        Save();
        entries.Clear();
        lastUse.Clear();
        dirty = false;
        file = null;
        if (directory == null) return;
        file = FileFor(directory, sourceKey, scale, pageSide);
        string? problem;
        if (ahead is { Taken: false } && ahead.File == file)
        {
            ahead.Taken = true;
            foreach (var (key, pixels) in ahead.Entries) entries[key] = pixels;
            problem = ahead.Problem;
        }
        else problem = Load(file, entries);
        // Pictures keep the order they were written in, the last used first.
        long order = 0;
        foreach (var key in entries.Keys) lastUse[key] = --order;
        if (problem == null)
        {
            Touch(file);
            return;
        }
        log($"The art cache {file} could not be read ({problem}); drawing the pictures again.");
        entries.Clear();
        dirty = true;
    }

    static string FileFor(string directory, string sourceKey, float scale, int pageSide) =>
        Path.Combine(directory, $"art-{sourceKey}-{pageSide}-{BitConverter.SingleToInt32Bits(scale):x8}.bin");

    /// <summary>Reads a kept file into <paramref name="into"/>; returns why it could not be read, or null (also when there is none).</summary>
    static string? Load(string path, Dictionary<(string, int, int), uint[]> into)
    {
        if (!File.Exists(path)) return null;
        try
        {
            Read(path, into);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException)
        {
            into.Clear();
            return e.Message;
        }
    }

    /// <summary>The kept pixels of a picture, or false to draw it.</summary>
    public bool TryGet(string id, int width, int height, out uint[] pixels)
    {
        if (!entries.TryGetValue((id, width, height), out pixels!)) return false;
        // A hit alone does not rewrite the file; the order is kept when something new is.
        lastUse[(id, width, height)] = ++uses;
        return true;
    }

    /// <summary>Keeps a freshly drawn picture (the pixels are copied) for the next start.</summary>
    public void Add(string id, int width, int height, ReadOnlySpan<uint> pixels)
    {
        if (file == null || entries.ContainsKey((id, width, height))) return;
        entries[(id, width, height)] = pixels.ToArray();
        lastUse[(id, width, height)] = ++uses;
        dirty = true;
    }

    /// <summary>Writes the pictures kept since the last write, replacing the file whole; failures are only logged.</summary>
    public void Save()
    {
        if (!dirty || file == null || directory == null) return;
        dirty = false;
        var temp = file + ".tmp";
        try
        {
            Directory.CreateDirectory(directory);
            // The last used first, as many as the file's bound allows.
            var kept = new List<KeyValuePair<(string Id, int W, int H), uint[]>>();
            long bytes = 12;
            foreach (var entry in entries.OrderByDescending(e => lastUse[e.Key]))
            {
                long size = EntryBytes(entry.Key.Id, entry.Value.Length);
                if (bytes + size > maxFileBytes) continue;
                bytes += size;
                kept.Add(entry);
            }
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new BinaryWriter(stream))
            {
                writer.Write(Magic);
                writer.Write(Version);
                writer.Write(kept.Count);
                foreach (var ((id, w, h), pixels) in kept)
                {
                    writer.Write(id);
                    writer.Write(w);
                    writer.Write(h);
                    writer.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()));
                }
            }
            File.Move(temp, file, overwrite: true);
            RemoveStale();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"The art cache {file} could not be written: {e.Message}");
            try { File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
        }
    }

    static long EntryBytes(string id, int pixels) => System.Text.Encoding.UTF8.GetByteCount(id) + 5 + 8 + 4L * pixels;

    /// <summary>A file just read counts as just used, for <see cref="RemoveStale"/>.</summary>
    static void Touch(string path)
    {
        try { if (File.Exists(path)) File.SetLastWriteTimeUtc(path, DateTime.UtcNow); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Files of other builds or art are of no further use; of this build's, the current scale's and
    /// then the most recently used are kept while they stay within the count and size bounds.
    /// </summary>
    void RemoveStale()
    {
        var own = new List<FileInfo>();
        foreach (var old in Directory.GetFiles(directory!, "art-*.bin"))
        {
            if (!Path.GetFileName(old).StartsWith($"art-{sourceKey}-", StringComparison.Ordinal)) File.Delete(old);
            else own.Add(new FileInfo(old));
        }
        long total = 0;
        int count = 0;
        foreach (var f in own.OrderByDescending(f => f.FullName == Path.GetFullPath(file!)).ThenByDescending(f => f.LastWriteTimeUtc))
        {
            if (count < maxFiles && total + f.Length <= maxTotalBytes)
            {
                count++;
                total += f.Length;
            }
            else f.Delete();
        }
    }

    static void Read(string path, Dictionary<(string, int, int), uint[]> into)
    {
        // A pipe or a device under the cache's name would hang the start or never end: only a regular file is read.
        if (!Lapyard.Platform.Services.RegularFiles.Inspect(path).Regular) throw new InvalidDataException("not a regular file");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        using var reader = new BinaryReader(stream);
        if (!reader.ReadBytes(4).AsSpan().SequenceEqual(Magic) || reader.ReadInt32() != Version)
            throw new InvalidDataException("not an art cache of this version");
        int count = reader.ReadInt32();
        if (count is < 0 or > MaxEntries) throw new InvalidDataException($"{count} entries");
        for (int i = 0; i < count; i++)
        {
            string id = reader.ReadString();
            int w = reader.ReadInt32(), h = reader.ReadInt32();
            if (w is < 1 or > MaxSide || h is < 1 or > MaxSide) throw new InvalidDataException($"picture size {w}x{h}");
            var pixels = new uint[w * h];
            var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan());
            stream.ReadExactly(bytes);
            into[(id, w, h)] = pixels;
        }
        if (stream.Position != stream.Length) throw new InvalidDataException("trailing bytes");
    }
}
