namespace DailyChallenges;

/// <summary>The player's whole challenge state, as the challenge file holds it.</summary>
public sealed class ChallengeSaveData
{
    public ActiveChallenge[] activeChallenges = [];
    public bool mainRewardActive;
    public MainRewardData currentReward = new();
    public int mainRewardProgress;
    public double mainRewardAmount;
    public int mainRewardIndex;
    public bool reRollsActive;
    public int reRollsRemaining;
    /// <summary>Local midnight of the day rerolls were last refilled (stored 64-bit date-time form).</summary>
    public long previousReRollResetTime;

    public DateTime GetPreviousRerollTime() => ChallengeTime.ReadLocal(previousReRollResetTime, ChallengeTime.CurrentZone);

    public DateTime GetPreviousRerollTimeUtc() => ChallengeTime.FromStored(previousReRollResetTime, ChallengeTime.CurrentZone);

    public void SetLastRerollTime(DateTime time) => previousReRollResetTime = ChallengeTime.ToStored(time, ChallengeTime.CurrentZone);
}
