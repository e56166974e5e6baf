namespace DailyChallenges;

/// <summary>
/// A number that is either fixed or derived from a live game value: goals, second values and reward
/// amounts.
/// </summary>
public sealed class VariableData
{
    public ChallengeData.GoalType goalType;
    public double statValue;
    /// <summary>Name of a registered custom value, e.g. "HighestUnlockedCar".</summary>
    public string variableGoalType = "";
    public ChallengeData.ModifierType variableGoalModifierType;
    public float variableModifier;

    public VariableData Clone() => (VariableData)MemberwiseClone();

    public static VariableData Fixed(double value) => new() { goalType = ChallengeData.GoalType.Set, statValue = value, variableGoalModifierType = ChallengeData.ModifierType.None };
}

/// <summary>A condition on a live game value that must hold before a challenge can be drawn.</summary>
public sealed class UnlockCondition
{
    /// <summary>Name of a registered custom value.</summary>
    public string conditionType = "";
    public ChallengeData.ConditionType condition;
    public float conditionValue;

    public UnlockCondition Clone() => (UnlockCondition)MemberwiseClone();
}

/// <summary>An amount and the registered reward receiver that grants it.</summary>
public sealed class GeneralRewardData
{
    public VariableData variableData = new();
    /// <summary>Name of a registered reward receiver, e.g. "CurrencyReward".</summary>
    public string rewardType = "";

    public string GetRewardType() => rewardType;

    public GeneralRewardData Clone() => new() { variableData = (variableData ?? new()).Clone(), rewardType = rewardType };
}

/// <summary>The reward of one challenge.</summary>
public sealed class DailyRewardData
{
    public GeneralRewardData generalRewardData = new();

    public DailyRewardData Clone() => new() { generalRewardData = (generalRewardData ?? new()).Clone() };
}

/// <summary>A larger reward that claimed challenges work toward, point by point.</summary>
public sealed class MainRewardData
{
    /// <summary>Points needed.</summary>
    public int goal;
    public string rewardTitle = "";
    public string rewardDecription = "";
    public GeneralRewardData generalRewardData = new();

    public MainRewardData Clone() => new()
    {
        goal = goal,
        rewardTitle = rewardTitle,
        rewardDecription = rewardDecription,
        generalRewardData = (generalRewardData ?? new()).Clone(),
    };
}

/// <summary>
/// One entry of the catalogue. A drawn challenge is copied whole into its slot, so it keeps the
/// definition it had when drawn even after the catalogue changes.
/// </summary>
public sealed class Challenge
{
    /// <summary>Identity of the challenge (duplicate test, log lines); may hold "{X}" and "{Y}".</summary>
    public string challengeName = "";
    /// <summary>Text shown to the player; "{X}" stands for the goal, "{Y}" for the second value.</summary>
    public string challengeDescription = "";
    /// <summary>The <see cref="StatOptions"/> member name that feeds this challenge.</summary>
    public string statType = "";
    public ChallengeData.ChallengeTypes challengeType;
    public VariableData goalData = new();
    /// <summary>An event's second value (a car level, say) must equal this challenge's.</summary>
    public bool hasSecondValue;
    public VariableData specificGoalData = new();
    public DailyRewardData dailyReward = new();
    /// <summary>Points added to the main reward when this challenge's reward is claimed.</summary>
    public int mainRewardProgress;
    public bool hasUnlockConditions;
    public UnlockCondition[] unlockConditions = [];

    public Challenge Clone() => new()
    {
        challengeName = challengeName,
        challengeDescription = challengeDescription,
        statType = statType,
        challengeType = challengeType,
        goalData = (goalData ?? new()).Clone(),
        hasSecondValue = hasSecondValue,
        specificGoalData = (specificGoalData ?? new()).Clone(),
        dailyReward = (dailyReward ?? new()).Clone(),
        mainRewardProgress = mainRewardProgress,
        hasUnlockConditions = hasUnlockConditions,
        unlockConditions = (unlockConditions ?? []).Where(c => c != null).Select(c => c.Clone()).ToArray(),
    };
}

/// <summary>An error in the challenge configuration, raised to the operation that met it.</summary>
public sealed class ChallengeConfigurationException(string message) : InvalidOperationException(message);
