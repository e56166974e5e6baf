/*
 * Ties a parking spot to its car and mirrors that tie on screen through the occupied picture,
 * highlights and recall button. Claim sets the car, while Release and Forget clear it; a racing
 * car stays claimed, so CurrCar and IsTaken hold throughout the race. Code that changes the car
 * must set currCar before IsTaken, because the IsTaken setter picks the picture from currCar. Step
 * draws a parked car back by setting its target position, and RecallCar clears the racing state
 * that keeps Step away from it.
 */
using System.Numerics;
using Lapyard.Game.content;
using Lapyard.Game.economy;
using Lapyard.Game.rewards;
using Lapyard.Game.shell;
using Lapyard.Game.tutorial;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Tweens;
using Lapyard.Platform.UI;

namespace Lapyard.Game.cars;

/// <summary>
/// One parking spot: the car that belongs to it (also while that car races), the hover and
/// merge-target highlights (children 0 and 1), and the recall button shown while its car races.
/// </summary>
public sealed class ParkingSpot : Component, IFrameStep
{
    // Collaborators, found on first use and kept (see Collaborators).
    GameController? gameController;
    GameController? Game => Collaborators.Keep(ref gameController, this);
    InformationPopupController? informationPopupController;
    InformationPopupController? Toast => Collaborators.Keep(ref informationPopupController, this);
    RaceController? raceController;
    RaceController? Race => Collaborators.Keep(ref raceController, this);

    /// <summary>
    /// These ids must match those of the authored animations. RecallAnimation is also compared in
    /// OnCreated to find the animation whose rewind hides the button.
    /// </summary>
    public const string HoverAnimation = "Hover";
    public const string MergeAnimation = "MergeTarget";
    public const string RecallAnimation = "Recall";
    public const string SignAnimation = "Sign";

    /// <summary>
    /// ParkingController.OnCreated overwrites this with the spot's place in its list, which is what
    /// keeps GetParkingSpotById in step with it.
    /// </summary>
    public int parkingIndex;
    bool isTaken;
    Car? currCar;
    public SpriteRenderer? occupiedSprite;
    public Color hoverColor = new(0.75f, 0.9f, 1f);
    public CanvasGroup? recallCanvas;
    public GameObject? parkingSign;
    /// <summary>
    /// True from ShowRecallCanvas until HideRecallCanvas, even when the spot has no canvas. It
    /// decides whether a press counts and whether a finished rewind may hide the button.
    /// </summary>
    public bool canRecall;

    public int ParkingIndex => parkingIndex;
    public Car? CurrCar => currCar;

    public bool IsTaken
    {
        get => isTaken;
        set
        {
            // The flag is stored even without an occupied picture to update. Setting true while
            // currCar is null leaves the picture as it was; a wrapped car shows its wrapping, so
            // its level picture stays hidden.
            isTaken = value;
            if (occupiedSprite == null) return;
            if (!value) occupiedSprite.Sprite = null;
            else if (currCar != null)
                occupiedSprite.Sprite = currCar.GiftWrappingShowing ? currCar.GiftWrappingSprite : Game?.GetIsoSprite(currCar.CarLevel);
        }
    }

    /// <summary>Where a car stands on this spot: raised by 0.1 and moved 0.1 toward the viewer.</summary>
    public Vector3 RestingPosition => Transform.Position + new Vector3(0, 0.1f, -0.1f);

    /// <summary>
    /// Found by position, so the order of the children matters. A spot with too few children yields
    /// null, and the highlight methods then skip the animation.
    /// </summary>
    GameObject? HoverChild => GameObject.Children.Count > 0 ? GameObject.Children[0] : null;
    GameObject? MergeChild => GameObject.Children.Count > 1 ? GameObject.Children[1] : null;

    protected override void OnCreated()
    {
        HideHoverSprite();
        if (recallCanvas != null)
        {
            var canvas = recallCanvas.GameObject;
            canvas.SetActive(false);
            // A hidden button shrunk to nothing must not take presses meant for the cars around it.
            var animations = new List<TweenAnimation>();
            canvas.GetComponents(animations);
            // The callback reads canRecall when the rewind ends, so a button shown again in the
            // meantime stays active. An OnRewind that is already set is kept.
            foreach (var a in animations)
                if (a.Id == RecallAnimation && a.OnRewind == null) a.OnRewind = () => { if (!canRecall) canvas.SetActive(false); };
        }
    }

    /// <summary>Brings a parked car that was pushed away back to the spot.</summary>
    public void Step()
    {
        // A racing car still belongs to this spot, so without the IsRacing check it would be
        // pulled off the track; a dragged car is likewise left to the player.
        var car = currCar;
        if (car == null || car.IsDestroyed || car.IsDragging || car.IsRacing) return;
        if (Vector3.Distance(car.Transform.Position, Transform.Position) <= 0.05f) return;
        car.targetPos = RestingPosition;
        var scale = Transform.LocalScale;
        if (car.SR != null) car.SR.Transform.LocalScale = new Vector3(scale.X + 0.3f, scale.Y + 0.3f, 1);
    }

    public void Claim(Car _car)
    {
        currCar = _car;
        IsTaken = true;
        HideHoverSprite();

        var scale = Transform.LocalScale;
        // ParkingSpotsGrid gives spots a scale of 0.75 when their row is full and 1 otherwise. The
        // comparison is exact, so any other scale takes the 0.105 height.
        bool fullRow = scale == new Vector3(0.75f, 0.75f, 0.75f);
        if (_car.SR != null)
        {
            var pic = _car.SR.Transform;
            pic.LocalPosition = new Vector3(pic.LocalPosition.X, fullRow ? 0.07f : 0.105f, pic.LocalPosition.Z);
            // The picture is kept 0.3 larger than the spot's scale, as in Step: 0.75 gives 1.05
            // and 1 gives 1.3.
            World.Tweens.Scale(pic.GameObject, new Vector3(scale.X + 0.3f, scale.Y + 0.3f, 1f), 0.125f);
        }
        // Later rows draw over earlier ones. A spot in the row with sibling index 2 gives its car
        // order 7 and the occupied picture 6, just beneath it.
        int order = (GameObject.Parent?.SiblingIndex ?? 0) + 5;
        _car.SetDrawOrder(order);
        if (occupiedSprite != null) occupiedSprite.Order = order - 1;
    }

    public void Release(Car? _car)
    {
        // With no car given nothing changes, and the spot stays taken if it was.
        if (_car == null) return;
        currCar = null;
        IsTaken = false;
        _car.CurrParkingSpot = null;
        HideHoverSprite();
    }

    /// <summary>Shows the wrapping picture under a wrapped car.</summary>
    public void ShowGiftWrappingPicture(Car car)
    {
        if (occupiedSprite != null) occupiedSprite.Sprite = car.GiftWrappingSprite;
    }

    /// <summary>Forgets the car without touching it (the sale of a car frees the spot this way).</summary>
    internal void Forget()
    {
        currCar = null;
        IsTaken = false;
    }

    public void ShowHoverSprite()
    {
        if (HoverChild is { } h) World.Tweens.PlayForward(h, HoverAnimation);
        // A car being dragged keeps its colour. HideHoverSprite has no such check, so a car tinted
        // before it was picked up still returns to white.
        if (currCar is { IsDragging: false, SR: { } sr }) sr.Color = hoverColor;
    }

    public void HideHoverSprite()
    {
        if (HoverChild is { } h) World.Tweens.PlayBackwards(h, HoverAnimation);
        if (currCar is { SR: { } sr }) sr.Color = Color.White;
    }

    public void ShowMergeHighlight()
    {
        if (MergeChild is { } m) World.Tweens.PlayForward(m, MergeAnimation);
    }

    public void HideMergeHighlight()
    {
        if (MergeChild is { } m) World.Tweens.PlayBackwards(m, MergeAnimation);
    }

    public void ShowRecallCanvas()
    {
        canRecall = true;
        if (recallCanvas == null) return;
        recallCanvas.GameObject.SetActive(true);
        World.Tweens.PlayForward(recallCanvas.GameObject, RecallAnimation);
    }

    public void HideRecallCanvas()
    {
        canRecall = false;
        if (recallCanvas == null) return;
        // A result of 0 is taken to mean that no animation ran, so no rewind callback would follow
        // and the button has to be hidden here.
        if (World.Tweens.PlayBackwards(recallCanvas.GameObject, RecallAnimation) == 0) recallCanvas.GameObject.SetActive(false);
    }

    /// <summary>The recall button: the car leaves the track and glides back here.</summary>
    public void RecallCar()
    {
        if (!canRecall) return;
        // During the tutorial a recall is accepted only in its Recall stage; otherwise the player
        // gets a notice and the button stays.
        if (TutorialController.IsActive && TutorialController.TutStage != TutorialController.TutorialStage.Recall)
        {
            Toast?.ShowNotification("Wait for the car to finish");
            return;
        }
        HideRecallCanvas();
        if (currCar == null) return;
        // The car keeps its spot throughout. Once IsRacing is false, Step stops skipping the car
        // and sets its target back to RestingPosition.
        currCar.IsRacing = false;
        currCar.KeptHomeByPlayer = true;
        currCar.CurrRacePoint = 0;
        Race?.RemoveRacer(currCar);
        currCar.StopRaceMovements();
    }

    public void HighlightCurrentCar()
    {
        if (currCar != null) World.Tweens.Restart(currCar.GameObject, "Highlight");
    }

    /// <summary>Points the player at a newly unlocked spot.</summary>
    public void PlayUnlockHighlight()
    {
        World.Tweens.Restart(GameObject, "HighlightAfterLevelup");
        if (parkingSign != null)
        {
            // The sign is activated before its animation is played; a spot without a sign plays
            // only its own highlight.
            parkingSign.SetActive(true);
            World.Tweens.PlayForward(parkingSign, SignAnimation);
        }
    }
}
