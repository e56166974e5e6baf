using Lapyard.Game.content;
using Lapyard.Game.cars;
using Lapyard.Game.economy;
using Lapyard.Game.screen;
using Lapyard.Game.shell;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;
using Lapyard.Platform.UI;

using Quorvex.Pellory.Ads;

namespace Lapyard.Game.rewards;

/// <summary>
/// After every fifth purchase (once level 5 is unlocked) the offer to turn the car just bought into
/// the next level for a video. On success the result page shows, the popup closes 2 s later (and
/// the shop with it, if open) and the car rises a level a second after that.
/// </summary>
public sealed class UpgradeCarPopup : Component
{
    public const string Animation = "Unlock";
    public const string CompleteAnimation = "UpgradeComplete";
    public const string HighlightAnimation = "HighlightAfterUpgradeAd";

    int? purchasesConsidered;

    /// <summary>
    /// The purchase count already considered for an offer. Until it is first asked for or set, it is
    /// the game controller's count, so the purchases a loaded save brings are no occasion for an
    /// offer; the controller is built after this popup, so it is looked up on that first use.
    /// </summary>
    public int prevPurchased
    {
        get => purchasesConsidered ??= Game?.CarsPurchased ?? 0;
        set => purchasesConsidered = value;
    }
    int upgradesShown;
    bool watchedAd;
    Car? carToUpgrade;
    /// <summary>
    /// False only from a paid video until the next HideUpgradeCar, which then closes the shop as
    /// well.
    /// </summary>
    bool closed = true;
    bool isActive;
    // The car the offer was made for, so a video that ends after it was sold, merged or sent racing upgrades nothing.
    Car? offeredCar;
    /// <summary>
    /// Kept with offeredCar, because the same car at another level no longer counts as the one
    /// offered; -1 when the spot held no car.
    /// </summary>
    int offeredLevel;

    public GameObject? popup;
    public Image? currentCar, upgradedCar, currentUpgradeCar, currentUpgradedCar;
    public GameObject? upgrade, upgradeComplete, rewardVidBtn;
    public ParticleEmitter? upgradeCompleteParticles;

    ScreenLayer? layer;

    /// <summary>The offer's layer: modal, hides the settings menu.</summary>
    public ScreenLayer Layer => layer ??= new ScreenLayer("upgrade offer", popup ?? GameObject, LayerEffects.Modal | LayerEffects.HidesMenu);

    public static UpgradeCarPopup? Instance => GameWorld.Current.Instances.Get<UpgradeCarPopup>();

    // Collaborators, found on first use and kept (see Collaborators).
    GameController? gameController;
    GameController? Game => Collaborators.Keep(ref gameController, this);
    ParkingController? parkingController;
    ParkingController? Lot => Collaborators.Keep(ref parkingController, this);
    Ad? adService;
    Ad? AdService => Collaborators.Keep(ref adService, this);
    ZN_AdController? boostController;
    ZN_AdController? Boosts => Collaborators.Keep(ref boostController, this);
    InformationPopupController? informationPopupController;
    InformationPopupController? Toast => Collaborators.Keep(ref informationPopupController, this);
    ShopPopupController? shopPopupController;
    ShopPopupController? Shop => Collaborators.Keep(ref shopPopupController, this);

    public int UpgradesShown { get => upgradesShown; set => upgradesShown = value; }
    public bool IsActive => isActive;
    public Car? CarToUpgrade => carToUpgrade;

    protected override void OnCreated()
    {
        World.Instances.ClaimFirst(this);
        (popup ?? GameObject).SetActive(false);
    }

    public void ShowUpgradeCar(string isoSprite)
    {
        World.Log.Debug("Upgrade offer for " + isoSprite);
        var game = Game;
        if (game == null) return;
        ScreenLayers.For(this)?.Show(Layer);
        World.Services.Sound.Play("sfx_open_gift");
        upgradeComplete?.SetActive(false);
        upgrade?.SetActive(true);
        rewardVidBtn?.SetActive(true);
        isActive = true;
        var root = popup ?? GameObject;
        root.SetActive(true);
        World.Tweens.PlayForward(root, Animation);

        int next = Math.Clamp(game.LastCarLevelPurchased + 1, 0, Math.Max(0, game.CarLevelCount - 1));
        SetSprite(currentCar, isoSprite);
        SetSprite(currentUpgradeCar, isoSprite);
        SetSprite(upgradedCar, game.GetIsoSprite(next));
        SetSprite(currentUpgradedCar, game.GetIsoSprite(next));

        offeredCar = Lot?.GetParkingSpotById(game.LastParkingSpotId)?.CurrCar;
        offeredLevel = offeredCar?.CarLevel ?? -1;
    }

    static void SetSprite(Image? image, string sprite)
    {
        if (image != null) image.Sprite = sprite;
    }

    public void WatchAdToUpgrade()
    {
        if (AdService?.RewardAdIsAvailable() == true)
        {
            rewardVidBtn?.SetActive(false);
            Boosts?.ShowUpgradeCarVideo(CompletedAd);
            return;
        }
        Toast?.ShowNotification("Sorry, Ad is not available");
        rewardVidBtn?.SetActive(false);
    }

    public void CompletedAd()
    {
        if (IsDestroyed) return;
        // The upgrade belongs to the car the offer was made for, wherever the last car landed since.
        var car = offeredCar;
        if (!StillOffered(car))
        {
            World.Log.Warning("Upgrade skipped: the car offered was sold, merged or sent racing during the video");
            watchedAd = false;
            carToUpgrade = null;
            HideUpgradeCar();
            return;
        }
        carToUpgrade = car!;
        carToUpgrade.CanDrag = false;

        upgradeComplete?.SetActive(true);
        if (upgradeComplete != null) World.Tweens.Restart(upgradeComplete, CompleteAnimation);
        upgrade?.SetActive(false);
        upgradeCompleteParticles?.Play();
        World.Services.Sound.Play("sfx_open_gift", delay: 1.1f, volume: 1f);
        rewardVidBtn?.SetActive(false);
        closed = false;
        watchedAd = true;
        Invoke(nameof(HideUpgradeCar), 2f, HideUpgradeCar);
        Invoke(nameof(HighlightUpgradedCar), 3f, HighlightUpgradedCar);
        World.Tweens.Restart(carToUpgrade.GameObject, HighlightAnimation);
    }

    /// <summary>The car offered is still there at the level offered, parked on its spot and not merging.</summary>
    bool StillOffered(Car? car) =>
        car != null && !car.IsDestroyed && car == offeredCar && car.CarLevel == offeredLevel && !car.IsRacing && !car.IsMerging
        && car.CurrParkingSpot is { } spot && spot.CurrCar == car;

    public void HighlightUpgradedCar()
    {
        if (!watchedAd) return;
        watchedAd = false;
        var car = carToUpgrade;
        // The car cannot be dragged meanwhile, but a merge onto it could still have taken it.
        if (car == null || !StillOffered(car))
        {
            World.Log.Warning("Upgrade skipped: the car offered changed before its level could rise");
            if (car is { IsDestroyed: false }) car.CanDrag = true;
            carToUpgrade = null;
            return;
        }
        car.CarLevel = car.CarLevel + 1;
        car.CurrParkingSpot!.IsTaken = true;
        car.CanDrag = true;
        World.Services.Sound.Play("sfx_open_gift");
    }

    public void HideUpgradeCar()
    {
        ScreenLayers.For(this)?.Hide(Layer);
        World.Services.Sound.Play("sfx_button");
        if (upgradesShown % 5 == 0)
        {
            if (ImprovedRateUsPrompt.Instance is { } rate) rate.RequestRateUs();
        }
        upgradesShown += 1;
        isActive = false;
        var root = popup ?? GameObject;
        if (World.Tweens.PlayBackwards(root, Animation) == 0) root.SetActive(false);
        if (!closed)
        {
            Shop?.HideShop(false);
            closed = true;
        }
    }
}
