/*
 * Drives the challenge engine through a test host: a catalogue is built, Init fills the slots,
 * statistics are reported, and slots are claimed or rerolled. Time moves only when a test passes
 * it, and Update is then called to let the engine refill slots whose cooldown is over. Calls to
 * the static manager go through the host's Run. Which slot a challenge lands in is not fixed, so
 * tests find it by name or read the statistic from the slot. Results are read from the slots, the
 * rewards the host recorded and its log.
 */
using DailyChallenges;
using static Lapyard.Tests.challenges.Catalogues;

namespace Lapyard.Tests.challenges;

/// <summary>Progress, completion, claims, cooldowns and the registries of the challenge engine.</summary>
public class ChallengeEngineTests
{
    /// <summary>
    /// Init has to run before statistics are reported, as events before it are not counted.
    /// </summary>
    static ChallengeHost Started(ChallengeData catalogue)
    {
        var c = new ChallengeHost(catalogue);
        c.Init();
        return c;
    }

    /// <summary>Three slots from exactly three challenges, so each is in a known slot.</summary>
    static ChallengeHost WithThree(Challenge first, Challenge? second = null, Challenge? third = null) => Started(Of(
        first,
        second ?? Fill("Buy", StatOptions.CarBought, 1000),
        third ?? Fill("Taps", StatOptions.CarSpedUp, 1000)));

    /// <summary>
    /// A Toggle challenge holds the latest value, so 3 then 2 leaves 2, while a Fill challenge adds
    /// them up to 5.
    /// </summary>
    [Theory]
    [InlineData(ChallengeData.ChallengeTypes.Toggle, 2)]
    [InlineData(ChallengeData.ChallengeTypes.Fill, 5)]
    public void ThreeThenTwoLeavesTheProgressOfTheChallengeType(ChallengeData.ChallengeTypes type, double progress)
    {
        using var c = WithThree(Fill("Laps", StatOptions.LapDriven, 100, type: type));
        c.Stat(StatOptions.LapDriven, 3);
        c.Stat(StatOptions.LapDriven, 2);
        Assert.Equal(progress, c.Slot("Laps").challengeProgress);
        Assert.False(c.Slot("Laps").completed);
    }

    /// <summary>
    /// Progress stops at the goal, and a fractional goal counts as its whole part. In the first row
    /// 9 + 5 would be 14 but stays at 10; in the second 9.7 becomes 9, which 8 + 1 reaches.
    /// </summary>
    [Theory]
    [InlineData(10, 9, 5, 10)]
    [InlineData(9.7, 8, 1, 9)]
    [InlineData(3, 0, 3, 3)]
    public void ReachingTheWholeGoalCompletesAtIt(double goal, double before, double added, double progress)
    {
        using var c = WithThree(Fill("Laps", StatOptions.LapDriven, goal));
        int completions = 0;
        c.Host.Run(() => DailyChallengeManager.AddOnChallengeCompleteListener(() => completions++));
        // The last row starts from nothing, so no event is sent for it here.
        if (before > 0) c.Stat(StatOptions.LapDriven, before);
        Assert.False(c.Host.Run(DailyChallengeManager.ChallengesCompleted));

        c.Stat(StatOptions.LapDriven, added);
        var slot = c.Slot("Laps");
        Assert.True(slot.completed);
        Assert.Equal(progress, slot.challengeProgress);
        // One completed slot is enough for this to be true; the two filler challenges are still
        // far from their goals of 1000.
        Assert.True(c.Host.Run(DailyChallengeManager.ChallengesCompleted));
        // An event after completion must neither raise the progress nor call the listener a second
        // time.
        c.Stat(StatOptions.LapDriven, 1);
        Assert.Equal((progress, 1), (c.Slot("Laps").challengeProgress, completions));
    }

    /// <summary>
    /// Both the statistic and the second value have to match: levels 4 and 6 miss the 5, and the
    /// plain merge event carries a 5 but is another statistic.
    /// </summary>
    [Fact]
    public void OnlyEventsOfTheChallengesSecondValueCount()
    {
        using var c = WithThree(Fill("Level 5 merges", StatOptions.CarMergedOfLevel, 2, second: 5));
        c.Stat(StatOptions.CarMergedOfLevel, 1, 4);
        c.Stat(StatOptions.CarMergedOfLevel, 1, 6);
        c.Stat(StatOptions.CarMerged, 1, 5);
        Assert.Equal(0, c.Slot("Level 5 merges").challengeProgress);
        c.Stat(StatOptions.CarMergedOfLevel, 1, 5);
        Assert.Equal(1, c.Slot("Level 5 merges").challengeProgress);
    }

    /// <summary>
    /// With three challenges for three slots there is nothing to swap in. The reroll then throws
    /// before it spends the day's reroll or touches the slot.
    /// </summary>
    [Fact]
    public void ThreeChallengesFillThreeSlotsAndARerollFindsNoOtherAndChangesNothing()
    {
        using var c = Started(Of(Fill("A", StatOptions.LapDriven, 100), Fill("B", StatOptions.LapDriven, 100), Fill("C", StatOptions.LapDriven, 100)));
        Assert.Equal(["A", "B", "C"], c.Slots.Select(s => s.challenge.challengeName).Order());
        // The three challenges count the same statistic, so slot 1 stands at 7 whichever challenge
        // it holds.
        c.Stat(StatOptions.LapDriven, 7);
        var before = c.FileJsonOfState();

        var error = Assert.Throws<ChallengeConfigurationException>(() => c.Reroll(1));
        Assert.Equal("No challenge available to unlock, make sure the challenge data settings are valid.", error.Message);
        Assert.Equal(1, c.Rerolls);
        Assert.Equal(7, c.Slots[1].challengeProgress);
        Assert.Equal(before, c.FileJsonOfState());
    }

    [Fact]
    public void ARerollSwapsARunningChallengeOnceADay()
    {
        using var c = Started(Five());
        var old = c.Slots[0].challenge.challengeName;
        // Progress is made first, so that the zero after the reroll shows a reset. The statistic
        // comes from the slot because the draw decides what slot 0 holds.
        c.Stat(Enum.Parse<StatOptions>(c.Slots[0].challenge.statType), 4);

        c.Reroll(0);
        var slot = c.Slots[0];
        Assert.NotEqual(old, slot.challenge.challengeName);
        // The new challenge must not be one that already runs in another slot.
        Assert.DoesNotContain(c.Slots.Skip(1), s => s.challenge.challengeName == slot.challenge.challengeName);
        Assert.Equal((0, 0.0), (c.Rerolls, slot.challengeProgress));
        var now = slot.challenge.challengeName;
        // The day's reroll is spent, so this second call leaves the slot as it is and does not
        // throw.
        c.Reroll(0);
        Assert.Equal(now, c.Slots[0].challenge.challengeName);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void SlotIndexesOutsideTheSlotsAreIgnored(int index)
    {
        using var c = WithThree(Fill("Laps", StatOptions.LapDriven, 1));
        // Completes one challenge, so a wrong index that reached its slot would pay out coins and
        // show up below.
        c.Stat(StatOptions.LapDriven);
        var before = c.FileJsonOfState();
        c.Claim(index);
        c.Reroll(index);
        Assert.Equal(before, c.FileJsonOfState());
        Assert.Empty(c.CoinsGranted);
        Assert.Empty(c.Errors);
    }

    /// <summary>
    /// Follows one slot through its whole life: running, completed, claimed, cooling and refilled.
    /// </summary>
    [Fact]
    public void AClaimGrantsTheRewardAndASixtyMinuteCooldownEndsInANewChallenge()
    {
        var catalogue = Five();
        catalogue.challenges[2] = Fill("Laps", StatOptions.LapDriven, 2, reward: 1500);
        // Four challenges for three slots leave one over to draw from when the slot is refilled.
        catalogue.challenges = catalogue.challenges[..4];
        using var c = Started(catalogue);
        // Three of the four are drawn; report laps to whichever slot holds them, else pick the first slot's stat.
        int slot = Math.Max(0, c.IndexOf("Laps"));
        var stat = Enum.Parse<StatOptions>(c.Slots[slot].challenge.statType);
        double goal = c.Slots[slot].finalChallengeGoal;
        // A claim on a challenge that is still running pays nothing and raises no error.
        c.Claim(slot);
        Assert.Empty(c.CoinsGranted);
        c.Stat(stat, goal);

        c.Claim(slot);
        // The second claim finds the slot already collected, so the reward is granted once.
        c.Claim(slot);
        Assert.Equal([c.Slots[slot].finalRewardValue], c.CoinsGranted);
        Assert.True(c.Slots[slot] is { completed: true, collected: true, coolDownActive: true });
        // The remaining time is in seconds: 60 minutes are 3600.
        Assert.Equal(3600f, c.Earliest);
        Assert.Equal(c.Host.Clock.UtcNow.AddMinutes(60), c.Slots[slot].GetResetTimeUtc());

        c.Pass(TimeSpan.FromMinutes(60) - TimeSpan.FromSeconds(1));
        // One second before the end, an event for the old challenge must not disturb the cooldown.
        c.Stat(stat);
        Assert.True(c.Slots[slot].coolDownActive);
        Assert.Equal(1f, c.Earliest, 3);

        c.Pass(TimeSpan.FromSeconds(1));
        // The refill happens in Update.
        c.Update();
        var refilled = c.Slots[slot];
        Assert.False(refilled.completed || refilled.collected || refilled.coolDownActive);
        Assert.Equal(0, refilled.challengeProgress);
        // Zero means that no slot is cooling.
        Assert.Equal(0f, c.Earliest);
        Assert.Contains(c.Host.Log, l => l.Text.StartsWith("Challenge slot:" + slot + " updated new Challenge:"));
    }

    /// <summary>
    /// Laps is claimed at minute 0 and Buy at minute 20, when they have 40 and 60 minutes left, so
    /// 3600 seconds are reported. At minute 65 Laps is over and Buy has 15 minutes left, which
    /// gives 900.
    /// </summary>
    [Fact]
    public void TheRemainingCooldownIsTheLongestOfTheCoolingSlots()
    {
        using var c = WithThree(Fill("Laps", StatOptions.LapDriven, 1), Fill("Buy", StatOptions.CarBought, 1));
        c.Stat(StatOptions.LapDriven);
        c.Stat(StatOptions.CarBought);
        c.Claim(c.IndexOf("Laps"));
        c.Pass(TimeSpan.FromMinutes(20));
        c.Claim(c.IndexOf("Buy"));
        Assert.Equal(3600f, c.Earliest);
        c.Pass(TimeSpan.FromMinutes(45));
        Assert.Equal(15 * 60f, c.Earliest);
    }

    /// <summary>
    /// No receiver is registered for this reward type. The claim throws before the slot is marked
    /// as collected, so the challenge can still be claimed afterwards.
    /// </summary>
    [Fact]
    public void AMissingRewardReceiverFailsTheClaimBeforeAnythingChanges()
    {
        using var c = WithThree(Fill("Laps", StatOptions.LapDriven, 1, rewardType: "CurrencyReward"));
        c.Stat(StatOptions.LapDriven);
        int slot = c.IndexOf("Laps");
        var error = Assert.Throws<ChallengeConfigurationException>(() => c.Claim(slot));
        Assert.Equal("Custom reward type :CurrencyReward could not be found, must be active in the scene", error.Message);
        Assert.True(c.Slots[slot] is { completed: true, collected: false, coolDownActive: false });
    }

    /// <summary>
    /// Progress of 4 plus the 3 points of the claim is 7. The goal of 5 is taken off, which leaves
    /// 2 towards the second reward, and the crates granted are the 8 of the first.
    /// </summary>
    [Fact]
    public void MainRewardFourPlusThreeOfFiveIsGrantedWithTwoLeftAndTheNextOneChosen()
    {
        var catalogue = Of(Fill("Laps", StatOptions.LapDriven, 1, points: 3), Fill("Buy", StatOptions.CarBought, 1000), Fill("Taps", StatOptions.CarSpedUp, 1000));
        catalogue.mainRewardActive = true;
        catalogue.mainRewards = [MainReward(5, 8, "First"), MainReward(7, 20, "Second")];
        using var c = Started(catalogue);
        // Set directly on the state, to begin just short of the goal without earlier claims.
        c.State!.mainRewardProgress = 4;
        c.Stat(StatOptions.LapDriven);

        c.Claim(c.IndexOf("Laps"));
        Assert.Equal([8.0], c.CratesGranted);
        Assert.Equal((2, 1, "Second", 20.0), (c.State.mainRewardProgress, c.State.mainRewardIndex, c.State.currentReward.rewardTitle, c.State.mainRewardAmount));
        Assert.True(c.Slot("Laps").coolDownActive);
    }

    /// <summary>
    /// Each claim gives 1 point and each main reward costs 1, so a claim grants exactly one main
    /// reward. The index goes 0, 1, 2 and then stays at the last, which is granted again: 1, 2, 3,
    /// 3.
    /// </summary>
    [Fact]
    public void MainRewardsInArrayOrderGoZeroOneTwoAndThenRepeatTheLast()
    {
        var catalogue = Of(Fill("Laps", StatOptions.LapDriven, 1, points: 1), Fill("Buy", StatOptions.CarBought, 1000), Fill("Taps", StatOptions.CarSpedUp, 1000));
        // Without a cooldown the next Update refills the slot, so the loop needs no passing of
        // time.
        catalogue.challengeResetTime = 0;
        catalogue.mainRewardActive = true;
        catalogue.mainRewards = [MainReward(1, 1), MainReward(1, 2), MainReward(1, 3)];
        // The only challenge has to be allowed to follow itself, or the single slot could not be
        // refilled.
        catalogue.preventActiveDuplicates = false;
        catalogue.dailyChallengeAmount = 1;
        catalogue.challenges = [catalogue.challenges[0]];
        using var c = Started(catalogue);

        var order = new List<int> { c.State!.mainRewardIndex };
        for (int i = 0; i < 4; i++)
        {
            c.Stat(StatOptions.LapDriven);
            c.Claim(0);
            order.Add(c.State.mainRewardIndex);
            // Refills the claimed slot; without it the next round would have no running challenge
            // to complete.
            c.Update();
        }
        Assert.Equal([0, 1, 2, 2, 2], order);
        Assert.Equal([1.0, 2, 3, 3], c.CratesGranted);
    }

    /// <summary>
    /// The 5 points reach the goal of 5, but nothing receives this main reward type. By then the
    /// slot's own coins are paid and its cooldown runs, so the exception can't lead to a second
    /// payment.
    /// </summary>
    [Fact]
    public void AMainRewardThatCannotBeGrantedStillStartsTheSlotsCooldown()
    {
        var catalogue = Of(Fill("Laps", StatOptions.LapDriven, 1, points: 5), Fill("Buy", StatOptions.CarBought, 1000), Fill("Taps", StatOptions.CarSpedUp, 1000));
        catalogue.mainRewardActive = true;
        catalogue.mainRewards = [MainReward(5, 8, rewardType: "MassCrateDropReward")];
        using var c = Started(catalogue);
        c.Stat(StatOptions.LapDriven);
        int slot = c.IndexOf("Laps");

        Assert.Throws<ChallengeConfigurationException>(() => c.Claim(slot));
        Assert.Equal([100.0], c.CoinsGranted);
        Assert.True(c.Slots[slot] is { completed: true, collected: true, coolDownActive: true });
        // The points are kept at 5 and not taken off, as the main reward was not granted.
        Assert.Equal(5, c.State!.mainRewardProgress);
        Assert.Equal(3600f, c.Earliest);
    }

    /// <summary>
    /// Sources are registered under the name of their type, and the host already holds a Coins and
    /// a PlayerLevel. A second one is refused, and releasing it must not remove the first one that
    /// owns the name.
    /// </summary>
    [Fact]
    public void ASecondSourceUnderATakenNameFailsAndTheFirstStaysAfterItGoes()
    {
        using var c = WithThree(Fill("Laps", StatOptions.LapDriven, 1));
        var second = new Coins();
        Assert.Throws<ArgumentException>(() => c.Host.Run(() => DailyChallengeManager.RegisterReward(second)));
        c.Host.Run(() => DailyChallengeManager.ReleaseReward(second));
        Assert.NotSame(second, c.Host.Run(() => DailyChallengeManager.GetRewardValueByName(nameof(Coins))));
        Assert.NotNull(c.Host.Run(() => DailyChallengeManager.GetRewardValueByName(nameof(Coins))));

        Assert.Throws<ArgumentException>(() => c.Host.Run(() => DailyChallengeManager.RegisterChallenge(new PlayerLevel())));
        // Changes the level behind the first source; reading 4 shows that this source still
        // answers after the refused registration.
        c.Level = 4;
        Assert.Equal(4f, c.Host.Run(() => DailyChallengeManager.GetChallengeValueByName(nameof(PlayerLevel))));
        var missing = Assert.Throws<ChallengeConfigurationException>(() => c.Host.Run(() => DailyChallengeManager.GetChallengeValueByName("HighestUnlockedCar")));
        Assert.Equal("Custom challenge value type :HighestUnlockedCar could not be found, must be active in the scene", missing.Message);
    }

    /// <summary>
    /// Both challenges complete on the same lap. The listener that throws was registered first, yet
    /// the other one hears both completions, and the failure is logged once for each.
    /// </summary>
    [Fact]
    public void AListenerThatFailsIsLoggedAndTheEventGoesOn()
    {
        using var c = WithThree(Fill("Laps", StatOptions.LapDriven, 1), Fill("Buy", StatOptions.LapDriven, 1));
        int heard = 0;
        c.Host.Run(() =>
        {
            DailyChallengeManager.AddOnChallengeCompleteListener(() => throw new InvalidOperationException("broken"));
            DailyChallengeManager.AddOnChallengeCompleteListener(() => heard++);
        });
        c.Stat(StatOptions.LapDriven);
        Assert.Equal(2, heard);
        Assert.True(c.Slot("Buy").completed);
        Assert.Equal(2, c.Errors.Count(l => l.Text.StartsWith("A challenge completion listener failed")));
    }
}

/// <summary>
/// Compares the live state as text, without saving. A host that has not created a state can't be
/// passed here.
/// </summary>
static class ChallengeHostAssertions
{
    /// <summary>The state as JSON, to compare a state before and after an operation that must change nothing.</summary>
    public static string FileJsonOfState(this ChallengeHost c) => c.Host.Run(() => Lapyard.Game.persistence.SaveDataUtility.ToJson(c.State!));
}
