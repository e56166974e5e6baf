/*
 * Drops dragged cars on parking spots and checks which of four outcomes follows: a merge for equal
 * levels below the top, a swap for cars that cannot merge, a move to a free spot, or a return when
 * the drop changes nothing or the target's car is racing. The tests place cars by spot index and
 * level, drag with the pointer, let the map settle, and then read spots, cars, experience and
 * reports. Two tests also follow the unlock popup that a newly reached level opens, including the
 * postcard that can come after it.
 */
using DailyChallenges;
using Lapyard.Game.cars;
using Lapyard.Game.presentation;

namespace Lapyard.Tests.game;

/// <summary>Dragging parked cars with the pointer: merging, swapping, moving and returning.</summary>
public class CarDropScenario
{
    [Fact]
    public void TwoLevelThreeCarsMergeIntoOneLevelFourCarOnTheTargetSpot()
    {
        var map = new MainMap();
        var dragged = map.Place(0, 3);
        var target = map.Place(1, 3);
        map.Host.Step();
        // Reports made so far are skipped later, so that only those caused by the merge are
        // compared.
        int before = map.Reports.Count;

        map.DragCar(map.Spot(0), map.ScreenOf(map.Spot(1)));
        // The sequence takes 0.5 s; until it ends both cars exist.
        Assert.False(dragged.IsDestroyed);
        map.Settle();

        // The dragged car is the one consumed; the target object survives and goes up a level, so
        // references to it stay valid after a merge.
        Assert.True(dragged.IsDestroyed);
        Assert.Same(target, map.Spot(1).CurrCar);
        Assert.Equal(4, target.CarLevel);
        Assert.False(target.IsMerging);
        Assert.False(map.Spot(0).IsTaken);
        Assert.Null(map.Spot(0).CurrCar);
        Assert.Equal(1, map.Game.CurrExp);
        // Order matters in this comparison. Two level 3 cars give level 4, which the merge report
        // carries as it is, while the unlock report carries 5, the level counted from one.
        Assert.Equal(
            [(StatOptions.CarMergedOfLevel, 1, 4), (StatOptions.CarMerged, 1, 0), (StatOptions.CarUnlockedOfLevel, 1, 5)],
            map.Reports.Skip(before));
        Assert.Equal(1, map.Played("sfx_merge"));

        var popup = map.Host.Run(() => UnlockPopupController.Instance!);
        Assert.True(popup.IsActive);
        Assert.True(map.Game.UIIsOpen);
        Assert.True(map.Game.CheckCarUnlocked(4));
        Assert.Empty(map.Errors);
    }

    [Fact]
    public void ReachingALevelASecondTimeShowsNoUnlockPopup()
    {
        var map = new MainMap();
        map.Place(0, 3);
        map.Place(1, 3);
        map.Place(2, 3);
        map.Place(3, 3);
        map.Host.Step();
        map.DragCar(map.Spot(0), map.ScreenOf(map.Spot(1)));
        map.Settle();
        var popup = map.Host.Run(() => UnlockPopupController.Instance!);
        // The first merge left the unlock popup open, so it is closed before the second pair is
        // dragged.
        map.Host.Run(popup.HideUnlockPopup);
        map.Settle();

        map.DragCar(map.Spot(2), map.ScreenOf(map.Spot(3)));
        map.Settle();

        Assert.Equal(4, map.Spot(3).CurrCar!.CarLevel);
        // The count still stands at one from the first merge, which shows that the second one did
        // not open the popup and close it again.
        Assert.Equal(1, popup.ShownCount);
        Assert.False(popup.IsActive);
    }

    [Theory]
    [InlineData("postcard/desert", true)]
    [InlineData(null, false)]
    public void ReachingTheAreasCarLevelShowsTheCarThenThePostcard(string? postcard, bool areaFollows)
    {
        var map = new MainMap();
        var game = map.Game;
        var popup = map.Host.Run(() => UnlockPopupController.Instance!);
        map.Host.Run(() =>
        {
            // A null postcard stands for an area with nothing to show, so the popup must stay
            // closed after the car.
            game.unlockArea = postcard;
            // Lower levels are unlocked first with false, so the popup checked below comes from
            // the last call, which passes true.
            for (int l = 1; l < game.unlockCarLevel; l++) game.UnlockCar(l, false);
            game.UnlockCar(game.unlockCarLevel, true);
        });
        Assert.True(popup.IsActive);
        Assert.Equal(game.GetIsoSprite(game.unlockCarLevel), popup.unlockedObject!.Sprite);
        Assert.False(game.areaUnlocked);
        map.Settle(0.5);

        // Closing the car popup and asking for the area happen in one run, with no frame between
        // them. With a postcard the popup is open again at once; without one the area stays locked
        // and the UI counts as closed.
        map.Host.Run(() => { popup.HideUnlockPopup(); popup.ShowAreaUnlock(); });
        Assert.Equal(areaFollows, popup.IsActive);
        Assert.Equal(areaFollows, game.areaUnlocked);
        Assert.Equal(areaFollows, game.UIIsOpen);
        if (areaFollows) Assert.False(popup.unlockedObject.GameObject.ActiveSelf);
        map.Settle(0.5);
        Assert.Equal(areaFollows, popup.popup!.ActiveSelf);

        map.Host.Run(() =>
        {
            popup.HideUnlockPopup();
            game.UnlockCar(game.unlockCarLevel + 1, true);
        });
        // Taken after the next car's own popup has been counted, so only a repeated postcard could
        // raise it. The area is shown at most once.
        int shown = popup.ShownCount;
        map.Host.Run(() => { popup.HideUnlockPopup(); popup.ShowAreaUnlock(); });
        Assert.Equal(shown, popup.ShownCount);
        Assert.False(popup.IsActive);
    }

    /// <summary>
    /// Equal levels normally merge, so the 23 and 23 pair shows that the top level falls back to a
    /// swap.
    /// </summary>
    public static TheoryData<int, int> Swaps => new()
    {
        { 3, 2 },   // different levels
        { 23, 23 }, // two cars of the top level
    };

    [Theory]
    [MemberData(nameof(Swaps))]
    public void CarsThatCannotMergeSwapSpots(int draggedLevel, int targetLevel)
    {
        var map = new MainMap();
        var dragged = map.Place(0, draggedLevel);
        var target = map.Place(1, targetLevel);
        map.Host.Step();

        map.DragCar(map.Spot(0), map.ScreenOf(map.Spot(1)));
        map.Settle();

        Assert.Same(dragged, map.Spot(1).CurrCar);
        Assert.Same(target, map.Spot(0).CurrCar);
        // Spot and car refer to each other, and a swap has to update both directions.
        Assert.Same(map.Spot(1), dragged.CurrParkingSpot);
        Assert.Same(map.Spot(0), target.CurrParkingSpot);
        Assert.Equal(draggedLevel, dragged.CarLevel);
        Assert.Equal(targetLevel, target.CarLevel);
        Assert.Equal(0, map.Game.CurrExp);
        AssertNear(map.Spot(1).RestingPosition, dragged.Transform.Position);
        AssertNear(map.Spot(0).RestingPosition, target.Transform.Position);
    }

    [Fact]
    public void DroppingACarOnItsOwnSpotChangesNothing()
    {
        var map = new MainMap();
        var car = map.Place(0, 2);
        map.Host.Step();
        var own = map.ScreenOf(map.Spot(0));

        // The release point lies 50 units from the spot's own screen point (40 across, 30 down or
        // up) and still counts as the same spot.
        map.DragCar(map.Spot(0), own + new System.Numerics.Vector2(40, 30));
        map.Settle();

        Assert.Same(car, map.Spot(0).CurrCar);
        Assert.Equal(2, car.CarLevel);
        Assert.False(car.IsDragging);
        AssertNear(map.Spot(0).RestingPosition, car.Transform.Position);
    }

    [Fact]
    public void ACarDroppedOnAFreeSpotMovesThere()
    {
        var map = new MainMap();
        var car = map.Place(0, 1);
        map.Host.Step();

        map.DragCar(map.Spot(0), map.ScreenOf(map.Spot(3)));
        map.Settle();

        Assert.Same(car, map.Spot(3).CurrCar);
        Assert.False(map.Spot(0).IsTaken);
        AssertNear(map.Spot(3).RestingPosition, car.Transform.Position);
    }

    [Fact]
    public void ACarDroppedOnARacingCarsSpotReturnsToItsOwn()
    {
        var map = new MainMap();
        // Both cars are level 2 and would merge if parked, so the return below is due to the
        // racing alone.
        var racer = map.Place(1, 2);
        var car = map.Place(0, 2);
        map.Host.Step();
        map.SendRacing(map.Spot(1));
        map.Settle(3);
        Assert.True(racer.IsRacing);

        map.DragCar(map.Spot(0), map.ScreenOf(map.Spot(1)));
        map.Settle();

        Assert.Same(car, map.Spot(0).CurrCar);
        Assert.Same(racer, map.Spot(1).CurrCar);
        Assert.True(racer.IsRacing);
        Assert.Equal(2, car.CarLevel);
        AssertNear(map.Spot(0).RestingPosition, car.Transform.Position);
    }

    /// <summary>
    /// Accepts a distance under 0.06 world units, so a car need not land on its resting position to
    /// the last digit.
    /// </summary>
    static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual) =>
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 0.06f, $"expected {expected}, got {actual}");
}
