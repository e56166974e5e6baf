using System.Diagnostics.CodeAnalysis;
using Lapyard.Platform.Services;

namespace Lapyard.Platform.Hosting;

/// <summary>Resources given by a test as name → text; names follow the same rule as on disk.</summary>
public sealed class MemoryResourceStore : IResourceStore
{
    readonly Dictionary<string, string> texts;

    public MemoryResourceStore(IReadOnlyDictionary<string, string> texts) => this.texts = new(texts, StringComparer.Ordinal);

    public bool TryReadText(string name, [NotNullWhen(true)] out string? text)
    {
        text = null;
        return ResourceNames.Split(name) != null && texts.TryGetValue(name, out text);
    }
}
