using System.Text.RegularExpressions;
using Lapyard.Platform.Services;

namespace Lapyard.Game.persistence;

/// <summary>
/// Reads a copied data folder back as the game would before the old one is given up: every file
/// (but the logs) holds the same text as the one it came from, and every main save that loads from the old folder
/// loads from the new one.
/// </summary>
public static class DataFolderReadBack
{
    static readonly Regex MainSave = new(@"^/data[A-Za-z0-9_\-]*\.txt$");

    /// <summary>What does not load from <paramref name="moved"/> as it does from <paramref name="current"/>, or null when all of it does.</summary>
    public static string? Check(IFileStore current, IFileStore moved)
    {
        foreach (var name in current.Names())
        {
            // A log goes on growing while the game runs; its copy was checked against the bytes read.
            if (DataFolderMove.NotCopied.Contains(name.TrimStart('/')) || name.EndsWith(".log", StringComparison.Ordinal)) continue;
            string before;
            try { before = current.ReadAllText(name); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            string after;
            try { after = moved.ReadAllText(name); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"{name.TrimStart('/')} cannot be read in the new folder ({IoErrors.Describe(e, name)})";
            }
            if (after != before) return $"{name.TrimStart('/')} reads differently in the new folder";
            if (MainSave.IsMatch(name) && SaveBackups.Decode(before) != null && SaveBackups.Decode(after) == null)
                return $"{name.TrimStart('/')} does not load from the new folder";
        }
        return null;
    }
}
