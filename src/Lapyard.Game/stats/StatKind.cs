namespace Lapyard.Game.stats;

/// <summary>
/// What the statistics count. Counters grow by events; <see cref="PlayerLevel"/>,
/// <see cref="MapsUnlocked"/> and <see cref="BestCar"/> keep the highest value seen; the times are
/// seconds and <see cref="Earnings"/> is a big number summed over every map.
/// </summary>
public enum StatKind
{
    Merges,
    CarsBought,
    Laps,
    SpeedUps,
    CratesOpened,
    BoostsWatched,
    TrucksWrecked,
    ChallengesClaimed,
    Spins,
    MapsUnlocked,
    PlayerLevel,
    /// <summary>The highest car level reached on any map, as its badge shows it (the first car is 1).</summary>
    BestCar,
    PlaySeconds,
    AwaySecondsPaid,
    Earnings,
}
