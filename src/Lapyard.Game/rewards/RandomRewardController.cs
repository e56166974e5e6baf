using System.Collections;
using System.Numerics;
using Lapyard.Game.cars;
using Lapyard.Game.content;
using Lapyard.Game.economy;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;
using Lapyard.Platform.Timing;

namespace Lapyard.Game.rewards;

/// <summary>
/// The timed rewards of a map: every 30 to 89 seconds of play either a crate falls onto a free
/// spot and opens into a car, or a gold truck drives the track paying for taps. Crates also
/// gather while the game is away, one per <see cref="crateSpawnFrequency"/> minutes, and a
/// challenge reward can drop several at once.
/// </summary>
public sealed class RandomRewardController : Component
{
    public enum RandomReward { CrateDrop = 0, GoldTruck = 1, FlyingObject = 2 }

    /// <summary>How far above its spot a crate starts its fall.</summary>
    public const float DropHeight = 50f;

    public string crateSprite = "crate";
    public float startPercentage = 75f;
    public int minTime = 30;
    public int maxTime = 90;
    public float crateSpawnWaitTime = 5f;
    /// <summary>Minutes between crates; 0 switches crates for the time away off.</summary>
    public int crateSpawnFrequency = 30;
    public GameObject? goldTruck;
    public float currTime;
    public int randomTime;
    public bool[] possibleReward = [true, true, false];

    public static RandomRewardController? Instance => GameWorld.Current.Instances.Get<RandomRewardController>();

    // Collaborators, found on first use and kept (see Collaborators).
    GameController? gameController;
    GameController? Game => Collaborators.Keep(ref gameController, this);
    ParkingController? parkingController;
    ParkingController? Lot => Collaborators.Keep(ref parkingController, this);
    RaceController? raceController;
    RaceController? Race => Collaborators.Keep(ref raceController, this);

    protected override void OnCreated() => World.Instances.ClaimFirst(this);

    protected override void OnStarted()
    {
        if (TutorialDone) DropOfflineCrates();
        StartRoutine(RewardTimer());
    }

    public float GetCrateSpawnFrequency() => crateSpawnFrequency;

    bool TutorialDone => Game is { WatchedTutorial: not 0 };

    // ---- the timer --------------------------------------------------------------------------

    IEnumerator RewardTimer()
    {
        randomTime = DrawWaitTime();
        var pause = new WaitSeconds(crateSpawnWaitTime);
        while (true)
        {
            if (currTime > randomTime)
            {
                if (TutorialDone && Game is { UIIsOpen: false }) ChooseReward();
                yield return pause;
                yield return null;
            }
            else
            {
                currTime += World.Time.DeltaTime;
                yield return null;
            }
        }
    }

    int DrawWaitTime() => World.Random.Next(minTime, Math.Max(minTime + 1, maxTime));

    void ChooseReward()
    {
        int a = World.Random.Next(0, 3);
        for (int tries = 0; tries < 3; tries++)
        {
            if (a < possibleReward.Length && possibleReward[a])
            {
                currTime = 0f;
                randomTime = DrawWaitTime();
                SpawnReward((RandomReward)a);
                return;
            }
            a = (a + 1) % 3;
        }
    }

    public void SpawnReward(RandomReward reward)
    {
        switch (reward)
        {
            case RandomReward.CrateDrop: SpawnCrateObject(); break;
            case RandomReward.GoldTruck: SpawnGoldTruck(); break;
            case RandomReward.FlyingObject: break;
        }
    }

    // ---- crates -----------------------------------------------------------------------------

    /// <summary>Crates for the time since the map was last saved; none without a saved instant, or for a clock set back.</summary>
    void DropOfflineCrates()
    {
        if (crateSpawnFrequency <= 0 || Game is not { } game) return;
        var prev = game.PrevTime;
        // A map opened for the first time has no previous instant: its time away is unknown, not endless.
        if (prev == default) return;
        // Saved instants are UTC; one read back without its kind is taken as UTC rather than shifted by the time zone.
        if (prev.Kind == DateTimeKind.Local) prev = prev.ToUniversalTime();
        double minutes = (World.Services.Clock.UtcNow - prev).TotalMinutes;
        if (!(minutes > 0)) return;
        long count = (long)Math.Floor(minutes / crateSpawnFrequency);
        World.Log.Debug("Offline crates: " + count + " for " + Math.Floor(minutes) + " minutes away");
        int dropped = 0;
        for (long i = 0; i < count; i++)
        {
            if (!SpawnCrateObject()) break;
            dropped++;
        }
        Lapyard.Game.maps.AwayLedger.RecordCrates(dropped);
    }

    /// <summary>Drops up to that many crates, stopping at the first that finds no free spot.</summary>
    public void MassCrateDrop(int amountToSpawn)
    {
        for (int i = 0; i < amountToSpawn; i++)
            if (!SpawnCrateObject()) break;
    }

    /// <summary>Drops one crate onto the first free spot; false when there is none.</summary>
    public bool SpawnCrateObject()
    {
        var game = Game;
        var spot = Lot?.GetFirstAvailableSpot();
        if (game == null || spot == null || !IsFreeNow(spot)) return false;
        var car = game.SpawnNewCar(DrawCrateLevel(game.GetHighestCarLevel()), false, true, true);
        if (car == null) return false;
        car.DropAsCrate(crateSprite);
        car.Transform.Position = spot.RestingPosition + new Vector3(0, DropHeight, 0);
        return true;
    }

    /// <summary>
    /// A spot a reward may take: free, with no car of its own (one leaving it by sale or merge still
    /// counts), and not on a map that is being left.
    /// </summary>
    bool IsFreeNow(ParkingSpot spot)
    {
        if (spot.IsTaken || spot.CurrCar != null || World.Scenes.IsLoadPending) return Skip(spot);
        foreach (var car in World.FindAll<Car>())
            if (!car.IsDestroyed && car.CurrParkingSpot == spot) return Skip(spot);
        return true;
    }

    bool Skip(ParkingSpot spot)
    {
        World.Log.Debug("Reward skipped: spot " + spot.ParkingIndex + " is not free at this moment");
        return false;
    }

    /// <summary>
    /// The crate's car level: a window below the best buyable level, its top level one time in ten
    /// and each other level of it equally often.
    /// </summary>
    public int DrawCrateLevel(int highest) => DrawCrateLevel(highest, (float)World.Random.NextDouble() * startPercentage, startPercentage);

    public static int DrawCrateLevel(int highest, float r, float p)
    {
        int top = (highest - 4) / 2;
        int bottom = 0;
        if (highest - 4 >= 6)
        {
            bottom = Math.Clamp(top - 2, 0, 100);
            top = Math.Clamp(top + 2, 0, highest - 4);
        }
        if (top <= bottom) return 0;
        for (int i = top; i >= bottom; i--)
            if (r <= p - (0.9f * p / (top - bottom)) * (i - bottom)) return i;
        return 0;
    }

    // ---- the gold truck ---------------------------------------------------------------------

    public GoldTruck? SpawnGoldTruck()
    {
        if (goldTruck == null || Race is not { } race || race.GetRacePointCount() == 0) return null;
        return GameObject.Instantiate(goldTruck).GetComponent<GoldTruck>();
    }
}
