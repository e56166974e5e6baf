using System.Text.Json;
using Lapyard.Game.persistence;
using Lapyard.Platform.Hosting;
using Lapyard.SaveCrashChild;
using Xunit.Abstractions;

namespace Lapyard.Tests.persistence;

/// <summary>
/// The real map in a child process claims, rerolls, spins and buys, and is killed (SIGKILL) at random
/// instants. After every kill, the files on disk (as the next start reads them, an unfinished save's
/// journal applied) must hold, whole, the state of the last commit the child saw on disk or of one
/// it handed to its writer after that: a reward paid exactly when its claim is recorded. Set
/// <see cref="KillsVariable"/> for a long run.
/// </summary>
public class SavePointCrashTests(ITestOutputHelper output)
{
    public const string KillsVariable = "LAPYARD_SAVEPOINT_KILLS";
    const int Lanes = 4;
    const int DefaultKills = 120;

    static int Kills => int.TryParse(Environment.GetEnvironmentVariable(KillsVariable), out var n) && n > 0 ? n : DefaultKills;

    sealed record Lane(int Kills, int Commits, int CutInFlight, int JournalsLeft);

    [Fact]
    public void AKilledGameNeverHoldsARewardPaidWithoutItsClaimNorAClaimWithoutItsPay()
    {
        Assert.True(File.Exists(CrashChild.Path), "the crash child is not built at " + CrashChild.Path);
        int perLane = (Kills + Lanes - 1) / Lanes;
        var lanes = new Lane[Lanes];
        Parallel.For(0, Lanes, lane => lanes[lane] = RunLane(lane, perLane));
        output.WriteLine($"{lanes.Sum(l => l.Kills)} kills, {lanes.Sum(l => l.Commits)} commits printed, " +
            $"{lanes.Sum(l => l.CutInFlight)} kills inside a commit, {lanes.Sum(l => l.JournalsLeft)} journals left on disk");
        Assert.Equal(Lanes * perLane, lanes.Sum(l => l.Kills));
        // Kills that never land inside a commit would prove little.
        Assert.True(lanes.Sum(l => l.CutInFlight) > 0, "no kill landed inside a commit");
    }

    static Lane RunLane(int lane, int runs)
    {
        var dir = TemporaryDataFolders.MakeCreated("savepoint-crash");
        var random = new Random(2000 + lane);
        var previous = DiskDigest(dir);
        int commits = 0, cut = 0, journals = 0;
        try
        {
            for (int run = 0; run < runs; run++)
            {
                var lines = CrashChild.RunAndKill(["--game", dir, run.ToString()], TimeSpan.FromMilliseconds(random.NextDouble() * 1500));
                // The state last seen on disk, and the commits handed over after it.
                var settled = previous;
                var handed = new List<string>();
                foreach (var line in lines)
                {
                    if (line.StartsWith("expect ")) handed.Add(line["expect ".Length..]);
                    else if (line == "committed" && handed.Count > 0)
                    {
                        settled = handed[^1];
                        handed.Clear();
                    }
                }
                int expects = lines.Count(l => l.StartsWith("expect "));
                Assert.True(expects > 0, $"lane {lane} run {run}: the child printed no state");
                commits += expects;

                if (File.Exists(dir + SavePoint.JournalName)) journals++;
                var disk = DiskDigest(dir);
                if (handed.Count == 0) Assert.True(disk == settled, $"lane {lane} run {run}: a finished commit is not on disk\n disk {disk}\n want {settled}");
                else
                {
                    Assert.True(disk == settled || handed.Contains(disk),
                        $"lane {lane} run {run}: the disk holds neither a commit in flight nor the one before\n disk {disk}\n new  {string.Join("\n      ", handed)}\n old  {settled}");
                    cut++;
                }
                previous = disk;
            }
            return new Lane(runs, commits, cut, journals);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The digest of what the next start reads: the files, with an unfinished save's journal written over them.</summary>
    static string DiskDigest(string dir)
    {
        var texts = new Dictionary<string, string>();
        foreach (var name in new[] { "/data.txt", "/challengedata.txt" })
            if (File.Exists(dir + name)) texts[name] = File.ReadAllText(dir + name);
        if (File.Exists(dir + SavePoint.JournalName))
        {
            var journal = JsonSerializer.Deserialize<SavePoint.Journal>(File.ReadAllText(dir + SavePoint.JournalName), SaveDataUtility.JsonOptions)!;
            foreach (var entry in journal.files) texts[entry.path] = entry.text;
        }
        string? main = texts.TryGetValue("/data.txt", out var m) ? MainJson(m) : null;
        string? challenges = texts.TryGetValue("/challengedata.txt", out var c) ? DailyChallenges.DataController.Decrypt(c) : null;
        return GameDigest.Of(main, challenges);
    }

    static string MainJson(string text) => text.TrimStart().StartsWith('{') ? text : EncryptionHelper.Decrypt(text);
}
