using Lapyard.Game.cars;

namespace Lapyard.Tests.game;

/// <summary>Opening a spot never leaves a parked car standing on nothing, and the pointer to it goes away.</summary>
public sealed class LotGrowthScenario
{
    [Theory]
    [InlineData(4)] // the second row gets its second spot
    [InlineData(6)] // a full second row: a third row opens
    public void SpotsHoldingCarsKeepTheirSizeWhileTheLotGrows(int openBefore)
    {
        using var map = new MainMap();
        map.Host.Run(() => { while (map.Lot.GetParkingSpots().Count(s => s.GameObject.ActiveInHierarchy) < openBefore) map.Lot.UnlockParkingSpot(); });
        map.Settle();
        for (int i = 0; i < openBefore; i++) map.Place(i, 0);
        map.Settle();

        map.Host.Run(() => map.Lot.UnlockParkingSpot());
        map.Host.Step();
        var scales = map.Host.Run(() => map.Lot.GetParkingSpots().Where(s => s.GameObject.ActiveInHierarchy)
            .Select(s => (s.IsTaken, s.Transform.LocalScale.X)).ToList());
        Assert.Equal(openBefore + 1, scales.Count);
        Assert.All(scales.Where(s => s.IsTaken), s => Assert.True(s.X >= 0.7f, $"a spot with a car shrank to {s.X}"));
        Assert.Contains(scales, s => !s.IsTaken && s.X < 0.5f); // the new one pops in

        var newest = map.Host.Run(() => map.Lot.LastUnlockedSpot!);
        map.Host.Run(() => newest.PlayUnlockHighlight());
        map.Host.Step();
        Assert.True(map.Host.Run(() => newest.parkingSign!.ActiveSelf));
        map.Host.Advance(2.6);
        Assert.False(map.Host.Run(() => newest.parkingSign!.ActiveSelf), "the pointer to the new spot stays after it has bobbed");
    }
}
