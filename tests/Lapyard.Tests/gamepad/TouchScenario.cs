using System.Numerics;
using Lapyard.Tests.game;

namespace Lapyard.Tests.gamepad;

/// <summary>Fingers on a touch screen: drags merge and race, taps press, a second finger moves nothing.</summary>
public class TouchScenario
{
    [Fact]
    public void AFingerDragMergesAndATapBuys()
    {
        using var map = new MainMap();
        var buy = map.Host.ToScreen(map.Object("BuyButton"));
        map.Host.TouchDown(1, buy);
        map.Host.TouchUp(1, buy);
        map.Settle();
        map.Host.Advance(0.6);
        map.Host.TouchDown(1, buy);
        map.Host.TouchUp(1, buy);
        map.Settle();
        Assert.Equal(2, map.Lot.GetCarCount());

        map.Host.TouchDrag(7, map.ScreenOf(map.Spot(1)), map.ScreenOf(map.Spot(0)), 12);
        map.Settle(2);
        Assert.Equal(1, map.Lot.GetCarCount());
        Assert.Equal(1, map.Spot(0).CurrCar!.CarLevel);
        // The new level's popup closes with a tap.
        var close = map.Host.ToScreen(map.Object("UnlockPopup").Children.First(c => c.Name == "Panel").Children.First(c => c.Name == "Close"));
        map.Host.TouchDown(2, close);
        map.Host.TouchUp(2, close);
        map.Settle();
        Assert.False(map.Object("UnlockPopup").ActiveSelf);

        map.Host.TouchDrag(3, map.ScreenOf(map.Spot(0)), map.StartPad, 12);
        map.Host.Step(30);
        Assert.Equal(1, map.Race.CurrCarsOnTrack);
        Assert.Empty(map.Errors);
    }

    [Fact]
    public void ASecondFingerNeverPicksUpASecondCar()
    {
        using var map = new MainMap();
        map.Place(0, 0);
        map.Place(1, 0);
        map.Host.Step(30);
        var first = map.Spot(0).CurrCar!;
        var second = map.Spot(1).CurrCar!;

        // Finger 1 takes the first car; finger 2 lands on the second car and drags towards a free spot.
        map.Host.TouchDown(1, map.ScreenOf(map.Spot(0)));
        map.Host.TouchMove(1, map.ScreenOf(map.Spot(0)) + new Vector2(20, 0));
        map.Host.TouchDown(2, map.ScreenOf(map.Spot(1)));
        for (int i = 1; i <= 10; i++) map.Host.TouchMove(2, Vector2.Lerp(map.ScreenOf(map.Spot(1)), map.ScreenOf(map.Spot(4)), i / 10f));
        Assert.True(map.Host.Run(() => first.IsDragging));
        Assert.False(map.Host.Run(() => second.IsDragging));
        // Lifting the second finger ends nothing; the first finger's drop merges the pair.
        map.Host.TouchUp(2, map.ScreenOf(map.Spot(4)));
        Assert.True(map.Host.Run(() => first.IsDragging));
        for (int i = 1; i <= 10; i++) map.Host.TouchMove(1, Vector2.Lerp(map.ScreenOf(map.Spot(0)), map.ScreenOf(map.Spot(1)), i / 10f));
        map.Host.TouchUp(1, map.ScreenOf(map.Spot(1)));
        map.Settle(2);
        Assert.Equal(1, map.Lot.GetCarCount());
        Assert.Equal(1, map.Lot.parkingSpots.Sum(s => s.CurrCar?.CarLevel ?? 0));
    }
}
