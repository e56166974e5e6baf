using Lapyard.Game.comfort;
using Lapyard.Game.persistence;
using Lapyard.Tests.maps;
using Quorvex.Zarnith;
using Lapyard.Game.maps;

namespace Lapyard.Tests.comfort;

/// <summary>The welcome-back ledger adds up to what the absence paid.</summary>
public sealed class AwayLedgerScenario
{
    static double Num(Value v) => v.coreValue * Math.Pow(10, v.coreExponent);

    /// <summary>Each row: how the player left, for how long, with how much hypermode left; whether the cap cut the pay.</summary>
    [Theory]
    [InlineData(false, 90, 0f, false)]            // short: active time, paid in full
    [InlineData(false, 45 * 60, 0f, false)]       // idle time, under the cap
    [InlineData(false, 14 * 3600, 0f, true)]      // past the cap: 8 h paid of 14 h
    [InlineData(true, 60, 100f, false)]           // a short pause with hypermode: the bonus line
    [InlineData(false, 5 * 3600, 120f, false)]    // long, with hypermode left (idle time earns no bonus)
    public void TheLedgerAddsUpToThePaidAmount(bool pause, int seconds, float hypermode, bool capped)
    {
        using var map = new MapWorld();
        map.PlaceEarningCar();
        if (hypermode > 0) map.Host.Run(() => map.Ads.currHypermodeDuration = hypermode);
        var before = map.Balance;
        map.Away(TimeSpan.FromSeconds(seconds), pause);
        var ledger = map.Host.Run(() => AwayLedger.Last!);

        double paid = Num(map.Balance - before);
        Assert.True(paid > 0);
        Assert.Equal(paid, Num(ledger.Total), 6);
        Assert.Equal(Num(ledger.activePaid) + Num(ledger.idlePaid) + Num(ledger.hypermodePaid), Num(ledger.Total), 6);
        Assert.Equal(seconds, ledger.AwaySeconds, 0);
        Assert.Equal(capped, ledger.CapReached);
        if (ledger.idlePaid > 0) Assert.Equal(Num(map.Announced), Num(ledger.idlePaid), 6);
        if (capped) Assert.Contains(ledger.Lines(), l => l.Contains("8 h paid of 14 h", StringComparison.Ordinal));
    }

    [Fact]
    public void AcrossAMapSwitchEachMapsLedgerAddsUpToWhatItPaid()
    {
        using var map = new MapWorld();
        map.Unlock(1);
        map.PlaceEarningCar();
        // Saved as racing, so the map earns for the time it is not shown; no lap pays before the return.
        map.Host.Run(() => Lapyard.Game.cars.ParkingController.Instance!.GetParkingSpotById(0)!.CurrCar!.IsRacing = true);
        var left = map.Balance;
        map.SwitchTo(1);
        map.Host.Advance(120);                  // two minutes on the desert map
        map.Away(TimeSpan.FromMinutes(40));      // then away from the game
        map.SwitchTo(0);
        var ledger = map.Host.Run(() => AwayLedger.ByMap["Main"]);
        Assert.True(ledger.activeSeconds >= 120, "active " + ledger.activeSeconds + " idle " + ledger.idleSeconds);
        Assert.True(ledger.idleSeconds >= 40 * 60);
        // The map's balance on return is what it had when left, plus its ledger.
        Assert.Equal(Num(left) + Num(ledger.Total), Num(map.Balance), 6);
        Assert.True(ledger.activePaid > 0 && ledger.idlePaid > 0, Num(ledger.activePaid) + " " + Num(ledger.idlePaid) + " " + ledger.activeSeconds + " " + ledger.idleSeconds);
    }

    [Fact]
    public void TheDetailsButtonShowsTheLedgerInThePopup()
    {
        using var map = new MapWorld();
        map.PlaceEarningCar();
        map.Away(TimeSpan.FromHours(14));
        map.Host.Step(10);
        Assert.True(map.Host.Run(() => IdleEarningsPopupController.Instance!.IsOpen));
        map.Host.Click(map.Host.ToScreen(map.Host.FindObject("LedgerButton")!));
        map.Host.Step();
        var text = map.Host.FindObject("LedgerLines")!.GetComponent<Lapyard.Platform.UI.Text>()!.Value;
        Assert.Contains("8 h paid of 14 h", text);
        Assert.Contains("Total paid: " + map.Host.Run(() => NumberNotation.Text(AwayLedger.Last!.Total)), text);

        // The Details and Collect pair is centred on the panel, and the lines keep off the card's edges.
        var panelObject = map.Host.FindObject("LedgerDetails")!.Parent!;
        Lapyard.Platform.UI.UiRect Rect(Lapyard.Platform.Scenes.GameObject o) => map.Host.Run(() => o.GetComponent<Lapyard.Platform.UI.RectTransform>()!.CanvasRect);
        Lapyard.Platform.UI.UiRect Child(string name) => Rect(panelObject.GetComponentsInChildren<Lapyard.Platform.UI.RectTransform>(includeInactive: true).First(r => r.GameObject.Name == name).GameObject);
        var details = Child("LedgerButton");
        var collect = Child("CollectButton");
        Assert.Equal(Rect(panelObject).Center.X, (details.Left + collect.Right) / 2, 1.0);
        Assert.True(collect.Left > details.Right, "Collect overlaps Details");
        var card = Child("LedgerDetails");
        var lines = Child("LedgerLines");
        Assert.True(lines.Left - card.Left >= 40 && card.Right - lines.Right >= 40 && lines.Top - card.Top >= 40 && card.Bottom - lines.Bottom >= 40, $"lines {lines} in card {card}");
        map.Host.Run(() => IdleEarningsPopupController.Instance!.HideEarningsPopup());
        map.Host.Advance(1);
        Assert.False(map.Host.Run(() => map.Host.Find<LedgerView>()!.IsShowingDetails));
    }
}
