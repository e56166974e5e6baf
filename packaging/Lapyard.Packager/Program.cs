using System.IO.Compression;
using System.Text;
using Lapyard.Desktop.Art;
using SkiaSharp;

namespace Lapyard.Packager;

/// <summary>
/// What the release script cannot do with the shell alone:
///   icons DIR        the application icon as PNGs at the freedesktop sizes, lapyard.ico and lapyard.icns
///   zip DIR FILE     every file under DIR into FILE, Unix permissions kept (executables stay executable)
///   unzip FILE DIR   a package's zip unpacked into DIR, Unix permissions kept
///   check-mac ZIP RID VERSION   the macOS package's layout, Info.plist, icon sizes and executable architecture
/// </summary>
public static class Program
{
    /// <summary>The freedesktop hicolor sizes from 16 to 512 pixels.</summary>
    public static readonly int[] PngSizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];
    static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];
    /// <summary>The PNG-carrying icns types and their pixel sizes.</summary>
    static readonly (string Type, int Size)[] IcnsTypes =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    public static int Main(string[] args)
    {
        try
        {
            switch (args)
            {
                case ["icons", var dir]:
                    WriteIcons(dir);
                    return 0;
                case ["zip", var dir, var file]:
                    Zip(dir, file);
                    return 0;
                case ["unzip", var file, var dir]:
                    Unzip(file, dir);
                    return 0;
                case ["check-mac", var zip, var rid, var version]:
                {
                    Console.WriteLine($"{Path.GetFileName(zip)}:");
                    var problems = MacBundleCheck.Check(zip, rid, version, Console.Out);
                    foreach (var p in problems) Console.WriteLine($"  PROBLEM: {p}");
                    return problems.Count == 0 ? 0 : 1;
                }
                default:
                    Console.Error.WriteLine("Usage: Lapyard.Packager icons DIR | zip DIR FILE | unzip FILE DIR | check-mac ZIP RID VERSION");
                    return 2;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or InvalidDataException)
        {
            Console.Error.WriteLine($"Lapyard.Packager: {e.Message}");
            return 1;
        }
    }

    static void WriteIcons(string dir)
    {
        Directory.CreateDirectory(dir);
        var art = new ArtLibrary();
        var pngs = new Dictionary<int, byte[]>();
        byte[] Png(int size)
        {
            if (pngs.TryGetValue(size, out var png)) return png;
            using var bitmap = art.Render(ArtLibrary.AppIcon, size, size) ?? throw new InvalidOperationException("The art has no application icon.");
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            return pngs[size] = data.ToArray();
        }
        foreach (var size in PngSizes) File.WriteAllBytes(Path.Combine(dir, $"lapyard-{size}.png"), Png(size));
        File.WriteAllBytes(Path.Combine(dir, "lapyard.ico"), Ico(IcoSizes.Select(s => (s, Png(s))).ToList()));
        File.WriteAllBytes(Path.Combine(dir, "lapyard.icns"), Icns(IcnsTypes.Select(t => (t.Type, Png(t.Size))).ToList()));
        Console.WriteLine($"Icons written to {Path.GetFullPath(dir)}");
    }

    /// <summary>A Windows icon whose images are PNGs (Windows Vista and later read them at every size).</summary>
    static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 means 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>An Apple icon file: "icns", its length, then typed PNG blocks, every length big-endian.</summary>
    static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> images)
    {
        using var stream = new MemoryStream();
        void BigEndian(int v) => stream.Write([(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v]);
        stream.Write(Encoding.ASCII.GetBytes("icns"));
        BigEndian(8 + images.Sum(i => 8 + i.Png.Length));
        foreach (var (type, png) in images)
        {
            stream.Write(Encoding.ASCII.GetBytes(type));
            BigEndian(8 + png.Length);
            stream.Write(png);
        }
        return stream.ToArray();
    }

    /// <summary>
    /// A zip of the folder's contents in a stable order, each entry carrying its Unix permissions
    /// so the macOS executable and libraries keep their mode when the archive is opened.
    /// </summary>
    static void Zip(string dir, string file)
    {
        var root = Path.GetFullPath(dir);
        if (!Directory.Exists(root)) throw new IOException($"No folder {root}");
        if (File.Exists(file)) File.Delete(file);
        using var zip = ZipFile.Open(file, ZipArchiveMode.Create);
        foreach (var path in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var name = Path.GetRelativePath(root, path).Replace('\\', '/');
            var entry = zip.CreateEntryFromFile(path, name, CompressionLevel.SmallestSize);
            if (!OperatingSystem.IsWindows())
            {
                const int regularFile = 0x8000; // S_IFREG
                entry.ExternalAttributes = (regularFile | (int)File.GetUnixFileMode(path)) << 16;
            }
        }
    }

    static void Unzip(string file, string dir)
    {
        ZipFile.ExtractToDirectory(file, dir, overwriteFiles: true);
        if (OperatingSystem.IsWindows()) return;
        using var zip = ZipFile.OpenRead(file);
        foreach (var e in zip.Entries)
        {
            var mode = (e.ExternalAttributes >> 16) & 0x1FF;
            var path = Path.Combine(dir, e.FullName);
            if (mode != 0 && File.Exists(path)) File.SetUnixFileMode(path, (UnixFileMode)mode);
        }
    }
}
