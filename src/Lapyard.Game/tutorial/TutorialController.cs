using System.Numerics;
using Lapyard.Game.cars;
using Lapyard.Game.content;
using Lapyard.Game.economy;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;
using Lapyard.Platform.UI;

namespace Lapyard.Game.tutorial;

/// <summary>
/// The first-run tutorial on the first map: buy a second car, merge two cars, send a car racing and
/// call it back, each step with its animated hint, advancing by itself. Other controllers read
/// <see cref="TutStage"/> while the tutorial object is active and refuse what does not belong to
/// the step. Once finished (or skipped on another map) it never runs again.
/// </summary>
public sealed class TutorialController : Component, IFrameStep
{
    public enum TutorialStage { Buy = 0, Merge = 1, Race = 2, Recall = 3, Free = 4 }

    public const string BuyAnimation = "ShowBuy";
    public const string MergeAnimation = "ShowMerge";
    public const string RaceAnimation = "ShowRace";
    public const string RecallAnimation = "ShowRecall";

    public TutorialStage tutStage = TutorialStage.Buy;
    public GameObject? buyTutorial;
    public GameObject? mergeTutorial;
    public GameObject? raceTutorial;
    public GameObject? recallTutorial;
    public bool shownRace = true;
    public bool shownRecall;
    public string TutorialSceneName = "Main";
    /// <summary>A racing car has crossed the finish line since the race step began.</summary>
    bool lapDriven;

    public static TutorialController? Instance => GameWorld.Current.Instances.Get<TutorialController>();

    // Collaborators, found on first use and kept (see Collaborators).
    GameController? gameController;
    GameController? Game => Collaborators.Keep(ref gameController, this);
    RaceController? raceController;
    RaceController? Race => Collaborators.Keep(ref raceController, this);
    ParkingController? parkingController;
    ParkingController? Lot => Collaborators.Keep(ref parkingController, this);

    /// <summary>The tutorial object exists and is active.</summary>
    public static bool IsActive => Instance is { GameObject.ActiveInHierarchy: true };

    /// <summary>The current step; <see cref="TutorialStage.Free"/> without a tutorial.</summary>
    public static TutorialStage TutStage => Instance?.tutStage ?? TutorialStage.Free;

    protected override void OnCreated()
    {
        World.Instances.ClaimFirst(this);
        // Hints stay off until their own step shows them; one that was not assigned is skipped.
        foreach (var hint in Hints) hint?.SetActive(false);
    }

    protected override void OnStarted()
    {
        var game = Game;
        if (game == null)
        {
            World.Log.Error("Tutorial: the map has no game controller; the tutorial is switched off.");
            DeactivateTutorial();
            return;
        }
        if (game.WatchedTutorial == 0 && GameObject.Scene?.Name == TutorialSceneName) ShowBuyTutorial();
        else DeactivateTutorial();
    }

    // ---- per frame --------------------------------------------------------------------------

    public void Step()
    {
        var game = Game;
        var race = Race;
        if (game == null || race == null) return;
        switch (tutStage)
        {
            case TutorialStage.Buy:
                if (game.CarsOwned >= 2)
                {
                    Hide(buyTutorial, BuyAnimation);
                    ShowMergeTutorial();
                }
                break;
            case TutorialStage.Merge:
                if (game.buyButton is { GameObject.ActiveSelf: true } buy) buy.GameObject.SetActive(false);
                if (game.CheckCarUnlocked(1))
                {
                    Hide(mergeTutorial, MergeAnimation);
                    tutStage = TutorialStage.Race;
                    lapDriven = false;
                    if (Lot?.GetFirstSpotWithCar() is { } spot)
                    {
                        PlaceOn(raceTutorial, spot.Transform.Position);
                        // The pointer shows the way from the car to the START pad.
                        if (raceTutorial?.GetComponent<TutorialHint>() is { } hint)
                            hint.slideTo = ScreenOf(game.StartObject.Transform.Position) - ScreenOf(spot.Transform.Position);
                    }
                    Show(raceTutorial, RaceAnimation);
                }
                break;
            case TutorialStage.Race:
                if (race.CurrCarsOnTrack > 0 && shownRace) HideRaceTutorial();
                // Only a lap ends the step: other money arriving (a wheel prize, a reward) is not the car's.
                if (lapDriven && !shownRecall)
                {
                    shownRecall = true;
                    tutStage = TutorialStage.Recall;
                    if (race.GetFirstActiveRacer()?.CurrParkingSpot is { } spot) PlaceOn(recallTutorial, spot.Transform.Position);
                    Show(recallTutorial, RecallAnimation);
                }
                break;
            case TutorialStage.Recall:
                if (race.CurrCarsOnTrack == 0 && shownRecall)
                {
                    game.buyButton?.GameObject.SetActive(true);
                    shownRecall = false;
                    Hide(recallTutorial, RecallAnimation);
                    game.WatchedTutorial = 1;
                    Invoke(nameof(DeactivateTutorial), 0.5f, DeactivateTutorial);
                }
                break;
        }
    }

    /// <summary>A racing car crossed the finish line and was paid its lap.</summary>
    public void RacerCompletedLap()
    {
        if (tutStage == TutorialStage.Race) lapDriven = true;
    }

    // ---- scene-callable steps ---------------------------------------------------------------

    public void ShowBuyTutorial()
    {
        tutStage = TutorialStage.Buy;
        Show(buyTutorial, BuyAnimation);
    }

    public void ShowMergeTutorial()
    {
        tutStage = TutorialStage.Merge;
        var lot = Lot;
        // The hint drags from the second spot onto the first (the step takes the merge either way round).
        if (lot?.GetParkingSpotById(1) is { } from && lot.GetParkingSpotById(0) is { } to && mergeTutorial != null)
        {
            PlaceOn(mergeTutorial, from.Transform.Position);
            if (mergeTutorial.GetComponent<TutorialHint>() is { } hint) hint.slideTo = ScreenOf(to.Transform.Position) - ScreenOf(from.Transform.Position);
        }
        Show(mergeTutorial, MergeAnimation);
    }

    public void RestartMergeTutorial()
    {
        if (mergeTutorial != null) World.Tweens.Restart(mergeTutorial, MergeAnimation);
    }

    public void RestartRaceTutorial()
    {
        if (raceTutorial != null) World.Tweens.Restart(raceTutorial, RaceAnimation);
    }

    public void HideRaceTutorial()
    {
        shownRace = false;
        Hide(raceTutorial, RaceAnimation);
    }

    public void DeactivateTutorial()
    {
        tutStage = TutorialStage.Free;
        GameObject.SetActive(false);
        if (Game is { } game) game.WatchedTutorial = 1;
    }

    // ---- helpers ----------------------------------------------------------------------------

    IEnumerable<GameObject?> Hints => [buyTutorial, mergeTutorial, raceTutorial, recallTutorial];

    void Show(GameObject? hint, string animation)
    {
        if (hint == null) return;
        hint.SetActive(true);
        World.Tweens.PlayForward(hint, animation);
        hint.GetComponent<TutorialHint>()?.Play();
    }

    void Hide(GameObject? hint, string animation)
    {
        // A hint that is missing or already off is left alone, so its closing animation is not
        // started for nothing.
        if (hint is not { ActiveSelf: true }) return;
        // When PlayBackwards returns 0 the hint is switched off here; otherwise it is still active
        // when this method returns, so that the animation can be seen.
        if (World.Tweens.PlayBackwards(hint, animation) == 0) hint.SetActive(false);
    }

    /// <summary>
    /// Without a main camera every point maps to zero, which also makes the slide offsets zero.
    /// </summary>
    Vector2 ScreenOf(Vector3 world) => World.MainCamera?.WorldToScreen(world) ?? Vector2.Zero;

    void PlaceOn(GameObject? hint, Vector3 world)
    {
        if (hint?.GetComponent<RectTransform>() is not { } rt) return;
        var at = ScreenOf(world);
        rt.AnchoredPosition = at;
        hint.GetComponent<TutorialHint>()?.PlaceLabel(at, new Vector2(TutorialHint.ScreenWidth / 2, BelowTheLot()));
    }

    /// <summary>
    /// The line of text of a hint on the lot stands under its lowest open row, where it covers
    /// neither the spots, the START pad nor the track the hint asks the player to use.
    /// </summary>
    float BelowTheLot()
    {
        float bottom = 0;
        if (Lot is { } lot)
            foreach (var spot in lot.parkingSpots)
                if (spot.GameObject.ActiveInHierarchy)
                    bottom = Math.Max(bottom, ScreenOf(spot.Transform.Position - new Vector3(0, SpotHalfHeight, 0)).Y);
        return bottom + LabelGap;
    }

    const float SpotHalfHeight = 0.7f, LabelGap = 90f;
}
