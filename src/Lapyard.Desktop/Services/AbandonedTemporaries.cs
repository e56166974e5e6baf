using Lapyard.Platform.Services;

namespace Lapyard.Desktop.Services;

/// <summary>
/// Every file the game writes goes first to "&lt;name&gt;.temp" beside its target and is renamed over it.
/// A run that ended mid-write (a full disk, a kill) leaves that temporary file behind, and no later
/// write ever renames it. At start, with the data folder's lock held, nothing else can be writing
/// one, so each "*.temp" directly in the data folder is abandoned and removed. Only that kind is
/// touched: a folder of that name is left where it is, and nothing else is looked at.
/// </summary>
public static class AbandonedTemporaries
{
    public const string Suffix = ".temp";

    /// <summary>Removes the abandoned temporary files; returns how many went.</summary>
    public static int Remove(string dataDir, ILog log)
    {
        string[] candidates;
        try { candidates = Directory.GetFileSystemEntries(dataDir, "*" + Suffix, SearchOption.TopDirectoryOnly); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not look for abandoned temporary files in {dataDir}: {e.Message}");
            return 0;
        }
        int removed = 0;
        foreach (var path in candidates)
        {
            // The pattern also matches longer endings on some systems ("*.temp" finds "x.tempest" on Windows).
            if (!path.EndsWith(Suffix, StringComparison.Ordinal)) continue;
            try
            {
                var info = new FileInfo(path);
                if ((info.Attributes & FileAttributes.Directory) != 0 && info.LinkTarget == null)
                {
                    log.Warning($"{Path.GetFileName(path)} in the data folder is a folder; it is left where it is.");
                    continue;
                }
                // A link is removed, never what it points to.
                File.Delete(path);
                removed++;
                log.Debug($"Removed {Path.GetFileName(path)}, left by a write that did not finish");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Could not remove the abandoned {Path.GetFileName(path)}: {e.Message}");
            }
        }
        return removed;
    }
}
