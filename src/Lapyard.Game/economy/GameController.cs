/*
 * Runs a map's money and car trade on two amounts: the balance shown and a pending amount, whose
 * sum is what the player really has. Purchases write to the pending amount, and the CurrencyUpdate
 * routine started in OnStarted drains it into the balance. SpawnNewCar ties the parts together: it
 * checks that sum, takes a parking spot, charges the price and raises the counts from which prices
 * are worked out. OnCreated must run first, since it finds the collaborators and unlocks level 0.
 * Leaving the map saves and schedules reminders; returning settles the time away.
 */
using System.Collections;
using Lapyard.Game.cars;
using DailyChallenges;
using Lapyard.Game.comfort;
using Lapyard.Game.content;
using Lapyard.Game.persistence;
using DataController = Lapyard.Game.persistence.DataController;
using Lapyard.Game.presentation;
using Lapyard.Game.rewards;
using Lapyard.Game.screen;
using Quorvex.Pellory.Ads;
using Lapyard.Game.shell;
using Lapyard.Game.tutorial;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;
using Lapyard.Platform.Timing;
using Lapyard.Platform.UI;
using Quorvex.Zarnith;
using Lapyard.Game.maps;

namespace Lapyard.Game.economy;

/// <summary>
/// The central controller of a map: the balance and the animated flow of income into it, car prices,
/// buying and spawning cars, the car catalogue, unlocked levels, the player level and experience,
/// the Buy/Sell buttons' upkeep and the reactions to focus, pause, quit and scene loads.
/// </summary>
public sealed partial class GameController : Component, IFrameStep, IApplicationEvents
{
    // Tuning (a map may override these).
    public float priceMultiplier = 1.07f;
    public float shopMultiplier = 1.15f;
    /// <summary>
    /// At 0.01 a short absence pays about 1 % of the normal income, falling to 0.5 % at the time
    /// cap.
    /// </summary>
    public float idleMultiplier = 0.01f;
    /// <summary>
    /// 480 minutes is 8 hours, or 28,800 s. It limits both active and idle pay and also sets when
    /// the "earnings are full" reminder fires.
    /// </summary>
    public float timeCapInMinutes = 480f;
    public float earningsPercentageIncrease = 10f;
    public int unlockCarLevel = 14;
    public string? unlockArea;
    public Value carIncome = 50;

    // The car catalogue, one entry per level.
    public List<int> carsBought = new();
    public List<Value> shopStartPrices = new();
    public string[] isoSprites = [];
    public string[] topSprites = [];
    public Color[] carColors = [];
    public float[] carSpeeds = [];
    /// <summary>
    /// One step takes 10 % off the shop price of that level. GetShopCarPrice stops at 10 %, so
    /// higher counts give nothing more, and buying the level sets its count back to 0.
    /// </summary>
    public List<int> carDiscountCounter = new();
    public bool areaUnlocked;

    // Scene references.
    public GameObject carTemplate = null!;
    public Text? balanceLabel;
    public GameObject? balancePulseTarget;
    public Text? incomePerSecondLabel;
    public Text? carPriceLabel;
    public Button? buyButton;
    public CanvasGroup? sellButton;
    public GameObject? sellButtonObject;
    public GameObject? shopButton;
    public GameObject startObject = null!;
    public ParticleEmitter? buyParticles;

    // Run-time state.
    Value currCurrency;
    /// <summary>
    /// Money on its way into the balance, negative while a purchase is being counted down. Checks
    /// on what the player can afford must use currCurrency + currencyToAdd, since the balance alone
    /// lags behind.
    /// </summary>
    Value currencyToAdd;
    Value lifetimeEarnings;
    Value carPrice = 100;
    int carsOwned;
    int carsPurchased;
    int lastCarLevelPurchased;
    int lastParkingSpotId;
    Value prevTotalCurrencyPerSec;
    /// <summary>
    /// Kept in the order of unlocking, with level 0 added in OnCreated. GetHighestCarLevel reads
    /// the last entry, so it relies on higher levels being added later and on the list not being
    /// empty.
    /// </summary>
    public List<int> unlockedCars = new();
    int highestCarLevelUnlock;
    bool playerIsDragging;
    DateTime prevTime;
    int watchedTutorial;
    float freeSpinCooldown;
    /// <summary>
    /// Last focus state acted on, shared by the focus and pause handlers. It starts as true, so a
    /// first "focused" event does nothing.
    /// </summary>
    bool currentFocus = true;
    int catalogueLevels = int.MaxValue;
    Lapyard.Platform.Tweens.Tween? sellFade;
    Lapyard.Platform.Tweens.Tween? balancePulse;

    public static GameController? Instance => GameWorld.Current.Instances.Get<GameController>();

    // The map's collaborators, found once when the controller is created (see Collaborators); the
    // data controller is built after it, so it is found on first use, at the latest when the map starts.
    ScreenLayers? layers;
    LevelManager? mapManager;
    ParkingController? lot;
    RaceController? raceController;
    InformationPopupController? toast;
    LevelPopupController? levelPopup;
    UnlockPopupController? unlockPopup;
    UpgradeCarPopup? upgradeOffer;
    Ad? ad;
    ZN_AdController? boosts;
    TutorialController? tutorial;
    DataController? data;

    DataController? Data => Collaborators.Keep(ref data, this);

    void FindCollaborators()
    {
        layers = Collaborators.Require<ScreenLayers>(this);
        mapManager = Collaborators.Require<LevelManager>(this);
        lot = Collaborators.Require<ParkingController>(this);
        raceController = Collaborators.Require<RaceController>(this);
        toast = Collaborators.Require<InformationPopupController>(this);
        levelPopup = Collaborators.Require<LevelPopupController>(this);
        unlockPopup = Collaborators.Require<UnlockPopupController>(this);
        upgradeOffer = Collaborators.Require<UpgradeCarPopup>(this);
        ad = Collaborators.Require<Ad>(this);
        boosts = Collaborators.Require<ZN_AdController>(this);
        tutorial = Collaborators.Require<TutorialController>(this);
    }

    public Value CurrCurrency
    {
        get => currCurrency;
        // Sets the balance and leaves the pending amount alone, so the player's total changes by
        // the full difference. The label is written here because code that changes the field
        // directly has to do it itself.
        set
        {
            currCurrency = value;
            WriteBalanceLabel();
        }
    }

    public Value CurrencyToAdd
    {
        get => currencyToAdd;
        // Restarts the pulse on each write. CurrencyUpdate therefore changes the field and not
        // this property, or the pulse would begin again on each frame of the flow.
        set
        {
            currencyToAdd = value;
            RestartBalancePulse();
        }
    }

    /// <summary>The Buy button's price: 100 × priceMultiplier^(level-0 cars bought), in single precision.</summary>
    public Value CarPrice
    {
        // Worked out again on each read from the purchase count, so it can't go stale: 0 bought
        // gives 100, 1 gives 107 and 10 give about 196.7.
        get
        {
            int bought = carsBought.Count > 0 ? carsBought[0] : 0;
            carPrice = Grown(100f, priceMultiplier, bought);
            return carPrice;
        }
    }

    public int CarsOwned
    {
        get => carsOwned;
        // Also refreshes the price label, which depends on carsBought and not on this count. A
        // purchase must raise carsBought first, or the label would show the old price.
        set
        {
            carsOwned = value;
            if (carPriceLabel != null) carPriceLabel.Value = NumberNotation.Text(CarPrice);
        }
    }

    public int CarsPurchased
    {
        get => carsPurchased;
        // A write may open the upgrade offer, which shows lastCarLevelPurchased; that field has to
        // be set before this one.
        set
        {
            carsPurchased = value;
            CheckUpgradeOffer();
        }
    }

    public Value LifetimeEarnings { get => lifetimeEarnings; set => lifetimeEarnings = value; }
    public int LastCarLevelPurchased { get => lastCarLevelPurchased; set => lastCarLevelPurchased = value; }
    public int LastParkingSpotId { get => lastParkingSpotId; set => lastParkingSpotId = value; }
    public int WatchedTutorial { get => watchedTutorial; set => watchedTutorial = value; }
    public float FreeSpinCooldown { get => freeSpinCooldown; set => freeSpinCooldown = value; }
    public DateTime PrevTime { get => prevTime; set => prevTime = value; }
    public bool PlayerIsDragging { get => playerIsDragging; set => playerIsDragging = value; }
    public int HighestCarLevelUnlock => highestCarLevelUnlock;
    public GameObject StartObject => startObject;

    /// <summary>Something modal is open over the map (a popup, a panel, the settings menu, the video): cars ignore touches, crates and automation wait.</summary>
    public bool UIIsOpen => layers is { AnythingModalOpen: true };

    /// <summary>
    /// The number of car levels of this map (the merge limit follows it): the authored catalogue's,
    /// even when a loaded save brings a longer purchase list.
    /// </summary>
    public int CarLevelCount => Math.Min(carsBought.Count, catalogueLevels);

    protected override void OnCreated()
    {
        World.Instances.ClaimFirst(this);
        FindCollaborators();
        World.Services.Platform.TargetFrameRate = 60;
        World.Services.Platform.KeepScreenOn = true;

        shopButton?.SetActive(false);
        // Taken before a loaded save can lengthen carsBought, so CarLevelCount keeps to the
        // authored number of levels.
        catalogueLevels = carsBought.Count;
        CurrCurrency = 1000;
        unlockedCars.Add(0);

        var settings = World.Services.Settings;
        if (settings.GetInt("SetInitialUnlock") != 1)
        {
            settings.SetInt("SetInitialUnlock", 1);
            settings.Save();
        }

        var setting = mapManager?.GetLevelSettingByName(GameObject.Scene?.Name ?? "");
        notificationReason = setting?.notificationReason ?? LevelSetting.NotificationReason.None;
        // Primed with the full display time, so a map opened with the reason HypermodeFinished
        // shows its badge for that long; with any other reason the timer isn't read.
        hypermodeIndicatorTimer = hypermodeIndicatorTime;
        World.Log.Debug("Scene opened, notificationReason:" + notificationReason + " hypermodeIndicatorTime:" + hypermodeIndicatorTime);

        World.Scenes.SceneLoaded += OnSceneLoad;
    }

    /// <summary>
    /// The scene service outlives this map's controller, so without this the event would keep
    /// calling a destroyed one.
    /// </summary>
    protected override void OnDestroyed() => World.Scenes.SceneLoaded -= OnSceneLoad;

    protected override void OnStarted()
    {
        if (carPriceLabel != null) carPriceLabel.Value = NumberNotation.Text(CarPrice);
        StartRoutine(CurrencyUpdate());
        ResetNotifications();
        Data?.LoadOnlyTime();
    }

    // ---- per frame --------------------------------------------------------------------------

    public void Step()
    {
        UpdateLevelBar();
        UpdateBuyButton();
        UpdateSellButton();
        UpdateIncomeLabel();
        UpdateHypermodeButtonState();
        UpdateHypermodeIndicator();
    }

    void UpdateBuyButton()
    {
        if (buyButton == null) return;
        // Pending money counts, so the button reacts to a purchase at once and not when the label
        // has caught up. When the sum equals the price exactly, the button keeps the state it had.
        var sum = currCurrency + currencyToAdd;
        var price = CarPrice;
        if (sum < price && buyButton.Interactable) buyButton.Interactable = false;
        else if (sum > price && !buyButton.Interactable) buyButton.Interactable = true;
    }

    void UpdateSellButton()
    {
        if (sellButton == null) return;
        if (!playerIsDragging)
        {
            if (sellButton.Alpha != 0.25f) sellFade = World.Tweens.Fade(sellButton.GameObject, 0.25f, 0.125f);
        }
        else if (sellButton.Alpha == 0.25f)
        {
            sellFade = World.Tweens.Fade(sellButton.GameObject, 1f, 0.125f);
        }
    }

    void UpdateIncomeLabel()
    {
        var total = lot?.GetCurrentTotalCurrencyPerSecond() ?? default;
        // The label text is built only when the income changes, which spares formatting a number
        // on each frame.
        if (total != prevTotalCurrencyPerSec)
        {
            prevTotalCurrencyPerSec = total;
            if (incomePerSecondLabel != null) incomePerSecondLabel.Value = NumberNotation.Text(total, decimalForm: true);
        }
    }

    // ---- the balance flow -------------------------------------------------------------------

    /// <summary>
    /// Moves the pending amount into the balance a fraction per frame: 10 % of a positive amount,
    /// 20 % of a negative one, so the label counts toward the true total.
    /// </summary>
    public IEnumerator CurrencyUpdate()
    {
        // Only decides when to leave an inner loop and look at the sign again; the amounts moved
        // come from currencyToAdd itself, so income or purchases arriving midway join the flow.
        Value i = default;
        // The flow waits one frame-time per step for ever; the wait is reused while the frame time stays the same.
        WaitSeconds? frameWait = null;
        Wait FrameTime()
        {
            double dt = World.Time.DeltaTime;
            if (frameWait == null || frameWait.Seconds != dt) frameWait = new WaitSeconds(dt);
            return frameWait;
        }
        while (true)
        {
            if (currencyToAdd > 0)
            {
                i = currencyToAdd;
                while (i >= 0)
                {
                    yield return FrameTime();
                    // With 100 pending, the first pass moves 10 and leaves 90, and i becomes 100 -
                    // 9 = 91. The same step is added on one side and taken off the other, so the
                    // total stays the same.
                    var step = currencyToAdd / 10;
                    currCurrency = currCurrency + step;
                    currencyToAdd = currencyToAdd - step;
                    WriteBalanceLabel();
                    i = i - (currencyToAdd / 10);
                }
            }
            else if (currencyToAdd < 0)
            {
                i = currencyToAdd;
                while (i <= 0)
                {
                    yield return FrameTime();
                    // The factor is negative, so the step comes out positive: with -100 pending it
                    // is 20, the balance drops by 20 and the pending amount rises to -80.
                    var step = currencyToAdd * -0.2;
                    currCurrency = currCurrency - step;
                    currencyToAdd = currencyToAdd + step;
                    WriteBalanceLabel();
                    i = i + (currencyToAdd * -0.2);
                }
            }
            // Gives up the frame when nothing is pending; without it the outer loop would spin for
            // ever inside one frame.
            yield return null;
        }
    }

    /// <summary>Writes the balance, price and income labels again, as after a change of number notation.</summary>
    public void RefreshAmountLabels()
    {
        WriteBalanceLabel();
        if (carPriceLabel != null) carPriceLabel.Value = NumberNotation.Text(CarPrice);
        var total = lot?.GetCurrentTotalCurrencyPerSecond() ?? default;
        // Remembered here so that UpdateIncomeLabel doesn't write the same text again on the next
        // frame.
        prevTotalCurrencyPerSec = total;
        if (incomePerSecondLabel != null) incomePerSecondLabel.Value = NumberNotation.Text(total, decimalForm: true);
    }

    void WriteBalanceLabel()
    {
        if (balanceLabel != null) balanceLabel.Value = NumberNotation.Text(currCurrency);
    }

    void RestartBalancePulse()
    {
        if (balancePulseTarget == null) return;
        // The running punch is stopped and the scale put back to 1 first; a punch cut off midway
        // would otherwise leave its scale as the base of the next, and quick purchases would make
        // the label drift in size.
        balancePulse?.Kill();
        balancePulseTarget.Transform.LocalScale = System.Numerics.Vector3.One;
        balancePulse = World.Tweens.PunchScale(balancePulseTarget, new System.Numerics.Vector3(0.08f, 0.08f, 0), 0.2f);
    }

    // ---- prices and the catalogue -----------------------------------------------------------

    public Value GetShopCarPrice(int i)
    {
        // A level outside the list takes the price of the nearest listed one, so the list needs at
        // least one entry.
        if (i < 0 || i >= shopStartPrices.Count) i = Math.Clamp(i, 0, Math.Max(0, shopStartPrices.Count - 1));
        // Level 0 grows by priceMultiplier, like the Buy button, and higher levels by
        // shopMultiplier. A level 3 car starting at 1000 with 2 bought costs 1000 × 1.15² =
        // 1322.5, or 1190.25 with one discount step.
        float basis = i < 1 ? priceMultiplier : shopMultiplier;
        float n = Math.Max(0f, i < carsBought.Count ? carsBought[i] : 0);
        Value growth = Grown(1f, basis, n);
        var price = shopStartPrices[i] * growth;
        int counter = i < carDiscountCounter.Count ? carDiscountCounter[i] : 0;
        float discount = 1f - 0.1f * counter;
        // Rounding removes the float error of 0.1 × counter. The clamp then holds the factor
        // between 0.9 and 1: a count of 2 gives 0.8, which is raised to 0.9.
        discount = Math.Clamp((float)Math.Round(discount, 2, MidpointRounding.ToEven), 0.9f, 1f);
        return price * (Value)discount;
    }

    /// <summary>
    /// start × basis^n in single precision, as prices have always been figured. Past the float range
    /// (some thousand purchases of one level) the same amount comes from its base-10 logarithm, so
    /// the price keeps growing instead of turning infinite and breaking every sum it enters.
    /// </summary>
    public static Value Grown(float start, float basis, float n)
    {
        float single = start * MathF.Pow(basis, n);
        if (float.IsFinite(single)) return single;
        double log = Math.Log10(start) + n * Math.Log10(basis);
        if (!double.IsFinite(log)) return single;
        // Picks a multiple of 3 that leaves a mantissa from 1,000 up to 1,000,000. For a logarithm
        // of 40.5, floor(37.5 / 3) = 12 gives exponent 36 and value 10^4.5, about 31,623.
        long exponent = 3 * (long)Math.Floor((log - 3) / 3);
        return new Value { coreExponent = exponent, value = Math.Pow(10, log - exponent) };
    }

    /// <summary>
    /// Doubles with each level: with carIncome 50, level 3 earns 50 × 8 = 400 a lap, and 440 while
    /// the track is full and the increase is 10 %.
    /// </summary>
    public Value GetIncomePerLap(int _carLevel)
    {
        var income = carIncome * (Value)MathF.Pow(2f, _carLevel);
        if (TrackLimitIndicator.Instance is { FullTrack: true })
            income = income * (Value)(1 + earningsPercentageIncrease / 100f);
        return income;
    }

    /// <summary>
    /// This and the next three lookups give an out-of-range level the nearest entry. The arrays
    /// must not be empty, because Math.Clamp throws when the upper bound is below the lower.
    /// </summary>
    public float GetCarSpeedByLevel(int _carLevel) => carSpeeds[Math.Clamp(_carLevel, 0, carSpeeds.Length - 1)];
    public Color GetCarColorByLevel(int _carLevel) => carColors[Math.Clamp(_carLevel, 0, carColors.Length - 1)];
    public string GetIsoSprite(int _carLevel) => isoSprites[Math.Clamp(_carLevel, 0, isoSprites.Length - 1)];
    public string GetTopSprite(int _carLevel) => topSprites[Math.Clamp(_carLevel, 0, topSprites.Length - 1)];

    public bool CheckCarUnlocked(int _id) => unlockedCars.Contains(_id);
    public int GetHighestCarLevel() => unlockedCars[^1];

    // ---- buying and spawning ----------------------------------------------------------------

    public void BuyButtonPressed()
    {
        // While the tutorial is showing, buying is allowed only in its Buy stage, so the player
        // can't get ahead of it.
        if (tutorial is { GameObject.ActiveInHierarchy: true } && tutorial.tutStage != TutorialController.TutorialStage.Buy)
        {
            toast?.ShowNotification("Please complete the tutorial");
            return;
        }
        SpawnNewCar(0, false, false, true);
    }

    /// <summary>
    /// Returns null, with nothing charged or counted, when the money or a free spot is missing.
    /// Both checks come before the charge for that reason. Free cars skip the money check but still
    /// need a spot.
    /// </summary>
    public Car? SpawnNewCar(int _carLevel, bool _viaShop, bool _freeCar, bool _enableGift)
    {
        // Purchases still being counted down are already spent here: a balance of 1000 with -400
        // pending buys for up to 600, and an exact match is enough.
        if (!_freeCar && currCurrency + currencyToAdd < GetShopCarPrice(_carLevel)) return null;
        var spot = lot?.GetFirstAvailableSpot();
        if (spot == null)
        {
            toast?.ShowNotification("No more space");
            return null;
        }
        if (!_freeCar)
        {
            // The price has to be read before carsBought is raised and the discount cleared
            // further down, or the player would pay the next car's price.
            CurrencyToAdd = currencyToAdd - GetShopCarPrice(_carLevel);
            DailyChallengeManager.UpdateStat(StatOptions.CarBought, 1, 0);
            World.Services.Sound.Play("sfx_purchase");
        }

        var car = GameObject.Instantiate(carTemplate).GetComponent<Car>()!;
        car.shopBought = true;
        car.CarLevel = _carLevel;
        if (_freeCar)
        {
            World.Tweens.Restart(car.GameObject, "HighlightAfterFreeCarAd");
            car.EnableGiftWrapping();
            car.CanDrag = false;
        }

        var from = _viaShop ? shopButton : buyButton?.GameObject;
        // The car starts at the button it was bought from and heads for its spot through
        // targetPos. It keeps its own Z, so its depth doesn't change to that of the button.
        if (from != null && from.GetComponent<RectTransform>() is { } rect) car.Transform.Position = rect.WorldPosition with { Z = car.Transform.Position.Z };
        car.targetPos = spot.RestingPosition;
        spot.Claim(car);
        if (car.GiftWrappingShowing) spot.ShowGiftWrappingPicture(car);
        car.CurrParkingSpot = spot;

        // Free cars leave here, before the purchase counts, so they make no later car dearer and
        // use up no discount. With _enableGift set, even the owned count is left unchanged.
        if (_freeCar)
        {
            lastParkingSpotId = spot.ParkingIndex;
            lastCarLevelPurchased = _carLevel;
            if (!_enableGift) CarsOwned += 1;
            return car;
        }

        buyParticles?.Play();
        lastParkingSpotId = spot.ParkingIndex;
        lastCarLevelPurchased = _carLevel;
        // Raised before CarsOwned, whose setter writes the Buy price from it: after the first
        // level 0 purchase the label goes from 100 to 107.
        carsBought[_carLevel] += 1;
        CarsOwned += 1;
        if (_carLevel < carDiscountCounter.Count) carDiscountCounter[_carLevel] = 0;
        // Integer division makes this true only for levels near the top. With 9 as the highest,
        // the divisor is 5, so level 5 counts and level 4 gives 0. Up to a highest level of 5 the
        // divisor is 1, and only level 0 is left out.
        if (_carLevel / Math.Clamp(GetHighestCarLevel() - 4, 1, 100) >= 1) CarsPurchased += 1;
        return car;
    }

    /// <summary>Puts a saved car back on its spot: no money, statistics or counters change.</summary>
    public Car SpawnNewCarFromLoad(ParkingSpot _spot, int _carLevel)
    {
        var car = GameObject.Instantiate(carTemplate).GetComponent<Car>()!;
        car.CarLevel = _carLevel;
        // Position and target are the same, so the car stands on its spot at once and doesn't
        // drive in from a button.
        car.Transform.Position = _spot.RestingPosition;
        car.targetPos = _spot.RestingPosition;
        _spot.Claim(car);
        car.CurrParkingSpot = _spot;
        car.shopBought = true;
        return car;
    }

    void CheckUpgradeOffer()
    {
        var popup = upgradeOffer;
        if (popup == null) return;
        // prevPurchased holds the count last dealt with, so the same count can't bring up the
        // offer twice. With level 5 unlocked and a video ready, the offer comes at counts of 5,
        // 10, 15 and so on.
        if (popup.prevPurchased != carsPurchased && ad?.RewardAdIsAvailable() == true)
        {
            if (CheckCarUnlocked(5) && carsPurchased % 5 == 0)
            {
                popup.ShowUpgradeCar(GetIsoSprite(lastCarLevelPurchased));
                popup.prevPurchased = carsPurchased;
            }
        }
        else if (popup.prevPurchased != carsPurchased && !CheckCarUnlocked(5))
        {
            // Reached with no video ready and level 5 still locked: the count is marked as dealt
            // with, so it won't lead to an offer later.
            popup.prevPurchased = carsPurchased;
        }
    }

    public void UnlockCar(int _carLevel, bool _showPopUp)
    {
        // A level already unlocked changes nothing, so repeated calls add no duplicate entry and
        // show no second popup.
        if (unlockedCars.Contains(_carLevel)) return;
        // OnCreated hides the shop button; the first unlock of level 5 or above brings it back.
        if (_carLevel > 4) shopButton?.SetActive(true);
        unlockedCars.Add(_carLevel);
        if (_showPopUp) unlockPopup?.ShowUnlockObject(GetIsoSprite(_carLevel), false, false);
        if (highestCarLevelUnlock < _carLevel) highestCarLevelUnlock = _carLevel;
        Lapyard.Game.stats.GameStatistics.CarLevelReached(_carLevel);
    }

    // ---- scene and application events -------------------------------------------------------

    public void OnSceneLoad(Scene scene, LoadSceneMode mode)
    {
        if (mapManager is { ExtraLevelsActive: true } maps)
        {
            World.Log.Debug("Earnings: OnSceneLoad scene:" + scene.Name + " starting earnings check.");
            // Focus is reported before the check, in the same order as on a return to the
            // foreground, because the check pays from the map manager's focus timeline.
            maps.OnApplicationFocus(true);
            Data?.PrestigeEarningsCheck();
        }
        SpawnParadiseCars();
    }

    /// <summary>The desert map starts with four free cars while none was ever owned there; they stand unwrapped, ready to drag.</summary>
    public void SpawnParadiseCars()
    {
        if (GameObject.Scene?.Name != "A2_Main" || carsOwned > 0) return;
        // carsOwned is tested once, before the loop, because each of these cars raises it; a test
        // on each pass would stop after the first. SpawnNewCar returns null when no spot is free,
        // hence the null check.
        for (int i = 0; i < 4; i++) SpawnNewCar(0, false, true, false)?.StandUnwrapped();
    }

    public void OnApplicationFocus(bool focused)
    {
        if (focused == currentFocus) return;
        currentFocus = focused;
        World.Log.Debug("Earnings: Apllication focus gameController!: " + focused);
        FocusChanged(focused);
    }

    public void OnApplicationPause(bool paused)
    {
        bool focused = !paused;
        // Leaving the app can raise both a pause and a focus event. Whichever comes first changes
        // currentFocus and the other stops here, so saving or settling runs once per change.
        if (focused == currentFocus) return;
        currentFocus = focused;
        World.Log.Debug("Earnings: Apllication paused gameController!: " + paused);
        FocusChanged(focused);
    }

    void FocusChanged(bool focused)
    {
        if (!focused)
        {
            Data?.Save();
            ScheduleNotifications();
        }
        else
        {
            // The time away is settled when the player returns, and the reminders are cleared
            // since they no longer apply.
            Data?.LoadOnlyTime();
            ResetNotifications();
        }
    }

    /// <summary>
    /// Quitting saves without going through FocusChanged, so it happens whatever currentFocus says
    /// and schedules no reminders.
    /// </summary>
    public void OnApplicationQuit() => Data?.Save();
}
