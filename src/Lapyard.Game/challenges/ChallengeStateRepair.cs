using Lapyard.Platform.Services;

namespace DailyChallenges;

/// <summary>
/// Makes a loaded challenge state one the engine can work on: every nested record present, the
/// configured number of slots, consistent flags, finite numbers and deadlines within reach. Each
/// change is logged; nothing the player earned is dropped.
/// </summary>
static class ChallengeStateRepair
{
    const string Prefix = "Challenge save: ";

    public static void Repair(ChallengeSaveData save, ChallengeData config, DateTime utcNow, TimeZoneInfo zone, ILog log)
    {
        FillMissingRecords(save);
        FitSlotCount(save, config, utcNow, log);
        var latestReset = utcNow.AddMinutes(config.challengeResetTime);
        for (int i = 0; i < save.activeChallenges.Length; i++)
            RepairSlot(save.activeChallenges[i], i, utcNow, latestReset, zone, log);

        if (save.reRollsRemaining < 0 || save.reRollsRemaining > Math.Max(config.dailyRerolls, 0))
        {
            log.Warning(Prefix + "rerolls remaining " + save.reRollsRemaining + " is out of range");
            save.reRollsRemaining = Math.Clamp(save.reRollsRemaining, 0, Math.Max(config.dailyRerolls, 0));
        }
        // A refill day further ahead than any time zone reaches would keep rerolls away for as long.
        var today = ChallengeTime.LocalMidnight(utcNow, zone);
        if (ChallengeTime.FromStored(save.previousReRollResetTime, zone) > today.AddDays(2))
        {
            log.Warning(Prefix + "the last reroll day lies in the future");
            save.previousReRollResetTime = ChallengeTime.ToStored(today, zone);
        }
        RepairMainReward(save, config, log);
    }

    /// <summary>Every record field holds a record, so the file always has them and readers never meet a null.</summary>
    public static void FillMissingRecords(ChallengeSaveData save)
    {
        save.activeChallenges ??= [];
        save.currentReward ??= new();
        Fill(save.currentReward);
        foreach (var slot in save.activeChallenges)
        {
            if (slot == null) continue;
            slot.challenge ??= new();
            Fill(slot.challenge);
        }
    }

    static void Fill(MainRewardData reward)
    {
        reward.rewardTitle ??= "";
        reward.rewardDecription ??= "";
        reward.generalRewardData ??= new();
        Fill(reward.generalRewardData);
    }

    static void Fill(GeneralRewardData reward)
    {
        reward.rewardType ??= "";
        reward.variableData ??= new();
        reward.variableData.variableGoalType ??= "";
    }

    static void Fill(Challenge c)
    {
        c.challengeName ??= "";
        c.challengeDescription ??= "";
        c.statType ??= "";
        c.goalData ??= new();
        c.goalData.variableGoalType ??= "";
        c.specificGoalData ??= new();
        c.specificGoalData.variableGoalType ??= "";
        c.dailyReward ??= new();
        c.dailyReward.generalRewardData ??= new();
        Fill(c.dailyReward.generalRewardData);
        c.unlockConditions = (c.unlockConditions ?? []).Where(u => u != null).ToArray();
        foreach (var u in c.unlockConditions) u.conditionType ??= "";
    }

    /// <summary>Pads with newly drawn slots or drops the last ones, keeping the slots that stay.</summary>
    static void FitSlotCount(ChallengeSaveData save, ChallengeData config, DateTime utcNow, ILog log)
    {
        var slots = save.activeChallenges.ToList();
        int broken = slots.RemoveAll(s => s == null);
        if (broken > 0) log.Warning(Prefix + broken + " empty slots are left out");
        int wanted = config.dailyChallengeAmount;
        if (slots.Count > wanted)
        {
            log.Warning(Prefix + slots.Count + " slots saved, " + wanted + " configured; the last ones are dropped");
            slots.RemoveRange(wanted, slots.Count - wanted);
        }
        save.activeChallenges = slots.ToArray();
        if (slots.Count < wanted)
        {
            log.Warning(Prefix + slots.Count + " slots saved, " + wanted + " configured; new ones are drawn");
            while (slots.Count < wanted)
            {
                slots.Add(DailyChallengeManager.NewSlot(slots.Count, utcNow));
                save.activeChallenges = slots.ToArray();
            }
        }
    }

    static void RepairSlot(ActiveChallenge slot, int index, DateTime utcNow, DateTime latestReset, TimeZoneInfo zone, ILog log)
    {
        slot.challengeID = index;
        bool finite = double.IsFinite(slot.finalChallengeGoal) && double.IsFinite(slot.finalSecondValue) && double.IsFinite(slot.finalRewardValue);
        bool fed = StatNames.IsMember(slot.challenge.statType);
        if (!finite || (!fed && !slot.collected))
        {
            // No goal to reach, reward to grant or stat to listen to: the slot draws anew at the next update.
            log.Warning(Prefix + "slot " + index + " holds a challenge that cannot run; it draws a new one");
            slot.finalChallengeGoal = slot.finalSecondValue = slot.finalRewardValue = 0;
            slot.completed = slot.collected = slot.coolDownActive = true;
            slot.resetTime = ChallengeTime.ToStored(utcNow, zone);
        }
        if (!double.IsFinite(slot.challengeProgress) || slot.challengeProgress < 0)
        {
            log.Warning(Prefix + "slot " + index + " progress " + slot.challengeProgress + " is taken as 0");
            slot.challengeProgress = 0;
        }
        if (slot.coolDownActive && !slot.collected)
        {
            // A cooldown starts only with a claim: without one the reward is still the player's to claim.
            log.Warning(Prefix + "slot " + index + " cools down without a claim; the cooldown is dropped");
            slot.coolDownActive = false;
        }
        if (slot.collected && !(slot.completed && slot.coolDownActive))
        {
            log.Warning(Prefix + "slot " + index + " was claimed; it cools down");
            slot.completed = slot.coolDownActive = true;
        }
        if (slot.IsCooling && ChallengeTime.FromStored(slot.resetTime, zone) > latestReset)
        {
            log.Warning(Prefix + "slot " + index + " reset time lies past the longest cooldown; it is brought forward");
            slot.resetTime = ChallengeTime.ToStored(latestReset, zone);
        }
    }

    static void RepairMainReward(ChallengeSaveData save, ChallengeData config, ILog log)
    {
        if (save.mainRewardProgress < 0)
        {
            log.Warning(Prefix + "main reward progress " + save.mainRewardProgress + " is taken as 0");
            save.mainRewardProgress = 0;
        }
        if (!double.IsFinite(save.mainRewardAmount)) save.mainRewardAmount = 0;
        var rewards = config.mainRewards;
        if (!config.mainRewardActive || rewards.Length == 0) return;
        bool indexOk = save.mainRewardIndex >= 0 && save.mainRewardIndex < rewards.Length;
        var current = save.currentReward;
        if (!indexOk || current.goal <= 0 || current.generalRewardData.rewardType.Length == 0)
        {
            // A main reward that can never be reached or granted: take the configured one at that place.
            log.Warning(Prefix + "the current main reward is not one the game can grant; main reward " + save.mainRewardIndex + " is taken");
            save.mainRewardIndex = Math.Clamp(save.mainRewardIndex, 0, rewards.Length - 1);
            save.currentReward = rewards[save.mainRewardIndex].Clone();
        }
    }
}
