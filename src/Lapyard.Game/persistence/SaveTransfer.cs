using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lapyard.Game.content;
using Lapyard.Game.persistence;
using Lapyard.Platform.Engine;
using Lapyard.Platform.Services;
using Lapyard.Game.comfort;

namespace Lapyard.Game.persistence;

/// <summary>
/// Every map's main save, the map timing file and the settings in one text: a JSON envelope with a
/// format mark, a version and a SHA-256 of its body. An import is checked completely before anything
/// is touched (the mark, the version, the checksum, every file name, every save decoding); a damaged
/// or foreign text is refused with a reason and changes nothing. A good one keeps the current saves as
/// backups first, then writes each file through the usual temporary file and rename.
/// </summary>
/// <summary>What a successful import brought: how many maps, and the balance of the map it reopens on.</summary>
public readonly record struct ImportSummary(int Maps, Quorvex.Zarnith.Value Balance);

public static class SaveTransfer
{
    public const string Format = "lapyard-export";
    public const int Version = 1;
    public const string ExportFile = "/lapyard-export.txt";
    public const string ImportFile = "/lapyard-import.txt";
    const string SettingsFile = "/settings.json";
    const string TimingFile = "/LevelData";

    /// <summary>The files an export carries: each map's main save and the map timing file.</summary>
    static IEnumerable<string> FileNames => Maps.All.Select(m => m.SaveFileName).Append(TimingFile);

    public static string Export(GameWorld world)
    {
        var files = world.Services.Files;
        world.Services.Settings.Save();
        // The export reads the files as every write handed over leaves them.
        SaveDataUtility.WaitForWrites();
        var body = new JsonObject();
        var saved = new JsonObject();
        foreach (var name in FileNames)
            if (files.Exists(name)) saved[name] = files.ReadAllText(name);
        body["files"] = saved;
        body["settings"] = files.Exists(SettingsFile) ? JsonNode.Parse(files.ReadAllText(SettingsFile)) : new JsonObject();
        string bodyText = body.ToJsonString();
        var envelope = new JsonObject
        {
            ["format"] = Format,
            ["version"] = Version,
            ["sha256"] = Hash(bodyText),
            ["body"] = bodyText,
        };
        return envelope.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>The checked content of an export, or null with the reason it is refused.</summary>
    public static (Dictionary<string, string> files, Dictionary<string, int> ints, Dictionary<string, string> strings)? Check(string text, out string? refusal)
    {
        refusal = null;
        JsonObject envelope;
        try { envelope = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("not an object"); }
        catch (JsonException) { refusal = "This is not a Lapyard export."; return null; }

        if (envelope["format"]?.GetValueKind() != JsonValueKind.String || (string?)envelope["format"] != Format)
        {
            refusal = "This is not a Lapyard export.";
            return null;
        }
        if (envelope["version"] is not JsonValue v || !v.TryGetValue(out int version) || version != Version)
        {
            refusal = "This export comes from another version of the game.";
            return null;
        }
        if (envelope["body"]?.GetValueKind() != JsonValueKind.String || envelope["sha256"]?.GetValueKind() != JsonValueKind.String)
        {
            refusal = "The export is damaged.";
            return null;
        }
        string body = (string)envelope["body"]!;
        if (!string.Equals(Hash(body), (string)envelope["sha256"]!, StringComparison.Ordinal))
        {
            refusal = "The export is damaged: it does not match its checksum.";
            return null;
        }
        try
        {
            var root = JsonNode.Parse(body) as JsonObject ?? throw new JsonException("no body");
            var files = new Dictionary<string, string>();
            var allowed = FileNames.ToHashSet();
            foreach (var (name, node) in root["files"] as JsonObject ?? throw new JsonException("no files"))
            {
                if (!allowed.Contains(name) || node?.GetValueKind() != JsonValueKind.String)
                {
                    refusal = Lapyard.Game.shell.Localized.Format(GameWorld.Current.Services.Localization, "The export holds a file the game does not know ({0}).", name);
                    return null;
                }
                var content = (string)node!;
                bool decodes = name == TimingFile ? TimingDecodes(content) : SaveBackups.Decode(content) != null;
                if (!decodes)
                {
                    refusal = Lapyard.Game.shell.Localized.Format(GameWorld.Current.Services.Localization, "The export is damaged: {0} does not decode.", name.TrimStart('/'));
                    return null;
                }
                files[name] = content;
            }
            // The timing file alone is no saved game (and the import names a map to reopen on).
            if (!files.Keys.Any(n => n != TimingFile))
            {
                refusal = "The export holds no saved game.";
                return null;
            }
            var settings = root["settings"] as JsonObject ?? new JsonObject();
            var ints = new Dictionary<string, int>();
            var strings = new Dictionary<string, string>();
            foreach (var (k, n) in settings["Ints"] as JsonObject ?? new JsonObject()) ints[k] = n!.GetValue<int>();
            foreach (var (k, n) in settings["Strings"] as JsonObject ?? new JsonObject()) strings[k] = n!.GetValue<string>();
            return (files, ints, strings);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException)
        {
            refusal = "The export is damaged.";
            return null;
        }
    }

    /// <summary>Checks the text completely, then replaces the saves and settings with it. Returns the refusal, or null on success.</summary>
    public static string? Import(GameWorld world, string text) => Import(world, text, out _);

    /// <summary>
    /// As <see cref="Import(GameWorld, string)"/>, saying on success what was taken in. Of the settings
    /// only the player's own (language, notation, scale, switches, counters…) are taken, never the
    /// backup indexes: those name files, and the ones here must go on naming the backups kept in this
    /// folder, the saves the import replaced among them.
    /// </summary>
    public static string? Import(GameWorld world, string text, out ImportSummary? summary)
    {
        summary = null;
        if (Check(text, out var refusal) is not { } content) return refusal;
        var files = world.Services.Files;
        foreach (var name in content.files.Keys.Where(n => n != TimingFile)) SaveBackups.KeepPrevious(world, name);
        foreach (var (name, body) in content.files)
        {
            if (!SaveDataUtility.WriteFile(name, body, files, world.Log)) return "The saves could not be written; see the log.";
            if (name != TimingFile) SaveBackups.MarkImported(world, name, body);
        }
        var settings = world.Services.Settings;
        int taken = 0, skipped = 0;
        foreach (var (k, n) in content.ints)
        {
            if (SaveBackups.IsIndexKey(k)) { skipped++; continue; }
            settings.SetInt(k, n);
            taken++;
        }
        foreach (var (k, s) in content.strings)
        {
            if (SaveBackups.IsIndexKey(k)) { skipped++; continue; }
            settings.SetString(k, s);
            taken++;
        }
        settings.Save();
        summary = Summarise(content.files, world.Scenes.ActiveScene?.Name);
        world.Log.Info("Import: " + content.files.Count + " files and " + taken + " settings taken in"
            + (skipped > 0 ? " (" + skipped + " backup indexes left as they are here)" : "")
            + "; " + summary.Value.Maps + " maps, balance " + NumberNotation.Text(summary.Value.Balance) + ".");
        return null;
    }

    /// <summary>How many maps an import brought, and the balance of the map it reopens on (the current one, else the first it holds).</summary>
    static ImportSummary Summarise(Dictionary<string, string> files, string? sceneName)
    {
        var maps = Maps.All.Where(m => files.ContainsKey(m.SaveFileName)).ToList();
        var shown = maps.FirstOrDefault(m => m.SceneName == sceneName) ?? maps[0];
        var data = SaveBackups.Decode(files[shown.SaveFileName])!;
        return new ImportSummary(maps.Count, GameData.GetValueByCore(data.currentCurrencyVal, data.currentCurrencyExp));
    }

    static bool TimingDecodes(string text)
    {
        try
        {
            var json = StringCompressor.DecompressString(EncryptionHelper.Decrypt(text));
            return JsonSerializer.Deserialize(json, GameJsonContext.For<LevelSaveData>(SaveDataUtility.JsonOptions)) != null;
        }
        catch (Exception e) when (e is FormatException or CryptographicException or JsonException or InvalidDataException or NotSupportedException or ArgumentException)
        {
            return false;
        }
    }

    static string Hash(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}
