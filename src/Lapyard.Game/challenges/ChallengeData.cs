using System.Text.Json.Serialization;
using Lapyard.Platform.Hosting;

using Lapyard.Platform.Services;

namespace DailyChallenges;

/// <summary>
/// The authored challenge configuration: the catalogue slots draw from, the number of slots, the
/// cooldown, rerolls and the main rewards. Read once per game from the packaged resource
/// <see cref="ResourceName"/> and checked as it loads (<see cref="ChallengeDataLoader"/>).
/// </summary>
public sealed class ChallengeData
{
    public const string ResourceName = "challenges/ChallengeData.json";

    public enum ChallengeTypes { Fill = 0, Toggle = 1 }
    public enum RewardAmountType { Percentage = 0, Integer = 1, Float = 2 }
    public enum GoalType { Set = 0, Variable = 1 }
    public enum ModifierType { Percentage = 0, Add = 1, Subtract = 2, None = 3 }
    public enum ConditionType { GreaterThan = 0, LesserThan = 1, Equals = 2 }

    public Challenge[] challenges = [];
    /// <summary>Cooldown of a slot after its reward is claimed, in minutes.</summary>
    public int challengeResetTime;
    public int dailyChallengeAmount;
    /// <summary>A challenge already in a slot is not drawn again.</summary>
    public bool preventActiveDuplicates;
    public bool rerollAvailable;
    public int dailyRerolls = 1;
    public bool mainRewardActive;
    /// <summary>Main rewards follow each other in random order, else in array order (the last then repeats).</summary>
    public bool mainRewardRandomOrder;
    /// <summary>In random order, the main reward just completed may be drawn again.</summary>
    public bool mainRewardRepeatPossible;
    public MainRewardData[] mainRewards = [];
    /// <summary>Carried for authors; nothing reads it.</summary>
    public bool milestonesActive;
    /// <summary>Carried for authors; nothing reads it.</summary>
    public int[] milestonePercentages = [];

    /// <summary>False when the configuration could not be read or cannot fill the slots; the challenges then stay off.</summary>
    [JsonIgnore] public bool IsUsable { get; internal set; } = true;

    /// <summary>The running game's configuration, read on first use.</summary>
    public static ChallengeData Instance
    {
        get
        {
            var holder = GameWorld.Current.State<Holder>();
            return holder.data ??= ChallengeDataLoader.Load(GameWorld.Current.Services.Resources, GameWorld.Current.Log);
        }
    }

    [JsonIgnore] public int AmountOfDailyChallenges => dailyChallengeAmount;
    [JsonIgnore] public int ChallengeResetTime => challengeResetTime;
    [JsonIgnore] public bool DailyRerollsAvailbe => rerollAvailable;
    [JsonIgnore] public int RerollsPerDay => dailyRerolls;
    [JsonIgnore] public bool PreventActiveDuplicates => preventActiveDuplicates;
    /// <summary>The repeat setting only means something for main rewards in random order.</summary>
    [JsonIgnore] public bool ShowRepeatsSetting => mainRewardActive && mainRewardRandomOrder;

    public Challenge[] GetAllChallenges() => challenges;

    public bool MainRewardActive() => mainRewardActive;

    sealed class Holder
    {
        public ChallengeData? data;
    }
}
