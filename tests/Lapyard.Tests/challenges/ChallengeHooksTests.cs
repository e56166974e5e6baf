/*
 * Checks the components that tie the game to the daily challenge engine, one live number and three
 * rewards, each looked up by its class name. Most tests open a ChallengeMap, change the game or
 * claim a challenge, then read the result from the map or through DailyChallengeManager. The tests
 * on leaving and on duplicates pin the lifetime rule: a hook is registered with its map and
 * released with it, and the first of a kind keeps the name. The last theory reads the challenge
 * file itself, so it covers what is on disk rather than in memory.
 */
using DailyChallenges;
using Lapyard.Game.rewards;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;
using static Lapyard.Tests.challenges.Catalogues;

namespace Lapyard.Tests.challenges;

/// <summary>The game's hooks: the best car as a live number, and the three rewards, registered per map.</summary>
public sealed class ChallengeHooksTests
{
    /// <summary>
    /// The first is a challenge value and the others are rewards, which the engine logs with
    /// different words; that is why the log checks accept either wording.
    /// </summary>
    static readonly string[] Hooks = [nameof(HighestUnlockedCar), nameof(CurrencyReward), nameof(FreeHypermodeReward), nameof(MassCrateDropReward)];

    /// <summary>Three challenges on three stats, so each sits in a slot of its own; the first pays with the reward given.</summary>
    static ChallengeMap WithReward(string rewardType, double amount) => new(Of(
        Fill("Paid", StatOptions.LapDriven, 1, amount, rewardType: rewardType),
        Fill("Buy", StatOptions.CarBought, 1000, rewardType: nameof(CurrencyReward)),
        Fill("Taps", StatOptions.CarSpedUp, 1000, rewardType: nameof(CurrencyReward))));

    /// <summary>
    /// Finds the slot by name, since the draw decides where the challenge lands. Its goal is 1, so
    /// a single lap completes it, and that has to come before the claim.
    /// </summary>
    static void ClaimPaid(ChallengeMap c)
    {
        int slot = Array.FindIndex(c.State.activeChallenges, s => s.challenge.challengeName == "Paid");
        c.Host.Run(() => DailyChallengeManager.UpdateStat(StatOptions.LapDriven, 1, 0));
        c.Host.Run(() => DailyChallengeManager.CollectDailyChallenge(slot));
    }

    /// <summary>
    /// The fraction is cut off, not rounded, so 3.9 gives 3 and 0.99 gives none. A negative amount
    /// must also claim without dropping anything.
    /// </summary>
    [Theory]
    [InlineData(3.9, 3)]
    [InlineData(0.99, 0)]
    [InlineData(-2, 0)]
    public void A_crate_reward_drops_the_whole_part_of_its_amount(double amount, int crates)
    {
        using var c = WithReward(nameof(MassCrateDropReward), amount);
        ClaimPaid(c);
        Assert.Equal(crates, c.Map.Lot.GetCarCount());
    }

    [Fact]
    public void A_hypermode_reward_starts_hypermode_for_that_many_seconds_and_a_second_one_extends_it()
    {
        using var c = WithReward(nameof(FreeHypermodeReward), 90);
        ClaimPaid(c);
        var boosts = c.Host.Run(() => ZN_AdController.Instance!);
        // No frame is stepped between the claim and this check, so the duration can be compared
        // exactly, before any of it runs down.
        Assert.Equal(90f, boosts.currHypermodeDuration);
        Assert.Equal(2f, c.Map.Game.HypermodeTimescale);
        // Grants through the registered reward directly, with no second challenge; 90 + 30 gives
        // the 120 expected below.
        c.Host.Run(() => DailyChallengeManager.GetRewardValueByName(nameof(FreeHypermodeReward))!.GrantReward(30));
        Assert.Equal(120f, boosts.currHypermodeDuration);
    }

    [Fact]
    public void The_best_car_unlocked_is_the_live_number_named_HighestUnlockedCar()
    {
        using var c = new ChallengeMap();
        Assert.Equal(0f, c.Host.Run(() => DailyChallengeManager.GetChallengeValueByName(nameof(HighestUnlockedCar))));
        c.Host.Run(() => c.Map.Game.UnlockCar(3, false));
        // The same lookup now gives 3, so the number is worked out when asked for and not kept
        // from registration.
        Assert.Equal(3f, c.Host.Run(() => DailyChallengeManager.GetChallengeValueByName(nameof(HighestUnlockedCar))));
    }

    /// <summary>
    /// Each challenge needs the hook twice, for its unlock condition and for its goal. With no car
    /// unlocked the value is 0, which passes "less than 4" and makes the goal 0 + 2 = 2. An active
    /// slot with that goal therefore shows that the hook answered during the draw.
    /// </summary>
    [Fact]
    public void On_a_first_start_the_hooks_are_registered_before_the_slots_are_drawn_with_them()
    {
        var catalogue = ChallengeMap.FourForCash();
        foreach (var challenge in catalogue.challenges)
        {
            challenge.hasUnlockConditions = true;
            challenge.unlockConditions = [new UnlockCondition { conditionType = nameof(HighestUnlockedCar), condition = ChallengeData.ConditionType.LesserThan, conditionValue = 4 }];
            challenge.goalData = new VariableData
            {
                goalType = ChallengeData.GoalType.Variable, variableGoalType = nameof(HighestUnlockedCar),
                variableGoalModifierType = ChallengeData.ModifierType.Add, variableModifier = 2,
            };
        }
        using var c = new ChallengeMap(catalogue);
        Assert.All(c.State.activeChallenges, s => Assert.Equal((false, 2.0), (s.coolDownActive, s.finalChallengeGoal)));
        Assert.Empty(c.Map.Errors);
    }

    [Fact]
    public void Leaving_a_map_releases_the_four_hooks_and_the_next_map_registers_its_own()
    {
        using var c = new ChallengeMap();
        var first = c.Host.Run(() => DailyChallengeManager.GetRewardValueByName(nameof(CurrencyReward)));
        c.Host.LoadScene("A2_Main");
        c.Host.Step();
        var log = c.Host.Log.Select(l => l.Text).ToList();
        foreach (var hook in Hooks)
        {
            Assert.Contains(log, l => l.StartsWith("Released challenge type:" + hook, StringComparison.Ordinal) || l.StartsWith("Released reward type:" + hook, StringComparison.Ordinal));
            // Two registrations for each hook, one from each map, counted over the whole log since
            // the host started.
            Assert.Equal(2, log.Count(l => l.StartsWith("Registering challenge type:" + hook, StringComparison.Ordinal) || l.StartsWith("Registering reward type:" + hook, StringComparison.Ordinal)));
        }
        var second = c.Host.Run(() => DailyChallengeManager.GetRewardValueByName(nameof(CurrencyReward)));
        Assert.NotNull(second);
        // A lookup that still returned the first map's reward would pay into a map that is gone,
        // so the object must be a new one and not destroyed.
        Assert.NotSame(first, second);
        Assert.False(second!.IsDestroyed);
        Assert.Equal(0f, c.Host.Run(() => DailyChallengeManager.GetChallengeValueByName(nameof(HighestUnlockedCar))));
        Assert.Empty(c.Map.Errors);
    }

    [Fact]
    public void A_second_hook_of_a_kind_fails_to_register_and_going_away_leaves_the_first_registered()
    {
        using var c = new ChallengeMap();
        var extra = c.Host.Run(() =>
        {
            var o = new GameObject("SecondHooks");
            o.AddComponent(new HighestUnlockedCar());
            o.AddComponent(new CurrencyReward());
            return o;
        });
        c.Host.Step();
        // One error for each of the two duplicates; the extra object holds no other hooks.
        Assert.Equal(2, c.Map.Errors.Count(e => e.Text.Contains("is already registered; the first one stays", StringComparison.Ordinal)));
        var kept = c.Host.Run(() => DailyChallengeManager.GetRewardValueByName(nameof(CurrencyReward)));

        c.Host.Run(() => GameObject.Destroy(extra));
        c.Host.Run(() => c.Map.Game.UnlockCar(2, false));
        // Asked after the extra object is destroyed: a release by name alone would have removed
        // the first hook too, and the new best car would not be seen.
        Assert.Equal(2f, c.Host.Run(() => DailyChallengeManager.GetChallengeValueByName(nameof(HighestUnlockedCar))));
        Assert.Same(kept, c.Host.Run(() => DailyChallengeManager.GetRewardValueByName(nameof(CurrencyReward))));
        Assert.False(kept!.IsDestroyed);
    }

    /// <summary>
    /// Each name needs a case in the switch below; one without a case would pass without leaving
    /// the game at all.
    /// </summary>
    public static TheoryData<string> Leavings => new() { "focus", "pause", "quit", "map" };

    [Theory]
    [MemberData(nameof(Leavings))]
    public void A_claim_is_in_the_challenge_file_at_once_and_still_after_the_game_loses_focus_pauses_quits_or_leaves_the_map(string leaving)
    {
        using var c = new ChallengeMap();
        c.Complete(1);
        c.Host.Run(() => DailyChallengeManager.CollectDailyChallenge(1));
        // Checked before anything is left, so the claim itself must have written the file. The
        // space after the colon is part of the match and depends on how the JSON is laid out.
        Assert.Contains("\"collected\": true", Json(c));
        switch (leaving)
        {
            case "focus": c.Host.SetFocus(false); break;
            case "pause": c.Host.SetPaused(true); break;
            case "quit": c.Host.Quit(); break;
            case "map": c.Host.LoadScene("A2_Main"); break;
        }
        // Checked again because a save made on the way out could put back an older state.
        Assert.Contains("\"collected\": true", Json(c));
    }

    /// <summary>
    /// Reads and decrypts the file in the host's data folder on each call, so both checks see what
    /// is on disk at that moment.
    /// </summary>
    static string Json(ChallengeMap c) => DailyChallenges.DataController.Decrypt(File.ReadAllText(c.Host.DataDir + ChallengeHost.SavePath));
}
