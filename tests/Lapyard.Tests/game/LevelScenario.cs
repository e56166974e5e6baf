/*
 * Plays the levelling loop on a headless map: merging cars gives experience, enough experience
 * raises the level, and a level-up opens a popup and widens the track or pays currency. Some tests
 * go through real drags and clicks, while others set CurrExp or CurrLevel directly, relying on
 * their setters to trigger the same level-up. The track tests watch TrackLimitIndicator, whose
 * full state adds ten percent to income and can end when a car is recalled or the capacity grows.
 * Popups left open keep UIIsOpen set, so helpers and set-up code close them before going on.
 */
using Lapyard.Game.cars;
using Lapyard.Game.economy;
using Lapyard.Game.presentation;

namespace Lapyard.Tests.game;

/// <summary>The player level: experience from merges, level-ups, the popup and its reward, and the track's capacity.</summary>
public class LevelScenario
{
    /// <summary>
    /// Drags one car onto another and lets the merge finish. A car level reached for the first time
    /// opens the unlock popup, which is closed here so that the next drag isn't blocked. The level
    /// popup is left alone, so a test can still find it open afterwards.
    /// </summary>
    static void Merge(MainMap map, int from, int onto)
    {
        map.DragCar(map.Spot(from), map.ScreenOf(map.Spot(onto)));
        map.Settle();
        if (map.Host.Run(() => UnlockPopupController.Instance!) is { IsActive: true } unlock) map.Host.Run(unlock.HideUnlockPopup);
        map.Settle(0.5);
    }

    static LevelPopupController Popup(MainMap map) => map.Host.Run(() => LevelPopupController.Instance!);

    /// <summary>
    /// Spots that are still locked exist in the lot but are inactive, so only those active in the
    /// hierarchy are counted.
    /// </summary>
    static int OpenSpots(MainMap map) => map.Lot.GetParkingSpots().Count(s => s.GameObject.ActiveInHierarchy);

    [Fact]
    public void TheFifthMergeOfANewGameReachesLevelTwo()
    {
        var map = new MainMap();
        Assert.Equal(4, OpenSpots(map));
        (int A, int B, int Level)[] merges = [(0, 1, 0), (0, 2, 0), (1, 2, 1), (0, 1, 0), (0, 3, 0)];
        // A level is used only where a spot is empty. The first two merges leave level 1 cars on
        // spots 1 and 2, and the third joins those into a level 2 car on spot 2, placing nothing.
        // The last two merges start from fresh level 0 cars. Spots 0 to 3 are enough, which are
        // the four open at the start.
        foreach (var (a, b, level) in merges)
        {
            if (map.Spot(a).CurrCar == null) map.Place(a, level);
            if (map.Spot(b).CurrCar == null) map.Place(b, level);
            map.Host.Step();
            // Checked before each merge, so the level-up can only come from the fifth.
            Assert.Equal(1, map.Game.CurrLevel);
            Merge(map, a, b);
        }

        Assert.Equal(2, map.Game.CurrLevel);
        Assert.Equal(0, map.Game.CurrExp);
        Assert.Equal("2", map.Label("Level"));
        Assert.Equal(5, OpenSpots(map));
        Assert.Equal(2, map.Race.MaxCarsOnTrack);
        Assert.Equal("0/2", map.Label("SignText"));
        var popup = Popup(map);
        Assert.True(popup.IsActive);
        Assert.True(map.Game.UIIsOpen);
        // Two car levels reached first (1 and 2), then the level-up.
        Assert.Equal(3, map.Played("sfx_unlock"));

        map.Host.Run(popup.HideLevelPopup);
        map.Settle(0.5);
        Assert.False(popup.IsActive);
        Assert.False(map.Game.UIIsOpen);
        // The sign on the new spot is switched on by closing the popup, not by the level-up
        // itself.
        Assert.True(map.Lot.LastUnlockedSpot!.parkingSign!.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 7)]
    [InlineData(3, 8)]
    [InlineData(4, 10)]
    [InlineData(5, 13)]
    [InlineData(6, 16)]
    public void EachLevelNeedsItsThresholdRoundedUpInMerges(int level, int merges)
    {
        var map = new MainMap();
        var game = map.Game;
        int needed = map.Host.Run(() =>
        {
            game.CurrLevel = level;
            int n = 0;
            // The loop ends only because setting CurrExp raises the level once the threshold is
            // met. At level 1 the fifth addition does so, giving n = 5, and the experience starts
            // again at 0.
            while (game.CurrLevel == level) { game.CurrExp += 1; n++; }
            return n;
        });
        Assert.Equal(merges, needed);
        Assert.Equal(0, game.CurrExp);
    }

    /// <summary>
    /// The paid row is the highest unlocked car level minus four, held at 0 from below: 10 gives
    /// row 6, 4 gives row 0, and 2 would give -2 but reads row 0.
    /// </summary>
    [Theory]
    [InlineData(10, 6)]
    [InlineData(4, 0)]
    [InlineData(2, 0)] // below four the reward reads the first row, never before it
    public void FromLevelThirteenALevelUpPaysTwiceAShopPrice(int highest, int row)
    {
        var map = new MainMap();
        var game = map.Game;
        var popup = Popup(map);
        map.Host.Run(() =>
        {
            for (int l = 1; l <= highest; l++) game.UnlockCar(l, false);
            game.CurrLevel = 12;
            // Closed so that the open popup checked later must come from the step to level 13.
            popup.HideLevelPopup();
        });
        // Read after the set-up, so that the difference below holds nothing but this level-up's
        // reward.
        var before = game.CurrencyToAdd;
        var reward = map.Host.Run(() => game.GetShopCarPrice(row) * 2);

        // Far more than the threshold, yet it gives one level only: the surplus does not carry on
        // to level 14.
        map.Host.Run(() => game.CurrExp = 1000);

        Assert.Equal(13, game.CurrLevel);
        Assert.True(popup.IsActive);
        Assert.True(popup.unlockCurrencyReward!.ActiveSelf);
        Assert.False(popup.unlockParkingSpot!.ActiveSelf);
        Assert.False(popup.unlockRaceSpot!.ActiveSelf);
        Assert.Equal(reward, game.CurrencyToAdd - before);
        Assert.Equal(reward.ValueString, popup.currencyValue!.Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CarsStayBlockedUntilBothPopupsOfOneMergeAreClosed(bool unlockFirst)
    {
        var map = new MainMap();
        var game = map.Game;
        // Level 1 needs 5 experience, so with 4 in hand a single merge levels up. The two level 3
        // cars make the first level 4 car, so the same merge opens the unlock popup as well.
        map.Host.Run(() => game.CurrExp = 4);
        map.Place(0, 3);
        map.Place(1, 3);
        map.Host.Step();
        map.DragCar(map.Spot(0), map.ScreenOf(map.Spot(1)));
        map.Settle();
        var level = Popup(map);
        var unlock = map.Host.Run(() => UnlockPopupController.Instance!);
        Assert.True(level.IsActive);
        Assert.True(unlock.IsActive);

        // Closes one popup and then the other, in both orders. UIIsOpen must survive the first
        // close, or cars could be moved under the popup that remains.
        map.Host.Run(unlockFirst ? unlock.HideUnlockPopup : level.HideLevelPopup);
        Assert.True(game.UIIsOpen);
        map.Host.Run(unlockFirst ? level.HideLevelPopup : unlock.HideUnlockPopup);
        Assert.False(game.UIIsOpen);
    }

    [Fact]
    public void TheTrackNeverTakesMoreThanTenCars()
    {
        var map = new MainMap();
        var game = map.Game;
        map.Host.Run(() =>
        {
            // Goes up one level at a time, from 1 to 16, so the track gets fifteen chances to grow
            // and must stop at ten.
            for (int i = 0; i < 15; i++) game.CurrLevel += 1;
        });
        Assert.Equal(16, game.CurrLevel);
        Assert.Equal(RaceController.MaxCapacity, map.Race.MaxCarsOnTrack);
        Assert.Equal("0/10", map.Label("SignText"));
        map.SetTrackCapacity(25);
        Assert.Equal(10, map.Race.MaxCarsOnTrack);
    }

    [Fact]
    public void AFullTrackOfThreePaysTenPercentMoreUntilACarLeavesOrTheCapacityGrows()
    {
        var map = new MainMap();
        map.SetTrackCapacity(3);
        for (int i = 0; i < 3; i++) map.Place(i, 0);
        map.Host.Step();
        var indicator = map.Host.Run(() => TrackLimitIndicator.Instance!);
        for (int i = 0; i < 3; i++)
        {
            // Seen with 0, 1 and 2 cars sent, so the bonus can't begin before the third.
            Assert.False(indicator.FullTrack);
            map.SendRacing(map.Spot(i));
        }
        map.Settle(3);

        Assert.True(indicator.FullTrack);
        Assert.Equal("3/3", map.Label("SignText"));
        Assert.Equal(1, map.Played("sfx_open_gift"));
        // Three level 0 cars earn 10.00 a second each, and 30 with ten percent on top is 33. In
        // the same way a lap worth 50 pays 55.
        Assert.Equal("33.00", map.Label("IncomePerSecond"));
        Assert.Equal(55f, map.Host.Run(() => map.Game.GetIncomePerLap(0)).ToFloat(), 0.001f);

        // A level-up at a low level widens the track and ends the bonus.
        map.Host.Run(() => map.Game.CurrLevel = 3);
        Assert.Equal(4, map.Race.MaxCarsOnTrack);
        Assert.False(indicator.FullTrack);
        Assert.Equal("3/4", map.Label("SignText"));
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public void ATrackOfSixOrMoreSqueezesItsArrowsAndAFillBeyondTheLastPlaceChangesNothing(int capacity, bool keepsAspect)
    {
        var map = new MainMap();
        map.SetTrackCapacity(capacity);
        var indicator = map.Host.Run(() => TrackLimitIndicator.Instance!);
        // The indicator uses the last entries of its arrow array: a capacity of 5 takes the final
        // five, and those before them stay inactive.
        var inUse = indicator.arrows[^capacity..];
        Assert.All(inUse, a => Assert.Equal(keepsAspect, a.PreserveAspect));

        // The loop runs capacity + 1 times, so the last call arrives when no arrow is left. It
        // must not raise the count on the sign or play the sound again.
        map.Host.Run(() => { for (int i = 0; i <= capacity; i++) indicator.EnableFillArrowSprite(); });

        Assert.True(indicator.FullTrack);
        Assert.Equal($"{capacity}/{capacity}", map.Label("SignText"));
        Assert.Equal(1, map.Played("sfx_open_gift"));
        Assert.All(indicator.arrows[..^capacity], a => Assert.False(a.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData(9, 9, false)]   // the capacity grows to 10: a free place again
    [InlineData(11, 10, true)]  // already at 10: the indicator is set up again and the track stays full
    public void ALevelUpOnAFullTrackEndsTheBonusOnlyWhileTheCapacityStillGrows(int fromLevel, int capacity, bool staysFull)
    {
        var map = new MainMap();
        var game = map.Game;
        var indicator = map.Host.Run(() => TrackLimitIndicator.Instance!);
        map.Host.Run(() =>
        {
            while (game.CurrLevel < fromLevel) game.CurrLevel += 1;
            LevelPopupController.Instance!.HideLevelPopup();
            // Set by hand after the level-ups, so that the row's capacity holds whatever those
            // levels gave. The arrows are then filled without any cars, as the indicator keeps its
            // own count.
            map.Race.MaxCarsOnTrack = capacity;
            for (int i = 0; i < capacity; i++) indicator.EnableFillArrowSprite();
        });
        Assert.True(indicator.FullTrack);

        map.Host.Run(() => game.CurrLevel += 1);

        Assert.Equal(staysFull, indicator.FullTrack);
        // The count of filled places survives the level-up: 9 of 9 becomes 9/10 and is no longer
        // full, while 10 of 10 stays 10/10.
        Assert.Equal($"{capacity}/{RaceController.MaxCapacity}", map.Label("SignText"));
    }

    [Fact]
    public void ARecallEndsTheFullTrackAndASingleCarIsNeverFull()
    {
        var map = new MainMap();
        map.Place(0, 0);
        map.Place(1, 0);
        map.Host.Step();
        var indicator = map.Host.Run(() => TrackLimitIndicator.Instance!);
        map.SendRacing(map.Spot(0));
        map.Settle(3);
        // One racing car earns the plain 10.00 with no bonus sign. Two cars on a track of two earn
        // 20 plus ten percent, the 22.00 below.
        Assert.False(indicator.FullTrack);
        Assert.False(indicator.bonusEarningsSign!.GameObject.ActiveSelf);
        Assert.Equal("10.00", map.Label("IncomePerSecond"));

        map.SetTrackCapacity(2);
        map.SendRacing(map.Spot(1));
        map.Settle(3);
        Assert.True(indicator.FullTrack);
        Assert.Equal("22.00", map.Label("IncomePerSecond"));

        // Recalls the car through the button under its own spot, as a player would. The sign then
        // drops to 1/2 and the bonus ends.
        map.Host.Click(map.Host.ToScreen(map.Object("Spot 1").Children.First(c => c.Name == "Recall")));
        map.Host.Step();
        Assert.False(indicator.FullTrack);
        Assert.Equal("1/2", map.Label("SignText"));
    }

    [Fact]
    public void AMergeSendsAnExperienceParticleToTheLevelBadgeAndBackToThePool()
    {
        var map = new MainMap();
        map.Place(0, 0);
        map.Place(1, 0);
        map.Host.Step();
        map.DragCar(map.Spot(0), map.ScreenOf(map.Spot(1)));
        // The drag is not settled first, since waiting could let the particle finish before it is
        // found.
        Assert.True(map.Host.StepUntil(() => map.Host.FindAll<ExperienceParticles>().Any(p => p.GameObject.ActiveInHierarchy), 60));
        var particle = map.Host.FindAll<ExperienceParticles>().First(p => p.GameObject.ActiveInHierarchy);
        var badge = map.Host.ToScreen(map.Object("LevelBadge"));

        // canGiveExp turns false when the experience is handed over, which must happen within 20
        // pixels of the badge. The object goes back to the pool only after that.
        Assert.True(map.Host.StepUntil(() => !particle.canGiveExp, 60 * 2));
        Assert.True(System.Numerics.Vector2.Distance(badge, map.Host.ToScreen(particle.Transform.Position)) < 20f);
        Assert.True(map.Host.StepUntil(() => !particle.GameObject.ActiveInHierarchy, 60 * 2));
        // The pool hands the same object out again, so a copy returned at a changed scale would
        // show up wrongly sized next time.
        Assert.Equal(System.Numerics.Vector3.One, particle.Transform.LocalScale);
        Assert.Equal(1, map.Game.CurrExp);
    }

    [Theory]
    [InlineData(15, true)]
    [InlineData(16, false)]
    public void ClosingThePopupPointsAtTheNewSpotUpToLevelFifteen(int level, bool pointed)
    {
        var map = new MainMap();
        var game = map.Game;
        var popup = Popup(map);
        map.Host.Run(() =>
        {
            while (game.CurrLevel < level - 1) game.CurrLevel += 1;
            popup.HideLevelPopup();
        });
        map.Settle(3);
        // The level-up under test, from 14 to 15 or from 15 to 16. The earlier ones were made and
        // their popup closed above, so the sign must be off until this popup is closed.
        map.Host.Run(() => game.CurrLevel += 1);
        var spot = map.Lot.LastUnlockedSpot!;
        Assert.False(spot.parkingSign!.ActiveSelf);

        map.Host.Run(popup.HideLevelPopup);

        Assert.Equal(pointed, spot.parkingSign.ActiveSelf);
        Assert.False(map.Game.UIIsOpen);
    }

    /// <summary>
    /// In every language the full-track notice stays whole inside the view, its words at a readable
    /// size, clear of the START pad and the parking spots.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lapyard.Tests.shell.LocalizationTests.Codes), MemberType = typeof(Lapyard.Tests.shell.LocalizationTests))]
    public void TheFullTrackNoticeIsWholeAndReadableInEveryLanguage(string code)
    {
        using var map = new MainMap();
        map.Host.Run(() => map.Host.Localization.SetLanguage(Lapyard.Game.shell.FoldoutMenu.LanguageTable.First(l => l.Code == code).Name, code));
        map.SetTrackCapacity(2);
        for (int i = 0; i < 2; i++) map.Place(i, 0);
        map.Host.Step();
        for (int i = 0; i < 2; i++) map.SendRacing(map.Spot(i));
        map.Settle(3);
        Assert.True(map.Host.Run(() => TrackLimitIndicator.Instance!.FullTrack));

        var notice = map.Object("FullTrack");
        Assert.True(notice.ActiveInHierarchy);
        var text = notice.GetComponentInChildren<Lapyard.Platform.UI.Text>()!;
        var box = map.Host.Run(() => notice.GetComponent<Lapyard.Platform.UI.RectTransform>()!.ScreenRect);
        // The view is 1080 by 1920 pixels, and the whole box must lie inside it, edges included.
        Assert.True(box.Left >= 0 && box.Top >= 0 && box.Right <= 1080 && box.Bottom <= 1920, $"{code}: the notice at {box} leaves the view");
        // 28 canvas pixels are 14 in the smallest window, 540 wide.
        Assert.True(text.FontSize >= 28, $"{code}: '{text.Value}' is drawn at {text.FontSize} px");
        var pad = map.Host.Run(() => map.Game.StartObject.GetComponent<Lapyard.Platform.Physics.BoxCollider2D>()!);
        var padCentre = map.StartPad;
        // Half the pad's size in screen pixels, taken from its lower right corner. World Y grows
        // upwards and screen Y downwards, so the minus sign makes both parts positive.
        var padHalf = map.Host.Run(() => map.Host.ToScreen(map.Game.StartObject.Transform.Position + new System.Numerics.Vector3(pad.Size.X / 2, -pad.Size.Y / 2, 0))) - padCentre;
        // Two boxes overlap only if they do so on both axes, so being clear on one side is enough
        // to pass.
        Assert.False(box.Left < padCentre.X + padHalf.X && box.Right > padCentre.X - padHalf.X && box.Top < padCentre.Y + padHalf.Y && box.Bottom > padCentre.Y - padHalf.Y, $"the notice at {box} covers the START pad");
        foreach (var spot in map.Lot.parkingSpots.Where(s => s.GameObject.ActiveInHierarchy))
        {
            // Only the centre of each open spot is tested against the notice, not its whole area.
            var c = map.ScreenOf(spot);
            Assert.False(box.Contains(c), $"the notice at {box} covers spot {spot.ParkingIndex}");
        }
    }
}
