using System.Collections.Concurrent;

namespace Lapyard.Tests.challenges;

/// <summary>Data folders the challenge tests make, removed when the test run ends.</summary>
public static class TestFolders
{
    static readonly ConcurrentBag<string> made = new();

    static TestFolders() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        foreach (var dir in made)
        {
            try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    };

    /// <summary>A new empty folder.</summary>
    public static string New() => Track(Directory.CreateTempSubdirectory("lapyard-test-challenges-").FullName);

    public static string Track(string dir)
    {
        made.Add(dir);
        return dir;
    }
}
