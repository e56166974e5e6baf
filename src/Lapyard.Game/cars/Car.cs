using System.Collections;
using System.Numerics;
using DailyChallenges;
using Lapyard.Game.content;
using Lapyard.Game.economy;
using Lapyard.Game.persistence;
using DataController = Lapyard.Game.persistence.DataController;
using Lapyard.Game.presentation;
using Lapyard.Game.rewards;
using Lapyard.Game.shell;
using Lapyard.Game.stats;
using Lapyard.Game.tutorial;
using Lapyard.Platform.Input;
using Lapyard.Platform.Physics;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;
using Lapyard.Platform.Timing;
using Lapyard.Platform.Tweens;

namespace Lapyard.Game.cars;

/// <summary>
/// One car of the map. Parked, it glides to its spot and can be dragged: onto a free spot (move),
/// onto a car of another level (swap), onto a car of its own level (merge into the next level),
/// onto the Sell button (sell) or onto the START pad (race). A free car arrives gift-wrapped and
/// opens by itself or when tapped. The racing half is in Car.Racing.cs.
/// </summary>
public sealed partial class Car : Component, IFrameStep, IPointerDownHandler, IPointerDragHandler, IPointerUpHandler, ITriggerHandler
{
    public const string DragLayer = "Drag";
    public const string ParkedLayer = "Foreground";

    /// <summary>
    /// Counted from 0, while the badge shows one more; -1 until a level is first set.
    /// </summary>
    int carLevel = -1;
    ParkingSpot? currParkingSpot;
    /// <summary>
    /// Where a parked car glides to. Code that changes the spot must set this as well, or the car
    /// returns to its old place.
    /// </summary>
    public Vector3 targetPos;
    Vector3 currDragPos;
    /// <summary>
    /// The drop target touched last during the drag; null when the car is over none.
    /// </summary>
    GameObject? currCollisionObject;
    bool isDragging;
    /// <summary>
    /// Lets the free spots be marked once per drag, though drag events keep coming.
    /// </summary>
    bool validPlacesShown;
    bool isMerging;
    bool canDrag = true;
    /// <summary>
    /// While true, the next level set after loading skips the merge particles; that set then clears
    /// it.
    /// </summary>
    public bool shopBought = true;
    public bool giftWrapped;
    public bool isGiftBox = true;
    /// <summary>
    /// The opening has begun, by a tap or by itself. Other opening routines that find it set give
    /// up.
    /// </summary>
    bool pressedGiftBox;
    /// <summary>
    /// Makes OpenGift skip its random wait, as the player has asked for the opening.
    /// </summary>
    bool detonateFromClick;
    bool firstStep = true;

    // Authored parts.
    public SpriteRenderer? SR;
    public SpriteRenderer? giftWrapping;
    public GameObject? giftAnim;
    public string giftSprite = "gift";
    public string crateSprite = "crate";
    public ParticleEmitter? mergeParticles;
    public ParticleEmitter? confettiParticles;
    public ParticleEmitter? boxParticles;
    public GameObject? experienceParticleTemplate;
    /// <summary>The level number shown on a parked car.</summary>
    public GameObject? levelBadge;
    public Text? levelBadgeText;

    // A merge or a sale in progress, so a save can finish it at once.
    Car? mergePartner;
    /// <summary>
    /// Set on the car that stays, not on the dragged one, which is how the two are told apart when
    /// a merge is finished early.
    /// </summary>
    ParkingSpot? mergeSpot;
    bool selling;
    Tween? shrinkTween;

    public int CarLevel
    {
        get => carLevel;
        set
        {
            int top = (game?.CarLevelCount ?? 1) - 1;
            carLevel = Math.Clamp(value, 0, Math.Max(0, top));
            if (levelBadgeText != null) levelBadgeText.Value = (carLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (game != null)
            {
                if (SR != null) SR.Sprite = isRacing ? game.GetTopSprite(carLevel) : game.GetIsoSprite(carLevel);
                // Both are set together so that the new lap time does not look like a running
                // boost.
                prevSpeed = currSpeed = game.GetCarSpeedByLevel(carLevel);
            }
            // Levels set while a save is loading stay silent, without the merge animation or
            // particles.
            if (DataController.DoneLoadingNow)
            {
                World.Tweens.Restart(GameObject, "Merge");
                if (!shopBought) mergeParticles?.Play();
                shopBought = false;
            }
        }
    }

    public ParkingSpot? CurrParkingSpot { get => currParkingSpot; set => currParkingSpot = value; }
    public bool CanDrag { get => canDrag; set => canDrag = value; }
    public bool IsDragging => isDragging;
    public bool IsMerging { get => isMerging; set => isMerging = value; }
    /// <summary>
    /// Called home by the player's recall: the automation leaves it parked until the player picks it
    /// up again or it merges, so a car brought back to meet its twin is not sent straight out again.
    /// </summary>
    public bool KeptHomeByPlayer { get; set; }
    public bool GiftWrappingShowing => giftWrapping != null && giftWrapping.Enabled && giftWrapping.GameObject.ActiveSelf;
    public string GiftWrappingSprite => giftWrapping?.Sprite ?? giftSprite;
    public SpriteRenderer? GetCarSprite() => SR;

    // The map's collaborators, found once when the car is made (see Collaborators): a car's level is
    // set, and its picture chosen, before it starts.
    GameController? game;
    ParkingController? lot;
    RaceController? race;
    InformationPopupController? toast;
    ZN_AdController? boosts;

    protected override void OnCreated()
    {
        game = Collaborators.Require<GameController>(this);
        lot = Collaborators.Require<ParkingController>(this);
        race = Collaborators.Require<RaceController>(this);
        toast = Collaborators.Require<InformationPopupController>(this);
        boosts = Collaborators.Require<ZN_AdController>(this);
        if (giftWrapping != null) giftWrapping.GameObject.SetActive(false);
    }

    // ---- per frame --------------------------------------------------------------------------

    public void Step()
    {
        if (firstStep) FirstStep();

        var camera = World.MainCamera;
        if (camera != null) currDragPos = camera.ScreenToWorld(World.Pointer.Position) with { Z = Transform.Position.Z };

        // Covers a share of the remaining way each frame: 15 percent at 0.02 second, and all of it
        // from about 0.13 second up, where the clamp prevents overshooting. Dragging, racing and
        // merging set the position themselves.
        if (!isDragging && !isRacing && !isMerging)
            Transform.Position = Vector3.Lerp(Transform.Position, targetPos, Math.Clamp(World.Time.DeltaTime * 7.5f, 0f, 1f));

        RaceUpkeep();
        ShowLevelBadge(!isRacing && !GiftWrappingShowing && !isMerging);
    }

    void ShowLevelBadge(bool show)
    {
        if (levelBadge != null && levelBadge.ActiveSelf != show) levelBadge.SetActive(show);
    }

    void FirstStep()
    {
        firstStep = false;
        if (trail != null)
        {
            trail.Emitting = false;
            trail.Clear();
            var color = game?.GetCarColorByLevel(carLevel) ?? Color.White;
            trail.StartColor = color;
            trail.EndColor = color;
        }
        if (currParkingSpot != null && !isRacing) targetPos = currParkingSpot.RestingPosition;
        prevSpeed = currSpeed;
    }

    public void SetDrawOrder(int order)
    {
        if (SR != null) SR.Order = order;
        // One above the car, so the wrapping covers it in whatever order the car is drawn.
        if (giftWrapping != null) giftWrapping.Order = order + 1;
    }

    void SetLayer(string layer)
    {
        if (SR != null) SR.SortingLayer = layer;
        if (giftWrapping != null) giftWrapping.SortingLayer = layer;
    }

    // ---- pointer: tap, drag, drop -----------------------------------------------------------

    public bool OnPointerDown(PointerEventData e)
    {
        if (game != null && game.UIIsOpen) return true;
        if (GiftWrappingShowing && !pressedGiftBox)
        {
            detonateFromClick = true;
            DetonateGift();
            pressedGiftBox = true;
            DailyChallengeManager.UpdateStat(StatOptions.CrateOpened, 1, 0);
        }
        if (isRacing) TapBoost();
        return true;
    }

    public void OnPointerDrag(PointerEventData e)
    {
        if (game == null) return;
        if (game.UIIsOpen || isRacing || World.Time.TimeScale == 0f || isMerging || !canDrag) return;
        game.PlayerIsDragging = true;
        KeptHomeByPlayer = false;
        PulseStart(true);
        SetLayer(DragLayer);
        if (!validPlacesShown)
        {
            validPlacesShown = true;
            lot?.ShowAvailableSpots(this, carLevel);
        }
        isDragging = true;
        // The pointer is read again here: the frame's step comes after pointer events, so the
        // position it stored is a frame old, and the car would trail the pointer by a frame.
        if (World.MainCamera is { } camera) currDragPos = camera.ScreenToWorld(e.Position) with { Z = Transform.Position.Z };
        Transform.Position = currDragPos;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!isDragging || isRacing || isMerging) return;
        if (game == null) return;
        game.PlayerIsDragging = false;
        var target = currCollisionObject;
        bool tutorial = TutorialController.IsActive;

        if (target == null) World.Services.Sound.Play("sfx_button");
        else if (target.CompareTag("SellButton") && (lot?.GetCarCount() ?? 0) > 1 && !tutorial)
        {
            Sell();
            return;
        }
        else if (target.CompareTag("SellButton"))
        {
            if (currParkingSpot != null) targetPos = currParkingSpot.Transform.Position + new Vector3(0, 0.1f, 0);
            toast?.ShowNotification(tutorial ? "Can't sell cars right now" : "Can't sell your last car");
        }

        EndDrag();

        if (target != null && target.CompareTag("ParkingSpot") && target.GetComponent<ParkingSpot>() is { } spot) HandleSpotDrop(spot);
        else if (target != null && target == game.StartObject && !isRacing)
        {
            if (race is { CanRace: true }) HandleRaceStart(false);
            else
            {
                TrackLimitIndicator.Instance?.TrackLimitReached();
                toast?.ShowNotification("No room on the track");
            }
        }
        currParkingSpot?.HideHoverSprite();
    }

    void EndDrag()
    {
        SetLayer(ParkedLayer);
        isDragging = false;
        validPlacesShown = false;
        PulseStart(false);
        lot?.HideAvailableSpots();
        if (currParkingSpot != null) targetPos = currParkingSpot.Transform.Position + new Vector3(0, 0.1f, 0);
    }

    /// <summary>While a car is dragged the START pad pulses to show where cars go racing.</summary>
    void PulseStart(bool on)
    {
        var start = game?.StartObject;
        if (start == null) return;
        if (on)
        {
            if (World.Tweens.IsTweening(start)) return;
            World.Tweens.ScaleY(start, 1.1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
            if (start.GetComponent<SpriteRenderer>() is { } sr)
            {
                sr.Color = new Color(0.8f, 0.8f, 0.8f);
                World.Tweens.Color(start, Color.White, 0.5f).SetLoops(-1, LoopType.Yoyo);
            }
        }
        else
        {
            World.Tweens.KillTarget(start);
            start.Transform.LocalScale = Vector3.One;
            if (start.GetComponent<SpriteRenderer>() is { } sr) sr.Color = Color.White;
        }
    }

    // ---- overlaps ---------------------------------------------------------------------------

    public void OnTriggerEnter2D(Collider2D other)
    {
        // Crossing the finish pays a lap for a racing car; a parked or dragged one touching it
        // gets nothing.
        if (other.CompareTag("Finish") && isRacing) CompletedLap(other);
        else if (isDragging && other.CompareTag("SellButton")) World.Tweens.PlayForward(other.GameObject, "Highlight");
        // A car released in the frame its overlap began still lands on what it touches.
        OnTriggerStay2D(other);
    }

    public void OnTriggerStay2D(Collider2D other)
    {
        // Repeated while the overlap lasts, so a target already under the car when the drag begins
        // is found as well.
        if (!isDragging || !IsDropTarget(other)) return;
        currCollisionObject = other.GameObject;
        if (other.CompareTag("ParkingSpot")) other.GetComponent<ParkingSpot>()?.ShowHoverSprite();
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (!IsDropTarget(other)) return;
        if (other.CompareTag("ParkingSpot")) other.GetComponent<ParkingSpot>()?.HideHoverSprite();
        if (other.CompareTag("SellButton") && isDragging) World.Tweens.PlayBackwards(other.GameObject, "Highlight");
        // Cleared only if it is still the recorded target. When the car enters spot B before
        // leaving A, B is recorded, and leaving A must not wipe it.
        if (currCollisionObject == other.GameObject) currCollisionObject = null;
    }

    static bool IsDropTarget(Collider2D c) => c.CompareTag("ParkingSpot") || c.CompareTag("SellButton") || c.CompareTag("Start");

    // ---- selling ----------------------------------------------------------------------------

    void Sell()
    {
        // Not null here: OnPointerUp has just checked the tag on this same object.
        var sell = currCollisionObject!;
        World.Tweens.PlayBackwards(sell, "Highlight");
        var spot = currParkingSpot;
        spot?.HideHoverSprite();
        // The spot is given up on both sides before the shrinking starts, so a car being sold no
        // longer holds a place.
        spot?.Forget();
        currParkingSpot = null;
        EndDrag();

        sell.GetComponentInChildren<ParticleEmitter>()?.Play();
        // Set before the tween so that HasPendingActions reports the sale from its first moment.
        selling = true;
        shrinkTween = World.Tweens.Scale(GameObject, Vector3.Zero, 0.05f).OnComplete(CompletedSale);
        World.Services.Sound.Play("sfx_button");
        World.Services.Sound.Play("sfx_finish", delay: 0.25f, volume: 0.75f);
    }

    void CompletedSale()
    {
        if (!selling) return;
        selling = false;
        if (game != null) game.CurrencyToAdd = game.CurrencyToAdd + game.GetShopCarPrice(carLevel) / 2;
        GameObject.Destroy(GameObject);
    }

    // ---- dropping on a spot, swapping, merging ----------------------------------------------

    /// <summary>
    /// A drop the automation makes for the player: exactly what releasing this car, dragged, over
    /// <paramref name="spot"/> does (a move, a swap or a merge, with its sounds, reports and unlocks).
    /// </summary>
    public void DropOnSpotAsPlayer(ParkingSpot spot)
    {
        // Refuses a car the player could not drag or is already holding, so the automation cannot
        // pull it away.
        if (isDragging || isRacing || isMerging || !canDrag) return;
        HandleSpotDrop(spot);
    }

    /// <summary>The automation's drop on START: what releasing this car over the pad does.</summary>
    public void DropOnStartAsPlayer()
    {
        if (isDragging || isRacing || isMerging || !canDrag) return;
        if (race is { CanRace: true }) HandleRaceStart(false);
    }

    void HandleSpotDrop(ParkingSpot spot)
    {
        // The merge step takes a merge either way round (one car dropped onto the other), and nothing else.
        if (TutorialController.IsActive && TutorialController.TutStage == TutorialController.TutorialStage.Merge
            && ParkingController.Instance?.CheckIfMergeable(spot, this) != true)
        {
            toast?.ShowNotification("Please complete the tutorial");
            return;
        }
        World.Services.Sound.Play("sfx_button", pitch: 0.5f + (float)World.Random.NextDouble() * 0.5f);

        if (!spot.IsTaken)
        {
            if (TutorialController.IsActive && TutorialController.TutStage != TutorialController.TutorialStage.Free)
            {
                toast?.ShowNotification("Please complete the tutorial");
                return;
            }
            currParkingSpot?.Release(this);
            spot.Claim(this);
            currParkingSpot = spot;
            targetPos = spot.RestingPosition;
            return;
        }

        if (currParkingSpot != null) targetPos = currParkingSpot.RestingPosition;
        var other = spot.CurrCar;
        if (other == null || other.isRacing || isRacing || other.isMerging || spot == currParkingSpot) return;
        if (lot?.CheckIfMergeable(spot, this) == true)
        {
            currParkingSpot?.Release(this);
            other.Merge(this);
        }
        else other.SwitchSpot(this);
    }

    public void SwitchSpot(Car _carToSwitch)
    {
        var other = _carToSwitch;
        if (isRacing || other.isRacing || isMerging || other.isMerging) return;
        World.Services.Sound.Play("sfx_button");
        // Both spots are read and released before either is claimed, as each claim overwrites a
        // reference the other half still needs.
        var mine = currParkingSpot;
        var theirs = other.currParkingSpot;
        mine?.Release(this);
        theirs?.Release(other);
        if (theirs != null) { theirs.Claim(this); currParkingSpot = theirs; targetPos = theirs.RestingPosition; }
        if (mine != null) { mine.Claim(other); other.currParkingSpot = mine; other.targetPos = mine.RestingPosition; }
        World.Tweens.Restart(GameObject, "SwitchSpot");
        World.Tweens.Restart(other.GameObject, "SwitchSpot");
    }

    /// <summary>Merges <paramref name="_carToMerge"/> (the dragged car) into this one: apart, shake, together, one car of the next level.</summary>
    public void Merge(Car _carToMerge)
    {
        if (isRacing || isMerging) return;
        var other = _carToMerge;
        var spot = currParkingSpot;
        if (spot == null) return;
        // Cleared so that raising the level at the end plays the merge particles.
        shopBought = other.shopBought = false;
        // Stops the glide in Step from pulling against the merge tweens, and blocks drags, swaps
        // and further merges on both cars.
        isMerging = other.isMerging = true;
        SetLayer(DragLayer);
        other.SetLayer(DragLayer);
        var centre = spot.Transform.Position;
        Transform.Position = centre;
        other.Transform.Position = centre;
        mergePartner = other;
        mergeSpot = spot;
        other.mergePartner = this;

        // The whole merge takes half a second: 0.125 apart, 0.25 shaking, 0.125 together. The
        // callbacks hang on the other car's tween alone, so each stage starts once.
        World.Tweens.Move(GameObject, centre - new Vector3(0.75f, 0, 0), 0.125f).SetEase(Ease.OutQuad);
        World.Tweens.Move(other.GameObject, centre + new Vector3(0.75f, 0, 0), 0.125f).SetEase(Ease.OutQuad).OnComplete(MergeShake);
        World.Services.Sound.Play("sfx_merge");
    }

    void MergeShake()
    {
        // No partner means the merge has already been finished early, so the chain stops here.
        if (mergePartner is not { } other) return;
        World.Tweens.ShakePosition(GameObject, 0.25f, 0.1f, 100, 90, true);
        World.Tweens.ShakePosition(other.GameObject, 0.25f, 0.1f, 100, 90, true).OnComplete(MergeTogether);
    }

    void MergeTogether()
    {
        if (mergePartner is not { } other || mergeSpot == null) return;
        var centre = mergeSpot.Transform.Position;
        World.Tweens.Move(GameObject, centre, 0.125f).SetEase(Ease.InQuad);
        World.Tweens.Move(other.GameObject, centre, 0.125f).SetEase(Ease.InQuad).OnComplete(CompletedMerge);
    }

    /// <summary>The end of a merge: the dragged car is gone and this one is a level higher.</summary>
    void CompletedMerge()
    {
        if (mergePartner is not { } other || mergeSpot is not { } spot) return;
        mergePartner = null;
        other.mergePartner = null;
        mergeSpot = null;
        World.Tweens.KillTarget(GameObject);
        World.Tweens.KillTarget(other.GameObject);
        Transform.Position = spot.Transform.Position;

        SetLayer(ParkedLayer);
        other.SetLayer(ParkedLayer);
        other.isMerging = false;
        if (game != null) game.CurrExp += 1;
        VibrationController.Vibrate(VibrationController.VibrationType.Light);
        if (experienceParticleTemplate != null)
        {
            var particle = ObjectPoolManager.FindOrCreate().SpawnObject(experienceParticleTemplate);
            particle.Transform.Position = Transform.Position;
            particle.GetComponent<ExperienceParticles>()?.TakenFromPool();
        }
        GameObject.Destroy(other.GameObject);
        spot.HideHoverSprite();

        int level = carLevel;
        DailyChallengeManager.UpdateStat(StatOptions.CarMergedOfLevel, 1, level + 1);
        DailyChallengeManager.UpdateStat(StatOptions.CarMerged, 1, 0);
        CarLevel = level + 1;
        KeptHomeByPlayer = false;
        DailyChallengeManager.UpdateStat(StatOptions.CarUnlockedOfLevel, 1, level + 2);
        CancelInvoke(nameof(SetMergingToFalse));
        Invoke(nameof(SetMergingToFalse), 0.3f, SetMergingToFalse);
        spot.IsTaken = true;
        game?.UnlockCar(level + 1, true);
    }

    public void SetMergingToFalse() => isMerging = false;

    /// <summary>True while a merge or a sale is still animating; a save waits for it or finishes it first.</summary>
    public bool HasPendingActions => selling || mergePartner != null;

    /// <summary>
    /// Ends a merge or a sale that is still animating, with its end effects, so a save taken at this
    /// instant holds the merged car or the sale's price.
    /// </summary>
    public void FinishPendingActions()
    {
        if (selling)
        {
            // The shrinking is stopped first, then the sale is completed directly: price paid, car
            // destroyed.
            shrinkTween?.Kill();
            CompletedSale();
            return;
        }
        if (mergePartner != null)
        {
            // Either car of the pair can be asked; the one on the spot finishes the merge.
            var keeper = mergeSpot != null ? this : mergePartner;
            keeper.CompletedMerge();
        }
    }

    // ---- gifts and crates -------------------------------------------------------------------

    public void EnableGiftWrapping()
    {
        if (giftWrapping == null) return;
        giftWrapping.Sprite = giftSprite;
        giftWrapping.GameObject.SetActive(true);
        // A dropped crate overrides this, so DropAsCrate has to come after this call.
        isGiftBox = true;
        // The opening is triggered after 5 to 7.5 seconds; OpenGift then adds 0.25 to 2 seconds
        // more unless the player taps.
        Invoke(nameof(DetonateGift), 5f + (float)World.Random.NextDouble() * 2.5f, DetonateGift);
    }

    /// <summary>Takes the wrapping off at once, without the opening's show: the car stands as bought and can be dragged.</summary>
    public void StandUnwrapped()
    {
        CancelInvoke(nameof(DetonateGift));
        giftWrapping?.GameObject.SetActive(false);
        giftWrapped = false;
        pressedGiftBox = false;
        canDrag = true;
        // Setting the spot taken again shows the car's own picture under it.
        if (currParkingSpot != null) currParkingSpot.IsTaken = true;
    }

    /// <summary>A crate opens only when tapped.</summary>
    public void EnableAsCrate()
    {
        if (giftWrapping == null) return;
        giftWrapping.Sprite = crateSprite;
        giftWrapping.GameObject.SetActive(true);
        giftWrapped = true;
        pressedGiftBox = false;
        isGiftBox = false;
        // An unopened crate cannot be dragged; OpenGift allows it again.
        canDrag = false;
        currParkingSpot?.ShowGiftWrappingPicture(this);
    }

    public void DetonateGift()
    {
        if (GiftWrappingShowing) StartRoutine(OpenGift());
    }

    IEnumerator OpenGift()
    {
        while (true)
        {
            while (true)
            {
                if (pressedGiftBox) yield break;
                if (game is not { UIIsOpen: true }) break;
                yield return new WaitSeconds(World.Time.DeltaTime);
            }
            if (detonateFromClick) break;
            yield return new WaitSeconds(0.25 + World.Random.NextDouble() * 1.75);
            // A tap during this wait has opened the gift already; a second opening would play twice.
            if (pressedGiftBox) yield break;
            // A screen that opened during the pause holds the gift until it closes.
            if (game is not { UIIsOpen: true }) break;
        }
        if (giftAnim != null) World.Tweens.Restart(giftAnim, "GiftAnimation");
        pressedGiftBox = true;
        // Every opening counts, tapped or by itself (the challenges hear only the taps).
        GameStatistics.Count(StatKind.CratesOpened);
        yield return new WaitSeconds(1.125);

        VibrationController.Vibrate(VibrationController.VibrationType.Light);
        giftWrapping?.GameObject.SetActive(false);
        giftWrapped = false;
        if (currParkingSpot != null) currParkingSpot.IsTaken = true;
        canDrag = true;
        World.Services.Sound.Play("sfx_open_gift");
        if (isGiftBox)
        {
            mergeParticles?.Play();
            confettiParticles?.Play();
        }
        else boxParticles?.Play();
    }
}
