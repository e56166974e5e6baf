using Lapyard.Game.content;
using Lapyard.Game.economy;
using Lapyard.Game.rewards;
using Lapyard.Game.shell;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Quorvex.Zarnith;

namespace Lapyard.Game.cars;

/// <summary>
/// The parking lot: the ordered spots of the map, the queries over them, unlocking spots, the
/// income of the cars on the track and the hypermode switch for every parked car.
/// </summary>
public sealed class ParkingController : Component
{
    public List<ParkingSpot> parkingSpots = new();
    public ParticleEmitter? hypermodeParticles;
    public GameObject? hypermodeAnimation;
    ParkingSpot? lastUnlockedSpot;

    public static ParkingController? Instance => GameWorld.Current.Instances.Get<ParkingController>();

    // Collaborators, found on first use and kept (see Collaborators).
    GameController? gameController;
    GameController? Game => Collaborators.Keep(ref gameController, this);
    ParkingSpotsGrid? parkingSpotsGrid;
    ParkingSpotsGrid? Grid => Collaborators.Keep(ref parkingSpotsGrid, this);

    public ParkingSpot? LastUnlockedSpot => lastUnlockedSpot;

    protected override void OnCreated()
    {
        World.Instances.ClaimFirst(this);
        HideAvailableSpots();
        for (int i = 0; i < parkingSpots.Count; i++) parkingSpots[i].parkingIndex = i;
        // The spots authored open; a saved spot past them was opened by a level-up and is opened again on load.
        SpotsOpenAtStart = parkingSpots.Count(s => s.GameObject.ActiveInHierarchy);
    }

    /// <summary>How many spots the map opens with, counted as the lot is built.</summary>
    public int SpotsOpenAtStart { get; private set; }

    static bool Usable(ParkingSpot s) => s.GameObject.ActiveInHierarchy;

    public ParkingSpot? GetFirstAvailableSpot()
    {
        foreach (var s in parkingSpots) if (Usable(s) && !s.IsTaken) return s;
        return null;
    }

    public ParkingSpot? GetFirstInactiveSpot()
    {
        foreach (var s in parkingSpots) if (!Usable(s)) return s;
        return null;
    }

    public ParkingSpot? GetFirstSpotWithCar()
    {
        foreach (var s in parkingSpots) if (Usable(s) && s.IsTaken) return s;
        return null;
    }

    /// <summary>The spot with that index, or none for an index the lot does not have.</summary>
    public ParkingSpot? GetParkingSpotById(int _index) => _index >= 0 && _index < parkingSpots.Count ? parkingSpots[_index] : null;

    public List<ParkingSpot> GetParkingSpots() => parkingSpots;

    public int GetAmountOfOpenSpots()
    {
        int n = 0;
        foreach (var s in parkingSpots) if (Usable(s) && !s.IsTaken) n++;
        return n;
    }

    /// <summary>Cars on the lot, racing ones included (they keep their spot).</summary>
    public int GetCarCount()
    {
        int n = 0;
        foreach (var s in parkingSpots) if (Usable(s) && s.IsTaken && s.CurrCar != null) n++;
        return n;
    }

    public void ShowAvailableSpots(Car _car, int _carLevel)
    {
        foreach (var s in parkingSpots)
        {
            if (!Usable(s) || !s.IsTaken || s.CurrCar == null) continue;
            var c = s.CurrCar;
            if (c != _car && c.CarLevel == _carLevel && !c.IsRacing) s.ShowMergeHighlight();
        }
    }

    public void HideAvailableSpots()
    {
        foreach (var s in parkingSpots) if (Usable(s)) s.HideMergeHighlight();
    }

    /// <summary>Two cars merge when both are of one level below the top level and neither is still wrapped.</summary>
    public bool CheckIfMergeable(ParkingSpot _spot, Car _car)
    {
        var other = _spot.CurrCar;
        if (other == null) return false;
        int top = (Game?.CarLevelCount ?? 0) - 1;
        if (_car.CarLevel >= top || other.CarLevel >= top) return false;
        if (_car.GiftWrappingShowing || other.GiftWrappingShowing) return false;
        return _car.CarLevel == other.CarLevel;
    }

    public void UnlockParkingSpot()
    {
        var spot = GetFirstInactiveSpot();
        if (spot != null)
        {
            var row = spot.GameObject.Parent;
            if (row != null && !row.ActiveSelf)
            {
                row.SetActive(true);
                Grid?.CheckVerticalTileCount();
            }
            lastUnlockedSpot = spot;
            spot.GameObject.SetActive(true);
        }
        Grid?.CheckHorizontalTileCount();
    }

    /// <summary>Income per second of the cars on the track, at their current speed.</summary>
    public Value GetCurrentTotalCurrencyPerSecond()
    {
        Value total = default;
        foreach (var s in parkingSpots)
            if (Usable(s) && s.IsTaken && s.CurrCar is { IsRacing: true } car) total = total + car.CurrencyPerSec;
        return total;
    }

    /// <summary>Income per second at normal speed of the cars that were racing when the map was loaded.</summary>
    public Value GetCurrentTotalCurrencyPerSecondIgnoreHyper()
    {
        Value total = default;
        foreach (var s in parkingSpots)
            if (Usable(s) && s.IsTaken && s.CurrCar is { isRacingOnLoad: true } car) total = total + car.CurrencyPerSecIgnoreHyper;
        return total;
    }

    public void SetHypermode(bool _val)
    {
        if (_val)
        {
            hypermodeParticles?.Play();
            World.Tweens.PlayForward("Hypermode");
        }
        else
        {
            hypermodeParticles?.Stop();
            World.Tweens.PlayBackwards("Hypermode");
        }
        foreach (var s in parkingSpots)
            if (Usable(s) && s.IsTaken && s.CurrCar != null) s.CurrCar.SetHypermode(_val);
    }
}
