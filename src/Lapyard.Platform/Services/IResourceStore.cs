using System.Diagnostics.CodeAnalysis;

namespace Lapyard.Platform.Services;

/// <summary>
/// Read-only text shipped with the game (data tables and the like), found by name. A name is a
/// relative path with '/' between folders ("challenges/daily.json"); a name that could reach
/// outside the game's resources (rooted, with "..", "." or empty parts, with '\' or ':') is
/// refused and reads as absent.
/// </summary>
public interface IResourceStore
{
    /// <summary>The resource's whole text, or false when there is none by that name or it cannot be read.</summary>
    bool TryReadText(string name, [NotNullWhen(true)] out string? text);
}

/// <summary>The rule for resource names shared by every <see cref="IResourceStore"/>.</summary>
public static class ResourceNames
{
    /// <summary>The name's folder parts and file name, or null when the name is not a safe relative name.</summary>
    public static string[]? Split(string? name)
    {
        if (string.IsNullOrEmpty(name) || name[0] == '/' || Path.IsPathRooted(name)) return null;
        foreach (var c in name)
            if (c == '\\' || c == ':' || char.IsControl(c)) return null;
        var parts = name.Split('/');
        foreach (var part in parts)
            if (part.Length == 0 || part == "." || part == "..") return null;
        return parts;
    }
}

/// <summary>
/// Resources as files under one folder: the desktop's is the assets folder shipped beside the
/// executable, the headless host's the same folder beside the test assembly.
/// </summary>
public sealed class FolderResourceStore : IResourceStore
{
    public FolderResourceStore(string root) => Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));

    public string Root { get; }

    public bool TryReadText(string name, [NotNullWhen(true)] out string? text)
    {
        text = null;
        if (ResourceNames.Split(name) is not { } parts) return false;
        var path = Path.GetFullPath(Path.Combine([Root, .. parts]));
        if (!path.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return false;
        try
        {
            text = File.ReadAllText(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Missing (including a folder of that name) or unreadable: absent either way.
            return false;
        }
    }
}
