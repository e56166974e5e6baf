using System.Globalization;
using System.Text.Json;
using DailyChallenges;
using Lapyard.Game;
using Lapyard.Game.shell;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;

namespace Lapyard.Tests.challenges;

/// <summary>A reward receiver that keeps what it was asked to grant.</summary>
public sealed class Coins : RewardCustomValue
{
    public readonly List<double> granted = new();
    public override void GrantReward(double amount) => granted.Add(amount);
}

/// <summary>A second receiver, for main rewards.</summary>
public sealed class Crates : RewardCustomValue
{
    public readonly List<double> granted = new();
    public override void GrantReward(double amount) => granted.Add(amount);
}

/// <summary>A live number the test sets.</summary>
public sealed class PlayerLevel : ChallengeCustomValue
{
    public float value;
    public override float GetValue() => value;
}

/// <summary>
/// A game with the challenge engine and a catalogue of the test's own, in the challenge cohort unless
/// told otherwise, with <see cref="Coins"/>, <see cref="Crates"/> and <see cref="PlayerLevel"/> registered.
/// </summary>
public sealed class ChallengeHost : IDisposable
{
    public const string SavePath = "/challengedata.txt";

    public ChallengeHost(ChallengeData catalogue, string? cohort = DailyChallengeManager.CohortName, string? dataDir = null, TimeZoneInfo? zone = null)
        : this(HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions
        {
            DataDir = dataDir ?? TemporaryDataFolders.MakeCreated("test-challenges"),
            Culture = CultureInfo.GetCultureInfo("en-US"),
            Resources = new Dictionary<string, string> { [ChallengeData.ResourceName] = Json(catalogue) },
        }), cohort, zone)
    {
        ownsFolder = dataDir == null;
    }

    readonly bool ownsFolder;

    ChallengeHost(HeadlessHost host, string? cohort, TimeZoneInfo? zone)
    {
        Host = host;
        if (zone != null) host.Clock.Zone = zone;
        if (cohort != null) host.Settings.SetString(CohortQuery.CohortKey, cohort);
        host.Run(() =>
        {
            DailyChallengeManager.RegisterReward(coins);
            DailyChallengeManager.RegisterReward(crates);
            DailyChallengeManager.RegisterChallenge(level);
        });
    }

    readonly Coins coins = new();
    readonly Crates crates = new();
    readonly PlayerLevel level = new();

    public HeadlessHost Host { get; }
    public List<double> CoinsGranted => coins.granted;
    public List<double> CratesGranted => crates.granted;
    public float Level { get => level.value; set => level.value = value; }

    /// <summary>The shipped ad configuration, so a map opened on test resources still has its videos.</summary>
    public static KeyValuePair<string, string> ShippedAdConfig => new(Quorvex.Pellory.Ads.AdSdkConfig.ResourceName,
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "config", "ad-sdk.json")));

    public static string Json(ChallengeData data) => JsonSerializer.Serialize(data, ChallengeDataLoader.JsonOptions);

    /// <summary>The same data folder, clock and catalogue after a quit; the receivers are registered afresh.</summary>
    public ChallengeHost Restart() => new(Host.Restart(), cohort: null, zone: null);

    public void Init() => Host.Run(DailyChallengeManager.InitializeDailyChallengeManager);
    public void Stat(StatOptions stat, double value = 1, int second = 0) => Host.Run(() => DailyChallengeManager.UpdateStat(stat, value, second));
    public void Claim(int slot) => Host.Run(() => DailyChallengeManager.CollectDailyChallenge(slot));
    public void Reroll(int slot) => Host.Run(() => DailyChallengeManager.ReRollChallenge(slot));
    public void Update() => Host.Run(DailyChallengeManager.UpdateDailyChallenges);
    public void Save() => Host.Run(DailyChallengeManager.SaveChallengeData);
    public int Rerolls => Host.Run(DailyChallengeManager.GetAvailableRerolls);
    public float Earliest => Host.Run(DailyChallengeManager.GetEarliestChallengeTime);
    public ChallengeSaveData? State => Host.Run(DailyChallengeManager.GetSaveData);
    public ActiveChallenge[] Slots => State!.activeChallenges;
    public ActiveChallenge Slot(string name) => Slots.Single(s => s.challenge.challengeName == name);
    public int IndexOf(string name) => Array.FindIndex(Slots, s => s.challenge.challengeName == name);
    public string FilePath => Host.DataDir + SavePath;
    public IEnumerable<LogLine> Errors => Host.Log.Where(l => l.Level == LogLevel.Error);
    public IEnumerable<LogLine> Warnings => Host.Log.Where(l => l.Level == LogLevel.Warning);

    /// <summary>The JSON text the challenge file holds.</summary>
    public string FileJson() => DailyChallenges.DataController.Decrypt(File.ReadAllText(FilePath));

    public void Pass(TimeSpan span) => Host.Clock.Pass(span);

    /// <summary>Removes the data folder when this host made it.</summary>
    public void Dispose()
    {
        if (ownsFolder && Directory.Exists(Host.DataDir)) Directory.Delete(Host.DataDir, recursive: true);
    }
}

/// <summary>Small catalogues and challenges for the tests.</summary>
public static class Catalogues
{
    public static Challenge Fill(string name, StatOptions stat, double goal, double reward = 100, int points = 1,
        ChallengeData.ChallengeTypes type = ChallengeData.ChallengeTypes.Fill, double? second = null, string rewardType = nameof(Coins)) => new()
    {
        challengeName = name,
        challengeDescription = name,
        statType = stat.ToString(),
        challengeType = type,
        goalData = VariableData.Fixed(goal),
        hasSecondValue = second != null,
        specificGoalData = VariableData.Fixed(second ?? 0),
        dailyReward = new DailyRewardData { generalRewardData = new GeneralRewardData { variableData = VariableData.Fixed(reward), rewardType = rewardType } },
        mainRewardProgress = points,
    };

    public static MainRewardData MainReward(int goal, double amount, string title = "Main", string rewardType = nameof(Crates)) => new()
    {
        goal = goal,
        rewardTitle = title,
        rewardDecription = title + " reward",
        generalRewardData = new GeneralRewardData { variableData = VariableData.Fixed(amount), rewardType = rewardType },
    };

    /// <summary>Three slots, a 60-minute cooldown, duplicates prevented, one reroll a day, no main reward.</summary>
    public static ChallengeData Of(params Challenge[] challenges) => new()
    {
        challenges = challenges,
        challengeResetTime = 60,
        dailyChallengeAmount = 3,
        preventActiveDuplicates = true,
        rerollAvailable = true,
        dailyRerolls = 1,
    };

    /// <summary>Five challenges on five different stats, each with a large goal.</summary>
    public static ChallengeData Five() => Of(
        Fill("Merge", StatOptions.CarMerged, 1000),
        Fill("Buy", StatOptions.CarBought, 1000),
        Fill("Laps", StatOptions.LapDriven, 1000),
        Fill("Taps", StatOptions.CarSpedUp, 1000),
        Fill("Crates", StatOptions.CrateOpened, 1000));
}
