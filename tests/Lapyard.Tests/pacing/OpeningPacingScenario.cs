using Lapyard.Pacing;
using Xunit.Abstractions;

namespace Lapyard.Tests.pacing;

/// <summary>
/// The opening of the first map as an efficient player meets it, measured on game time by the
/// scripted player: the first merge within half a minute, a level-5 car within ten minutes, and
/// in those first twenty minutes something new at least every five minutes (a finished daily
/// challenge to claim among them) and never more than two minutes with nothing worth doing but wait.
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
}
