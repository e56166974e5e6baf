/*
 * Keeps the list of racing cars, the count shown against the limit, and the race point positions,
 * which are copied once at creation. List and count are separate: AddRacer touches only the list,
 * RemoveRacer changes both, and the count is raised only through CurrCarsOnTrack. Setting the
 * count or the limit redraws the label.
 */
using System.Numerics;
using Lapyard.Game.presentation;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;

namespace Lapyard.Game.cars;

/// <summary>The track: its race points in driving order, the cars lapping it and its capacity.</summary>
public sealed class RaceController : Component
{
    public const int MaxCapacity = 10;

    public List<GameObject> racePoints = new();
    readonly List<Car> activeRacers = new();
    int maxCarsOnTrack = 1;
    int currCarsOnTrack;
    public Text? trackLimit;
    public GameObject? trackLimitUI;
    Vector3[] positions = [];

    public static RaceController? Instance => GameWorld.Current.Instances.Get<RaceController>();

    protected override void OnCreated()
    {
        World.Instances.ClaimFirst(this);
        positions = racePoints.Select(p => p.Transform.Position).ToArray();
        RefreshLabel();
        TrackLimitIndicator.Instance?.InitArrows();
    }

    public int MaxCarsOnTrack
    {
        get => maxCarsOnTrack;
        set
        {
            // A limit out of range is pulled in rather than refused: 12 becomes 10 and -1 becomes
            // 0.
            maxCarsOnTrack = Math.Clamp(value, 0, MaxCapacity);
            RefreshLabel();
            TrackLimitIndicator.Instance?.InitArrows();
        }
    }

    public int CurrCarsOnTrack
    {
        get => currCarsOnTrack;
        set
        {
            currCarsOnTrack = value;
            RefreshLabel();
        }
    }

    /// <summary>
    /// Reading this has a visible effect: when the track is full it replays the limit animation, so
    /// read it on a real attempt to race, not every frame.
    /// </summary>
    public bool CanRace
    {
        get
        {
            bool can = currCarsOnTrack < maxCarsOnTrack;
            if (!can && trackLimitUI != null) World.Tweens.Restart(trackLimitUI, "TrackLimit");
            return can;
        }
    }

    void RefreshLabel()
    {
        if (trackLimit != null) trackLimit.Value = currCarsOnTrack + "\n" + maxCarsOnTrack;
    }

    /// <summary>
    /// An index outside the array falls back to the first point, so with 8 points index 8 gives
    /// point 0 again; with no points the result is zero.
    /// </summary>
    public Vector3 GetRacePoint(int _index) => positions.Length == 0 ? Vector3.Zero : positions[_index >= 0 && _index < positions.Length ? _index : 0];
    public int GetRacePointCount() => positions.Length;
    public Vector3[] GetRacePointPositions() => positions;

    public void AddRacer(Car _car) => activeRacers.Add(_car);

    /// <summary>
    /// Call once per racing car: the count drops by one each time, without a look at the list.
    /// </summary>
    public void RemoveRacer(Car _car)
    {
        CurrCarsOnTrack -= 1;
        TrackLimitIndicator.Instance?.DisableFillArrowSprite();
        activeRacers.Remove(_car);
    }

    public bool CheckIfActiveRacer(Car _car) => activeRacers.Contains(_car);
    public Car? GetFirstActiveRacer() => activeRacers.Count > 0 ? activeRacers[0] : null;
    public IReadOnlyList<Car> ActiveRacers => activeRacers;
}
