using Lapyard.Game.cars;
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
/// the Buy button) buys a car a frame while money and spots allow; every few seconds two parked cars
/// of the lowest equal level merge; a free place on the track takes the best parked car. Each acts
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

    protected override void OnCreated() => World.Instances.ClaimFirst(this);

    protected override void OnStarted()
    {
        shown = "-";
        RefreshIndicator();
    }

    public bool Paused => World.Services.Settings.GetInt(PausedKey, 0) == 1;

    public static bool IsUnlocked(AutomationRung rung) =>
        GameController.Instance is { } game && game.CurrLevel >= UnlockLevels[(int)rung];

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
        var toast = Lapyard.Game.shell.InformationPopupController.Instance;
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
        if (Paused || GameController.Instance is not { } game || game.UIIsOpen || TutorialController.IsActive)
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
        if (buy.IsInteractable() && ParkingController.Instance?.GetFirstAvailableSpot() != null) buy.Press();
    }

    /// <summary>Cars a player could pick up now: parked, unwrapped, not racing, merging or held.</summary>
    static List<Car> ParkedCars()
    {
        var cars = new List<Car>();
        if (ParkingController.Instance is not { } lot) return cars;
        foreach (var spot in lot.parkingSpots)
        {
            if (!spot.GameObject.ActiveInHierarchy || spot.CurrCar is not { IsDestroyed: false } car) continue;
            if (car.IsRacing || car.IsMerging || car.IsDragging || !car.CanDrag || car.GiftWrappingShowing || car.CurrParkingSpot != spot) continue;
            cars.Add(car);
        }
        return cars;
    }

    /// <summary>Drops one car of the lowest level that has a pair onto the other, as a drag would.</summary>
    public bool MergeLowestPair()
    {
        var lot = ParkingController.Instance;
        if (lot == null) return false;
        var pair = ParkedCars()
            .GroupBy(c => c.CarLevel)
            .OrderBy(g => g.Key)
            .Select(g => g.Take(2).ToList())
            .FirstOrDefault(p => p.Count == 2 && lot.CheckIfMergeable(p[1].CurrParkingSpot!, p[0]));
        if (pair == null) return false;
        pair[0].DropOnSpotAsPlayer(pair[1].CurrParkingSpot!);
        return true;
    }

    /// <summary>Sends the best parked car to START when the track has a free place.</summary>
    public bool RaceBestCar()
    {
        if (RaceController.Instance is not { } race || race.CurrCarsOnTrack >= race.MaxCarsOnTrack) return false;
        var parked = ParkedCars();
        // With auto-merge running, a car that has a partner waits for its merge rather than leave for the track.
        if (IsRunning(AutomationRung.AutoMerge) && ParkingController.Instance is { } lot)
            parked = parked.Where(c => !parked.Any(o => o != c && o.CarLevel == c.CarLevel && lot.CheckIfMergeable(o.CurrParkingSpot!, c))).ToList();
        var best = parked.OrderByDescending(c => c.CarLevel).FirstOrDefault();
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
