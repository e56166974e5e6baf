/*
 * Reads the shipped catalogue from the assets folder beside the test program and holds it against
 * the StatOptions enum and the reward and value names listed here. A new stat, reward type or
 * custom value therefore needs a matching change in the data or in these checks.
 */
using System.Text.Json;
using DailyChallenges;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;

namespace Lapyard.Tests.challenges;

/// <summary>The catalogue the game ships: it loads cleanly and names only what the game reports and grants.</summary>
public class ShippedCatalogueTests
{
    static readonly FolderResourceStore Assets = new(Path.Combine(AppContext.BaseDirectory, "assets"));

    static readonly string[] RewardTypes = ["CurrencyReward", "FreeHypermodeReward", "MassCrateDropReward"];

    [Fact]
    public void TheCatalogueLoadsWithoutAWarningAndCoversEveryStatWithRewardsTheGameGrants()
    {
        var log = new CapturingLog();
        var data = ChallengeDataLoader.Load(Assets, log);
        Assert.Empty(log.Lines);
        Assert.True(data.IsUsable);
        Assert.True(data.challenges.Length >= 15);
        // Sorting both sides ignores order but catches both a stat without a challenge and a
        // challenge naming an unknown stat.
        Assert.Equal(Enum.GetNames<StatOptions>().Order(), data.challenges.Select(c => c.statType).Distinct().Order());
        Assert.Equal(data.challenges.Length, data.challenges.Select(c => c.challengeName).Distinct().Count());
        Assert.True(data.mainRewards.Length >= 3);
        Assert.True(data.mainRewardActive && data.rerollAvailable && data.preventActiveDuplicates);

        var rewards = data.challenges.Select(c => c.dailyReward.generalRewardData).Concat(data.mainRewards.Select(m => m.generalRewardData));
        Assert.All(rewards, r => Assert.Contains(r.rewardType, RewardTypes));
        // Custom values are named in two places, the unlock conditions and any goal of type
        // Variable, so both are gathered before the check.
        var values = data.challenges.SelectMany(c => c.unlockConditions.Select(u => u.conditionType)
            .Concat(new[] { c.goalData, c.specificGoalData }.Where(v => v.goalType == ChallengeData.GoalType.Variable).Select(v => v.variableGoalType)));
        Assert.All(values, v => Assert.Equal("HighestUnlockedCar", v));
        // Enough challenges for a new player before any custom value is there: every slot and a reroll.
        Assert.True(data.challenges.Count(c => !c.hasUnlockConditions && c.goalData.goalType == ChallengeData.GoalType.Set) > data.dailyChallengeAmount);
        // There must be a quick goal of at most 10 open from the start, and somewhere a long one
        // of 10,000 or more.
        Assert.Contains(data.challenges, c => !c.hasUnlockConditions && c.goalData.statValue <= 10);
        Assert.Contains(data.challenges, c => c.goalData.statValue >= 10_000);
    }

    [Fact]
    public void TheAuthorsStatListNamesEveryStatInOrder()
    {
        Assert.True(Assets.TryReadText(StatsData.ResourceName, out var text));
        var stats = JsonSerializer.Deserialize<StatsData>(text, ChallengeDataLoader.JsonOptions)!;
        // Here the order counts as well, so neither side is sorted: a stat added to the enum must
        // stand at the same position in the list.
        Assert.Equal(Enum.GetNames<StatOptions>(), stats.GetOptions());
    }
}
