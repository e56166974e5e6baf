using Lapyard.Game.cars;
using Lapyard.Platform.Rendering;

namespace Lapyard.Tests.game;

/// <summary>What is drawn over what on the map.</summary>
public sealed class DrawOrderScenario
{
    [Fact]
    public void TheRacingCarNearerTheViewerIsDrawnOnTopAndTheStartPadOverCarsLeavingIt()
    {
        using var map = new MainMap();
        // Capacity must match the four cars, or not all of them could race at once.
        map.SetTrackCapacity(4);
        for (int i = 0; i < 4; i++) map.Place(i, i);
        map.Settle(0.5);
        var pad = map.Host.Run(() => map.Game.StartObject.GetComponent<SpriteRenderer>()!);
        for (int i = 0; i < 4; i++)
        {
            map.SendRacing(map.Spot(i));
            map.Host.Step(3);
            // On its way from the pad to the track the car passes under the pad's label.
            var leaving = map.Host.Run(() => map.Spot(i).CurrCar!.SR!);
            Assert.True(leaving.SortingLayer == pad.SortingLayer && leaving.Order < pad.Order, $"car {i} leaving START is drawn over the pad");
            map.Host.Advance(2.5);
        }
        // Thirty samples 0.4 s apart cover 12 s of racing, so many different pairings of positions
        // are compared.
        for (int frame = 0; frame < 30; frame++)
        {
            map.Host.Advance(0.4);
            var racers = map.Host.Run(() => map.Host.FindAll<Car>().Where(c => c.IsRacing).Select(c => (c.Transform.Position.Y, c.SR!.Order)).ToList());
            Assert.Equal(4, racers.Count);
            // Each ordered pair is tested. Cars within 0.3 of each other in y may be drawn either
            // way; for y 1.0 against 1.5, the car at 1.0 needs an order at least as high.
            foreach (var a in racers)
                foreach (var b in racers)
                    if (a.Y < b.Y - 0.3f) Assert.True(a.Order >= b.Order, $"a car at y {a.Y} is drawn under one at y {b.Y}");
        }
    }

    /// <summary>The pad's word is drawn over every car; it steps aside while a held car is over the pad, and only then.</summary>
    [Fact]
    public void TheStartWordStepsAsideForACarHeldOverThePad()
    {
        using var map = new MainMap();
        map.Place(0, 0);
        map.Settle(0.5);
        var word = map.Host.FindObject("StartWord")!.GetComponent<StartWord>()!;
        var from = map.ScreenOf(map.Spot(0));
        map.Host.PointerDown(from);
        map.Host.PointerMove(map.ScreenOf(map.Spot(2)));
        map.Host.Step(3);
        Assert.False(word.IsHidden, "the word hid for a car far from the pad");
        map.Host.PointerMove(map.StartPad);
        map.Host.Step(3);
        Assert.True(word.IsHidden, "the word lies over the car held on the pad");
        map.Host.PointerUp(map.StartPad);
        map.Host.Step(3);
        Assert.False(word.IsHidden);
    }
}
