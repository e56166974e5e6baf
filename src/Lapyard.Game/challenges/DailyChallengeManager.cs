using Lapyard.Platform.Hosting;

namespace DailyChallenges;

/// <summary>The statistics the game reports to the challenge engine.</summary>
public enum StatOptions { CarMerged = 0, CarBought = 1, LapDriven = 2, CarSpedUp = 3, CrateOpened = 4, CarUnlockedOfLevel = 5, CarMergedOfLevel = 6 }

/// <summary>
/// Where game events reach the daily challenges. Until the challenge engine is in, the reports are
/// kept in order (the latest few hundred, per game) so they can be checked.
/// </summary>
public static class DailyChallengeManager
{
    public sealed class State
    {
        public readonly List<(StatOptions Stat, int Value, int SecondValue)> reports = new();
    }

    public static IReadOnlyList<(StatOptions Stat, int Value, int SecondValue)> Reports => GameWorld.Current.State<State>().reports;

    const int KeptReports = 256;

    public static void UpdateStat(StatOptions stat, int value, int secondValue)
    {
        var reports = GameWorld.Current.State<State>().reports;
        if (reports.Count >= KeptReports) reports.RemoveAt(0);
        reports.Add((stat, value, secondValue));
    }
}
