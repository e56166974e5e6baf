namespace Lapyard.Platform.Services;

public interface ILocalization
{
    /// <summary>Current language code ("en", "zh-CN", …).</summary>
    string CurrentCode { get; }
    string CurrentLanguage { get; }
    IReadOnlyList<(string Name, string Code)> Languages { get; }
    /// <summary>Switches by language name and code; unknown ones are ignored.</summary>
    void SetLanguage(string name, string code);
    /// <summary>The translation of a term; a missing term returns the term itself.</summary>
    string Translate(string term);
    event Action? LanguageChanged;
}
