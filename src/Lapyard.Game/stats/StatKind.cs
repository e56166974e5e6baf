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

/// <summary>Each kind's name as the stats file keys it, made once (an enum's own text is made anew on every call).</summary>
public static class StatKindNames
{
    static readonly string[] names = Enum.GetNames<StatKind>();

    public static string Key(this StatKind kind) => (uint)kind < (uint)names.Length ? names[(int)kind] : kind.ToString();
}
