using System.Diagnostics;
using DailyChallenges;
using Lapyard.Game.persistence;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;
using Lapyard.Tests.challenges;

namespace Lapyard.Tests.persistence;

/// <summary>The files of a game are written together: a stop at any moment never leaves a reward claimable twice or a claim unpaid.</summary>
public class SavePointScenario
{
    /// <summary>A second game on the same folder while the first never quit: what a kill leaves.</summary>
    static ChallengeMap AfterAKill(string dir) => new(dataDir: dir);

    [Fact]
    public void AClaimPlayedOnAndKilledComesBackClaimedAndPaid()
    {
        var dir = TemporaryDataFolders.MakeCreated("savepoint-kill");
        var c = new ChallengeMap(dataDir: dir);
        c.Complete(1);
        var before = c.Balance;
        c.Host.Run(() => DailyChallengeManager.CollectDailyChallenge(1));
        Assert.Equal(before + 1500, c.Balance);
        c.Host.Advance(35);

        using var again = AfterAKill(dir);
        Assert.True(again.Slot(1).collected);
        Assert.True(again.State.mainRewardProgress > 0);
        var paid = again.Balance;
        Assert.True(paid >= before + 1500, "the claim's payment was lost: " + paid);
        again.Host.Run(() => DailyChallengeManager.CollectDailyChallenge(1));
        Assert.Equal(paid, again.Balance);
    }

    [Fact]
    public void ASaveCutOffBetweenItsFilesIsFinishedAtTheNextStart()
    {
        var dir = TemporaryDataFolders.MakeCreated("savepoint-journal");
        var files = (CutOff?)null;
        var c = new ChallengeMap(dataDir: dir, wrapFiles: f => files = new CutOff(f));
        c.Complete(1);
        var before = c.Balance;
        // The stop lands after the challenge file is written and before the main save is.
        files!.RefuseReplaceOf = "/data.txt";
        c.Host.Run(() => DailyChallengeManager.CollectDailyChallenge(1));
        Assert.True(File.Exists(dir + SavePoint.JournalName));

        using var again = AfterAKill(dir);
        Assert.True(again.Slot(1).collected);
        Assert.True(again.Balance >= before + 1500, "the claim is on disk without its payment");
        Assert.False(File.Exists(dir + SavePoint.JournalName));
        Assert.Contains(again.Host.Log, l => l.Text.StartsWith("A save interrupted by a stop was finished"));
    }

    /// <summary>A journal that is damaged, or names a file the game never writes, is kept aside and applies nothing.</summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "files": [ { "path": "/settings.json", "text": "{}" } ] }""")]
    [InlineData("""{ "files": [ { "path": "/../outside.txt", "text": "x" } ] }""")]
    public void ADamagedOrForeignJournalIsKeptAsideAndAppliesNothing(string journal)
    {
        var dir = TemporaryDataFolders.MakeCreated("savepoint-bad-journal");
        File.WriteAllText(dir + SavePoint.JournalName, journal);
        File.WriteAllText(dir + "/settings.json", """{ "Ints": { "kept": 1 }, "Strings": {} }""");

        using var c = new ChallengeMap(dataDir: dir);
        Assert.False(File.Exists(dir + SavePoint.JournalName));
        Assert.Equal(journal, File.ReadAllText(Assert.Single(Directory.GetFiles(dir, "savepoint.journal.damaged-*"))));
        Assert.Contains(c.Host.Log, l => l.Level == LogLevel.Error && l.Text.StartsWith("The save journal is damaged"));
        Assert.Equal(1, c.Host.Settings.GetInt("kept"));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(dir)!, "outside.txt")));
    }

    public enum Unreadable { Pipe, TooBig }

    /// <summary>A challenge file that exists but cannot be read is kept aside, never saved over, and the challenges start afresh.</summary>
    [Theory]
    [InlineData(Unreadable.Pipe)]
    [InlineData(Unreadable.TooBig)]
    public void AnUnreadableChallengeFileIsKeptAsideAndNeverSavedOver(Unreadable kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = TemporaryDataFolders.MakeCreated("savepoint-unreadable");
        var path = dir + ChallengeHost.SavePath;
        long size = 0;
        if (kind == Unreadable.Pipe)
            using (var p = Process.Start("mkfifo", [path])) p.WaitForExit();
        else
        {
            using (var f = File.Create(path)) f.SetLength(FileLimits.MaxReadBytes + 1);
            size = FileLimits.MaxReadBytes + 1;
        }

        using var c = new ChallengeMap(dataDir: dir);
        c.Host.SetFocus(false);
        var aside = Assert.Single(Directory.GetFileSystemEntries(dir, "challengedata.txt.damaged-*"));
        if (kind == Unreadable.TooBig) Assert.Equal(size, new FileInfo(aside).Length);
        Assert.Equal(3, c.State.activeChallenges.Length);
    }

    /// <summary>Every file of a game that cannot be read at start nor moved aside is left untouched by every save and said on screen.</summary>
    [Theory]
    [InlineData("/challengedata.txt", "challenge file")]
    [InlineData("/stats.dat", "statistics file")]
    [InlineData("/achievements.dat", "achievements file")]
    [InlineData("/LevelData", "map timing file")]
    public void AFileThatCannotBeReadNorMovedIsLeftUntouchedAndSaidOnScreen(string name, string what)
    {
        var dir = TemporaryDataFolders.MakeCreated("savepoint-held");
        var path = dir + name;
        using (var f = File.Create(path)) f.SetLength(FileLimits.MaxReadBytes + 1);
        var stamp = File.GetLastWriteTimeUtc(path);

        using var c = new ChallengeMap(dataDir: dir, wrapFiles: f => new FailingFiles(f) { FailMove = true }, beforeLoad: h => h.Settings.SetInt("LevelManagerlevelDataExistsKey", 1));
        c.Complete(1);
        c.Host.Run(() => DailyChallengeManager.CollectDailyChallenge(1));
        c.Host.SetFocus(false);
        c.Host.Step(2);
        Assert.Equal(FileLimits.MaxReadBytes + 1, new FileInfo(path).Length);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(path));
        var banner = c.Host.Run(() => c.Host.Find<SaveProblemBanner>() is { } b && b.panel.ActiveInHierarchy ? b.message.Value : null);
        Assert.NotNull(banner);
        Assert.Contains(what, banner);
    }
}

/// <summary>A file store that refuses the final rename of one file, as a stop between two writes leaves them.</summary>
sealed class CutOff(IFileStore inner) : IFileStore
{
    public string? RefuseReplaceOf { get; set; }

    public string Root => inner.Root;
    public bool Exists(string name) => inner.Exists(name);
    public string ReadAllText(string name) => inner.ReadAllText(name);
    public void WriteAllText(string name, string text) => inner.WriteAllText(name, text);
    public void Delete(string name) => inner.Delete(name);
    public void Move(string from, string to) => inner.Move(from, to);
    public void Replace(string source, string target)
    {
        if (target == RefuseReplaceOf) throw new IOException("stopped before " + target);
        inner.Replace(source, target);
    }
    public string FullPath(string name) => inner.FullPath(name);
    public IReadOnlyList<string> Names() => inner.Names();
}
