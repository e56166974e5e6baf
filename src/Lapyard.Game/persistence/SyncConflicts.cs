using System.Text.RegularExpressions;
using Lapyard.Game.comfort;
using Lapyard.Platform.Engine;
using Lapyard.Platform.Services;
using Quorvex.Zarnith;

namespace Lapyard.Game.persistence;

/// <summary>What the chooser shows of one save: when it was saved, its balance and its best car.</summary>
public readonly record struct SaveSummary(string file, DateTime savedUtc, Value balance, int bestCarLevel);

/// <summary>
/// The copies sync tools leave beside a map's save when two computers changed it: Syncthing's
/// "data.sync-conflict-….txt", Dropbox's "data (… conflicted copy …).txt", and the numbered
/// "data (1).txt" of others. Only names made from the save's own name count, so one map's save
/// never passes for another's copy.
/// </summary>
public static class SyncConflicts
{
    /// <summary>Whether <paramref name="name"/> ("/…") is a sync tool's copy of <paramref name="savePath"/> ("/data.txt").</summary>
    public static bool IsConflictCopy(string savePath, string name)
    {
        if (savePath.Length < 6 || !savePath.StartsWith('/') || !savePath.EndsWith(".txt", StringComparison.Ordinal)) return false;
        var stem = Regex.Escape(savePath[1..^4]);
        return Regex.IsMatch(name, "^/" + stem + @"(\.sync-conflict-[^/\\]+|\s\([^/\\()]*conflicted copy[^/\\()]*\)|\s\(\d{1,4}\))\.txt$", RegexOptions.CultureInvariant);
    }

    /// <summary>The copies of the map's save in the data folder that still decode, oldest name first.</summary>
    public static IReadOnlyList<string> Of(GameWorld world, string savePath)
    {
        SaveDataUtility.WaitForWrites();
        return world.Services.Files.Names().Where(n => IsConflictCopy(savePath, n)).Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>The save's summary, or null when it cannot be read or does not decode.</summary>
    public static SaveSummary? Summarise(GameWorld world, string file)
    {
        SaveDataUtility.WaitForWrites();
        try
        {
            if (!world.Services.Files.Exists(file)) return null;
            if (SaveBackups.Decode(world.Services.Files.ReadAllText(file)) is not { } data) return null;
            int best = data.parkingSpotsData.Where(s => s.hasCar).Select(s => s.carData.carLevel).DefaultIfEmpty(-1).Max();
            return new SaveSummary(file, data.SavedInstant(), GameData.GetValueByCore(data.currentCurrencyVal, data.currentCurrencyExp), best);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning("Sync: " + file.TrimStart('/') + " cannot be read: " + e.Message);
            return null;
        }
    }
}
