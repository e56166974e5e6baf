/*
 * Verifies a built macOS app zip without running it, for the packager's check-mac command. Check
 * reads Info.plist first, through Plist, because the icon and executable paths are built from
 * names found there; IcnsSizes then walks the icon file, and the Mach-O header is decoded in
 * place. Problems with the content gather in one shared list while descriptive lines go to the
 * report writer, and Program.Main turns a non-empty list into exit code 1. Plist signals bad input
 * by throwing FormatException, which Check turns into a listed problem.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Xml.Linq;

namespace Lapyard.Packager;

/// <summary>
/// Checks a macOS package as far as a Linux machine can: the bundle's layout, its Info.plist read
/// as a property list, the icon's sizes from the icns chunks, and the executable's architecture
/// from its Mach-O header. Returns the problems found; none means the bundle looks right.
/// </summary>
public static class MacBundleCheck
{
    const uint MachO64 = 0xFEEDFACF;
    const uint FatMagic = 0xCAFEBABE;
    const uint CpuX64 = 0x01000007;
    const uint CpuArm64 = 0x0100000C;

    public static List<string> Check(string zipFile, string rid, string version, TextWriter report)
    {
        var problems = new List<string>();
        using var zip = ZipFile.OpenRead(zipFile);
        var entries = zip.Entries.ToDictionary(e => e.FullName, e => e);
        // Looks a path up and records its absence as a problem, so callers only need to skip their
        // own step on null.
        ZipArchiveEntry? Entry(string path)
        {
            if (entries.TryGetValue(path, out var e)) return e;
            problems.Add($"missing {path}");
            return null;
        }
        const string contents = "Lapyard.app/Contents/";
        Entry(contents + "PkgInfo");

        // Info.plist: what macOS reads to start the app and show its name, version and icon.
        var plistEntry = Entry(contents + "Info.plist");
        // Stays empty when the file is missing or malformed. The Expect calls below then add six
        // "has no" problems to the first one, and the icon and executable steps are skipped.
        Dictionary<string, object> plist = new();
        if (plistEntry != null)
        {
            try { plist = Plist.ReadDictionary(ReadAll(plistEntry)); }
            catch (FormatException e) { problems.Add($"Info.plist does not read as a property list: {e.Message}"); }
        }
        // A value that is not a string counts as absent, so a CFBundleVersion written as an
        // <integer> is reported as missing.
        string? Key(string key) => plist.TryGetValue(key, out var v) ? v as string : null;
        // A null value asks only that the key is present as a string; otherwise the match is
        // exact.
        void Expect(string key, string? value)
        {
            if (Key(key) is not { } actual) problems.Add($"Info.plist has no {key}");
            else if (value != null && actual != value) problems.Add($"Info.plist {key} is '{actual}', not '{value}'");
        }
        Expect("CFBundlePackageType", "APPL");
        Expect("CFBundleShortVersionString", version);
        Expect("CFBundleVersion", version);
        Expect("CFBundleIdentifier", null);
        Expect("CFBundleExecutable", null);
        Expect("CFBundleIconFile", null);
        report.WriteLine($"  Info.plist: {plist.Count} keys, {Key("CFBundleIdentifier")} {Key("CFBundleShortVersionString")}, runs {Key("CFBundleExecutable")}, icon {Key("CFBundleIconFile")}, macOS {Key("LSMinimumSystemVersion")}+");

        // The icon file the plist names, with the sizes Finder and the Dock ask for.
        if (Key("CFBundleIconFile") is { } iconName)
        {
            // The plist may name the icon with or without its extension: "lapyard" and
            // "lapyard.icns" both lead to Contents/Resources/lapyard.icns.
            var iconPath = contents + "Resources/" + (iconName.EndsWith(".icns", StringComparison.Ordinal) ? iconName : iconName + ".icns");
            if (Entry(iconPath) is { } icon)
            {
                var sizes = IcnsSizes(ReadAll(icon), problems);
                report.WriteLine($"  icon: {string.Join(", ", sizes.Select(s => $"{s.Type} {s.Width}x{s.Height}"))}");
                foreach (var want in new[] { 16, 32, 128, 256, 512 })
                    if (!sizes.Any(s => s.Width == want && s.Height == want)) problems.Add($"the icon has no {want}x{want} picture");
            }
        }

        // The executable: a 64-bit Mach-O for the package's processor.
        if (Key("CFBundleExecutable") is { } exe && Entry(contents + "MacOS/" + exe) is { } binary)
        {
            var head = new byte[8];
            // Fewer than 8 bytes raises EndOfStreamException, an IOException, which leaves Check
            // and which Program.Main reports with exit code 1.
            using (var s = binary.Open()) s.ReadExactly(head);
            // A thin Mach-O for these processors is stored little-endian, so the bytes CF FA ED FE
            // read as 0xFEEDFACF. A universal file's header is big-endian, which is why the same
            // bytes are read the other way for FatMagic.
            uint magic = BinaryPrimitives.ReadUInt32LittleEndian(head);
            uint cpu = BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(4));
            uint want = rid == "osx-arm64" ? CpuArm64 : CpuX64;
            string Name(uint c) => c == CpuArm64 ? "arm64" : c == CpuX64 ? "x86_64" : $"cpu 0x{c:X8}";
            if (BinaryPrimitives.ReadUInt32BigEndian(head) == FatMagic) report.WriteLine("  executable: a universal Mach-O");
            else if (magic != MachO64) problems.Add($"MacOS/{exe} is not a 64-bit Mach-O (magic 0x{magic:X8})");
            else
            {
                report.WriteLine($"  executable: 64-bit Mach-O, {Name(cpu)}; unix mode {Convert.ToString((binary.ExternalAttributes >> 16) & 0x1FF, 8)}");
                if (cpu != want) problems.Add($"MacOS/{exe} is built for {Name(cpu)}, the package is {rid}");
            }
            // The upper 16 bits of the attributes hold the Unix mode, as Program.Zip writes them.
            // 0x49 is octal 111, the execute bits of owner, group and others, and any one of them
            // is enough: 755 passes, 644 gives 0 and is a problem.
            if (((binary.ExternalAttributes >> 16) & 0x49) == 0) problems.Add($"MacOS/{exe} is not executable in the zip");
        }
        return problems;
    }

    /// <summary>
    /// Unpacks the entry into an array because the readers need its length and access by offset.
    /// </summary>
    static byte[] ReadAll(ZipArchiveEntry entry)
    {
        using var s = entry.Open();
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    /// <summary>The icns chunks and the pixel size of each PNG inside.</summary>
    static List<(string Type, int Width, int Height)> IcnsSizes(byte[] icns, List<string> problems)
    {
        var found = new List<(string, int, int)>();
        // The stated length covers the whole file, its own 8-byte header included, matching what
        // Program.Icns writes.
        if (icns.Length < 8 || System.Text.Encoding.ASCII.GetString(icns, 0, 4) != "icns" || BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)) != icns.Length)
        {
            problems.Add("the icon is not an icns file of its stated length");
            return found;
        }
        for (int at = 8; at + 8 <= icns.Length;)
        {
            var type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            // A chunk's length includes its 8-byte head, so anything smaller is malformed, and a
            // length of 0 would keep the loop at the same place forever. The chunks found before
            // the bad one are still returned.
            if (length < 8 || at + length > icns.Length)
            {
                problems.Add($"icns chunk {type} runs past the file");
                break;
            }
            var body = icns.AsSpan(at + 8, length - 8);
            // A PNG's IHDR holds width and height right after the 8-byte signature and the chunk head.
            if (body.Length >= 24 && body[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }))
                found.Add((type, (int)BinaryPrimitives.ReadUInt32BigEndian(body[16..]), (int)BinaryPrimitives.ReadUInt32BigEndian(body[20..])));
            at += length;
        }
        return found;
    }
}

/// <summary>
/// Reads an XML property list (Apple's plist format 1.0) into .NET values: dict → dictionary,
/// array → list, string, integer → long, real → double, true/false → bool, date → DateTime,
/// data → bytes. A binary plist or anything malformed is a <see cref="FormatException"/>.
/// </summary>
public static class Plist
{
    public static Dictionary<string, object> ReadDictionary(byte[] file)
    {
        // Tested before the XML parse so that a binary plist gets a clear message instead of a
        // parser error.
        if (file.Length >= 8 && System.Text.Encoding.ASCII.GetString(file, 0, 8) == "bplist00") throw new FormatException("a binary plist, not XML");
        XDocument doc;
        try
        {
            using var stream = new MemoryStream(file);
            doc = XDocument.Load(stream, LoadOptions.None);
        }
        catch (System.Xml.XmlException e) { throw new FormatException(e.Message); }
        if (doc.Root is not { Name.LocalName: "plist" } root) throw new FormatException("the root element is not <plist>");
        var top = root.Elements().ToList();
        if (top.Count != 1) throw new FormatException("<plist> must hold exactly one value");
        return Value(top[0]) as Dictionary<string, object> ?? throw new FormatException("the top value is not a <dict>");
    }

    /// <summary>
    /// Recurses through Dict and arrays, so one bad value at any depth rejects the whole plist.
    /// Numbers and dates are parsed with the invariant culture, keeping the result independent of
    /// the machine's locale. Malformed base64 needs no check here, as FromBase64String throws
    /// FormatException itself.
    /// </summary>
    static object Value(XElement e) => e.Name.LocalName switch
    {
        "dict" => Dict(e),
        "array" => e.Elements().Select(Value).ToList(),
        "string" => e.Value,
        "integer" => long.TryParse(e.Value, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var l) ? l : throw new FormatException($"<integer>{e.Value}</integer>"),
        "real" => double.TryParse(e.Value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d) ? d : throw new FormatException($"<real>{e.Value}</real>"),
        "true" => true,
        "false" => false,
        "date" => DateTime.TryParse(e.Value, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal, out var t) ? t : throw new FormatException($"<date>{e.Value}</date>"),
        "data" => Convert.FromBase64String(string.Concat(e.Value.Where(c => !char.IsWhiteSpace(c)))),
        var other => throw new FormatException($"unknown element <{other}>"),
    };

    /// <summary>
    /// Keys and values are siblings in a plist, so the children are taken in pairs: key at 0 with
    /// value at 1, key at 2 with value at 3. Three children mean a key without a value, and none
    /// gives an empty dictionary.
    /// </summary>
    static Dictionary<string, object> Dict(XElement e)
    {
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        var children = e.Elements().ToList();
        if (children.Count % 2 != 0) throw new FormatException("a <dict> with a key and no value");
        for (int i = 0; i < children.Count; i += 2)
        {
            if (children[i].Name.LocalName != "key") throw new FormatException($"<{children[i].Name.LocalName}> where a <key> belongs");
            // A repeated key is refused rather than letting one of the two values win unnoticed.
            if (!result.TryAdd(children[i].Value, Value(children[i + 1]))) throw new FormatException($"the key {children[i].Value} twice");
        }
        return result;
    }
}
