using Quorvex.Zarnith;

namespace Lapyard.Tests.game;

/// <summary>
/// A window that loses focus only draws less: the game runs on at its full rate, so a minute spent
/// unfocused pays exactly what a focused minute does, to the last bit, and that minute is never
/// settled a second time as time away.
/// </summary>
public sealed class UnfocusedScenario
{
    static MainMap BusyLot()
    {
        var map = new MainMap();
        map.Host.Run(() =>
        {
            var lot = map.Lot;
            while (lot.GetFirstInactiveSpot() != null) lot.UnlockParkingSpot();
            map.Race.MaxCarsOnTrack = 10;
            var spots = lot.GetParkingSpots();
            for (int i = 0; i < spots.Count; i++) map.Game.SpawnNewCarFromLoad(spots[i], i % 12);
        });
        map.Host.Step();
        map.Host.Run(() =>
        {
            var spots = map.Lot.GetParkingSpots();
            for (int i = 0; i < 10; i++) spots[i].CurrCar!.HandleRaceStart(false);
        });
        map.Host.Advance(5);
        return map;
    }

    static (Value Balance, Value Lifetime) Money(MainMap map) => map.Host.Run(() => (map.Game.CurrCurrency, map.Game.LifetimeEarnings));

    static void AssertSameBits(Value expected, Value actual)
    {
        Assert.Equal(BitConverter.DoubleToInt64Bits(expected.coreValue), BitConverter.DoubleToInt64Bits(actual.coreValue));
        Assert.Equal(expected.coreExponent, actual.coreExponent);
    }

    [Fact]
    public void AnUnfocusedMinutePaysExactlyWhatAFocusedOneDoes()
    {
        var focused = BusyLot();
        var unfocused = BusyLot();
        var start = Money(focused);
        AssertSameBits(start.Balance, Money(unfocused).Balance);

        // What the window tells the game when the player switches to another window.
        unfocused.Host.Run(() => Lapyard.Desktop.Hosting.WindowFocus.Deactivated(unfocused.Host.World));
        focused.Host.Advance(60);
        unfocused.Host.Advance(60);

        var (balance, lifetime) = Money(focused);
        Assert.True(balance > start.Balance, "the racing cars earned nothing in a minute");
        AssertSameBits(balance, Money(unfocused).Balance);
        AssertSameBits(lifetime, Money(unfocused).Lifetime);

        // Coming back pays nothing extra for a minute that was played in full.
        focused.Host.Advance(2);
        unfocused.Host.Advance(2);
        AssertSameBits(Money(focused).Balance, Money(unfocused).Balance);
        AssertSameBits(Money(focused).Lifetime, Money(unfocused).Lifetime);
    }
}
