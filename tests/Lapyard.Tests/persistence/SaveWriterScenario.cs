using DailyChallenges;
using Lapyard.Game;
using Lapyard.Game.persistence;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;
using Lapyard.Tests.challenges;

namespace Lapyard.Tests.persistence;

/// <summary>
/// The game's files are written beside the frame: a save returns before the disk has it, what the
/// disk answers still reaches the banner, commits keep their order, and whatever reads the files
/// back sees every write handed over before it.
/// </summary>
public class SaveWriterScenario
{
    [Fact]
    public void AClaimReturnsBeforeTheDiskHasItAndIsOnItOnceTheWriterIsDone()
    {
        var dir = TemporaryDataFolders.MakeCreated("writer-claim");
        SlowDisk? disk = null;
        using var c = new ChallengeMap(dataDir: dir, wrapFiles: f => disk = new SlowDisk(f));
        c.Complete(1);
        var before = c.Balance;

        disk!.Hold();
        using (c.Host.World.Enter()) DailyChallengeManager.CollectDailyChallenge(1);
        // The claim's commit waits at the disk, and the game plays on meanwhile.
        Assert.True(SpinWait.SpinUntil(() => disk.Waiting == 1, TimeSpan.FromSeconds(5)), "the writer never reached the disk");
        for (int i = 0; i < 30; i++) c.Host.World.RunFrame(c.Host.FrameTime);
        Assert.False(disk.TimedOut, "the game waited for the disk");
        Assert.False(ClaimOnDisk(dir, 1));

        disk.Release();
        c.Host.FlushWrites();
        Assert.False(disk.TimedOut);
        Assert.True(ClaimOnDisk(dir, 1));
        Assert.False(File.Exists(dir + SavePoint.JournalName));
        using var again = new ChallengeMap(dataDir: dir);
        Assert.True(again.Slot(1).collected);
        Assert.True(again.Balance >= before + 1500, "the claim is on disk without its payment");
    }

    [Fact]
    public void TheBannerSaysTheDiskIsFullUntilAWriteGoesThroughNotWhileOneIsOnItsWay()
    {
        SlowDisk? disk = null;
        using var c = new ChallengeMap(wrapFiles: f => disk = new SlowDisk(f));
        disk!.Fail = new IOException("No space left on device", 28);
        c.Host.Run(() => Lapyard.Game.persistence.DataController.Instance!.Save());
        c.Host.Step();
        Assert.Contains("no space left on the disk", Banner(c.Host));
        Assert.Contains(c.Host.Log, l => l.Level == LogLevel.Error && l.Text.StartsWith(SaveDataUtility.WriteErrorText));

        disk.Fail = null;
        disk.Hold();
        using (c.Host.World.Enter()) Lapyard.Game.persistence.DataController.Instance!.Save();
        Assert.True(SpinWait.SpinUntil(() => disk.Waiting == 1, TimeSpan.FromSeconds(5)), "the writer never reached the disk");
        for (int i = 0; i < 10; i++) c.Host.World.RunFrame(c.Host.FrameTime);
        // A save on its way is no save yet.
        Assert.Contains("no space left on the disk", Banner(c.Host));

        disk.Release();
        // The host waits for the writer after its frame; the banner hears of the write in the next one.
        c.Host.Step();
        c.Host.Step();
        Assert.Null(Banner(c.Host));
    }

    /// <summary>
    /// While the writer is busy with one commit, the next waits; a third folds into the waiting one
    /// (written as one, through the journal) unless something else was handed over between them.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "/challengedata.txt.temp", "/savepoint.journal.temp", "/challengedata.txt.temp", "/stats.dat.temp" })]
    [InlineData(true, new[] { "/challengedata.txt.temp", "/stats.dat.temp", "/settings.json.temp", "/savepoint.journal.temp", "/challengedata.txt.temp", "/stats.dat.temp" })]
    public void CommitsKeepTheirOrderAndAWaitingOneTakesInTheNext(bool settingsBetween, string[] writes)
    {
        SlowDisk? disk = null;
        using var host = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { WrapFiles = f => disk = new SlowDisk(f) });
        var challenges = new Fake("/challengedata.txt", SaveOrder.Challenges);
        var stats = new Fake("/stats.dat", SaveOrder.Statistics);
        SavePoint point = null!;
        disk!.Hold();
        using (host.World.Enter())
        {
            point = SavePoint.Current;
            point.Register(challenges);
            point.Register(stats);
            challenges.Next = "c1";
            point.Commit();
        }
        Assert.True(SpinWait.SpinUntil(() => disk.Waiting == 1, TimeSpan.FromSeconds(5)), "the writer never reached the disk");
        using (host.World.Enter())
        {
            stats.Next = "s2";
            point.Commit();
            if (settingsBetween)
            {
                host.Settings.SetInt("Between", 1);
                host.Settings.Save();
            }
            challenges.Next = "c3";
            stats.Next = "s3";
            point.Commit();
        }
        disk.Release();
        host.FlushWrites();

        Assert.False(disk.TimedOut);
        Assert.Equal(writes, disk.Written);
        Assert.Equal("c3", File.ReadAllText(host.DataDir + "/challengedata.txt"));
        Assert.Equal("s3", File.ReadAllText(host.DataDir + "/stats.dat"));
        Assert.False(File.Exists(host.DataDir + SavePoint.JournalName));
        // Every text handed over is told how it went, in order.
        Assert.Equal([null, null], challenges.Told);
        Assert.Equal([null, null], stats.Told);
    }

    [Fact]
    public void AReadWaitsForTheWritesHandedOverBeforeIt()
    {
        SlowDisk? disk = null;
        using var host = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { WrapFiles = f => disk = new SlowDisk(f) });
        var challenges = new Fake("/challengedata.txt", SaveOrder.Challenges);
        disk!.Hold();
        using (host.World.Enter())
        {
            SavePoint.Current.Register(challenges);
            challenges.Next = "handed";
            SavePoint.Current.Commit();
        }
        using var release = new Timer(_ => disk.Release(), null, 200, Timeout.Infinite);
        string? read;
        using (host.World.Enter()) read = SaveDataUtility.ReadFile("/challengedata.txt");
        Assert.Equal("handed", read);
        Assert.False(disk.TimedOut);
    }

    static bool ClaimOnDisk(string dir, int slot)
    {
        var path = dir + "/challengedata.txt";
        if (!File.Exists(path)) return false;
        var save = SaveDataUtility.FromJson<ChallengeSaveData>(DailyChallenges.DataController.Decrypt(File.ReadAllText(path)));
        return save.activeChallenges[slot].collected;
    }

    /// <summary>The banner's text as shown, read without waiting for the writer.</summary>
    static string? Banner(HeadlessHost host) =>
        host.Find<SaveProblemBanner>() is { } b && b.panel.ActiveInHierarchy ? b.message.Value : null;

    /// <summary>A file of the game as the save point sees it, whose next text the test sets.</summary>
    sealed class Fake(string path, SaveOrder order) : ISavedFile
    {
        public string? Next;
        public readonly List<Exception?> Told = new();
        public SaveOrder Order => order;
        public string Path => path;
        public string? Problem => null;

        public string? Prepare(bool force)
        {
            var text = Next;
            Next = null;
            return text;
        }

        public void Written(Exception? failure) => Told.Add(failure);
    }
}

/// <summary>
/// A disk whose writes wait while it is held (slow or stuck), and which notes the names written in
/// order. A write held more than five seconds goes on and is noted as timed out: that is a game
/// that waited for the disk.
/// </summary>
sealed class SlowDisk(IFileStore inner) : IFileStore
{
    readonly ManualResetEventSlim open = new(true);
    readonly List<string> written = new();
    int waiting;
    volatile bool timedOut;

    public Exception? Fail { get; set; }
    public int Waiting => Volatile.Read(ref waiting);
    public bool TimedOut => timedOut;

    public IReadOnlyList<string> Written
    {
        get
        {
            lock (written) return written.ToList();
        }
    }

    public void Hold() => open.Reset();
    public void Release() => open.Set();

    public string Root => inner.Root;
    public bool Exists(string name) => inner.Exists(name);
    public string ReadAllText(string name) => inner.ReadAllText(name);

    public void WriteAllText(string name, string text)
    {
        Interlocked.Increment(ref waiting);
        if (!open.Wait(TimeSpan.FromSeconds(5))) timedOut = true;
        Interlocked.Decrement(ref waiting);
        lock (written) written.Add(name);
        if (Fail is { } failure && !name.StartsWith("/settings")) throw failure;
        inner.WriteAllText(name, text);
    }

    public void Delete(string name) => inner.Delete(name);
    public void Move(string from, string to) => inner.Move(from, to);
    public void Replace(string source, string target) => inner.Replace(source, target);
    public string FullPath(string name) => inner.FullPath(name);
    public IReadOnlyList<string> Names() => inner.Names();
}
