using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Lapyard.Game.persistence;
using Lapyard.Platform.Engine;
using Lapyard.Platform.Services;
using Quorvex.Zarnith;

namespace Lapyard.Game.persistence;

/// <summary>One kept copy of a map's main save, with what the restore list shows of it.</summary>
public sealed record SaveBackup(string file, DateTime takenUtc, Value balance, int bestCarLevel);

/// <summary>
/// Dated backups of each map's main save. Before a main save is replaced, the file it replaces is
/// kept beside it when it still decodes (a damaged one is never kept as a backup), written through
/// the same temporary-file-and-rename as every save. The newest five are kept, and besides them the
/// newest of each of the last seven days. The list of a map's backups lives in the settings store,
/// newest first; the files themselves sit next to the save. A backup kept with a save is written by
/// the game's writer before that save, its index by the settings after it; whatever lists, reads or
/// restores backups waits for the writer first.
/// </summary>
public static class SaveBackups
{
    public const string IndexKeyPrefix = "SaveBackups";
    public const string FileMark = ".backup-";
    public const int KeepNewest = 5;
    public const int KeepDays = 7;

    static string IndexKey(string savePath) => IndexKeyPrefix + savePath;

    /// <summary>The map's backups, newest first; entries whose file is gone or no longer decodes are left out.</summary>
    public static IReadOnlyList<SaveBackup> List(GameWorld world, string savePath)
    {
        SaveDataUtility.WaitForWrites();
        var result = new List<SaveBackup>();
        foreach (var name in Names(world, savePath))
        {
            if (Describe(world, name) is { } b) result.Add(b);
        }
        return result;
    }

    /// <summary>Keeps the save about to be replaced as the newest backup, then prunes.</summary>
    public static void KeepPrevious(GameWorld world, string savePath)
    {
        SaveDataUtility.WaitForWrites();
        var files = world.Services.Files;
        string? text;
        try
        {
            if (!files.Exists(savePath)) return;
            text = files.ReadAllText(savePath);
        }
        catch (IOException e)
        {
            world.Log.Warning("Backup: the save to be replaced cannot be read, so it is not kept: " + e.Message);
            return;
        }
        catch (UnauthorizedAccessException e)
        {
            world.Log.Warning("Backup: the save to be replaced cannot be read, so it is not kept: " + e.Message);
            return;
        }
        if (Decode(text) == null) return;
        Keep(world, savePath, text);
    }

    /// <summary>
    /// Keeps a save's text (one that decodes) as the map's newest backup, then prunes: the file is
    /// handed to the game's writer, so it reaches the disk before anything handed over after it.
    /// </summary>
    public static void Keep(GameWorld world, string savePath, string text) => Keep(world, savePath, text, null);

    /// <summary>
    /// Keeps a save's text as the newest backup and waits until it is on disk: true when it is (or
    /// when the newest backup holds that text already), false when it could not be written.
    /// </summary>
    public static bool KeepNow(GameWorld world, string savePath, string text)
    {
        bool written = true;
        Keep(world, savePath, text, ok => written = ok);
        return world.Services.Writer?.Flush() != false && written;
    }

    static void Keep(GameWorld world, string savePath, string text, Action<bool>? done)
    {
        var files = world.Services.Files;
        // The save an import just wrote is in the import file already; kept here it would push the
        // save the import replaced off the top of the restore list.
        if (world.State<Imported>().texts.Remove(savePath, out var imported) && imported == text) return;
        var names = Names(world, savePath);
        // The same content as the newest backup adds nothing (an autosave that changed only its instant is skipped upstream).
        if (names.Count > 0 && SameText(world, savePath, names[0], text)) return;

        var now = world.Services.Clock.UtcNow;
        var name = savePath + FileMark + now.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        for (int n = 1; files.Exists(name) || names.Contains(name); n++)
            name = savePath + FileMark + now.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture) + "-" + n;
        var kept = name;
        // The index names the backup only once it is on disk, as when the write was made here and now.
        var write = new SaveFileWrite(files)
        {
            Done = ok =>
            {
                done?.Invoke(ok);
                if (!ok) return;
                world.State<Newest>().texts[savePath] = (kept, text);
                var index = Names(world, savePath);
                index.Insert(0, kept);
                Prune(world, savePath, index, now);
            },
        }.WriteText(name, text);
        FileWriter.Hand(world.Services.Writer, write, world.Log);
    }

    /// <summary>The newest backup of each save and its text, as this game wrote them: compared without reading the file again.</summary>
    sealed class Newest
    {
        public readonly Dictionary<string, (string Name, string Text)> texts = new(StringComparer.Ordinal);
    }

    sealed class Imported
    {
        public readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    }

    /// <summary>Notes the text an import wrote as a map's save: the first save after it keeps no backup of it.</summary>
    public static void MarkImported(GameWorld world, string savePath, string text) => world.State<Imported>().texts[savePath] = text;

    /// <summary>
    /// Puts a backup back as the map's main save, keeping the current save as a backup first. The
    /// caller reloads the map so every controller takes the restored state.
    /// </summary>
    public static bool Restore(GameWorld world, string savePath, SaveBackup backup)
    {
        SaveDataUtility.WaitForWrites();
        var files = world.Services.Files;
        string text;
        try { text = files.ReadAllText(backup.file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error("Backup: cannot read " + backup.file + ": " + e.Message);
            return false;
        }
        if (Decode(text) == null)
        {
            world.Log.Error("Backup: " + backup.file + " no longer decodes; nothing was restored.");
            return false;
        }
        KeepPrevious(world, savePath);
        return SaveDataUtility.WriteFile(savePath, text, files, world.Log);
    }

    static void Prune(GameWorld world, string savePath, List<string> names, DateTime now)
    {
        var keep = new List<string>();
        var days = new HashSet<DateTime>();
        var removal = new SaveFileWrite(world.Services.Files);
        for (int i = 0; i < names.Count; i++)
        {
            var taken = Taken(names[i]);
            bool newest = i < KeepNewest;
            bool daily = taken is { } t && (now - t).TotalDays < KeepDays && days.Add(t.Date);
            if (newest || daily) keep.Add(names[i]);
            else removal.Delete(names[i], "Backup: an old backup could not be removed: ");
        }
        if (!removal.Empty) FileWriter.Hand(world.Services.Writer, removal, world.Log);
        var settings = world.Services.Settings;
        settings.SetString(IndexKey(savePath), string.Join("|", keep));
        settings.Save();
    }

    /// <summary>Whether a settings key holds a backup index (a list of file names).</summary>
    public static bool IsIndexKey(string key) => key.StartsWith(IndexKeyPrefix, StringComparison.Ordinal);

    /// <summary>
    /// Whether <paramref name="name"/> is a backup of <paramref name="savePath"/> as <see cref="KeepPrevious"/>
    /// names them: the save's own name, the mark and a stamp of digits, directly in the data folder. The
    /// index lives in the settings, which a player can edit and an import once carried, so anything
    /// else there (a separator, "..", another file's name) is never read nor deleted.
    /// </summary>
    public static bool IsBackupName(string savePath, string name)
    {
        if (!name.StartsWith(savePath + FileMark, StringComparison.Ordinal)) return false;
        if (savePath.Length < 2 || savePath[0] != '/' || savePath.IndexOfAny(['/', '\\'], 1) >= 0 || savePath.Contains("..")) return false;
        var stamp = name.AsSpan(savePath.Length + FileMark.Length);
        // yyyyMMddTHHmmssfffZ, then "-n" when two backups share an instant.
        if (stamp.Length < 19 || stamp[8] != 'T' || stamp[18] != 'Z') return false;
        if (!AllDigits(stamp[..8]) || !AllDigits(stamp[9..18])) return false;
        var count = stamp[19..];
        return count.Length == 0 || (count.Length > 1 && count[0] == '-' && AllDigits(count[1..]));
    }

    static bool AllDigits(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
            if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    /// <summary>The index of the map's backups; entries that are not its backups are taken out of it (their files left alone).</summary>
    static List<string> Names(GameWorld world, string savePath)
    {
        var settings = world.Services.Settings;
        var stored = settings.GetString(IndexKey(savePath)).Split('|', StringSplitOptions.RemoveEmptyEntries);
        var names = stored.Where(n => IsBackupName(savePath, n)).Distinct().ToList();
        if (names.Count == stored.Length) return names;
        foreach (var n in stored.Where(n => !IsBackupName(savePath, n)))
            world.Log.Warning("Backup: the index of " + savePath.TrimStart('/') + " names \"" + n + "\", which is not one of its backups; it is dropped from the index and its file left alone.");
        settings.SetString(IndexKey(savePath), string.Join("|", names));
        settings.Save();
        return names;
    }

    static DateTime? Taken(string name)
    {
        int at = name.LastIndexOf(FileMark, StringComparison.Ordinal);
        if (at < 0) return null;
        var stamp = name[(at + FileMark.Length)..];
        if (stamp.Length > 19) stamp = stamp[..19];
        return DateTime.TryParseExact(stamp, "yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t) ? t : null;
    }

    static bool SameText(GameWorld world, string savePath, string name, string text)
    {
        if (world.State<Newest>().texts.TryGetValue(savePath, out var newest) && newest.Name == name) return newest.Text == text;
        try { return world.Services.Files.Exists(name) && world.Services.Files.ReadAllText(name) == text; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    static SaveBackup? Describe(GameWorld world, string name)
    {
        try
        {
            if (!world.Services.Files.Exists(name)) return null;
            if (Decode(world.Services.Files.ReadAllText(name)) is not { } data || Taken(name) is not { } taken) return null;
            int best = data.parkingSpotsData.Where(s => s.hasCar).Select(s => s.carData.carLevel).DefaultIfEmpty(-1).Max();
            return new SaveBackup(name, taken, GameData.GetValueByCore(data.currentCurrencyVal, data.currentCurrencyExp), best);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The saved record of a main save's text (enciphered, or plain JSON as a first run keeps it), or null when it does not decode.</summary>
    public static GameData? Decode(string text)
    {
        try
        {
            string clear = text.TrimStart().StartsWith('{') ? text : EncryptionHelper.Decrypt(text);
            return SaveDataUtility.FromJson<GameData>(clear);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or JsonException or InvalidDataException or NotSupportedException or ArgumentException)
        {
            return null;
        }
    }
}
