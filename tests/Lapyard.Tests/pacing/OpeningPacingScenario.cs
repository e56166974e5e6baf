using Lapyard.Pacing;
using Xunit.Abstractions;

namespace Lapyard.Tests.pacing;

/// <summary>
/// The opening of the first map as the scripted player meets it, measured on game time: the first
/// merge within half a minute, a level-5 car within ten minutes, something new at least every five
/// minutes (a finished daily challenge to claim among them) and never more than two minutes with
/// nothing worth doing but wait.
/// </summary>
public sealed class OpeningPacingScenario(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheFirstTwentyMinutesKeepThePlayerBusyAndRewarded(int seed)
    {
        var report = PacingPlayer.Run(new PacingOptions { Seed = seed, Minutes = 20, FrameTime = 1f / 60f });
        output.WriteLine(report.Format());

        Assert.True(report.FirstMergeSeconds is <= 30, $"first merge at {report.FirstMergeSeconds} s");
        Assert.True(report.CarLevelMinute(5) is <= 10, $"level-5 car at minute {report.CarLevelMinute(5)}");
        Assert.True(report.LongestNoveltyGapFirstHourSeconds <= 5 * 60, $"{report.LongestNoveltyGapFirstHourSeconds} s without anything new");
        Assert.True(report.ChallengeClaims > 0, "no daily challenge claimed");
        Assert.True(report.LongestWaitSeconds < 2 * 60, $"a wait of {report.LongestWaitSeconds} s from minute {report.LongestWaitStartSeconds / 60:0.0}: {report.LongestWaitState}");
    }

    /// <summary>
    /// The whole first hour for the two ends of the audience, the efficient player (a look every
    /// half second, shortest payback, a video every 5 minutes) and the casual one (a look every 10 s,
    /// no videos, the automation ladder as it unlocks), one seed each: the first-hour bands hold for both.
    /// </summary>
    [Theory]
    [InlineData("efficient", 1)]
    [InlineData("casual", 2)]
    public void TheFirstHourHoldsItsBandsForQuickAndCasualPlayers(string style, int seed)
    {
        var options = PacingStyles.All.Single(s => s.Name == style).Make(seed) with { Minutes = 60 };
        var report = PacingPlayer.Run(options);
        output.WriteLine(report.Format());

        Assert.True(report.FirstMergeSeconds is <= 30, $"first merge at {report.FirstMergeSeconds} s");
        Assert.True(report.CarLevelMinute(5) is <= 10, $"level-5 car at minute {report.CarLevelMinute(5)}");
        Assert.True(report.LongestUnaffordableFirstHourSeconds <= 2 * 60, $"{report.LongestUnaffordableFirstHourSeconds} s with nothing affordable");
        Assert.True(report.LongestNoveltyGapFirstHourSeconds <= 5 * 60,
            $"{report.LongestNoveltyGapFirstHourSeconds / 60:0.0} min without anything new from minute {report.LongestNoveltyGapStartSeconds / 60:0.0}");
    }
}
