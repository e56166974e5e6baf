using System.Reflection;
using DailyChallenges;
using Lapyard.Game.achievements;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;

namespace Lapyard.Tests.game;

/// <summary>
/// The game library carries its content: a program that references only the library (the save
/// crash child here, as a new headless host would) finds every file of assets/ beside itself, and
/// the catalogues read from there are the real ones, not an empty stand-in.
/// </summary>
public sealed class GameContentTests
{
    static string ChildFolder => Path.GetDirectoryName(typeof(GameContentTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "SaveCrashChild").Value!)!;

    static string RepoAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lapyard.sln"))) return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("Lapyard.sln not found above the test output");
    }

    [Fact]
    public void AProgramReferencingTheLibraryGetsEveryContentFile()
    {
        var source = RepoAssets();
        var beside = Path.Combine(ChildFolder, "assets");
        var missing = Directory.GetFiles(source, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(source, f))
            .Where(f => !File.Exists(Path.Combine(beside, f)) || new FileInfo(Path.Combine(beside, f)).Length != new FileInfo(Path.Combine(source, f)).Length)
            .ToList();
        Assert.True(missing.Count == 0, "missing beside the program: " + string.Join(", ", missing.Take(10)));

        var log = new CapturingLog();
        var resources = new FolderResourceStore(beside);
        Assert.NotEmpty(ChallengeDataLoader.Load(resources, log).challenges);
        Assert.NotEmpty(AchievementCatalogueLoader.Load(resources, log).achievements);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }
}
