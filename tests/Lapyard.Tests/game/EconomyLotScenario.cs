/*
 * Drives the lot through a new MainMap for each case, by buying cars, placing them at chosen spots
 * or unlocking spots, and then reads back spot indexes, row visibility, grid size and scales.
 * SpotOfNewCar goes through the real purchase, while Place puts a car of a given level where the
 * case needs it. The expected numbers rest on the opening layout of rows of three, with spots 0 to
 * 3 open. Movement and scaling take time, so those cases settle the map before they read positions
 * or scales.
 */
using System.Numerics;
using Lapyard.Game.cars;
using Lapyard.Platform.Scenes;

namespace Lapyard.Tests.game;

/// <summary>Where bought cars go on the "Main" lot, and how the lot grows when spots unlock.</summary>
public class EconomyLotScenario
{
    /// <summary>
    /// Buys a level 0 car at its price and returns the index of the spot it was given. The purchase
    /// has to succeed, so the caller must leave a free open spot and enough balance; four such buys
    /// cost about 444 of the opening 1,000.
    /// </summary>
    static int SpotOfNewCar(MainMap map)
    {
        var car = map.Host.Run(() => map.Game.SpawnNewCar(0, false, false, true));
        Assert.NotNull(car);
        return car.CurrParkingSpot!.ParkingIndex;
    }

    /// <summary>
    /// With spots 0 and 2 taken, the buys fill the gap at 1 and then 3, which leaves the lot full.
    /// Freeing spot 0 and unlocking spot 4 then offers two spots, and the lower one goes first.
    /// </summary>
    [Fact]
    public void ANewCarTakesTheLowestFreeActiveSpot()
    {
        var map = new MainMap();
        map.Place(0, 0);
        map.Place(2, 0);
        Assert.Equal(1, SpotOfNewCar(map));
        Assert.Equal(3, SpotOfNewCar(map));
        Assert.Null(map.Host.Run(() => map.Lot.GetFirstAvailableSpot()));

        map.Host.Run(() => map.Lot.UnlockParkingSpot());
        map.Host.Run(() =>
        {
            // The spot gives up its car before the object is destroyed, because the next purchase
            // is expected to find spot 0 free.
            var first = map.Spot(0).CurrCar!;
            map.Spot(0).Release(first);
            GameObject.Destroy(first.GameObject);
        });
        Assert.Equal(0, SpotOfNewCar(map));
        Assert.Equal(4, SpotOfNewCar(map));

        // The target is the resting position at once, but the car travels there, so its real
        // position is compared after settling.
        var spot = map.Spot(4);
        Assert.Equal(spot.RestingPosition, spot.CurrCar!.targetPos);
        map.Settle();
        Assert.True(Vector3.Distance(spot.RestingPosition, spot.CurrCar.Transform.Position) < 0.01f);
    }

    /// <summary>
    /// The lot opens with rows 0 and 1 (four spots); each unlock opens the next spot in order, and the first
    /// spot of a hidden row shows the row and makes the grid 0.9 taller.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 1.8f, -1)]
    [InlineData(1, 2, 1.8f, 4)]
    [InlineData(2, 2, 1.8f, 5)]
    [InlineData(3, 3, 2.7f, 6)]
    [InlineData(6, 4, 3.6f, 9)]
    [InlineData(17, 7, 6.3f, 20)]
    [InlineData(25, 7, 6.3f, 20)]
    public void UnlockingOpensSpotsInOrderAndGrowsTheGridPerRow(int unlocks, int rows, float height, int lastUnlocked)
    {
        var map = new MainMap();
        var grid = map.Host.Run(() => ParkingSpotsGrid.Instance!);
        for (int i = 0; i < unlocks; i++) map.Host.Run(() => map.Lot.UnlockParkingSpot());

        Assert.Equal(rows, grid.parkingSpotRows.Count(r => r.ActiveSelf));
        Assert.Equal(height, grid.Size.Y, 1e-5f);
        Assert.Equal(3.5f, grid.Size.X);
        // No spot counts as last unlocked before the first unlock, and -1 stands for that null.
        Assert.Equal(lastUnlocked, map.Lot.LastUnlockedSpot?.ParkingIndex ?? -1);
        // Four spots are open at the start and there are 21 in all, so 17 unlocks open everything
        // and the 25 of the last case change nothing more.
        int open = Math.Min(4 + unlocks, 21);
        Assert.All(map.Lot.GetParkingSpots(), s => Assert.Equal(s.ParkingIndex < open, s.GameObject.ActiveInHierarchy));
        Assert.Equal(open, map.Host.Run(() => map.Lot.GetAmountOfOpenSpots()));
    }

    /// <summary>
    /// Two unlocks open spots 4 and 5 and complete row 1, so the third is the one that reaches
    /// hidden row 2.
    /// </summary>
    [Fact]
    public void TheFirstSpotOfAHiddenRowShowsTheRowAndAddsPointNine()
    {
        var map = new MainMap();
        var grid = map.Host.Run(() => ParkingSpotsGrid.Instance!);
        map.Host.Run(() => { map.Lot.UnlockParkingSpot(); map.Lot.UnlockParkingSpot(); });
        var row = map.Spot(6).GameObject.Parent!;
        Assert.False(row.ActiveSelf);
        float before = grid.Size.Y;

        map.Host.Run(() => map.Lot.UnlockParkingSpot());
        Assert.True(row.ActiveSelf);
        Assert.True(map.Spot(6).GameObject.ActiveInHierarchy);
        Assert.False(map.Spot(7).GameObject.ActiveInHierarchy);
        Assert.Equal(0.9f, grid.Size.Y - before, 1e-5f);
    }

    /// <summary>Full rows show their spots at 0.75 and parked pictures at 0.07; rows of one or two at 1 and 0.105.</summary>
    [Theory]
    [InlineData(0, 0, 0.75f, 0.07f)]
    [InlineData(0, 3, 1f, 0.105f)]
    [InlineData(1, 4, 1f, 0.105f)]
    [InlineData(2, 3, 0.75f, 0.07f)]
    [InlineData(3, 6, 1f, 0.105f)]
    public void RowScaleFollowsHowFullTheRowIs(int unlocks, int spot, float scale, float pictureHeight)
    {
        var map = new MainMap();
        for (int i = 0; i < unlocks; i++) map.Host.Run(() => map.Lot.UnlockParkingSpot());
        // The scale is compared exactly, so it gets half a second to reach its end value. Two
        // unlocks fill row 1 and shrink it to 0.75; a third leaves spot 6 alone in row 2 at scale
        // 1.
        map.Settle(0.5);
        Assert.Equal(new Vector3(scale), map.Spot(spot).Transform.LocalScale);

        var car = map.Place(spot, 0);
        Assert.Equal(pictureHeight, car.SR!.Transform.LocalPosition.Y, 1e-6f);
    }

    /// <summary>Equal levels merge, except at the top level or while either car is still wrapped.</summary>
    [Theory]
    [InlineData(0, 0, false, true)]
    [InlineData(0, 1, false, false)]
    [InlineData(22, 22, false, true)]
    [InlineData(23, 23, false, false)]
    [InlineData(2, 2, true, false)]
    public void MergeRule(int draggedLevel, int parkedLevel, bool wrapped, bool mergeable)
    {
        var map = new MainMap();
        var dragged = map.Place(0, draggedLevel);
        var parked = map.Place(1, parkedLevel);
        if (wrapped) map.Host.Run(() => parked.EnableGiftWrapping());
        Assert.Equal(mergeable, map.Host.Run(() => map.Lot.CheckIfMergeable(map.Spot(1), dragged)));
        // Spot 2 is empty, so there is no car to merge with, whatever the dragged level.
        Assert.False(map.Host.Run(() => map.Lot.CheckIfMergeable(map.Spot(2), dragged)));
    }
}
