using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Lapyard.Game.cars;
using Lapyard.Game.content;
using Lapyard.Game.economy;
using Lapyard.Game.presentation;
using Lapyard.Game.rewards;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;
using Lapyard.Platform.Timing;
using Quorvex.Zarnith;

namespace Lapyard.Game.persistence;

/// <summary>
/// The saved state of one map. <see cref="SetAllData"/> copies the live controllers into it before a
/// save; <see cref="LoadAllData"/> pushes a loaded state back into them. The public fields are the
/// file's members, written in this order under these names.
/// </summary>
public sealed partial class GameData : IJsonOnDeserialized
{
    /// <summary>At most this many cars are put back on the track by a load.</summary>
    public const int MaxRestartedRacers = 10;
    public const float DelayRacingSeconds = 0.125f;
    public const float MaxHypermodeSeconds = 300f;
    public const float MaxFreeSpinCooldown = 14400f;

    public bool areaUnlocked;
    public int carsPurchased;
    public int watchedTutorial;
    public string timeString = "";
    /// <summary>The balance of saves made before big numbers; read only when <see cref="currentCurrencyVal"/> is 0.</summary>
    public int currentCurrency;
    public double currentCurrencyVal = 1000;
    public long currentCurrencyExp;
    public int currentLevel = 1;
    public int currentExperience;
    public int currentCarsOwned;
    public int maxCarsOnTrack = 1;
    public int highestCarLevel;
    public float hypermodeDurationLeft;
    public int upgradesShown;
    /// <summary>Lifetime earnings of saves made before big numbers; read only when <see cref="lifetimeEarningsVal"/> is 0.</summary>
    public int lifetimeEarnings;
    public double lifetimeEarningsVal;
    public long lifetimeEarningsExp;
    public float freeCarAdCooldown;
    public float freeSpinCooldown;
    [JsonConverter(typeof(BoundedLevelList))] public List<int>? discountCars;
    [JsonConverter(typeof(BoundedSpotList))] public List<ParkingSpotData> parkingSpotsData = new();
    [JsonConverter(typeof(BoundedLevelList))] public List<int>? carsBought;

    /// <summary>The instant of the last save or load, in memory only.</summary>
    [JsonIgnore] public DateTime time;

    int raceCounter;

    public GameData()
    {
        // Outside a running game (a record built by a tool) there is no clock; every save and load sets it anyway.
        time = GameWorld.CurrentOrNull?.Services.Clock.DeviceUtcNow ?? default;
    }

    /// <summary>One parking spot: whether it is in play and the car standing on it.</summary>
    public struct ParkingSpotData
    {
        [JsonPropertyOrder(-1)] public int spotId;
        [JsonPropertyOrder(-1)] public bool isActive;
        [JsonPropertyOrder(-1)] public bool hasCar;
        [JsonIgnore] public Car? currentCar;
        [JsonPropertyOrder(1)] public CarData carData;

        /// <summary>The car as the file shows it: its object id, or null. Whatever a file holds here is ignored on load.</summary>
        [JsonPropertyName("currentCar"), JsonConverter(typeof(ObjectIdConverter))]
        public int? CurrentCarId
        {
            readonly get => currentCar is { IsDestroyed: false } car ? car.GameObject.Id : null;
            set { }
        }
    }

    public struct CarData
    {
        public int carLevel;
        public bool isRacing;
        public bool isWrapped;
    }

    /// <summary>An instant as a Windows file time in UTC (100 ns steps since 1601-01-01).</summary>
    public struct JsonDateTime
    {
        public long value;

        public static implicit operator JsonDateTime(DateTime dt) => new() { value = dt.ToUniversalTime().ToFileTimeUtc() };
        public static implicit operator DateTime(JsonDateTime jdt) => DateTime.FromFileTimeUtc(jdt.value);
    }

    static readonly JsonSerializerOptions compact = GameJsonContext.Attach(new() { IncludeFields = true });

    // A file written by another tool may hold null where a list belongs; read it as an empty list.
    void IJsonOnDeserialized.OnDeserialized()
    {
        parkingSpotsData ??= new();
        discountCars ??= new();
        carsBought ??= new();
        timeString ??= "";
    }

    static ILog Log => GameWorld.Current.Log;

    // ---- saving -----------------------------------------------------------------------------

    public void SetAllData()
    {
        SetGeneralData();
        SetParkingSpotData();
    }

    public void SetGeneralData()
    {
        time = GameWorld.Current.Services.Clock.UtcNow;
        timeString = JsonSerializer.Serialize((JsonDateTime)time, GameJsonContext.For<JsonDateTime>(compact));

        var game = Collaborators.Require<GameController>(nameof(GameData));
        if (game != null)
        {
            areaUnlocked = game.areaUnlocked;
            carsPurchased = game.CarsPurchased;
            watchedTutorial = game.WatchedTutorial;
            // The part of the balance still being counted in belongs to the player already.
            var balance = game.CurrCurrency + game.CurrencyToAdd;
            currentCurrencyVal = balance.coreValue;
            currentCurrencyExp = balance.coreExponent;
            // The integer members of older saves are superseded once the big-number ones hold the
            // amounts; left in the file, a balance saved at exactly 0 would load as that old integer.
            currentCurrency = 0;
            lifetimeEarnings = 0;
            currentLevel = game.CurrLevel;
            currentExperience = game.CurrExp;
            currentCarsOwned = game.CarsOwned;
            highestCarLevel = game.GetHighestCarLevel();
            lifetimeEarningsVal = game.LifetimeEarnings.coreValue;
            lifetimeEarningsExp = game.LifetimeEarnings.coreExponent;
            freeSpinCooldown = game.FreeSpinCooldown;
            discountCars = game.carDiscountCounter;
            carsBought = game.carsBought;
        }
        if (Collaborators.Require<RaceController>(nameof(GameData)) is { } race) maxCarsOnTrack = race.MaxCarsOnTrack;
        if (Collaborators.Require<ZN_AdController>(nameof(GameData)) is { } ads)
        {
            hypermodeDurationLeft = ads.currHypermodeDuration;
            freeCarAdCooldown = ads.CurrFreeCarCooldown;
        }
        if (Collaborators.Require<UpgradeCarPopup>(nameof(GameData)) is { } popup) upgradesShown = popup.UpgradesShown;
    }

    public void SetParkingSpotData()
    {
        parkingSpotsData.Clear();
        var lot = Collaborators.Require<ParkingController>(nameof(GameData));
        if (lot != null)
        {
            foreach (var spot in lot.GetParkingSpots())
            {
                var entry = new ParkingSpotData { spotId = spot.ParkingIndex };
                if (spot.GameObject.ActiveSelf)
                {
                    entry.isActive = true;
                    if (spot.CurrCar is { IsDestroyed: false } car)
                    {
                        entry.hasCar = true;
                        entry.currentCar = car;
                        entry.carData = SetCarData(car);
                    }
                }
                parkingSpotsData.Add(entry);
            }
        }
        raceCounter = 0;
    }

    public CarData SetCarData(Car car) => new() { carLevel = car.CarLevel, isRacing = car.IsRacing, isWrapped = car.giftWrapped };

    // ---- loading ----------------------------------------------------------------------------

    public void LoadAllData()
    {
        Sanitise();
        LoadParkingSpotData();
        LoadGeneralData();
    }

    public void LoadParkingSpotData()
    {
        var lot = Collaborators.Require<ParkingController>(nameof(GameData));
        var game = Collaborators.Require<GameController>(nameof(GameData));
        if (lot == null || game == null) return;

        int usable = lot.GetParkingSpots().Count;
        if (parkingSpotsData.Count > usable)
        {
            Log.Warning($"Save: {parkingSpotsData.Count} parking entries for a lot of {usable} spots; the {parkingSpotsData.Count - usable} past them are ignored.");
            parkingSpotsData.RemoveRange(usable, parkingSpotsData.Count - usable);
        }
        foreach (var entry in parkingSpotsData)
        {
            if (!entry.isActive) continue;
            var spot = lot.GetParkingSpotById(entry.spotId);
            if (spot == null)
            {
                Log.Warning($"Save: parking spot {entry.spotId} is not on this lot; its entry is dropped.");
                continue;
            }
            if (entry.spotId >= lot.SpotsOpenAtStart) lot.UnlockParkingSpot();
            if (!entry.hasCar) continue;

            // A file with gaps in its spot list could name a spot that is still closed; open up to it.
            while (!spot.GameObject.ActiveInHierarchy && lot.GetFirstInactiveSpot() != null)
            {
                Log.Warning($"Save: parking spot {entry.spotId} holds a car but was not open; opening it.");
                lot.UnlockParkingSpot();
            }
            if (spot.CurrCar != null)
            {
                Log.Warning($"Save: parking spot {entry.spotId} is listed twice; the second car is dropped.");
                continue;
            }

            var car = game.SpawnNewCarFromLoad(spot, ClampCarLevel(entry.carData.carLevel, game));
            if (entry.carData.isRacing)
            {
                car.isRacingOnLoad = true;
                if (raceCounter <= MaxRestartedRacers - 1)
                {
                    Collaborators.Require<DataController>(nameof(GameData))?.racerIDs.Add(entry.spotId);
                    raceCounter++;
                    Collaborators.Require<DataController>(nameof(GameData))?.StartRoutine(DelayRacing(entry));
                }
            }
            if (entry.carData.isWrapped) car.EnableAsCrate();
        }
        raceCounter = 0;
    }

    public void LoadGeneralData()
    {
        var game = Collaborators.Require<GameController>(nameof(GameData));
        if (game == null) return;

        // Saves from before big numbers kept the balance and the lifetime earnings as plain integers.
        if (currentCurrencyVal == 0) currentCurrencyVal = currentCurrency;
        if (lifetimeEarningsVal == 0) lifetimeEarningsVal = lifetimeEarnings;

        game.WatchedTutorial = watchedTutorial;
        game.CurrCurrency = GetValueByCore(currentCurrencyVal, currentCurrencyExp);
        game.CurrLevel = currentLevel;
        game.CurrExp = currentExperience;
        game.CarsOwned = currentCarsOwned;
        if (Collaborators.Require<RaceController>(nameof(GameData)) is { } race) race.MaxCarsOnTrack = maxCarsOnTrack;
        game.CarsPurchased = carsPurchased;
        game.LifetimeEarnings = GetValueByCore(lifetimeEarningsVal, lifetimeEarningsExp);

        // Saves from before purchases were counted per level have no purchase list at all.
        bool countedBeforeLevels = carsBought is not { Count: > 0 };
        carsBought ??= new();
        discountCars ??= new();
        if (carsBought.Count > game.carsBought.Count)
            Log.Warning($"Save: {nameof(carsBought)} has {carsBought.Count} levels, the catalogue {game.carsBought.Count}; the extra ones are kept but unused.");
        if (carsBought.Count != game.carsBought.Count) CreateListIfNull();
        PadWithZeros(discountCars, game.carDiscountCounter.Count);
        game.carDiscountCounter = discountCars;
        game.carsBought = carsBought;

        // Spread the cars owned over the lower levels. A current save whose cars all came free also
        // has nothing bought at level 0, and must keep its counts as they are.
        if (countedBeforeLevels && carsBought.Count > 0 && carsBought[0] == 0)
        {
            int k = highestCarLevel - 3;
            if (k < 1) carsBought[0] = currentCarsOwned;
            else
            {
                k = Math.Min(k, carsBought.Count);
                for (int i = 0; i < k; i++) carsBought[i] = currentCarsOwned / k;
            }
        }

        if (Collaborators.Require<UpgradeCarPopup>(nameof(GameData)) is { } popup) popup.UpgradesShown = upgradesShown;
        TrackLimitIndicator.Instance?.InitArrows();

        var saved = SavedInstant();
        time = GameWorld.Current.Services.Clock.UtcNow;
        double elapsed = TimeAway(saved, time);
        var ads = Collaborators.Require<ZN_AdController>(nameof(GameData));
        if (ads != null) ads.currHypermodeDuration = ZN_AdController.RestoredHypermodeSeconds(hypermodeDurationLeft, elapsed);
        game.FreeSpinCooldown = Math.Clamp(freeSpinCooldown - (float)elapsed, 0f, MaxFreeSpinCooldown);
        game.PrevTime = saved;

        for (int level = 0; level <= highestCarLevel; level++) game.UnlockCar(level, false);

        // The full load keeps the cooldown as saved; coming back to the foreground advances it.
        if (ads != null) ads.CurrFreeCarCooldown = freeCarAdCooldown;
        game.areaUnlocked = areaUnlocked;
    }

    /// <summary>Pads <see cref="carsBought"/> with zeros up to the catalogue's number of levels; a longer list stays.</summary>
    public void CreateListIfNull()
    {
        carsBought ??= new();
        PadWithZeros(carsBought, Collaborators.Require<GameController>(nameof(GameData))?.carsBought.Count ?? 0);
    }

    static void PadWithZeros(List<int> list, int length)
    {
        while (list.Count < length) list.Add(0);
    }

    /// <summary>A saved amount, normalised: the mantissa and the exponent as arithmetic keeps them.</summary>
    public static Value GetValueByCore(double _coreValue, long _coreExponent) => Value.Normalised(_coreValue, _coreExponent);

    /// <summary>Puts one saved racing car back on the track at a random race point, shortly after the load.</summary>
    public IEnumerator DelayRacing(ParkingSpotData _spotData)
    {
        var car = Collaborators.Require<ParkingController>(nameof(GameData))?.GetParkingSpotById(_spotData.spotId)?.CurrCar;
        var race = Collaborators.Require<RaceController>(nameof(GameData));
        if (car == null || race == null) yield break;
        car.randomWaypoint = GameWorld.Current.Random.Next(0, Math.Max(0, race.GetRacePointCount() - 1));
        yield return new WaitSeconds(DelayRacingSeconds);
        if (car.IsDestroyed || car.IsRacing) yield break;
        car.HandleRaceStart(true);
    }

    /// <summary>The instant the record was saved; now when the file has none or it does not parse.</summary>
    internal DateTime SavedInstant()
    {
        var now = GameWorld.Current.Services.Clock.UtcNow;
        if (string.IsNullOrEmpty(timeString)) return now;
        try
        {
            return JsonSerializer.Deserialize(timeString, GameJsonContext.For<JsonDateTime>(compact));
        }
        catch (Exception e) when (e is JsonException or ArgumentOutOfRangeException)
        {
            Log.Warning("Save: the save time \"" + timeString + "\" does not parse; taking the current time.");
            return now;
        }
    }

    static int ClampCarLevel(int level, GameController game)
    {
        int top = Math.Max(0, game.CarLevelCount - 1);
        if (level >= 0 && level <= top) return level;
        Log.Warning($"Save: car level {level} is outside 0 to {top}; clamped.");
        return Math.Clamp(level, 0, top);
    }
}

/// <summary>Writes an object id or null; reading skips whatever value is there (an older file may hold an object).</summary>
public sealed class ObjectIdConverter : JsonConverter<int?>
{
    public override bool HandleNull => true;

    public override int? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        reader.Skip();
        return null;
    }

    public override void Write(Utf8JsonWriter writer, int? value, JsonSerializerOptions options)
    {
        if (value is { } id) writer.WriteNumberValue(id);
        else writer.WriteNullValue();
    }
}
