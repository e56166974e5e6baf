using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lapyard.Platform.Services;

/// <summary>
/// Translations from tables of term → text, one per language code. A missing term, or a language
/// without a table, shows the term itself.
/// </summary>
public sealed partial class TableLocalization : ILocalization
{
    readonly Dictionary<string, Dictionary<string, string>> tables = new();
    readonly List<(string Name, string Code)> languages = new();

    public TableLocalization(IEnumerable<(string Name, string Code)> languages, string initialCode = "en")
    {
        this.languages.AddRange(languages);
        CurrentCode = initialCode;
        CurrentLanguage = this.languages.FirstOrDefault(l => l.Code == initialCode).Name ?? initialCode;
    }

    public string CurrentCode { get; private set; }
    public string CurrentLanguage { get; private set; }
    public IReadOnlyList<(string Name, string Code)> Languages => languages;
    public event Action? LanguageChanged
    {
        add => languageChanged.Add(value);
        remove => languageChanged.Remove(value);
    }
    // Every translated text joins while it is enabled: a list, so a map's teardown does not copy the handlers once per text.
    readonly HandlerList languageChanged = new();

    public void AddTable(string code, IReadOnlyDictionary<string, string> table)
    {
        if (!tables.TryGetValue(code, out var t)) tables[code] = t = new Dictionary<string, string>();
        foreach (var (k, v) in table) t[k] = v;
    }

    /// <summary>
    /// Loads the table of every language from the resources, "&lt;folder&gt;/&lt;code&gt;.json" each (an object
    /// of term → text). A missing table leaves that language on the terms themselves; a damaged one is logged.
    /// </summary>
    public void LoadTables(IResourceStore resources, string folder, ILog log)
    {
        foreach (var (_, code) in languages)
        {
            var name = folder + "/" + code + ".json";
            if (!resources.TryReadText(name, out var text)) continue;
            try
            {
                var table = JsonSerializer.Deserialize(text, TableJson.Default.DictionaryStringString);
                if (table != null) AddTable(code, table);
            }
            catch (JsonException e) { log.Error($"Locale table {name} is not valid: {e.Message}"); }
        }
    }

    public void SetLanguage(string name, string code)
    {
        if (!languages.Any(l => l.Code == code)) return;
        CurrentCode = code;
        CurrentLanguage = name;
        languageChanged.Invoke();
    }

    public string Translate(string term) =>
        tables.TryGetValue(CurrentCode, out var t) && t.TryGetValue(term, out var text) ? text : term;

    // Generated at build time: a build published ahead of time has no reflection to read the tables with.
    [JsonSerializable(typeof(Dictionary<string, string>))]
    sealed partial class TableJson : JsonSerializerContext;
}
