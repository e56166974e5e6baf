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
    /// <summary>
    /// Writes pending changes to disk. A write that fails does not throw: it is logged, kept in
    /// <see cref="WriteProblem"/>, and the changes stay pending for the next call.
    /// </summary>
    void Save();
    /// <summary>Why the last write failed ("no space left on device"), or null once a write succeeded.</summary>
    string? WriteProblem { get; }
}
