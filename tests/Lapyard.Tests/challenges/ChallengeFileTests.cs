/*
 * Covers what the challenge engine keeps on disk and how it repairs what it reads back. A typical
 * test starts a host on a folder, changes its state or its file, saves, and starts a second host
 * on the same folder to see what Init makes of it. Time zones are set by the test, because rerolls
 * return by local day while cooldowns run by elapsed time. Some repairs are complete after Init
 * and others only show after the next Update, so the order of these calls matters when a test is
 * changed.
 */
using System.Text.Json.Nodes;
using DailyChallenges;
using Lapyard.Game.persistence;
using static Lapyard.Tests.challenges.Catalogues;

namespace Lapyard.Tests.challenges;

/// <summary>The challenge file across restarts, damaged or edited files, and the days and deadlines it keeps.</summary>
public sealed class ChallengeFileTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so folders are not shared between
    /// tests and are disposed of after each one.
    /// </summary>
    readonly TestFolders folders = new();

    public void Dispose() => folders.Dispose();

    /// <summary>
    /// Fixed offsets without daylight saving, so the local times expected below don't depend on the
    /// machine.
    /// </summary>
    static readonly TimeZoneInfo PlusFive = TimeZoneInfo.CreateCustomTimeZone("Plus5", TimeSpan.FromHours(5), "Plus5", "Plus5");
    static readonly TimeZoneInfo PlusOneHalf = TimeZoneInfo.CreateCustomTimeZone("Plus1:30", TimeSpan.FromMinutes(90), "Plus1:30", "Plus1:30");

    /// <summary>
    /// Passing one folder to two calls stands for a restart of the game on the same files.
    /// </summary>
    static ChallengeHost Started(ChallengeData? catalogue = null, TimeZoneInfo? zone = null, string? dir = null)
    {
        var c = new ChallengeHost(catalogue ?? Five(), dataDir: dir, zone: zone);
        c.Init();
        return c;
    }

    string NewDir() => folders.New();

    /// <summary>
    /// With no cohort the engine stays off: no state, no file, no first-launch key and no reward
    /// source. Listeners to reported statistics are served all the same, which is why one event is
    /// heard.
    /// </summary>
    [Fact]
    public void WithoutTheCohortNothingIsCreatedWrittenOrCounted()
    {
        using var c = new ChallengeHost(Five(), cohort: null);
        int heard = 0;
        c.Host.Run(() => DailyChallengeManager.AddOnStatReportedListener((_, _, _) => heard++));
        c.Init();
        c.Stat(StatOptions.CarMerged);
        c.Save();
        // Losing focus is tried besides the explicit save, and neither may write a file.
        c.Host.SetFocus(false);
        Assert.Null(c.State);
        Assert.Equal(0f, c.Earliest);
        Assert.Equal(0, c.Rerolls);
        Assert.False(c.Host.Settings.HasKey(DailyChallengeManager.firstLaunchKey));
        Assert.Empty(Directory.GetFiles(c.Host.DataDir, "challengedata*"));
        Assert.Null(c.Host.Run(() => DailyChallengeManager.GetRewardValueByName(nameof(Coins))));
        Assert.Equal(1, heard);
    }

    [Fact]
    public void BeforeInitialisationEventsAreIgnored()
    {
        using var c = new ChallengeHost(Five());
        // There are no slots to count for yet, and the event must not be kept and applied when
        // Init fills them.
        c.Stat(StatOptions.CarMerged, 5);
        c.Init();
        Assert.All(c.Slots, s => Assert.Equal(0, s.challengeProgress));
    }

    [Fact]
    public void SavingTwiceLeavesOneFileAndNoTemporaryFile()
    {
        using var c = Started();
        c.Save();
        c.Save();
        // The pattern also matches names that only begin like the save file, so a leftover
        // temporary or set-aside copy would show up here.
        Assert.Equal(["challengedata.txt"], Directory.GetFiles(c.Host.DataDir, "challengedata*").Select(Path.GetFileName));
        Assert.Empty(c.Errors);
    }

    /// <summary>
    /// Pins the names and the order of the members, so renaming or moving a field of the saved
    /// classes fails here.
    /// </summary>
    [Fact]
    public void TheFileHoldsEveryMemberInOrderAndAnEmptyMainRewardWhenItIsOff()
    {
        using var c = Started();
        var root = JsonNode.Parse(c.FileJson())!.AsObject();
        Assert.Equal(["activeChallenges", "mainRewardActive", "currentReward", "mainRewardProgress", "mainRewardAmount", "mainRewardIndex",
            "reRollsActive", "reRollsRemaining", "previousReRollResetTime"], root.Select(p => p.Key));
        Assert.Equal(["coolDownActive", "challenge", "resetTime", "challengeID", "completed", "collected", "challengeProgress",
            "finalChallengeGoal", "finalRewardValue", "finalSecondValue"], root["activeChallenges"]![0]!.AsObject().Select(p => p.Key));
        // The challenge type is written as a number and not by name.
        Assert.Equal(0, (int)root["activeChallenges"]![0]!["challenge"]!["challengeType"]!);
        var reward = root["currentReward"]!;
        // A main reward that is off is written as an object with empty texts and a zero goal, not
        // as null.
        Assert.Equal(("", "", 0, ""), ((string)reward["rewardTitle"]!, (string)reward["rewardDecription"]!, (int)reward["goal"]!, (string)reward["generalRewardData"]!["rewardType"]!));
        Assert.Contains("\n  \"mainRewardActive\": false", c.FileJson());
    }

    /// <summary>
    /// Brings the slots into different states before saving: one with some progress, one claimed
    /// and cooling, and one rerolled.
    /// </summary>
    [Fact]
    public void ARestartFindsTheSameSlotsProgressRerollsAndCooldowns()
    {
        using var c = Started(zone: PlusOneHalf);
        c.Stat(StatOptions.CarMerged, 3);
        // Enough to complete the challenge that counts bought cars, which gives the claim below
        // something to collect.
        c.Stat(StatOptions.CarBought, 1000);
        c.Reroll(c.Slots.Select((s, i) => (s, i)).First(p => !p.s.completed).i);
        c.Claim(Array.FindIndex(c.Slots, s => s.completed));
        var before = c.FileJsonOfState();
        c.Save();

        using var next = c.Restart();
        next.Init();
        Assert.Equal(before, next.FileJsonOfState());
        // The spent reroll stays spent; a restart on the same day does not bring it back.
        Assert.Equal(0, next.Rerolls);
        Assert.Equal(3600f, next.Earliest);
        // 12:00 UTC is 13:30 here; the cooldown ends at 14:30 local, read back as 14:30.
        var reset = next.Host.Run(() => next.Slots.Single(s => s.coolDownActive).GetResetTime());
        Assert.Equal((14, 30), (reset.Hour, reset.Minute));
        Assert.Empty(next.Errors);
    }

    /// <summary>
    /// A null content stands for no file at all. The last two rows decrypt properly but hold JSON
    /// that is not an object, so they fail later than the others.
    /// </summary>
    public static TheoryData<string, string?> Damaged => new()
    {
        { "missing", null },
        { "empty", "" },
        { "not base64", "this is no challenge file" },
        { "a JSON null", EncryptionHelper.Encrypt("null") },
        { "a JSON array", EncryptionHelper.Encrypt("[1, 2]") },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void AMissingOrDamagedFileAfterTheFirstLaunchStartsAfreshAndKeepsTheDamagedOne(string what, string? content)
    {
        var dir = NewDir();
        // The first launch leaves its mark in the settings, so the second start expects a file and
        // treats its absence as a loss.
        Started(dir: dir);
        File.Delete(dir + ChallengeHost.SavePath);
        if (content != null) File.WriteAllText(dir + ChallengeHost.SavePath, content);

        using var c = Started(dir: dir);
        Assert.Equal(3, c.Slots.Length);
        Assert.All(c.Slots, s => Assert.False(string.IsNullOrEmpty(s.challenge.challengeName)));
        // Read before the test saves anything, so the fresh state must already have been written
        // during Init.
        Assert.NotNull(JsonNode.Parse(c.FileJson()));
        c.Stat(StatOptions.CarMerged);
        var aside = Directory.GetFiles(dir, "challengedata.txt.damaged-*");
        // A missing file has nothing to set aside and is only a warning. A damaged one is an
        // error, and its content is kept unchanged under another name.
        if (content == null)
        {
            Assert.Empty(aside);
            Assert.Contains(c.Warnings, l => l.Text.Contains("is missing"));
        }
        else
        {
            Assert.Equal(content, File.ReadAllText(Assert.Single(aside)));
            Assert.Contains(c.Errors, l => l.Text.StartsWith("Error loading save file!:"));
        }
        // Only names the row in the test output; the discard counts as its use.
        _ = what;
    }

    [Fact]
    public void AFileKeptWhileTheSettingsWereLostIsLoadedNotReplaced()
    {
        var dir = NewDir();
        using var first = Started(dir: dir);
        first.Stat(StatOptions.CarMerged, 3);
        first.Save();
        var before = first.FileJsonOfState();
        // Removes the first-launch mark but leaves the file, which then looks like a first launch
        // with a save already present. The file has to win.
        first.Host.Settings.DeleteKey(DailyChallengeManager.firstLaunchKey);
        first.Host.Settings.Save();

        using var c = Started(dir: dir);
        Assert.Equal(before, c.FileJsonOfState());
    }

    /// <summary>
    /// From 5 to 3 the last two slots go; from 1 to 3 two are added behind the one that stays.
    /// </summary>
    [Theory]
    [InlineData(5, 3)]
    [InlineData(1, 3)]
    public void ASavedSlotCountOtherThanTheConfiguredOneIsFittedKeepingTheSlotsThatStay(int saved, int configured)
    {
        var dir = NewDir();
        var catalogue = Five();
        catalogue.dailyChallengeAmount = saved;
        using var first = Started(catalogue, dir: dir);
        first.Stat(Enum.Parse<StatOptions>(first.Slots[0].challenge.statType), 2);
        first.Save();
        // Take stops at the slots there are, so this holds three names in the first row and one in
        // the second.
        var kept = first.Slots.Take(configured).Select(s => s.challenge.challengeName).ToArray();

        // The same catalogue object is changed, so only the slot count differs between the two
        // starts.
        catalogue.dailyChallengeAmount = configured;
        using var c = Started(catalogue, dir: dir);
        Assert.Equal(configured, c.Slots.Length);
        Assert.Equal(kept, c.Slots.Take(kept.Length).Select(s => s.challenge.challengeName));
        Assert.Equal(2, c.Slots[0].challengeProgress);
        // Added slots must not repeat a challenge that was kept.
        Assert.Equal(c.Slots.Length, c.Slots.Select(s => s.challenge.challengeName).Distinct().Count());
        // The ids match the positions after the slots were cut or added.
        Assert.Equal([0, 1, 2], c.Slots.Select(s => s.challengeID));
    }

    [Fact]
    public void AResetTimeBeyondTheLongestCooldownIsBroughtForwardToOneCooldownFromNow()
    {
        var dir = NewDir();
        using var first = Started(dir: dir);
        var state = first.State!;
        var slot = state.activeChallenges[1];
        // The three flags together make a cooling slot; only its reset time is then out of range.
        slot.completed = slot.collected = slot.coolDownActive = true;
        first.Host.Run(() => slot.SetResetTime(first.Host.Clock.UtcNow.AddDays(30)));
        first.Save();

        using var c = Started(dir: dir);
        // The 30 days become the one hour of the configured cooldown, counted from the load.
        Assert.Equal(3600f, c.Earliest);
        Assert.Contains(c.Warnings, l => l.Text.Contains("past the longest cooldown"));
    }

    [Fact]
    public void RerollsComeBackAfterLocalMidnight()
    {
        using var c = Started(zone: PlusFive);
        c.Reroll(0);
        Assert.Equal(0, c.Rerolls);
        // 12:00 UTC is 17:00 here: at 23:59 no new day yet, two minutes later there is.
        c.Pass(new TimeSpan(6, 59, 0));
        c.Update();
        Assert.Equal(0, c.Rerolls);
        c.Pass(TimeSpan.FromMinutes(2));
        c.Update();
        Assert.Equal(1, c.Rerolls);
        // The refill is recorded as the start of the local day, 00:00 on the 6th, and not as the
        // 00:01 at which Update ran.
        var refilled = c.Host.Run(() => c.State!.GetPreviousRerollTime());
        Assert.Equal(new DateTime(2026, 1, 6), refilled);
    }

    /// <summary>
    /// The day of a refill is compared by local date, and a cooldown by the moment it ends. After
    /// the move west the 6th begins a second time, and it must not give a second reroll.
    /// </summary>
    [Fact]
    public void MovingWestAfterMidnightNeitherRefillsTheSameDayTwiceNorMovesACooldown()
    {
        using var c = Started(zone: PlusFive);
        c.Stat(StatOptions.CarMerged, 1000);
        c.Pass(new TimeSpan(7, 1, 0)); // 00:01 on the 6th here: today's rerolls are in
        c.Update();
        c.Claim(Array.FindIndex(c.Slots, s => s.completed));
        c.Reroll(Array.FindIndex(c.Slots, s => !s.completed));
        Assert.Equal((0, 3600f), (c.Rerolls, c.Earliest));

        c.Host.Clock.Zone = TimeZoneInfo.Utc; // 19:01 on the 5th now
        // The zone changed but no time passed, so the full hour is still left.
        Assert.Equal(3600f, c.Earliest);
        c.Pass(new TimeSpan(5, 0, 0)); // 00:01 on the 6th again, in this zone
        c.Update();
        // The local date equals that of the last refill, so the reroll spent before the move stays
        // spent.
        Assert.Equal(0, c.Rerolls);
        // Now it is 00:01 on the 7th, a later date than the last refill, and the reroll returns.
        c.Pass(TimeSpan.FromDays(1));
        c.Update();
        Assert.Equal(1, c.Rerolls);
    }

    /// <summary>
    /// Each row holds a label, the edit made before saving, and the state expected after loading
    /// and one Update.
    /// </summary>
    public static TheoryData<string, Action<ActiveChallenge>, string> EditedSlots => new()
    {
        { "cooling without a claim", s => s.coolDownActive = true, "running" },
        { "completed, cooling without a claim", s => { s.completed = true; s.coolDownActive = true; }, "claimable" },
        // Its reset time (when it was filled) has passed, so the cooldown it is given ends at once.
        { "claimed without a cooldown", s => s.collected = true, "new challenge" },
        { "a goal that is not a number", s => s.finalChallengeGoal = double.NaN, "new challenge" },
        { "a stat the game never reports", s => s.challenge.statType = "Nope", "new challenge" },
        { "negative progress", s => s.challengeProgress = -4, "running" },
    };

    [Theory]
    [MemberData(nameof(EditedSlots))]
    public void AnEditedSlotIsMadeOneTheEngineCanRun(string what, Action<ActiveChallenge> edit, string becomes)
    {
        var dir = NewDir();
        using (var first = Started(dir: dir))
        {
            edit(first.Slots[0]);
            first.Save();
        }
        using var c = Started(dir: dir);
        // Taken after loading and before Update, so "new challenge" means that Update replaced it.
        // A swap made during loading would read as "running".
        var name = c.Slots[0].challenge.challengeName;
        c.Update();
        var slot = c.Slots[0];
        // Names the state from the three flags. Negative progress is caught first, as it would
        // otherwise pass for running, and a combination the engine does not use falls through to
        // "inconsistent".
        var state = (slot.completed, slot.collected, slot.coolDownActive) switch
        {
            (false, false, false) when slot.challengeProgress < 0 => "negative",
            (false, false, false) => slot.challenge.challengeName == name ? "running" : "new challenge",
            (true, false, false) => "claimable",
            (true, true, true) => "cooling",
            _ => "inconsistent",
        };
        Assert.True(becomes == state, what + ": " + state);
        // Whatever the edit was, the slot must end with a statistic the game knows and a finite
        // goal, or it could not be completed.
        Assert.True(Enum.TryParse<StatOptions>(slot.challenge.statType, out _));
        Assert.True(double.IsFinite(slot.finalChallengeGoal));
    }

    /// <summary>
    /// A count of 99 is cut to the one reroll allowed. A last refill far in the future is corrected
    /// as well, since no day would count as new until then.
    /// </summary>
    [Fact]
    public void RerollCountsAndDaysOutOfReachAreBroughtBack()
    {
        var dir = NewDir();
        using (var first = Started(dir: dir))
        {
            first.State!.reRollsRemaining = 99;
            first.Host.Run(() => first.State.SetLastRerollTime(new DateTime(2100, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
            first.Save();
        }
        using var c = Started(dir: dir);
        Assert.Equal(1, c.Rerolls);
        // Spends the reroll, so that the 1 at the end can only come from a refill on the next day.
        c.Reroll(0);
        c.Pass(TimeSpan.FromDays(1));
        c.Update();
        Assert.Equal(1, c.Rerolls);
    }
}
