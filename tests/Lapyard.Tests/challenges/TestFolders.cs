using Lapyard.Platform.Hosting;
namespace Lapyard.Tests.challenges;

/// <summary>Data folders a test class makes, removed when its test ends.</summary>
public sealed class TestFolders : IDisposable
{
    readonly List<string> made = new();

    /// <summary>A new empty folder.</summary>
    public string New()
    {
        var dir = TemporaryDataFolders.MakeCreated("test-challenges");
        made.Add(dir);
        return dir;
    }

    public void Dispose()
    {
        foreach (var dir in made)
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }
}
