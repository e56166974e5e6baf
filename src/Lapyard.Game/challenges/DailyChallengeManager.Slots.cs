using Lapyard.Game.persistence;
using Lapyard.Platform.Hosting;

using Lapyard.Platform.Services;

namespace DailyChallenges;

public static partial class DailyChallengeManager
{
    /// <summary>A local midnight less than this before today's is today's own, seen from another time zone.</summary>
    static readonly TimeSpan SameDayTolerance = TimeSpan.FromHours(12);

    /// <summary>A challenge taken from the catalogue with the numbers computed for it.</summary>
    internal readonly record struct Drawn(Challenge Challenge, double Goal, double SecondValue, double Reward)
    {
        public void ApplyTo(ActiveChallenge slot)
        {
            slot.challenge = Challenge;
            slot.finalChallengeGoal = Goal;
            slot.finalSecondValue = SecondValue;
            slot.finalRewardValue = Reward;
        }
    }

    // ---- the periodic update -----------------------------------------------------------------

    /// <summary>
    /// Refills every slot whose cooldown is over and, on a new local day, the rerolls. Runs before
    /// every stat event and whenever the screens refresh.
    /// </summary>
    public static void UpdateDailyChallenges()
    {
        var s = S;
        if (s.challengesActive != true || s.challengeSaveData is not { } save) return;
        var now = UtcNow;
        var slots = save.activeChallenges;
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (!slot.IsCooling || slot.GetResetTimeUtc() > now) continue;
            try
            {
                GetNewChallenge(slot);
                Log.Debug("Challenge slot:" + i + " updated new Challenge:" + slot.GetChallengeName());
            }
            catch (ChallengeConfigurationException e)
            {
                // Nothing to draw now: the slot waits another cooldown rather than failing every event.
                Log.Error(e.Message);
                slot.SetResetTime(now.AddMinutes(Config.challengeResetTime));
            }
        }
        // Local midnights are 23 to 25 hours apart; one less than half a day before today's is the day
        // already refilled, as seen from a time zone the player has since moved to.
        var today = TodayMidnight(s, now, Zone);
        if (today - save.GetPreviousRerollTimeUtc() >= SameDayTolerance) ResetRerolls(save);
    }

    /// <summary>The instant today's local day began; worked out once a day (it runs on every stat event).</summary>
    static DateTime TodayMidnight(State s, DateTime now, TimeZoneInfo zone)
    {
        if (!ReferenceEquals(s.dayZone, zone) || now < s.dayStartUtc || now >= s.dayEndUtc)
        {
            var date = TimeZoneInfo.ConvertTimeFromUtc(now, zone).Date;
            s.dayStartUtc = ChallengeTime.ToUtc(date, zone);
            s.dayEndUtc = ChallengeTime.ToUtc(date.AddDays(1), zone);
            s.dayZone = zone;
        }
        return s.dayStartUtc;
    }

    static void ResetRerolls(ChallengeSaveData save)
    {
        save.reRollsRemaining = Config.dailyRerolls;
        save.previousReRollResetTime = ChallengeTime.ToStored(ChallengeTime.LocalMidnight(UtcNow, Zone), Zone);
    }

    // ---- stat events -------------------------------------------------------------------------

    /// <summary>
    /// A game event: every running slot fed by <paramref name="stat"/> (and, where the challenge asks,
    /// of the same second value) advances; one that reaches its goal completes.
    /// </summary>
    public static void UpdateStat(StatOptions stat, double value, int secondValue)
    {
        var s = GameWorld.Current.State<State>();
        NotifyStatReported(s, stat, value, secondValue);
        s = S;
        if (s.challengesActive != true || !s.initialized || s.challengeSaveData is not { } save) return;
        if (!double.IsFinite(value)) return;
        UpdateDailyChallenges();
        var name = StatNames.Of(stat);
        var slots = save.activeChallenges;
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            var challenge = slot.challenge;
            if (slot.completed || slot.coolDownActive || !string.Equals(challenge.statType, name, StringComparison.Ordinal)) continue;
            if (challenge.hasSecondValue && slot.finalSecondValue != secondValue) continue;
            if (challenge.challengeType == ChallengeData.ChallengeTypes.Toggle) slot.challengeProgress = value;
            else slot.challengeProgress += value;
            double goal = Math.Truncate(slot.finalChallengeGoal);
            if (slot.challengeProgress < goal) continue;
            slot.completed = true;
            slot.challengeProgress = goal;
            NotifyChallengeCompleted(s);
            Log.Debug("Challenge " + slot.GetChallengeName() + " Completed! Waiting till reward is claimed on reward screen!");
        }
    }

    // ---- claim -------------------------------------------------------------------------------

    /// <summary>
    /// Grants a completed slot's reward, adds its points to the main reward and starts the slot's
    /// cooldown. A reward receiver that is missing fails the claim before anything changes; a
    /// failure of the main reward still leaves the slot cooling down.
    /// </summary>
    public static void CollectDailyChallenge(int challengeID)
    {
        var s = S;
        if (s.challengesActive != true || !s.initialized || s.challengeSaveData is not { } save) return;
        if ((uint)challengeID >= (uint)save.activeChallenges.Length) return;
        var slot = save.activeChallenges[challengeID];
        if (!slot.completed || slot.collected) return;
        Log.Debug("Collecting reward for challenge:" + slot.GetChallengeName());
        // The claim and what it pays reach the disk together, once everything the reward starts is done.
        using var commit = SavePoint.Current.Hold();
        SavePoint.Current.Commit(force: true);
        GrantReward(slot.challenge.dailyReward.generalRewardData.rewardType, slot.finalRewardValue);
        slot.collected = true;
        Lapyard.Game.stats.GameStatistics.Count(Lapyard.Game.stats.StatKind.ChallengesClaimed);
        try
        {
            if (Config.mainRewardActive) GrantMainRewardProgress(save, slot.challenge.mainRewardProgress);
        }
        finally
        {
            SetChallengeTimeout(slot);
        }
    }

    static void GrantReward(string name, double amount)
    {
        if (!S.customRewards.TryGetValue(name ?? "", out var receiver))
            throw new ChallengeConfigurationException("Custom reward type :" + name + " could not be found, must be active in the scene");
        receiver.GrantReward(amount);
    }

    static void SetChallengeTimeout(ActiveChallenge slot)
    {
        var now = UtcNow;
        slot.coolDownActive = true;
        slot.SetResetTime(now.AddMinutes(Config.challengeResetTime));
        Log.Debug("Challenge timeout set:" + slot.GetResetTime() + " currentTime:" + ChallengeTime.ToLocal(now, Zone));
    }

    // ---- the main reward ---------------------------------------------------------------------

    static void GrantMainRewardProgress(ChallengeSaveData save, int points)
    {
        save.mainRewardProgress = (int)Math.Clamp((long)save.mainRewardProgress + points, int.MinValue, int.MaxValue);
        CheckMainRewardProgress(save);
    }

    /// <summary>At most one main reward per claim; the surplus points carry over.</summary>
    static void CheckMainRewardProgress(ChallengeSaveData save)
    {
        var goal = save.currentReward.goal;
        if (save.mainRewardProgress < goal) return;
        Log.Debug("Main reward is completed! Granting reward! Progress:" + save.mainRewardProgress + " goal:" + goal);
        GrantReward(save.currentReward.generalRewardData.rewardType, save.mainRewardAmount);
        save.mainRewardProgress -= goal;
        SetNextMainReward(save);
    }

    static void SetNextMainReward(ChallengeSaveData save)
    {
        var config = Config;
        var rewards = config.mainRewards;
        if (rewards.Length == 0) return;
        if (config.mainRewardRandomOrder)
        {
            var random = GameWorld.Current.Random;
            int index = random.Next(rewards.Length);
            for (int tries = 0; index == save.mainRewardIndex && !config.mainRewardRepeatPossible; tries++)
            {
                if (tries >= 2000) throw new ChallengeConfigurationException("No new reward could be found in 2000 tries, please check your challenge settings.");
                index = random.Next(rewards.Length);
            }
            save.mainRewardIndex = index;
        }
        else if (save.mainRewardIndex < rewards.Length - 1)
        {
            save.mainRewardIndex++;
        }
        save.mainRewardIndex = Math.Clamp(save.mainRewardIndex, 0, rewards.Length - 1);
        save.currentReward = rewards[save.mainRewardIndex].Clone();
        save.mainRewardAmount = GetVariableValues(save.currentReward.generalRewardData.variableData);
    }

    // ---- rerolls -----------------------------------------------------------------------------

    /// <summary>
    /// Swaps a running slot's challenge for another drawn one, for one of today's rerolls. The draw
    /// comes first: when nothing else can be drawn the error is raised and nothing has changed.
    /// </summary>
    public static void ReRollChallenge(int challengeID)
    {
        var s = S;
        if (s.challengesActive != true || !s.initialized || s.challengeSaveData is not { } save) return;
        Log.Debug("Attempting to reroll challenge " + challengeID + " rerolls available:" + save.reRollsRemaining);
        if ((uint)challengeID >= (uint)save.activeChallenges.Length) return;
        var slot = save.activeChallenges[challengeID];
        if (slot.completed || slot.collected || save.reRollsRemaining <= 0) return;
        var drawn = GetUnlockedChallenge();
        // A reroll pays nothing into the map: the challenge file is written at once, the main save only if it changed.
        using var commit = SavePoint.Current.Hold();
        SavePoint.Current.Commit();
        save.reRollsRemaining--;
        Refill(slot, drawn);
        Log.Debug("Challenge slot:" + challengeID + " rerolled, new Challenge:" + slot.GetChallengeName() + " rerolls remaining:" + save.reRollsRemaining);
    }

    // ---- drawing -----------------------------------------------------------------------------

    /// <summary>Draws a new challenge into a slot; the slot is untouched when the draw fails.</summary>
    static void GetNewChallenge(ActiveChallenge slot) => Refill(slot, GetUnlockedChallenge());

    static void Refill(ActiveChallenge slot, Drawn drawn)
    {
        slot.completed = false;
        slot.collected = false;
        slot.coolDownActive = false;
        slot.challengeProgress = 0;
        drawn.ApplyTo(slot);
    }

    /// <summary>
    /// The first challenge of the shuffled catalogue that is not in a slot already (when duplicates
    /// are prevented) and whose unlock conditions hold, with its numbers. A candidate that needs a
    /// custom value nobody has registered is passed over with a warning.
    /// </summary>
    static Drawn GetUnlockedChallenge()
    {
        var config = Config;
        var candidates = config.challenges.ToList();
        candidates.Shuffle(GameWorld.Current.Random);
        var slots = S.challengeSaveData?.activeChallenges ?? [];
        foreach (var candidate in candidates)
        {
            if (config.preventActiveDuplicates && IsInSomeSlot(slots, candidate.challengeName)) continue;
            try
            {
                if (candidate.hasUnlockConditions && !ConditionsHold(candidate)) continue;
                var goal = GetVariableValues(candidate.goalData);
                var second = candidate.hasSecondValue ? GetVariableValues(candidate.specificGoalData) : 0;
                var reward = GetVariableValues(candidate.dailyReward.generalRewardData.variableData);
                return new Drawn(candidate.Clone(), goal, second, reward);
            }
            catch (ChallengeConfigurationException e)
            {
                Log.Warning("Challenge " + candidate.challengeName + " cannot be drawn: " + e.Message);
            }
        }
        throw new ChallengeConfigurationException("No challenge available to unlock, make sure the challenge data settings are valid.");
    }

    static bool IsInSomeSlot(ActiveChallenge[] slots, string name)
    {
        foreach (var slot in slots)
            if (slot?.challenge != null && string.Equals(slot.challenge.challengeName, name, StringComparison.Ordinal)) return true;
        return false;
    }

    static bool ConditionsHold(Challenge challenge)
    {
        foreach (var condition in challenge.unlockConditions)
        {
            float value = GetChallengeValueByName(condition.conditionType);
            bool holds = condition.condition switch
            {
                ChallengeData.ConditionType.GreaterThan => value > condition.conditionValue,
                ChallengeData.ConditionType.LesserThan => value < condition.conditionValue,
                ChallengeData.ConditionType.Equals => value == condition.conditionValue,
                _ => true,
            };
            if (!holds) return false;
        }
        return true;
    }

    /// <summary>A fixed number, or a registered custom value changed by the modifier (not made whole).</summary>
    static double GetVariableValues(VariableData data)
    {
        switch (data.goalType)
        {
            case ChallengeData.GoalType.Set:
                return data.statValue;
            case ChallengeData.GoalType.Variable:
                double value = GetChallengeValueByName(data.variableGoalType);
                return data.variableGoalModifierType switch
                {
                    ChallengeData.ModifierType.Percentage => value * (double)(data.variableModifier * 0.01f),
                    ChallengeData.ModifierType.Add => value + data.variableModifier,
                    ChallengeData.ModifierType.Subtract => value - data.variableModifier,
                    _ => value,
                };
            default:
                return 0;
        }
    }
}

/// <summary>Shuffling for the challenge draw.</summary>
public static class IListExtensions
{
    /// <summary>Fisher–Yates: for each place from the front, swap in an item picked from it to the end.</summary>
    public static void Shuffle<T>(this IList<T> list, Random random)
    {
        for (int i = 0; i < list.Count - 1; i++)
        {
            int j = random.Next(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
