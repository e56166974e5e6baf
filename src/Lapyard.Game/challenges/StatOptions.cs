namespace DailyChallenges;

/// <summary>
/// The statistics the game reports to the challenge engine. A challenge listens to the member whose
/// name equals its <see cref="Challenge.statType"/>.
/// </summary>
public enum StatOptions { CarMerged = 0, CarBought = 1, LapDriven = 2, CarSpedUp = 3, CrateOpened = 4, CarUnlockedOfLevel = 5, CarMergedOfLevel = 6 }

/// <summary>The member names of <see cref="StatOptions"/>, made once so a stat event compares names without allocating.</summary>
static class StatNames
{
    static readonly string[] names = BuildNames();

    public static string Of(StatOptions stat) => (uint)stat < (uint)names.Length ? names[(int)stat] : stat.ToString();

    public static bool IsMember(string? name) => name != null && Array.IndexOf(names, name) >= 0;

    static string[] BuildNames()
    {
        var values = Enum.GetValues<StatOptions>();
        var result = new string[values.Max(v => (int)v) + 1];
        foreach (var v in values) result[(int)v] = v.ToString();
        return result;
    }
}

/// <summary>One stat name in the authors' list.</summary>
public sealed class Stat
{
    public string statType = "";
}

/// <summary>The list from which a catalogue author picks a challenge's stat; the running game does not read it.</summary>
public sealed class StatsData
{
    public const string ResourceName = "challenges/StatsData.json";

    public Stat[] stats = [];

    public string[] GetOptions() => stats.Select(s => s.statType).ToArray();
}
