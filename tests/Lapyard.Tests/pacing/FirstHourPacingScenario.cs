using Lapyard.Pacing;
using Xunit.Abstractions;

namespace Lapyard.Tests.pacing;

/// <summary>
/// The whole first hour for the two ends of the audience, the efficient player (a look every half
/// second, shortest payback, a video every 5 minutes) and the casual one (a look every 10 s, no
/// videos, the automation ladder as it unlocks), one seed each, on game time: the first merge
/// within half a minute, a level-5 car within ten minutes, never more than two minutes with nothing
/// affordable, and something new at least every five minutes. A class of its own, so its two long
/// runs go beside the opening's rather than after them.
/// </summary>
public sealed class FirstHourPacingScenario(ITestOutputHelper output)
{
    [Theory]
    [InlineData("efficient", 1)]
    [InlineData("casual", 2)]
    public void TheFirstHourHoldsItsBandsForQuickAndCasualPlayers(string style, int seed)
    {
        // At 30 frames a second: half the work of the desktop's 60, and a look still spans many frames.
        var options = PacingStyles.All.Single(s => s.Name == style).Make(seed) with { Minutes = 60, FrameTime = 1f / 30f };
        var report = PacingPlayer.Run(options);
        output.WriteLine(report.Format());

        Assert.True(report.FirstMergeSeconds is <= 30, $"first merge at {report.FirstMergeSeconds} s");
        Assert.True(report.CarLevelMinute(5) is <= 10, $"level-5 car at minute {report.CarLevelMinute(5)}");
        Assert.True(report.LongestUnaffordableFirstHourSeconds <= 2 * 60, $"{report.LongestUnaffordableFirstHourSeconds} s with nothing affordable");
        Assert.True(report.LongestNoveltyGapFirstHourSeconds <= 5 * 60,
            $"{report.LongestNoveltyGapFirstHourSeconds / 60:0.0} min without anything new from minute {report.LongestNoveltyGapStartSeconds / 60:0.0}");
    }
}
