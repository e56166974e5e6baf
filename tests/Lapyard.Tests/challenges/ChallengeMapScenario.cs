/*
 * Runs the challenge engine inside the real "Main" map, with stats produced by simulated pointer
 * play instead of direct reports. NewHost prepares a host with the test catalogue, Start loads the
 * map and registers the reward receiver, and PlayUntil plays until a condition holds or its rounds
 * run out. The main scenario then claims, rerolls, quits and restarts, and compares the reloaded
 * state with the state left behind. The other tests cover a player outside the cohort and the
 * exact reports one merge sends.
 */
using System.Globalization;
using DailyChallenges;
using Lapyard.Game;
using Lapyard.Game.cars;
using Lapyard.Game.shell;
using Lapyard.Platform.Hosting;
using Lapyard.Tests.game;
using static Lapyard.Tests.challenges.Catalogues;

namespace Lapyard.Tests.challenges;

/// <summary>The challenge engine on the real "Main" map, fed by play with the pointer.</summary>
public sealed class ChallengeMapScenario : IDisposable
{
    /// <summary>
    /// Supplies the data folders for NewHost. xUnit creates a new instance of the class for each
    /// test, so tests do not share saves.
    /// </summary>
    readonly TestFolders folders = new();

    public void Dispose() => folders.Dispose();

    /// <summary>Three quick challenges among five, so any draw of three holds one that play completes soon.</summary>
    static ChallengeData Catalogue()
    {
        // The "Level 3 car" goal is matched through its second value. By the reports checked
        // further down, merging two cars of level index 1 announces level 1 + 2 = 3 and completes
        // it.
        var data = Of(
            Fill("Merge 3", StatOptions.CarMerged, 3, reward: 250, points: 2),
            Fill("Laps 5", StatOptions.LapDriven, 5, reward: 300, points: 2),
            Fill("Level 3 car", StatOptions.CarUnlockedOfLevel, 1, reward: 400, points: 2, second: 3),
            Fill("Buy 500", StatOptions.CarBought, 500),
            Fill("Crates 50", StatOptions.CrateOpened, 50));
        // Each quick challenge gives 2 points and the first main reward needs 5, so a single claim
        // leaves the progress at 2 with no main reward reached.
        data.mainRewardActive = true;
        data.mainRewards = [MainReward(5, 10, "First"), MainReward(8, 20, "Second")];
        return data;
    }

    /// <summary>
    /// Leaves the cohort setting alone. A test that wants challenges must set it before the map
    /// starts, and the test outside the cohort relies on its absence.
    /// </summary>
    HeadlessHost NewHost(string? dir = null) => HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions
    {
        DataDir = dir ?? folders.New(),
        Culture = CultureInfo.GetCultureInfo("en-US"),
        Resources = new Dictionary<string, string>
        {
            [ChallengeData.ResourceName] = ChallengeHost.Json(Catalogue()),
            [ChallengeHost.ShippedAdConfig.Key] = ChallengeHost.ShippedAdConfig.Value,
        },
    });

    /// <summary>The map started, with a reward receiver in place before the engine starts on the first frame.</summary>
    static MainMap Start(HeadlessHost host)
    {
        host.LoadScene("Main");
        // The catalogue's daily rewards name Coins, a type belonging to the tests, so each host
        // needs a receiver registered here, including the one made by a restart.
        host.Run(() => DailyChallengeManager.RegisterReward(new Coins()));
        return MainMap.OnLoaded(host);
    }

    [Fact]
    public void PlayCompletesAChallengeAndAfterAClaimARerollAndARestartEverySlotIsAsLeft()
    {
        var host = NewHost();
        host.Settings.SetString(CohortQuery.CohortKey, DailyChallengeManager.CohortName);
        var map = Start(host);
        Assert.True(host.Run(() => DailyChallengeManager.IsInitialized));
        Assert.True(File.Exists(host.DataDir + ChallengeHost.SavePath));

        // Also waits for a lap report, so the run shows that racing feeds the engine even if
        // another challenge completes first.
        bool Done() => host.Run(DailyChallengeManager.ChallengesCompleted) && map.Reports.Any(r => r.Stat == StatOptions.LapDriven);
        Assert.True(PlayUntil(map, Done, minutes: 10),
            "no challenge completed in ten minutes of play: " + string.Join(", ", map.Reports.GroupBy(r => r.Stat).Select(g => g.Key + " " + g.Count())));
        // This is the engine's live object and not a snapshot: the assertions after the claim and
        // the reroll read their effects through it.
        var state = host.Run(DailyChallengeManager.GetSaveData)!;
        int done = Array.FindIndex(state.activeChallenges, s => s.completed);
        Assert.True(state.activeChallenges[done].challengeProgress >= 1);

        host.Run(() => DailyChallengeManager.CollectDailyChallenge(done));
        Assert.True(state.activeChallenges[done].coolDownActive);
        Assert.Equal(2, state.mainRewardProgress);
        // Rerolls a slot whose challenge is not completed. Active duplicates are prevented, so the
        // name must change, and the single daily reroll is then used up.
        int running = Array.FindIndex(state.activeChallenges, s => !s.completed);
        var replaced = state.activeChallenges[running].challenge.challengeName;
        host.Run(() => DailyChallengeManager.ReRollChallenge(running));
        Assert.NotEqual(replaced, state.activeChallenges[running].challenge.challengeName);
        Assert.Equal(0, host.Run(DailyChallengeManager.GetAvailableRerolls));

        host.Quit();
        // Serialized after the quit, so anything quitting changes in the state is part of the
        // comparison with the reloaded file.
        var saved = host.Run(() => Lapyard.Game.persistence.SaveDataUtility.ToJson(state));
        float cooldown = host.Run(DailyChallengeManager.GetEarliestChallengeTime);

        var next = host.Restart();
        Start(next);
        var reloaded = next.Run(DailyChallengeManager.GetSaveData)!;
        // Comparing the whole state as JSON covers slots, progress and main reward points at once,
        // without listing fields that may be added later.
        Assert.Equal(saved, next.Run(() => Lapyard.Game.persistence.SaveDataUtility.ToJson(reloaded)));
        Assert.Equal(0, next.Run(DailyChallengeManager.GetAvailableRerolls));
        Assert.Equal(cooldown, next.Run(DailyChallengeManager.GetEarliestChallengeTime), 0.1f); // one frame later
        Assert.DoesNotContain(next.Log, l => l.Level == Lapyard.Platform.Services.LogLevel.Error);
    }

    [Fact]
    public void OutsideTheCohortTheMapPlaysWithoutAChallengeFile()
    {
        var host = NewHost();
        var map = Start(host);
        // The condition never holds, so this plays out all its rounds, and the result is of no
        // interest.
        PlayUntil(map, () => false, minutes: 1);
        host.Quit();
        Assert.False(host.Run(() => DailyChallengeManager.IsActive));
        // The wildcard also catches files whose names merely begin like the challenge file's.
        Assert.Empty(Directory.GetFiles(host.DataDir, "challengedata*"));
        // Shows that merges did happen and were reported, so the missing file is not due to a lack
        // of play.
        Assert.Contains(map.Reports, r => r.Stat == StatOptions.CarMerged);
    }

    /// <summary>
    /// Car levels are indexed from 0 while reports count from 1. Merging two cars of index 0
    /// reports a merge of level 1 and an unlock of level 2; index 4 gives 5 and 6.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void AMergeOfTwoCarsOfALevelIndexSendsTheMergedAndTheNewLevelCounts(int level)
    {
        var map = new MainMap(NewHost());
        map.Place(0, level);
        map.Place(1, level);
        map.Host.Step();
        // Remembers how many reports exist after the cars are placed, so that only those caused by
        // the drag are compared, in order.
        int before = map.Reports.Count;
        map.DragCar(map.Spot(0), map.ScreenOf(map.Spot(1)));
        map.Settle();
        Assert.Equal(
            [(StatOptions.CarMergedOfLevel, 1, level + 1), (StatOptions.CarMerged, 1, 0), (StatOptions.CarUnlockedOfLevel, 1, level + 2)],
            map.Reports.Skip(before));
    }

    /// <summary>
    /// Plays as a new player would, with the pointer: buys while there is room and money, merges
    /// pairs of one level, sends cars to the track and taps the racing ones; stops once the
    /// condition holds or the minutes of game time have passed.
    /// </summary>
    static bool PlayUntil(MainMap map, Func<bool> done, int minutes)
    {
        var host = map.Host;
        // The limit is a count of rounds: 10 minutes gives 600. A round spent closing a popup
        // counts too.
        int rounds = minutes * 60;
        for (int round = 0; round < rounds; round++)
        {
            if (done()) return true;
            // An open popup is dealt with before any play on the map. "Collect" is preferred over
            // "Close", and a button that exists but is not active is passed over.
            if (new[] { "Collect", "Close" }.Select(n => host.FindObject(n)).FirstOrDefault(b => b is { ActiveInHierarchy: true }) is { } close)
            {
                host.Click(host.ToScreen(close));
                host.Advance(0.5);
                continue;
            }
            // The pattern also rejects empty spots, so CurrCar is not null in any spot kept here.
            // Racing, merging and still wrapped cars cannot be merged or sent out.
            var parked = map.Lot.GetParkingSpots().Where(s => s.CurrCar is { IsRacing: false, IsMerging: false, GiftWrappingShowing: false }).ToList();
            var pair = parked.GroupBy(s => s.CurrCar!.CarLevel).FirstOrDefault(g => g.Count() >= 2)?.Take(2).ToArray();
            var crated = map.Lot.GetParkingSpots().FirstOrDefault(s => s.CurrCar is { GiftWrappingShowing: true });
            // The order sets the priority: unwrap, merge, buy, race, tap. Every fourth round tries
            // racing before merging, so laps are driven even while pairs keep turning up. The best
            // parked car goes to the track, and buying counts CurrencyToAdd as money in hand.
            if (crated != null) host.Click(map.ScreenOf(crated));
            else if (round % 4 == 0 && map.Race.CanRace && parked.Count > 0) map.SendRacing(parked.OrderByDescending(s => s.CurrCar!.CarLevel).First());
            else if (pair != null) map.DragCar(pair[0], map.ScreenOf(pair[1]));
            else if (map.Lot.GetFirstAvailableSpot() != null && (map.Game.CurrCurrency + map.Game.CurrencyToAdd) >= map.Game.CarPrice) map.ClickButton("BuyButton");
            else if (map.Race.CanRace && parked.Count > 0) map.SendRacing(parked.OrderByDescending(s => s.CurrCar!.CarLevel).First());
            else if (host.FindAll<Car>().FirstOrDefault(c => c.IsRacing && c.HasLapMovement) is { } racer) host.Click(host.ToScreen(racer.Transform.Position));
            host.Advance(0.5);
        }
        // The loop checks the condition only at the start of a round, so the effect of the last
        // round is checked here.
        return done();
    }
}
