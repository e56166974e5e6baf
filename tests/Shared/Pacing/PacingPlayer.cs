using System.Globalization;
using System.Numerics;
using Lapyard.Game;
using Lapyard.Game.cars;
using Lapyard.Game.economy;
using Lapyard.Game.persistence;
using Lapyard.Game.presentation;
using Lapyard.Game.rewards;
using Lapyard.Game.spinner;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;
using Quorvex.Module.DoubleSpinner;
using Quorvex.Zarnith;
using Lapyard.Game.maps;

namespace Lapyard.Pacing;

/// <summary>Which row the scripted player buys when it can afford several.</summary>
public enum PacingBuying
{
    /// <summary>The highest affordable row whose payback is within twice the shop's best.</summary>
    NearBestPayback,
    /// <summary>The affordable row that pays its price back soonest.</summary>
    ShortestPayback,
    /// <summary>The highest affordable row.</summary>
    Highest,
}

/// <summary>How the scripted player plays and how long.</summary>
public sealed record PacingOptions
{
    /// <summary>The style's name in reports.</summary>
    public string Style { get; init; } = "default";
    public int Seed { get; init; } = 1;
    public string Map { get; init; } = "Main";
    public double Minutes { get; init; } = 120;
    /// <summary>The frame step of the run: the desktop's 60 frames a second unless a run asks for coarser frames.</summary>
    public float FrameTime { get; init; } = 1f / 60f;
    /// <summary>Game seconds between two looks at the map; a person glances about twice a second.</summary>
    public double ThinkSeconds { get; init; } = 0.5;
    /// <summary>Moves made at one look, at most (a player glancing every few seconds does all it sees there is to do).</summary>
    public int MovesPerLook { get; init; } = 1;
    /// <summary>The shortest time between two videos the player chooses to watch (hypermode, wheel, upgrade, free car); the idle doubler is always watched.</summary>
    public double VideoEverySeconds { get; init; } = 300;
    /// <summary>A break of <see cref="BreakMinutes"/> after every this many minutes of play; 0 plays without breaks.</summary>
    public double BreakEveryMinutes { get; init; }
    public double BreakMinutes { get; init; } = 30;
    /// <summary>Plays the daily challenges (the desktop puts a new player in their cohort); false plays as a player outside it.</summary>
    public bool Challenges { get; init; } = true;
    public PacingBuying Buying { get; init; } = PacingBuying.NearBestPayback;
    /// <summary>Calls racing cars home to merge them with their twins (parked or racing); false merges only the parked pairs it sees, until the lot is full.</summary>
    public bool MergesRacingCars { get; init; } = true;
    /// <summary>Watches videos at all (false: not even the idle doubler).</summary>
    public bool WatchesVideos { get; init; } = true;
    /// <summary>Switches each rung of the automation ladder on as it unlocks.</summary>
    public bool Automation { get; init; }
    /// <summary>Plays the first-run tutorial by its hints instead of starting as a player who finished it.</summary>
    public bool PlaysTutorial { get; init; }
    /// <summary>Goes on to the next map as soon as it opens, and plays there (the maps left behind keep earning by the idle rules).</summary>
    public bool CarriesOn { get; init; }
    /// <summary>Stops the run once this many maps have reached the level-14 car (with <see cref="CarriesOn"/>).</summary>
    public int StopAfterMaps { get; init; } = int.MaxValue;
    /// <summary>Game minutes at which the run hands its data folder to <see cref="Snapshot"/>.</summary>
    public IReadOnlyList<double> SnapshotMinutes { get; init; } = [];
    public Action<double, string>? Snapshot { get; init; }
    public DateTime StartTime { get; init; } = new(2026, 1, 5, 9, 0, 0, DateTimeKind.Utc);
    public IReadOnlyList<double> CheckpointMinutes { get; init; } = [1, 5, 10, 20, 30, 45, 60, 75, 90, 105, 120, 150, 180];
}

/// <summary>
/// An efficient scripted player on a real map: with the pointer it closes popups and collects
/// their rewards, opens crates and gifts, taps the gold truck, merges the lowest equal pair
/// (recalling a racing car to meet its parked twin), keeps the best cars on the track, buys the
/// cheapest income (the Buy button or the shop's best row) whenever it can, sells the lowest car
/// when the lot is full, starts hypermode, spins the wheel, claims finished daily challenges, and
/// takes breaks that the game's own earnings rules settle. It records what a pacing report needs. Deterministic for a seed.
/// </summary>
public sealed partial class PacingPlayer : IDisposable
{
    readonly PacingOptions options;
    readonly string dataDir;
    HeadlessHost host;
    readonly PacingReport report;
    double sessionBaseSeconds;
    DateTime sessionStart;
    double lastMoveSeconds;
    double lastNoveltySeconds;
    double lastVideoSeconds = double.NegativeInfinity;
    double lastVideoRequestSeconds = double.NegativeInfinity;
    double nextBreakSeconds;
    int nextCheckpoint;
    int nextSnapshot;
    bool shopSeen;
    bool freeCarOffered;
    bool upgradeOffered;
    double lastLevelSeconds;
    double lastAffordableSeconds;
    readonly DateTime runStart;
    string scene = "";

    public PacingPlayer(PacingOptions options)
    {
        this.options = options;
        dataDir = TemporaryDataFolders.Make("pacing");
        report = new PacingReport { Seed = options.Seed, Map = options.Map, Style = options.Style };
        report.MapRuns.Add(new PacingMapRun { Map = options.Map });
        host = Open(options.StartTime, options.Seed, firstOpen: true);
        runStart = host.Clock.UtcNow;
        sessionStart = host.Clock.UtcNow;
        nextBreakSeconds = options.BreakEveryMinutes > 0 ? options.BreakEveryMinutes * 60 : double.PositiveInfinity;
        report.PlayerLevels[1] = 0;
    }

    public HeadlessHost Host => host;
    public PacingReport Report => report;
    /// <summary>Game seconds played so far, breaks not counted.</summary>
    public double PlaySeconds => playSeconds;

    /// <summary>Game time is the host clock's, less the breaks: every frame and every pointer move advances it.</summary>
    double playSeconds => sessionBaseSeconds + (host.Clock.UtcNow - sessionStart).TotalSeconds;

    PacingMapRun CurrentMap => report.MapRuns[^1];

    HeadlessHost Open(DateTime start, int seed, bool firstOpen = false)
    {
        var h = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions
        {
            DataDir = dataDir,
            Seed = seed,
            FrameTime = options.FrameTime,
            StartTime = start,
            Culture = CultureInfo.GetCultureInfo("en-US"),
        });
        if (options.Challenges) h.Settings.SetString(Lapyard.Game.shell.CohortQuery.CohortKey, DailyChallenges.DailyChallengeManager.CohortName);
        // A player who carried on reopens the game on the map it played last, as the map bar leaves it.
        scene = firstOpen ? options.Map : scene;
        h.LoadScene(scene);
        h.Step();
        // A player who has finished the first-run tutorial: its steps are the moves this player makes anyway.
        if (!options.PlaysTutorial)
            h.Run(() =>
            {
                Lapyard.Game.tutorial.TutorialController.Instance?.DeactivateTutorial();
                foreach (var b in h.FindAll<VideoAdButtonDisabler>()) if (b.IsStarted) b.CheckAvailability();
            });
        h.Step();
        return h;
    }

    /// <summary>Plays until the given number of game minutes (breaks not counted) have passed.</summary>
    public PacingReport PlayUntil(double minutes)
    {
        double end = minutes * 60;
        while (playSeconds < end && report.MapRuns.Count(m => m.CarLevels.ContainsKey(14)) < options.StopAfterMaps)
        {
            Record();
            if (playSeconds >= nextBreakSeconds) TakeBreak();
            double before = playSeconds;
            // A look takes in the whole map: up to the style's number of moves, while something is left to do.
            double glance = 0;
            for (int m = 0; m < options.MovesPerLook; m++)
            {
                var move = Act();
                if (move == Move.Meaningful) MarkMove();
                if (move != Move.None) continue;
                // A car still gliding to its spot is watched until it arrives (a second or so), then the look goes on.
                if (options.MovesPerLook == 1 || glance >= 1.5 || !host.Run(AnyCarGliding)) break;
                Wait(0.25);
                glance += 0.25;
            }
            // Wait the rest of a thinking pause (the move itself took frames of game time).
            double think = options.ThinkSeconds - (playSeconds - before);
            if (think > 0) Wait(think);
        }
        Record();
        report.Minutes = playSeconds / 60;
        UpdateWaits(playSeconds);
        // The stretch since the last new thing counts too, as far as the run went.
        double gapEnd = Math.Min(playSeconds, 3600);
        if (gapEnd - lastNoveltySeconds > report.LongestNoveltyGapFirstHourSeconds)
            (report.LongestNoveltyGapFirstHourSeconds, report.LongestNoveltyGapStartSeconds) = (gapEnd - lastNoveltySeconds, lastNoveltySeconds);
        if (gapEnd - lastLevelSeconds > report.LongestLevelGapFirstHourSeconds)
            report.LongestLevelGapFirstHourSeconds = gapEnd - lastLevelSeconds;
        return report;
    }

    bool AnyCarGliding() => Spots().Any(s => s.CurrCar is { IsRacing: false, IsMerging: false } c && !c.IsDestroyed && !Home(s));

    void MarkMove()
    {
        UpdateWaits(playSeconds);
        lastMoveSeconds = playSeconds;
        lastMoveState = null;
    }

    /// <summary>The map as it stood when the current wait began, for the report's longest wait.</summary>
    string? lastMoveState;

    string Describe() => host.Run(() =>
    {
        var g = GameController.Instance!;
        var lot = ParkingController.Instance!;
        var cars = lot.GetParkingSpots().Where(s => s.CurrCar != null).Select(s => s.CurrCar!.CarLevel + (s.CurrCar!.IsRacing ? "r" : "") + (s.CurrCar!.GiftWrappingShowing ? "g" : ""));
        int best = BestRow(g);
        return $"cars [{string.Join(" ", cars)}] (r racing, g wrapped), {lot.GetAmountOfOpenSpots()} free spots, track {RaceController.Instance!.CurrCarsOnTrack}/{RaceController.Instance!.MaxCarsOnTrack}, " +
            $"money {PacingReport.Short(ToDouble(g.CurrCurrency + g.CurrencyToAdd))}, best row {best} at {PacingReport.Short(ToDouble(g.GetShopCarPrice(best)))}, Buy {PacingReport.Short(ToDouble(g.GetShopCarPrice(0)))}, popup {g.UIIsOpen}" +
            $" (level {LevelPopupController.Instance?.IsActive} unlock {UnlockPopupController.Instance?.IsActive} upgrade {UpgradeCarPopup.Instance?.IsActive} idle {IdleEarningsPopupController.Instance?.IsOpen} wheel {DoubleSpinnerController.Instance?.IsShown} shop {ShopPopupController.Instance?.IsShown} challenges {DailyChallenges.DailyChallengePrompt.Instance?.PromptOpen} rate {Lapyard.Game.shell.ImprovedRateUsPrompt.Instance?.IsActive} menu {Lapyard.Game.shell.FoldoutMenu.Instance?.IsVisible})";
    });

    void UpdateWaits(double now)
    {
        double wait = now - lastMoveSeconds;
        if (wait > 30 && lastMoveState == null) lastMoveState = Describe();
        if (wait > report.LongestWaitSeconds)
        {
            report.LongestWaitState = lastMoveState;
            report.LongestWaitSeconds = wait;
            report.LongestWaitStartSeconds = lastMoveSeconds;
        }
        if (now <= 3600 && wait > report.LongestWaitFirstHourSeconds) report.LongestWaitFirstHourSeconds = wait;
    }

    /// <summary>An offer (not a level): counts for the stretch without anything new, not for the one without a new level.</summary>
    void Offer(string what)
    {
        report.Offers++;
        Novelty(what, level: false, tag: what switch { "challenge claimable" => "C", "free car offer" => "F", "upgrade offer" => "U", _ => what });
    }

    void Novelty(string? feature = null, bool level = true, string? tag = null)
    {
        if (playSeconds <= 3600) report.FirstHourNews.Add((playSeconds, tag ?? feature ?? "?"));
        if (level)
        {
            double end = Math.Min(playSeconds, 3600);
            if (lastLevelSeconds < 3600 && end - lastLevelSeconds > report.LongestLevelGapFirstHourSeconds)
                report.LongestLevelGapFirstHourSeconds = end - lastLevelSeconds;
            lastLevelSeconds = playSeconds;
        }
        double gapEnd = Math.Min(playSeconds, 3600);
        if (lastNoveltySeconds < 3600 && gapEnd - lastNoveltySeconds > report.LongestNoveltyGapFirstHourSeconds)
            (report.LongestNoveltyGapFirstHourSeconds, report.LongestNoveltyGapStartSeconds) = (gapEnd - lastNoveltySeconds, lastNoveltySeconds);
        lastNoveltySeconds = playSeconds;
        if (feature != null && level) report.Features.Add((playSeconds, feature));
    }

    // ---- time ---------------------------------------------------------------------------------

    void Step(int frames = 1)
    {
        host.Step(frames);
    }

    void Wait(double seconds)
    {
        int frames = Math.Max(1, (int)Math.Round(seconds / options.FrameTime));
        for (int i = 0; i < frames; i++)
        {
            Step();
            if (i % 4 == 3) Record();
            if (i % 60 == 59) UpdateWaits(playSeconds);
        }
    }

    /// <summary>Closes the game, lets the break pass on the clock, and opens it again: the game settles the time away by its own rules.</summary>
    void TakeBreak()
    {
        report.Breaks++;
        sessionBaseSeconds = playSeconds;
        host.Quit();
        host.Clock.Advance(options.BreakMinutes * 60);
        var start = host.Clock.UtcNow;
        host.Dispose();
        host = Open(start, options.Seed + report.Breaks);
        sessionStart = start;
        nextBreakSeconds += options.BreakEveryMinutes * 60;
        // The move count restarts: waiting out a break is not waiting in play.
        lastMoveSeconds = playSeconds;
    }

    // ---- recording ----------------------------------------------------------------------------

    void Record()
    {
        var (highest, level, income, balance, shopShown, areaUnlocked, affordable, active) = host.Run(() =>
        {
            var g = GameController.Instance!;
            var lot = ParkingController.Instance!;
            var money = g.CurrCurrency + g.CurrencyToAdd;
            bool any = Enumerable.Range(0, HighestBuyableRow(g) + 1).Any(r => money >= g.GetShopCarPrice(r));
            return (g.HighestCarLevelUnlock, g.CurrLevel, ToDouble(lot.GetCurrentTotalCurrencyPerSecondIgnoreHyper()),
                ToDouble(money), g.shopButton?.ActiveSelf ?? false, g.areaUnlocked, any, host.World.Scenes.ActiveScene.Name);
        });
        if (active != CurrentMap.Map)
        {
            // Arrived on another map: its levels are new to the player again, and so is its shop.
            report.MapRuns.Add(new PacingMapRun { Map = active, ArrivedSeconds = playSeconds });
            scene = active;
            shopSeen = false;
            Novelty(active);
        }
        if (affordable || playSeconds > 3600) lastAffordableSeconds = playSeconds;
        else if (playSeconds - lastAffordableSeconds > report.LongestUnaffordableFirstHourSeconds)
            report.LongestUnaffordableFirstHourSeconds = playSeconds - lastAffordableSeconds;
        for (int l = 0; l <= highest; l++)
            if (!CurrentMap.CarLevels.ContainsKey(l))
            {
                CurrentMap.CarLevels[l] = playSeconds;
                if (l == 14) CurrentMap.Level14RealSeconds = (host.Clock.UtcNow - runStart).TotalSeconds;
                // The first map's start car is level 0 at second 0; a later map's start-up cars are not news on arrival.
                if (playSeconds - CurrentMap.ArrivedSeconds > 2) Novelty(tag: "L" + l);
            }
        if (!report.PlayerLevels.ContainsKey(level)) { report.PlayerLevels[level] = playSeconds; Novelty(tag: "P" + level); }
        if (shopShown && !shopSeen) { shopSeen = true; Novelty("shop"); }
        // Offers count as something new: the shop's free car when it falls due, the upgrade offer when it opens.
        var (freeCar, upgrade) = host.Run(() => (ZN_AdController.Instance?.CanGetFreeCar ?? false, UpgradeCarPopup.Instance?.IsActive ?? false));
        if (freeCar && !freeCarOffered && shopShown) Offer("free car offer");
        if (upgrade && !upgradeOffered) Offer("upgrade offer");
        RecordChallenges();
        freeCarOffered = freeCar && shopShown;
        upgradeOffered = upgrade;
        if (areaUnlocked && report.NextMapSeconds == null && report.MapRuns.Count == 1) { report.NextMapSeconds = playSeconds; Novelty("next map"); }
        var minutes = options.CheckpointMinutes;
        while (nextCheckpoint < minutes.Count && playSeconds >= minutes[nextCheckpoint] * 60)
        {
            report.Checkpoints.Add(new PacingCheckpoint(minutes[nextCheckpoint], income, balance, highest, level));
            nextCheckpoint++;
        }
        var snaps = options.SnapshotMinutes;
        while (nextSnapshot < snaps.Count && playSeconds >= snaps[nextSnapshot] * 60)
        {
            SaveForSnapshot(snaps[nextSnapshot]);
            nextSnapshot++;
        }
    }

    void SaveForSnapshot(double minute)
    {
        host.Run(() =>
        {
            DataController.Instance?.Save();
            LevelManager.Instance?.Save();
            // The wheel keeps its spin count itself and saves it as the game closes.
            DoubleSpinner.Instance?.OnApplicationQuit();
        });
        host.Settings.Save();
        options.Snapshot?.Invoke(minute, dataDir);
    }

    public static double ToDouble(Value v) => v.coreValue * Math.Pow(10, v.coreExponent);

    public void Dispose()
    {
        host.Dispose();
        try
        {
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Plays a whole run and returns its report.</summary>
    public static PacingReport Run(PacingOptions options)
    {
        using var player = new PacingPlayer(options);
        return player.PlayUntil(options.Minutes);
    }
}
