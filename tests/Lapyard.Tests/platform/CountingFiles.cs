/*
 * Wraps a file store and notes each name passed to ReadAllText and WriteAllText before forwarding
 * the call, so a test can count how often the code under test goes to its files.
 */
using Lapyard.Platform.Services;

namespace Lapyard.Tests.platform;

/// <summary>A file store that notes the names read and written through it.</summary>
sealed class CountingFiles(IFileStore inner) : IFileStore
{
    /// <summary>
    /// Names stay in call order with repeats, and a call that then throws is counted too.
    /// </summary>
    public readonly List<string> Reads = new(), Writes = new();
    public string Root => inner.Root;
    public bool Exists(string name) => inner.Exists(name);
    public string ReadAllText(string name)
    {
        Reads.Add(name);
        return inner.ReadAllText(name);
    }
    public void WriteAllText(string name, string text)
    {
        Writes.Add(name);
        inner.WriteAllText(name, text);
    }
    public void Delete(string name) => inner.Delete(name);
    public void Move(string from, string to) => inner.Move(from, to);
    public void Replace(string source, string target) => inner.Replace(source, target);
    public string FullPath(string name) => inner.FullPath(name);
    public IReadOnlyList<string> Names() => inner.Names();
}
