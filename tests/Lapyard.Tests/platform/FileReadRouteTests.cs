using System.Text.RegularExpressions;

namespace Lapyard.Tests.platform;

/// <summary>
/// Every file the game reads goes through the file checks (a regular file, a size cap): a pipe, a
/// device or a huge file under a name the game reads must never hang it or run it out of memory.
/// The source is searched for reads made any other way.
/// </summary>
public sealed class FileReadRouteTests
{
    /// <summary>Opening a file for reading other than through <c>RegularFiles</c> or the file store.</summary>
    static readonly Regex RawRead = new(
        @"\bFile\.(ReadAll(Text|Bytes|Lines)(Async)?|ReadLines|Open(Read|Text|Handle)?)\s*\(|\bnew\s+StreamReader\s*\(\s*[^)s]|\bnew\s+FileStream\s*\([^;]*FileMode\.Open\b|\bFileStream\s*\([^;]*FileAccess\.Read\b(?!Write)",
        RegexOptions.Compiled);

    /// <summary>Files allowed their raw reads, how many, and why.</summary>
    static readonly Dictionary<string, (int Count, string Why)> Allowed = new()
    {
        ["src/Lapyard.Platform/Services/RegularFiles.cs"] = (1, "the checks themselves: opens once it has checked"),
        ["src/Lapyard.Platform/Services/IResourceStore.cs"] = (1, "the shipped assets beside the executable, not the player's folders"),
        ["src/Lapyard.Desktop/Rendering/TextRenderer.cs"] = (3, "the shipped fonts"),
        ["src/Lapyard.Desktop/Art/ArtCache.cs"] = (2, "the shipped art hashed for the cache key; the cache file opened after RegularFiles.Inspect"),
        ["src/Lapyard.Desktop/CrashReporter.cs"] = (1, "the log's last lines, opened after RegularFiles.Inspect and shared with the writer"),
        ["src/Lapyard.Desktop/Hosting/MemoryBench.cs"] = (1, "the process's own /proc/self/status, for the memory measurement"),
    };

    static string RepoRoot()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Lapyard.sln"))) root = root.Parent;
        return root?.FullName ?? throw new InvalidOperationException("the repository root is not above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void NoCodeOfTheGameReadsAFileOutsideTheChecks()
    {
        var root = RepoRoot();
        var found = new Dictionary<string, List<string>>();
        foreach (var file in Directory.GetFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative.Contains("/obj/") || relative.Contains("/bin/")) continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                var code = lines[i].TrimStart();
                if (code.StartsWith("//") || code.StartsWith("///")) continue;
                if (RawRead.IsMatch(lines[i]))
                    (found.TryGetValue(relative, out var list) ? list : found[relative] = new()).Add($"{relative}:{i + 1}: {code}");
            }
        }
        var unexpected = found
            .Where(f => !Allowed.TryGetValue(f.Key, out var allowed) || f.Value.Count > allowed.Count)
            .SelectMany(f => f.Value)
            .ToList();
        Assert.True(unexpected.Count == 0, "read these through IFileStore or RegularFiles:\n" + string.Join("\n", unexpected));
        // The search itself still finds what it is meant to find.
        Assert.Equal(Allowed.Keys.Order(), found.Keys.Order());
    }
}
