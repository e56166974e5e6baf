using BenchmarkDotNet.Attributes;
using DailyChallenges;
using Lapyard.Game;
using Lapyard.Game.shell;
using Lapyard.Platform.Hosting;

namespace Lapyard.Benchmarks;

/// <summary>
/// <see cref="DailyChallengeManager.UpdateStat"/>, which runs on every merge and every lap, with three
/// running slots: a lap that feeds all three, and a merge report that none of them listens to. Goals
/// are out of reach, so no call completes a challenge. The player's time zone is UTC or one with
/// summer time (each call works out the local day for the reroll refill).
/// </summary>
[MemoryDiagnoser]
public class ChallengeBenchmarks
{
    HeadlessHost host = null!;
    GameWorld.Scope scope;

    [Params("UTC", "Europe/Berlin")]
    public string Zone { get; set; } = "UTC";

    [GlobalSetup]
    public void Setup()
    {
        var data = new ChallengeData
        {
            challenges =
            [
                Laps("Laps A", second: null), Laps("Laps B", second: null), Laps("Laps C", second: null),
            ],
            challengeResetTime = 60,
            dailyChallengeAmount = 3,
            preventActiveDuplicates = true,
            rerollAvailable = true,
        };
        host = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions
        {
            DataDir = Path.Combine(Path.GetTempPath(), "lapyard-bench-" + Guid.NewGuid().ToString("N")),
            Resources = new Dictionary<string, string> { [ChallengeData.ResourceName] = System.Text.Json.JsonSerializer.Serialize(data, ChallengeDataLoader.JsonOptions) },
        });
        host.Clock.Zone = TimeZoneInfo.FindSystemTimeZoneById(Zone);
        host.Settings.SetString(CohortQuery.CohortKey, DailyChallengeManager.CohortName);
        host.Run(DailyChallengeManager.InitializeDailyChallengeManager);
        if (host.Run(() => DailyChallengeManager.GetSaveData()!.activeChallenges.Count(s => s.challenge.statType == "LapDriven")) != 3)
            throw new InvalidOperationException("three running lap slots expected");
        scope = host.World.Enter();
    }

    static Challenge Laps(string name, double? second) => new()
    {
        challengeName = name,
        statType = nameof(StatOptions.LapDriven),
        goalData = VariableData.Fixed(1e15),
        hasSecondValue = second != null,
        specificGoalData = VariableData.Fixed(second ?? 0),
        dailyReward = new DailyRewardData { generalRewardData = new GeneralRewardData { variableData = VariableData.Fixed(10), rewardType = "CurrencyReward" } },
    };

    [GlobalCleanup]
    public void Cleanup()
    {
        scope.Dispose();
        if (Directory.Exists(host.DataDir)) Directory.Delete(host.DataDir, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void LapFeedingThreeSlots() => DailyChallengeManager.UpdateStat(StatOptions.LapDriven, 1, 0);

    [Benchmark]
    public void MergeFeedingNone() => DailyChallengeManager.UpdateStat(StatOptions.CarMergedOfLevel, 1, 5);
}
