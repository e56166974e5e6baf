/*
 * Turns the packaged challenge JSON into a configuration the game can draw slots from. Load reads
 * and parses the text, then hands the result to Check, which edits that same object in place: it
 * limits the numbers, filters the challenges and main rewards, and finally compares what is left
 * with the slot count. The two ProblemOf overloads fill in null records before they test them, so
 * kept entries have their nested records. A missing resource, malformed JSON or too few challenges
 * yields an empty, unusable configuration and a logged error.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Lapyard.Game.persistence;
using Lapyard.Platform.Services;

namespace DailyChallenges;

/// <summary>
/// Reads the challenge configuration and checks it before any slot is drawn from it. Entries that
/// could never be drawn, progressed or granted are left out with a warning each; a configuration
/// that cannot fill every slot is marked unusable, so the challenges stay off instead of leaving a
/// slot without a challenge.
/// </summary>
public static class ChallengeDataLoader
{
    public const string LogPrefix = "Challenge data: ";

    /// <summary>Enumerations may be written by name ("Fill") or number; comments and trailing commas are allowed.</summary>
    public static readonly JsonSerializerOptions JsonOptions = GameJsonContext.Attach(new()
    {
        IncludeFields = true,
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters =
        {
            new JsonStringEnumConverter<ChallengeData.ChallengeTypes>(),
            new JsonStringEnumConverter<ChallengeData.RewardAmountType>(),
            new JsonStringEnumConverter<ChallengeData.GoalType>(),
            new JsonStringEnumConverter<ChallengeData.ModifierType>(),
            new JsonStringEnumConverter<ChallengeData.ConditionType>(),
            new JsonStringEnumConverter<StatOptions>(),
        },
    });

    /// <summary>
    /// ChallengeData.Instance keeps whatever this returns, an unusable configuration included, so a
    /// failed read is not tried again while that holder lives.
    /// </summary>
    public static ChallengeData Load(IResourceStore resources, ILog log)
    {
        if (!resources.TryReadText(ChallengeData.ResourceName, out var text))
            return Unusable(log, "the resource " + ChallengeData.ResourceName + " is missing");
        ChallengeData? data;
        try
        {
            // An unknown enumeration name throws JsonException here, but an undefined number such
            // as 7 parses without complaint; the Enum.IsDefined tests in ProblemOf catch that
            // later.
            data = JsonSerializer.Deserialize(text, GameJsonContext.For<ChallengeData>(JsonOptions));
        }
        catch (JsonException e)
        {
            return Unusable(log, "the resource does not parse: " + e.Message);
        }
        // A resource holding only the JSON literal null parses without an exception and arrives
        // here as null.
        if (data == null) return Unusable(log, "the resource holds no configuration");
        return Check(data, log);
    }

    /// <summary>The configuration with its faulty entries left out and its limits applied; warnings go to the log.</summary>
    public static ChallengeData Check(ChallengeData data, ILog log)
    {
        // ChallengeStateRepair adds these minutes to the current time to get the latest permitted
        // reset, so a negative value would put that limit in the past.
        if (data.challengeResetTime < 0)
        {
            log.Warning(LogPrefix + "a negative cooldown is taken as 0 minutes");
            data.challengeResetTime = 0;
        }
        if (data.dailyRerolls < 0)
        {
            log.Warning(LogPrefix + "negative daily rerolls are taken as 0");
            data.dailyRerolls = 0;
        }
        // An explicit null in the JSON replaces the field's initialiser, so the empty array has to
        // be put back.
        data.milestonePercentages ??= [];

        var kept = new List<Challenge>();
        foreach (var challenge in data.challenges ?? [])
        {
            if (challenge == null) continue;
            // This call also replaces null records inside the challenge, so it must run before the
            // entry is kept.
            var problem = ProblemOf(challenge);
            if (problem == null) kept.Add(challenge);
            else log.Warning(LogPrefix + "challenge \"" + challenge.challengeName + "\" is left out: " + problem);
        }
        data.challenges = kept.ToArray();
        CheckMainRewards(data, log);

        int slots = data.dailyChallengeAmount;
        // Names identify challenges when duplicates are barred: entries A, A and B count as 2 and
        // cannot fill 3 slots, while with duplicates allowed they count as 3. Unlock conditions
        // are not weighed, as they depend on live game values.
        int drawable = data.preventActiveDuplicates
            ? kept.Select(c => c.challengeName).Distinct(StringComparer.Ordinal).Count()
            : kept.Count;
        if (slots < 1) return Unusable(log, "the number of slots is " + slots);
        if (drawable < slots)
            return Unusable(log, drawable + " drawable challenges cannot fill " + slots + " slots");
        if (data.preventActiveDuplicates && drawable == slots)
            log.Warning(LogPrefix + "every challenge is needed to fill the slots, so no reroll can find another");
        data.IsUsable = true;
        return data;
    }

    /// <summary>
    /// Returns the first problem found, worded to end the caller's warning, or null when the
    /// challenge can be kept.
    /// </summary>
    static string? ProblemOf(Challenge c)
    {
        c.challengeName ??= "";
        c.challengeDescription ??= "";
        c.goalData ??= new();
        c.specificGoalData ??= new();
        c.dailyReward ??= new();
        c.dailyReward.generalRewardData ??= new();
        c.dailyReward.generalRewardData.variableData ??= new();
        c.unlockConditions ??= [];
        if (c.challengeName.Length == 0) return "it has no name";
        if (!StatNames.IsMember(c.statType)) return "\"" + c.statType + "\" is no stat the game reports";
        if (!Enum.IsDefined(c.challengeType)) return "its challenge type " + (int)c.challengeType + " is unknown";
        if (ProblemOf(c.goalData) is { } goal) return "its goal " + goal;
        // The second value is tested only when the challenge uses it, so a faulty unused one does
        // not cost the entry its place.
        if (c.hasSecondValue && ProblemOf(c.specificGoalData) is { } second) return "its second value " + second;
        var reward = c.dailyReward.generalRewardData;
        if (string.IsNullOrEmpty(reward.rewardType)) return "its reward names no reward type";
        if (ProblemOf(reward.variableData) is { } amount) return "its reward amount " + amount;
        if (c.hasUnlockConditions)
            foreach (var condition in c.unlockConditions)
                if (condition == null || string.IsNullOrEmpty(condition.conditionType)) return "an unlock condition names no custom value";
        return null;
    }

    /// <summary>
    /// Tests only the fields the goal type uses and returns a phrase that follows a subject, as in
    /// "its goal " + "names no custom value".
    /// </summary>
    static string? ProblemOf(VariableData v)
    {
        v.variableGoalType ??= "";
        if (!Enum.IsDefined(v.goalType)) return "has the unknown goal type " + (int)v.goalType;
        if (v.goalType == ChallengeData.GoalType.Set && !double.IsFinite(v.statValue)) return "is not a finite number";
        if (v.goalType == ChallengeData.GoalType.Variable)
        {
            // Only an empty name is refused; whether a component is registered under it cannot be
            // told here, since components register when they start in a scene.
            if (v.variableGoalType.Length == 0) return "names no custom value";
            if (!Enum.IsDefined(v.variableGoalModifierType)) return "has the unknown modifier " + (int)v.variableGoalModifierType;
            if (!float.IsFinite(v.variableModifier)) return "has a modifier that is not a finite number";
        }
        return null;
    }

    static void CheckMainRewards(ChallengeData data, ILog log)
    {
        var kept = new List<MainRewardData>();
        foreach (var reward in data.mainRewards ?? [])
        {
            if (reward == null) continue;
            reward.rewardTitle ??= "";
            reward.rewardDecription ??= "";
            reward.generalRewardData ??= new();
            reward.generalRewardData.variableData ??= new();
            // The first failing test decides the message; a goal of 0 is refused along with
            // negative ones.
            string? problem = reward.goal <= 0 ? "its goal is " + reward.goal
                : string.IsNullOrEmpty(reward.generalRewardData.rewardType) ? "it names no reward type"
                : ProblemOf(reward.generalRewardData.variableData) is { } amount ? "its amount " + amount
                : null;
            if (problem == null) kept.Add(reward);
            else log.Warning(LogPrefix + "main reward \"" + reward.rewardTitle + "\" is left out: " + problem);
        }
        data.mainRewards = kept.ToArray();
        // Runs after the filtering, so a list whose entries were all refused switches the main
        // reward off just as an empty one does.
        if (data.mainRewardActive && kept.Count == 0)
        {
            log.Warning(LogPrefix + "no main reward can be granted; the main reward is off");
            data.mainRewardActive = false;
        }
        if (data.mainRewardRandomOrder && !data.mainRewardRepeatPossible && kept.Count < 2)
        {
            // With one reward a draw that must differ from it never ends.
            log.Warning(LogPrefix + "one main reward cannot follow itself in random order without repeats; it repeats");
            data.mainRewardRepeatPossible = true;
        }
    }

    static ChallengeData Unusable(ILog log, string why)
    {
        log.Error(LogPrefix + why + "; daily challenges are off.");
        // A fresh object is returned, so no partly checked entries reach the caller; its arrays
        // are empty and its slot count is 0.
        return new ChallengeData { IsUsable = false };
    }
}
