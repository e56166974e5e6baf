using Lapyard.Game.cars;
using Lapyard.Game.content;
using Lapyard.Game.economy;
using Lapyard.Game.shell;
using Lapyard.Game.tutorial;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Input;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;

namespace Lapyard.Game.comfort;

/// <summary>The rungs of the automation ladder, in the order they unlock.</summary>
public enum AutomationRung { BuyMax = 0, AutoMerge = 1, AutoRace = 2 }

/// <summary>
/// The automation ladder, unlocked by the player level and switched in the settings: holding B (or
/// the Buy button) buys a car a frame while money and spots allow; every few seconds the lowest pair of
/// equal cars merges (a racing one is called home for it); a free place on the track takes the best
/// parked car that has no twin to wait for and that the player did not call home. Each acts
/// only through what a player's press or drop does (the Buy button, a car released over a spot or
/// over START), so prices, refusals, experience, unlocks and challenge reports are the same. P pauses
/// all of it; the small label on the top bar says what runs.
/// </summary>
public sealed class AutomationController : Component, IFrameStep
{
    public const string PausedKey = "AutomationPaused";
    public static readonly string[] Keys = ["AutoBuyMax", "AutoMerge", "AutoRace"];
    public static readonly int[] UnlockLevels = [5, 8, 10];
    public static readonly string[] Names = ["BUY MAX", "AUTO-MERGE", "AUTO-RACE"];

    public float holdDelay = 0.4f;
    public float mergeInterval = 3f;
    public float raceInterval = 0.5f;
    public Text? indicator;

    float held;
    float mergeTimer;
    float raceTimer;
    string shown = "";

    public static AutomationController? Instance => GameWorld.Current.Instances.Get<AutomationController>();

    // Collaborators, found on first use and kept (see Collaborators).
    GameController? gameController;
    GameController? Game => Collaborators.Keep(ref gameController, this);
    ParkingController? parkingController;
    ParkingController? Lot => Collaborators.Keep(ref parkingController, this);
    RaceController? raceController;
    RaceController? Race => Collaborators.Keep(ref raceController, this);
    InformationPopupController? informationPopupController;
    InformationPopupController? Toast => Collaborators.Keep(ref informationPopupController, this);

    protected override void OnCreated() => World.Instances.ClaimFirst(this);

    protected override void OnStarted()
    {
        shown = "-";
        RefreshIndicator();
    }

    public bool Paused => World.Services.Settings.GetInt(PausedKey, 0) == 1;

    public static bool IsUnlocked(AutomationRung rung) =>
        Collaborators.Require<GameController>(nameof(AutomationController)) is { } game && game.CurrLevel >= UnlockLevels[(int)rung];

    public bool IsEnabled(AutomationRung rung) => World.Services.Settings.GetInt(Keys[(int)rung], 0) == 1;

    /// <summary>Switched on, unlocked and not paused.</summary>
    public bool IsRunning(AutomationRung rung) => !Paused && IsEnabled(rung) && IsUnlocked(rung);

    public void SetEnabled(AutomationRung rung, bool on)
    {
        World.Services.Settings.SetInt(Keys[(int)rung], on ? 1 : 0);
        World.Services.Settings.Save();
        RefreshIndicator();
    }

    public void SetPaused(bool paused)
    {
        World.Services.Settings.SetInt(PausedKey, paused ? 1 : 0);
        World.Services.Settings.Save();
        RefreshIndicator();
    }

    /// <summary>
    /// P pauses or resumes automation and says so in a toast; before any of it is unlocked it changes
    /// nothing and says when it unlocks, so no setting changes where the player cannot see it.
    /// </summary>
    void PressedPauseKey()
    {
        var toast = Toast;
        var text = World.Services.Localization;
        if (!IsUnlocked(AutomationRung.BuyMax))
        {
            toast?.ShowNotification(Localized.Format(text, LockedFormat, UnlockLevels[0]));
            return;
        }
        SetPaused(!Paused);
        toast?.ShowNotification(Paused ? "Automation paused (P)" : "Automation runs (P)");
    }

    public const string LockedFormat = "Automation unlocks at level {0}";

    public void Step()
    {
        if (World.Keyboard.WasPressed(Key.P)) PressedPauseKey();
        RefreshIndicator();
        float dt = World.Time.DeltaTime;
        if (Paused || Game is not { } game || game.UIIsOpen || TutorialController.IsActive)
        {
            held = 0;
            return;
        }
        BuyMax(game, dt);
        mergeTimer += dt;
        if (mergeTimer >= mergeInterval)
        {
            mergeTimer = 0;
            if (IsRunning(AutomationRung.AutoMerge)) MergeLowestPair();
        }
        raceTimer += dt;
        if (raceTimer >= raceInterval)
        {
            raceTimer = 0;
            if (IsRunning(AutomationRung.AutoRace)) RaceBestCar();
        }
    }

    void BuyMax(GameController game, float dt)
    {
        var buy = game.buyButton;
        bool holding = World.Keyboard.IsDown(Key.B) || World.Pads.IsDown(PadButton.X) || buy is { IsPressed: true, IsPointerInside: true };
        held = holding ? held + dt : 0;
        if (held < holdDelay || !IsRunning(AutomationRung.BuyMax) || buy == null) return;
        // One a frame while money and a free spot allow; past that the hold waits rather than repeat a refusal.
        if (buy.IsInteractable() && Lot?.GetFirstAvailableSpot() != null) buy.Press();
    }

    /// <summary>Cars a player could pick up now: parked, unwrapped, not racing, merging or held.</summary>
    List<Car> ParkedCars()
    {
        var cars = new List<Car>();
        if (Lot is not { } lot) return cars;
        foreach (var spot in lot.parkingSpots)
        {
            if (!spot.GameObject.ActiveInHierarchy || spot.CurrCar is not { IsDestroyed: false } car) continue;
            if (car.IsRacing || car.IsMerging || car.IsDragging || !car.CanDrag || car.GiftWrappingShowing || car.CurrParkingSpot != spot) continue;
            cars.Add(car);
        }
        return cars;
    }

    /// <summary>Unwrapped cars on the lot that could still merge: racing or parked, below the top level.</summary>
    List<Car> MergeableCars()
    {
        var cars = new List<Car>();
        if (Lot is not { } lot || Game is not { } game) return cars;
        int top = game.CarLevelCount - 1;
        foreach (var spot in lot.parkingSpots)
        {
            if (!spot.GameObject.ActiveInHierarchy || spot.CurrCar is not { IsDestroyed: false } car || car.CurrParkingSpot != spot) continue;
            if (car.IsMerging || car.GiftWrappingShowing || car.CarLevel >= top) continue;
            cars.Add(car);
        }
        return cars;
    }

    /// <summary>Whether another car of its level stands on the lot or races: the two belong together.</summary>
    static bool HasTwin(Car car, List<Car> mergeable) => mergeable.Any(o => o != car && o.CarLevel == car.CarLevel);

    /// <summary>
    /// Merges the lowest pair of equal cars as a careful player would: two parked ones are dropped
    /// one onto the other; a racing one is called home first (the merge follows on a later look,
    /// once both stand on the lot).
    /// </summary>
    public bool MergeLowestPair()
    {
        if (Lot is not { } lot) return false;
        var parked = ParkedCars();
        var race = Race;
        foreach (var level in MergeableCars().GroupBy(c => c.CarLevel).Where(g => g.Count() >= 2).OrderBy(g => g.Key))
        {
            var home = parked.Where(c => c.CarLevel == level.Key).Take(2).ToList();
            if (home.Count == 2 && lot.CheckIfMergeable(home[1].CurrParkingSpot!, home[0]))
            {
                home[0].DropOnSpotAsPlayer(home[1].CurrParkingSpot!);
                return true;
            }
            // Called home only while lapping: a car still on its way in from START cannot be recalled yet.
            var racers = level.Where(c => c.IsRacing && race != null && race.CheckIfActiveRacer(c) && c.CurrParkingSpot!.canRecall)
                .Take(2 - home.Count).ToList();
            if (racers.Count == 0) continue;
            foreach (var racer in racers) racer.CurrParkingSpot!.RecallCar();
            // The automation's own recall is not the player's: it leaves the car free for the track should the merge fall through.
            foreach (var racer in racers) racer.KeptHomeByPlayer = false;
            return racers.Any(r => !r.IsRacing);
        }
        return false;
    }

    /// <summary>
    /// Sends the best parked car to START when the track has a free place: never one the player
    /// called home, nor one with a twin on the lot or the track (it waits for its merge).
    /// </summary>
    public bool RaceBestCar()
    {
        if (Race is not { } race || race.CurrCarsOnTrack >= race.MaxCarsOnTrack) return false;
        var mergeable = MergeableCars();
        var best = ParkedCars().Where(c => !c.KeptHomeByPlayer && !HasTwin(c, mergeable))
            .OrderByDescending(c => c.CarLevel).FirstOrDefault();
        if (best == null) return false;
        best.DropOnStartAsPlayer();
        return best.IsRacing;
    }

    int shownRunning = -1;
    bool shownPaused;
    string? shownLanguage;

    // Apart from the check above, which runs every frame, so that only a change makes the closures.
    string RunningText(int running) =>
        Localized.Format(World.Services.Localization, "AUTO {0}", string.Join(" ", Enumerable.Range(0, 3).Where(i => (running & (1 << i)) != 0)
            .Select(i => World.Services.Localization.Translate(((AutomationRung)i) switch
            {
                AutomationRung.BuyMax => "BUY",
                AutomationRung.AutoMerge => "MERGE",
                _ => "RACE",
            }))));

    void RefreshIndicator()
    {
        if (indicator == null) return;
        // Built again only when what runs, the pause or the language changed: this runs every frame.
        int running = 0;
        for (int i = 0; i < 3; i++)
            if (IsEnabled((AutomationRung)i) && IsUnlocked((AutomationRung)i)) running |= 1 << i;
        var language = World.Services.Localization.CurrentCode;
        if (running == shownRunning && Paused == shownPaused && language == shownLanguage) return;
        shownRunning = running;
        shownPaused = Paused;
        shownLanguage = language;
        string text;
        if (running == 0) text = "";
        else if (Paused) text = World.Services.Localization.Translate("AUTO PAUSED (P)");
        else text = RunningText(running);
        if (text == shown) return;
        shown = text;
        indicator.Value = text;
        // The label sits on its own pill; both show only while something is switched on.
        (indicator.GameObject.Parent ?? indicator.GameObject).SetActive(text.Length > 0);
    }
}
