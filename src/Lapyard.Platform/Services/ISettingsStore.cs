namespace Lapyard.Platform.Services;

/// <summary>Persistent key-value store of integers and strings (player settings and small flags).</summary>
public interface ISettingsStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Writes pending changes to disk.</summary>
    void Save();
}
