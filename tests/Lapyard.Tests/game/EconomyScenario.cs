/*
 * Checks how money moves on a new MainMap: a test sets amounts or buys a car, steps frames, and
 * compares the balance, the pending amount, the labels and the Buy button. Purchases and income do
 * not change CurrCurrency directly; they land in CurrencyToAdd, and the flow moves a share of it
 * across per frame. The sum of the two is therefore what the player really has, and several tests
 * hold on to that sum. Prices, income per lap, unlocks and damaged amounts are checked on the same
 * map.
 */
using Lapyard.Game.economy;
using Lapyard.Platform.UI;
using Quorvex.Zarnith;

namespace Lapyard.Tests.game;

/// <summary>The balance, the Buy button and buying on the real "Main" map.</summary>
public class EconomyScenario
{
    /// <summary>
    /// Builds an amount worth mantissa times ten to the exponent, so V(999_000, 309) is 9.99e314.
    /// </summary>
    static Value V(double mantissa, long exponent) => new() { coreValue = mantissa, coreExponent = exponent };

    static Button BuyButton(MainMap map) => map.Object("BuyButton").GetComponent<Button>()!;

    /// <summary>
    /// The purchase takes effect in two stages: price, ownership and sound change with the click,
    /// while the balance falls over the following frames.
    /// </summary>
    [Fact]
    public void ANewGameShowsItsBalanceAndPriceAndOneBuyIsDrainedAFifthPerFrame()
    {
        var map = new MainMap();
        Assert.Equal("1,000", map.Label("Balance"));
        Assert.Equal("100", map.Label("PriceLabel"));
        // The income label reads the same before any income as after the last car leaves the track.
        Assert.Equal("0.00", map.Label("IncomePerSecond"));

        map.ClickButton("BuyButton");
        var game = map.Game;
        Assert.Equal("107", map.Label("PriceLabel"));
        Assert.Equal(1, game.CarsOwned);
        Assert.Equal(1, game.carsBought[0]);
        Assert.Same(map.Spot(0), map.Spot(0).CurrCar?.CurrParkingSpot);
        // The cost is only pending here; the balance still reads 1,000 until the next frame runs.
        Assert.Equal(V(-100, 0), game.CurrencyToAdd);
        Assert.Equal(V(1000, 0), game.CurrCurrency);
        Assert.Contains(map.Host.Sound.Played, s => s.Name == "sfx_purchase");

        // These two follow the flow by hand. The first frame moves 20, giving 980 with -80
        // pending, and the second moves 16, giving 964 with -64 pending.
        double pending = -100, balance = 1000;
        for (int frame = 0; frame < 8; frame++)
        {
            map.Host.Step();
            double moved = pending * -0.2;
            balance -= moved;
            pending += moved;
            Assert.Equal(pending, game.CurrencyToAdd.coreValue, 1e-9);
            Assert.Equal(balance, game.CurrCurrency.coreValue, 1e-9);
            // The label shows whole units with halves rounded away from zero, so 951.2 after the
            // third frame reads 951.
            Assert.Equal(Math.Round(balance, MidpointRounding.AwayFromZero).ToString("N0", MainMap.English), map.Label("Balance"));
        }

        map.Settle(2);
        Assert.Equal("900", map.Label("Balance"));
        // The sum is compared because a tiny remainder may still be pending when the label already
        // reads 900.
        Assert.Equal(900, game.CurrCurrency.coreValue + game.CurrencyToAdd.coreValue, 1e-9);
        Assert.Empty(map.Errors);
    }

    [Fact]
    public void IncomeWaitingToBeAddedMovesInATenthPerFrame()
    {
        var map = new MainMap();
        map.Host.Run(() => map.Game.CurrencyToAdd = 500);
        map.Host.Step();   // the flow picks the amount up
        // The expected values start from what the game holds after the pick-up step, so the test
        // does not depend on whether that step already moved a share.
        double pending = map.Game.CurrencyToAdd.coreValue, balance = map.Game.CurrCurrency.coreValue;
        for (int frame = 0; frame < 5; frame++)
        {
            map.Host.Step();
            // The balance takes its tenth before pending shrinks, so both lines use the same
            // share. From 500 pending, 50 moves and 450 stays.
            balance += pending / 10;
            pending -= pending / 10;
            Assert.Equal(pending, map.Game.CurrencyToAdd.coreValue, 1e-9);
            Assert.Equal(balance, map.Game.CurrCurrency.coreValue, 1e-9);
        }
        Assert.Equal(1500, balance + pending, 1e-9);
    }

    /// <summary>
    /// The flow keeps to the loop it entered: during a purchase's drain new income moves a fifth per frame, and
    /// during an income's drain a purchase moves a tenth per frame.
    /// </summary>
    [Theory]
    [InlineData(-100, 500, 0.2)]
    [InlineData(500, -100, 0.1)]
    [InlineData(-100, -50, 0.2)]
    [InlineData(500, 300, 0.1)]
    public void TheFlowMovesWhatArrivesAtTheRateOfTheLoopItIsIn(double first, double second, double fraction)
    {
        var map = new MainMap();
        var game = map.Game;
        map.Host.Run(() => game.CurrencyToAdd = first);
        // These steps let the flow enter the loop chosen by the sign of the first amount. In the
        // first case the added 500 then turns pending positive, yet the share stays at a fifth.
        map.Host.Step(4);
        map.Host.Run(() => game.CurrencyToAdd = game.CurrencyToAdd + second);
        // The total is taken after the second amount arrives, since from then on frames may shift
        // money between the two fields but not change their sum.
        double total = game.CurrCurrency.coreValue + game.CurrencyToAdd.coreValue;
        for (int frame = 0; frame < 4; frame++)
        {
            double pending = game.CurrencyToAdd.coreValue;
            map.Host.Step();
            Assert.Equal(pending * (1 - fraction), game.CurrencyToAdd.coreValue, 1e-9);
            Assert.Equal(total, game.CurrCurrency.coreValue + game.CurrencyToAdd.coreValue, 1e-9);
        }
    }

    /// <summary>
    /// The button rests at a quarter of full opacity instead of vanishing. Half a second is enough
    /// for the fade to end, so the exact alphas can be compared.
    /// </summary>
    [Fact]
    public void TheSellButtonFadesInOnlyWhileACarIsDragged()
    {
        var map = new MainMap();
        var sell = map.Object("SellButton").GetComponent<CanvasGroup>()!;
        map.Settle(0.5);
        Assert.Equal(0.25f, sell.Alpha);

        map.Host.Run(() => map.Game.PlayerIsDragging = true);
        map.Settle(0.5);
        Assert.Equal(1f, sell.Alpha);

        map.Host.Run(() => map.Game.PlayerIsDragging = false);
        map.Settle(0.5);
        Assert.Equal(0.25f, sell.Alpha);
    }

    [Fact]
    public void TheIncomeLabelShowsTheRacingCarsIncomePerSecondWithItsFraction()
    {
        var map = new MainMap();
        var car = map.Place(0, 0);
        map.Host.Run(() => car.HandleRaceStart(false));
        // One level 0 car earns 50 per lap over 5.0 seconds, hence 10.00.
        Assert.True(map.Host.StepUntil(() => map.Label("IncomePerSecond") == "10.00", 600));

        var second = map.Place(1, 1);
        map.Host.Run(() => second.HandleRaceStart(false));
        Assert.True(map.Host.StepUntil(() => map.Label("IncomePerSecond") != "10.00", 600));
        // The level 1 car adds 100 / 4.9, about 20.41, so the label reads 30.41. The wait above
        // ends at the first change, so the label has to jump straight to the full sum.
        Assert.Equal((50 / 5.0 + 100 / 4.9).ToString("F2", MainMap.English), map.Label("IncomePerSecond"));
    }

    /// <summary>
    /// The four buys cost about 444 and the fifth would cost about 131, so the refusal comes from
    /// the full lot and not from a lack of money.
    /// </summary>
    [Fact]
    public void WithEveryOpenSpotTakenBuyShowsNoMoreSpaceAndChangesNothing()
    {
        var map = new MainMap();
        // Buy takes one click each half second: the presses come as a player's would.
        for (int i = 0; i < 4; i++)
        {
            map.ClickButton("BuyButton");
            map.Host.Advance(0.55);
        }
        var game = map.Game;
        Assert.Equal(4, game.CarsOwned);
        Assert.Equal(0, map.Lot.GetAmountOfOpenSpots());

        // The last purchase has to finish draining first, or the balance and pending amount would
        // differ from the snapshot for a reason unrelated to the refused press.
        map.Settle();
        var before = (game.CurrCurrency, game.CurrencyToAdd, game.CarsOwned, game.carsBought[0], map.Label("PriceLabel"));
        int purchases = map.Host.Sound.Played.Count(s => s.Name == "sfx_purchase");
        int pulses = map.Host.Haptics.KeyPresses;
        Assert.True(BuyButton(map).Interactable);

        map.Host.Run(() => game.BuyButtonPressed());
        var toast = map.Host.Run(() => Lapyard.Game.shell.InformationPopupController.Instance!);
        Assert.Equal("No more space", toast.CurrentText);
        Assert.True(toast.IsActive);
        Assert.Equal(before, (game.CurrCurrency, game.CurrencyToAdd, game.CarsOwned, game.carsBought[0], map.Label("PriceLabel")));
        Assert.Equal(purchases, map.Host.Sound.Played.Count(s => s.Name == "sfx_purchase"));
        Assert.Equal("sfx_cancel", map.Host.Sound.Played[^1].Name);
        Assert.Equal(pulses + 1, map.Host.Haptics.KeyPresses);
        Assert.Equal(4, map.Host.Run(() => map.Lot.GetCarCount()));
    }

    /// <summary>The button compares balance + pending with the price; an exact tie leaves it as it was.</summary>
    [Theory]
    [InlineData(true, 100, 0, true)]
    [InlineData(false, 100, 0, false)]
    [InlineData(false, 60, 40, false)]
    [InlineData(true, 150, -50, true)]
    [InlineData(true, 99, 0, false)]
    [InlineData(false, 101, 0, true)]
    [InlineData(true, 200, -101, false)]
    [InlineData(false, 0, 101, true)]
    [InlineData(false, 1000, -899, true)]
    public void BuyButtonFollowsBalancePlusPending(bool interactableBefore, double balance, double pending, bool interactableAfter)
    {
        var map = new MainMap();
        var button = BuyButton(map);
        map.Host.Run(() =>
        {
            // The state is set by hand because a tie, such as 60 + 40 against a price of 100, is
            // recognised by the button keeping whatever it had. A total of 99 switches it off and
            // 101 switches it on.
            button.Interactable = interactableBefore;
            map.Game.CurrCurrency = balance;
            map.Game.CurrencyToAdd = pending;
        });
        map.Host.Step();
        Assert.Equal(interactableAfter, button.Interactable);
    }

    /// <summary>
    /// Equality is enough to buy. Afterwards the balance drains to 0 while the next price is 107,
    /// so the button goes dead and a second click buys nothing.
    /// </summary>
    [Fact]
    public void ABalanceExactlyAtThePriceKeepsTheButtonLiveAndBuys()
    {
        var map = new MainMap();
        map.Host.Run(() => map.Game.CurrCurrency = 100);
        map.Host.Step(3);
        Assert.True(BuyButton(map).Interactable);

        map.ClickButton("BuyButton");
        Assert.Equal(1, map.Game.CarsOwned);
        Assert.Equal(V(-100, 0), map.Game.CurrencyToAdd);

        map.Settle(2);
        Assert.False(BuyButton(map).Interactable);
        map.ClickButton("BuyButton");
        Assert.Equal(1, map.Game.CarsOwned);
    }

    /// <summary>
    /// Unlike a full lot, which brings up a toast and a cancel sound on a Buy press, a shortfall of
    /// 0.5 here just makes SpawnNewCar return null, with no sound or popup.
    /// </summary>
    [Fact]
    public void NotEnoughMoneyBuysNothingSilently()
    {
        var map = new MainMap();
        map.Host.Run(() => map.Game.CurrCurrency = 99.5);
        int sounds = map.Host.Sound.Played.Count;
        Assert.Null(map.Host.Run(() => map.Game.SpawnNewCar(0, false, false, true)));
        Assert.Equal(0, map.Game.CarsOwned);
        Assert.Equal(sounds, map.Host.Sound.Played.Count);
        Assert.False(map.Host.Run(() => Lapyard.Game.shell.InformationPopupController.Instance!.IsActive));
    }

    /// <summary>Row 0 grows by 1.07 per car bought, later rows by 1.15; a pending discount takes 10 % off.</summary>
    [Theory]
    [InlineData(0, 0, 0, 100)]
    [InlineData(0, 1, 0, 107.0000052)]
    [InlineData(0, 1, 1, 96.3000047)]
    [InlineData(1, 0, 0, 372)]
    [InlineData(1, 2, 1, 442.773)]
    [InlineData(1, 2, 3, 442.773)]
    public void ShopPricesGrowPerCarAndDiscountOnce(int level, int bought, int discountCounter, double price)
    {
        var map = new MainMap();
        var game = map.Game;
        game.carsBought[level] = bought;
        game.carDiscountCounter[level] = discountCounter;
        // For level 1 with two bought, 372 × 1.15 × 1.15 is 491.97, and a tenth off leaves
        // 442.773. A counter of 3 gives the same price as 1, so discounts do not stack within one
        // price.
        var actual = map.Host.Run(() => game.GetShopCarPrice(level));
        Assert.Equal(0, actual.coreExponent);
        Assert.Equal(price, actual.coreValue, 1e-4);
    }

    [Fact]
    public void IncomePerLapDoublesPerLevelAndGainsTenPercentOnAFullTrack()
    {
        var map = new MainMap();
        // Level 0 earns 50 per lap, and three doublings make 400; the full track below raises that
        // to 440.
        Assert.Equal("400", map.Host.Run(() => map.Game.GetIncomePerLap(3).ValueString));
        var indicator = map.Host.Run(() => Lapyard.Game.presentation.TrackLimitIndicator.Instance!);
        map.Host.Run(() =>
        {
            // A track with room for two cars, both on it.
            foreach (var arrow in indicator.arrows[^2..]) arrow.GameObject.SetActive(true);
            indicator.EnableFillArrowSprite();
            indicator.EnableFillArrowSprite();
        });
        Assert.True(indicator.FullTrack);
        Assert.Equal("440", map.Host.Run(() => map.Game.GetIncomePerLap(3).ValueString));
        Assert.Equal(440, map.Host.Run(() => map.Game.GetIncomePerLap(3)).coreValue, 1e-3);
    }

    /// <summary>A bought car counts toward the upgrade offer once its level reaches (highest unlocked − 4), at least 1.</summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(4, 0, 0)]
    [InlineData(4, 1, 1)]
    [InlineData(6, 0, 0)]
    [InlineData(6, 1, 0)]
    [InlineData(6, 2, 1)]
    public void PurchasesCountTowardTheUpgradeOfferByLevel(int highest, int level, int counted)
    {
        var map = new MainMap();
        var game = map.Game;
        map.Host.Run(() =>
        {
            // Starts at 1 because a new game already has level 0 unlocked. With 6 as the highest,
            // the threshold is 6 − 4 = 2; with 4 it would be 0 and is raised to 1, so level 0 does
            // not count.
            for (int i = 1; i <= highest; i++) game.UnlockCar(i, false);
            // A balance this large keeps the price from deciding whether the purchase succeeds.
            game.CurrCurrency = 1e9;
            Assert.NotNull(game.SpawnNewCar(level, true, false, true));
        });
        Assert.Equal(counted, game.CarsPurchased);
        Assert.Equal(1, game.carsBought[level]);
        Assert.Equal(1, game.CarsOwned);
    }

    /// <summary>
    /// Both cases take spot 0 and give a car that cannot be dragged yet. As carsBought stays at 0,
    /// a free car does not push up the next price.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void AFreeCarCostsNothingAndCountsAsOwnedOnlyWithoutAGift(bool enableGift, int owned)
    {
        var map = new MainMap();
        var game = map.Game;
        var car = map.Host.Run(() => game.SpawnNewCar(0, false, true, enableGift))!;
        Assert.Equal(owned, game.CarsOwned);
        Assert.Equal(0, game.carsBought[0]);
        Assert.Equal(default, game.CurrencyToAdd);
        Assert.False(car.CanDrag);
        Assert.Equal(0, game.LastParkingSpotId);
        Assert.Equal("100", map.Label("PriceLabel"));
    }

    [Fact]
    public void TheShopButtonAppearsWithTheFirstUnlockOfLevelFive()
    {
        var map = new MainMap();
        var shop = map.Object("ShopButton");
        var popup = map.Host.Run(() => Lapyard.Game.presentation.UnlockPopupController.Instance!);
        Assert.False(shop.ActiveSelf);

        map.Host.Run(() => map.Game.UnlockCar(4, true));
        Assert.False(shop.ActiveSelf);
        map.Host.Run(() => map.Game.UnlockCar(5, true));
        Assert.True(shop.ActiveSelf);
        int shown = popup.ShownCount;
        Assert.Equal(2, shown);

        // Unlocking a level again changes nothing: the popup count stays at one per new level, and
        // the list gains no duplicate. Levels 1 to 3 are missing from the list because a higher
        // unlock does not fill in the lower ones.
        map.Host.Run(() => map.Game.UnlockCar(5, true));
        Assert.Equal(shown, popup.ShownCount);
        Assert.Equal([0, 4, 5], map.Game.unlockedCars);
        Assert.Equal(5, map.Game.HighestCarLevelUnlock);
        Assert.Equal(5, map.Host.Run(() => map.Game.GetHighestCarLevel()));
    }

    /// <summary>
    /// Each row names the field to damage, then the mantissa and exponent. The rows cover NaN, both
    /// infinities, exponents past the last named one, a negative exponent and both ends of long,
    /// where exponent arithmetic has no room left.
    /// </summary>
    public static TheoryData<string, double, long> AbsurdAmounts => new()
    {
        { "balance", double.NaN, 0 },
        { "balance", double.PositiveInfinity, 0 },
        { "balance", double.NegativeInfinity, 0 },
        { "balance", 1000, 312 },
        { "balance", 999_999, 309 },
        { "balance", 5, long.MaxValue },
        { "balance", -5, -7 },
        { "pending", double.NaN, 0 },
        { "pending", double.PositiveInfinity, 0 },
        { "pending", double.NegativeInfinity, 0 },
        { "pending", 1000, 400 },
        { "pending", -1e300, 0 },
        { "pending", 7, long.MinValue },
    };

    /// <summary>A damaged amount (as a save might hold) keeps the frame loop, the labels and the Buy button going.</summary>
    [Theory]
    [MemberData(nameof(AbsurdAmounts))]
    public void AnAbsurdAmountKeepsTheGameRunning(string field, double mantissa, long exponent)
    {
        var map = new MainMap();
        var amount = V(mantissa, exponent);
        map.Host.Run(() =>
        {
            if (field == "balance") map.Game.CurrCurrency = amount;
            else map.Game.CurrencyToAdd = amount;
        });
        int frame = map.Host.World.Time.FrameCount;
        map.Host.Advance(2);
        map.ClickButton("BuyButton");
        // Adds ordinary income on top of the damaged amount, so the addition is exercised as well
        // as the flow and the labels.
        map.Host.Run(() => map.Game.CurrencyToAdd = map.Game.CurrencyToAdd + 250);
        map.Host.Advance(1);

        // Three seconds are advanced in total, which at 60 frames a second is at least 180 frames;
        // a stalled loop would fall short.
        Assert.True(map.Host.World.Time.FrameCount >= frame + 180);
        Assert.False(string.IsNullOrEmpty(map.Label("Balance")));
        Assert.False(string.IsNullOrEmpty(map.Label("PriceLabel")));
        // One known error text is tolerated, and having no errors passes too.
        Assert.All(map.Errors, e => Assert.Equal("Safety triggered!", e.Text));
    }

    /// <summary>
    /// An amount past the last named exponent has no <see cref="Value.ValueString"/>; the balance label shows it
    /// in scientific form instead of failing, and the balance flow keeps moving income into it.
    /// </summary>
    [Fact]
    public void ABalancePastTheLastNamedExponentIsShownAndTheFlowGoesOn()
    {
        var map = new MainMap();
        map.Host.Run(() =>
        {
            map.Game.CurrCurrency = V(999_000, 309);
            map.Game.CurrencyToAdd = V(500_000, 309);
        });
        // ValueString throws at this size, so the label has to get its text another way.
        Assert.Throws<ArgumentOutOfRangeException>(() => V(1000, 312).ValueString);

        map.Host.Advance(3);
        // 999,000 and 500,000 at exponent 309 add up to 1.499e315. The mantissa has outgrown its
        // range, so the exponent steps up by three to 312, and the label rounds to 1.50e315.
        Assert.Equal(312, map.Game.CurrCurrency.coreExponent);
        Assert.Equal("1.50e315", map.Label("Balance"));
        Assert.Empty(map.Errors);
        Assert.True(map.Host.World.Time.FrameCount > 180);
    }
}
