using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lapyard.Platform.Services;

/// <summary>
/// Settings kept in memory and written as one JSON file on <see cref="Save"/>, through a temporary
/// file renamed over the old one so a crash leaves the old or the new settings. A damaged file is
/// moved aside (logged) and the game starts with empty settings. Given a <see cref="FileWriter"/>, a
/// save makes the JSON at once and hands the disk work to it, in order with the game's other writes.
/// </summary>
public sealed partial class JsonSettingsStore : ISettingsStore
{
    readonly IFileStore files;
    readonly string name;
    readonly ILog log;
    readonly FileWriter? writer;
    readonly Dictionary<string, int> ints = new();
    readonly Dictionary<string, string> strings = new();
    bool dirty;

    public JsonSettingsStore(IFileStore files, ILog log, string name = "/settings.json", FileWriter? writer = null)
    {
        this.files = files;
        this.name = name;
        this.log = log;
        this.writer = writer;
        Load();
    }

    sealed class Stored
    {
        public Dictionary<string, int> Ints { get; set; } = new();
        public Dictionary<string, string> Strings { get; set; } = new();
    }

    // Generated at build time: reading the settings is among the first things a start does, and the
    // serializer's reflection would cost more than the rest of it.
    [JsonSourceGenerationOptions(WriteIndented = true)]
    [JsonSerializable(typeof(Stored))]
    sealed partial class StoredJson : JsonSerializerContext;

    void Load()
    {
        if (!files.Exists(name)) return;
        try
        {
            var stored = JsonSerializer.Deserialize(files.ReadAllText(name), StoredJson.Default.Stored) ?? new Stored();
            // A file may name a table and hold null for it; that is an empty table.
            foreach (var (k, v) in stored.Ints ?? new()) ints[k] = v;
            foreach (var (k, v) in stored.Strings ?? new()) if (v != null) strings[k] = v;
        }
        catch (FileRefusedException e) when (e.NotRegular)
        {
            // A device or a pipe holds no settings; it is left where it is, and the first save replaces the name.
            log.Error($"Settings file is not a regular file, starting with empty settings: {e.Message}");
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException)
        {
            var aside = name + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff");
            log.Error($"Settings file is damaged, starting with empty settings (kept as {aside}): {e.Message}");
            try { files.Move(name, aside); } catch (IOException) { }
        }
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        // The value it already holds leaves the store clean, so saving it again writes nothing.
        if (ints.TryGetValue(key, out var held) && held == value && !strings.ContainsKey(key)) return;
        strings.Remove(key);
        ints[key] = value;
        dirty = true;
    }

    public void SetString(string key, string value)
    {
        if (strings.TryGetValue(key, out var held) && held == value && !ints.ContainsKey(key)) return;
        ints.Remove(key);
        strings[key] = value;
        dirty = true;
    }

    public void DeleteKey(string key) => dirty |= ints.Remove(key) | strings.Remove(key);

    public void DeleteAll()
    {
        ints.Clear();
        strings.Clear();
        dirty = true;
    }

    public string? WriteProblem { get; private set; }

    public void Save()
    {
        if (!dirty && WriteProblem == null && files.Exists(name)) return;
        var json = JsonSerializer.Serialize(new Stored { Ints = new(ints), Strings = new(strings) }, StoredJson.Default.Stored);
        dirty = false;
        // A save still waiting for the writer takes the newer settings instead: nothing was handed over after it.
        if (writer != null && writer.AmendLast<SettingsWrite>(w => w.Amend(this, json))) return;
        FileWriter.Hand(writer, new SettingsWrite(this, json), log);
    }

    void Written(Exception? failure)
    {
        if (failure != null)
        {
            // The settings stay in memory and pending; the next save tries again. Logged once per failure, not per try.
            var problem = IoErrors.Describe(failure, name);
            if (problem != WriteProblem) log.Error($"Could not write the settings to {files.FullPath(name)}: {failure.Message}");
            WriteProblem = problem;
            dirty = true;
            return;
        }
        if (WriteProblem != null) log.Debug("The settings are written again.");
        WriteProblem = null;
    }

    /// <summary>The settings file written through a temporary file renamed over it.</summary>
    sealed class SettingsWrite(JsonSettingsStore store, string json) : FileWrite
    {
        string json = json;
        Exception? failure;

        public bool Amend(JsonSettingsStore of, string newer)
        {
            if (of != store) return false;
            json = newer;
            return true;
        }

        protected internal override void Write()
        {
            var temp = store.name + ".temp";
            try
            {
                store.files.WriteAllText(temp, json);
                store.files.Replace(temp, store.name);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure = e;
            }
        }

        protected internal override void Finished() => store.Written(failure ?? Unexpected);
    }
}
