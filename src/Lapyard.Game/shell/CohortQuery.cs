using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;

namespace Lapyard.Game.shell;

/// <summary>
/// Whether the player belongs to a named cohort. The cohort is the string the publisher's service
/// stores under <see cref="CohortKey"/> ("Control", in no cohort, when absent), compared exactly. In
/// development builds the integer <see cref="ActivateAllCohortsKey"/> = 1 puts the player in every one.
/// </summary>
public static class CohortQuery
{
    public const string CohortKey = "Sablefin_Cohort";
    public const string ActivateAllCohortsKey = "activateAllCohorts";
    public const string NoCohort = "Control";

    public static bool IsPartOfCohort(string name)
    {
        var services = GameWorld.Current.Services;
        return IsPartOfCohort(name, services.Settings, services.Platform);
    }

    public static bool IsPartOfCohort(string name, ISettingsStore settings, IPlatformInfo platform)
    {
        if (platform.IsDevelopmentBuild && settings.GetInt(ActivateAllCohortsKey) == 1) return true;
        return string.Equals(settings.GetString(CohortKey, NoCohort), name, StringComparison.Ordinal);
    }
}
