/*
 * Pins down cohort membership at three points: the query against stored settings, the moment the
 * challenge engine asks it, and the cohort the desktop stores at launch. The query is tested on a
 * settings store in a fresh folder, the engine through a ChallengeHost, and the desktop through
 * repeated launches over one folder.
 */
using DailyChallenges;
using Lapyard.Desktop.Services;
using Lapyard.Game.shell;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;

namespace Lapyard.Tests.challenges;

/// <summary>Who is in a cohort, and which cohort the desktop gives a first launch.</summary>
public sealed class CohortTests : IDisposable
{
    readonly TestFolders folders = new();

    public void Dispose() => folders.Dispose();

    /// <summary>
    /// Names match with case and all. With nothing stored the player counts as "Control". The
    /// activate-all setting works only in a development build and only at exactly 1; a value of 2
    /// there changes nothing.
    /// </summary>
    [Theory]
    [InlineData("TimelyChallenges", false, 0, "TimelyChallenges", true)]
    [InlineData("timelyChallenges", false, 0, "TimelyChallenges", false)]
    [InlineData("TIMELYCHALLENGES", false, 0, "TimelyChallenges", false)]
    [InlineData(null, false, 0, "TimelyChallenges", false)]
    [InlineData(null, false, 0, "Control", true)]
    [InlineData("TimelyChallenges", false, 0, "PushNotifications", false)]
    [InlineData("Control", true, 1, "TimelyChallenges", true)]
    [InlineData("Control", true, 1, "PushNotifications", true)]
    [InlineData("Control", false, 1, "TimelyChallenges", false)]
    [InlineData("Control", true, 2, "TimelyChallenges", false)]
    public void TheStoredCohortMatchesExactlyAndOnlyADevelopmentBuildActivatesAll(string? stored, bool development, int activateAll, string asked, bool member)
    {
        var dir = folders.New();
        var settings = new JsonSettingsStore(new FolderFileStore(dir), new CapturingLog());
        if (stored != null) settings.SetString(CohortQuery.CohortKey, stored);
        settings.SetInt(CohortQuery.ActivateAllCohortsKey, activateAll);
        Assert.Equal(member, CohortQuery.IsPartOfCohort(asked, settings, new HeadlessPlatformInfo { IsDevelopmentBuild = development }));
    }

    [Fact]
    public void TheEngineAsksOnceAtItsFirstUse()
    {
        using var c = new ChallengeHost(Catalogues.Five());
        c.Init();
        // Moving the player to another cohort after Init must not stop a running engine: the stat
        // reported next still arrives as progress 2.
        c.Host.Settings.SetString(CohortQuery.CohortKey, "Control");
        c.Stat(StatOptions.CarMerged, 2);
        Assert.True(c.Host.Run(() => DailyChallengeManager.IsActive));
        Assert.Contains(c.Slots, s => s.challengeProgress == 2);
    }

    [Fact]
    public void TheDesktopPutsAFirstLaunchInTheChallengeCohortUnlessTheCommandLineNamesAnother()
    {
        var dir = folders.New();
        // Each call acts as one launch: it builds the services over the same folder, reads the
        // cohort and shuts down, so the next call starts from what this one stored.
        string Cohort(string? option)
        {
            var set = DesktopServiceFactory.Create(dir, "always", option, Lapyard.Game.LapyardGame.Instance);
            var stored = set.Services.Settings.GetString(CohortQuery.CohortKey);
            set.Shutdown();
            return stored;
        }
        // The order counts. A launch without an option keeps what is stored, so B and later
        // Control survive the launch after the one that named them, and the default appears only
        // while nothing is stored.
        Assert.Equal("TimelyChallenges", Cohort(null));
        Assert.Equal("B", Cohort("B"));
        Assert.Equal("B", Cohort(null));
        Assert.Equal("Control", Cohort("Control"));
        Assert.Equal("Control", Cohort(null));
    }
}
