/*
 * Checks the challenge records from three sides: the texts and numbers a slot shows, the
 * conversion of stored times, and how a catalogue is judged on loading. Tests that need the engine
 * put a small catalogue into a ChallengeHost, set the level if it matters, call Init and then read
 * the drawn slots or the log. Init draws the slots and fixes their goals, so the catalogue and
 * level must be ready before it. Catalogue faults have two outcomes: the faulty entry is dropped
 * and play goes on, or the challenges stay off and no state or file is made.
 */
using System.Globalization;
using DailyChallenges;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;
using static Lapyard.Tests.challenges.Catalogues;

namespace Lapyard.Tests.challenges;

/// <summary>Texts, numbers and stored times of the challenge records, and the checks of a catalogue as it loads.</summary>
public sealed class ChallengeRecordTests : IDisposable
{
    readonly TestFolders folders = new();

    public void Dispose() => folders.Dispose();

    /// <summary>
    /// Without a second value {Y} stays in the text as written, even though finalSecondValue is
    /// set. Numbers follow the current culture's decimal sign but get no group separators: 1234567
    /// stays unbroken, and 2.5 becomes 2,5 in German.
    /// </summary>
    [Theory]
    [InlineData(true, 25, 5, "en-US", "Merge 25 cars of level 5")]
    [InlineData(false, 25, 5, "en-US", "Merge 25 cars of level {Y}")]
    [InlineData(true, 2.5, 1234567, "en-US", "Merge 2.5 cars of level 1234567")]
    [InlineData(true, 2.5, 5, "de-DE", "Merge 2,5 cars of level 5")]
    public void PlaceholdersTakeTheGoalAndOnlyWithASecondValueTheSecondValue(bool hasSecondValue, double goal, double second, string culture, string shown)
    {
        var slot = new ActiveChallenge
        {
            challenge = new Challenge { challengeName = "{X} of {Y}", challengeDescription = "Merge {X} cars of level {Y}", hasSecondValue = hasSecondValue },
            finalChallengeGoal = goal,
            finalSecondValue = second,
        };
        var previous = CultureInfo.CurrentCulture;
        // The culture belongs to the running thread, so the finally block must put the old one
        // back or later tests on it would format numbers in German.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            Assert.Equal(shown, slot.GetChallengeDescription());
            // Only the part up to " of " is compared, because what follows depends on
            // hasSecondValue.
            Assert.StartsWith(ActiveChallenge.NumberText(goal) + " of ", slot.GetChallengeName());
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// From level 7: 33 percent gives 2.31, adding 2 gives 9, subtracting 1.5 gives 5.5, and None
    /// ignores its amount of 99 and leaves 7. The long decimal is 2.31 rounded to a float and
    /// widened to double, so the percentage result passes through single precision.
    /// </summary>
    [Theory]
    [InlineData(ChallengeData.ModifierType.Percentage, 33f, 2.3099998831749)]
    [InlineData(ChallengeData.ModifierType.Add, 2f, 9)]
    [InlineData(ChallengeData.ModifierType.Subtract, 1.5f, 5.5)]
    [InlineData(ChallengeData.ModifierType.None, 99f, 7)]
    public void AVariableGoalIsTheCustomValueChangedByItsModifier(ChallengeData.ModifierType modifier, float amount, double goal)
    {
        var variable = Fill("Var", StatOptions.LapDriven, 0);
        variable.goalData = new VariableData { goalType = ChallengeData.GoalType.Variable, variableGoalType = nameof(PlayerLevel), variableGoalModifierType = modifier, variableModifier = amount };
        // Three challenges for three slots make certain that Var is drawn.
        var catalogue = Of(variable, Fill("Buy", StatOptions.CarBought, 1), Fill("Taps", StatOptions.CarSpedUp, 1));
        using var c = new ChallengeHost(catalogue) { Level = 7 };
        c.Init();
        Assert.Equal(goal, c.Slot("Var").finalChallengeGoal, 12);
        Assert.Equal(ActiveChallenge.NumberText(goal), c.Host.Run(() => ActiveChallenge.NumberText(c.Slot("Var").finalChallengeGoal)));
    }

    /// <summary>
    /// The player's level, 5, stands on the left of the comparison and both inequalities are
    /// strict: 5 is neither greater nor lesser than 5, while 4.5 and 6 pass.
    /// </summary>
    [Theory]
    [InlineData(ChallengeData.ConditionType.GreaterThan, 5, false)]
    [InlineData(ChallengeData.ConditionType.GreaterThan, 4.5f, true)]
    [InlineData(ChallengeData.ConditionType.LesserThan, 5, false)]
    [InlineData(ChallengeData.ConditionType.LesserThan, 6, true)]
    [InlineData(ChallengeData.ConditionType.Equals, 5, true)]
    [InlineData(ChallengeData.ConditionType.Equals, 5.5f, false)]
    public void AChallengeIsDrawnOnlyWhileItsUnlockConditionsHold(ChallengeData.ConditionType condition, float value, bool drawn)
    {
        var gated = Fill("Gated", StatOptions.LapDriven, 1);
        gated.hasUnlockConditions = true;
        gated.unlockConditions = [new UnlockCondition { conditionType = nameof(PlayerLevel), condition = condition, conditionValue = value }];
        var catalogue = Five();
        catalogue.challenges = [.. catalogue.challenges, gated];
        catalogue.dailyChallengeAmount = 5;
        using var c = new ChallengeHost(catalogue) { Level = 5 };
        c.Init();
        Assert.Equal(drawn, c.Slots.Any(s => s.challenge.challengeName == "Gated"));
    }

    [Fact]
    public void ACandidateNeedingAnUnregisteredValueIsPassedOverWithAWarning()
    {
        var gated = Fill("Gated", StatOptions.LapDriven, 1);
        gated.hasUnlockConditions = true;
        // Any value from 0 up would satisfy "greater than -1", so only the lack of a registered
        // HighestUnlockedCar can keep Gated out. That must be logged as a warning and leave the
        // other draws untouched.
        gated.unlockConditions = [new UnlockCondition { conditionType = "HighestUnlockedCar", condition = ChallengeData.ConditionType.GreaterThan, conditionValue = -1 }];
        var catalogue = Five();
        catalogue.challenges = [.. catalogue.challenges, gated];
        catalogue.dailyChallengeAmount = 5;
        using var c = new ChallengeHost(catalogue);
        c.Init();
        Assert.DoesNotContain(c.Slots, s => s.challenge.challengeName == "Gated");
        Assert.Contains(c.Warnings, l => l.Text.StartsWith("Challenge Gated cannot be drawn: Custom challenge value type :HighestUnlockedCar"));
        Assert.Empty(c.Errors);
    }

    [Fact]
    public void StoredTimesAreTheLocalBinaryFormAndReadBackInTheZone()
    {
        // A made-up zone with a fixed offset of five hours and no daylight saving keeps the result
        // independent of the machine's own zone.
        var zone = TimeZoneInfo.CreateCustomTimeZone("Plus5", TimeSpan.FromHours(5), "Plus5", "Plus5");
        var local = new DateTime(2026, 3, 1, 14, 30, 0, DateTimeKind.Local);
        long stored = ChallengeTime.ToStored(local, zone);
        // 14:30 at +5 is 09:30 UTC. The stored number is those UTC ticks with the top bit set,
        // which marks a local time in DateTime's binary form and makes the number negative;
        // unchecked is needed because the constant does not fit a positive long.
        Assert.Equal(unchecked((long)0x8000_0000_0000_0000) | new DateTime(2026, 3, 1, 9, 30, 0).Ticks, stored);
        Assert.Equal(new DateTime(2026, 3, 1, 9, 30, 0, DateTimeKind.Utc), ChallengeTime.FromStored(stored, zone));
        Assert.Equal(new DateTime(2026, 3, 1, 14, 30, 0), ChallengeTime.ReadLocal(stored, zone));
        // The system's own form for a local time is the same, so files stay readable both ways.
        Assert.Equal(local.ToBinary(), ChallengeTime.ToStored(local, TimeZoneInfo.Local));
        // A stored 0 carries no local mark, so it reads as the first day of year 1 without being
        // shifted by the zone.
        Assert.Equal(new DateTime(1, 1, 1), ChallengeTime.ReadLocal(0, zone));
        // Values of no instant clamp instead of failing.
        Assert.Equal(DateTime.MaxValue.Ticks, ChallengeTime.FromStored(long.MaxValue, zone).Ticks);
        Assert.Equal(DateTime.MinValue.Ticks, ChallengeTime.FromStored(-1, zone).Ticks);
    }

    /// <summary>
    /// Each row holds a name, the damage, whether the challenges still run, and a piece of the
    /// expected log line. Most damage hits challenges[0], which is A. Names beginning with "main"
    /// carry meaning: they tell the test that the main reward was damaged, so A may still be drawn.
    /// </summary>
    public static TheoryData<string, Action<ChallengeData>, bool, string> Faulty => new()
    {
        { "misspelled stat", d => d.challenges[0].statType = "carMerged", true, "challenge \"A\" is left out: \"carMerged\" is no stat" },
        { "no reward type", d => d.challenges[0].dailyReward.generalRewardData.rewardType = "", true, "its reward names no reward type" },
        { "unnamed custom value", d => d.challenges[0].goalData = new VariableData { goalType = ChallengeData.GoalType.Variable }, true, "its goal names no custom value" },
        { "unknown type", d => d.challenges[0].challengeType = (ChallengeData.ChallengeTypes)7, true, "its challenge type 7 is unknown" },
        { "too few for the slots", d => d.challenges = d.challenges[..2], false, "2 drawable challenges cannot fill 3 slots" },
        { "no slots", d => d.dailyChallengeAmount = 0, false, "the number of slots is 0" },
        { "main reward of goal 0", d => { d.mainRewardActive = true; d.mainRewards = [MainReward(0, 1)]; }, true, "no main reward can be granted; the main reward is off" },
        { "main reward alone, never repeating", d => { d.mainRewardActive = d.mainRewardRandomOrder = true; d.mainRewards = [MainReward(3, 1)]; }, true, "one main reward cannot follow itself" },
    };

    [Theory]
    [MemberData(nameof(Faulty))]
    public void AFaultyCatalogueIsReportedAndEitherMendedOrKeepsTheChallengesOff(string what, Action<ChallengeData> damage, bool usable, string logged)
    {
        // Four challenges for three slots leave exactly enough when A is dropped. Cutting the list
        // to two, as one row does, leaves too few and turns the challenges off.
        var catalogue = Of(Fill("A", StatOptions.CarMerged, 5), Fill("B", StatOptions.LapDriven, 5), Fill("C", StatOptions.CarBought, 5), Fill("D", StatOptions.CrateOpened, 5));
        damage(catalogue);
        using var c = new ChallengeHost(catalogue);
        c.Init();
        Assert.Contains(c.Host.Log, l => l.Text.StartsWith(ChallengeDataLoader.LogPrefix) && l.Text.Contains(logged));
        // The engine's active flag, the state and the save file must agree: all present for a
        // usable catalogue, all absent otherwise.
        Assert.Equal(usable, c.Host.Run(() => DailyChallengeManager.IsActive));
        Assert.Equal(usable, c.State != null);
        Assert.Equal(usable, File.Exists(c.FilePath));
        // A faulty challenge is left out; the others fill the slots.
        if (usable && !what.StartsWith("main")) Assert.All(c.Slots, s => Assert.NotEqual("A", s.challenge.challengeName));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    public void AMissingOrBrokenCatalogueKeepsTheChallengesOff(string? text)
    {
        var resources = new Dictionary<string, string>();
        if (text != null) resources[ChallengeData.ResourceName] = text;
        var host = HeadlessHost.Create(Lapyard.Game.LapyardGame.Instance, new HeadlessOptions { DataDir = folders.New(), Resources = resources });
        // The cohort is set so that the catalogue is the only reason left for the challenges to be
        // off.
        host.Settings.SetString(Lapyard.Game.shell.CohortQuery.CohortKey, DailyChallengeManager.CohortName);
        host.Run(DailyChallengeManager.InitializeDailyChallengeManager);
        Assert.False(host.Run(() => DailyChallengeManager.IsActive));
        // Exactly one such error is allowed, whether the resource is missing or does not parse.
        Assert.Single(host.Log, l => l.Level == LogLevel.Error && l.Text.EndsWith("daily challenges are off."));
        Assert.Empty(Directory.GetFiles(host.DataDir, "challengedata*"));
    }
}
