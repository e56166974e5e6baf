using System.Globalization;
using Lapyard.Game.persistence;
using Quorvex.Zarnith;

namespace Lapyard.Tests.maps;

/// <summary>Money for the time away, through the real "Main" map with its map manager.</summary>
public sealed class EarningsScenario
{
    static double Num(Value v) => v.coreValue * Math.Pow(10, v.coreExponent);

    static double Idle(double minutes, double perSecond = 10) =>
        perSecond * 60 * ((1 + Math.Clamp(1 - (float)minutes / 480f, 0f, 1f)) * 0.5f * 0.01f) * Math.Min(minutes, 480);

    /// <summary>Each row: which path, how the player left, for how long; what it pays and whether the popup announces it.</summary>
    [Theory]
    [InlineData(false, false, 480 * 60, 1440.0, true)]     // the cap at 10 per second, single-map path
    [InlineData(true, false, 480 * 60, 1440.0, true)]      // the same through the timeline
    [InlineData(false, false, 1000 * 60, 1440.0, true)]    // minutes past the cap are not paid
    [InlineData(true, false, 1000 * 60, 1440.0, true)]
    [InlineData(false, false, 59, 0.0, false)]             // 0 whole minutes pay nothing through the idle formula
    [InlineData(true, false, 59, 590.0, false)]            // with the map manager, a short absence is active time
    [InlineData(true, true, 120, 1200.0, false)]           // a 2-minute pause: full rate, silent
    [InlineData(true, true, 180, -1.0, true)]              // a 3-minute pause: the idle formula, announced
    public void TheTimeAwayPaysByItsLengthAndPath(bool multiMap, bool pause, int seconds, double paid, bool announced)
    {
        using var map = new MapWorld();
        if (!multiMap) map.SingleMapMode();
        map.PlaceEarningCar();
        var before = map.Balance;
        map.Away(TimeSpan.FromSeconds(seconds), pause);
        double expected = paid >= 0 ? paid : Idle(seconds / 60);
        Assert.Equal(expected, Num(map.Balance - before), 3);
        Assert.Equal(announced, map.Announced > 0);
        if (announced) Assert.Equal(expected, Num(map.Announced), 3);
    }

    [Theory]
    [InlineData(true, 40, 440.0)]   // 400 for the 40 s, plus one unit per hypermode second up to the 40
    [InlineData(false, 40, 0.0)]    // no income: no active pay, and no bonus either
    public void AHypermodeBonusIsPaidOnlyWithActiveEarnings(bool earningCar, int seconds, double paid)
    {
        using var map = new MapWorld();
        if (earningCar) map.PlaceEarningCar();
        map.Host.Run(() => map.Ads.currHypermodeDuration = 100);
        var before = map.Balance;
        map.Away(TimeSpan.FromSeconds(seconds));
        Assert.Equal(paid, Num(map.Balance - before), 3);
    }

    /// <summary>The window closed while the game had focus: the next start pays the time away, not also the time played before.</summary>
    [Fact]
    public void QuittingWithoutAFocusLossStillEndsThePlayedStretch()
    {
        var first = new MapWorld();
        first.PlaceEarningCar();
        first.Host.Clock.Pass(TimeSpan.FromMinutes(30)); // playing
        first.Host.Quit();
        first.Host.Clock.Pass(TimeSpan.FromMinutes(10)); // away
        using var again = new MapWorld(first.Host.Restart());
        first.Dispose();
        var line = again.Lines("Earnings:ExtraLevelsEnabled enabled!").First();
        Assert.Contains("idleEarnings seconds:600 ", line);
    }

    [Fact]
    public void AnActiveStretchIsPaidOnlyUpToTheCap()
    {
        using var map = new MapWorld();
        var before = map.Balance;
        map.Host.Run(() => new Lapyard.Game.economy.EarningsSettlement(Lapyard.Game.persistence.DataController.Instance!.data).CalculateActiveEarningsSeconds(100_000, 10, 0));
        Assert.Equal(480 * 60 * 10.0, Num(map.Balance - before), 3);
    }

    [Fact]
    public void InSingleMapModeAReturnFromAVideoPaysNothingAndClearsTheFlag()
    {
        using var map = new MapWorld();
        map.SingleMapMode();
        map.PlaceEarningCar();
        map.Host.Run(() => map.Ads.JustShownAd = true);
        var before = map.Balance;
        map.Away(TimeSpan.FromMinutes(2));
        Assert.Equal(before, map.Balance);
        Assert.False(map.Host.Run(() => map.Ads.JustShownAd));
    }

    /// <summary>With several maps, a video's short absence is used up on the timeline: neither it nor its hypermode bonus pays, and the next absence pays as usual.</summary>
    [Fact]
    public void InMultiMapModeAReturnFromAVideoPaysNothingAndTheNextAbsencePaysNormally()
    {
        using var map = new MapWorld();
        map.PlaceEarningCar();
        map.Host.Run(() => { map.Ads.JustShownAd = true; map.Ads.currHypermodeDuration = 100; });
        var before = map.Balance;
        map.Away(TimeSpan.FromMinutes(2), pause: true);
        Assert.Equal(before, map.Balance);
        Assert.False(map.Host.Run(() => map.Ads.JustShownAd));

        map.Host.Run(() => map.Ads.currHypermodeDuration = 0);
        before = map.Balance;
        map.Away(TimeSpan.FromSeconds(59));
        Assert.Equal(590.0, Num(map.Balance - before), 3);
    }

    [Theory]
    [InlineData(120, 0f)]
    [InlineData(20, 80f)]
    public void HypermodeRunsDownOverTheTimeAway(int seconds, float left)
    {
        using var map = new MapWorld();
        map.Host.Run(() => map.Ads.currHypermodeDuration = 100);
        map.Away(TimeSpan.FromSeconds(seconds));
        Assert.Equal(left, map.Host.Run(() => map.Ads.currHypermodeDuration), 3);
    }

    [Fact]
    public void TwoMinutesOnAnotherMapPayAboutAHundredAndTwentyActiveSecondsToTheFirst()
    {
        using var map = new MapWorld();
        map.Unlock(1);
        map.SwitchTo(1);
        Assert.Equal("A2_Main", map.Scene);
        map.Host.Advance(120);
        map.SwitchTo(0);
        Assert.Equal("Main", map.Scene);
        var log = map.Host.Log.Select(l => l.Text).ToList();
        int load = log.FindLastIndex(t => t.StartsWith("Earnings: OnSceneLoad scene:Main", StringComparison.Ordinal));
        var line = log.Skip(load).First(t => t.StartsWith("Earnings:ExtraLevelsEnabled enabled!", StringComparison.Ordinal));
        double active = double.Parse(line.Split("active Earning seconds:")[1].Split(' ')[0], CultureInfo.InvariantCulture);
        Assert.InRange(active, 120, 125);
    }

    /// <summary>
    /// When a map opens: its save loads while the scene is built, the scene-loaded event records the
    /// focus gain and settles the map, then the game controller starts and its time-only restore
    /// settles the same map again, now with nothing left to pay.
    /// </summary>
    [Fact]
    public void AMapOpensInTheOrderLoadSettleRestoreSettleAgain()
    {
        using var map = new MapWorld();
        map.Unlock(1);
        map.SwitchTo(1);
        int from = map.Host.Log.Count;
        map.SwitchTo(0);
        (string Prefix, string Step)[] named =
        [
            ("Loading main save", "load"), ("Scene loaded: Main", "scene loaded"), ("Earnings:Apllication Focus: True", "focus gained"),
            ("Earnings:ExtraLevelsEnabled", "settle"), ("Earnings: minutes since ad", "time-only restore"),
        ];
        var steps = map.Host.Log.Skip(from)
            .Select(l => named.FirstOrDefault(n => l.Text.StartsWith(n.Prefix, StringComparison.Ordinal)).Step)
            .Where(step => step != null).ToList();
        Assert.Equal(["load", "scene loaded", "focus gained", "settle", "time-only restore", "settle"], steps);
        Assert.Contains("active Earning seconds:0 idleEarnings seconds:0", map.Host.Log.Last(l => l.Text.StartsWith("Earnings:ExtraLevelsEnabled", StringComparison.Ordinal)).Text);
    }

    /// <summary>
    /// A timeline that only a fold keeps small pays exactly what the whole timeline pays: the same
    /// absences, kept in full on one game and folded on the other, end on the same balance.
    /// </summary>
    [Fact]
    public void AFoldedTimelinePaysExactlyWhatTheWholeTimelinePays()
    {
        Value Play(int keep, out int kept)
        {
            using var map = new MapWorld();
            map.Host.Run(() => map.Manager.maxTimelineEntries = keep);
            map.PlaceEarningCar();
            // An absence settles the timeline, so collect the stretches while the map is not shown: as
            // focus changes while the next map is shown, then settle them all at once on return.
            map.Unlock(1);
            map.SwitchTo(1);
            var rng = new Random(5);
            for (int i = 0; i < 400; i++)
                map.Away(TimeSpan.FromSeconds(rng.Next(1, 400) + rng.NextDouble()), pause: i % 3 == 0);
            kept = map.Host.Run(() => map.Manager.levelSaveData!.levelData["Main"].list.Count);
            map.SwitchTo(0);
            return map.Balance;
        }
        var whole = Play(int.MaxValue, out int wholeCount);
        var folded = Play(32, out int foldedCount);
        Assert.True(wholeCount > 800);
        Assert.Equal(32, foldedCount);
        Assert.Equal(whole, folded);
    }
}
