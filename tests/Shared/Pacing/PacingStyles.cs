namespace Lapyard.Pacing;

/// <summary>
/// Kinds of player the pacing is measured for, each a few settings of the scripted player. Every
/// style makes the careful moves its description allows (merging racing twins, recalling a racer for
/// its parked twin, rerolling a far-off challenge, the automation ladder as it unlocks) and carries on
/// from map to map.
/// </summary>
public static class PacingStyles
{
    /// <summary>A look every half second, every equal pair merged, the shortest payback bought, a video every 5 minutes.</summary>
    public static PacingOptions Efficient(int seed) => new()
    {
        Style = "efficient", Seed = seed, ThinkSeconds = 0.5, Buying = PacingBuying.ShortestPayback, VideoEverySeconds = 300,
        Automation = true, CarriesOn = true,
    };

    /// <summary>As efficient, but always the highest affordable row.</summary>
    public static PacingOptions Greedy(int seed) => Efficient(seed) with { Style = "greedy", Buying = PacingBuying.Highest };

    /// <summary>
    /// A look every 10 seconds (doing all it sees to do then, up to a dozen moves), no videos, only the parked pairs it sees merged (a racing twin is called
    /// home only once the lot is full), each automation rung on as it unlocks.
    /// </summary>
    public static PacingOptions Casual(int seed) => new()
    {
        Style = "casual", Seed = seed, ThinkSeconds = 10, MovesPerLook = 12, WatchesVideos = false, MergesRacingCars = false,
        Automation = true, CarriesOn = true,
    };

    /// <summary>
    /// Ten minutes of play and fifty away, round the clock: the game's own away rules pay the absences
    /// (the game is closed and opened again with the clock moved on). It plays as the efficient style
    /// does while it is there, at a look every 2 seconds (up to four moves a look).
    /// </summary>
    public static PacingOptions AwayHeavy(int seed) => Efficient(seed) with
    {
        Style = "away-heavy", ThinkSeconds = 2, MovesPerLook = 4, BreakEveryMinutes = 10, BreakMinutes = 50,
    };

    /// <summary>Follows the first-run tutorial's hints, then plays as the casual style.</summary>
    public static PacingOptions TutorialNewcomer(int seed) => Casual(seed) with { Style = "tutorial newcomer", PlaysTutorial = true };

    public static readonly (string Name, Func<int, PacingOptions> Make)[] All =
    [
        ("efficient", Efficient), ("greedy", Greedy), ("casual", Casual), ("away-heavy", AwayHeavy), ("tutorial newcomer", TutorialNewcomer),
    ];
}
