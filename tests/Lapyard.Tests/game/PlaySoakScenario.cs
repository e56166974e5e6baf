using Lapyard.Platform.Hosting;
using System.Numerics;
using Lapyard.Game.cars;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;

namespace Lapyard.Tests.game;

/// <summary>
/// Minutes of seeded random play on the real map — buying, dragging anywhere, tapping, recalling,
/// closing popups, losing focus and reloading — after which the lot, the track and the money must
/// still agree with each other and nothing may have been logged as an error.
/// </summary>
public class PlaySoakScenario
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RandomPlayKeepsTheLotTheTrackAndTheMoneyConsistent(int seed)
    {
        var dir = TemporaryDataFolders.Make("soak");
        try
        {
            var random = new Random(seed);
            var map = NewMap(dir);
            for (int action = 0; action < 800; action++)
            {
                Act(map, random);
                if (action % 50 == 49)
                {
                    // Let merges, sales and glides end: what is still astray after that is stuck.
                    map.Settle(1.5);
                    Check(map, $"seed {seed}, action {action}");
                }
                if (action == 400)
                {
                    // Save by losing focus, then start again from the save.
                    map.Host.SetFocus(false);
                    map = NewMap(dir);
                    Check(map, $"seed {seed}, after reload");
                }
            }
            map.Settle(3);
            Check(map, $"seed {seed}, at the end");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    static MainMap NewMap(string dir) =>
        new(Lapyard.Platform.Hosting.HeadlessHost.Create(Lapyard.Game.LapyardGame.Instance,
            new Lapyard.Platform.Hosting.HeadlessOptions { Culture = MainMap.English, DataDir = dir }));

    static void Act(MainMap map, Random random)
    {
        var spots = map.Host.Run(() => map.Lot.GetParkingSpots().Where(s => s.GameObject.ActiveInHierarchy).ToList());
        ParkingSpot AnySpot() => spots[random.Next(spots.Count)];
        switch (random.Next(10))
        {
            case 0 or 1:
                map.ClickButton("BuyButton");
                break;
            case 2:
                // A merge a player would make: two parked cars of one level.
                var pair = map.Host.Run(() => spots.Where(s => s.CurrCar is { IsRacing: false, giftWrapped: false })
                    .GroupBy(s => s.CurrCar!.CarLevel).FirstOrDefault(g => g.Count() > 1)?.Take(2).ToArray());
                if (pair != null) map.DragCar(pair[0], map.ScreenOf(pair[1]));
                break;
            case 3 or 4:
                var from = AnySpot();
                Vector2 to = random.Next(4) switch
                {
                    0 => map.StartPad,
                    1 => map.SellButton,
                    2 => new Vector2(random.Next(1080), random.Next(1920)),
                    _ => map.ScreenOf(AnySpot()),
                };
                map.DragCar(from, to, frames: 1 + random.Next(12));
                break;
            case 5:
                // A tap anywhere: racing cars, gifts, the recall buttons, the empty ground.
                map.Host.Click(new Vector2(random.Next(1080), random.Next(1920)));
                break;
            case 6:
                var racer = map.Host.Run(() => map.Lot.GetParkingSpots().Select(s => s.CurrCar).FirstOrDefault(c => c is { IsRacing: true }));
                if (racer != null) map.Host.Click(map.Host.ToScreen(racer.Transform.Position));
                break;
            case 7:
                foreach (var close in new[] { "Collect", "Close" })
                    if (map.Host.FindObject(close) is { ActiveInHierarchy: true } button) map.Host.Click(map.Host.ToScreen(button));
                break;
            default:
                map.Host.Advance(random.NextDouble() * 3);
                break;
        }
    }

    static void Check(MainMap map, string when)
    {
        Assert.True(!map.Errors.Any(), when + ": " + string.Join("\n", map.Errors.Select(e => e.Text)));
        map.Host.Run(() =>
        {
            var lot = map.Lot;
            var cars = map.Host.FindAll<Car>().Where(c => !c.IsDestroyed && c.GameObject.ActiveInHierarchy).ToList();
            int onSpots = 0, racing = 0;
            foreach (var spot in lot.GetParkingSpots())
            {
                if (spot.CurrCar is not { } car) { Assert.False(spot.IsTaken, when + ": a taken spot without a car"); continue; }
                onSpots++;
                Assert.False(car.IsDestroyed, when + ": a spot holds a destroyed car");
                Assert.Same(spot, car.CurrParkingSpot);
                if (car.IsRacing) racing++;
            }
            // Every live car belongs to a spot, and the lot counts them all.
            var strays = cars.Where(c => lot.GetParkingSpots().All(s => s.CurrCar != c)).ToList();
            Assert.True(strays.Count == 0, when + ": cars on no spot: " + string.Join("; ", strays.Select(c =>
                $"L{c.CarLevel} merging={c.IsMerging} dragging={c.IsDragging} racing={c.IsRacing} spot={c.CurrParkingSpot?.ParkingIndex} at {c.Transform.Position}")));
            Assert.Equal(onSpots, lot.GetCarCount());
            Assert.InRange(racing, 0, map.Race.MaxCarsOnTrack);
            var money = map.Game.CurrCurrency + map.Game.CurrencyToAdd;
            Assert.True(double.IsFinite(money.coreValue) && money.coreValue >= 0, when + ": money " + money);
        });
    }
}
