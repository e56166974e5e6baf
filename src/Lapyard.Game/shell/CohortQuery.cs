using Lapyard.Platform.Hosting;

namespace Lapyard.Game.shell;

/// <summary>
/// Whether the player belongs to a publisher cohort, read from the settings store: the stored
/// cohort name ("Control" when absent) must equal the asked one exactly. A development build
/// with "activateAllCohorts" at 1 is in every cohort.
/// </summary>
public static class CohortQuery
{
    public const string CohortKey = "Sablefin_Cohort";
    public const string AllCohortsKey = "activateAllCohorts";

    public static bool IsInCohort(string name)
    {
        var services = GameWorld.Current.Services;
        if (services.Platform.IsDevelopmentBuild && services.Settings.GetInt(AllCohortsKey) == 1) return true;
        return string.Equals(services.Settings.GetString(CohortKey, "Control"), name, StringComparison.Ordinal);
    }
}
